using System.Numerics;

namespace Vyzhit.Engine.Tests.Physics;

/// <summary>
/// A crowd agent (<see cref="NavAgent.crowd"/>): while its body is kinematic it is out of the solver and its colliders
/// are light volumes of the physics world's hash; when the body stops being kinematic it takes them back.
/// </summary>
public sealed class CrowdAgentTests
{
    private sealed class StayCounter : Component, ITriggerStay
    {
        public int Stays;
        public void TriggerStay(GameObject other) => Stays++;
    }

    private sealed class Crowd
    {
        public readonly PhysicsScene S = new();
        public readonly GameObject Agent;
        public readonly Rigidbody Body;
        public readonly EventRecorder Zone;

        /// <summary>A crowd agent at the origin (solid capsule, a locator of radius 2 under it) inside a static zone.</summary>
        public Crowd(bool zone = true)
        {
            S.FlatNav(20f, 0.5f);
            Agent = S.WalkedAgent("Agent", Vector3.Zero);
            Body = Agent.GetComponent<Rigidbody>()!;
            var locator = S.Rt.CreateObject("Locator", Agent.Transform);
            locator.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            var sphere = locator.AddComponent<SphereCollider>();
            sphere.isTrigger = true;
            sphere.radius = 2f;
            locator.AddComponent<EventRecorder>();
            Zone = zone ? S.Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true).AddComponent<EventRecorder>() : null!;
            S.Step(2);
        }
    }

    [Fact]
    public void Switching_between_walked_and_pushed_keeps_every_pair_and_leaves_nothing_behind()
    {
        var c = new Crowd();
        Assert.Equal(["enter Agent", "enter Locator"], c.Zone.Log.Where(e => !e.StartsWith("stay")).Order());
        Assert.Equal(2, c.S.World.CrowdVolumeCount);
        c.Zone.Log.Clear();

        for (var i = 0; i < 6; i++)
        {
            c.Body.isKinematic = !c.Body.isKinematic;
            c.S.Step();
            // Pushed by physics it has a body and plain colliders; walked by its agent, light volumes and no body.
            Assert.Equal(c.Body.isKinematic ? 2 : 0, c.S.World.CrowdVolumeCount);
            Assert.Equal(c.Body.isKinematic ? 0 : 1, c.S.World.BodyCount); // the zone, a trigger, has none
        }
        Assert.DoesNotContain(c.Zone.Log, e => !e.StartsWith("stay"));
        Assert.Equal(6, c.Zone.Count("stay Agent")); // heard at every step, through every switch
        // The body and its shapes wait for the next switch: switching back and forth allocates nothing (heard by a
        // counter, as the recorders' lines are new strings).
        c.Zone.Enabled = false;
        c.Agent.GetComponentInChildren<EventRecorder>()!.Enabled = false;
        var counter = c.Zone.gameObject.AddComponent<StayCounter>();
        c.S.Step(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 6; i++)
        {
            c.Body.isKinematic = !c.Body.isKinematic;
            c.S.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2 * 8, counter.Stays);
        c.Zone.Enabled = true;

        // Gone while its colliders are on a body again after having been light: no pair of it is left to be tested.
        c.Body.isKinematic = false;
        c.S.Step();
        c.S.Rt.DestroyNow(c.Agent);
        c.S.Step(3);
        Assert.Equal(0, c.S.World.TriggerPairCount);
        Assert.Equal(0, c.S.World.CrowdVolumeCount);
        Assert.Contains("exit Agent", c.Zone.Log);
        Assert.Contains("exit Locator", c.Zone.Log);
    }

    [Theory]
    [InlineData(false, "Agent", 4.7f)] // the solid capsule
    [InlineData(true, "Locator", 3f)] // the locator, when triggers are asked for
    public void Rays_sweeps_and_overlaps_see_a_walked_crowd_agent(bool triggers, string expected, float distance)
    {
        var c = new Crowd(zone: false);
        Assert.Equal(2, c.S.World.CrowdVolumeCount);
        var w = c.S.World;
        Assert.True(w.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, 20f, out var ray, ~0, triggers));
        Assert.Equal((expected, distance), (ray.gameObject.Name, MathF.Round(ray.distance, 2)));
        Assert.True(w.SphereCast(new Vector3(0, 1, -5), 0.2f, Vector3.UnitZ, 20f, out var sweep, ~0, triggers));
        Assert.Equal((expected, distance - 0.2f), (sweep.gameObject.Name, MathF.Round(sweep.distance, 2)));
        var found = new List<GameObject>();
        w.OverlapSphere(new Vector3(0, 1, -1.5f), 0.6f, found, ~0, triggers);
        Assert.Equal(triggers ? ["Locator"] : [], found.Select(o => o.Name));
        Assert.False(w.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, 20f, out _, ~1, triggers)); // not on the mask
    }

    [Fact]
    public void A_body_walking_into_a_walked_crowd_agent_stops_against_it_and_an_agent_pressed_into_a_body_is_shoved_out()
    {
        var c = new Crowd(zone: false);
        c.S.Ground();
        var walker = c.S.Rt.CreateObject("Walker");
        walker.Transform.Position = new Vector3(0f, 0.95f, -2f);
        var body = walker.AddComponent<Rigidbody>();
        body.freezeRotation = true;
        var cap = walker.AddComponent<CapsuleCollider>();
        cap.radius = 0.3f;
        cap.height = 1.5f;
        cap.center = new Vector3(0f, -0.2f, 0f);
        c.S.Step();

        // Two seconds at 2 a second straight at it: it stops against the agent (off its axis it would slide round it).
        var deepest = 0f;
        for (var i = 0; i < 100; i++)
        {
            body.Velocity = new Vector3(0f, body.Velocity.Y, 2f);
            c.S.Step();
            deepest = MathF.Max(deepest, 0.6f - Across(c.Agent.Transform.Position, walker.Transform.Position));
        }
        Assert.True(deepest < 0.05f, $"the walker went {deepest:0.00} into the agent");
        Assert.True(walker.Transform.Position.Z < 0.5f, $"the walker went through, to {walker.Transform.Position}");
        Assert.True(Across(c.Agent.Transform.Position, Vector3.Zero) < 0.01f, "the walker pushed the agent");

        // The agent put into the walker at rest is out of it two steps later (the crowd's solids are read at the end of
        // a step), the walker where it stood.
        body.Velocity = Vector3.Zero;
        c.S.Step(5);
        var stood = walker.Transform.Position;
        c.Agent.Transform.Position = new Vector3(stood.X + 0.2f, 0f, stood.Z);
        c.S.Step(2);
        Assert.True(Across(c.Agent.Transform.Position, walker.Transform.Position) >= 0.6f - 1e-3f);
        Assert.True(Across(walker.Transform.Position, stood) < 0.02f);
    }

    /// <summary>Distance across the ground.</summary>
    private static float Across(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
