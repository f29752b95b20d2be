using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vyzhit.Engine;

/// <summary>
/// Paths and movement of the scene's <see cref="NavAgent"/>s. Runs in the fixed step before the physics step.
/// The walkable grid is baked once per scene from <see cref="Geometry"/>: by <see cref="Bake"/> after the scene is
/// built, or on first use. Loading a scene again whose static geometry is unchanged reuses the grid baked before (see
/// <see cref="Bake"/>), so a respawn does not pay for the bake. Each step it plans at most <see cref="MaxSearchesPerStep"/> queued paths (a destination that
/// moves is re-planned at most every <see cref="RepathInterval"/> seconds, or at once when it moved more than
/// <see cref="RepathDistance"/> from the planned goal), then moves every agent along its path, keeping agents apart.
/// A step allocates nothing once the agents' path buffers have grown to their paths.
/// </summary>
/// <remarks>
/// The step's own methods (and the grid's and the pathfinder's that it calls) are compiled fully optimized at their
/// first call. Left to the runtime they ran for thousands of steps in its quick first compilation and then its
/// profiling one, which cost the crowd's step two to three times as much while they lasted; these loops gain nothing
/// from the profile.
/// </remarks>
public sealed partial class NavigationSystem : IEngineSystem
{
    private readonly Runtime _runtime;
    private readonly List<NavAgent> _agents = new();
    private NavAgent?[] _queue = new NavAgent?[64];
    private int _queueHead;
    private int _queueCount;
    private NavGrid? _grid;
    private NavPathfinder? _finder;
    private INavGeometry? _geometry;
    private NavGrid? _lastGrid;
    private BakeKey? _lastKey;
    private int[] _cells = new int[256];
    private int[] _turns = new int[64];
    private double _clock;

    public NavigationSystem(Runtime runtime) => _runtime = runtime;

    public int Order => 50;

    // ---------------------------------------------------------------- settings (read at the bake)

    /// <summary>Edge of a grid cell in units.</summary>
    public float CellSize { get; set; } = 0.5f;
    /// <summary>The clearance a cell needs from walls (at least a little over half a cell, so thin walls are never missed).</summary>
    public float AgentRadius { get; set; } = 0.35f;
    public float AgentHeight { get; set; } = 1.8f;
    /// <summary>Steepest walkable slope in degrees.</summary>
    public float MaxSlope { get; set; } = 45f;
    /// <summary>A ledge up to this high can be stepped up or down whatever the slope.</summary>
    public float StepHeight { get; set; } = 0.4f;
    /// <summary>Area baked when the geometry does not tell its own extent.</summary>
    public Vector3 AreaMin { get; set; } = new(-200f, 0f, -200f);
    public Vector3 AreaMax { get; set; } = new(200f, 0f, 200f);
    /// <summary>Largest grid side in cells; a larger area gets coarser cells.</summary>
    public int MaxCellsPerSide { get; set; } = 1024;

    // ---------------------------------------------------------------- settings (live)

    public int MaxSearchesPerStep { get; set; } = 8;
    public int MaxExpansionsPerSearch { get; set; } = 20000;
    /// <summary>Scale of the A* distance estimate: 1 finds shortest paths; above 1 trades a little length for much less search.</summary>
    public float HeuristicWeight { get; set; } = 1.2f;
    /// <summary>Searches stop for the step once they have expanded this many cells together (the first always runs).</summary>
    public int MaxExpansionsPerStep { get; set; } = 8000;
    public float RepathInterval { get; set; } = 0.25f;
    public float RepathDistance { get; set; } = 1f;
    /// <summary>How far (in cells) a blocked or unreachable destination looks for the nearest reachable cell.</summary>
    public int NearestSearchCells { get; set; } = 64;
    public bool Avoidance { get; set; } = true;

    // ---------------------------------------------------------------- state

