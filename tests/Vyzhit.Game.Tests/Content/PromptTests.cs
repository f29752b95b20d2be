using Vyzhit.Content;
using Vyzhit.Engine;

namespace Vyzhit.Game.Tests.Content;

/// <summary>
/// Every object the player can use in the playable scenes names what E would do: a tap handler with no prompt would
/// show a bare "Use" at the crosshair.
/// </summary>
public sealed class PromptTests
{
    [Theory]
    [InlineData(OpenWorld.Name)]
    [InlineData(VillageScene.Name)]
    [InlineData(DepotScene.Name)]
    public void Every_tap_handler_carries_a_prompt(string scene)
    {
        var session = Vyzhit.GameSetup.Create(PrefsStore.InMemory(), 3, TextWriter.Null, rethrowComponentErrors: true);
        var rt = session.Runtime;
        rt.LoadSceneNow(scene);
        var all = new List<Component>();
        rt.Objects.FindObjectsOfType(all, includeInactive: true);
        var missing = new List<string>();
        foreach (var c in all)
        {
            // Screen controls are clicked, never under the crosshair.
            if (c is not ITapped || c.gameObject.GetComponent<UiRect>() != null) continue;
            var prompt = c.gameObject.GetComponent<UsePrompt>();
            if (prompt == null || string.IsNullOrWhiteSpace(prompt.text) || prompt.text == "Use")
                missing.Add($"{c.gameObject.Path} ({c.GetType().Name})");
        }
        Assert.True(missing.Count == 0, "no prompt on: " + string.Join(", ", missing.Distinct()));
    }
}
