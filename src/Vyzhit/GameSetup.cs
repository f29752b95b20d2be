using System.Diagnostics;
using System.Reflection;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit;

/// <summary>A runtime ready for the game, with the store it saves to.</summary>
public sealed class GameSession
{
    internal GameSession(Runtime runtime, PrefsStore store, SceneCatalog scenes, IReadOnlyList<Assembly> assemblies)
    {
        Runtime = runtime;
        Store = store;
        Scenes = scenes;
        Assemblies = assemblies;
    }

    public Runtime Runtime { get; }
    public PrefsStore Store { get; }

    /// <summary>The scenes loadable by name; the content's built-in scenes and the shipped scene files.</summary>
    public SceneCatalog Scenes { get; }

    /// <summary>The assemblies whose component types and live state scenes and scripts may name.</summary>
    public IReadOnlyList<Assembly> Assemblies { get; }
}

/// <summary>Builds the game's runtime the same way for the window, the headless runner and tests.</summary>
public static class GameSetup
{
    /// <summary>The engine, the game and the content, in that order.</summary>
    public static IReadOnlyList<Assembly> GameAssemblies { get; } =
    [
        typeof(Runtime).Assembly,
        typeof(Save).Assembly,
        typeof(Vyzhit.Content.Examples.TapCounter).Assembly,
    ];

    /// <summary>
    /// Opens the profile's store (reporting a recovered store once on <paramref name="log"/>), binds the game's
    /// save wrapper to it, returns the live state to "the application has just started", and makes a runtime with
    /// the seed, the scene catalogue, and an operating-system link opener.
    /// </summary>
    /// <param name="defaultSeed">The seed when the options give none.</param>
    public static GameSession Create(HostOptions options, TextWriter log, ulong defaultSeed)
    {
        var folder = ProfilePaths.Resolve(options.Profile);
        var store = PrefsStore.Open(folder);
        if (store.StartupMessage != null) log.WriteLine("vyzhit: " + store.StartupMessage);
        // The settings of our own, beside the store (a new game leaves them alone).
        var settings = store.Folder != null ? PrefsStore.Open(folder, Options.FileName) : PrefsStore.InMemory();
        if (settings.StartupMessage != null) log.WriteLine("vyzhit: " + settings.StartupMessage);
        var session = Create(store, options.Seed ?? defaultSeed, log, rethrowComponentErrors: options.Script != null, settings);
        // A start reads the walkable grid baked by an earlier run instead of sampling the scene again.
        session.Runtime.GetSystem<NavigationSystem>().CacheFolder = CachePaths.Resolve();
        return session;
    }

    /// <summary>The same over a store the caller opened (tests use an in-memory one), with the settings file of our own
    /// (in memory when none is given); settings an earlier version kept in the store move into it.</summary>
    public static GameSession Create(PrefsStore store, ulong seed, TextWriter log, bool rethrowComponentErrors, PrefsStore? settings = null)
    {
        Save.Store = store;
        Options.Store = settings ?? PrefsStore.InMemory();
        Options.MoveFrom(store);
        LiveState.Reset([.. GameAssemblies]);

        var runtime = new Runtime(seed)
        {
            RethrowComponentErrors = rethrowComponentErrors,
            UrlOpener = OpenWithSystem,
            Log = line => log.WriteLine(line),
        };
        runtime.AddSystem(new PrefsRetry(runtime, store));
        var catalog = SceneSetup.Install(runtime, GameAssemblies);
        return new GameSession(runtime, store, catalog, GameAssemblies);
    }

    /// <summary>A seed for play without <c>--seed</c>: different every run.</summary>
    public static ulong ClockSeed() => (ulong)DateTime.UtcNow.Ticks ^ (ulong)Environment.ProcessId << 32;

    /// <summary>
    /// Opens an http(s) address with the desktop's own opener. The address goes in as one argument of an argument
    /// list, never through a shell, so nothing in it can be run as a command.
    /// </summary>
    public static bool OpenWithSystem(Uri uri)
    {
        // Files: only the community page the game ships.
        var shipped = uri.IsFile && string.Equals(Path.GetFullPath(uri.LocalPath), Path.GetFullPath(GameConfig.ShippedPagePath), StringComparison.Ordinal);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && !shipped) return false;
        var psi = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows())
        {
            psi.FileName = "explorer.exe";
        }
        else if (OperatingSystem.IsMacOS())
        {
            psi.FileName = "open";
        }
        else
        {
            psi.FileName = "xdg-open";
        }
        psi.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return false;
        }
    }
}

/// <summary>Connects the runtime to the scenes it can load by name or file.</summary>
internal static class SceneSetup
{
    /// <summary>Scene files shipped beside the executable (the content project copies its scenes there).</summary>
    public static string ContentScenesFolder => Path.Combine(AppContext.BaseDirectory, "content", "scenes");

    /// <summary>
    /// A catalogue with the component types of <paramref name="assemblies"/> and every shipped scene file under its
    /// file name ("example" for example.json), installed as the runtime's scene provider.
    /// </summary>
    public static SceneCatalog Install(Runtime runtime, IReadOnlyList<Assembly> assemblies)
    {
        var types = new ComponentTypes();
        foreach (var a in assemblies) types.Register(a);
        var catalog = Vyzhit.Content.ContentScenes.Register(new SceneCatalog(types));
        var folder = ContentScenesFolder;
        if (Directory.Exists(folder))
        {
            var files = Directory.GetFiles(folder, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                var name = Path.GetFileNameWithoutExtension(file);
                if (!catalog.Contains(name)) catalog.AddFile(name, file);
            }
        }
        catalog.Install(runtime);
        return catalog;
    }
}
