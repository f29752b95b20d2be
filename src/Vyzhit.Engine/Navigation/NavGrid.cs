using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vyzhit.Engine;

/// <summary>
/// A baked walkable grid over the XZ plane: one ground height per cell and, per cell, which of its eight neighbours
/// can be stepped to (slope and step limits, no cutting of corners). Cells are indexed z * Width + x.
/// Reads are cheap and allocate nothing; the grid never changes after the bake.
/// </summary>
public sealed class NavGrid
{
    // Neighbour order: +x, -x, +z, -z, then the diagonals +x+z, +x-z, -x+z, -x-z.
    internal static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    internal static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];

    private readonly float[] _height;
    private readonly byte[] _links;
    private readonly bool[] _walkable;
    private readonly int[] _region;

    /// <summary>A copy to change: a baked grid is shared by every scene that reuses it and never changes itself.</summary>
    internal NavGrid Copy()
    {
        var g = new NavGrid(OriginX, OriginZ, CellSize, Width, Depth, MaxClimbOrtho, MaxClimbDiag);
        Array.Copy(_height, g._height, _height.Length);
        Array.Copy(_walkable, g._walkable, _walkable.Length);
        return g;
    }

    internal NavGrid(float originX, float originZ, float cellSize, int width, int depth, float maxClimbOrtho, float maxClimbDiag)
    {
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        MaxClimbOrtho = maxClimbOrtho;
        MaxClimbDiag = maxClimbDiag;
        var n = width * depth;
        _height = new float[n];
        _links = new byte[n];
        _walkable = new bool[n];
        _region = new int[n];
    }

    public float OriginX { get; }
    public float OriginZ { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    public int CellCount => Width * Depth;
    public int WalkableCount { get; private set; }
    public int RegionCount { get; private set; }
    internal float MaxClimbOrtho { get; }
    internal float MaxClimbDiag { get; }

    public bool IsWalkable(int cell) => (uint)cell < (uint)_walkable.Length && _walkable[cell];
    public float HeightOf(int cell) => _height[cell];
    /// <summary>Cells joined by walkable steps share a region number (from 1); 0 for a blocked cell.</summary>
    public int RegionOf(int cell) => (uint)cell < (uint)_region.Length ? _region[cell] : 0;
    internal bool HasLink(int cell, int dir) => (_links[cell] & (1 << dir)) != 0;
    /// <summary>The steps a cell allows, one bit per direction (see <see cref="Dx"/>).</summary>
    internal int LinksOf(int cell) => _links[cell];

    public int CellX(int cell) => cell % Width;
    public int CellZ(int cell) => cell / Width;

    /// <summary>The cell under a point, or -1 outside the grid.</summary>
    public int CellAt(float x, float z)
    {
        var fx = MathF.Floor((x - OriginX) / CellSize);
        var fz = MathF.Floor((z - OriginZ) / CellSize);
        if (fx < 0 || fz < 0 || fx >= Width || fz >= Depth) return -1;
        return (int)fz * Width + (int)fx;
    }

    /// <summary>The centre of a cell at its ground height.</summary>
    public Vector3 Center(int cell)
    {
        var x = cell % Width;
        var z = cell / Width;
        return new Vector3(OriginX + (x + 0.5f) * CellSize, _height[cell], OriginZ + (z + 0.5f) * CellSize);
    }

    /// <summary>
    /// Ground height at a point, blended between the centres of neighbouring walkable cells that can be stepped to;
    /// false off the grid or on a blocked cell.
    /// </summary>
    public bool HeightAt(float x, float z, out float y) => HeightAt(x, z, CellAt(x, z), out y);

    /// <summary><see cref="HeightAt(float, float, out float)"/> for a point whose cell (<see cref="CellAt"/>) is known.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool HeightAt(float x, float z, int cell, out float y)
    {
        if (cell < 0 || !_walkable[cell]) { y = 0f; return false; }
        var h0 = _height[cell];
        var gx = (x - OriginX) / CellSize - 0.5f;
        var gz = (z - OriginZ) / CellSize - 0.5f;
        var x0 = (int)MathF.Floor(gx);
        var z0 = (int)MathF.Floor(gz);
        var tx = gx - x0;
        var tz = gz - z0;
        var h00 = Sample(x0, z0, h0);
        var h10 = Sample(x0 + 1, z0, h0);
        var h01 = Sample(x0, z0 + 1, h0);
        var h11 = Sample(x0 + 1, z0 + 1, h0);
        y = (h00 * (1 - tx) + h10 * tx) * (1 - tz) + (h01 * (1 - tx) + h11 * tx) * tz;
        return true;
    }

    private float Sample(int x, int z, float fallback)
    {
        if (x < 0 || z < 0 || x >= Width || z >= Depth) return fallback;
        var c = z * Width + x;
        if (!_walkable[c]) return fallback;
        var h = _height[c];
        return MathF.Abs(h - fallback) <= MaxClimbDiag ? h : fallback;
    }

    /// <summary>
    /// True when a straight walk from a to b (horizontal) stays on walkable cells and every cell-to-cell step is allowed.
    /// A line through a cell corner needs the diagonal step, which needs both side cells.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool LineClear(Vector3 a, Vector3 b)
    {
        var cell = CellAt(a.X, a.Z);
        var end = CellAt(b.X, b.Z);
        if (cell < 0 || end < 0 || !_walkable[cell] || !_walkable[end]) return false;
        if (cell == end) return true;

        var ax = (a.X - OriginX) / CellSize;
        var az = (a.Z - OriginZ) / CellSize;
        var dx = (b.X - OriginX) / CellSize - ax;
        var dz = (b.Z - OriginZ) / CellSize - az;
        var cx = cell % Width;
        var cz = cell / Width;
        var ex = end % Width;
        var ez = end / Width;
        var stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        var stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        var tDeltaX = stepX != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var tDeltaZ = stepZ != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var tMaxX = stepX > 0 ? (cx + 1 - ax) * tDeltaX : stepX < 0 ? (ax - cx) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = stepZ > 0 ? (cz + 1 - az) * tDeltaZ : stepZ < 0 ? (az - cz) * tDeltaZ : float.PositiveInfinity;
        var dirX = stepX > 0 ? 0 : 1;
        var dirZ = stepZ > 0 ? 2 : 3;
        const float cornerEps = 1e-5f;

        // Walk the cells the segment crosses until the next boundary lies past its end (a segment ending exactly on a
        // boundary stops short of the cell beyond it).
        var guard = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 4;
        while (guard-- > 0)
        {
            var tNext = MathF.Min(tMaxX, tMaxZ);
            if (tNext >= 1f - cornerEps) return true;
            int dir;
            if (MathF.Abs(tMaxX - tMaxZ) < cornerEps)
            {
                dir = stepX > 0 ? (stepZ > 0 ? 4 : 5) : (stepZ > 0 ? 6 : 7);
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                cx += stepX;
                cz += stepZ;
            }
            else if (tMaxX < tMaxZ)
            {
                dir = dirX;
                tMaxX += tDeltaX;
                cx += stepX;
            }
            else
            {
                dir = dirZ;
                tMaxZ += tDeltaZ;
                cz += stepZ;
            }
            if ((_links[cell] & (1 << dir)) == 0) return false;
            cell = cz * Width + cx;
        }
        return true;
    }

    /// <summary>
    /// The walkable cell nearest to a point (by distance between the point and cell centres), optionally only in one region,
    /// searching square rings out to <paramref name="maxRings"/> cells; -1 when none.
    /// </summary>
    public int Nearest(float x, float z, int region, int maxRings)
    {
        var gx = (int)MathF.Floor((x - OriginX) / CellSize);
        var gz = (int)MathF.Floor((z - OriginZ) / CellSize);
        // Start the rings from the nearest cell inside the grid.
        var sx = Math.Clamp(gx, 0, Width - 1);
        var sz = Math.Clamp(gz, 0, Depth - 1);
        var best = -1;
        var bestD = float.PositiveInfinity;
        for (var r = 0; r <= maxRings; r++)
        {
            // Every cell of ring r is at least (r - 1) cells from the point's cell.
            var ringMin = (r - 1) * CellSize;
            if (best >= 0 && ringMin > 0 && ringMin * ringMin > bestD) break;
            var any = false;
            for (var iz = sz - r; iz <= sz + r; iz++)
            {
                if (iz < 0 || iz >= Depth) continue;
                var edgeRow = iz == sz - r || iz == sz + r;
                var stepX = edgeRow ? 1 : 2 * r;
                for (var ix = sx - r; ix <= sx + r; ix += stepX == 0 ? 1 : stepX)
                {
                    if (ix < 0 || ix >= Width) continue;
                    any = true;
                    var c = iz * Width + ix;
                    if (!_walkable[c] || (region != 0 && _region[c] != region)) continue;
                    var cxw = OriginX + (ix + 0.5f) * CellSize - x;
                    var czw = OriginZ + (iz + 0.5f) * CellSize - z;
                    var d = cxw * cxw + czw * czw;
                    if (d < bestD) { bestD = d; best = c; }
                }
            }
            if (!any) break;
        }
        return best;
    }

    // ---------------------------------------------------------------- bake

    internal void SetCell(int cell, bool walkable, float height)
    {
        _walkable[cell] = walkable;
        _height[cell] = height;
    }

    /// <summary>Works out the steps between cells and the connected regions; the last part of the bake.</summary>
    /// <remarks>
    /// Runs once per bake (and per grid read from disk), over every cell, so it is compiled fully at once: the runtime's
    /// first quick compilation of a method called once is what would run. The neighbours are spelled out (bits and
    /// offsets as in <see cref="Dx"/>), each a fixed offset in the cell index.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Link()
    {
        var w = Width;
        var depth = Depth;
        var ortho = MaxClimbOrtho;
        var diag = MaxClimbDiag;
        var walk = _walkable;
        var height = _height;
        var links = _links;
        var walkable = 0;
        for (var z = 0; z < depth; z++)
        {
            for (int x = 0, c = z * w; x < w; x++, c++)
            {
                links[c] = 0;
                if (!walk[c]) continue;
                walkable++;
                var h = height[c];
                var l = 0;
                if (x + 1 < w && walk[c + 1] && MathF.Abs(height[c + 1] - h) <= ortho) l |= 1;
                if (x > 0 && walk[c - 1] && MathF.Abs(height[c - 1] - h) <= ortho) l |= 2;
                if (z + 1 < depth && walk[c + w] && MathF.Abs(height[c + w] - h) <= ortho) l |= 4;
                if (z > 0 && walk[c - w] && MathF.Abs(height[c - w] - h) <= ortho) l |= 8;
                links[c] = (byte)l;
            }
        }
        // A diagonal step needs the two side steps from here and the side cells' steps on to the target (no corner
        // cutting); both side steps from here also keep it on the grid.
        for (var z = 0; z < depth; z++)
        {
            for (int x = 0, c = z * w; x < w; x++, c++)
            {
                int l = links[c];
                if (l == 0) continue;
                var h = height[c];
                if ((l & 5) == 5 && (links[c + 1] & 4) != 0 && (links[c + w] & 1) != 0 && Diagonal(c + w + 1)) l |= 1 << 4;
                if ((l & 9) == 9 && (links[c + 1] & 8) != 0 && (links[c - w] & 1) != 0 && Diagonal(c - w + 1)) l |= 1 << 5;
                if ((l & 6) == 6 && (links[c - 1] & 4) != 0 && (links[c + w] & 2) != 0 && Diagonal(c + w - 1)) l |= 1 << 6;
                if ((l & 10) == 10 && (links[c - 1] & 8) != 0 && (links[c - w] & 2) != 0 && Diagonal(c - w - 1)) l |= 1 << 7;
                links[c] = (byte)l;

                bool Diagonal(int n) => walk[n] && MathF.Abs(height[n] - h) <= diag;
            }
        }
        WalkableCount = walkable;
        FloodRegions();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FloodRegions()
    {
        Array.Clear(_region);
        var w = Width;
        var stack = new Stack<int>();
        var next = 0;
        for (var c = 0; c < _walkable.Length; c++)
        {
            if (!_walkable[c] || _region[c] != 0) continue;
            next++;
            _region[c] = next;
            stack.Push(c);
            while (stack.Count > 0)
            {
                var cur = stack.Pop();
                var links = _links[cur];
                // A step never leads off the grid.
                if ((links & 1) != 0) Join(cur + 1);
                if ((links & 2) != 0) Join(cur - 1);
                if ((links & 4) != 0) Join(cur + w);
                if ((links & 8) != 0) Join(cur - w);
            }
        }
        RegionCount = next;

        void Join(int n)
        {
            if (_region[n] != 0) return;
            _region[n] = next;
            stack.Push(n);
        }
    }
}
