/*
 * Runs an Animator inside a small Runtime and checks which state it picks, how it blends, when its
 * clip events fire, and when it poses a part. A test builds an AnimationSet, hands it to Character
 * for a figure with the matching part names, then sets flags or plays a state by name. Those
 * requests show in the animator's state only after a frame has run, so frames are advanced, singly
 * or through Run, between a request and the check on it. Poses are read back from the part
 * transforms found by Part, and compared as angles in degrees by Angle.
 */
using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Engine.Tests.Animation;

/// <summary>
/// Receives clip events: an event given as the string "Mark" reaches Mark, and a ComponentCall
/// naming this type and Tagged reaches that method with its argument. The names must therefore
/// match those in the clips. Both lists grow together, so one index in each describes the same
/// call.
/// </summary>
public sealed class EventLog : Component
{
    public readonly List<double> Times = new();
    public readonly List<string> Names = new();
    public void Mark() { Times.Add(Time.Now); Names.Add("Mark"); }
    public void Tagged(string what) { Times.Add(Time.Now); Names.Add(what); }
}

public class AnimatorTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Builds the object tree before the Animator is added. Clips address parts by name, so the
    /// names come from TestRig; the limbs hang under the body, while the blow hangs directly under
    /// the root.
    /// </summary>
    private static (Runtime rt, GameObject obj, Animator anim) Character(AnimationSet set)
    {
        var rt = new Runtime(7) { RethrowComponentErrors = true };
        rt.BeginScene("test");
        var obj = rt.CreateObject("Character");
        var body = rt.CreateObject(TestRig.Body, obj.Transform);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        foreach (var limb in new[] { TestRig.LeftArm, TestRig.RightArm, TestRig.LeftLeg, TestRig.RightLeg, TestRig.Head })
            rt.CreateObject(limb, body.Transform);
        var blow = rt.CreateObject(TestRig.Blow, obj.Transform);
        blow.Transform.LocalPosition = new Vector3(0, 1.2f, 0.2f);
        var anim = obj.AddComponent<Animator>();
        anim.Set = set;
        return (rt, obj, anim);
    }

    /// <summary>
    /// Rounds to a whole number of frames, so a quotient that lands just under an integer does not
    /// lose a frame: 0.2 seconds is 12 frames of 1/60. Less than half a frame runs nothing.
    /// </summary>
    private static void Run(Runtime rt, float seconds, float dt = Dt)
    {
        var frames = (int)MathF.Round(seconds / dt);
        for (var i = 0; i < frames; i++) rt.Frame(dt);
    }

    /// <summary>
    /// Searches the root itself and then its descendants, and returns the first match. A missing
    /// part throws with its name, so a misspelt one fails here and not at a later null.
    /// </summary>
    private static Transform Part(GameObject root, string name)
    {
        foreach (var t in Walk(root.Transform)) if (t.GameObject.Name == name) return t;
        throw new InvalidOperationException(name);
    }

    /// <summary>
    /// Yields a parent before its children, depth first, and lazily, so Part stops walking as soon
    /// as it finds its match.
    /// </summary>
    private static IEnumerable<Transform> Walk(Transform t)
    {
        yield return t;
        foreach (var c in t.Children) foreach (var d in Walk(c)) yield return d;
    }

    /// <summary>Two held poses of the right arm: "Down" at rest and "Up" raised 90 degrees, chosen by the flag "up".</summary>
    private static AnimationSet TwoPoses(float blend = 0.15f)
    {
        var set = new AnimationSet("poses") { DefaultState = "Down" }
            .Named("Down", new ProceduralClip("down", 1f).Rotate(TestRig.RightArm, (0f, 0f, 0f, 0f)));
        // One key at time 0 makes this a constant pose, so movement of the arm between the two
        // states comes from the blend alone. A blend of 0 switches at once.
        set.Add(new AnimationState { Name = "Up", Condition = "up", Priority = 1, Clip = new ProceduralClip("up", 1f).Rotate(TestRig.RightArm, (0f, -90f, 0f, 0f)), BlendIn = blend });
        return set;
    }

    [Theory]
    [InlineData("", "Idle")]
    [InlineData("Walk", "Walk")]
    [InlineData("Walk,Run", "Run")]
    [InlineData("Run,Attack", "Attack")]
    [InlineData("Walk,Attack,Hit", "Hit")]
    [InlineData("Walk,Run,Attack,Hit,Death", "Death")]
    [InlineData("Death,Walk", "Death")]
    public void Flags_pick_the_state_of_highest_priority(string flags, string expected)
    {
        var (rt, _, anim) = Character(TestRig.Figure());
        // Removing empty entries makes the empty string set no flag at all, instead of a flag with
        // an empty name. The "Death,Walk" row sets the stronger flag first, showing that priority
        // decides and not the order of setting.
        foreach (var f in flags.Split(',', StringSplitOptions.RemoveEmptyEntries)) anim.SetBool(f, true);
        rt.Frame(Dt);
        Assert.Equal(expected, anim.CurrentState);
    }

    [Fact]
    public void Clearing_a_flag_falls_back_to_the_next_state_and_then_the_default()
    {
        var (rt, _, anim) = Character(TestRig.Figure());
        anim.SetBool("Run", true);
        anim.SetBool("Attack", true);
        rt.Frame(Dt);
        Assert.Equal("Attack", anim.CurrentState);
        anim.SetBool("Attack", false);
        rt.Frame(Dt);
        Assert.Equal("Run", anim.CurrentState);
        anim.SetBool("Run", false);
        rt.Frame(Dt);
        Assert.Equal("Idle", anim.CurrentState);
        Assert.False(anim.GetBool("Run"));
        // A flag that was never set reads as false and does not throw.
        Assert.False(anim.GetBool("never set"));
    }

    [Fact]
    public void A_played_state_played_once_runs_to_its_end_then_flags_choose_again()
    {
        var (rt, _, anim) = Character(TestRig.Swing());
        rt.Frame(Dt);
        Assert.Equal("idle", anim.CurrentState);
        anim.Play("AxeHit");
        rt.Frame(Dt);
        Assert.Equal("AxeHit", anim.CurrentState);
        // Half of the 0.6 second swing is 18 frames, so the next press comes while the state is
        // still running. A restart would drop StateTime back below the value saved in mid.
        Run(rt, TestRig.SwingLength * 0.5f);
        var mid = anim.StateTime;
        anim.Play("AxeHit"); // pressed again mid-swing: the swing goes on
        rt.Frame(Dt);
        Assert.True(anim.StateTime > mid);
        // Another 21 frames carry the swing past its 0.6 seconds, after which the default state is
        // chosen because no flag is set.
        Run(rt, TestRig.SwingLength * 0.5f + 0.05f);
        Assert.Equal("idle", anim.CurrentState);
        anim.Play("AxeHit"); // and once finished, a press swings again from the start
        rt.Frame(Dt);
        Assert.Equal("AxeHit", anim.CurrentState);
        Assert.True(anim.StateTime < 0.05f);
    }

    [Fact]
    public void A_looping_played_state_holds_until_another_is_played_and_unknown_names_change_nothing()
    {
        var (rt, _, anim) = Character(TestRig.Shots());
        anim.Play("AKShoot"); // before the first frame: kept until the animator is bound
        // The clip is 0.15 seconds long, so one second covers more than six passes; a state played
        // only once would have given way to "idle" by now.
        Run(rt, 1f);
        Assert.Equal("AKShoot", anim.CurrentState);
        anim.Play("no such state");
        rt.Frame(Dt);
        Assert.Equal("AKShoot", anim.CurrentState);
        anim.Play("idle");
        rt.Frame(Dt);
        Assert.Equal("idle", anim.CurrentState);
    }

    [Fact]
    public void Death_flag_cuts_off_a_played_state_but_other_flags_do_not()
    {
        // "Scream" has no flag and can only be played by name. In this set Death alone is declared
        // with interrupts: true, and that is what lets it cut in where Run, also flagged, has to
        // wait.
        var set = TestRig.Figure();
        set.Named("Scream", TestRig.Flinch());
        var (rt, _, anim) = Character(set);
        anim.Play("Scream");
        anim.SetBool("Run", true);
        rt.Frame(Dt);
        Assert.Equal("Scream", anim.CurrentState);
        anim.SetBool("Death", true);
        rt.Frame(Dt);
        Assert.Equal("Death", anim.CurrentState);
        // The fall lasts one second, so this runs well beyond its end. The flag is still set, and
        // the state stays current while reporting that it has finished.
        Run(rt, 3f);
        Assert.Equal("Death", anim.CurrentState); // played once and held
        Assert.True(anim.IsFinished);
    }

    [Fact]
    public void A_trigger_enters_its_state_once_and_is_used_up()
    {
        var set = new AnimationSet("t") { DefaultState = "Idle" }.Named("Idle", TestRig.Still());
        set.Add(new AnimationState { Name = "Wave", Condition = "wave", Kind = ConditionKind.Trigger, Priority = 5, Clip = TestRig.Flinch(), Loop = false });
        var (rt, _, anim) = Character(set);
        anim.SetTrigger("wave");
        rt.Frame(Dt);
        Assert.Equal("Wave", anim.CurrentState);
        // Entering the state consumes the trigger. If it stayed set, the state would be chosen
        // again after the half-second flinch instead of falling back to "Idle".
        Assert.False(anim.GetBool("wave"));
        Run(rt, 0.6f);
        Assert.Equal("Idle", anim.CurrentState);
    }

    [Fact]
    public void Blending_moves_from_the_old_pose_and_ends_exactly_on_the_target_pose()
    {
        var (rt, obj, anim) = Character(TwoPoses(blend: 0.15f));
        var arm = Part(obj, TestRig.RightArm);
        var rest = arm.LocalRotation;
        // Clip rotations are applied on top of the part's rest rotation, so the expected pose is
        // the rest multiplied by the key's rotation.
        var target = rest * EulerMath.FromEuler(-90f, 0f, 0f);
        rt.Frame(Dt);
        Assert.True(Quaternion.Dot(arm.LocalRotation, rest) > 0.9999f);

        anim.SetBool("up", true);
        rt.Frame(Dt);
        rt.Frame(Dt);
        rt.Frame(Dt);
        rt.Frame(Dt);
        rt.Frame(Dt); // 5 frames of 9: partway
        var partway = Angle(arm.LocalRotation, rest);
        // An even blend would stand at 5/9 of 90 degrees, which is 50. The wide range accepts an
        // eased curve but rejects both a jump to the target and no movement.
        Assert.InRange(partway, 10f, 80f);

        Run(rt, 0.2f);
        Assert.False(anim.IsBlending);
        // This limit is stricter than it looks: the float just below 1 already gives about 0.04
        // degrees in Angle, so the check passes only when the dot product comes out as 1.
        Assert.True(Angle(arm.LocalRotation, target) < 0.01f);
    }

    [Fact]
    public void Flinch_then_back_to_idle_leaves_the_limbs_on_the_idle_pose_not_stuck_mid_flinch()
    {
        var (rt, obj, anim) = Character(TestRig.Figure());
        var head = Part(obj, TestRig.Head);
        anim.SetBool("Hit", true);
        // The flinch peaks at 0.08 seconds, so the flag is cleared while the head is still thrown
        // far back. The idle sway of 2 and 3 degrees on two axes adds up to about 3.6 at most,
        // which leaves room under the limit of 6.
        Run(rt, 0.1f);
        anim.SetBool("Hit", false);
        Run(rt, 0.5f);
        Assert.Equal("Idle", anim.CurrentState);
        // Idle moves the head by a few degrees at most; the flinch throws it back 25.
        Assert.True(Angle(head.LocalRotation, Quaternion.Identity) < 6f);
    }

    /// <summary>
    /// Gives the angle between two rotations in degrees. The absolute value is needed because q and
    /// -q are the same rotation, and the cap at 1 because rounding could push the dot product above
    /// it and make Acos return NaN. A dot of 0.7071 gives 2 * 45 = 90 degrees.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b)
    {
        var d = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(d) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(1f, 0.5f, 2.6f, 3)]    // loop: one event per pass at 0.5, 1.5, 2.5
    [InlineData(1f, 0f, 2.5f, 3)]      // at the start of each pass: 0, 1, 2
    [InlineData(0.4f, 0.1f, 1f, 3)]    // passes shorter than the stretch run: 0.1, 0.5, 0.9
    public void Loop_events_fire_once_per_pass_when_their_time_is_crossed(float length, float at, float runFor, int expected)
    {
        var clip = new ProceduralClip("c", length).Event(at, "Mark");
        // No DefaultState is given, and the only named state plays without a flag or a call to
        // Play.
        var set = new AnimationSet("s").Named("loop", clip);
        var (rt, obj, _) = Character(set);
        var log = obj.AddComponent<EventLog>();
        Run(rt, runFor);
        Assert.Equal(expected, log.Times.Count);
        // Pass i must fire at its own time or at most one frame later. In the 0.4 second row the
        // second event is due at 0.1 + 0.4 = 0.5, so 0.5 to about 0.517 is accepted.
        for (var i = 0; i < log.Times.Count; i++)
            Assert.InRange(log.Times[i], at + i * length, at + i * length + Dt + 1e-4);
    }

    [Fact]
    public void Events_of_a_clip_played_once_fire_once_even_at_its_end_while_the_pose_is_held()
    {
        // The second event sits exactly on the clip's end, the edge where it could be missed, or
        // fire again on each frame that holds the last pose. Running 2 seconds leaves about 1.5
        // seconds of holding to expose a repeat.
        var clip = new ProceduralClip("once", 0.5f).Event(0.25f, "Mark").Event(0.5f, new ComponentCall(null, nameof(EventLog), nameof(EventLog.Tagged), "end"));
        var set = new AnimationSet("s").Named("still", new ProceduralClip("still", 1f));
        set.Flag("Death", "Death", 1, clip, loop: false);
        var (rt, obj, anim) = Character(set);
        var log = obj.AddComponent<EventLog>();
        anim.SetBool("Death", true);
        Run(rt, 2f);
        Assert.Equal(["Mark", "end"], log.Names);
        Assert.InRange(log.Times[1], 0.5, 0.5 + 2 * Dt);
    }

    [Fact]
    public void An_event_that_hides_its_own_object_does_not_disturb_the_other_animators()
    {
        // Both animators share this set, but only the first object carries the component that
        // answers "HideSelf". It therefore goes inactive in the middle of a frame, while the
        // second, created after it, still has to be advanced.
        var set = new AnimationSet("s").Named("loop", new ProceduralClip("c", 1f).Event(0.5f, "HideSelf").Rotate(TestRig.RightArm, (0f, 0f, 0f, 0f), (1f, -90f, 0f, 0f)));
        var (rt, first, _) = Character(set);
        first.AddComponent<SelfHider>();
        var second = rt.CreateObject("Other");
        var arm = rt.CreateObject(TestRig.RightArm, second.Transform);
        var otherAnim = second.AddComponent<Animator>();
        otherAnim.Set = set;
        Run(rt, 0.8f);
        Assert.False(first.ActiveSelf);
        // The run is 0.8 seconds, so fewer than three lost frames would already fail this. A
        // straight ramp puts the arm at 72 degrees by then, clear of the 50 asked for below.
        Assert.True(otherAnim.StateTime > 0.75f);
        Assert.Equal(1, rt.GetSystem<AnimationSystem>().Count);
        Assert.True(Angle(arm.Transform.LocalRotation, Quaternion.Identity) > 50f);
    }

    public sealed class SelfHider : Component
    {
        public void HideSelf() => gameObject.SetActive(false);
    }

    [Fact]
    public void Nothing_moves_or_fires_while_the_time_scale_is_zero()
    {
        var clip = new ProceduralClip("c", 1f).Event(0.3f, "Mark").Rotate(TestRig.RightArm, (0f, 0f, 0f, 0f), (1f, -90f, 0f, 0f));
        var (rt, obj, anim) = Character(new AnimationSet("s").Named("loop", clip));
        var log = obj.AddComponent<EventLog>();
        var arm = Part(obj, TestRig.RightArm);
        Run(rt, 0.2f);
        var t = anim.StateTime;
        var pose = arm.LocalRotation;
        // The event at 0.3 is still ahead after 0.2 seconds of play. A second of frames at scale
        // zero must not reach it, and the 0.2 seconds that follow bring the clip to 0.4 and fire
        // it once.
        rt.Time.TimeScale = 0f;
        Run(rt, 1f);
        Assert.Equal(t, anim.StateTime);
        Assert.Equal(pose, arm.LocalRotation);
        Assert.Empty(log.Times);
        rt.Time.TimeScale = 1f;
        Run(rt, 0.2f);
        Assert.Single(log.Times);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(5f, 1f, 1f)]     // Speedwalk 5 on a 5-second pass: a pass a second
    [InlineData(10f, 1f, 2f)]
    [InlineData(5f, 0.5f, 0.5f)] // the animator's own speed multiplies too
    public void Playback_rate_follows_the_speed_parameter_and_the_animator_speed(float speedwalk, float speed, float passesPerSecond)
    {
        var (rt, _, anim) = Character(TestRig.Pacer());
        anim.speed = speed;
        anim.SetBool("walk", true);
        anim.SetFloat("Speedwalk", speedwalk);
        rt.Frame(Dt); // enters the walk state
        // Measured after the frame that enters the state, so only full frames of walking count.
        // The expected rate is Speedwalk / 5 * speed; at 10 and 1 that is 2 passes a second, or
        // half a pass over the 0.25 seconds, which stays within a single pass.
        var start = anim.NormalizedTime;
        Run(rt, 0.25f);
        Assert.Equal(0.25f * passesPerSecond, anim.NormalizedTime - start, 3);
    }

    [Theory]
    [InlineData(5f, false, true, true)]   // in view: posed
    [InlineData(500f, false, true, false)] // beyond the far clip, looks only: left as it was
    [InlineData(500f, true, true, true)]  // beyond it, but the arm carries a collider: posed, it is play
    [InlineData(5f, false, false, false)]  // in view of a world nothing draws, looks only: left as it was
    [InlineData(5f, true, false, true)]   // nothing draws it, but the arm is play: posed
    public void Parts_are_posed_where_the_camera_sees_them_or_where_they_are_play(float cameraAway, bool armCarriesCollider, bool drawn, bool posed)
    {
        // With no blend, a posed arm shows its new rotation as soon as it is posed. The camera
        // backs away along negative z, so 500 lies past the far clip of 50 set here and 5 lies
        // within it.
        var (rt, obj, anim) = Character(TwoPoses(blend: 0f));
        var camera = rt.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0, 1, -cameraAway);
        camera.AddComponent<CameraView>();
        rt.Settings.FarClip = 50f;
        RenderWorld.Of(rt).Drawn = drawn;
        var arm = Part(obj, TestRig.RightArm);
        if (armCarriesCollider) arm.GameObject.AddComponent<SphereCollider>().isTrigger = true;
        Run(rt, 0.1f);
        var rest = arm.LocalRotation;

        anim.SetBool("up", true);
        Run(rt, 0.2f);

        // Turning the arm by 90 degrees gives a dot product of about 0.707, and an untouched arm
        // gives 1, so 0.99 separates posed from left alone.
        Assert.Equal(posed, MathF.Abs(Quaternion.Dot(arm.LocalRotation, rest)) < 0.99f);
        // Brought into view (and drawn), a part left as it was takes its pose at once.
        camera.Transform.Position = new Vector3(0, 1, -5);
        RenderWorld.Of(rt).Drawn = true;
        Run(rt, Dt);
        Assert.True(MathF.Abs(Quaternion.Dot(arm.LocalRotation, rest)) < 0.99f);
    }
}
