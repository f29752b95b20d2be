namespace Vyzhit.Engine;

/// <summary>
/// Named meshes built by content in code (terrain, buildings, characters' parts, the car, weapons), found by the name a
/// <see cref="Visual.mesh"/> gives. One per runtime (<c>Runtime.GetSystem&lt;MeshLibrary&gt;()</c>); it outlives scenes,
/// so content may register its meshes once. Registering a name again replaces the mesh.
/// </summary>
public sealed class MeshLibrary : IEngineSystem
{
    private readonly Dictionary<string, MeshData> _meshes = new(StringComparer.Ordinal);

    public MeshLibrary(Runtime runtime) { }

    public int Order => 900;

    /// <summary>Bumped on every registration, so visuals re-resolve their names.</summary>
    public int Version { get; private set; }

    public int Count => _meshes.Count;

    public void Register(string name, MeshData mesh)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _meshes[name] = mesh ?? throw new ArgumentNullException(nameof(mesh));
        Version++;
    }

    public bool Contains(string name) => _meshes.ContainsKey(name);

    public MeshData? Find(string name) => _meshes.GetValueOrDefault(name);

    void IEngineSystem.FixedStep(float dt) { }
    void IEngineSystem.Frame(float dt) { }
    void IEngineSystem.SceneEnded() { }
}
