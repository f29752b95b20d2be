/*
 * Follows scenes from their entry in a SceneCatalog to a running runtime. A scene is added as a
 * function or a file, Install connects the catalog to the runtime, and a load by name then builds
 * the objects. The lifeLogger components record the calls they receive, and most checks read that
 * record or the objects found. LoadSceneNow loads before it returns, while LoadScene waits for the
 * next Frame.
 */
using static Vyzhit.Engine.Tests.Scenes.SceneTestKit;

namespace Vyzhit.Engine.Tests.Scenes;

public sealed class SceneCatalogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder and Dispose removes it
    /// afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("vyzhit-scenes-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Level 2 shows later whether field values arrived, and the inactive object shows who is left
    /// out of the calls. It builds a new description each time, so it can be given to a catalog as
    /// the function itself.
    /// </summary>
    private static SceneDescription Village()
    {
        var b = new SceneBuilder("lvl2");
        b.Object("Player").Tag("Player").With<lifeLogger>(l => l.level = 2);
        b.Object("Hidden").Inactive().With<lifeLogger>();
        return b.Build();
    }

    private string WriteFile(string name, string json)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void An_installed_catalog_builds_scenes_that_come_alive_in_order()
    {
        var rt = Runtime();
        new SceneCatalog(Types()).Add("lvl2", Village).Install(rt);

        rt.LoadSceneNow("lvl2");
        var log = rt.FindWithTag("Player")!.GetComponent<lifeLogger>()!;
        // The 2 is the level, so fields are set before Created is called. Alive has to wait for
        // the first frame.
        Assert.Equal(["Created 2"], log.Calls);
        rt.Frame(0.02f);

        Assert.Equal("lvl2", rt.ActiveScene!.Name);
        Assert.Equal(["Created 2", "Alive", "Frame"], log.Calls);
        // The inactive object exists and can be found, but its component has received no call, not
        // even Created.
        Assert.Empty(rt.Find("/Hidden")!.GetComponent<lifeLogger>()!.Calls);
    }

    [Theory]
    [InlineData("lvl2", false, 1)]   // prepared and taken: the load does not describe it again
    [InlineData("menu", false, 1)]   // another scene prepared: the load describes its own, the prepared one is dropped
    [InlineData("lvl2", true, 2)]    // the prepared work failed: the load describes the scene itself, as without it
    public void A_scene_prepared_ahead_of_its_load_is_built_once_and_loads_the_same(string prepared, bool firstFails, int builds)
    {
        var rt = Runtime();
        // Only the loaded scene's builds are counted: a dropped preparation of another scene may still be running on
        // its worker thread when the load is over.
        var calls = 0;
        var catalog = new SceneCatalog(Types()).Add("lvl2", () =>
        {
            // Counted with Interlocked because a prepared build may run on a worker thread. Only
            // the first build can throw, so in the failing case the load's own build is the second
            // and succeeds.
            if (Interlocked.Increment(ref calls) == 1 && firstFails) throw new InvalidOperationException("the first build fails");
            return Village();
        }).Add("menu", Village);
        catalog.Install(rt);

        catalog.Prepare(prepared);
        rt.LoadSceneNow("lvl2");
        rt.Frame(0.02f);

        Assert.Equal(builds, calls);
        Assert.Equal("lvl2", rt.ActiveScene!.Name);
        Assert.Equal(["Created 2", "Alive", "Frame"], rt.FindWithTag("Player")!.GetComponent<lifeLogger>()!.Calls);
        rt.LoadSceneNow("lvl2"); // a prepared scene serves one load: the next one builds afresh
        Assert.Equal(builds + 1, calls);
    }

    [Fact]
    public void A_load_reports_its_progress_from_start_to_end_for_the_loading_screen()
    {
        var rt = Runtime();
        new SceneCatalog(Types()).Add("lvl2", Village).Install(rt);
        var seen = new List<(string Scene, float Fraction)>();
        // Must be set before the load, which reports while it runs.
        rt.LoadProgress = (scene, f) => seen.Add((scene, f));

        rt.LoadSceneNow("lvl2");

        Assert.All(seen, p => Assert.Equal("lvl2", p.Scene));
        // Assert.All passes on an empty list; indexing is what fails if no progress was reported
        // at all.
        Assert.Equal(0f, seen[0].Fraction);
        Assert.Equal(1f, seen[^1].Fraction);
        for (var i = 1; i < seen.Count; i++) Assert.True(seen[i].Fraction >= seen[i - 1].Fraction, "progress went back");
    }

    [Fact]
    public void A_scene_requested_by_a_component_replaces_the_old_one_at_the_end_of_the_frame()
    {
        var rt = Runtime();
        new SceneCatalog(Types()).Add("lvl2", Village).Add("menu", static () =>
        {
            var b = new SceneBuilder("menu");
            b.Object("Menu").With<lifeLogger>();
            return b.Build();
        }).Install(rt);
        rt.LoadSceneNow("lvl2");
        // Kept from before the change, since the runtime can no longer find the object once its
        // scene is replaced.
        var old = rt.Find("/Player")!.GetComponent<lifeLogger>()!;

        // Only asks for the scene; the change happens within the Frame call below.
        rt.LoadScene("menu");
        rt.Frame(0.02f);

        Assert.Equal("menu", rt.ActiveScene!.Name);
        Assert.NotNull(rt.Find("/Menu"));
        Assert.Null(rt.FindWithTag("Player"));
        Assert.Equal("Removed", old.Calls[^1]);
    }

    [Fact]
    public void Each_load_of_a_built_in_scene_starts_from_fresh_values()
    {
        var rt = Runtime();
        new SceneCatalog(Types()).Add("lvl2", Village).Install(rt);
        rt.LoadSceneNow("lvl2");
        // Alters the live component, which must not reach back into what the next load is built
        // from.
        rt.Find("/Player")!.GetComponent<lifeLogger>()!.level = 99;

        rt.LoadSceneNow("lvl2");

        Assert.Equal(2, rt.Find("/Player")!.GetComponent<lifeLogger>()!.level);
    }

    [Fact]
    public void Scene_files_load_by_catalogue_name_or_by_path()
    {
        // The description calls itself "lvl2" but is stored and added as "openworld", so the load
        // must go by the name in the catalog.
        var path = WriteFile("openworld.json", SceneJson.Write(Village()));
        var rt = Runtime();
        new SceneCatalog(Types()).AddFile("openworld", path).Install(rt);

        rt.LoadSceneNow("openworld");
        Assert.Equal(2, rt.FindWithTag("Player")!.GetComponent<lifeLogger>()!.level);

        // The path itself was never added as a name. The active scene then takes the path as its
        // name.
        rt.LoadSceneNow(path);
        Assert.Equal(path, rt.ActiveScene!.Name);
        Assert.NotNull(rt.FindWithTag("Player"));
    }

    [Fact]
    public void A_bad_file_is_refused_naming_the_file()
    {
        var path = WriteFile("broken.json", """{ "scene": "b", "objects": [ { "name": "A", "components": [ { "type": "lifeLogger", "fields": { "level": "high" } } ] } ] }""");
        var rt = Runtime();
        new SceneCatalog(Types()).AddFile("b", path).Install(rt);

        var e = Assert.Throws<SceneLoadException>(() => rt.LoadSceneNow("b"));

        // The message leads from the file to the object, the component and the field, so the
        // author can find the mistake.
        Assert.StartsWith($"{path}: /A: lifeLogger.level: expected a whole number", Assert.Single(e.Problems));
        // The scene is refused as a whole: object A must not be left behind half built.
        Assert.Empty(rt.Objects.All);
    }

    [Fact]
    public void A_refused_scene_leaves_the_running_scene_in_place()
    {
        var path = WriteFile("broken.json", """{ "scene": "b", "objects": [ { "name": "A", "components": [ { "type": "lifeLogger", "fields": { "level": "high" } } ] } ] }""");
        var rt = Runtime();
        new SceneCatalog(Types()).Add("lvl2", Village).AddFile("b", path).Install(rt);
        rt.LoadSceneNow("lvl2");

        // The new scene has to be checked before the old one is taken down, or a refusal would
        // leave nothing running.
        Assert.Throws<SceneLoadException>(() => rt.LoadSceneNow("b"));
        Assert.Equal("lvl2", rt.ActiveScene!.Name);
        Assert.NotNull(rt.FindWithTag("Player"));

        // Requested by a component, the refusal is reported and play goes on.
        var said = new List<string>();
        // The load happens inside Frame this time, so the refusal arrives through Log and not as
        // an exception to the caller.
        rt.Log = said.Add;
        rt.RethrowComponentErrors = false;
        rt.LoadScene("b");
        rt.Frame(0.02f);
        Assert.Equal("lvl2", rt.ActiveScene!.Name);
        Assert.Contains(said, l => l.Contains("'b' was not loaded"));
    }

    /// <summary>
    /// A plain name is looked up in the catalog and the answer lists the known ones; a name ending
    /// in .json is treated as a file.
    /// </summary>
    [Theory]
    [InlineData("nowhere", "no scene of that name (known: lvl2)")]
    [InlineData("missing.json", "no such scene file")]
    public void Unknown_scenes_are_refused(string name, string says)
    {
        var catalog = new SceneCatalog(Types()).Add("lvl2", Village);

        var e = Assert.Throws<SceneLoadException>(() => catalog.Describe(name));

        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void Validating_the_catalog_reports_only_the_unsound_scenes()
    {
        // One sound scene and one with an unknown component type, so a single problem shows that
        // the sound one adds nothing.
        var catalog = new SceneCatalog(Types())
            .Add("lvl2", Village)
            .AddFile("history", WriteFile("history.json", """{ "scene": "history", "objects": [ { "name": "Story", "components": [ { "type": "storyTeller" } ] } ] }"""));

        // Collects the problems as text instead of throwing, and needs no runtime.
        var problems = catalog.ValidateAll();

        Assert.Equal($"{Path.Combine(_dir, "history.json")}: /Story: unknown component type 'storyTeller'", Assert.Single(problems));
    }
}
