using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Engine.Tests.Navigation;

/// <summary>Many agents at once: the steering round each other and the keeping apart over whole crowds.</summary>
public sealed class NavCrowdTests
{
    private static (Runtime rt, NavigationSystem nav) OpenGround()
    {
        var rt = new Runtime(seed: 7) { RethrowComponentErrors = true };
        rt.BeginScene("crowd");
        var nav = rt.GetSystem<NavigationSystem>();
        nav.AreaMin = new Vector3(-20, 0, -20);
        nav.AreaMax = new Vector3(20, 0, 20);
        nav.Geometry = new FlatNavGeometry();
        return (rt, nav);
    }

    private static NavAgent Agent(Runtime rt, Vector3 at)
    {
        var o = rt.CreateObject("agent");
        o.Transform.Position = at;
        return o.AddComponent<NavAgent>();
    }

    private static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    // Crowds within one block of the agents looked at together, just over one or several blocks, and whole blocks only.
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(17)]
    [InlineData(40)]
    public void CrowdCrossingACircle_KeepsApart_AndEveryoneArrives(int n)
    {
        var (rt, _) = OpenGround();
        var agents = new NavAgent[n];
        var goals = new Vector3[n];
        var radius = 1.5f + n * 0.15f;
        for (var i = 0; i < n; i++)
        {
            var ang = i * MathF.Tau / n;
            var at = new Vector3(MathF.Cos(ang) * radius, 0f, MathF.Sin(ang) * radius);
            agents[i] = Agent(rt, at);
            goals[i] = -at;
            agents[i].SetDestination(goals[i]);
        }

        var worst = float.PositiveInfinity;
        for (var step = 0; step < 1500; step++)
        {
            rt.FixedStepOnce();
            for (var i = 0; i < n; i++)
                for (var j = i + 1; j < n; j++)
                    worst = MathF.Min(worst, Flat(agents[i].transform.Position, agents[j].transform.Position));
        }

        // Pushed apart every step, each pair in turn: a push can undo an earlier one a little, never by much.
        Assert.True(worst > 0.7f * 0.8f, $"two of {n} agents came within {worst:0.###}");
        for (var i = 0; i < n; i++)
            Assert.True(Flat(agents[i].transform.Position, goals[i]) < 0.75f,
                $"agent {i} of {n} ended at {agents[i].transform.Position}, {Flat(agents[i].transform.Position, goals[i]):0.##} from its goal");
    }

    [Fact]
    public void AgentsThatLeft_AreNotWalkedRound()
    {
        var (rt, _) = OpenGround();
        // Agents standing on a line, hidden before anyone walks; then one walks along the line.
        var standing = new List<NavAgent>();
        for (var i = 0; i < 12; i++) standing.Add(Agent(rt, new Vector3(0.2f * (i % 2), 0f, 1f + i * 0.6f)));
        var walker = Agent(rt, new Vector3(0f, 0f, 0f));
        rt.FixedStepOnce();
        foreach (var a in standing) a.gameObject.SetActive(false);

        walker.SetDestination(new Vector3(0f, 0f, 10f));
        var widest = 0f;
        for (var step = 0; step < 250; step++)
        {
            rt.FixedStepOnce();
            widest = MathF.Max(widest, MathF.Abs(walker.transform.Position.X));
        }
        Assert.True(widest < 1e-3f, $"the walker swerved {widest:0.###} off the line");
        Assert.True(Flat(walker.transform.Position, new Vector3(0f, 0f, 10f)) < 0.05f);
    }
}
