using System.Globalization;
using System.Text;

namespace Vyzhit.Scripting;

/// <summary>One word of a script line: its text (quotes removed) and where it started in the line.</summary>
internal readonly record struct Token(string Text, int Start, bool Quoted);

/// <summary>Splitting script lines into words, and the JSON the runner prints.</summary>
internal static class ScriptText
{
    /// <summary>
    /// Splits on white space. A word in double quotes may hold spaces; inside it <c>\"</c> and <c>\\</c> stand for
    /// a quote and a backslash.
    /// </summary>
    public static List<Token> Split(string line)
    {
        var tokens = new List<Token>();
        var i = 0;
        while (i < line.Length)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            if (i >= line.Length) break;
            var start = i;
            if (line[i] == '"')
            {
                var sb = new StringBuilder();
                i++;
                var closed = false;
                while (i < line.Length)
                {
                    var c = line[i++];
                    if (c == '"') { closed = true; break; }
                    if (c == '\\' && i < line.Length && (line[i] == '"' || line[i] == '\\')) c = line[i++];
                    sb.Append(c);
                }
                if (!closed) throw new ScriptException("a quoted word is not closed");
                tokens.Add(new Token(sb.ToString(), start, true));
            }
            else
            {
                while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
                tokens.Add(new Token(line[start..i], start, false));
            }
        }
        return tokens;
    }

    /// <summary>The rest of the line from word <paramref name="index"/>: the word itself when it was quoted, else the raw text.</summary>
    public static string Rest(string line, List<Token> tokens, int index)
    {
        if (index >= tokens.Count) return "";
        if (tokens[index].Quoted && index == tokens.Count - 1) return tokens[index].Text;
        return line[tokens[index].Start..].TrimEnd();
    }

    public static void AppendString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    /// <summary>A real as JSON: the shortest text that reads back to the same value; NaN and infinities as strings.</summary>
    public static void AppendNumber(StringBuilder sb, double v, bool single)
    {
        if (double.IsNaN(v)) { sb.Append("\"NaN\""); return; }
        if (double.IsPositiveInfinity(v)) { sb.Append("\"Infinity\""); return; }
        if (double.IsNegativeInfinity(v)) { sb.Append("\"-Infinity\""); return; }
        sb.Append(single ? ((float)v).ToString("R", CultureInfo.InvariantCulture) : v.ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>A finite number within the range of a real (float) value: NaN, the infinities and numbers that
    /// would become one as a float ("1e39") are refused, since a script feeding them to the game only breaks it.</summary>
    public static bool TryParseNumber(string s, out double value) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
        && double.IsFinite(value) && Math.Abs(value) <= float.MaxValue;
}

/// <summary>A problem with a script line. <see cref="NoMatch"/> marks a selector that matched nothing (what `try` skips).</summary>
internal sealed class ScriptException(string message, bool noMatch = false) : Exception(message)
{
    public bool NoMatch { get; } = noMatch;
}
