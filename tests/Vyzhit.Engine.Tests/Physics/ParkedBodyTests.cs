using System.Numerics;
using Vyzhit.Testing;

namespace Vyzhit.Engine.Tests.Physics;

/// <summary>A static collider switched off and on again (a detail tree near the player) keeps its body and shapes.</summary>
public class ParkedBodyTests
{
    /// <summary>Counts entries and exits without allocating (a log of strings would).</summary>
    private sealed class Counter : Component, ITriggerEnter, ITriggerExit
    {
        public int Enters, Exits;
        public void TriggerEnter(GameObject other) => Enters++;
        public void TriggerExit(GameObject other) => Exits++;
    }

    private static bool RayHits(PhysicsScene s, float x, out float distance)
    {
        var hit = s.World.Raycast(new Vector3(x, 5f, 0.05f), -Vector3.UnitY, 10f, out var h);
        distance = h.distance;
        return hit;
    }

    [Fact]
    public void Hidden_and_shown_again_it_is_solid_and_seen_as_before_and_the_round_trip_allocates_nothing()
    {
        var s = new PhysicsScene();
        var post = s.Box("Post", new Vector3(0, 1, 0), new Vector3(1, 2, 1));
        // A volume riding on a kinematic body round it (two static sides never meet).
        var zoneObj = s.Ball("Zone", new Vector3(0, 1, 0), 1.5f, kinematic: true);
        zoneObj.GetComponent<SphereCollider>()!.isTrigger = true;
        var zone = zoneObj.AddComponent<Counter>();
        s.Step(2);
        Assert.True(RayHits(s, 0f, out var before));
        var bodies = s.World.Jitter.RigidBodies.Count;

        void RoundTrip()
        {
            post.SetActive(false);
            s.Step();
            post.SetActive(true);
            s.Step();
        }
        Assert.Equal(0, Allocations.Steady(() => { for (var i = 0; i < 5; i++) RoundTrip(); }));

        Assert.True(RayHits(s, 0f, out var after));
        Assert.Equal(before, after, 4);
        Assert.Equal(bodies, s.World.Jitter.RigidBodies.Count);
        // The zone heard it leave and come back each time.
        Assert.Equal((41, 40), (zone.Enters, zone.Exits)); // 8 batches (3 warm-up) of 5 round trips, after the first entry

        // A ball dropped on it lands on its top.
        var ball = s.Ball("Ball", new Vector3(0, 4, 0), 0.25f, kinematic: false);
        s.Step(120);
        Assert.InRange(ball.Transform.Position.Y, 2.15f, 2.35f);
    }

    [Fact]
    public void Shown_again_after_its_size_or_place_changed_it_takes_the_new_ones()
    {
        var s = new PhysicsScene();
        var post = s.Box("Post", new Vector3(0, 1, 0), new Vector3(1, 2, 1));
        s.Step();
        post.SetActive(false);
        s.Step();
        post.GetComponent<BoxCollider>()!.size = new Vector3(4, 2, 1);
        post.SetActive(true);
        s.Step();
        Assert.True(RayHits(s, 1.5f, out _)); // inside the wider box only

        post.SetActive(false);
        s.Step();
        post.Transform.Position = new Vector3(10, 1, 0);
        post.SetActive(true);
        s.Step();
        Assert.False(RayHits(s, 1.5f, out _));
        Assert.True(RayHits(s, 11.5f, out _));
    }

    [Fact]
    public void Destroyed_while_hidden_its_body_leaves_the_world()
    {
        var s = new PhysicsScene();
        var post = s.Box("Post", new Vector3(0, 1, 0), new Vector3(1, 2, 1));
        s.Step();
        var bodies = s.World.Jitter.RigidBodies.Count;
        post.SetActive(false);
        s.Step();
        s.Rt.DestroyNow(post);
        s.Step();
        Assert.Equal(bodies - 1, s.World.Jitter.RigidBodies.Count);
        Assert.False(RayHits(s, 0f, out _));
    }

    [Fact]
    public void A_blow_volume_switched_on_and_off_at_every_strike_pairs_each_time_and_allocates_nothing()
    {
        var s = new PhysicsScene();
        var target = s.Ball("Target", new Vector3(0, 1, 0), 0.4f, kinematic: true).AddComponent<Counter>();
        var zombie = s.Ball("Zombie", new Vector3(0, 1, 1.2f), 0.3f, kinematic: true);
        var blow = s.Rt.CreateObject("Blow", zombie.Transform);
        blow.Transform.LocalPosition = new Vector3(0, 0, -0.8f);
        var sphere = blow.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 0.3f;
        s.Step(2);

        void Strike()
        {
            blow.SetActive(false);
            s.Step();
            blow.SetActive(true);
            s.Step();
        }
        Assert.Equal(0, Allocations.Steady(() => { for (var i = 0; i < 5; i++) Strike(); }));
        Assert.Equal((41, 40), (target.Enters, target.Exits));

        // Made bigger while off, it comes back with the new size: it now reaches a target it did not.
        var far = s.Ball("Far", new Vector3(1.3f, 1, 0.4f), 0.3f, kinematic: true).AddComponent<Counter>();
        blow.SetActive(false);
        s.Step();
        sphere.radius = 1.2f;
        blow.SetActive(true);
        s.Step();
        Assert.Equal(1, far.Enters);
    }
}
