using System.Numerics;

namespace Vyzhit.Engine;

/// <summary>
/// A frame hook for a component whose frame does something only when a target (the player) comes within a radius of
/// it or goes beyond it: a level-of-detail marker, say. It is called in the frames in which the target may be crossing
/// the radius, and once each time the target moves into another cell of a grid, instead of every frame; between those
/// calls the target stays on one side of the radius. For objects that stand still: one that is moved is looked at
/// where it stands at the target's next change of cell.
/// </summary>
public interface IProximityFrame
{
    /// <summary>Whose distance counts; null: the component is not called.</summary>
    Transform? ProximityTarget { get; }
    /// <summary>The distance from the component's own object at which what the frame does changes.</summary>
    float ProximityRadius { get; }
    void ProximityFrame();
}

/// <summary>
/// Runs the <see cref="IProximityFrame"/> hooks after the frame hooks: all of them when the target changed cell (or one
/// came or went), then each frame only those whose radius passes through the target's cell.
/// </summary>
internal sealed class ProximityPass
{
    /// <summary>The grid's cell edge: a walking player changes cell every two seconds or so.</summary>
    public const float CellSize = 10f;
    /// <summary>Room left for rounding at the radius.</summary>
    private const float Slack = 0.05f;

    private sealed class Entry(IProximityFrame hook, Component owner)
    {
        public readonly IProximityFrame Hook = hook;
        public readonly Component Owner = owner;
        public bool Gone;
    }

    private readonly List<Entry> _all = new();
    private readonly List<Entry> _edge = new();
    private Transform? _target;
    private (int, int, int) _cell;
    private bool _stale = true;
    private int _gone;

    public int Count => _all.Count - _gone;

    public void Add(IProximityFrame hook, Component owner)
    {
        _all.Add(new Entry(hook, owner));
        _stale = true;
    }

    public void Remove(Component owner)
    {
        foreach (var e in _all)
        {
            if (e.Owner != owner || e.Gone) continue;
            e.Gone = true;
            _gone++;
            _stale = true;
        }
    }

    public void Clear()
    {
        _all.Clear();
        _edge.Clear();
        _target = null;
        _gone = 0;
        _stale = true;
    }

    public void Run(Runtime rt)
    {
        if (_all.Count == 0) return;
        if (_gone > 0)
        {
            _all.RemoveAll(static e => e.Gone);
            _gone = 0;
        }
        if (_target == null || _stale)
        {
            _target = null;
            foreach (var e in _all)
                if (e.Owner.HasStarted && e.Hook.ProximityTarget is { } t) { _target = t; break; }
        }
        if (_target == null) return;
        var p = _target.Position;
        var cell = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Y / CellSize), (int)MathF.Floor(p.Z / CellSize));
        if (_stale || cell != _cell)
        {
            _cell = cell;
            _stale = false;
            _edge.Clear();
            var min = new Vector3(cell.Item1, cell.Item2, cell.Item3) * CellSize;
            var max = min + new Vector3(CellSize);
            for (var i = 0; i < _all.Count; i++)
            {
                var e = _all[i];
                if (e.Gone) continue;
                if (!e.Owner.HasStarted) { _stale = true; continue; } // looked at again once it has come alive
                Call(rt, e);
                // Those the target's cell does not straddle need no call until the target leaves it.
                if (!e.Gone && (e.Hook.ProximityTarget != _target || Straddles(e, min, max))) _edge.Add(e);
            }
            return;
        }
        for (var i = 0; i < _edge.Count; i++)
        {
            var e = _edge[i];
            if (!e.Gone) Call(rt, e);
        }
    }

    private static void Call(Runtime rt, Entry e) => rt.Guard(e.Hook, null, static (h, _) => h.ProximityFrame());

    /// <summary>Can the distance from the entry's object to a point of the cell be on both sides of its radius?</summary>
    private static bool Straddles(Entry e, Vector3 min, Vector3 max)
    {
        var at = e.Owner.transform.Position;
        var r = e.Hook.ProximityRadius;
        var nearest = Vector3.Clamp(at, min, max);
        var farthest = new Vector3(
            at.X - min.X > max.X - at.X ? min.X : max.X,
            at.Y - min.Y > max.Y - at.Y ? min.Y : max.Y,
            at.Z - min.Z > max.Z - at.Z ? min.Z : max.Z);
        return Vector3.Distance(at, nearest) <= r + Slack && Vector3.Distance(at, farthest) >= r - Slack;
    }
}
