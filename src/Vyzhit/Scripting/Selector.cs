/*
 * Finds the scene objects that a short text in a script refers to. Parse checks the text once and
 * splits it into a kind, a name, an optional field and an optional index. Collect then searches
 * the running game by that kind, and One builds on it for callers that need a single object. A
 * selector keeps no matches between calls, so the same one can be used again after the scene
 * changes. Malformed text and a search without matches raise different ScriptExceptions: only the
 * latter carries the NoMatch mark.
 */
using System.Collections;
using System.Globalization;
using Vyzhit.Engine;

namespace Vyzhit.Scripting;

/// <summary>
/// Names scene objects in a script:
/// <list type="bullet">
/// <item><c>/Root/Child</c> — by the names on the path from a scene root (active or not);</item>
/// <item><c>#Tag</c> — the active objects with that tag;</item>
/// <item><c>@Type</c> — the objects carrying a component of that type, active or not;</item>
/// <item><c>@Type.field</c> — the objects that field of those components refers to (a list field gives each element);</item>
/// <item>a <c>[n]</c> suffix keeps only the n-th match, counting from 0.</item>
/// </list>
/// Matches come in scene order.
/// </summary>
internal sealed class Selector
{
    private enum Kind { Path, Tag, Type, TypeField }

    private readonly Kind _kind;
    /// <summary>
    /// Holds the whole path with its leading slash for Path, and the text without its # or @ for
    /// the other kinds.
    /// </summary>
    private readonly string _name;
    private readonly string _field;
    /// <summary>
    /// Is -1 when no suffix was given, which Collect reads as "keep all matches".
    /// </summary>
    private readonly int _index;

    private Selector(string text, Kind kind, string name, string field, int index)
    {
        Text = text;
        _kind = kind;
        _name = name;
        _field = field;
        _index = index;
    }

    public string Text { get; }

    public static Selector Parse(string text)
    {
        var body = text;
        var index = -1;
        if (body.EndsWith(']'))
        {
            var open = body.LastIndexOf('[');
            // An open below 1 means there is no '[' or nothing stands before it, as in "[2]".
            // NumberStyles.None refuses signs, spaces and an empty "[]", so a script cannot supply
            // the -1 that means no index.
            if (open < 1 || !int.TryParse(body.AsSpan(open + 1, body.Length - open - 2), NumberStyles.None, CultureInfo.InvariantCulture, out index))
                throw new ScriptException($"bad selector '{text}': the suffix must be [n] with a whole number n from 0");
            body = body[..open];
        }
        if (body.Length < 2) throw Bad(text);
        switch (body[0])
        {
            case '/':
                // CollectPath drops empty names when it splits, so "/A//B" would quietly act as
                // "/A/B" if it were let through.
                if (body.Contains("//", StringComparison.Ordinal) || body.EndsWith('/')) throw Bad(text);
                return new Selector(text, Kind.Path, body, "", index);
            case '#':
                return new Selector(text, Kind.Tag, body[1..], "", index);
            case '@':
                var dot = body.IndexOf('.');
                if (dot < 0) return new Selector(text, Kind.Type, body[1..], "", index);
                if (dot == 1 || dot == body.Length - 1 || body.IndexOf('.', dot + 1) >= 0) throw Bad(text);
                return new Selector(text, Kind.TypeField, body[1..dot], body[(dot + 1)..], index);
            default:
                throw Bad(text);
        }
    }

    private static ScriptException Bad(string text) =>
        new($"bad selector '{text}': use /Root/Child, #Tag, @Type or @Type.field, optionally with [n]");

