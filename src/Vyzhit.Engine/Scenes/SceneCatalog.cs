namespace Vyzhit.Engine;

/// <summary>
/// The game's scenes by name: each is a scene built in code or a scene file. <see cref="Install"/> makes the catalog the
/// runtime's scene provider, so <see cref="Runtime.LoadScene"/>("openworld") builds through <see cref="SceneLoader"/>.
/// A name ending in ".json" that is not in the catalog is read as a file path (tools and scenario scripts).
/// </summary>
public sealed class SceneCatalog
{
    private readonly Dictionary<string, Func<SceneDescription>> _built = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);

    public SceneCatalog(ComponentTypes types)
    {
        Types = types;
        Loader = new SceneLoader(types);
    }

    public ComponentTypes Types { get; }
    public SceneLoader Loader { get; }

    public IEnumerable<string> Names => _built.Keys.Concat(_files.Keys);

    /// <summary>A scene built in code; the builder runs on every load, so each load starts from fresh data.</summary>
    public SceneCatalog Add(string name, Func<SceneDescription> build)
    {
        _files.Remove(name);
        _built[name] = build;
        return this;
    }

    public SceneCatalog AddFile(string name, string path)
    {
        _built.Remove(name);
        _files[name] = path;
        return this;
    }

    public bool Contains(string name) => _built.ContainsKey(name) || _files.ContainsKey(name);

    /// <summary>The description of a catalogued scene, or of a ".json" file path.</summary>
    public SceneDescription Describe(string nameOrPath)
    {
        if (_built.TryGetValue(nameOrPath, out var build))
        {
            var d = build();
            if (d.Source.Length == 0) d.Source = nameOrPath + " (built in)";
            return d;
        }
        if (_files.TryGetValue(nameOrPath, out var path)) return SceneJson.ReadFile(path);
        if (nameOrPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            if (!File.Exists(nameOrPath)) throw new SceneLoadException(nameOrPath, [$"{nameOrPath}: no such scene file"]);
            return SceneJson.ReadFile(nameOrPath);
        }
        throw new SceneLoadException(nameOrPath, [$"{nameOrPath}: no scene of that name (known: {string.Join(", ", Names)})"]);
    }

    /// <summary>Sets the runtime's scene provider to this catalog.</summary>
    public void Install(Runtime runtime)
    {
        runtime.SceneCheck = Check;
        runtime.SceneProvider = Provide;
    }

    // The description checked before the old scene ended, so a refused scene leaves the old one running
    // and an accepted one is not described twice.
    private (string Name, SceneDescription Description)? _checked;

    // A scene described and checked on another thread ahead of its load (see Prepare).
    private (string Name, Task<SceneDescription> Work)? _prepared;

    /// <summary>
    /// Describes and checks <paramref name="name"/> on a worker thread, for the next load of that name to take
    /// instead of doing it then: a start gives it the time the window takes to open. A scene that cannot be
    /// described or is refused is described again at its load, which reports it as it always does. The builders
    /// share nothing with the window and the runtime, and the load waits for the work before it looks at it.
    /// </summary>
    public void Prepare(string name)
    {
        if (!Contains(name)) return;
        if (_prepared is { } earlier) TryTake(earlier.Work);
        _prepared = (name, Task.Run(() =>
        {
            var d = Describe(name);
            Loader.Validate(d);
            return d;
        }));
    }

    private void Check(string name)
    {
        if (_prepared is { } p)
        {
            // Waited for even when another scene is asked for: no two builders run at once.
            _prepared = null;
            var ready = TryTake(p.Work);
            if (p.Name == name && ready != null)
            {
                _checked = (name, ready);
                return;
            }
        }
        var d = Describe(name);
        Loader.Validate(d);
        _checked = (name, d);
    }

    private static SceneDescription? TryTake(Task<SceneDescription> work)
    {
        try
        {
            return work.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    private void Provide(Runtime runtime, Scene scene)
    {
        var d = _checked is { } c && c.Name == scene.Name ? c.Description : Describe(scene.Name);
        _checked = null;
        Loader.Build(runtime, scene, d);
    }

    /// <summary>Checks every catalogued scene without building any; one line per problem (empty when all are sound).</summary>
    public List<string> ValidateAll()
    {
        var problems = new List<string>();
        foreach (var name in Names.ToArray())
        {
            try { Loader.Validate(Describe(name)); }
            catch (SceneLoadException e) { problems.AddRange(e.Problems); }
        }
        return problems;
    }
}
