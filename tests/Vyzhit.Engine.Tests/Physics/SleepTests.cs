/*
 * Follows a crate's sleep from falling asleep, through being woken in different ways, to sleeping
 * again. CrateOnGround builds the scene without stepping it, and StepsUntilAsleep runs it until
 * the body reports sleep. The limits are counted in fixed steps, so they depend on the step
 * length. The last test puts a body to sleep by hand in mid-air.
 */
using System.Numerics;

namespace Vyzhit.Engine.Tests.Physics;

/// <summary>Resting bodies fall asleep and stay asleep until something touches, pushes or moves them.</summary>
public class SleepTests
{
    private const int TwoSeconds = 100; // fixed steps of 0.02 s

    private static (PhysicsScene Scene, GameObject Crate, Rigidbody Body) CrateOnGround(bool terrain, float drag = 0f)
    {
        var s = new PhysicsScene();
        if (terrain) s.Terrain(8); else s.Ground();
        // The crate's underside starts at y = 1, so it falls 1 m onto either ground and rests with
        // its centre at 0.5.
        var crate = s.Box("Crate", new Vector3(0.3f, 1.5f, 0.2f), Vector3.One);
        var rb = crate.AddComponent<Rigidbody>();
        rb.mass = 10f;
        rb.drag = drag;
        return (s, crate, rb);
    }

    private static int StepsUntilAsleep(PhysicsScene s, Rigidbody rb, int max)
    {
        for (var i = 1; i <= max; i++)
        {
            s.Step();
            if (rb.IsSleeping) return i;
        }
        // -1 lies below the callers' lower bound of 1, so a body that never sleeps fails their
        // range check.
        return -1;
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0f)]
    [InlineData(true, 2f)]
    public void A_dropped_crate_falls_asleep_on_the_ground_and_its_transform_is_left_alone(bool terrain, float drag)
    {
        var (s, crate, rb) = CrateOnGround(terrain, drag);
        // 1 m of fall takes about 0.45 s, then about a second of rest.
        var steps = StepsUntilAsleep(s, rb, 2 * TwoSeconds);
        // The search may run 200 steps but only 100 are allowed, so a slow crate fails with its
        // real step count instead of -1.
        Assert.InRange(steps, 1, TwoSeconds);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);

        var version = crate.Transform.Version;
        var pose = crate.Transform.Position;
        s.Step(TwoSeconds);
        Assert.True(rb.IsSleeping);
        // The version is compared as well as the position, and both exactly: a sleeping body must
        // leave its transform untouched for 100 steps.
        Assert.Equal(version, crate.Transform.Version);
        Assert.Equal(pose, crate.Transform.Position);
    }

    public enum Wake { HitByBall, Force, Impulse, Velocity, MovedByCode, WakeUp }

    [Theory]
    [InlineData(Wake.HitByBall)]
    [InlineData(Wake.Force)]
    [InlineData(Wake.Impulse)]
    [InlineData(Wake.Velocity)]
    [InlineData(Wake.MovedByCode)]
    [InlineData(Wake.WakeUp)]
    public void A_sleeping_crate_wakes_when_touched_pushed_or_moved_and_sleeps_again(Wake how)
    {
        var (s, crate, rb) = CrateOnGround(terrain: false);
        Assert.InRange(StepsUntilAsleep(s, rb, 2 * TwoSeconds), 1, TwoSeconds);
        var before = crate.Transform.Position;

        switch (how)
        {
            case Wake.HitByBall:
                // The gap is 1.5 - 0.5 - 0.3 = 0.7 m, which at 6 m/s takes about six steps. This
                // is why waking is awaited below and not expected on the first step.
                var ball = s.Ball("Ball", before + new Vector3(-1.5f, 0.2f, 0f), 0.3f, kinematic: false, mass: 20f);
                ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(6f, 0, 0);
                break;
            case Wake.Force: rb.AddForce(new Vector3(4000f, 0, 0)); break; // one step: 8 m/s on 10 kg
            // 30 on 10 kg gives 3 m/s, the same speed as the Velocity case sets directly.
            case Wake.Impulse: rb.ApplyImpulse(new Vector3(30f, 0, 0)); break;
            case Wake.Velocity: rb.Velocity = new Vector3(3f, 0, 0); break;
            case Wake.MovedByCode: crate.Transform.Position = before + new Vector3(0, 1f, 0); break;
            case Wake.WakeUp: rb.WakeUp(); break;
        }
        var woke = false;
        // Stops at the first step that ends awake, since a later look could find the crate asleep
        // again.
        for (var i = 0; i < 40 && !woke; i++)
        {
            s.Step();
            woke = !rb.IsSleeping;
        }
        Assert.True(woke);
        s.Step(10);
        // WakeUp gives no push, so that crate has no reason to move and is left out.
        if (how != Wake.WakeUp) Assert.True(Vector3.Distance(before, crate.Transform.Position) > 0.05f);
        // It was lifted straight up, so it must fall without drifting sideways.
        if (how == Wake.MovedByCode) Assert.Equal(before.X, crate.Transform.Position.X, 3);

        // Back at rest it sleeps again.
        Assert.InRange(StepsUntilAsleep(s, rb, 4 * TwoSeconds), 1, 3 * TwoSeconds);
    }

    [Fact]
    public void Sleep_holds_a_body_at_once_even_in_the_air_until_something_touches_it()
    {
        var s = new PhysicsScene();
        s.Ground();
        var crate = s.Box("Crate", new Vector3(0, 5f, 0), Vector3.One);
        var rb = crate.AddComponent<Rigidbody>();
        // Five steps are 0.1 s of falling, so Sleep has a real velocity to clear.
        s.Step(5);
        Assert.False(rb.IsSleeping);
        var held = crate.Transform.Position;

        rb.Sleep();
        Assert.True(rb.IsSleeping);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        s.Step(TwoSeconds);
        Assert.True(rb.IsSleeping);
        Assert.Equal(held, crate.Transform.Position);

        // The ball falls 0.7 m before it touches, and the crate then has about 4.5 m to fall.
        // Together that is near 1.3 s, within the two seconds stepped.
        s.Ball("Ball", held + new Vector3(0.2f, 1.5f, 0), 0.3f, kinematic: false);
        s.Step(TwoSeconds);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1); // knocked awake, it fell
    }
}
