/*
 * Checks how the runtime's clock turns frame lengths into game time and fixed steps. Frames are
 * fed by hand with chosen lengths, so the counts follow from arithmetic and not from the machine's
 * speed. The tests cover the carried remainder, the cap on steps in a frame, time scaling and
 * pausing, and frames that skip fixed steps.
 */
using static Vyzhit.Engine.Tests.Core.CoreKit;

namespace Vyzhit.Engine.Tests.Core;

public class ClockTests
{
    [Theory]
    // frame length, frames, fixed step, expected fixed steps
    [InlineData(1f / 60f, 6, 0.02f, 5)]       // 0.1 s
    [InlineData(1f / 60f, 60, 0.02f, 50)]     // 1 s
    [InlineData(0.02f, 3, 0.02f, 3)]          // exactly one per frame, no drift
    [InlineData(0.05f, 1, 0.02f, 2)]          // the rest is carried ...
    [InlineData(0.05f, 2, 0.02f, 5)]          // ... into the next frame
    [InlineData(1f / 60f, 18, 1f / 50f, 15)]  // 0.3 s
    [InlineData(0.005f, 12, 0.02f, 3)]        // short frames add up
    public void Fixed_steps_follow_the_accumulated_time(float frame, int frames, float step, int expected)
    {
        var rt = NewRuntime();
        rt.Time.FixedDeltaTime = step;
        // For 0.05 s frames and a 0.02 s step, the first frame runs two steps and carries 0.01;
        // the second then has 0.06 and runs three, five in all. Several rows end exactly on a step
        // boundary, so float rounding must not cost the last step.
        for (var i = 0; i < frames; i++) rt.Frame(frame);
        Assert.Equal(expected, rt.Time.FixedStepCount);
    }

    [Fact]
    public void A_long_stall_runs_at_most_the_cap_and_does_not_catch_up_later()
    {
        var rt = NewRuntime();
        rt.Frame(1f);
        Assert.Equal(rt.Time.MaxFixedStepsPerFrame, rt.Time.FixedStepCount);

        // Had the rest of the long second been kept, this frame would run up to the cap again
        // instead of adding one step.
        rt.Frame(0.02f);
        Assert.Equal(rt.Time.MaxFixedStepsPerFrame + 1, rt.Time.FixedStepCount);
    }

    [Fact]
    public void Hooks_see_the_frame_length_and_the_fixed_step_as_delta_time()
    {
        var rt = NewRuntime();
        rt.Time.TimeScale = 0.5f;
        var r = (Recorder)rt.CreateObject("a").AddComponent(new Recorder());

        // 0.04 s of real time at half scale is 0.02 s of game time, just enough for one fixed
        // step.
        rt.Frame(0.04f);

        Assert.Equal(1, rt.Time.FixedStepCount);
        Assert.Equal(0.02f, r.SeenDeltaInStep);
        Assert.Equal(0.02f, r.SeenDeltaInFrame, 6);
        Assert.Equal(0.02, rt.Time.Now, 6);
        Assert.Equal(0.04, rt.Time.RealNow, 6);
    }

    [Fact]
    public void Time_scale_zero_runs_frames_but_no_fixed_steps_and_stops_game_time()
    {
        var rt = NewRuntime();
        var log = new List<string>();
        var (_, r) = Recorded(rt, log, "a");
        rt.Frame(0.1f);
        var steps = rt.Time.FixedStepCount;
        var now = rt.Time.Now;

        rt.Time.TimeScale = 0;
        for (var i = 0; i < 10; i++) rt.Frame(0.1f);

        Assert.Equal(steps, rt.Time.FixedStepCount);
        Assert.Equal(now, rt.Time.Now);
        // The earlier frame left 0.1 here, so reading 0 shows that the frame hook still ran during
        // the pause.
        Assert.Equal(0f, r.SeenDeltaInFrame);
        Assert.Equal(0.1f, rt.Time.UnscaledDeltaTime);
        Assert.Equal(11, rt.Time.FrameCount);

        rt.Time.TimeScale = 1;
        rt.Frame(0.02f);
        Assert.Equal(steps + 1, rt.Time.FixedStepCount); // nothing was banked while paused
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_negative_or_unknown_time_scale_pauses(float scale)
    {
        var rt = NewRuntime();
        rt.Time.TimeScale = scale;
        rt.Frame(0.1f);
        // NaN fails every ordering comparison, so a plain "less than zero" test would let it
        // through; both inputs must read back as 0.
        Assert.Equal(0f, rt.Time.TimeScale);
        Assert.Equal(0, rt.Time.FixedStepCount);
    }

    [Fact]
    public void A_frame_without_fixed_steps_leaves_the_accumulator_alone()
    {
        var rt = NewRuntime();
        rt.Frame(0.01f);
        // Were this half second added to the carried 0.01, the last frame would run many steps.
        // Exactly one step shows that only 0.01 + 0.01 was counted.
        rt.Frame(0.5f, runFixedSteps: false);
        Assert.Equal(0, rt.Time.FixedStepCount);

        rt.Frame(0.01f);
        Assert.Equal(1, rt.Time.FixedStepCount);
    }
}
