using System.Numerics;

namespace Vyzhit.Engine.Tests.Physics;

public class MovingTriggerTests
{
    public enum Host { Dynamic, Kinematic, Mover }

    /// <summary>A zombie-like body at the origin facing +Z with its solid capsule and a blow sphere on an arm child.</summary>
    private static (GameObject body, GameObject blow) Striker(PhysicsScene s, Host host)
    {
        var body = s.Rt.CreateObject("Zombie");
        switch (host)
        {
            case Host.Mover:
                body.AddComponent<CharacterMover>();
                break;
            default:
                body.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
                var rb = body.AddComponent<Rigidbody>();
                rb.isKinematic = host == Host.Kinematic;
                rb.useGravity = false;
                rb.freezeRotation = true;
                break;
        }
        var arm = s.Rt.CreateObject("Arm", body.Transform);
        var blow = s.Rt.CreateObject("Blow", arm.Transform);
        blow.Tag = "EnemyHit";
        blow.Transform.LocalPosition = new Vector3(0.15f, 1.25f, 0.25f);
        var sc = blow.AddComponent<SphereCollider>();
        sc.radius = 0.3f;
        sc.isTrigger = true;
        return (body, blow);
    }

    [Theory]
    [InlineData(Host.Dynamic)]
    [InlineData(Host.Kinematic)]
    [InlineData(Host.Mover)]
    public void A_blow_moved_by_code_on_a_body_reaches_the_trigger_in_front_and_leaves_it(Host host)
    {
        var s = new PhysicsScene();
        var (_, blow) = Striker(s, host);
        var blowLog = blow.AddComponent<EventRecorder>();
        // The target's own trigger volume 1.5 m ahead (no body: static).
        var target = s.Rt.CreateObject("Player");
        target.Transform.Position = new Vector3(0, 0, 1.9f);
        var tc = target.AddComponent<CapsuleCollider>();
        tc.center = new Vector3(0, 1, 0);
        tc.radius = 0.4f;
        tc.isTrigger = true;
        var targetLog = target.AddComponent<EventRecorder>();
        s.Step(3);
        Assert.Empty(targetLog.Log);

        // The sweep carries the blow forward 5 cm a step, then puts it back.
        var enteredAt = -1;
        for (var i = 1; i <= 30; i++)
        {
            blow.Transform.LocalPosition = new Vector3(0.15f, 1.25f, 0.25f + 0.05f * i);
            s.Step();
            if (enteredAt < 0 && targetLog.Count("enter Blow") == 1) enteredAt = i;
        }
        // Blow front at 0.55 + 0.05 i meets the capsule's back at 1.5 (the arm sits 0.15 to the side, well inside the radius).
        Assert.InRange(enteredAt, 18, 20);
        blow.Transform.LocalPosition = new Vector3(0.15f, 1.25f, 0.25f);
        s.Step();
        Assert.Equal(1, targetLog.Count("enter Blow"));
        Assert.Equal("exit Blow", targetLog.Log[^1]);
        // The blow started inside its own body's capsule and never heard it.
        Assert.DoesNotContain(blowLog.Log, e => e.EndsWith("Zombie"));
    }

