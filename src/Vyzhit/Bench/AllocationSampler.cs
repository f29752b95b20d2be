using System.Diagnostics.Tracing;

namespace Vyzhit.Bench;

/// <summary>
/// Which types the measured code allocates: the runtime's allocation sampling events (one about every 100 KB
/// allocated), counted by type name while it listens. Rough, but enough to point at the source of a steady trickle.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> _byType = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private volatile bool _on;

    /// <summary>Counts samples only between <see cref="Start"/> and <see cref="Stop"/> (warm-up left out).</summary>
    public void Start() => _on = true;
    public void Stop() => _on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        var i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0 || e.Payload == null) return;
        var name = e.Payload[i] as string ?? "?";
        lock (_gate) _byType[name] = _byType.GetValueOrDefault(name) + 1;
    }

    /// <summary>"Type xN" for the most sampled types, most first.</summary>
    public string Top(int count)
    {
        List<KeyValuePair<string, int>> list;
        lock (_gate) list = [.. _byType];
        if (list.Count == 0) return "none sampled";
        list.Sort(static (a, b) => b.Value != a.Value ? b.Value.CompareTo(a.Value) : string.CompareOrdinal(a.Key, b.Key));
        var parts = new List<string>();
        for (var i = 0; i < Math.Min(count, list.Count); i++) parts.Add($"{list[i].Key} x{list[i].Value}");
        return string.Join(", ", parts);
    }
}
