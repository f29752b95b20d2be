using System.Runtime.CompilerServices;

namespace Vyzhit.Engine;

/// <summary>
/// A* over a <see cref="NavGrid"/>: 8-connected, octile distances, a binary heap with decrease-key.
/// All working arrays are sized to the grid once and reused; a search stamps the cells it touches instead of clearing,
/// so a search allocates nothing and costs only what it visits. What a search keeps for a cell sits together in one
/// record: a short search touches a few dozen cells scattered over rows of a large grid, and a record per cell is one
/// memory fetch where five arrays were five.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Sqrt2 = 1.41421356f;

    private struct Node
    {
        public float G;
        public int Parent;
        /// <summary>The search that last reached the cell: 2 * stamp when seen, 2 * stamp + 1 once closed.</summary>
        public int Mark;
        public int HeapPos;
    }

    private readonly NavGrid _grid;
    private readonly Node[] _nodes;
    private readonly int[] _heap;
    private readonly float[] _heapKey;
    private int _heapCount;
    private int _stamp;

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid;
        var n = grid.CellCount;
        _nodes = new Node[n];
        _heap = new int[n];
        _heapKey = new float[n];
    }

    /// <summary>The grid these arrays are sized for.</summary>
    public NavGrid Grid => _grid;

    /// <summary>Cells taken off the open list by the last search.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Searches from <paramref name="start"/> to <paramref name="goal"/> (both walkable). Writes the cells from start to the
    /// reached cell into <paramref name="path"/> (grown when short) and returns their count. When the goal is not reached
    /// within <paramref name="maxExpansions"/>, the path ends at the visited cell closest to the goal and
    /// <paramref name="complete"/> is false.
    /// </summary>
    /// <remarks>
    /// With a <paramref name="memo"/>, a search between the same two cells with the same limits as the memo's last one
    /// gives that search's cells (and counts its expansions again) without searching: over a grid that never changes
    /// the search would find the very same cells. A chasing agent asks again every quarter second while its target
    /// moves, and about half of those asks are from and to the cells of the one before.
    /// </remarks>
    public int Search(int start, int goal, int maxExpansions, float weight, ref int[] path, out bool complete, NavSearchMemo? memo = null)
    {
        if (memo != null && memo.Grid == _grid && memo.Start == start && memo.Goal == goal
            && memo.MaxExpansions == maxExpansions && memo.Weight == weight)
        {
            complete = memo.Complete;
            LastExpanded = memo.Expanded;
            if (path.Length < memo.Count) path = new int[Math.Max(memo.Count, path.Length * 2)];
            Array.Copy(memo.Cells, path, memo.Count);
            return memo.Count;
        }
        var count = Search(start, goal, maxExpansions, weight, ref path, out complete);
        memo?.Keep(_grid, start, goal, maxExpansions, weight, path, count, complete, LastExpanded);
        return count;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Search(int start, int goal, int maxExpansions, float weight, ref int[] path, out bool complete)
    {
        complete = false;
        LastExpanded = 0;
        if (!_grid.IsWalkable(start) || !_grid.IsWalkable(goal)) return 0;
        NextStamp();
        var w = _grid.Width;
        var gx = goal % w;
        var gz = goal / w;
        // The heuristic is scaled by the weight (1 gives shortest paths; a little more expands far fewer cells
        // round obstacles for paths a few percent longer, which the smoothing mostly takes out again).
        var cs = _grid.CellSize * Math.Max(1.0001f, weight);
        var stepCost = _grid.CellSize;

        _heapCount = 0;
        var nodes = _nodes;
        var seen = _stamp * 2;
        var closed = seen + 1;
        nodes[start].G = 0f;
        nodes[start].Parent = -1;
        nodes[start].Mark = seen;
        Push(start, Heuristic(start % w, start / w, gx, gz, cs));

        var best = start;
        var bestH = float.PositiveInfinity;
        var reached = -1;
        while (_heapCount > 0)
        {
            var cur = Pop();
            nodes[cur].Mark = closed;
            if (cur == goal) { reached = cur; break; }
            var cx = cur % w;
            var cz = cur / w;
            var h = Heuristic(cx, cz, gx, gz, cs);
            if (h < bestH) { bestH = h; best = cur; }
            if (++LastExpanded >= maxExpansions) break;

            var gCur = nodes[cur].G;
            var links = _grid.LinksOf(cur);
            for (var d = 0; d < 8; d++)
            {
                if ((links & (1 << d)) == 0) continue;
                var nx = cx + NavGrid.Dx[d];
                var nz = cz + NavGrid.Dz[d];
                var n = nz * w + nx;
                ref var node = ref nodes[n];
                if (node.Mark == closed) continue;
                var ng = gCur + (d < 4 ? stepCost : stepCost * Sqrt2);
                if (node.Mark == seen)
                {
                    if (ng >= node.G) continue;
                    node.G = ng;
                    node.Parent = cur;
                    DecreaseKey(n, ng + Heuristic(nx, nz, gx, gz, cs));
                }
                else
                {
                    node.Mark = seen;
                    node.G = ng;
                    node.Parent = cur;
                    Push(n, ng + Heuristic(nx, nz, gx, gz, cs));
                }
            }
        }

        complete = reached >= 0;
        var last = complete ? reached : best;
        var count = 0;
        for (var c = last; c >= 0; c = nodes[c].Parent) count++;
        if (path.Length < count) path = new int[Math.Max(count, path.Length * 2)];
        var i = count;
        for (var c = last; c >= 0; c = nodes[c].Parent) path[--i] = c;
        return count;
    }

    private static float Heuristic(int x, int z, int gx, int gz, float cs)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        var lo = Math.Min(dx, dz);
        var hi = Math.Max(dx, dz);
        return ((hi - lo) + lo * Sqrt2) * cs;
    }

    private void NextStamp()
    {
        // Marks are twice the stamp (plus one): start over before they would overflow.
        if (++_stamp >= int.MaxValue / 2)
        {
            for (var i = 0; i < _nodes.Length; i++) _nodes[i].Mark = 0;
            _stamp = 1;
        }
    }

    // ---------------------------------------------------------------- binary heap (min on key)

    private void Push(int cell, float key)
    {
        var i = _heapCount++;
        _heap[i] = cell;
        _heapKey[i] = key;
        _nodes[cell].HeapPos = i;
        SiftUp(i);
    }

    private int Pop()
    {
        var top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            Move(_heapCount, 0);
            SiftDown(0);
        }
        return top;
    }

    private void DecreaseKey(int cell, float key)
    {
        var i = _nodes[cell].HeapPos;
        _heapKey[i] = key;
        SiftUp(i);
    }

    private void Move(int from, int to)
    {
        _heap[to] = _heap[from];
        _heapKey[to] = _heapKey[from];
        _nodes[_heap[to]].HeapPos = to;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SiftUp(int i)
    {
        var cell = _heap[i];
        var key = _heapKey[i];
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (_heapKey[p] <= key) break;
            Move(p, i);
            i = p;
        }
        _heap[i] = cell;
        _heapKey[i] = key;
        _nodes[cell].HeapPos = i;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SiftDown(int i)
    {
        var cell = _heap[i];
        var key = _heapKey[i];
        var n = _heapCount;
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= n) break;
            var r = l + 1;
            var m = r < n && _heapKey[r] < _heapKey[l] ? r : l;
            if (_heapKey[m] >= key) break;
            Move(m, i);
            i = m;
        }
        _heap[i] = cell;
        _heapKey[i] = key;
        _nodes[cell].HeapPos = i;
    }
}

/// <summary>An agent's last search: its two cells, its limits and the cells it found (see <see cref="NavPathfinder.Search"/>).</summary>
internal sealed class NavSearchMemo
{
    public NavGrid? Grid;
    public int Start = -1;
    public int Goal = -1;
    public int MaxExpansions;
    public float Weight;
    public bool Complete;
    public int Expanded;
    public int Count;
    public int[] Cells = new int[32];

    public void Keep(NavGrid grid, int start, int goal, int maxExpansions, float weight, int[] path, int count, bool complete, int expanded)
    {
        if (Cells.Length < count) Cells = new int[Math.Max(count, Cells.Length * 2)];
        Array.Copy(path, Cells, count);
        Grid = grid;
        Start = start;
        Goal = goal;
        MaxExpansions = maxExpansions;
        Weight = weight;
        Complete = complete;
        Expanded = expanded;
        Count = count;
    }
}
