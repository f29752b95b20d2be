/*
 * Keeps a scene's root objects, its templates by name and a clone pool per template, and resolves
 * name paths to objects. Transform.SetParent calls AddRoot and RemoveRoot when a non-template
 * object loses or gains a parent, so the roots that Find starts from follow the hierarchy.
 */
namespace Vyzhit.Engine;

/// <summary>A loaded scene: its root objects and the templates it can clone.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    /// <summary>
    /// Holds the same objects as _roots, so a repeated add or remove is caught without scanning the
    /// list; change both together.
    /// </summary>
    private readonly HashSet<GameObject> _rootSet = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, ClonePool> _pools = new(ReferenceEqualityComparer.Instance);

    public Scene(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<GameObject> Roots => _roots;
    public IReadOnlyDictionary<string, GameObject> Templates => _templates;
    public bool IsLoaded { get; internal set; }

    internal void AddRoot(GameObject o) { if (_rootSet.Add(o)) _roots.Add(o); }
    internal void RemoveRoot(GameObject o) { if (_rootSet.Remove(o)) _roots.Remove(o); }
    /// <summary>
    /// A later template with the same name replaces the earlier one.
    /// </summary>
    internal void AddTemplate(GameObject t) => _templates[t.Name] = t;

    public GameObject? Template(string name) => _templates.GetValueOrDefault(name);

    /// <summary>The pool of hidden clones of <paramref name="template"/> in this scene, made at the first call.</summary>
    public ClonePool Pool(GameObject template)
    {
        if (!_pools.TryGetValue(template, out var pool)) _pools[template] = pool = new ClonePool(template);
        return pool;
    }

    /// <summary>Finds an object by a path of names from the root, e.g. "/Player/Camera" or "Player/Camera".</summary>
    public GameObject? Find(string path)
    {
        // "/Player/Camera" becomes "Player/Camera": first is "Player" and "Camera" goes to
        // FindBelow. A path of slashes alone gives null.
        var span = path.AsSpan().TrimStart('/');
        if (span.IsEmpty) return null;
        var slash = span.IndexOf('/');
        var first = slash < 0 ? span : span[..slash];
        foreach (var root in _roots)
        {
            if (!first.SequenceEqual(root.Name)) continue;
            var found = slash < 0 ? root : FindBelow(root.Transform, span[(slash + 1)..]);
            // Names may repeat among roots, so a dead end under one moves on to the next match.
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Takes one name off the path per level; null sends the caller on to its next sibling of the
    /// same name.
    /// </summary>
    private static GameObject? FindBelow(Transform t, ReadOnlySpan<char> rest)
    {
        var slash = rest.IndexOf('/');
        var name = slash < 0 ? rest : rest[..slash];
        foreach (var child in t.Children)
        {
            if (!name.SequenceEqual(child.GameObject.Name)) continue;
            var found = slash < 0 ? child.GameObject : FindBelow(child, rest[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }
}
