namespace Vyzhit.Game.Tests.Scenarios;

/// <summary>
/// The companion scenario scripts (tests/scenarios/companions, every file found by pattern), played headless in the open
/// world over a fresh in-memory profile each: the opening stay, the commands and their buttons, the following bands,
/// engaging and standing down, the fights, deaths and respawns, the guards' rounds, the base arrival, the walk from the
/// town to the base and the sparring dummy.
/// </summary>
public class CompanionScenarioTests
{
    public static TheoryData<string> Scripts() => ScenarioSession.ScriptNames("companions");

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_companion_scenario_passes(string script)
    {
        var s = new ScenarioSession();
        s.RunFile(Path.Combine(ScenarioSession.ScriptsIn("companions"), script));
    }
}
