using Vyzhit.Engine;
using Vyzhit.Scripting;

namespace Vyzhit.Game.Tests.Scenarios;

/// <summary>The combat scenario scripts, played headless in the open world over a fresh in-memory profile each.</summary>
public class CombatScenarioTests
{
    private static string ScriptsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vyzhit.slnx"))) return Path.Combine(dir.FullName, "tests", "scenarios", "combat");
        throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData("weapons.vyz")]   // unlock table after a reload, six shots and five pumps, the store, rifle cadence, loading limits
    [InlineData("fight.vyz")]     // a night spawn, noticing, two shells with a stun between, the double count beyond 40
    [InlineData("spawning.vyz")]  // crossings and the cap of the day, the raid point's one attempt per night
    [InlineData("headshots.vyz")] // a shell and a rifle round aimed at a basic zombie's head: body and head both count, one kills
    [InlineData("door-hold.vyz")] // a zombie at the base's fence door is held there
    [InlineData("axe-kill.vyz")]  // the killing axe blow counts once (no second hit as the solid capsule goes off)
    public void The_combat_scenario_passes(string script)
    {
        var session = GameSetup.Create(PrefsStore.InMemory(), 1, TextWriter.Null, rethrowComponentErrors: true);
        var output = new StringWriter();
        var runner = new ScenarioRunner(session, output);
        var status = runner.RunFile(Path.Combine(ScriptsFolder(), script));
        Assert.True(status == (int)ScriptStatus.Ok, output.ToString());
    }
}
