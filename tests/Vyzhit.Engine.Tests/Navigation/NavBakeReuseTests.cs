using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Engine.Tests.Navigation;

/// <summary>Reloading a scene reuses its baked grid while the static geometry is the same, and bakes again when it is not.</summary>
public sealed class NavBakeReuseTests
{
    private static GameObject Box(Runtime rt, string name, Vector3 center, Vector3 size, bool body = false)
    {
        var o = rt.CreateObject(name);
        o.Transform.Position = center;
        if (body) o.AddComponent<Rigidbody>();
        o.AddComponent<BoxCollider>().size = size;
        return o;
    }

    /// <summary>Builds a small walled yard into a fresh scene; <paramref name="change"/> alters one thing about it.</summary>
    private static NavigationSystem Load(Runtime rt, string scene, string change = "")
    {
        rt.BeginScene(change == "another scene name" ? scene + "-other" : scene);
        Box(rt, "ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Box(rt, "wall", new Vector3(change == "a wall moved" ? 2 : 0, 1.5f, 0), new Vector3(8, 3, 0.5f));
        if (change != "a wall removed") Box(rt, "post", new Vector3(-6, 1, 6), new Vector3(0.6f, 2, 0.6f));
        if (change == "a wall added") Box(rt, "shed", new Vector3(6, 1, -6), new Vector3(2, 2, 2));
        // Things with a body are not part of the bake: where they stand must not matter.
        Box(rt, "crate", change == "the crate moved" ? new Vector3(-3, 0.5f, -6) : new Vector3(6, 0.5f, 6), Vector3.One, body: true);

        var nav = rt.GetSystem<NavigationSystem>();
        nav.AreaMin = new Vector3(-12, 0, -12);
        nav.AreaMax = new Vector3(12, 0, 12);
        nav.CellSize = change == "finer cells" ? 0.25f : 0.5f;
        // An agent asking for a path bakes on the first step, as a loaded scene does.
        var o = rt.CreateObject("agent");
        o.Transform.Position = new Vector3(0, 0, -3);
        o.AddComponent<NavAgent>().SetDestination(new Vector3(0, 0, 3));
        rt.FixedStepOnce();
        return nav;
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("the crate moved", true)]
    [InlineData("a wall moved", false)]
    [InlineData("a wall added", false)]
    [InlineData("a wall removed", false)]
    [InlineData("another scene name", false)]
    [InlineData("finer cells", false)]
    public void Reload_ReusesTheGrid_OnlyWhileTheBakeWouldSeeTheSame(string change, bool reused)
    {
        var scene = "reuse " + change;
        var rt = new Runtime(seed: 5) { RethrowComponentErrors = true };
        var nav = Load(rt, scene);
        var first = nav.Grid!;
        Assert.Equal(1, nav.BakeCount);

        Load(rt, scene, change);
        Assert.Equal(reused, nav.LastBakeReused);
        Assert.Equal(reused ? 1 : 2, nav.BakeCount);
        Assert.Equal(reused, ReferenceEquals(first, nav.Grid));
        var g = nav.Grid!;
        // A fresh grid shows the change: the wall's new place blocks, its old one is walked through.
        bool Floor(float x, float z) => g.IsWalkable(g.CellAt(x, z)) && MathF.Abs(g.HeightOf(g.CellAt(x, z))) < 0.01f;
        Assert.Equal(change == "a wall moved", Floor(-3.25f, 0.25f));
        Assert.Equal(change == "a wall moved", !Floor(5.75f, 0.25f));
        Assert.Equal(change == "a wall added", !Floor(6.25f, -6.25f));
        Assert.Equal(change == "a wall removed", Floor(-5.75f, 6.25f));

        // Agents, queues and searches start again with the scene, on the reused grid as on a fresh one.
        var agent = nav.Agents.Single();
        Assert.Equal(1, nav.SearchCount);
        for (var i = 0; i < 400; i++) rt.FixedStepOnce();
        var p = agent.transform.Position;
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(0, 3)) < 0.05f, $"ended at {p}");
    }

    [Fact]
    public void AnotherRuntime_LoadingTheSameScene_TakesTheGridBakedInThisProcess_UnlessAskedToBakeAgain()
    {
        var a = Load(new Runtime(seed: 1) { RethrowComponentErrors = true }, "reuse across runtimes");
        var b = Load(new Runtime(seed: 2) { RethrowComponentErrors = true }, "reuse across runtimes");
        Assert.Equal(0, b.BakeCount);
        Assert.True(b.LastBakeReused);
        Assert.Same(a.Grid, b.Grid);

        b.Bake(reuse: false);
        Assert.Equal(1, b.BakeCount);
        Assert.False(b.LastBakeReused);
        Assert.NotSame(a.Grid, b.Grid);
        Assert.Equal(a.Grid!.WalkableCount, b.Grid!.WalkableCount);
    }

    public enum OnDisk { Kept, Truncated, Garbage, AnotherKey, FolderIsAFile }

    [Theory]
    [InlineData(OnDisk.Kept)]
    [InlineData(OnDisk.Truncated)]
    [InlineData(OnDisk.Garbage)]
    [InlineData(OnDisk.AnotherKey)]
    [InlineData(OnDisk.FolderIsAFile)]
    public void The_next_run_reads_the_grid_kept_on_disk_and_bakes_over_a_file_it_cannot_use(OnDisk state)
    {
        var folder = Directory.CreateTempSubdirectory("vyzhit-navcache-").FullName;
        try
        {
            var cache = state == OnDisk.FolderIsAFile ? Path.Combine(folder, "cache") : folder;
            if (state == OnDisk.FolderIsAFile) File.WriteAllText(cache, "not a folder");
            var scene = "disk cache " + state;
            NavigationSystem.ForgetProcessGrids();
            var first = Run(scene, cache);
            Assert.Equal(1, first.BakeCount);
            Assert.False(first.LastBakeFromDisk);
            var files = state == OnDisk.FolderIsAFile ? [] : Directory.GetFiles(cache, "navgrid-*.bin");
            Assert.Equal(state == OnDisk.FolderIsAFile ? 0 : 1, files.Length);
            if (files.Length == 1)
            {
                var bytes = File.ReadAllBytes(files[0]);
                switch (state)
                {
                    case OnDisk.Truncated: File.WriteAllBytes(files[0], bytes[..(bytes.Length / 2)]); break;
                    case OnDisk.Garbage: new Random(3).NextBytes(bytes); File.WriteAllBytes(files[0], bytes); break;
                    case OnDisk.AnotherKey:
                        // The key text follows the magic and its length: another scene's grid under this name.
                        var at = Array.IndexOf(bytes, (byte)'d', 8);
                        bytes[at] = (byte)'D';
                        File.WriteAllBytes(files[0], bytes);
                        break;
                }
            }

            // Another run of the application: nothing baked in this process any more.
            NavigationSystem.ForgetProcessGrids();
            var second = Run(scene, cache);
            var read = state == OnDisk.Kept;
            Assert.Equal(read, second.LastBakeFromDisk);
            Assert.Equal(read ? 0 : 1, second.BakeCount);
            AssertSameGrid(first.Grid!, second.Grid!);
            // A grid baked over a bad file is kept in its place for the run after.
            if (state != OnDisk.FolderIsAFile)
            {
                NavigationSystem.ForgetProcessGrids();
                Assert.True(Run(scene, cache).LastBakeFromDisk);
            }
        }
        finally
        {
            NavigationSystem.ForgetProcessGrids();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Writing_a_grid_prunes_the_kept_grids_left_unused_for_a_month_and_nothing_else()
    {
        var folder = Directory.CreateTempSubdirectory("vyzhit-navcache-").FullName;
        try
        {
            // A grid read a moment ago is marked as used again, however old its file was.
            NavigationSystem.ForgetProcessGrids();
            Run("prune: in use", folder);
            var inUse = Directory.GetFiles(folder, "navgrid-*.bin").Single();
            var old = DateTime.UtcNow - TimeSpan.FromDays(60);
            File.SetLastWriteTimeUtc(inUse, old);
            NavigationSystem.ForgetProcessGrids();
            Assert.True(Run("prune: in use", folder).LastBakeFromDisk);

            var stale = Path.Combine(folder, "navgrid-00000000000000aa.bin");
            var recent = Path.Combine(folder, "navgrid-00000000000000bb.bin");
            var other = Path.Combine(folder, "notes.txt");
            foreach (var f in new[] { stale, recent, other }) File.WriteAllText(f, "x");
            File.SetLastWriteTimeUtc(stale, old);
            File.SetLastWriteTimeUtc(recent, DateTime.UtcNow - TimeSpan.FromDays(20));
            File.SetLastWriteTimeUtc(other, old);

            // Another scene's grid is baked and written: only the stale grid goes.
            NavigationSystem.ForgetProcessGrids();
            Run("prune: new", folder);
            Assert.False(File.Exists(stale));
            Assert.True(File.Exists(recent));
            Assert.True(File.Exists(other));
            Assert.True(File.Exists(inUse));
        }
        finally
        {
            NavigationSystem.ForgetProcessGrids();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static NavigationSystem Run(string scene, string cache)
    {
        var rt = new Runtime(seed: 1) { RethrowComponentErrors = true };
        rt.GetSystem<NavigationSystem>().CacheFolder = cache;
        return Load(rt, scene);
    }

    private static void AssertSameGrid(NavGrid a, NavGrid b)
    {
        Assert.Equal((a.Width, a.Depth, a.OriginX, a.OriginZ, a.CellSize), (b.Width, b.Depth, b.OriginX, b.OriginZ, b.CellSize));
        Assert.Equal((a.WalkableCount, a.RegionCount), (b.WalkableCount, b.RegionCount));
        for (var c = 0; c < a.CellCount; c++)
        {
            Assert.Equal(a.IsWalkable(c), b.IsWalkable(c));
            Assert.Equal(a.RegionOf(c), b.RegionOf(c));
            if (a.IsWalkable(c)) Assert.Equal(a.HeightOf(c), b.HeightOf(c));
        }
    }
}
