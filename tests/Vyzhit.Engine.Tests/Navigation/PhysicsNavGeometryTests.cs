using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Engine.Tests.Navigation;

public sealed class PhysicsNavGeometryTests
{
    private static GameObject Box(Runtime rt, string name, Vector3 center, Vector3 size, bool trigger = false, bool body = false)
    {
        var o = rt.CreateObject(name);
        o.Transform.Position = center;
        if (body) o.AddComponent<Rigidbody>();
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return o;
    }

    [Fact]
    public void Bake_SamplesStaticColliders_AndIgnoresTriggersAndBodies()
    {
        var rt = new Runtime(seed: 3) { RethrowComponentErrors = true };
        rt.BeginScene("nav");
        Box(rt, "ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Box(rt, "step", new Vector3(6, 0.15f, 6), new Vector3(2, 0.3f, 2));
        Box(rt, "wall", new Vector3(0, 1.5f, 0), new Vector3(8, 3, 0.5f));
        Box(rt, "zone", new Vector3(-6, 1, -6), new Vector3(2, 2, 2), trigger: true);
        Box(rt, "crate", new Vector3(6, 0.5f, -6), new Vector3(1, 1, 1), body: true);
        var walker = rt.CreateObject("walker");
        walker.Transform.Position = new Vector3(-6, 0, 6);
        walker.AddComponent<CharacterMover>();

        var nav = rt.GetSystem<NavigationSystem>();
        nav.AreaMin = new Vector3(-12, 0, -12);
        nav.AreaMax = new Vector3(12, 0, 12);
        nav.Bake();
        var g = nav.Grid!;

        bool Walk(float x, float z) => g.IsWalkable(g.CellAt(x, z));
        Assert.True(Walk(3, 3));
        var floor = g.RegionOf(g.CellAt(3, 3));
        // The wall: its cells are either blocked or its top, which cannot be reached from the floor.
        Assert.NotEqual(floor, g.RegionOf(g.CellAt(0, 0)));
        Assert.NotEqual(floor, g.RegionOf(g.CellAt(3.9f, 0)));
        Assert.False(Walk(-11.8f, 0));       // past the ground's edge: nothing to stand on
        Assert.Equal(floor, g.RegionOf(g.CellAt(-6, -6))); // a trigger volume is not solid
        Assert.Equal(floor, g.RegionOf(g.CellAt(6, -6)));  // a crate with a body moves: not baked in
        Assert.Equal(floor, g.RegionOf(g.CellAt(-6, 6)));  // nor does a character
        Assert.Equal(0f, g.HeightOf(g.CellAt(-6, 6)), 2);
        Assert.Equal(floor, g.RegionOf(g.CellAt(6, 6)));   // a low step is walked onto
        Assert.True(nav.TryGround(6, 6, out var top));
        Assert.Equal(0.3f, top, 2);

        // An agent from one side of the wall to the other goes round it.
        var o = rt.CreateObject("agent");
        o.Transform.Position = new Vector3(0, 0, -3);
        var agent = o.AddComponent<NavAgent>();
        agent.SetDestination(new Vector3(0, 0, 3));
        for (var i = 0; i < 400; i++) rt.FixedStepOnce();
        var p = o.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(0, 3)) < 0.05f, $"ended at {p}");
        Assert.Equal(0f, p.Y, 2);
    }

    /// <summary>
    /// The slow way of sampling, from the public queries only: a ray down that creeps through bodies, and a sphere
    /// overlap per sphere of the standing stack.
    /// </summary>
    private sealed class QueryGeometry(PhysicsWorld physics) : INavGeometry
    {
        private readonly List<GameObject> _found = new();

        public bool Ground(float x, float z, out float y)
        {
            var origin = new Vector3(x, 500f, z);
            var left = 600f;
            for (var tries = 0; tries < 256 && left > 0f; tries++)
            {
                if (!physics.Raycast(origin, -Vector3.UnitY, left, out var hit)) break;
                if (hit.gameObject.GetComponentInParent<Rigidbody>() == null) { y = hit.point.Y; return true; }
                var skip = hit.distance < 1e-4f ? 0.05f : hit.distance + 0.001f;
                origin.Y -= skip;
                left -= skip;
            }
            y = 0f;
            return false;
        }

        public bool Blocked(Vector3 footPos, float radius, float height)
        {
            var count = Math.Max(1, (int)MathF.Ceiling(height / (radius * 1.5f)));
            var span = MathF.Max(0f, height - 2f * radius);
            for (var i = 0; i < count; i++)
            {
                var t = count == 1 ? 0.5f : i / (float)(count - 1);
                _found.Clear();
                physics.OverlapSphere(footPos + new Vector3(0f, radius + span * t, 0f), radius, _found);
                foreach (var o in _found)
                    if (o.GetComponentInParent<Rigidbody>() == null) return true;
            }
            return false;
        }
    }

    /// <summary>Hands the bake the per-point calls of another geometry, so it cannot take that geometry's own per-cell path.</summary>
    private sealed class PerPoint(INavGeometry inner) : INavGeometry
    {
        public bool Ground(float x, float z, out float y) => inner.Ground(x, z, out y);
        public bool Blocked(Vector3 footPos, float radius, float height) => inner.Blocked(footPos, radius, height);
    }

    /// <summary>
    /// Hilly mesh ground (seams through cell centres, a slope too steep to stand near the foot of), a turned wall, a
    /// sphere, a capsule, a roof, a one-sided ceiling, a trigger and a crate with a body.
    /// </summary>
    private static (Runtime rt, NavigationSystem nav) Yard(string scene)
    {
        var rt = new Runtime(seed: 11) { RethrowComponentErrors = true };
        rt.BeginScene(scene);
        static float H(float x, float z) => 0.12f * x + 0.05f * z + (x > 5f ? (x - 5f) * 2.5f : 0f);
        var verts = new List<Vector3>();
        var idx = new List<int>();
        const int n = 26;
        for (var k = 0; k < n; k++)
        for (var i = 0; i < n; i++)
        {
            var x = -12.75f + i;
            var z = -12.75f + k;
            verts.Add(new Vector3(x, H(x, z), z));
        }
        for (var k = 0; k < n - 1; k++)
        for (var i = 0; i < n - 1; i++)
        {
            int v00 = k * n + i, v10 = v00 + 1, v01 = v00 + n, v11 = v01 + 1;
            idx.AddRange([v00, v01, v10, v10, v01, v11]);
        }
        var ground = rt.CreateObject("ground");
        ground.AddComponent<MeshCollider>().SetMesh(verts.ToArray(), idx.ToArray());

        var wall = Box(rt, "wall", new Vector3(-2, 1.5f, 1), new Vector3(7, 3, 0.4f));
        wall.Transform.Rotation = EulerMath.FromEuler(0f, 30f, 0f);
        var ball = rt.CreateObject("ball");
        ball.Transform.Position = new Vector3(-7, 0.2f, -7);
        ball.AddComponent<SphereCollider>().radius = 0.9f;
        var pole = rt.CreateObject("pole");
        pole.Transform.Position = new Vector3(2.3f, 1f, -6.1f);
        pole.AddComponent<CapsuleCollider>().radius = 0.3f;
        // A flat roof to stand on (its diagonal misses the cell centres), and a low ceiling wound to face down: rays
        // from above pass through it, but nobody fits under it.
        var roof = rt.CreateObject("roof");
        roof.AddComponent<MeshCollider>().SetMesh(
            [new Vector3(-9.15f, 1.2f, 5), new Vector3(-5.15f, 1.2f, 5), new Vector3(-9.15f, 1.2f, 9), new Vector3(-5.15f, 1.2f, 9)],
            [0, 2, 1, 1, 2, 3]);
        var ceiling = rt.CreateObject("ceiling");
        ceiling.AddComponent<MeshCollider>().SetMesh(
            [new Vector3(-9.15f, 0.3f, -11.65f), new Vector3(-5.15f, 0.3f, -11.65f), new Vector3(-9.15f, 0.3f, -9.65f), new Vector3(-5.15f, 0.3f, -9.65f)],
            [0, 1, 2, 1, 3, 2]);
        Box(rt, "zone", new Vector3(6, 1, 6), new Vector3(2, 2, 2), trigger: true);
        Box(rt, "crate", new Vector3(-3, 0.5f, -3), new Vector3(1, 1, 1), body: true);

        var nav = rt.GetSystem<NavigationSystem>();
        nav.AreaMin = new Vector3(-12, 0, -12);
        nav.AreaMax = new Vector3(12, 0, 12);
        return (rt, nav);
    }

    [Fact]
    public void EveryWayOfSampling_BakesTheSameCells()
    {
        var (_, fast) = Yard("sampling compared");
        fast.Bake(reuse: false);
        var (rtPoint, point) = Yard("sampling compared");
        point.Geometry = new PerPoint(new PhysicsNavGeometry(rtPoint.GetSystem<PhysicsWorld>()));
        point.Bake();
        var (rtRef, reference) = Yard("sampling compared");
        reference.Geometry = new QueryGeometry(rtRef.GetSystem<PhysicsWorld>());
        reference.Bake();

        var r = reference.Grid!;
        var blocked = 0;
        var raised = 0;
        var underCeiling = 0;
        foreach (var g in new[] { fast.Grid!, point.Grid! })
        {
            Assert.Equal(r.CellCount, g.CellCount);
            for (var c = 0; c < r.CellCount; c++)
            {
                Assert.True(r.IsWalkable(c) == g.IsWalkable(c), $"cell {r.Center(c)}: walkable {g.IsWalkable(c)}, expected {r.IsWalkable(c)}");
                // The creeping ray goes a hair to the side on a seam, so heights there differ by a slope's worth of it.
                Assert.True(MathF.Abs(r.HeightOf(c) - g.HeightOf(c)) < 5e-3f, $"cell {r.Center(c)}: height {g.HeightOf(c)}, expected {r.HeightOf(c)}");
            }
            Assert.Equal(r.RegionCount, g.RegionCount);
        }
        for (var c = 0; c < r.CellCount; c++)
        {
            if (!r.IsWalkable(c)) blocked++;
            var p = r.Center(c);
            if (r.HeightOf(c) > 0.12f * p.X + 0.05f * p.Z + 0.5f && p.X < 5f) raised++;
            if (p.X is > -8.5f and < -5.5f && p.Z is > -11f and < -10f && !r.IsWalkable(c) && p.Y < 0f) underCeiling++;
        }
        // The fixture really has walls, the steep slope and things to stand on.
        Assert.True(blocked is > 100 and < 1000, $"{blocked} blocked, {raised} raised, {underCeiling} under the ceiling");
        Assert.True(raised > 20, $"{raised} cells on top of something");
        Assert.True(underCeiling > 4, $"{underCeiling} cells under the ceiling");
    }
}
