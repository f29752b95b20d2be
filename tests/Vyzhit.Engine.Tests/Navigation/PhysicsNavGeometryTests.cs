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
}
