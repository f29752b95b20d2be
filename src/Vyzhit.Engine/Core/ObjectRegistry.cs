/*
 * Keeps a scene's registered objects in one list, and those with a non-empty tag also in a list
 * per tag. Runtime adds objects as they are created or cloned and removes them on destruction,
 * while scene end clears everything at once. The Registered flag on each object guards both
 * structures against double entry. Inactive objects stay indexed, so lookups test activity when
 * asked.
 */
namespace Vyzhit.Engine;

/// <summary>Every object of the loaded scene (templates excluded) with an index by tag.</summary>
public sealed class ObjectRegistry
{
    private readonly List<GameObject> _all = new();
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);

    public IReadOnlyList<GameObject> All => _all;

    internal void Add(GameObject o)
    {
        // Without this check a second Add would list the object twice, and one Remove would leave
        // a copy behind.
        if (o.Registered) return;
        o.Registered = true;
        _all.Add(o);
        if (o.Tag.Length > 0) TagList(o.Tag).Add(o);
    }

    internal void Remove(GameObject o)
    {
        if (!o.Registered) return;
        o.Registered = false;
        // A linear search that shifts later items down, so the remaining objects keep their order.
        _all.Remove(o);
        if (o.Tag.Length > 0 && _byTag.TryGetValue(o.Tag, out var list)) list.Remove(o);
    }

    internal void RetagObject(GameObject o, string oldTag, string newTag)
    {
        // An unregistered object needs no index change, because Add files it under whatever tag it
        // has by then.
        if (!o.Registered) return;
        if (oldTag.Length > 0 && _byTag.TryGetValue(oldTag, out var list)) list.Remove(o);
        // The object joins the end of the new tag's list, whatever its place in the full list.
        if (newTag.Length > 0) TagList(newTag).Add(o);
    }

    internal void Clear()
    {
        // Flags are reset before the list is emptied; an object left flagged would be ignored by a
        // later Add.
        foreach (var o in _all) o.Registered = false;
        _all.Clear();
        _byTag.Clear();
    }

    private List<GameObject> TagList(string tag)
    {
        // Only adding creates a list; lookups of an unknown tag leave the dictionary unchanged.
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<GameObject>();
        return list;
    }

    /// <summary>The first active object with this tag, in scene order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list) if (o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Appends every active object with this tag to <paramref name="into"/>.</summary>
    public void FindAllWithTag(string tag, List<GameObject> into)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return;
        foreach (var o in list) if (o.ActiveInHierarchy) into.Add(o);
    }

    public int CountWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return 0;
        var n = 0;
        // Counted afresh on each call: three tagged objects with one inactive give 2.
        foreach (var o in list) if (o.ActiveInHierarchy) n++;
        return n;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _all)
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var o in _all)
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            o.GetComponents(into);
        }
    }

    public Component? FindObjectOfType(Type type, bool includeInactive = false)
    {
        foreach (var o in _all)
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent(type);
            if (c != null) return c;
        }
        return null;
    }
}
