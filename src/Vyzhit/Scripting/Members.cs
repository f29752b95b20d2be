/*
 * Gives scripts access to types, fields and values by name, through reflection. `TypeIndex` turns
 * a short name into a type, `Members` finds a field or property on a type and wraps it as a
 * `Member`, and `ValueParser` turns the script's words into an object of a requested type, such as
 * `Member.Type`, which `Member.Set` can then store. Unknown types and unreadable values raise
 * `ScriptException`, while `Members.Find` answers null and leaves the message to its caller.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Vyzhit.Engine;
using Color = Vyzhit.Engine.Color;

namespace Vyzhit.Scripting;

/// <summary>The component types and classes of the registered assemblies, by their short name.</summary>
internal sealed class TypeIndex
{
    private readonly Dictionary<string, Type> _components = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _all = new(StringComparer.Ordinal);

    public TypeIndex(IEnumerable<Assembly> assemblies)
    {
        foreach (var a in assemblies)
        {
            Type?[] types;
            // When some types of an assembly cannot be loaded, the exception still carries the
            // others, with null in place of each failed one; the loop below skips those.
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                // Also leaves out nested types that are not public and open generic types, which
                // have no usable instance.
                if (t == null || t.IsNested && !t.IsNestedPublic || t.ContainsGenericParameters) continue;
                // `TryAdd` keeps the first type of a name, so the order of the assemblies decides
                // between equal short names. The two indexes are filled separately: an abstract or
                // non-component type can hold a name here while a later component holds it in
                // `_components`.
                _all.TryAdd(t.Name, t);
                if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract) _components.TryAdd(t.Name, t);
            }
        }
    }

    public Type RequireComponentType(string name) =>
        _components.GetValueOrDefault(name) ?? throw new ScriptException($"unknown component type '{name}'");

    public Type RequireType(string name) =>
        _all.GetValueOrDefault(name) ?? throw new ScriptException($"unknown type '{name}'");
}

/// <summary>A field or property read and written by name.</summary>
internal sealed class Member
{
    /// <summary>
    /// Each constructor sets exactly one of these two, so `_property` is not null wherever `_field`
    /// is.
    /// </summary>
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public Member(FieldInfo f) => _field = f;
    public Member(PropertyInfo p) => _property = p;

    public Type Type => _field?.FieldType ?? _property!.PropertyType;
    public string Name => _field?.Name ?? _property!.Name;
    /// <summary>
    /// Refuses `readonly` and `const` fields. A property counts as writable with a setter of any
    /// visibility, private ones included.
    /// </summary>
    public bool CanWrite => _field != null ? !_field.IsInitOnly && !_field.IsLiteral : _property!.CanWrite;

    /// <summary>
    /// The target is null for a static field, such as one from `FindLive`.
    /// </summary>
    public object? Get(object? target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object? target, object? value)
    {
        if (!CanWrite) throw new ScriptException($"{Name} cannot be set");
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}

internal static class Members
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// Misses are kept too, as null, so an unknown name is searched for only once per type.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), Member?> Cache = new();

    /// <summary>An instance field (public or not) or a public property, looked up through the base types.</summary>
    public static Member? Find(Type type, string name)
    {
        if (Cache.TryGetValue((type, name), out var cached)) return cached;
        Member? found = null;
        // Climbs one type at a time because reflection on a derived type does not return the
        // private fields of its bases. The declaration nearest to `type` wins, and at each level a
        // field goes before a property.
        for (var t = type; t != null && found == null; t = t.BaseType)
        {
            var f = t.GetField(name, Instance | BindingFlags.DeclaredOnly);
            // A '<' marks a field behind an auto-property, which is reached through the property
            // instead.
            if (f != null && !f.Name.Contains('<')) { found = new Member(f); break; }
            var p = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (p != null && p.GetIndexParameters().Length == 0 && p.CanRead) found = new Member(p);
        }
        Cache[(type, name)] = found;
        return found;
    }

    /// <summary>A static field marked <see cref="LiveAttribute"/>.</summary>
    public static Member FindLive(Type type, string name)
    {
        // Finds only fields declared on `type` itself; inherited static fields are not returned
        // with these flags.
        var f = type.GetField(name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic);
        if (f == null) throw new ScriptException($"{type.Name} has no static field '{name}'");
        if (!f.IsDefined(typeof(LiveAttribute), false)) throw new ScriptException($"{type.Name}.{name} is not live state");
        return new Member(f);
    }
}

/// <summary>Turns script words into values of a field's type.</summary>
internal static class ValueParser
{
    /// <summary>
    /// Parses <paramref name="words"/> (one word, or several for vectors and colours; <paramref name="raw"/> is the
    /// rest of the line, used for texts) as a value of <paramref name="type"/>. Object references take a selector or
    /// <c>null</c>.
    /// </summary>
    public static object? Parse(Type type, IReadOnlyList<string> words, string raw, Func<string, GameObject> resolve)
    {
        if (words.Count == 0) throw new ScriptException($"a value of type {type.Name} is missing");
        var w = words[0];
        // Comes before the `null` test, so a text field given the word `null` receives those four
        // letters.
        if (type == typeof(string)) return raw;
        if (w == "null" && !type.IsValueType) return null;

        // A nullable type is read as its underlying type: `7` for an `int?` gives a boxed `int`,
        // which reflection accepts for the field.
        var n = Nullable.GetUnderlyingType(type);
        if (n != null) type = n;

        // `Whole` checks the range first, so these casts cannot wrap: `256` for a `byte` is
        // refused instead of becoming 0.
        if (type == typeof(int)) return (int)Whole(w, int.MinValue, int.MaxValue);
        if (type == typeof(long)) return Whole(w, long.MinValue, long.MaxValue);
        if (type == typeof(short)) return (short)Whole(w, short.MinValue, short.MaxValue);
        if (type == typeof(byte)) return (byte)Whole(w, byte.MinValue, byte.MaxValue);
        if (type == typeof(float)) return (float)Real(w);
        if (type == typeof(double)) return Real(w);
        if (type == typeof(bool))
        {
            return w switch
            {
                "true" or "1" => true,
                "false" or "0" => false,
                _ => throw new ScriptException($"'{w}' is not a flag (true or false)"),
            };
        }
        if (type.IsEnum)
        {
            // `IsDefined` is false for combined flags, such as `3` from members 1 and 2, so words
            // starting with a digit or '-' pass without it. Any other word must give a defined
            // value.
            if (Enum.TryParse(type, w, ignoreCase: true, out var e) && (Enum.IsDefined(type, e!) || char.IsDigit(w[0]) || w[0] == '-')) return e;
            throw new ScriptException($"'{w}' is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (type == typeof(Vector3)) { var v = Reals(words, 3, type); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector2)) { var v = Reals(words, 2, type); return new Vector2(v[0], v[1]); }
        // A rotation is written as three Euler angles, not as four quaternion components.
        if (type == typeof(Quaternion)) { var v = Reals(words, 3, type); return EulerMath.FromEuler(v[0], v[1], v[2]); }
        if (type == typeof(Color))
        {
            // Three numbers give an opaque colour with alpha 1, and a fourth sets alpha. With
            // fewer than three, `Reals` refuses the value.
            var v = Reals(words, words.Count >= 4 ? 4 : 3, type);
            return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
        }
        if (type == typeof(GameObject)) return resolve(w);
        if (type == typeof(Transform)) return resolve(w).Transform;
        if (typeof(Component).IsAssignableFrom(type))
            return resolve(w).GetComponent(type) ?? throw new ScriptException($"{w} has no {type.Name}");
        throw new ScriptException($"values of type {type.Name} cannot be set from a script");
    }

    /// <summary>
    /// Allows a leading sign and digits only, whatever the system's culture: `-5` is read, `1,000`
    /// and `1.0` are refused. A number outside `min` to `max` gets the same message.
    /// </summary>
    public static long Whole(string w, long min, long max)
    {
        if (!long.TryParse(w, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new ScriptException($"'{w}' is not a whole number");
        return v;
    }

    public static double Real(string w)
    {
        if (!ScriptText.TryParseNumber(w, out var v)) throw new ScriptException($"'{w}' is not a finite number");
        return v;
    }

    /// <summary>Refuses arguments converted elsewhere (an operation's call) that are not finite numbers.</summary>
    public static void CheckFinite(object?[] values)
    {
        // Only boxed `float` and `double` values are tested; others, null included, pass.
        foreach (var v in values)
            if (v is float f && !float.IsFinite(f) || v is double d && !double.IsFinite(d))
                throw new ScriptException($"'{Convert.ToString(v, CultureInfo.InvariantCulture)}' is not a finite number");
    }

    /// <summary>
    /// Reads the first `count` words and ignores any after them, so `1 2 3 4` for a `Vector3` gives
    /// (1, 2, 3).
    /// </summary>
    private static float[] Reals(IReadOnlyList<string> words, int count, Type type)
    {
        if (words.Count < count) throw new ScriptException($"a {type.Name} needs {count} numbers");
        var v = new float[count];
        for (var i = 0; i < count; i++) v[i] = (float)Real(words[i]);
        return v;
    }
}
