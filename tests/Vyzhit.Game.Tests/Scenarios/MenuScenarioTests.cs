namespace Vyzhit.Game.Tests.Scenarios;

/// <summary>The scripts of tests/scenarios/menus (adverts, consent and settings over the real scenes), each played headless.</summary>
public class MenuScenarioTests
{
    public static TheoryData<string> Scripts => ScenarioSession.ScriptNames("menus");

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Script_runs_to_the_end(string script)
    {
        var s = new ScenarioSession();
        s.RunFile(Path.Combine(ScenarioSession.ScriptsIn("menus"), script));
    }
}
