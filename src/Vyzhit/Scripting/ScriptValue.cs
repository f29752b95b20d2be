/*
 * Wraps a value read from the game so a script can print it as one JSON line or test it against
 * text. From picks a type name and reduces the value to a few storage shapes: long, double, bool,
 * string, float array or list. ToJsonLine and Compare then work from that stored shape, while the
 * type name serves output and messages. Scene objects and components are stored as path text taken
 * at that moment, so a value does not follow later changes. Number syntax and escaping are left to
 * ScriptText, and a comparison that makes no sense for the shape throws ScriptException.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Vyzhit.Engine;
using Color = Vyzhit.Engine.Color;

namespace Vyzhit.Scripting;

/// <summary>
/// The answer to a query: a type name as printed in the JSON line ("int", "float", "bool", "string", "vector2",
/// "vector3", "euler", "color", "enum", "object", "component", "list", "null"), or absent (a store key that is not there).
/// </summary>
internal sealed class ScriptValue
{
    /// <summary>
    /// Recognised by reference, not by content: its Value is null just like that of Null, so code
    /// that must tell the two apart has to test IsAbsent before looking at Value.
    /// </summary>
    public static readonly ScriptValue Absent = new("absent", null);
    public static readonly ScriptValue Null = new("null", null);

    /// <summary>
    /// The value's runtime type must be one that AppendJson has a case for. A boxed int, for
    /// instance, would match none and leave nothing after "value":, which is why whole numbers are
    /// widened to long first.
    /// </summary>
    private ScriptValue(string type, object? value)
    {
        Type = type;
        Value = value;
    }

    public string Type { get; }

    /// <summary>long, double, bool, string, float[] (vectors, colours), or List&lt;ScriptValue&gt;.</summary>
    public object? Value { get; }

    /// <summary>True when the value came from a single-precision real (printed in its shortest single form).</summary>
    private bool Single { get; init; }

    public bool IsAbsent => ReferenceEquals(this, Absent);
    public bool IsNumber => Value is long or double;
    /// <summary>
    /// Only valid when IsNumber is true, as the cast throws for any other shape. A long is
    /// converted to double, which is exact up to 2^53.
    /// </summary>
    public double Number => Value is long l ? l : (double)Value!;

    public static ScriptValue Int(long v) => new("int", v);
    /// <summary>
    /// Widening 0.1f gives 0.10000000149011612. The Single flag makes the printer cast back to
    /// float first, so the output reads 0.1.
    /// </summary>
    public static ScriptValue Float(float v) => new("float", (double)v) { Single = true };
    public static ScriptValue Double(double v) => new("float", v);
    public static ScriptValue Bool(bool v) => new("bool", v);
    /// <summary>
    /// A null text takes the type "null" rather than "string", so it equals the word null in
    /// Compare.
    /// </summary>
    public static ScriptValue String(string? v) => v == null ? Null : new("string", v);
    public static ScriptValue Vector(Vector3 v) => new("vector3", new[] { v.X, v.Y, v.Z });

    /// <summary>Describes a field's or property's value.</summary>
    public static ScriptValue From(object? v) => v switch
    {
        null => Null,
        int i => Int(i),
        long l => Int(l),
        short s => Int(s),
        byte b => Int(b),
        uint u => Int(u),
        float f => Float(f),
        double d => Double(d),
        bool b => Bool(b),
        string s => String(s),
        Enum e => new("enum", e.ToString()),
        Vector3 v3 => Vector(v3),
        Vector2 v2 => new("vector2", new[] { v2.X, v2.Y }),
        Quaternion q => Euler(EulerMath.ToEuler(q)),
        Color c => new("color", new[] { c.R, c.G, c.B, c.A }),
        GameObject o => o.Exists() ? new("object", o.Path) : Null,
        Transform t => t.GameObject.Exists() ? new("object", t.GameObject.Path) : Null,
        Component c => c.Exists() ? new("component", c.gameObject.Path + "@" + c.GetType().Name) : Null,
        ComponentCall call => new("string", call.ToString()),
        IEnumerable list => FromList(list),
        _ => new("string", v.ToString() ?? ""),
    };

    /// <summary>A rotation, as Euler degrees (pitch, yaw, roll).</summary>
    private static ScriptValue Euler(Vector3 e) => new("euler", new[] { e.X, e.Y, e.Z });

    /// <summary>
    /// Items go back through From, so lists may nest, and a null or no longer existing item stays
    /// in its place as a null entry, keeping the positions of the others.
    /// </summary>
    private static ScriptValue FromList(IEnumerable list)
    {
        var items = new List<ScriptValue>();
        foreach (var item in list) items.Add(From(item));
        return new ScriptValue("list", items);
    }

    /// <summary>The query's JSON line: <c>{"query":"…","type":"…","value":…}</c> or <c>{"query":"…","absent":true}</c>.</summary>
    public string ToJsonLine(string query)
    {
        var sb = new StringBuilder(64);
        sb.Append("{\"query\":");
        ScriptText.AppendString(sb, query);
        // An absent answer gets neither type nor value, because AppendJson would write null for it
        // and make it look like a null reference.
        if (IsAbsent)
        {
            sb.Append(",\"absent\":true}");
            return sb.ToString();
        }
        sb.Append(",\"type\":");
        ScriptText.AppendString(sb, Type);
        sb.Append(",\"value\":");
        AppendJson(sb);
        sb.Append('}');
        return sb.ToString();
    }

    /// <summary>
    /// Writes the bare value without its type, and calls itself for list items, so [[1,2],[3]]
    /// comes out nested.
    /// </summary>
    public void AppendJson(StringBuilder sb)
    {
        switch (Value)
        {
            case null: sb.Append("null"); break;
            case long l: sb.Append(l.ToString(CultureInfo.InvariantCulture)); break;
            case double d: ScriptText.AppendNumber(sb, d, Single); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case string s: ScriptText.AppendString(sb, s); break;
            case float[] v:
                sb.Append('[');
                for (var i = 0; i < v.Length; i++)
                {
                    if (i > 0) sb.Append(',');
                    // The component is widened to double by the call; passing true turns it back
                    // into a float, so 0.1f prints as 0.1.
                    ScriptText.AppendNumber(sb, v[i], true);
                }
                sb.Append(']');
                break;
            case List<ScriptValue> items:
                sb.Append('[');
                for (var i = 0; i < items.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    items[i].AppendJson(sb);
                }
                sb.Append(']');
                break;
        }
    }

    /// <summary>How the value reads in a failed expect's message.</summary>
    public override string ToString()
    {
        if (IsAbsent) return "absent";
        // Text is returned without quotes or escapes, which lets Compare match it directly against
        // the script's word. Strings inside a list still go through AppendJson and keep their
        // quotes.
        if (Value is string s) return s;
        var sb = new StringBuilder();
        AppendJson(sb);
        return sb.ToString();
    }

    /// <summary>
    /// Compares with the text after the operator. Numbers take every operator; flags, texts, objects and lists take
    /// <c>==</c> and <c>!=</c>; vectors take <c>==</c>, <c>!=</c> and <c>~=</c>. The words <c>absent</c> and
    /// <c>null</c> match an absent key and a missing reference.
    /// </summary>
    public bool Compare(string op, string expected)
    {
        // A missing value fails every ordering and nearness check instead of stopping the script.
        if (IsAbsent || expected == "absent")
            return op == "!=" ? !(IsAbsent && expected == "absent") : op == "==" && IsAbsent && expected == "absent";
        // Absent was dealt with above, so a null Value here means a null reference. With an object
        // on the left, "!= null" gives true and "== null" false; other operators give false. The
        // word null is reserved, so a text value that reads "null" does not equal it.
        if (Value == null || expected == "null")
            return op == "!=" ? !(Value == null && expected == "null") : op == "==" && Value == null && expected == "null";

        switch (Value)
        {
            case long or double:
                // The expected text is parsed before the operator is looked at, so a word that is
                // not a number throws even with !=.
                if (!ScriptText.TryParseNumber(expected, out var e))
                    throw new ScriptException($"'{expected}' is not a number to compare the {Type} value {this} with");
                var a = Number;
                // Nearness allows a difference of 0.001 inclusive. The extra 1e-9 keeps a
                // difference of exactly 0.001 from failing when double rounding lands it a hair
                // above.
                return op switch
                {
                    "==" => a == e,
                    "!=" => a != e,
                    "<" => a < e,
                    "<=" => a <= e,
                    ">" => a > e,
                    ">=" => a >= e,
                    "~=" => Math.Abs(a - e) <= 0.001 + 1e-9,
                    _ => throw BadOp(op),
                };
            case bool b:
                // The words are case-sensitive, so "True" throws instead of counting as false.
                var want = expected switch
                {
                    "true" or "1" => true,
                    "false" or "0" => false,
                    _ => throw new ScriptException($"'{expected}' is not a flag (true or false)"),
                };
                return EqualityOnly(op, b == want);
            case float[] v:
                // Accepts the printed form as well as looser ones: "[1,2,3]", "1, 2, 3" and "1 2
                // 3" all give three parts.
                var parts = expected.Trim('[', ']').Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != v.Length)
                    throw new ScriptException($"'{expected}' does not have the {v.Length} numbers of a {Type}");
                var exact = true;
                var near = true;
                for (var i = 0; i < v.Length; i++)
                {
                    if (!ScriptText.TryParseNumber(parts[i], out var x)) throw new ScriptException($"'{parts[i]}' is not a number");
                    // The expected number is rounded to float first, since the component is one:
                    // 0.1 as a double never equals 0.1f widened to double.
                    exact &= v[i] == (float)x;
                    // Compared in double, with a slack of 1e-6 that absorbs the float rounding of
                    // small components.
                    near &= Math.Abs(v[i] - x) <= 0.001 + 1e-6;
                }
                return op == "~=" ? near : EqualityOnly(op, exact);
            default:
                // Texts, enum names, object paths and lists are compared as text, with case. A
                // list must be written as AppendJson prints it, so [1,2] matches but [1, 2] does
                // not.
                return EqualityOnly(op, string.Equals(ToString(), expected, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Takes the finished result of the equality test and applies the operator. An ordering such as
    /// &lt; throws here rather than giving false, so a script mistake is not taken for a failed
    /// check.
    /// </summary>
    private bool EqualityOnly(string op, bool equal) => op switch
    {
        "==" => equal,
        "!=" => !equal,
        _ => throw new ScriptException($"a {Type} value can only be compared with == or !=, not {op}"),
    };

    private static ScriptException BadOp(string op) => new($"unknown comparison '{op}'");
}
