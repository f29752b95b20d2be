/*
 * Checks what rays, sphere casts, overlap spheres and taps report against small scenes whose
 * distances can be worked out by hand. Most of the tests query a scene that was never stepped, so
 * a collider must be found as soon as it is added. Layer masks and the trigger flag decide what a
 * query may see. Taps go in two stages: Taps.Along finds the object that would answer, and
 * Taps.Tap delivers the tap to it. The last class checks that rays and sweeps allocate nothing.
 */
using System.Numerics;

namespace Vyzhit.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// A layer number, not a mask: 1 &lt;&lt; 3 selects it and ~(1 &lt;&lt; 3) leaves it out.
    /// </summary>
    private const int Crates = 3;

    /// <summary>Ground on layer 0, a crate on layer 3 at z = 5, a trigger on layer 0 at z = 2.</summary>
    private static PhysicsScene Range()
    {
        var s = new PhysicsScene();
        s.Ground();
        s.Box("Crate", new Vector3(0, 1, 5), Vector3.One).Layer = Crates;
        s.Box("Zone", new Vector3(0, 1, 2), Vector3.One, trigger: true);
        return s;
    }

    /// <summary>
    /// The unit boxes put the crate's near face at 4.5 and the zone's at 1.5. With the crate masked
    /// out nothing is left, as the ray runs 1 m above the ground. In the last case triggers are
    /// asked for, but the zone's layer 0 is off the mask, so the crate is hit.
    /// </summary>
    [Theory]
    [InlineData(~0, false, "Crate", 4.5f)]
    [InlineData(~0, true, "Zone", 1.5f)]
    [InlineData(~(1 << Crates), false, null, 0f)]
    [InlineData(1 << Crates, true, "Crate", 4.5f)]
    public void Ray_hits_the_nearest_collider_on_the_mask_and_skips_triggers_unless_asked(int mask, bool triggers, string? expected, float distance)
    {
        var s = Range();
        // The direction is 3 long on purpose: distances must still come back in metres, 4.5 and
        // not 1.5.
        var hit = s.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ * 3f, 20f, out var h, mask, triggers);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.gameObject.Name);
        Assert.Equal(distance, h.distance, 3);
        Assert.Equal(new Vector3(0, 1, distance), h.point);
        Assert.Equal(-1f, h.normal.Z, 3);
    }

    [Fact]
    public void Ray_stops_at_its_length_and_sees_bodies_added_since_the_last_step()
    {
        var s = Range();
        // 4.4 ends 0.1 short of the crate's face. The late box, with its face at 2.5, is then
        // within the same length.
        Assert.False(s.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 4.4f, out _));
        s.Box("Late", new Vector3(0, 1, 3), Vector3.One);
        Assert.True(s.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 4.4f, out var h));
        Assert.Equal("Late", h.gameObject.Name);
    }

    [Fact]
    public void Ray_down_on_a_mesh_hits_on_every_vertex_and_diagonal()
    {
        var s = new PhysicsScene();
        s.Terrain(8, y: 0.25f);
        var misses = 0;
        // Steps of 0.5 are exact in a float, so the 225 rays fall exactly on vertices, edges and
        // the middles of diagonals, where a ray could slip between two triangles. The range stays
        // half a metre inside the mesh's border.
        for (var x = -3.5f; x <= 3.5f; x += 0.5f)
            for (var z = -3.5f; z <= 3.5f; z += 0.5f)
                if (!s.World.Raycast(new Vector3(x, 5, z), -Vector3.UnitY, 10f, out var h) || MathF.Abs(h.point.Y - 0.25f) > 1e-3f) misses++;
        Assert.Equal(0, misses);
        // Terrain is one-sided: from below nothing is hit.
        Assert.False(s.World.Raycast(new Vector3(0.3f, -1, 0.3f), Vector3.UnitY, 10f, out _));
    }

    [Fact]
    public void Sphere_cast_down_finds_ground_below_and_ignores_masked_layers()
    {
        var s = new PhysicsScene();
        s.Ground();
        var self = s.Ball("Self", new Vector3(0, 1, 0), 0.5f, kinematic: true);
        self.Layer = 8;
        var mask = ~(1 << 8);
        // The distance is how far the sphere's centre travels: from y = 1 down to 0.45, which is
        // 0.55. So a length of 0.6 reaches the ground and 0.5 does not.
        Assert.True(s.World.SphereCast(new Vector3(0, 1, 0), 0.45f, -Vector3.UnitY, 0.6f, out var h, mask));
        Assert.Equal("Ground", h.gameObject.Name);
        Assert.Equal(0.55f, h.distance, 2);
        Assert.Equal(1f, h.normal.Y, 2);
        Assert.Equal(0f, h.point.Y, 2);
        // Too short to reach: nothing. Unmasked: the own ball at distance 0.
        Assert.False(s.World.SphereCast(new Vector3(0, 1, 0), 0.45f, -Vector3.UnitY, 0.5f, out _, mask));
        Assert.True(s.World.SphereCast(new Vector3(0, 1, 0), 0.45f, -Vector3.UnitY, 0.6f, out var own));
        Assert.Equal("Self", own.gameObject.Name);
        Assert.Equal(0f, own.distance, 3);
    }

    [Fact]
    public void Overlap_sphere_lists_each_object_once_by_layer()
    {
        var s = Range();
        var crate = s.Rt.Find("/Crate")!;
        // A second collider on the same object: the count must stay 1, because objects are listed
        // and not shapes.
        var extra = crate.AddComponent<SphereCollider>();
        extra.radius = 0.4f;
        var found = new List<GameObject>();
        Assert.Equal(1, s.World.OverlapSphere(new Vector3(0, 1, 5), 1f, found, 1 << Crates));
        Assert.Equal(["Crate"], found.Select(o => o.Name));
        found.Clear();
        s.World.OverlapSphere(new Vector3(0, 1, 2), 0.3f, found);
        Assert.Empty(found);
        s.World.OverlapSphere(new Vector3(0, 1, 2), 0.3f, found, hitTriggers: true);
        Assert.Equal(["Zone"], found.Select(o => o.Name));
        found.Clear();
        // The sphere's lowest point is at y = -0.1, just below the ground's top, while the zone
        // and the crate are out of its reach.
        s.World.OverlapSphere(new Vector3(0, 0.2f, 0), 0.3f, found);
        Assert.Equal(["Ground"], found.Select(o => o.Name));
    }

    [Fact]
    public void Tap_reaches_a_tappable_trigger_before_a_wall_and_passes_through_other_triggers()
    {
        var s = new PhysicsScene();
        var wall = s.Box("Wall", new Vector3(0, 1, 6), new Vector3(4, 2, 0.2f));
        var wallTaps = wall.AddComponent<TapCounter>();
        s.Box("Fog", new Vector3(0, 1, 2), Vector3.One, trigger: true); // no tap handler: passed through
        var can = s.Box("Can", new Vector3(0, 1, 4), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        var canTaps = can.AddComponent<TapCounter>();
        var origin = new Vector3(0, 1, 0);

        // Along the ray the fog begins at 1.5, the can at 3.75 and the wall at 5.9.
        Assert.Same(can, Taps.Tap(Taps.Along(s.Rt, origin, Vector3.UnitZ, 10f)));
        Assert.Equal(1, canTaps.Taps);
        Assert.Equal(0, wallTaps.Taps);

        canTaps.Enabled = false; // no live handler: the trigger no longer counts
        Assert.Same(wall, Taps.Tap(Taps.Along(s.Rt, origin, Vector3.UnitZ, 10f)));
        Assert.Equal(1, wallTaps.Taps);

        // The can's handler is still off here, and 5 falls short of the wall at 5.9, so nobody
        // answers.
        Assert.Null(Taps.Tap(Taps.Along(s.Rt, origin, Vector3.UnitZ, 5f))); // the wall is out of reach
        Assert.Null(Taps.Tap(Taps.Along(s.Rt, origin, -Vector3.UnitZ, 10f)));
    }

    [Fact]
    public void Tap_on_a_part_goes_to_the_nearest_object_above_with_a_handler()
    {
        var s = new PhysicsScene();
        var chest = s.Rt.CreateObject("Chest");
        var taps = chest.AddComponent<TapCounter>();
        // Only the lid has a collider and only the chest has a handler, so the tap has to climb
        // from child to parent.
        s.Box("Lid", new Vector3(0, 1, 3), Vector3.One, parent: chest.Transform);
        s.Box("Rock", new Vector3(0, 1, 8), Vector3.One);

        Assert.Same(chest, Taps.Tap(Taps.Along(s.Rt, new Vector3(0, 1, 0), Vector3.UnitZ, 10f)));
        Assert.Equal(1, taps.Taps);
        Assert.Null(Taps.Tap(Taps.Along(s.Rt, new Vector3(0, 1, 6), Vector3.UnitZ, 10f))); // a rock has nobody to tell
        Assert.Same(chest, Taps.Along(s.Rt, new Vector3(0, 1, 0), Vector3.UnitZ, 10f));
        Assert.Equal(1, taps.Taps); // looking is not tapping
    }
}

