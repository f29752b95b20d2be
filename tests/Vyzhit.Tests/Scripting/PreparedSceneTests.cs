/*
 * Plays one script on two fresh sessions, the second calling Scenes.Prepare before the load, and
 * requires the same text from both. Each session has its own in-memory store. Play checks the
 * status and ends the scene before it returns the output.
 */
using Vyzhit.Engine;
using Vyzhit.Scripting;

namespace Vyzhit.Tests.Scripting;

/// <summary>The window's start builds its first scene on a worker thread while the window opens.</summary>
[Collection(GameSessionCollection.Name)]
public sealed class PreparedSceneTests
{
    private static string Play(bool prepare)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var session = GameSetup.Create(PrefsStore.InMemory(), 1, errors, rethrowComponentErrors: true);
        if (prepare) session.Scenes.Prepare("openworld");
        var runner = new ScenarioRunner(session, output, errors);
        var status = runner.Run(["scene load openworld", "run 2", "count #Enemy", "count #Player", "count @playerlife", "live playerlife.playerhp",
            "key down W", "run 1", "key up W", "count #Enemy within 30 of #Player", "pos #Player"], "inline");
        Assert.True(status == 0, errors.ToString() + output);
        session.Runtime.EndScene();
        return output.ToString();
    }

    [Fact]
    public void The_open_world_built_ahead_of_its_load_plays_as_one_built_at_its_load()
    {
        var built = Play(prepare: false);
        var prepared = Play(prepare: true);
        Assert.Equal(built, prepared);
        // Equal outputs could both be wrong, so this also pins one known value: a single object
        // tagged Player.
        Assert.Contains("\"query\":\"count #Player\",\"type\":\"int\",\"value\":1", prepared);
    }
}
