/*
 * Drives navigation agents over small test grounds and checks where they go and how often paths
 * are planned. World sets up a runtime, a scene and a NavigationSystem over a 40 by 40 area; a
 * test places agents in it, gives them a goal with SetDestination and runs fixed steps to move
 * them. The ground is either FlatNavGeometry, with or without boxes, or CliffAndRamp. Rules that
 * must hold during the whole walk are checked in the callback of Steps.
 */
using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Engine.Tests.Navigation;

public sealed class NavAgentTests
{
    private sealed class World
    {
        /// <summary>
        /// With rethrowing on, an exception inside a component fails the test instead of only being
        /// logged.
        /// </summary>
        public readonly Runtime Rt = new(seed: 7) { RethrowComponentErrors = true };
        public readonly NavigationSystem Nav;

        public World(INavGeometry geometry, float cellSize = 0.5f)
        {
            Rt.BeginScene("nav");
            Nav = Rt.GetSystem<NavigationSystem>();
            // At 0.5 the 40-unit area has 80 cells a side, with edges on the multiples of 0.5, so
            // the lines x = 0 and z = 0 run between cells.
            Nav.CellSize = cellSize;
            Nav.AreaMin = new Vector3(-20, 0, -20);
            Nav.AreaMax = new Vector3(20, 0, 20);
            Nav.Geometry = geometry;
        }

        public NavAgent Agent(Vector3 at, float speed = 3.5f)
        {
            var o = Rt.CreateObject("agent");
            // Placed before the component is added, since a component's first hooks run during the
            // add.
            o.Transform.Position = at;
            var a = o.AddComponent<NavAgent>();
            a.speed = speed;
            return a;
        }

        /// <summary>
        /// The callback runs after every step, so a breach that lasts a single step is caught too.
        /// A step is 0.02 s, so 50 steps make one second.
        /// </summary>
        public void Steps(int n, Action? each = null)
        {
            for (var i = 0; i < n; i++)
            {
                Rt.FixedStepOnce();
                each?.Invoke();
            }
        }
    }

    /// <summary>
    /// Distance on the ground plane; height is left out, so a goal can be compared with an agent
    /// standing higher or lower.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    [Theory]
    [InlineData(0.5f)] // a wall as thick as a cell
    [InlineData(0.1f)] // a thin wall lying on a cell boundary
    public void Agent_WalksAroundWall_AndNeverThroughIt(float thickness)
    {
        var geo = new FlatNavGeometry().AddBox(new Vector3(0, 1.5f, 0), new Vector3(10, 3, thickness));
        var w = new World(geo);
        var agent = w.Agent(new Vector3(0, 0, -4));
        var goal = new Vector3(0, 0, 4);
        agent.SetDestination(goal);

        // The wall reaches from x = -5 to 5, and start and goal face each other across its middle,
        // so the agent has to go more than 5 to one side.
        var maxSide = 0f;
        var prev = agent.transform.Position;
        w.Steps(600, () =>
        {
            var p = agent.transform.Position;
            maxSide = MathF.Max(maxSide, MathF.Abs(p.X));
            // Crossing z = 0 is only allowed past the wall's ends.
            if (MathF.Sign(p.Z) != MathF.Sign(prev.Z) && p.Z != 0f)
                Assert.True(MathF.Abs(p.X) > 5f && MathF.Abs(prev.X) > 5f, $"crossed the wall line at x={p.X}");
            prev = p;
        });

        Assert.True(Flat(agent.transform.Position, goal) < 0.05f, $"ended at {agent.transform.Position}");
        Assert.True(maxSide > 5f);
        // Arrival must drop the path and leave a distance of exactly 0, not just a small one.
        Assert.False(agent.hasPath);
        Assert.Equal(0f, agent.remainingDistance);
    }

