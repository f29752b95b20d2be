/*
 * Follows the blow object through each strike and checks when it is active, where it travels and
 * how it is put back. Attacker builds the figure, and Sweeps runs the frames and gathers one entry
 * for each stretch in which the blow stays active. The tests then compare the number of stretches,
 * their start times and their closest approach to a point in front.
 */
using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Engine.Tests.Animation;

public class BlowVolumeTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The figure stands away from the origin and is turned by yaw, so mixing up local and world
    /// positions would show as a missed target.
    /// </summary>
    private static (Runtime rt, GameObject obj, Animator anim, GameObject blow) Attacker(AnimationSet set, string blowName, Vector3 blowRest, float yaw)
    {
        var rt = new Runtime(3) { RethrowComponentErrors = true };
        rt.BeginScene("test");
        var obj = rt.CreateObject("Attacker");
        obj.Transform.Position = new Vector3(4f, 0f, -2f);
        obj.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        rt.CreateObject(TestRig.Body, obj.Transform);
        rt.CreateObject(TestRig.RightArm, obj.Transform);
        rt.CreateObject(TestRig.Weapon, obj.Transform);
        var blow = rt.CreateObject(blowName, obj.Transform);
        blow.Tag = "EnemyHit";
        blow.Transform.LocalPosition = blowRest;
        var anim = obj.AddComponent<Animator>();
        anim.Set = set;
        return (rt, obj, anim, blow);
    }

    /// <summary>Frame by frame: whether the blow is live and how close it comes to <paramref name="point"/> in each live window.</summary>
    private static List<(double start, float nearest)> Sweeps(Runtime rt, GameObject blow, Vector3 point, float seconds, Action<int>? perFrame = null)
    {
        var windows = new List<(double start, float nearest)>();
        var wasOn = false;
        var frames = (int)MathF.Round(seconds / Dt);
        for (var i = 0; i < frames; i++)
        {
            perFrame?.Invoke(i);
            rt.Frame(Dt);
            var on = blow.ActiveSelf;
            // A window opens only on the change from off to on. Its distance starts at the largest
            // float, so the first measurement replaces it.
            if (on && !wasOn) windows.Add((rt.Time.Now, float.MaxValue));
            if (on)
            {
                var d = Vector3.Distance(blow.Transform.Position, point);
                var w = windows[^1];
                // The entry is a value tuple, so w is a copy and the list element has to be
                // written back whole.
                if (d < w.nearest) windows[^1] = (w.start, d);
            }
            wasOn = on;
        }
        return windows;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void A_held_attack_sweeps_its_blow_volume_through_the_space_in_front_once_per_swing(float yaw)
    {
        var rest = new Vector3(0f, 1.2f, 0.2f);
        var (rt, obj, anim, blow) = Attacker(TestRig.Figure(), TestRig.Blow, rest, yaw);
        var t = obj.Transform;
        // In the figure's own space the blow goes from z = 0.2 + 0.1 to 0.2 + 0.9, so a point 1.0
        // ahead lies near the end of its path.
        var inFront = t.Position + t.Forward * 1.0f + Vector3.UnitY * 1.2f;

        rt.Frame(Dt);
        Assert.False(blow.ActiveSelf); // no blow while idle
        anim.SetBool("Attack", true);
        var sweeps = Sweeps(rt, blow, inFront, 3f * TestRig.StrikeLength);

        Assert.Equal(3, sweeps.Count);
        for (var i = 0; i < sweeps.Count; i++)
        {
            // The extra Dt is the idle frame run before the flag was set. For swing 1 the start is
            // due at about 1.367, and 1.35 to 1.40 is accepted: one frame early to two late.
            Assert.InRange(sweeps[i].start, Dt + i * TestRig.StrikeLength + TestRig.StrikeStart - Dt, Dt + i * TestRig.StrikeLength + TestRig.StrikeStart + 2 * Dt);
            Assert.True(sweeps[i].nearest < 0.15f, $"swing {i} came no nearer than {sweeps[i].nearest}");
        }
    }

    [Fact]
    public void The_blow_goes_back_to_rest_and_off_when_the_strike_is_cut_short()
    {
        var rest = new Vector3(0f, 1.2f, 0.2f);
        var (rt, obj, anim, blow) = Attacker(TestRig.Figure(), TestRig.Blow, rest, 0f);
        rt.Frame(Dt);
        anim.SetBool("Attack", true);
        var frames = 0;
        while (!blow.ActiveSelf && frames++ < 120) rt.Frame(Dt);
        Assert.True(blow.ActiveSelf);
        rt.Frame(Dt);
        // Proves that the blow has left its rest position; otherwise finding it there after the
        // interruption would prove nothing.
        Assert.NotEqual(rest, blow.Transform.LocalPosition);

        anim.SetBool("Hit", true); // a flinch interrupts the swing
        rt.Frame(Dt);
        Assert.Equal("Hit", anim.CurrentState);
        Assert.False(blow.ActiveSelf);
        Assert.Equal(rest, blow.Transform.LocalPosition);
    }

    [Fact]
    public void Each_axe_press_is_one_sweep_of_the_blade_in_front_of_the_camera()
    {
        var rest = new Vector3(0.3f, -0.3f, 0.3f);
        var (rt, obj, anim, blade) = Attacker(TestRig.Swing(), TestRig.Blade, rest, 30f);
        blade.Tag = "Axe";
        var t = obj.Transform;
        // Takes the point 80 percent of the way from the swing's start offset to its reach, both
        // added to the rest position: locally (0.3, -0.4, 1.46). TransformPoint then applies the
        // figure's place and turn.
        var inFront = t.TransformPoint(rest + TestRig.SwingReach * 0.8f + new Vector3(0f, 0.3f, 0.2f) * 0.2f);

        // Two presses a second apart, and one extra press while the first blade is out.
        var sweeps = Sweeps(rt, blade, inFront, 2.5f, i =>
        {
            // Frame 20 comes about 0.17 seconds after the first press, inside the live stretch
            // from 0.12 to 0.3. Frame 70 comes a full second after it, when the 0.6 second swing
            // is over.
            if (i == 10 || i == 20 || i == 70) anim.Play("AxeHit");
        });
        Assert.Equal(2, sweeps.Count);
        Assert.All(sweeps, s => Assert.True(s.nearest < 0.1f, $"came no nearer than {s.nearest}"));
        Assert.False(blade.ActiveSelf);
        Assert.Equal("idle", anim.CurrentState);
        Assert.Equal(rest, blade.Transform.LocalPosition);
    }
}
