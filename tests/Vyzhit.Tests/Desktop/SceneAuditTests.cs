using Vyzhit.Desktop;
using Vyzhit.Engine;

namespace Vyzhit.Tests.Desktop;

/// <summary>Every scene the game ships or the window can load passes the loader's checks (a doubled component included).</summary>
public class SceneAuditTests
{
    [Fact]
    public void Every_shipped_and_test_scene_passes_the_loaders_checks()
    {
        var session = GameSetup.Create(PrefsStore.InMemory(), 1, TextWriter.Null, rethrowComponentErrors: true);
        DesktopHost.AddTestScenes(session.Scenes);

        Assert.Empty(session.Scenes.ValidateAll());
        // The walk did cover the game's scenes, the scene files beside the executable and the window's test scenes.
        Assert.Superset(new HashSet<string> { "menu", "history", "openworld", "example", "desktoptest", "desktopbench" }, session.Scenes.Names.ToHashSet());
    }
}
