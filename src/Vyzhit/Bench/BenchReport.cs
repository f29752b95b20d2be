using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vyzhit.Bench;

/// <summary>
/// The figures of one benchmark case, in the order they were added: written as an aligned table for people or as one
/// JSON object (<c>--json</c>) for tools. A figure may carry its budget, which the table prints beside it.
/// </summary>
public sealed class BenchReport
{
    private readonly List<Row> _rows = new();
    private readonly List<string> _notes = new();

    public BenchReport(string name) => Name = name;

    /// <summary>The case: "sim", "frame", "load" or "store".</summary>
    public string Name { get; }

    private readonly record struct Row(string Key, double? Number, string? Text, string Unit, string Format, string? Budget);

    public BenchReport Add(string key, double value, string unit, string format = "0.##", string? budget = null)
    {
        _rows.Add(new Row(key, value, null, unit, format, budget));
        return this;
    }

    /// <summary>A text figure; under the key "error" it marks the run as failed.</summary>
    public BenchReport Add(string key, string value)
    {
        if (key == "error") Failed = true;
        _rows.Add(new Row(key, null, value, "", "", null));
        return this;
    }

    /// <summary>A line of text under the table, and an entry of the "notes" array in JSON.</summary>
    public BenchReport Note(string text)
    {
        _notes.Add(text);
        return this;
    }

    public IReadOnlyList<string> Notes => _notes;

    /// <summary>The case could not run (its output says why under "error").</summary>
    public bool Failed { get; private set; }

    /// <summary>The number under a key, or null.</summary>
    public double? Number(string key)
    {
        foreach (var r in _rows) if (r.Key == key) return r.Number;
        return null;
    }

    public void WriteTable(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        var width = 0;
        foreach (var r in _rows) width = Math.Max(width, r.Key.Length);
        var cells = new string[_rows.Count];
        var valueWidth = 0;
        for (var i = 0; i < _rows.Count; i++)
        {
            var r = _rows[i];
            cells[i] = r.Number is { } n ? n.ToString(r.Format, inv) + (r.Unit.Length > 0 ? " " + r.Unit : "") : r.Text!;
            if (r.Number != null) valueWidth = Math.Max(valueWidth, cells[i].Length);
        }
        output.WriteLine($"bench {Name}");
        for (var i = 0; i < _rows.Count; i++)
        {
            var r = _rows[i];
            var line = new StringBuilder();
            line.Append("  ").Append(r.Key.PadRight(width)).Append("  ");
            if (r.Number != null) line.Append(cells[i].PadLeft(valueWidth)); else line.Append(cells[i]);
            if (r.Budget != null) line.Append("   (budget ").Append(r.Budget).Append(')');
            output.WriteLine(line.ToString().TrimEnd());
        }
        foreach (var n in _notes) output.WriteLine("  note: " + n);
    }

    public void WriteJson(TextWriter output)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("bench", Name);
            foreach (var r in _rows)
            {
                if (r.Number is { } n)
                {
                    if (double.IsFinite(n)) w.WriteNumber(r.Key, Math.Round(n, 4));
                    else w.WriteNull(r.Key);
                }
                else w.WriteString(r.Key, r.Text);
            }
            w.WriteStartArray("notes");
            foreach (var n in _notes) w.WriteStringValue(n);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        output.WriteLine(Encoding.UTF8.GetString(stream.ToArray()));
    }
}

/// <summary>Order statistics over a set of samples (sorted once, in place on a copy).</summary>
public readonly struct Spread
{
    public Spread(ReadOnlySpan<double> samples)
    {
        Count = samples.Length;
        if (Count == 0) return;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        Median = Count % 2 == 1 ? sorted[Count / 2] : (sorted[Count / 2 - 1] + sorted[Count / 2]) / 2;
        P99 = sorted[Math.Clamp((int)Math.Ceiling(Count * 0.99) - 1, 0, Count - 1)];
        Max = sorted[^1];
        Min = sorted[0];
        double sum = 0;
        foreach (var s in sorted) sum += s;
        Mean = sum / Count;
    }

    public int Count { get; }
    public double Median { get; }
    public double P99 { get; }
    public double Max { get; }
    public double Min { get; }
    public double Mean { get; }
}
