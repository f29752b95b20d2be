/*
 * Keeps the documented scene examples true by running them. One test cuts the JSON block out of
 * the docs and loads it; the other builds the scene in code, loads it, then reads its own source
 * and compares the marked lines with the docs and with the scene builder's comment. Both finish in
 * the same assertions, so the two examples must describe one scene. A change to the code example
 * has to be made in all three places together.
 */
using System.Runtime.CompilerServices;
using Vyzhit.Engine;

namespace Vyzhit.Game.Tests.Content;

/// <summary>
/// The scene examples in docs/scene-format.md and in the scene builder's comment are real: the JSON one loads, and the
/// code one is the code below, which loads too. A renamed component or field breaks these tests, not a reader's first try.
/// </summary>
public class SceneFormatDocTests
{
    /// <summary>
    /// The compiler fills in the path of this source file, and the search climbs from there to the
    /// folder holding the solution. The tests therefore need the source tree at the path it was
    /// compiled from.
    /// </summary>
    private static string RepoFile(string relative, [CallerFilePath] string here = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vyzhit.slnx"))) return Path.Combine(dir.FullName, relative);
        throw new InvalidOperationException("the repository root was not found above " + here);
    }

    /// <summary>
    /// Returns the first block with this opening, without its fence lines. A missing closing fence
    /// makes the range throw.
    /// </summary>
    private static string Block(string text, string opening)
    {
        var start = text.IndexOf(opening, StringComparison.Ordinal);
        Assert.True(start >= 0, "no " + opening + " block");
        start = text.IndexOf('\n', start) + 1;
        return text[start..text.IndexOf("```", start, StringComparison.Ordinal)];
    }

    /// <summary>
    /// Trimming and dropping blank lines makes the comparisons ignore indentation and line endings,
    /// but not wording or order.
    /// </summary>
    private static string[] Lines(string text) =>
        text.Split('\n').Select(static l => l.Trim()).Where(static l => l.Length > 0).ToArray();

    private static GameSession Session() => GameSetup.Create(PrefsStore.InMemory(), 1, TextWriter.Null, rethrowComponentErrors: true);

    /// <summary>The scene both examples describe, checked the same way for either.</summary>
    private static void AssertTheExampleScene(Runtime rt)
    {
        var player = rt.Find("/Player")!;
        var life = player.GetComponent<playerlife>()!;
        Assert.Equal("menu", life.reslvl);
        // Same compares identity: the loaded reference must be the very object in the scene.
        Assert.Same(rt.Find("/Player/Torch"), life.fanarik);
        Assert.NotNull(player.GetComponent<inventory>());
        var press = Assert.Single(rt.Find("/UI/EatButton")!.GetComponent<UiButton>()!.onPress);
        Assert.Same(player, press.Target);
        Assert.Same(rt.ActiveScene!.Template("Can"), rt.Find("/Point")!.GetComponent<foodSpawner>()!.foood);
        Assert.Equal(Tags.foodkonserv, rt.ActiveScene.Template("Can")!.Tag);
    }

    [Fact]
    public void The_json_example_loads()
    {
        var json = Block(File.ReadAllText(RepoFile("docs/scene-format.md")), "```json");
        var session = Session();

        session.Scenes.Loader.Load(session.Runtime, SceneJson.Read(json, "scene-format.md"));

        AssertTheExampleScene(session.Runtime);
    }

    /// <summary>
    /// The lines between the two markers are compared as text, their comments included, so even a
    /// remark added there must be copied to the docs and the builder's comment.
    /// </summary>
    [Fact]
    public void The_code_example_loads_and_is_the_one_the_docs_show()
    {
        // example begin
        var b = new SceneBuilder("openworld");
        var can = b.Template("Can").Tag(Tags.foodkonserv).With<foodcliceron>();
        var player = b.Object("Player").Tag(Tags.Player).At(0, 1, 0).Euler(0, 90, 0)
            .With<playerlife>(p => p.reslvl = "menu")          // prototype: the fields that differ from a fresh component
            .With<inventory>();
        b.Object("Point").At(10, 0, 4).Add<foodSpawner>().Set(nameof(foodSpawner.foood), can);   // by name: references, calls
        b.Object("UI").Child("EatButton").With<UiRect>().Add<UiButton>()
            .Set(nameof(UiButton.onPress), new[] { SceneBuilder.Call(player, "inventory.foodact") });
        player.Get<playerlife>().Set(nameof(playerlife.fanarik), player.Child("Torch"));   // Get: a component added earlier
        // example end
        var session = Session();
        session.Scenes.Loader.Load(session.Runtime, b.Build());
        AssertTheExampleScene(session.Runtime);

        var source = File.ReadAllText(RepoFile("tests/Vyzhit.Game.Tests/Content/SceneFormatDocTests.cs"));
        // The first match is the real marker, since it stands above this search string in the
        // source.
        var begin = source.IndexOf("// example begin", StringComparison.Ordinal);
        var example = Lines(source[(source.IndexOf('\n', begin) + 1)..source.IndexOf("// example end", begin, StringComparison.Ordinal)]);
        var docs = Lines(Block(File.ReadAllText(RepoFile("docs/scene-format.md")), "```csharp"));
        // The docs may go on after the example, but must begin with it.
        Assert.Equal(example, docs.Take(example.Length));
        var comment = File.ReadAllText(RepoFile("src/Vyzhit.Engine/Scenes/SceneBuilder.cs"));
        // 10 is the length of the opening tag with its slashes.
        var code = comment[(comment.IndexOf("/// <code>", StringComparison.Ordinal) + 10)..comment.IndexOf("/// </code>", StringComparison.Ordinal)];
        // Undoes the XML escapes, so With&lt;inventory&gt; reads With<inventory> again.
        var lines = Lines(code.Replace("///", "").Replace("&lt;", "<").Replace("&gt;", ">"));
        Assert.Equal(example, lines.Take(example.Length));
    }
}
