/*
 * Checks that listeners get a matched enter and exit when the other side changes during, or
 * between, steps. In the first test a moving volume destroys itself inside its own enter callback
 * while it overlaps two targets. In the second an object with two colliders loses them one at a
 * time. Both end by requiring that the world holds no trigger pair.
 */
using System.Numerics;

namespace Vyzhit.Engine.Tests.Physics;

/// <summary>Overlaps that begin, or go on, while one side changes in the middle of a step's events.</summary>
public class SameStepTriggerTests
{
    /// <summary>Removes its own object at the first object of the given name it enters (a projectile at a body).</summary>
    private sealed class GoneAt : Component, ITriggerEnter
    {
        public string Name = "";
        public void TriggerEnter(GameObject other)
        {
            // Destroys the object at once, inside the callback, while other events of the same
            // step may still be waiting.
            if (other.Name == Name) Runtime.DestroyNow(gameObject);
        }
    }

    /// <summary>
    /// The four cases vary the order in which the round, the body and the head are created, so the
    /// result cannot hang on which pair is handled first.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_volume_that_removes_itself_at_one_target_is_still_heard_by_the_other_it_met_in_that_step(bool roundFirst, bool headFirst)
    {
        var s = new PhysicsScene();
        GameObject round = null!;
        if (roundFirst) round = Round(s);
        // A body with a solid box and, on a child, a head volume above it; the round will meet both at once.
        GameObject body = null!, head = null!;
        if (headFirst) head = s.Box("Head", new Vector3(0, 1.6f, 0), new Vector3(0.4f, 0.4f, 0.4f), trigger: true);
        body = s.Box("Body", new Vector3(0, 0.9f, 0), new Vector3(0.6f, 1.8f, 0.6f));
        if (!headFirst) head = s.Box("Head", new Vector3(0, 1.6f, 0), new Vector3(0.4f, 0.4f, 0.4f), trigger: true);
        if (!roundFirst) round = Round(s);
        var bodyLog = body.AddComponent<EventRecorder>();
        var headLog = head.AddComponent<EventRecorder>();
        s.Step();

        // At y = 1.4 with radius 0.35 the round spans 1.05 to 1.75, overlapping the body (0 to
        // 1.8) and the head (1.4 to 1.8) in the same step.
        round.Transform.Position = new Vector3(0, 1.4f, 0);
        s.Step(2);

        Assert.True(round.IsDestroyed);
        foreach (var log in new[] { bodyLog, headLog })
        {
            Assert.Equal(1, log.Count("enter Round"));
            Assert.Equal(1, log.Count("exit Round"));
            // The exit must come last: a stay or enter after it would report an object that is
            // gone.
            Assert.Equal("exit Round", log.Log[^1]);
        }
        Assert.Equal(0, s.World.TriggerPairCount);
    }

    private static GameObject Round(PhysicsScene s)
    {
        var o = s.Ball("Round", new Vector3(10, 1.4f, 0), 0.35f, kinematic: true);
        o.GetComponent<SphereCollider>()!.isTrigger = true;
        o.AddComponent<GoneAt>().Name = "Body";
        return o;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switching_one_collider_off_keeps_the_overlaps_the_objects_other_collider_holds(bool solidFirst)
    {
        var s = new PhysicsScene();
        var zone = s.Box("Blade", new Vector3(0, 1, 0), new Vector3(1, 1, 1), trigger: true).AddComponent<EventRecorder>();
        var z = s.Ball("Zombie", new Vector3(0, 1, 0), 0.3f, kinematic: true);
        var solid = z.GetComponent<SphereCollider>()!;
        var hit = z.AddComponent<SphereCollider>();
        hit.isTrigger = true;
        hit.radius = 0.4f;
        var zlog = z.AddComponent<EventRecorder>();
        s.Step(2);
        // Drops the first enter and stay entries, so the exact lists below hold only what follows
        // the switch.
        zone.Log.Clear(); zlog.Log.Clear();

        (solidFirst ? solid : hit).Enabled = false;
        s.Step(3);
        // One stay per step and no exit or second enter: overlaps are told per object, not per
        // collider.
        Assert.Equal(["stay Zombie", "stay Zombie", "stay Zombie"], zone.Take());
        Assert.Equal(["stay Blade", "stay Blade", "stay Blade"], zlog.Take());

        (solidFirst ? hit : solid).Enabled = false;
        s.Step(2);
        // Take emptied the log, so this is all that two steps added: a single exit and no stay.
        Assert.Equal(["exit Zombie"], zone.Take());
        Assert.Equal(["exit Blade"], zlog.Take());
        Assert.Equal(0, s.World.TriggerPairCount);
    }
}