    /// <summary>The geometry the grid samples; setting it drops the baked grid. Without one, the physics world's static colliders are sampled when there is a physics world, else the grid is open flat ground at height 0.</summary>
    public INavGeometry? Geometry
    {
        get => _geometry;
        set { _geometry = value; _grid = null; }
    }

    public NavGrid? Grid => _grid;
    public bool IsBaked => _grid != null;
    public IReadOnlyList<NavAgent> Agents => _agents;
    public int QueuedSearches => _queueCount;
    /// <summary>Paths planned since the scene began.</summary>
    public long SearchCount { get; private set; }
    /// <summary>
    /// Cells expanded by all searches since the scene began. A search an agent reuses (asked again between the same two
    /// cells) counts the cells its first run expanded, so the step's search budget is spent as if it had run again.
    /// </summary>
    public long ExpandedCount { get; private set; }

    // ---------------------------------------------------------------- bake

    /// <summary>How many grids this system sampled itself (reused grids are not counted).</summary>
    public int BakeCount { get; private set; }
    /// <summary>The current grid was reused from an earlier bake of the same scene and geometry rather than sampled.</summary>
    public bool LastBakeReused { get; private set; }

    /// <summary>The last bake read its grid from <see cref="CacheFolder"/>.</summary>
    public bool LastBakeFromDisk { get; private set; }

    /// <summary>
    /// A folder where baked grids are kept between runs of the application (none by default: tests and tools bake in
    /// memory). A start that finds its scene's grid there reads it instead of sampling the geometry again.
    /// </summary>
    public string? CacheFolder { get; set; }
    /// <summary>Milliseconds the last sampling took (0 when the grid was reused).</summary>
    public double LastBakeMs { get; private set; }

    /// <summary>A bake longer than this is worth one line in the log.</summary>
    public const double SlowBakeMs = 1500;

    /// <summary>
    /// Makes the walkable grid for the scene's geometry (once per scene; call again after the static geometry changed).
    /// When the geometry can fingerprint itself (the physics world's static colliders can), a grid baked earlier in this
    /// process for the same scene, geometry and settings is reused instead of sampled again, unless
    /// <paramref name="reuse"/> is false.
    /// </summary>
    public void Bake(bool reuse = true)
    {
        var physics = _runtime.FindSystem<PhysicsWorld>();
        var geo = _geometry ?? (physics != null ? new PhysicsNavGeometry(physics) : new FlatNavGeometry());
        var min = AreaMin;
        var max = AreaMax;
        if (geo is INavBounds b && b.TryGetBounds(out var bmin, out var bmax)) { min = bmin; max = bmax; }

        var cs = MathF.Max(0.05f, CellSize);
        var sizeX = MathF.Max(cs, max.X - min.X);
        var sizeZ = MathF.Max(cs, max.Z - min.Z);
        var longest = MathF.Max(sizeX, sizeZ);
        if (longest / cs > MaxCellsPerSide) cs = longest / MaxCellsPerSide;
        var w = Math.Max(1, (int)MathF.Ceiling(sizeX / cs));
        var d = Math.Max(1, (int)MathF.Ceiling(sizeZ / cs));

        var scene = _runtime.ActiveScene?.Name;
        BakeKey? key = scene != null && geo is INavFingerprint f
            ? new BakeKey(scene, f.Fingerprint(), min.X, min.Z, cs, w, d, AgentRadius, AgentHeight, MaxSlope, StepHeight)
            : null;

        NavGrid? grid = null;
        if (reuse && key is { } k)
        {
            if (_lastGrid != null && _lastKey == k) grid = _lastGrid;
            else grid = BakedGrids.Find(k);
        }
        LastBakeFromDisk = false;
        if (grid == null && reuse && key is { } dk && CacheFolder != null)
        {
            var (ortho, diag) = Climbs(cs);
            grid = NavGridFile.Read(NavGridFile.PathFor(CacheFolder, dk.Text), dk.Text, ortho, diag);
            if (grid != null)
            {
                LastBakeFromDisk = true;
                BakedGrids.Add(dk, grid);
            }
        }
        LastBakeReused = grid != null;
        if (grid == null)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            grid = Sample(geo, min, cs, w, d);
            LastBakeMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            BakeCount++;
            if (key is { } nk)
            {
                BakedGrids.Add(nk, grid);
                if (CacheFolder != null) NavGridFile.Write(NavGridFile.PathFor(CacheFolder, nk.Text), nk.Text, grid);
            }
            if (LastBakeMs > SlowBakeMs)
                _runtime.Log($"navigation: baking {w}x{d} cells of {cs:0.##} took {LastBakeMs:0} ms");
        }
        else LastBakeMs = 0;

