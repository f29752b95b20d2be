namespace Vyzhit.Game.Tests.Scenarios;

/// <summary>
/// The combat scenario scripts (tests/scenarios/combat, every file found by pattern), played headless in the open
/// world over a fresh in-memory profile each: the unlock table and loading limits, a night fight, the spawn points'
/// crossings and caps, aimed head shots, a zombie held at the base's fence door, the killing axe blow.
/// </summary>
public class CombatScenarioTests
{
    public static TheoryData<string> Scripts() => ScenarioSession.ScriptNames("combat");

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_combat_scenario_passes(string script)
    {
        var s = new ScenarioSession();
        s.RunFile(Path.Combine(ScenarioSession.ScriptsIn("combat"), script));
    }
}
