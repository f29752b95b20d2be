using Vyzhit.Engine;
using Vyzhit.Scripting;

namespace Vyzhit.Game.Tests.Scenarios;

/// <summary>Every companion scenario script (tests/scenarios/companions/*.vyz), played headless in the open world over a fresh in-memory profile each.</summary>
public class CompanionScenarioTests
{
    private static string ScriptsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vyzhit.slnx"))) return Path.Combine(dir.FullName, "tests", "scenarios", "companions");
        throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }

    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(ScriptsFolder(), "*.vyz").OrderBy(f => f, StringComparer.Ordinal)) data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_companion_scenario_passes(string script)
    {
        var session = GameSetup.Create(PrefsStore.InMemory(), 1, TextWriter.Null, rethrowComponentErrors: true);
        var output = new StringWriter();
        var runner = new ScenarioRunner(session, output);
        var status = runner.RunFile(Path.Combine(ScriptsFolder(), script));
        Assert.True(status == (int)ScriptStatus.Ok, output.ToString());
    }
}