        _grid = grid;
        _lastGrid = grid;
        _lastKey = key;
        // The search arrays belong to one grid; stamped per search, so a reused grid needs no clearing.
        if (_finder == null || _finder.Grid != grid) _finder = new NavPathfinder(grid);
    }

    /// <summary>The heights that can be climbed between side and between diagonal neighbours, from the slope and step limits.</summary>
    private (float ortho, float diag) Climbs(float cs)
    {
        var tan = MathF.Tan(Math.Clamp(MaxSlope, 0f, 89f) * MathF.PI / 180f);
        return (MathF.Max(StepHeight, cs * tan), MathF.Max(StepHeight, cs * 1.41421356f * tan));
    }

    private NavGrid Sample(INavGeometry geo, Vector3 min, float cs, int w, int d)
    {
        var tan = MathF.Tan(Math.Clamp(MaxSlope, 0f, 89f) * MathF.PI / 180f);
        var ortho = MathF.Max(StepHeight, cs * tan);
        var diag = MathF.Max(StepHeight, cs * 1.41421356f * tan);
        var grid = new NavGrid(min.X, min.Z, cs, w, d, ortho, diag);
        SampleCells(grid, geo, 0, 0, w - 1, d - 1);
        grid.Link();
        return grid;
    }

    /// <summary>Samples the cells from (x0, z0) to (x1, z1), both included, of <paramref name="grid"/>.</summary>
    private void SampleCells(NavGrid grid, INavGeometry geo, int x0, int z0, int x1, int z1)
    {
        var cs = grid.CellSize;
        var w = grid.Width;
        var clearance = MathF.Max(AgentRadius, cs * 0.55f);
        // Feet are tested a step up, so the ground itself and kerbs that can be stepped over do not block.
        var lift = MathF.Min(StepHeight, AgentHeight * 0.5f);
        var standing = MathF.Max(0.1f, AgentHeight - lift);
        var physical = geo as PhysicsNavGeometry;
        for (var z = z0; z <= z1; z++)
        {
            var pz = grid.OriginZ + (z + 0.5f) * cs;
            for (var x = x0; x <= x1; x++)
            {
                var px = grid.OriginX + (x + 0.5f) * cs;
                var cell = z * w + x;
                float y;
                bool blocked;
                if (physical != null)
                {
                    if (!physical.SampleCell(px, pz, lift, clearance, standing, out y, out blocked)) { grid.SetCell(cell, false, 0f); continue; }
                }
                else
                {
                    if (!geo.Ground(px, pz, out y)) { grid.SetCell(cell, false, 0f); continue; }
                    blocked = geo.Blocked(new Vector3(px, y + lift, pz), clearance, standing);
                }
                grid.SetCell(cell, !blocked, y);
            }
        }
    }

    /// <summary>
    /// Samples again only the cells between <paramref name="min"/> and <paramref name="max"/> (x and z), after the static
    /// geometry there changed (a wall built or fallen): a few milliseconds for a yard, against the whole bake. The grid
    /// changed is a copy, so scenes that reuse the baked one keep it. Bakes the whole grid when there is none yet.
    /// </summary>
    public void Rebake(Vector3 min, Vector3 max)
    {
        if (_grid == null) { Bake(); return; }
        var physics = _runtime.FindSystem<PhysicsWorld>();
        var geo = _geometry ?? (physics != null ? new PhysicsNavGeometry(physics) : new FlatNavGeometry());
        var g = _grid;
        var cs = g.CellSize;
        var x0 = Math.Clamp((int)MathF.Floor((min.X - g.OriginX) / cs), 0, g.Width - 1);
        var x1 = Math.Clamp((int)MathF.Floor((max.X - g.OriginX) / cs), 0, g.Width - 1);
        var z0 = Math.Clamp((int)MathF.Floor((min.Z - g.OriginZ) / cs), 0, g.Depth - 1);
        var z1 = Math.Clamp((int)MathF.Floor((max.Z - g.OriginZ) / cs), 0, g.Depth - 1);
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var grid = g.Copy();
        SampleCells(grid, geo, x0, z0, x1, z1);
        grid.Link();
        LastBakeMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        LastBakeReused = false;
        _grid = grid;
        _lastGrid = grid;
        _lastKey = null; // a later Bake looks the whole geometry up again
        _finder = new NavPathfinder(grid);
        // Paths planned over the old cells are planned again at the next step.
        foreach (var a in _agents)
        {
            if (!a.PathActive && !a.HasPlan) continue;
            a.HasPlan = false;
            a.DestinationDirty = true;
        }
    }

    /// <summary>What a grid was baked from: the scene, what its geometry held, and every setting that shapes the grid.</summary>
    private readonly record struct BakeKey(
        string Scene, ulong Geometry, float OriginX, float OriginZ, float CellSize, int Width, int Depth,
        float AgentRadius, float AgentHeight, float MaxSlope, float StepHeight)
    {
        /// <summary>The key as text, the same in every process (it names and heads a grid kept on disk).</summary>
        public string Text => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Scene}|{Geometry:x16}|{OriginX:R}|{OriginZ:R}|{CellSize:R}|{Width}|{Depth}|{AgentRadius:R}|{AgentHeight:R}|{MaxSlope:R}|{StepHeight:R}");
    }

    /// <summary>
    /// Grids baked in this process, most recent first, shared by every runtime in it (a grid never changes once baked).
    /// A reload of the scene (a respawn, a new game) finds its grid here. The least recently used go once the grids
    /// kept hold more than about four large scenes' cells (some 25 MB), or there are more than a few dozen.
    /// </summary>
    /// <summary>Forgets the grids baked in this process, as a new run of the application would start (tests).</summary>
    internal static void ForgetProcessGrids() => BakedGrids.Clear();

    private static class BakedGrids
    {
        public static void Clear()
        {
            lock (Gate) Entries.Clear();
        }

        private const int MaxGrids = 32;
        private const long MaxCells = 2_600_000; // four grids of 800 x 800, ten bytes a cell
        private static readonly List<(BakeKey key, NavGrid grid)> Entries = new();
        private static readonly Lock Gate = new();

        public static NavGrid? Find(BakeKey key)
        {
            lock (Gate)
            {
                for (var i = 0; i < Entries.Count; i++)
                {
                    if (Entries[i].key != key) continue;
                    var e = Entries[i];
                    Entries.RemoveAt(i);
                    Entries.Insert(0, e);
                    return e.grid;
                }
                return null;
            }
        }

        public static void Add(BakeKey key, NavGrid grid)
        {
            lock (Gate)
            {
                for (var i = Entries.Count - 1; i >= 0; i--)
                    if (Entries[i].key == key) Entries.RemoveAt(i);
                Entries.Insert(0, (key, grid));
                long cells = 0;
                for (var i = 0; i < Entries.Count; i++)
                {
                    cells += Entries[i].grid.CellCount;
                    // The newest is always kept, however large.
                    if (i > 0 && (i >= MaxGrids || cells > MaxCells)) { Entries.RemoveRange(i, Entries.Count - i); break; }
                }
            }
        }
    }

    private NavGrid EnsureGrid()
    {
        if (_grid == null) Bake();
        return _grid!;
    }

    // ---------------------------------------------------------------- queries

    /// <summary>The ground height of the baked grid at a point (bakes on first use).</summary>
    public bool TryGround(float x, float z, out float y) => EnsureGrid().HeightAt(x, z, out y);

    /// <summary>The walkable point nearest to <paramref name="p"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 hit)
    {
        var g = EnsureGrid();
        var cell = g.CellAt(p.X, p.Z);
        if (cell >= 0 && g.IsWalkable(cell) && g.HeightAt(p.X, p.Z, out var y))
        {
            hit = new Vector3(p.X, y, p.Z);
            return true;
        }
        var rings = (int)MathF.Ceiling(maxDistance / g.CellSize) + 1;
        var near = g.Nearest(p.X, p.Z, 0, rings);
        hit = near >= 0 ? g.Center(near) : p;
        return near >= 0 && NavAgent.Horizontal(hit - p) <= maxDistance;
    }

    /// <summary>
    /// Plans a smoothed path from one point to another (the nearest reachable cell when the point cannot be reached) and
    /// writes its corners after the start into <paramref name="corners"/>. False when the start is nowhere near the grid.
    /// Allocates its working buffers: for tools and tests, not for per-step code (agents plan through the queue).
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        var buf = new Vector3[16];
        var suffix = new float[16];
        var n = Plan(from, to, ref buf, ref suffix, out _);
        for (var i = 0; i < n; i++) corners.Add(buf[i]);
        return n > 0;
    }

    /// <summary>True when a straight walk between the points stays on walkable cells.</summary>
    public bool Raycast(Vector3 from, Vector3 to) => !EnsureGrid().LineClear(from, to);

    // ---------------------------------------------------------------- agents

    internal void Register(NavAgent a)
    {
        if (a.Slot >= 0) return;
        a.Body = a.GetComponent<Rigidbody>();
        a.Slot = _agents.Count;
        _agents.Add(a);
    }

    internal void Unregister(NavAgent a)
    {
        var i = a.Slot;
        if (i < 0 || i >= _agents.Count || _agents[i] != a) return;
        var last = _agents.Count - 1;
        if (i != last)
        {
            _agents[i] = _agents[last];
            _agents[i].Slot = i;
        }
        _agents.RemoveAt(last);
        a.Slot = -1;
    }

    private void Enqueue(NavAgent a)
    {
        if (_queueCount == _queue.Length)
        {
            var bigger = new NavAgent?[_queue.Length * 2];
            for (var i = 0; i < _queueCount; i++) bigger[i] = _queue[(_queueHead + i) % _queue.Length];
            _queue = bigger;
            _queueHead = 0;
        }
        _queue[(_queueHead + _queueCount) % _queue.Length] = a;
        _queueCount++;
        a.Queued = true;
    }

    private NavAgent? Dequeue()
    {
        var a = _queue[_queueHead];
        _queue[_queueHead] = null;
        _queueHead = (_queueHead + 1) % _queue.Length;
        _queueCount--;
        return a;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FixedStep(float dt)
    {
        _clock += dt;
        if (_agents.Count == 0) return;
        EnsureGrid();

        // Ask for the paths that are due.
        for (var i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            a.Pos = a.transform.Position;
            if (!a.DestinationDirty || a.Queued) continue;
            var dest = a.destination;
            if (!a.HasPlan || Vector3.Distance(dest, a.PlannedGoal) > RepathDistance) { Enqueue(a); continue; }
            if (Vector3.DistanceSquared(dest, a.PlannedGoal) <= 1e-4f && !a.PlanWasCut) { a.DestinationDirty = false; continue; }
            if (_clock - a.LastPlanTime >= RepathInterval - 1e-6) Enqueue(a);
        }

        // Plan within the budget, oldest requests first.
        var budget = MaxSearchesPerStep;
        var expanded = 0L;
        while (budget > 0 && _queueCount > 0 && expanded < MaxExpansionsPerStep)
        {
            var a = Dequeue();
            if (a == null || !a.Queued) continue;
            a.Queued = false;
            if (a.Slot < 0) continue;
            budget--;
            var goal = a.destination;
            var before = ExpandedCount;
            a.CornerCount = Plan(a.Pos, goal, ref a.Corners, ref a.Suffix, out var cut, a.Memo);
            expanded += ExpandedCount - before;
            a.CornerIndex = 0;
            a.PathActive = a.CornerCount > 0;
            a.PlanWasCut = cut;
            a.PlannedGoal = goal;
            a.HasPlan = true;
            a.LastPlanTime = _clock;
            a.DestinationDirty = cut; // a path cut short by the search budget is extended later
            a.Plans++;
        }

        var count = _agents.Count;
        GatherAgents();
        for (var i = 0; i < count; i++)
        {
            var a = _agents[i];
            // A crowd agent's body that is not kinematic but has no place in the solver yet: its velocity walks it, over
            // walkable cells only.
            if (a.crowd && a.Body is { isKinematic: false, Link: null, IsActiveAndEnabled: true } body)
            {
                var v = body.Velocity;
                if (v.X != 0f || v.Z != 0f)
                {
                    a.Pos = Clamp(_grid!, a.Pos, a.Pos + new Vector3(v.X, 0f, v.Z) * dt);
                    _px[i] = a.Pos.X;
                    _pz[i] = a.Pos.Z;
                }
            }
            Steer(a, i, dt);
            KeepVelocity(i, a.Velocity);
        }
        if (Avoidance) Separate(dt);
        else for (var i = 0; i < count; i++) Move(i, dt);
        for (var i = 0; i < count; i++) Place(_agents[i], _cell[i], dt);
    }

    /// <summary>Plans corners (after the start) into the buffers; returns their count. <paramref name="cut"/>: the search budget ended it early.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Plan(Vector3 from, Vector3 to, ref Vector3[] corners, ref float[] suffix, out bool cut, NavSearchMemo? memo = null)
    {
        cut = false;
        var g = EnsureGrid();
        var start = g.CellAt(from.X, from.Z);
        if (start < 0 || !g.IsWalkable(start)) start = g.Nearest(from.X, from.Z, 0, 8);
        if (start < 0) return 0;
        var region = g.RegionOf(start);

        var goal = g.CellAt(to.X, to.Z);
        var exact = goal >= 0 && g.IsWalkable(goal) && g.RegionOf(goal) == region;
        if (!exact)
        {
            var near = g.Nearest(to.X, to.Z, region, NearestSearchCells);
            if (near >= 0) goal = near;
            else
            {
                // Nothing reachable near the point: head for the closest cell the search can find.
                var cx = Math.Clamp((int)MathF.Floor((to.X - g.OriginX) / g.CellSize), 0, g.Width - 1);
                var cz = Math.Clamp((int)MathF.Floor((to.Z - g.OriginZ) / g.CellSize), 0, g.Depth - 1);
                goal = cz * g.Width + cx;
            }
        }

        var count = _finder!.Search(start, goal, MaxExpansionsPerSearch, HeuristicWeight, ref _cells, out var complete, memo);
        SearchCount++;
        ExpandedCount += _finder.LastExpanded;
        if (count == 0) return 0;
        cut = !complete && g.IsWalkable(goal) && g.RegionOf(goal) == region;

        var endCell = _cells[count - 1];
        Vector3 end;
        if (complete && exact) end = new Vector3(to.X, 0f, to.Z);
        else end = g.Center(endCell);
        if (g.HeightAt(end.X, end.Z, out var ey)) end.Y = ey;
        return Smooth(g, from, end, count, ref corners, ref suffix);
    }

    /// <summary>
    /// String pulling: of the cells where the grid path turns, keeps only those where the straight line from the last
    /// kept point would leave the walkable cells.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Smooth(NavGrid g, Vector3 from, Vector3 end, int cellCount, ref Vector3[] corners, ref float[] suffix)
    {
        // Cells in a straight run of the grid path are never needed as corners: keep the turns only.
        var turns = 0;
        if (_turns.Length < cellCount) _turns = new int[Math.Max(cellCount, _turns.Length * 2)];
        for (var i = 1; i < cellCount - 1; i++)
        {
            var a = _cells[i - 1];
            var b = _cells[i];
            var c = _cells[i + 1];
            if (b - a != c - b) _turns[turns++] = b;
        }

        var n = 0;
        var anchor = from;
        for (var i = 0; i < turns; i++)
        {
            var next = i + 1 < turns ? g.Center(_turns[i + 1]) : end;
            if (g.LineClear(anchor, next)) continue;
            var corner = g.Center(_turns[i]);
            // The first turn can be hidden from a start off its cell's centre: go by the start cell's centre then.
            if (!g.LineClear(anchor, corner))
            {
                if (n == corners.Length) Grow(ref corners, ref suffix);
                corners[n++] = g.Center(_cells[0]);
            }
            if (n == corners.Length) Grow(ref corners, ref suffix);
            corners[n++] = corner;
            anchor = corner;
        }
        if (n > 0 || NavAgent.Horizontal(end - from) > 1e-4f)
        {
            if (n == 0 && !g.LineClear(from, end) && cellCount > 0)
            {
                if (n == corners.Length) Grow(ref corners, ref suffix);
                corners[n++] = g.Center(_cells[0]);
            }
            if (n == corners.Length) Grow(ref corners, ref suffix);
            corners[n++] = end;
        }
        if (n == 0) return 0;
        var acc = 0f;
        suffix[n - 1] = 0f;
        for (var i = n - 2; i >= 0; i--)
        {
            acc += NavAgent.Horizontal(corners[i + 1] - corners[i]);
            suffix[i] = acc;
        }
        return n;
    }

    private static void Grow(ref Vector3[] corners, ref float[] suffix)
    {
        Array.Resize(ref corners, corners.Length * 2);
        Array.Resize(ref suffix, suffix.Length * 2);
    }

    /// <summary>Chooses the velocity for this step: along the path, braking into the goal.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Steer(NavAgent a, int index, float dt)
    {
        var desiredDir = Vector3.Zero;
        var desiredSpeed = 0f;
        if (a.PathActive && !a.isStopped && a.speed > 0f)
        {
            var step = a.speed * dt;
            while (true)
            {
                var c = a.Corners[a.CornerIndex];
                var to = new Vector3(c.X - a.Pos.X, 0f, c.Z - a.Pos.Z);
                var dist = to.Length();
                var last = a.CornerIndex == a.CornerCount - 1;
                if (!last && dist <= MathF.Max(step, 0.05f)) { a.CornerIndex++; continue; }
                var remaining = dist + a.Suffix[a.CornerIndex];
                if (last && (remaining <= MathF.Max(a.stoppingDistance, 0.02f) || dist < 1e-4f))
                {
                    a.PathActive = false;
                    if (a.PlanWasCut) a.DestinationDirty = true;
                    break;
                }
                desiredDir = to / dist;
                desiredSpeed = a.speed;
                var left = remaining - a.stoppingDistance;
                if (a.acceleration > 0f)
                {
                    var brake = MathF.Sqrt(2f * a.acceleration * MathF.Max(0f, left));
                    if (brake < desiredSpeed) desiredSpeed = brake;
                }
                // Never step past the goal.
                if (last && desiredSpeed * dt > left) desiredSpeed = MathF.Max(0f, left) / dt;
                break;
            }
        }

        var maxChange = a.acceleration > 0f ? a.acceleration * dt : float.PositiveInfinity;
        var sp = a.Speed;
        // Braking into the goal is never limited by the acceleration, so the agent does not overshoot.
        if (desiredSpeed < sp && desiredDir != Vector3.Zero) sp = desiredSpeed;
        else sp = desiredSpeed > sp ? MathF.Min(desiredSpeed, sp + maxChange) : MathF.Max(desiredSpeed, sp - maxChange);
        a.Speed = sp;
        if (desiredDir != Vector3.Zero) a.Velocity = desiredDir * sp;
        else a.Velocity = a.Velocity.LengthSquared() > 1e-8f ? Vector3.Normalize(a.Velocity) * sp : Vector3.Zero;

        if (Avoidance && a.PathActive && sp > 1e-3f) a.Velocity = AvoidNeighbours(a, index, a.Velocity, sp);
    }

    /// <summary>The furthest of the target, its X-only or its Z-only part that keeps the agent on walkable cells.</summary>
    private static Vector3 Clamp(NavGrid g, Vector3 from, Vector3 to)
    {
        var cell = g.CellAt(from.X, from.Z);
        return Clamp(g, from, ref cell, to);
    }

    /// <summary>
    /// <see cref="Clamp(NavGrid, Vector3, Vector3)"/> from a point whose cell is known: <paramref name="cell"/> is the
    /// cell of <paramref name="from"/> and becomes the cell of the point returned, so an agent moved several times in a
    /// step looks up its cell once.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Clamp(NavGrid g, Vector3 from, ref int cell, Vector3 to)
    {
        var end = g.CellAt(to.X, to.Z);
        // Off the grid or stuck in a wall: let it walk out. Most moves of a step stay inside the cell they start in.
        if (cell < 0 || !g.IsWalkable(cell) || end == cell || g.LineClear(from, to))
        {
            cell = end;
            return to;
        }
        var xOnly = new Vector3(to.X, from.Y, from.Z);
        if (g.LineClear(from, xOnly))
        {
            cell = g.CellAt(xOnly.X, xOnly.Z);
            return xOnly;
        }
        var zOnly = new Vector3(from.X, from.Y, to.Z);
        if (g.LineClear(from, zOnly))
        {
            cell = g.CellAt(zOnly.X, zOnly.Z);
            return zOnly;
        }
        return from;
    }

    /// <summary>Writes the agent's place to its transform: on the ground, turned towards its heading.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Place(NavAgent a, int cell, float dt)
    {
        var p = a.Pos;
        if (_grid!.HeightAt(p.X, p.Z, cell, out var y))
        {
            p.Y = y + a.baseOffset;
            // The agent holds the feet on the ground, so a body under it that is not kinematic does not keep falling:
            // set back up every step without ever coming to rest, it gathered speed for ever and was drawn a little
            // deeper below the ground each step (a waiting companion sank a fifth of a unit a second).
            if (a.Body is { isKinematic: false } body && body.Velocity.Y < 0f) body.Velocity = body.Velocity with { Y = 0f };
        }
        a.Pos = p;
        var t = a.transform;
        // The heading is read before the move: the transform's world pose is still up to date then, so it is not
        // worked out again only to be changed by the turn.
        var turn = a.updateRotation && !(a.Velocity.X * a.Velocity.X + a.Velocity.Z * a.Velocity.Z < 1e-6f);
        var yaw = 0f;
        if (turn)
        {
            var want = EulerMath.YawOf(a.Velocity);
            var have = EulerMath.YawOf(t.Forward);
            var delta = want - have;
            delta -= 360f * MathF.Floor((delta + 180f) / 360f);
            var maxTurn = a.angularSpeed * dt;
            if (MathF.Abs(delta) > maxTurn) delta = MathF.Sign(delta) * maxTurn;
            yaw = have + delta;
        }
        if (t.Position != p) t.Position = p;
        if (turn) t.Rotation = EulerMath.FromEuler(0f, yaw, 0f);
    }

    public void Frame(float dt) { }

    public void SceneEnded()
    {
        _agents.Clear();
        Array.Clear(_queue);
        _queueHead = 0;
        _queueCount = 0;
        // The last grid and its search arrays stay, so reloading the same scene reuses them.
        _grid = null;
        _geometry = null;
        SearchCount = 0;
        ExpandedCount = 0;
    }
}
