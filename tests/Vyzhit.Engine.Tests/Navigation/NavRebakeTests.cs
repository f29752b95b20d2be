using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Engine.Tests.Navigation;

public sealed class NavRebakeTests
{
    private static GameObject Box(Runtime rt, string name, Vector3 center, Vector3 size)
    {
        var o = rt.CreateObject(name);
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>().size = size;
        return o;
    }

    [Fact]
    public void Sampling_a_region_again_follows_a_wall_that_fell_and_one_built_and_leaves_the_baked_grid_alone()
    {
        var rt = new Runtime(seed: 3) { RethrowComponentErrors = true };
        rt.BeginScene("rebake");
        Box(rt, "ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // A pen closed on every side, and a wall standing far from it.
        var walls = new[]
        {
            Box(rt, "north", new Vector3(0, 1.5f, 4), new Vector3(8.5f, 3, 0.5f)),
            Box(rt, "south", new Vector3(0, 1.5f, -4), new Vector3(8.5f, 3, 0.5f)),
            Box(rt, "east", new Vector3(4, 1.5f, 0), new Vector3(0.5f, 3, 8.5f)),
            Box(rt, "west", new Vector3(-4, 1.5f, 0), new Vector3(0.5f, 3, 8.5f)),
        };
        var far = Box(rt, "far", new Vector3(14, 1.5f, 14), new Vector3(4, 3, 0.5f));
        var nav = rt.GetSystem<NavigationSystem>();
        nav.AreaMin = new Vector3(-18, 0, -18);
        nav.AreaMax = new Vector3(18, 0, 18);
        rt.FixedStepOnce();
        nav.Bake();
        var baked = nav.Grid!;
        int Region(NavGrid g, float x, float z) => g.RegionOf(g.CellAt(x, z));
        Assert.NotEqual(Region(baked, 0, 0), Region(baked, 0, 10));

        // The north wall falls; the pen's region is sampled again and joins the open ground.
        walls[0].SetActive(false);
        far.SetActive(false);
        rt.FixedStepOnce();
        nav.Rebake(new Vector3(-6, 0, -6), new Vector3(6, 0, 6));
        var g = nav.Grid!;
        Assert.NotSame(baked, g);
        Assert.Equal(Region(g, 0, 0), Region(g, 0, 10));
        Assert.NotEqual(Region(baked, 0, 0), Region(baked, 0, 10)); // the shared grid did not change
        // Outside the region the old sample stands: the far wall still parts the ground there.
        Assert.NotEqual(Region(g, 14, 14), Region(g, 10, 10));
        Assert.Equal(Region(g, 14, 13), Region(g, 10, 10));

        // An agent inside walks out through the gap once it plans again.
        var o = rt.CreateObject("agent");
        o.Transform.Position = new Vector3(0, 0, 0);
        var agent = o.AddComponent<NavAgent>();
        agent.SetDestination(new Vector3(0, 0, 10));
        for (var i = 0; i < 600; i++) rt.FixedStepOnce();
        Assert.True(Vector3.Distance(o.Transform.Position, new Vector3(0, 0, 10)) < 1f, $"at {o.Transform.Position}");

        // Built again: the pen is closed once more.
        walls[0].SetActive(true);
        rt.FixedStepOnce();
        nav.Rebake(new Vector3(-6, 0, -6), new Vector3(6, 0, 6));
        Assert.NotEqual(Region(nav.Grid!, 1, 1), Region(nav.Grid!, 0, 10));
    }

    [Fact]
    public void A_path_asked_again_between_the_same_cells_after_a_wall_was_built_goes_round_it()
    {
        var rt = new Runtime(seed: 3) { RethrowComponentErrors = true };
        rt.BeginScene("rebake-path");
        Box(rt, "ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var nav = rt.GetSystem<NavigationSystem>();
        nav.AreaMin = new Vector3(-18, 0, -18);
        nav.AreaMax = new Vector3(18, 0, 18);
        rt.FixedStepOnce();
        nav.Bake();

        // Held where it stands, so each plan is from the same cell to the same cell.
        var o = rt.CreateObject("agent");
        o.Transform.Position = new Vector3(0, 0, -5);
        var agent = o.AddComponent<NavAgent>();
        agent.isStopped = true;
        var goal = new Vector3(0, 0, 5);
        agent.SetDestination(goal);
        for (var i = 0; i < 3; i++) rt.FixedStepOnce();
        Assert.Equal(1, agent.PathCorners.Length); // open ground: straight there

        Box(rt, "wall", new Vector3(0, 1.5f, 0), new Vector3(6, 3, 0.5f));
        rt.FixedStepOnce();
        nav.Rebake(new Vector3(-6, 0, -6), new Vector3(6, 0, 6));
        var plans = agent.PlanCount;
        for (var i = 0; i < 3; i++) rt.FixedStepOnce();
        Assert.True(agent.PlanCount > plans);

        var corners = agent.PathCorners.ToArray();
        Assert.True(corners.Length > 1, "still straight through the wall");
        var from = o.Transform.Position;
        foreach (var c in corners)
        {
            Assert.False(nav.Raycast(from, c), $"the leg {from} -> {c} crosses a blocked cell");
            from = c;
        }
        Assert.True(Vector3.Distance(from, goal) < 0.1f);
    }
}