    public static TheoryData<string> Unreachable => new() { "inside a solid box", "inside a walled pen" };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void UnreachableDestination_EndsAtNearestReachableCell(string layout)
    {
        var geo = new FlatNavGeometry();
        var target = new Vector3(1.3f, 0, 8f);
        // The box covers x from -1 to 3 and z from 6 to 10, so the target (1.3, 0, 8) is inside
        // it.
        if (layout == "inside a solid box") geo.AddBox(new Vector3(1, 1, 8), new Vector3(4, 2, 4));
        else
        {
            // Four walls close a pen with x from -2 to 4 and z from 5.5 to 10.5; the side walls
            // are long enough to shut the corners. The ground inside is free but cut off from the
            // agent.
            geo.AddBox(new Vector3(1, 1, 5.5f), new Vector3(6, 2, 0.4f));
            geo.AddBox(new Vector3(1, 1, 10.5f), new Vector3(6, 2, 0.4f));
            geo.AddBox(new Vector3(-2, 1, 8), new Vector3(0.4f, 2, 5.4f));
            geo.AddBox(new Vector3(4, 1, 8), new Vector3(0.4f, 2, 5.4f));
        }
        var w = new World(geo);
        var agent = w.Agent(new Vector3(-3, 0, -3));
        agent.SetDestination(target);
        w.Steps(400);

        // The closest cell centre the agent's region holds, found by brute force.
        var g = w.Nav.Grid!;
        // The region of the start cell stands for all that the agent can reach; cells of other
        // regions, such as the inside of the pen, do not count.
        var region = g.RegionOf(g.CellAt(-3, -3));
        var best = float.PositiveInfinity;
        for (var c = 0; c < g.CellCount; c++)
            if (g.RegionOf(c) == region) best = MathF.Min(best, Flat(g.Center(c), target));

        var end = agent.transform.Position;
        Assert.Equal(region, g.RegionOf(g.CellAt(end.X, end.Z)));
        // The agent may stop up to 0.05 farther away than the best cell centre, and only 0.01
        // nearer.
        Assert.InRange(Flat(end, target), best - 0.01f, best + 0.05f);
        Assert.True(agent.velocity.Length() < 1e-3f);
    }

    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Pairs => new()
    {
        // Head-on swap.
        { new Vector3(0, 0, -5), new Vector3(0, 0, 5), new Vector3(0, 0, 5), new Vector3(0, 0, -5) },
        // Both sent to the same point.
        { new Vector3(-4, 0, 0), new Vector3(0, 0, 3), new Vector3(4, 0, 0), new Vector3(0, 0, 3) },
        // Starting on the same spot.
        { new Vector3(1, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void TwoAgents_DoNotOverlap(Vector3 startA, Vector3 goalA, Vector3 startB, Vector3 goalB)
    {
        var w = new World(new FlatNavGeometry());
        var a = w.Agent(startA);
        var b = w.Agent(startB);
        a.SetDestination(goalA);
        b.SetDestination(goalB);
        // The agents may come as near as their two radii, less a slack of 0.02. The first check
        // comes after the first step, so the pair that starts on one spot must be fully apart by
        // then.
        var minGap = a.radius + b.radius - 0.02f;
        w.Steps(400, () => Assert.True(Flat(a.transform.Position, b.transform.Position) >= minGap,
            $"overlap: {a.transform.Position} {b.transform.Position}"));

        // Two agents cannot both stand on one goal without overlapping, so arrival is checked only
        // when the goals differ.
        if (goalA != goalB)
        {
            Assert.True(Flat(a.transform.Position, goalA) < 0.1f);
            Assert.True(Flat(b.transform.Position, goalB) < 0.1f);
        }
    }

    [Fact]
    public void MovingDestination_IsReplannedOnlyEveryQuarterSecond_OrAtOnceAfterAJump()
    {
        var w = new World(new FlatNavGeometry());
        var agent = w.Agent(new Vector3(-10, 0, 0), speed: 2f);
        var target = new Vector3(-6, 0, 0);

        // The same point sent every step plans once.
        for (var i = 0; i < 20; i++) { agent.SetDestination(target); w.Rt.FixedStepOnce(); }
        Assert.Equal(1, agent.PlanCount);

        // A point creeping 0.05 per step (2.5 per second) for 2 seconds: about one plan per 0.25 s.
        for (var i = 0; i < 100; i++)
        {
            target.X += 0.05f;
            agent.SetDestination(target);
            w.Rt.FixedStepOnce();
        }
        // Takes off the one plan of the first part. Two seconds at a plan per 0.25 s make 8, and
        // the range below leaves some room around that.
        var plans = agent.PlanCount - 1;
        Assert.InRange(plans, 6, 9);
        // The agent still heads for where the target went.
        Assert.True(Flat(agent.PathCorners[^1], target) <= 0.05f * 13);

        // A jump of more than a unit is planned in the same step.
        var before = agent.PlanCount;
        agent.SetDestination(target + new Vector3(0, 0, 3));
        w.Rt.FixedStepOnce();
        Assert.Equal(before + 1, agent.PlanCount);
        // Compared exactly: the path must end at the ordered point itself and not at the centre of
        // its cell.
        Assert.Equal(target + new Vector3(0, 0, 3), agent.PathCorners[^1]);
    }

    [Fact]
    public void SearchBudget_SpreadsPlansOverSteps()
    {
        var w = new World(new FlatNavGeometry());
        w.Nav.MaxSearchesPerStep = 3;
        var agents = new List<NavAgent>();
        for (var i = 0; i < 10; i++) agents.Add(w.Agent(new Vector3(i * 2 - 10, 0, -8)));
        foreach (var a in agents) a.SetDestination(new Vector3(0, 0, 8));

        w.Rt.FixedStepOnce();
        // Ten agents ask at once and 3 searches are allowed per step, so 7 wait. The next three
        // steps take 3, 3 and 1 of them, which makes 10.
        Assert.Equal(3, w.Nav.SearchCount);
        Assert.Equal(7, w.Nav.QueuedSearches);
        w.Steps(3);
        Assert.Equal(10, w.Nav.SearchCount);
        Assert.All(agents, a => Assert.True(a.hasPath));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DisabledAgent_DoesNotMove(bool disableComponent)
    {
        var w = new World(new FlatNavGeometry());
        var agent = w.Agent(new Vector3(0, 0, 0));
        agent.SetDestination(new Vector3(8, 0, 8));
        w.Steps(5);
        var at = agent.transform.Position;
        // Makes sure the agent is under way, since one that never moved would pass the checks for
        // standing still.
        Assert.True(at != Vector3.Zero && agent.hasPath);

        if (disableComponent) agent.Enabled = false;
        else agent.gameObject.SetActive(false);
        Assert.False(agent.hasPath);
        // An order given while switched off is refused and not kept for later, which is why the
        // agent stays put after it is enabled again.
        Assert.False(agent.SetDestination(new Vector3(-8, 0, -8)));
        w.Steps(50);
        Assert.Equal(at, agent.transform.Position);
        Assert.Equal(0f, agent.velocity.Length());

        // Enabled again it waits for a new order, then goes.
        if (disableComponent) agent.Enabled = true;
        else agent.gameObject.SetActive(true);
        w.Steps(10);
        Assert.Equal(at, agent.transform.Position);
        Assert.True(agent.SetDestination(new Vector3(8, 0, 8)));
        w.Steps(200);
        Assert.True(Flat(agent.transform.Position, new Vector3(8, 0, 8)) < 0.05f);
    }

    [Fact]
    public void StoppedAgent_OrAgentWithNoSpeed_StaysPut()
    {
        var w = new World(new FlatNavGeometry());
        var stopped = w.Agent(new Vector3(-5, 0, 0));
        var still = w.Agent(new Vector3(5, 0, 0), speed: 0f);
        stopped.SetDestination(new Vector3(-5, 0, 6));
        still.SetDestination(new Vector3(5, 0, 6));
        stopped.isStopped = true;
        w.Steps(50);
        Assert.Equal(new Vector3(-5, 0, 0), stopped.transform.Position);
        Assert.Equal(new Vector3(5, 0, 0), still.transform.Position);
        // Stopping holds the agent but keeps its path, so clearing isStopped is enough to send it
        // on without a new order.
        Assert.True(stopped.hasPath);

        stopped.isStopped = false;
        w.Steps(200);
        Assert.True(Flat(stopped.transform.Position, new Vector3(-5, 0, 6)) < 0.05f);
    }

    [Theory]
    [InlineData(7.3f, 4.1f)]
    [InlineData(6f, 6f)]    // exactly diagonal: through cell corners
    [InlineData(0f, -9f)]   // along a grid line
    [InlineData(-9.7f, 0.6f)]
    public void OpenGround_PathIsOneStraightSegment(float x, float z)
    {
        var w = new World(new FlatNavGeometry());
        var to = new Vector3(x, 0, z);
        var corners = new List<Vector3>();
        Assert.True(w.Nav.FindPath(new Vector3(0.1f, 0, 0.2f), to, corners));
        // The start is not part of the corners, so a single straight segment is a list with just
        // the destination.
        Assert.Equal([to], corners);

        var agent = w.Agent(new Vector3(0.1f, 0, 0.2f));
        agent.SetDestination(to);
        w.Rt.FixedStepOnce();
        Assert.Equal(1, agent.PathCorners.Length);
    }

    [Fact]
    public void PathAroundWall_IsShortAndEverySegmentStaysWalkable()
    {
        var geo = new FlatNavGeometry().AddBox(new Vector3(0, 1, 0), new Vector3(10, 2, 0.5f));
        var w = new World(geo);
        var from = new Vector3(-1, 0, -4);
        var corners = new List<Vector3>();
        Assert.True(w.Nav.FindPath(from, new Vector3(1, 0, 4), corners));
        // Rounding the wall takes at least one corner before the destination, so 2 is the least; a
        // long list would mean that the steps from cell to cell were not smoothed.
        Assert.InRange(corners.Count, 2, 4);
        var prev = from;
        var length = 0f;
        foreach (var c in corners)
        {
            // Raycast gives true when the line is obstructed, so each segment must give false.
            Assert.False(w.Nav.Raycast(prev, c));
            length += Flat(prev, c);
            prev = c;
        }
        // Round either end with the clearance: about 14 on this grid; the unsmoothed 8-way cell path is 15.7.
        Assert.InRange(length, 13.4f, 15f);
    }

    /// <summary>Low ground with a 2-unit cliff up to a plateau at x >= 4, and one ramp up to it for 8 <= z <= 12.</summary>
    private sealed class CliffAndRamp : INavGeometry
    {
        /// <summary>
        /// The ramp climbs 0.5 per unit, from height 0 at x = 0 to 2 at x = 4, where it meets the
        /// plateau. Away from it, at z = 0, the height jumps from 0 to 2 at x = 4. There is ground
        /// everywhere, so the result is always true.
        /// </summary>
        public bool Ground(float x, float z, out float y)
        {
            if (x >= 4f) y = 2f;
            else if (z >= 8f && z <= 12f) y = Math.Clamp(x * 0.5f, 0f, 2f);
            else y = 0f;
            return true;
        }

        /// <summary>
        /// Nothing is blocked by an obstacle here, so only the differences in height can keep an
        /// agent off the cliff.
        /// </summary>
        public bool Blocked(Vector3 footPos, float radius, float height) => false;
    }

    [Fact]
    public void Agent_TakesTheRampNotTheCliff_AndKeepsItsFeetOnTheGround()
    {
        var geo = new CliffAndRamp();
        var w = new World(geo);
        var agent = w.Agent(new Vector3(-2, 0, 0));
        var goal = new Vector3(8, 2, 0);
        agent.SetDestination(goal);
        var maxZ = 0f;
        w.Steps(800, () =>
        {
            var p = agent.transform.Position;
            maxZ = MathF.Max(maxZ, p.Z);
            geo.Ground(p.X, p.Z, out var ground);
            Assert.True(MathF.Abs(p.Y - ground) < 0.35f, $"feet at {p.Y}, ground {ground} at {p}");
        });
        var end = agent.transform.Position;
        Assert.True(Flat(end, goal) < 0.05f, $"ended at {end}");
        Assert.Equal(2f, end.Y, 3);
        // Start and goal both have z = 0, so a walk straight up the cliff would stay near 0; only
        // the detour to the ramp takes z past 7.5.
        Assert.True(maxZ > 7.5f);
    }

    [Fact]
    public void Agent_TurnsTowardsItsHeading_AtItsAngularSpeed()
    {
        var w = new World(new FlatNavGeometry());
        var agent = w.Agent(Vector3.Zero);
        agent.angularSpeed = 90f;
        agent.SetDestination(new Vector3(-10, 0, 0)); // yaw 90 (right is -X)
        w.Rt.FixedStepOnce();
        // At 90 degrees per second, one step of 0.02 s turns the agent by 1.8 degrees.
        Assert.Equal(1.8f, EulerMath.YawOf(agent.transform.Forward), 2);
        w.Steps(60);
        // The 61 steps so far could turn it by 109.8 degrees, so the turn must end at the heading
        // and not run past it.
        Assert.Equal(90f, EulerMath.YawOf(agent.transform.Forward), 1);

        // The next goal lies in another direction, but with updateRotation off the agent must go
        // on facing 90.
        agent.updateRotation = false;
        agent.SetDestination(new Vector3(0, 0, 10));
        w.Steps(30);
        Assert.Equal(90f, EulerMath.YawOf(agent.transform.Forward), 1);
    }

    [Fact]
    public void Warp_MovesAtOnceOntoTheGround_AndDropsThePath()
    {
        var w = new World(new CliffAndRamp());
        var agent = w.Agent(new Vector3(-2, 0, 0));
        agent.SetDestination(new Vector3(-2, 0, 6));
        w.Steps(3);
        Assert.True(agent.Warp(new Vector3(10, 5, 10)));
        // Warp keeps x and z but takes the height from the ground: x = 10 is on the plateau, so
        // the 5 becomes 2.
        Assert.Equal(new Vector3(10, 2, 10), agent.transform.Position);
        Assert.False(agent.hasPath);
        // A path that outlived the warp would draw the agent back towards (-2, 0, 6) during these
        // steps.
        w.Steps(20);
        Assert.Equal(new Vector3(10, 2, 10), agent.transform.Position);
    }
}