    [Fact]
    public void A_carried_part_follows_the_hands_as_a_trigger_and_collides_again_when_let_go()
    {
        var s = new PhysicsScene();
        s.Ground();
        var player = s.Rt.CreateObject("Player");
        player.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
        player.AddComponent<Rigidbody>().isKinematic = true; // walked by code
        var hands = s.Rt.CreateObject("Hands", player.Transform);
        hands.Transform.LocalPosition = new Vector3(0, 1.2f, 0.7f);
        var part = s.Box("Part", new Vector3(0, 0.25f, 3), new Vector3(0.5f, 0.5f, 0.5f));
        var rb = part.AddComponent<Rigidbody>();
        rb.mass = 10f;
        var zone = s.Box("Gate", new Vector3(0, 1.2f, 6), new Vector3(2, 1, 0.5f), trigger: true).AddComponent<EventRecorder>();
        s.Step(20);
        Assert.InRange(part.Transform.Position.Y, 0.2f, 0.3f);

        // Taken: a child of the hands, a trigger, kinematic.
        part.Transform.SetParent(hands.Transform, true);
        part.Transform.Position = hands.Transform.Position;
        var col = part.GetComponent<BoxCollider>()!;
        col.isTrigger = true;
        rb.isKinematic = true;
        for (var i = 1; i <= 50; i++)
        {
            player.Transform.Position = new Vector3(0, 0, i * 0.2f); // walks on through the gate
            s.Step();
        }
        Assert.True(Vector3.Distance(new Vector3(0, 1.2f, 10.7f), part.Transform.Position) < 1e-4f, $"part at {part.Transform.Position}");
        Assert.Equal(1, zone.Count("enter Part"));
        Assert.Equal(1, zone.Count("exit Part"));
        Assert.True(s.World.Raycast(new Vector3(0, 5, 10.7f), -Vector3.UnitY, 10f, out var h, hitTriggers: true));
        Assert.Same(part, h.gameObject);
        Assert.Equal(1.45f, h.point.Y, 2);
        Assert.False(s.World.Raycast(new Vector3(0, 5, 10.7f), -Vector3.UnitY, 3.9f, out _)); // not solid while carried

        // Let go: solid and dynamic again, it falls to the ground and rests there.
        part.Transform.SetParent(null, true);
        col.isTrigger = false;
        rb.isKinematic = false;
        player.Transform.Position = new Vector3(0, 0, 20);
        s.Step(100);
        Assert.InRange(part.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Equal(10.7f, part.Transform.Position.Z, 1);
        Assert.True(s.World.Raycast(new Vector3(0, 5, 10.7f), -Vector3.UnitY, 10f, out h));
        Assert.Same(part, h.gameObject);
        Assert.Same(rb, h.rigidbody);
    }

    [Fact]
    public void A_solid_part_taken_off_a_moving_body_stays_behind_as_static()
    {
        var s = new PhysicsScene();
        var cart = s.Rt.CreateObject("Cart");
        cart.Transform.Position = new Vector3(0, 10, 0);
        var rb = cart.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var side = s.Box("Side", new Vector3(2, 10, 0), Vector3.One, parent: cart.Transform);
        s.Step();
        side.Transform.SetParent(null, true);
        rb.Velocity = new Vector3(0, 0, 5);
        s.Step(50);
        Assert.Equal(5f, cart.Transform.Position.Z, 2);
        Assert.True(s.World.Raycast(new Vector3(2, 20, 0), -Vector3.UnitY, 20f, out var h));
        Assert.Same(side, h.gameObject);
        Assert.Null(h.rigidbody);
        Assert.False(s.World.Raycast(new Vector3(2, 20, 5), -Vector3.UnitY, 20f, out _));
    }

    [Fact]
    public void A_handler_added_while_nothing_moves_hears_the_overlap_begin()
    {
        var s = new PhysicsScene();
        var zone = s.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var crate = s.Ball("Crate", new Vector3(0, 1, 0), 0.3f, kinematic: true);
        s.Step(3); // neither side listens: no pair is kept
        Assert.Equal(0, s.World.TriggerPairCount);

        var log = crate.AddComponent<EventRecorder>();
        s.Step(2);
        Assert.Equal(["enter Zone", "stay Zone", "stay Zone"], log.Log);
        Assert.Equal(1, s.World.TriggerPairCount);
        Assert.Null(zone.GetComponent<EventRecorder>());
    }

    [Fact]
    public void A_body_left_alone_stays_inside_and_a_trigger_moved_by_code_finds_it_again()
    {
        var s = new PhysicsScene();
        s.Ground();
        var zone = s.Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3), trigger: true).AddComponent<EventRecorder>();
        s.Ball("Crate", new Vector3(0, 0.5f, 0), 0.4f, kinematic: true);
        s.Step(2);
        zone.Log.Clear();
        s.Step(10); // nothing moves: the pair holds without being tested
        Assert.Equal(10, zone.Count("stay Crate"));
        Assert.Equal(10, zone.Take().Count);

