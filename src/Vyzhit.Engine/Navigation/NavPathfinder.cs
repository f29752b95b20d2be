namespace Vyzhit.Engine;

/// <summary>
/// A* over a <see cref="NavGrid"/>: 8-connected, octile distances, a binary heap with decrease-key.
/// All working arrays are sized to the grid once and reused; a search stamps the cells it touches instead of clearing,
/// so a search allocates nothing and costs only what it visits.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Sqrt2 = 1.41421356f;

    private readonly NavGrid _grid;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly int[] _heapPos;
    private readonly int[] _heap;
    private readonly float[] _heapKey;
    private int _heapCount;
    private int _stamp;

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid;
        var n = grid.CellCount;
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _heapPos = new int[n];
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
    public int Search(int start, int goal, int maxExpansions, float weight, ref int[] path, out bool complete)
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
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = _stamp;
        Push(start, Heuristic(start % w, start / w, gx, gz, cs));

        var best = start;
        var bestH = float.PositiveInfinity;
        var reached = -1;
        while (_heapCount > 0)
        {
            var cur = Pop();
            _closed[cur] = _stamp;
            if (cur == goal) { reached = cur; break; }
            var cx = cur % w;
            var cz = cur / w;
            var h = Heuristic(cx, cz, gx, gz, cs);
            if (h < bestH) { bestH = h; best = cur; }
            if (++LastExpanded >= maxExpansions) break;

            var gCur = _g[cur];
            for (var d = 0; d < 8; d++)
            {
                if (!_grid.HasLink(cur, d)) continue;
                var nx = cx + NavGrid.Dx[d];
                var nz = cz + NavGrid.Dz[d];
                var n = nz * w + nx;
                if (_closed[n] == _stamp) continue;
                var ng = gCur + (d < 4 ? stepCost : stepCost * Sqrt2);
                if (_seen[n] == _stamp)
                {
                    if (ng >= _g[n]) continue;
                    _g[n] = ng;
                    _parent[n] = cur;
                    DecreaseKey(n, ng + Heuristic(nx, nz, gx, gz, cs));
                }
                else
                {
                    _seen[n] = _stamp;
                    _g[n] = ng;
                    _parent[n] = cur;
                    Push(n, ng + Heuristic(nx, nz, gx, gz, cs));
                }
            }
        }

        complete = reached >= 0;
        var last = complete ? reached : best;
        var count = 0;
        for (var c = last; c >= 0; c = _parent[c]) count++;
        if (path.Length < count) path = new int[Math.Max(count, path.Length * 2)];
        var i = count;
        for (var c = last; c >= 0; c = _parent[c]) path[--i] = c;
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
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
    }

    // ---------------------------------------------------------------- binary heap (min on key)

    private void Push(int cell, float key)
    {
        var i = _heapCount++;
        _heap[i] = cell;
        _heapKey[i] = key;
        _heapPos[cell] = i;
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
        var i = _heapPos[cell];
        _heapKey[i] = key;
        SiftUp(i);
    }

    private void Move(int from, int to)
    {
        _heap[to] = _heap[from];
        _heapKey[to] = _heapKey[from];
        _heapPos[_heap[to]] = to;
    }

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
        _heapPos[cell] = i;
    }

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
        _heapPos[cell] = i;
    }
}
