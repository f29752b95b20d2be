using System.Numerics;

namespace Vyzhit.Engine;

/// <summary>
/// What a proximity hook's frame depends on: whose distance counts (null: the hook is not called), the one or two
/// distances from the component's own object at which what the frame does changes, and whether it is waiting for
/// something besides the distance (a count to fall), when it is called every frame.
/// </summary>
public readonly record struct Proximity(Transform? Target, float Radius, float Radius2, bool Waiting = false)
{
    public Proximity(Transform? target, float radius) : this(target, radius, radius) { }
}

/// <summary>
/// A frame hook for a component whose frame does something only when a target (the player) comes within a distance of
/// it or goes beyond it: a level-of-detail marker, a scavenging point. It is called in the frames in which the target
/// may be crossing one of those distances, while it waits, and once each time the target moves into another cell of a
/// grid, instead of every frame; between those calls the target stays on one side of each distance. Made for objects
/// that stand still: moving one has every hook looked at again in the next frame.
/// </summary>
public interface IProximityFrame
{
    Proximity Proximity { get; }
    void ProximityFrame();
}

/// <summary>
/// Runs the <see cref="IProximityFrame"/> hooks after the frame hooks, in the order they came alive: all of them when
/// the target changed cell (or one came or went), then each frame only those whose distances pass through the target's
/// cell and those waiting.
/// </summary>
internal sealed class ProximityPass
{
    /// <summary>The grid's cell edge: a walking player changes cell every two seconds or so.</summary>
    public const float CellSize = 10f;
    /// <summary>Room left for rounding at a distance.</summary>
    private const float Slack = 0.05f;

    /// <summary>One hook; told when its object is moved (everything is looked at again then).</summary>
    private sealed class Entry(ProximityPass pass, IProximityFrame hook, Component owner) : ITransformWatcher
    {
        public readonly IProximityFrame Hook = hook;
        public readonly Component Owner = owner;
        public bool Gone;
        public bool OnEdge;
        public bool Waiting;
        public ITransformWatcher? NextWatcher { get; set; }
        public void PoseChanged() => pass._stale = true;
    }

    private readonly List<Entry> _all = new();
    private readonly List<Entry> _edge = new();
    private readonly List<Entry> _waiting = new();
    private Transform? _target;
    private (int, int, int) _cell;
    private bool _stale = true;
    private int _gone;

    public void Add(IProximityFrame hook, Component owner)
    {
        var e = new Entry(this, hook, owner);
        owner.transform.AddWatcher(e);
        _all.Add(e);
        _stale = true;
    }

    public void Remove(Component owner)
    {
        foreach (var e in _all)
        {
            if (e.Owner != owner || e.Gone) continue;
            e.Gone = true;
            owner.transform.RemoveWatcher(e);
            _gone++;
            _stale = true;
        }
    }

    public void Clear()
    {
        foreach (var e in _all) if (!e.Gone) e.Owner.transform.RemoveWatcher(e);
        _all.Clear();
        _edge.Clear();
        _waiting.Clear();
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
                if (e.Owner.HasStarted && e.Hook.Proximity.Target is { } t) { _target = t; break; }
        }
        if (_target == null) return;
        var p = _target.Position;
        var cell = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Y / CellSize), (int)MathF.Floor(p.Z / CellSize));
        if (_stale || cell != _cell) RunAll(rt, cell);
        else RunDue(rt);
    }

    /// <summary>Every hook, and the lists of those the new cell straddles and those waiting.</summary>
    private void RunAll(Runtime rt, (int, int, int) cell)
    {
        _cell = cell;
        _stale = false;
        _edge.Clear();
        _waiting.Clear();
        var min = new Vector3(cell.Item1, cell.Item2, cell.Item3) * CellSize;
        var max = min + new Vector3(CellSize);
        for (var i = 0; i < _all.Count; i++)
        {
            var e = _all[i];
            e.OnEdge = false;
            if (e.Gone) continue;
            if (!e.Owner.HasStarted) { _stale = true; continue; } // looked at again once it has come alive
            Call(rt, e);
            if (e.Gone) continue;
            var at = e.Hook.Proximity;
            // Another target than the grid's, or a distance the cell straddles: called every frame while here.
            e.OnEdge = at.Target != _target || Straddles(e.Owner.transform.Position, at.Radius, min, max)
                || (at.Radius2 != at.Radius && Straddles(e.Owner.transform.Position, at.Radius2, min, max));
            if (e.OnEdge) _edge.Add(e);
            else if (e.Waiting) _waiting.Add(e);
        }
    }

    private void RunDue(Runtime rt)
    {
        for (var i = 0; i < _edge.Count; i++)
            if (!_edge[i].Gone) Call(rt, _edge[i]);
        if (_waiting.Count == 0) return;
        for (var i = 0; i < _waiting.Count; i++)
            if (!_waiting[i].Gone) Call(rt, _waiting[i]);
        _waiting.RemoveAll(static e => e.Gone || !e.Waiting);
    }

    private static void Call(Runtime rt, Entry e)
    {
        rt.Guard(e.Hook, null, static (h, _) => h.ProximityFrame());
        e.Waiting = !e.Gone && e.Hook.Proximity.Waiting;
    }

    /// <summary>Can the distance from <paramref name="at"/> to a point of the cell be on both sides of <paramref name="r"/>?</summary>
    private static bool Straddles(Vector3 at, float r, Vector3 min, Vector3 max)
    {
        var nearest = Vector3.Clamp(at, min, max);
        var farthest = new Vector3(
            at.X - min.X > max.X - at.X ? min.X : max.X,
            at.Y - min.Y > max.Y - at.Y ? min.Y : max.Y,
            at.Z - min.Z > max.Z - at.Z ? min.Z : max.Z);
        return Vector3.Distance(at, nearest) <= r + Slack && Vector3.Distance(at, farthest) >= r - Slack;
    }
}