    /// <summary>Every match (or just the n-th) into <paramref name="into"/>.</summary>
    public void Collect(Runtime rt, TypeIndex types, List<GameObject> into)
    {
        // Without an index the matches are appended straight to the caller's list, after whatever
        // it holds. With one they go to a list of their own, so that n counts this selector's
        // matches only.
        var all = _index < 0 ? into : new List<GameObject>();
        switch (_kind)
        {
            case Kind.Path:
                if (rt.ActiveScene != null) CollectPath(rt.ActiveScene, all);
                break;
            case Kind.Tag:
                rt.Objects.FindAllWithTag(_name, all);
                break;
            case Kind.Type:
                types.RequireComponentType(_name);
                foreach (var o in rt.Objects.All)
                    if (HasComponent(o, _name)) all.Add(o);
                break;
            case Kind.TypeField:
                CollectFieldTargets(rt, types, all);
                break;
        }
        // An index past the end adds nothing and does not throw: with two matches, [1] gives the
        // second and [2] gives none, which One then reports as no match.
        if (_index >= 0 && _index < all.Count) into.Add(all[_index]);
    }

    /// <summary>The first match (or the n-th); a selector that matches nothing throws a skippable error.</summary>
    public GameObject One(Runtime rt, TypeIndex types)
    {
        var list = new List<GameObject>();
        Collect(rt, types, list);
        if (list.Count == 0) throw new ScriptException($"nothing matches {Text}", noMatch: true);
        return list[0];
    }

    /// <summary>
    /// Compares the short name of the component's own class, so a component of a derived class does
    /// not match its base class name. Stopping at the first hit means an object with two such
    /// components is listed once.
    /// </summary>
    public static bool HasComponent(GameObject o, string typeName)
    {
        foreach (var c in o.Components)
            if (c.GetType().Name == typeName) return true;
        return false;
    }

    private void CollectPath(Scene scene, List<GameObject> into)
    {
        // "/Root/Child" becomes "Root" and "Child". The checks in Parse ensure at least one name,
        // so names[0] exists.
        var names = _name.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var root in scene.Roots)
            if (root.Name == names[0] && !root.IsDestroyed) Walk(root.Transform, names, 1, into);
    }

    /// <summary>
    /// On entry t has already matched names[depth - 1], and depth is the next name to look for.
    /// Each child with the right name is followed, so siblings that share a name all become
    /// matches, depth first.
    /// </summary>
    private static void Walk(Transform t, string[] names, int depth, List<GameObject> into)
    {
        if (depth == names.Length)
        {
            into.Add(t.GameObject);
            return;
        }
        foreach (var child in t.Children)
            if (child.GameObject.Name == names[depth] && !child.GameObject.IsDestroyed) Walk(child, names, depth + 1, into);
    }

    private void CollectFieldTargets(Runtime rt, TypeIndex types, List<GameObject> into)
    {
        var type = types.RequireComponentType(_name);
        // An unknown field throws without the NoMatch mark, so it counts as a mistake in the
        // script and not as an empty result.
        var member = Members.Find(type, _field)
            ?? throw new ScriptException($"bad selector '{Text}': {_name} has no field '{_field}'");
        foreach (var o in rt.Objects.All)
        {
            foreach (var c in o.Components)
            {
                if (c.GetType().Name != _name) continue;
                // Targets are not made unique: when two components refer to the same object it is
                // listed twice, and [n] counts both.
                AddTarget(member.Get(c), into);
            }
        }
    }

    private static void AddTarget(object? value, List<GameObject> into)
    {
        // A component stands for the object that carries it. Null and values of other types fall
        // through and add nothing, so an unset reference is simply skipped.
        switch (value)
        {
            case GameObject g: if (g.Exists()) into.Add(g); break;
            case Component c: if (c.Exists()) into.Add(c.gameObject); break;
            case Transform t: if (t.GameObject.Exists()) into.Add(t.GameObject); break;
            // A string is itself enumerable, so this case has to come before the list case to keep
            // its characters from being walked.
            case string: break;
            case IEnumerable list:
                // Each element goes through the same switch, so lists may nest and may mix objects
                // and components.
                foreach (var item in list) AddTarget(item, into);
                break;
        }
    }
}
