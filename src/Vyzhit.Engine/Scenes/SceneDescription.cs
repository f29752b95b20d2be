using System.Globalization;
using System.Numerics;
using System.Text;

namespace Vyzhit.Engine;

/// <summary>
/// A scene as data: its objects (a hierarchy) and its templates. Scene files and scenes built in code both produce
/// this, and <see cref="SceneLoader"/> is the only thing that turns it into live objects.
/// </summary>
public sealed class SceneDescription
{
    public string Name { get; set; } = "";
    public List<ObjectDescription> Objects { get; } = new();
    public List<ObjectDescription> Templates { get; } = new();

    /// <summary>Where the description came from (a file path, or the built-in scene's name); used in load errors, not saved.</summary>
    public string Source { get; set; } = "";
}

/// <summary>One object: position, rotation (Euler degrees) and scale are relative to its parent.</summary>
public sealed class ObjectDescription
{
    public string Name { get; set; } = "";
    public string Tag { get; set; } = "";
    public int Layer { get; set; }
    public bool Active { get; set; } = true;
    public Vector3 Position { get; set; }
    public Vector3 Rotation { get; set; }
    public Vector3 Scale { get; set; } = Vector3.One;
    public List<ComponentDescription> Components { get; } = new();
    public List<ObjectDescription> Children { get; } = new();
}

/// <summary>A component by type name and the values of its scene-set fields, in the order they were written.</summary>
public sealed class ComponentDescription
{
    public string Type { get; set; } = "";
    public bool Enabled { get; set; } = true;
    public List<FieldValue> Fields { get; } = new();

    /// <summary>Sets a field, replacing an earlier value of the same name.</summary>
    public void Set(string field, SceneValue value)
    {
        for (var i = 0; i < Fields.Count; i++)
        {
            if (Fields[i].Name != field) continue;
            Fields[i] = new FieldValue(field, value);
            return;
        }
        Fields.Add(new FieldValue(field, value));
    }
}

public readonly record struct FieldValue(string Name, SceneValue Value);

public enum SceneValueKind { Null, Flag, Number, Text, List, Call }

/// <summary>
/// A field value as written in a scene, before it meets the field's type: the JSON shapes null, true/false, a number,
/// a text, a list, or a component call. The field's type decides what a text means (a text, an enum name, a colour,
/// or a reference path) and whether a number must be whole.
/// </summary>
public sealed class SceneValue : IEquatable<SceneValue>
{
    public static readonly SceneValue Null = new(SceneValueKind.Null);
    public static readonly SceneValue True = new(SceneValueKind.Flag) { Flag = true };
    public static readonly SceneValue False = new(SceneValueKind.Flag);

    private SceneValue(SceneValueKind kind) => Kind = kind;

    public SceneValueKind Kind { get; }
    public bool Flag { get; private init; }
    public double Number { get; private init; }
    public string Text { get; private init; } = "";
    public IReadOnlyList<SceneValue> Items { get; private init; } = [];
    public CallValue? Call { get; private init; }

    public static SceneValue Of(bool flag) => flag ? True : False;

    public static SceneValue Of(double number)
    {
        if (!double.IsFinite(number)) throw new ArgumentException("Scene numbers must be finite.");
        return new SceneValue(SceneValueKind.Number) { Number = number };
    }

    /// <summary>A real written with the fewest digits that read back as the same float (0.1f is 0.1, not 0.100000001).</summary>
    public static SceneValue Of(float number)
    {
        if (!float.IsFinite(number)) throw new ArgumentException("Scene numbers must be finite.");
        return Of(double.Parse(number.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));
    }

    public static SceneValue Of(string? text) => text == null ? Null : new SceneValue(SceneValueKind.Text) { Text = text };
    public static SceneValue Of(CallValue call) => new(SceneValueKind.Call) { Call = call };
    public static SceneValue List(IEnumerable<SceneValue> items) => new(SceneValueKind.List) { Items = items.ToArray() };
    public static SceneValue List(params SceneValue[] items) => new(SceneValueKind.List) { Items = items };

    public bool Equals(SceneValue? other)
    {
        if (ReferenceEquals(this, other)) return true;
        if (other == null || other.Kind != Kind) return false;
        switch (Kind)
        {
            case SceneValueKind.Null: return true;
            case SceneValueKind.Flag: return Flag == other.Flag;
            case SceneValueKind.Number: return Number.Equals(other.Number);
            case SceneValueKind.Text: return Text == other.Text;
            case SceneValueKind.List: return ItemsEqual(Items, other.Items);
            default:
                return Call!.Target == other.Call!.Target && Call.Method == other.Call.Method && ItemsEqual(Call.Args, other.Call.Args);
        }
    }

    private static bool ItemsEqual(IReadOnlyList<SceneValue> a, IReadOnlyList<SceneValue> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++) if (!a[i].Equals(b[i])) return false;
        return true;
    }

    public override bool Equals(object? obj) => obj is SceneValue v && Equals(v);

    public override int GetHashCode() => HashCode.Combine(Kind, Flag, Number, Text, Items.Count);

    /// <summary>A short JSON-like rendering for messages.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        Append(sb);
        return sb.ToString();
    }

    private void Append(StringBuilder sb)
    {
        switch (Kind)
        {
            case SceneValueKind.Null: sb.Append("null"); break;
            case SceneValueKind.Flag: sb.Append(Flag ? "true" : "false"); break;
            case SceneValueKind.Number: sb.Append(Number.ToString("R", CultureInfo.InvariantCulture)); break;
            case SceneValueKind.Text: sb.Append('"').Append(Text).Append('"'); break;
            case SceneValueKind.List:
                sb.Append('[');
                for (var i = 0; i < Items.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    Items[i].Append(sb);
                }
                sb.Append(']');
                break;
            default:
                sb.Append("{ target: \"").Append(Call!.Target).Append("\", call: \"").Append(Call.Method).Append("\" }");
                break;
        }
    }
}

/// <summary>A wiring to a component operation: the target object's path, "Type.Method", and constant arguments.</summary>
public sealed record CallValue(string Target, string Method, IReadOnlyList<SceneValue> Args);