        zone.transform.Position = new Vector3(10, 0.5f, 0);
        s.Step();
        Assert.Equal(["exit Crate"], zone.Take());
        zone.transform.Position = new Vector3(0.5f, 0.5f, 0);
        s.Step();
        Assert.Equal(["enter Crate", "stay Crate"], zone.Take());
    }

    public enum Other { Box, RotatedBox, Capsule, Sphere, Terrain, BoxTrigger, CapsuleTrigger }

    /// <summary>A sphere trigger of radius 1 on a kinematic body placed <paramref name="gap"/> from another shape's surface.</summary>
    [Theory]
    [InlineData(Other.Box, -0.02f, true)]
    [InlineData(Other.Box, 0.02f, false)]
    [InlineData(Other.RotatedBox, -0.02f, true)]
    [InlineData(Other.RotatedBox, 0.02f, false)]
    [InlineData(Other.Capsule, -0.02f, true)]
    [InlineData(Other.Capsule, 0.02f, false)]
    [InlineData(Other.Sphere, -0.02f, true)]
    [InlineData(Other.Sphere, 0.02f, false)]
    [InlineData(Other.Terrain, -0.02f, true)]
    [InlineData(Other.Terrain, 0.02f, false)]
    [InlineData(Other.BoxTrigger, -0.02f, true)]
    [InlineData(Other.BoxTrigger, 0.02f, false)]
    [InlineData(Other.CapsuleTrigger, -0.02f, true)]
    [InlineData(Other.CapsuleTrigger, 0.02f, false)]
    public void A_sphere_trigger_touches_exactly_at_the_surface(Other other, float gap, bool touches)
    {
        var s = new PhysicsScene();
        Vector3 centre;
        switch (other)
        {
            case Other.Box:
            case Other.BoxTrigger:
                // A 2 x 2 x 2 box at the origin; the sphere off a corner along the diagonal.
                s.Box("Other", Vector3.Zero, new Vector3(2, 2, 2), trigger: other == Other.BoxTrigger);
                centre = Vector3.One + Vector3.Normalize(Vector3.One) * (1f + gap);
                break;
            case Other.RotatedBox:
                var box = s.Box("Other", Vector3.Zero, new Vector3(2, 2, 2));
                box.Transform.EulerAngles = new Vector3(0, 45, 0);
                centre = new Vector3(MathF.Sqrt(2f) + 1f + gap, 0, 0); // off a vertical edge
                break;
            case Other.Capsule:
            case Other.CapsuleTrigger:
                var cap = s.Rt.CreateObject("Other");
                var cc = cap.AddComponent<CapsuleCollider>();
                cc.radius = 0.5f;
                cc.height = 3f;
                cc.isTrigger = other == Other.CapsuleTrigger;
                // Off the top cap, slantwise from the cap's centre 1 m up the axis.
                centre = new Vector3(0, 1, 0) + Vector3.Normalize(new Vector3(0.6f, 0.8f, 0)) * (1.5f + gap);
                break;
            case Other.Sphere:
                s.Ball("Other", Vector3.Zero, 0.5f, kinematic: true);
                centre = new Vector3(0, 0, 1.5f + gap);
                break;
            default:
                s.Terrain(6).Name = "Other";
                centre = new Vector3(0.3f, 1f + gap, 0.2f);
                break;
        }
        var probe = s.Rt.CreateObject("Probe");
        probe.Transform.Position = centre;
        probe.AddComponent<Rigidbody>().isKinematic = true;
        var sc = probe.AddComponent<SphereCollider>();
        sc.radius = 1f;
        sc.isTrigger = true;
        var log = probe.AddComponent<EventRecorder>();
        s.Step();
        Assert.Equal(touches, log.Count("enter Other") == 1);
    }

    [Fact]
    public void A_tap_from_inside_the_players_capsule_reaches_past_it_with_the_players_layer_masked()
    {
        var s = new PhysicsScene();
        var player = s.Rt.CreateObject("Player");
        player.Layer = 8;
        player.AddComponent<CharacterMover>();
        var can = s.Box("Can", new Vector3(0, 1.6f, 2), new Vector3(0.3f, 0.3f, 0.3f));
        var taps = can.AddComponent<TapCounter>();
        s.Step();
        var eye = new Vector3(0, 1.6f, 0);

        Assert.Null(Taps.Tap(Taps.Along(s.Rt, eye, Vector3.UnitZ, 5f))); // the own capsule at distance 0
        Assert.Same(can, Taps.Tap(Taps.Along(s.Rt, eye, Vector3.UnitZ, 5f, ~(1 << 8))));
        Assert.Equal(1, taps.Taps);
        Assert.Same(can, Taps.Along(s.Rt, eye, Vector3.UnitZ, 5f, ~(1 << 8)));
        Assert.Null(Taps.Along(s.Rt, eye, Vector3.UnitZ, 5f, ~(1 << 8) & ~1)); // the can's layer masked too
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_walker_without_a_body_is_seen_by_a_locator_on_a_body_and_level_geometry_still_is(bool locatorMoves)
    {
        var s = new PhysicsScene();
        // A kinematic body carrying a sphere of 2 on a child, like a zombie's locator.
        var seer = s.Rt.CreateObject("Seer");
        seer.Transform.Position = new Vector3(0, 1, 0);
        seer.AddComponent<CapsuleCollider>().radius = 0.3f;
        var rb = seer.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var locator = s.Rt.CreateObject("Locator", seer.Transform);
        var sphere = locator.AddComponent<SphereCollider>();
        sphere.radius = 2f;
        sphere.isTrigger = true;
        var log = locator.AddComponent<EventRecorder>();
        // Level geometry ahead in +Z (its near face at z = 4.5) and a walker whose solid capsule has no body: code
        // moves it 0.1 a step along X, through the sphere.
        s.Box("Wall", new Vector3(0, 1, 5), Vector3.One);
        var walker = s.Box("Walker", new Vector3(-6, 1, 0), new Vector3(0.6f, 1.8f, 0.6f));
        s.Step(2);
        Assert.Empty(log.Log);

        int enterAt = -1, exitAt = -1;
        for (var i = 1; i <= 120; i++)
        {
            walker.Transform.Position = new Vector3(-6 + 0.1f * i, 1, 0);
            if (locatorMoves) seer.Transform.Position = new Vector3(0, 1, 0.002f * i);
            s.Step();
            if (enterAt < 0 && log.Count("enter Walker") == 1) enterAt = i;
            if (exitAt < 0 && log.Count("exit Walker") == 1) exitAt = i;
        }
        // The box's near side at x = -5.7 + 0.1 i reaches the sphere at -2 (i = 37) and its far side leaves at +2 (i = 83).
        Assert.InRange(enterAt, 36, 38);
        Assert.InRange(exitAt, 82, 84);
        Assert.Equal(1, log.Count("enter Walker"));

        // The walker keeps walking; the seer goes to the wall and finds it at z = 2.5.
        var wallAt = -1;
        for (var i = 1; i <= 40; i++)
        {
            walker.Transform.Position = new Vector3(6 + 0.1f * i, 1, 0);
            seer.Transform.Position = new Vector3(0, 1, 0.1f * i);
            s.Step();
            if (wallAt < 0 && log.Count("enter Wall") == 1) wallAt = i;
        }
        Assert.InRange(wallAt, 24, 26);
        Assert.Equal(1, log.Count("enter Wall"));
        Assert.Equal(1, log.Count("exit Walker"));
    }

    public enum MovedBy { Itself, ItsParent, SecondColliderOfTwo }

    [Theory]
    [InlineData(MovedBy.Itself)]
    [InlineData(MovedBy.ItsParent)]
    [InlineData(MovedBy.SecondColliderOfTwo)]
    public void A_static_collider_code_moves_after_a_long_rest_is_found_where_it_went(MovedBy how)
    {
        var s = new PhysicsScene();
        var holder = s.Rt.CreateObject("Holder");
        var crate = s.Box("Crate", new Vector3(0, 1, 0), Vector3.One, parent: holder.Transform);
        if (how == MovedBy.SecondColliderOfTwo) crate.AddComponent<SphereCollider>().radius = 0.4f;
        // A sensor on a kinematic body (two static sides never pair), like a zombie's locator.
        var sensor = s.Box("Sensor", new Vector3(10, 1, 0), new Vector3(2, 2, 2), trigger: true);
        sensor.AddComponent<Rigidbody>().isKinematic = true;
        var log = sensor.AddComponent<EventRecorder>();
        s.Step(200);
        Assert.True(s.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));

        var there = how == MovedBy.ItsParent ? holder.Transform : crate.Transform;
        there.Position = new Vector3(10, how == MovedBy.ItsParent ? 0 : 1, 0);
        s.Step();

        Assert.False(s.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));
        Assert.True(s.World.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal(1.5f, hit.point.Y, 2);
        Assert.Equal(1, log.Count("enter Crate"));
        s.Step(3);
        Assert.Equal(4, log.Count("stay Crate"));
    }

    [Fact]
    public void A_volume_on_a_body_walking_onto_dense_level_geometry_lists_its_shapes_without_allocating()
    {
        var s = new PhysicsScene();
        s.Terrain(24); // 1,152 triangles between -12 and 12
        GameObject Walker(string name, float x)
        {
            var o = s.Rt.CreateObject(name);
            o.Transform.Position = new Vector3(x, 1f, -30f);
            o.AddComponent<Rigidbody>().isKinematic = true;
            var sc = o.AddComponent<SphereCollider>();
            sc.radius = 3f;
            sc.isTrigger = true;
            o.AddComponent<StayCounter>();
            return o;
        }
        // Each walks from bare ground onto the grid, where its padded box holds well over a hundred triangles; the
        // first walks there once before, so that what is measured is the second's lists alone.
        var first = Walker("First", -6f);
        var second = Walker("Second", 6f);
        s.Step(2);
        void Walk(GameObject o)
        {
            for (var i = 1; i <= 40; i++)
            {
                o.Transform.Position = new Vector3(o.Transform.Position.X, 1f, -30f + 0.75f * i);
                s.Step();
            }
        }
        Walk(first);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Walk(second);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 512, $"{allocated} B over the walk");
        Assert.True(second.GetComponent<StayCounter>()!.Stays > 10); // it did meet the triangles
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_that_moves_to_beside_a_sphere_where_their_boxes_still_overlap_leaves_it(bool sphereMoves)
    {
        var s = new PhysicsScene();
        // A sphere of 0.5 (on a body walked a hair a step by code, or static) and a capsule body of radius 0.3 that code
        // moves from inside it to the diagonal (0.75, 0.75): 1.06 apart, farther than the 0.8 their radii reach, while
        // their boxes still overlap by 0.05 on each side.
        var carrier = s.Rt.CreateObject("Carrier");
        carrier.Transform.Position = new Vector3(0, 1, 0);
        if (sphereMoves) carrier.AddComponent<Rigidbody>().isKinematic = true;
        var sphere = carrier.AddComponent<SphereCollider>();
        sphere.radius = 0.5f;
        sphere.isTrigger = true;
        var log = carrier.AddComponent<EventRecorder>();
        var walker = s.Rt.CreateObject("Walker");
        walker.Transform.Position = new Vector3(0.2f, 1, 0);
        var capsule = walker.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.2f;
        walker.AddComponent<Rigidbody>().isKinematic = true;
        s.Step();
        Assert.Equal(1, log.Count("enter Walker"));

        walker.Transform.Position = new Vector3(0.75f, 1, 0.75f);
        if (sphereMoves) carrier.Transform.Position = new Vector3(0, 1, 0.001f);
        s.Step();
        Assert.Equal(1, log.Count("exit Walker"));
    }

    private sealed class StayCounter : Component, ITriggerStay
    {
        public int Stays;
        public void TriggerStay(GameObject other) => Stays++;
    }
}