public class QueryAllocationTests
{
    [Fact]
    public void Rays_and_sphere_sweeps_over_terrain_and_boxes_allocate_nothing()
    {
        var s = new PhysicsScene();
        s.Terrain(40);
        for (var i = 0; i < 20; i++) s.Box("Crate" + i, new System.Numerics.Vector3(i - 10, 0.5f, 3), System.Numerics.Vector3.One);
        var player = s.Ball("Player", new System.Numerics.Vector3(0.3f, 1.2f, 0.2f), 0.4f, kinematic: false);
        // Layer 8 is masked out in both queries below, so the player's own ball is never a result.
        player.Layer = 8;
        s.Step(3);
        var w = s.World;
        void Work()
        {
            for (var i = 0; i < 50; i++)
            {
                // The points spread over x from -9 to about 9 and z from -3 to 2.4. Rays reach the
                // terrain, and the sweeps at z = 2.4 also catch the crates, whose faces begin at
                // 2.5.
                var p = new System.Numerics.Vector3(i * 0.37f - 9f, 1.5f, (i % 7) * 0.9f - 3f);
                w.Raycast(p, -System.Numerics.Vector3.UnitY, 2f, ~(1 << 8));
                w.SphereCast(p, 0.45f, -System.Numerics.Vector3.UnitY, 0.6f, out _, ~(1 << 8));
            }
        }
        Assert.Equal(0, Vyzhit.Testing.Allocations.Steady(Work));
    }
}
