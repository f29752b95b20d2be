/*
 * Follows trigger overlaps from beginning to end: an enter and a stay in the first step, a stay in
 * each later step, and one exit when the overlap ends by moving, hiding, disabling or destroying.
 * Recorders on the objects log what each side hears. Tests change the scene, call Step, then read
 * the logs; Take empties a log, while reading Log leaves it to grow. Several tests also check that
 * the world's TriggerPairCount is back at zero, so that no ended pair is kept.
 */
using System.Numerics;

namespace Vyzhit.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The zone box reaches x = 1, so a ball of radius 0.3 at x = 10 is clear of it, and the second
    /// ball at 15 is clear of both.
    /// </summary>
    private static readonly Vector3 Away = new(10, 1, 0);

    /// <summary>A static trigger box at (0, 1, 0) and two kinematic balls parked away from it.</summary>
    private static (PhysicsScene s, EventRecorder zone, EventRecorder a, EventRecorder b, GameObject ga, GameObject gb) Zone()
    {
        var s = new PhysicsScene();
        var zoneObj = s.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var zone = zoneObj.AddComponent<EventRecorder>();
        var ga = s.Ball("A", Away, 0.3f, kinematic: true);
        var gb = s.Ball("B", Away + new Vector3(5, 0, 0), 0.3f, kinematic: true);
        var a = ga.AddComponent<EventRecorder>();
        var b = gb.AddComponent<EventRecorder>();
        // One step with everything apart, so that a later enter is caused by what the test does
        // and not by the objects being created.
        s.Step();
        return (s, zone, a, b, ga, gb);
    }

    [Fact]
    public void Two_objects_entering_in_one_step_give_two_entries_then_stays_then_one_exit()
    {
        var (s, zone, a, b, ga, gb) = Zone();
        Assert.Empty(zone.Log);

        ga.Transform.Position = new Vector3(0.2f, 1, 0);
        gb.Transform.Position = new Vector3(-0.2f, 1, 0);
        s.Step();
        // Events are grouped by object, each one's enter directly followed by its stay, and not
        // all enters first.
        Assert.Equal(["enter A", "stay A", "enter B", "stay B"], zone.Take());
        Assert.Equal(["enter Zone", "stay Zone"], a.Take());
        Assert.Equal(["enter Zone", "stay Zone"], b.Take());

        s.Step(3);
        // Three steps with two balls inside give six stays; any repeated enter would raise the
        // count.
        Assert.Equal(6, zone.Log.Count);
        Assert.Equal(3, zone.Count("stay A"));
        Assert.Equal(3, zone.Count("stay B"));
        zone.Log.Clear(); a.Log.Clear(); b.Log.Clear();

        ga.Transform.Position = Away;
        s.Step();
        // The step in which A leaves brings its exit but no further stay, and B's stays go on
        // undisturbed.
        Assert.Equal(["exit A", "stay B"], zone.Take());
        Assert.Equal(["exit Zone"], a.Take());
        s.Step();
        Assert.Equal(["stay B"], zone.Take());
        Assert.Empty(a.Log);
    }

    [Fact]
    public void A_body_with_two_colliders_counts_once()
    {
        var s = new PhysicsScene();
        var zone = s.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true).AddComponent<EventRecorder>();
        var crate = s.Ball("Crate", new Vector3(0, 1, 0), 0.3f, kinematic: true);
        s.Box("Lid", new Vector3(0, 1.2f, 0), new Vector3(0.5f, 0.1f, 0.5f), parent: crate.Transform);
        // The crate now has a sphere and a box, both inside the zone. Events are counted per
        // object, so two steps must give two stays and not four.
        var second = crate.AddComponent<BoxCollider>();
        second.size = new Vector3(0.4f, 0.4f, 0.4f);
        s.Step(2);
        Assert.Equal(1, zone.Count("enter Crate"));
        Assert.Equal(2, zone.Count("stay Crate"));
        Assert.Equal(1, zone.Count("enter Lid")); // a child object is an object of its own
    }

    [Fact]
    public void A_trigger_on_a_child_reports_to_the_child_and_not_to_the_parent()
    {
        var s = new PhysicsScene();
        var zombie = s.Rt.CreateObject("Zombie");
        zombie.Transform.Position = new Vector3(0, 0, 0);
        zombie.AddComponent<Rigidbody>().isKinematic = true;
        zombie.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
        var parentLog = zombie.AddComponent<EventRecorder>();
        var locator = s.Rt.CreateObject("Locator", zombie.Transform);
        locator.Transform.LocalPosition = new Vector3(0, 1, 0);
        locator.AddComponent<SphereCollider>().radius = 3f;
        locator.GetComponent<SphereCollider>()!.isTrigger = true;
        var locatorLog = locator.AddComponent<EventRecorder>();
        var player = s.Ball("Player", new Vector3(20, 1, 0), 0.4f, kinematic: true);
        var playerLog = player.AddComponent<EventRecorder>();
        s.Step();

        // At 2.5 the player is within the locator's radius of 3, while its near side at x = 2.1
        // stays away from the zombie's own capsule.
        player.Transform.Position = new Vector3(2.5f, 1, 0);
        s.Step();
        Assert.Equal(["enter Player", "stay Player"], locatorLog.Take());
        Assert.Empty(parentLog.Log); // the zombie's own capsule is not touched, and the locator's events stay on the locator
        Assert.Equal(["enter Locator", "stay Locator"], playerLog.Take());
    }

    [Fact]
    public void A_trigger_does_not_report_its_own_body()
    {
        var s = new PhysicsScene();
        var zombie = s.Ball("Zombie", new Vector3(0, 1, 0), 0.5f, kinematic: true);
        // The box encloses the zombie's ball completely, yet as a child it belongs to the same
        // rigid body, and overlaps within one body are not reported.
        var locator = s.Box("Locator", new Vector3(0, 1, 0), new Vector3(3, 3, 3), trigger: true, parent: zombie.Transform);
        var log = locator.AddComponent<EventRecorder>();
        s.Step(3);
        Assert.Empty(log.Log);
    }

    /// <summary>
    /// Three ways to end an overlap, each applied to either side. Public because the public theory
    /// takes it as a parameter.
    /// </summary>
    public enum Ending { HideOther, DisableOtherCollider, DestroyOther, HideZone, DisableZoneCollider, DestroyZone }

    [Theory]
    [InlineData(Ending.HideOther)]
    [InlineData(Ending.DisableOtherCollider)]
    [InlineData(Ending.DestroyOther)]
    [InlineData(Ending.HideZone)]
    [InlineData(Ending.DisableZoneCollider)]
    [InlineData(Ending.DestroyZone)]
    public void Hiding_disabling_or_destroying_either_side_sends_one_exit_to_both(Ending how)
    {
        var (s, zone, a, _, ga, _) = Zone();
        ga.Transform.Position = new Vector3(0, 1, 0);
        // Brings the pair to a settled overlap; the logs are then cleared, so that only what the
        // ending causes is compared.
        s.Step(2);
        zone.Log.Clear(); a.Log.Clear();
        var zoneObj = zone.gameObject;

        switch (how)
        {
            case Ending.HideOther: ga.SetActive(false); break;
            case Ending.DisableOtherCollider: ga.GetComponent<SphereCollider>()!.Enabled = false; break;
            case Ending.DestroyOther: s.Rt.DestroyNow(ga); break;
            case Ending.HideZone: zoneObj.SetActive(false); break;
            case Ending.DisableZoneCollider: zoneObj.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Ending.DestroyZone: s.Rt.DestroyNow(zoneObj); break;
        }
        // Three steps and not one, so that a second exit or a late stay would show up in the logs.
        s.Step(3);

        // Picks the side whose object is still there to hear the exit, or null when just a
        // collider was disabled and both can. For HideOther it is the zone, which must have logged
        // "exit A" and nothing more.
        var survivor = how is Ending.HideOther or Ending.DestroyOther ? zone : how is Ending.HideZone or Ending.DestroyZone ? a : null;
        if (survivor != null)
        {
            Assert.Equal([survivor == zone ? "exit A" : "exit Zone"], survivor.Log);
        }
        else
        {
            // Only a collider was switched off: both objects are live and both hear the exit.
            Assert.Equal(["exit A"], zone.Log);
            Assert.Equal(["exit Zone"], a.Log);
        }
        Assert.Equal(0, s.World.TriggerPairCount);
    }

    /// <summary>
    /// The ball never moves: switching its collider off ends the pair and switching it on starts a
    /// new one, with an enter of its own. The log is not emptied in between, so it shows the whole
    /// sequence.
    /// </summary>
    [Fact]
    public void A_collider_switched_back_on_enters_again()
    {
        var (s, zone, _, _, ga, _) = Zone();
        ga.Transform.Position = new Vector3(0, 1, 0);
        s.Step();
        var col = ga.GetComponent<SphereCollider>()!;
        col.Enabled = false;
        s.Step();
        col.Enabled = true;
        s.Step();
        Assert.Equal(["enter A", "stay A", "exit A", "enter A", "stay A"], zone.Log);
    }

    /// <summary>
    /// Destroys one side from within the enter event, while the step is still sending events; Self
    /// chooses between its own object and the one that entered.
    /// </summary>
    private sealed class DestroyOnEnter : Component, ITriggerEnter
    {
        public bool Self;
        public void TriggerEnter(GameObject other) => Runtime.DestroyNow(Self ? gameObject : other);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_inside_an_enter_event_is_safe_and_balances_with_one_exit(bool destroySelf)
    {
        var s = new PhysicsScene();
        var zoneObj = s.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var zone = zoneObj.AddComponent<EventRecorder>();
        var killer = zoneObj.AddComponent<DestroyOnEnter>();
        killer.Self = destroySelf;
        var objs = new List<GameObject>();
        var logs = new List<EventRecorder>();
        for (var i = 0; i < 3; i++)
        {
            // The balls stand at x = -0.3, 0 and 0.3, all inside the zone, so the first step has
            // three enters to send.
            var o = s.Ball("B" + i, new Vector3(i * 0.3f - 0.3f, 1, 0), 0.2f, kinematic: true);
            objs.Add(o);
            logs.Add(o.AddComponent<EventRecorder>());
        }
        s.Step(3);

        if (destroySelf)
        {
            // The zone heard the first enter and then went away: the overlaps of that step happened all the same, so
            // every ball hears its enter and then its exit, once.
            Assert.True(zoneObj.IsDestroyed);
            foreach (var log in logs) Assert.Equal(["enter Zone", "exit Zone"], log.Log);
        }
        else
        {
            foreach (var o in objs) Assert.True(o.IsDestroyed);
            // Each ball's exit comes before the next ball's enter, and there are no stays, because
            // a ball is already gone when its stay would be due.
            Assert.Equal(["enter B0", "exit B0", "enter B1", "exit B1", "enter B2", "exit B2"], zone.Log);
        }
        Assert.Equal(0, s.World.TriggerPairCount);
    }

    [Fact]
    public void Two_triggers_on_moving_bodies_meet_once_and_static_pairs_are_not_counted()
    {
        var s = new PhysicsScene();
        var hit = s.Ball("EnemyHit", new Vector3(0, 1, 0), 0.3f, kinematic: true);
        hit.GetComponent<SphereCollider>()!.isTrigger = true;
        // The centres are 0.4 apart and the radii add up to 0.6, so the two triggers overlap from
        // the first step. Both bodies are kinematic and stay there.
        var car = s.Ball("Car", new Vector3(0.4f, 1, 0), 0.3f, kinematic: true);
        car.GetComponent<SphereCollider>()!.isTrigger = true;
        var hitLog = hit.AddComponent<EventRecorder>();
        var carLog = car.AddComponent<EventRecorder>();
        // Two static triggers overlapping each other and static ground: nothing at all.
        var z1 = s.Box("Z1", new Vector3(5, 0, 5), new Vector3(2, 2, 2), trigger: true).AddComponent<EventRecorder>();
        s.Box("Z2", new Vector3(5.5f, 0, 5), new Vector3(2, 2, 2), trigger: true);
        s.Ground();
        s.Step(2);
        // Two steps give one enter and two stays on each side; a pair filed once per trigger would
        // double them.
        Assert.Equal(["enter Car", "stay Car", "stay Car"], hitLog.Log);
        Assert.Equal(["enter EnemyHit", "stay EnemyHit", "stay EnemyHit"], carLog.Log);
        Assert.Empty(z1.Log);
    }

    [Fact]
    public void A_falling_body_through_a_trigger_enters_and_exits()
    {
        var s = new PhysicsScene();
        var zone = s.Box("Zone", new Vector3(0, 5, 0), new Vector3(2, 1, 2), trigger: true).AddComponent<EventRecorder>();
        s.Ground();
        // The zone spans heights 4.5 to 5.5, so a ball of radius 0.25 touches it while its centre
        // falls from 5.75 to 4.25. That takes several steps, hence more than one stay.
        s.Ball("Rock", new Vector3(0, 8, 0), 0.25f, kinematic: false);
        s.Step(150);
        Assert.Equal(1, zone.Count("enter Rock"));
        Assert.Equal(1, zone.Count("exit Rock"));
        Assert.True(zone.Count("stay Rock") >= 2);
        // The last event must be the exit: the ball ends on the ground below the zone and does not
        // come back into it.
        Assert.Equal("exit Rock", zone.Log[^1]);
    }
}
