using System.Numerics;

namespace Vyzhit.Engine;

/// <summary>
/// One square area of the world (<see cref="RenderWorld.CellSize"/> wide) holding the merged static geometry in it:
/// a few meshes of at most 65,535 vertices each with per-vertex colours, and their bounds for culling.
/// </summary>
public sealed class StaticCell
{
    internal readonly List<Visual> Members = new();
    internal List<MeshData> BuiltPieces = new();

    internal StaticCell(int x, int z)
    {
        X = x;
        Z = z;
    }

    public int X { get; }
    public int Z { get; }

    /// <summary>The merged meshes, in world space.</summary>
    public IReadOnlyList<MeshData> Pieces => BuiltPieces;

    public Vector3 BoundsMin { get; internal set; }
    public Vector3 BoundsMax { get; internal set; }

    /// <summary>Bumped on every rebuild: the renderer re-uploads a cell whose version it has not seen.</summary>
    public int Version { get; internal set; }

    public bool IsDirty { get; internal set; }

    /// <summary>The cell's scene ended: its GPU meshes can go.</summary>
    public bool IsRetired { get; internal set; }

    public int MemberCount => Members.Count;
}

/// <summary>
/// What the renderer draws, kept up to date by the visual components as they are shown and hidden: the dynamic visuals,
/// the static visuals merged per world cell, the lights, skies and cameras. Holds no graphics-library objects, so
/// scenes, tests and the headless host run without a window. One per runtime: <see cref="Of"/>.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    /// <summary>Width of a static cell in world units.</summary>
    public const float CellSize = 40f;

    /// <summary>The most vertices one drawn mesh may have (16-bit indices).</summary>
    public const int MaxPieceVertices = 65535;

    private readonly Runtime _runtime;
    private readonly List<Visual> _dynamic = new();
    private readonly Dictionary<long, StaticCell> _cellMap = new();
    private readonly List<StaticCell> _cells = new();
    private readonly List<Visual> _unresolved = new();
    private readonly List<Light> _lights = new();
    private readonly List<SkySettings> _skies = new();
    private readonly List<LightingBlend> _blends = new();
    private readonly List<Horizon> _horizons = new();
    private readonly List<ViewModel> _viewModels = new();
    private readonly List<CameraView> _cameras = new();
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private int _unresolvedLibraryVersion = -1;
    private int _dirtyCount;

    // Reused between cell builds.
    private readonly List<Vector3> _bp = new();
    private readonly List<Vector3> _bn = new();
    private readonly List<Rgba> _bc = new();
    private readonly List<int> _bi = new();

    public RenderWorld(Runtime runtime)
    {
        _runtime = runtime;
        Meshes = runtime.GetSystem<MeshLibrary>();
    }

    public static RenderWorld Of(Runtime runtime) => runtime.GetSystem<RenderWorld>();

    public int Order => 1000;
    public MeshLibrary Meshes { get; }

    public IReadOnlyList<Visual> Dynamic => _dynamic;
    public IReadOnlyList<StaticCell> Cells => _cells;
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Bumped whenever the static set changes (a cell became dirty or the scene ended).</summary>
    public int StaticVersion { get; private set; }

    public bool HasDirtyCells => _dirtyCount > 0 || (_unresolved.Count > 0 && _unresolvedLibraryVersion != Meshes.Version);

    /// <summary>The quality level the static cells were last built for (detail visuals depend on it).</summary>
    public int BuiltQuality { get; private set; } = int.MinValue;

    /// <summary>The sun: the directional light shown most recently that is still live, or null.</summary>
    public Light? Sun
    {
        get
        {
            for (var i = _lights.Count - 1; i >= 0; i--) if (_lights[i].type == LightType.Directional) return _lights[i];
            return null;
        }
    }

    public SkySettings? Sky => _skies.Count > 0 ? _skies[^1] : null;

    /// <summary>The scene's light blend, or null: then the light of what is shown is drawn as it is.</summary>
    public LightingBlend? Blend => _blends.Count > 0 ? _blends[^1] : null;

    /// <summary>The scene's outline of the land beyond the far clip, or null.</summary>
    public Horizon? Horizon => _horizons.Count > 0 ? _horizons[^1] : null;

    /// <summary>The live view models (see <see cref="ViewModel.Holds"/>).</summary>
    internal List<ViewModel> ViewModels => _viewModels;

    /// <summary>
    /// False when nothing draws this world (a simulation run without a window): what only looks is then not kept up to
    /// date (animated parts that carry nothing but visuals and lights keep their last pose, and catch up as soon as
    /// the world is drawn again). True by default.
    /// </summary>
    public bool Drawn { get; set; } = true;

    public CameraView? MainCamera
    {
        get
        {
            for (var i = _cameras.Count - 1; i >= 0; i--) if (_cameras[i].main) return _cameras[i];
            return _cameras.Count > 0 ? _cameras[^1] : null;
        }
    }

    // ---------------------------------------------------------------- registration

    internal void Add(Visual v)
    {
        if (v.World != null) return;
        v.World = this;
        v.PlacedStatic = v.isStatic;
        if (!v.isStatic)
        {
            v.Slot = _dynamic.Count;
            _dynamic.Add(v);
            return;
        }
        if (!PlaceStatic(v))
        {
            v.Slot = _unresolved.Count;
            _unresolved.Add(v);
        }
    }

    internal void Remove(Visual v)
    {
        if (v.World != this) return;
        v.World = null;
        if (!v.PlacedStatic)
        {
            SwapRemove(_dynamic, v);
            return;
        }
        if (v.Cells == null)
        {
            SwapRemove(_unresolved, v);
            return;
        }
        foreach (var cell in v.Cells)
        {
            cell.Members.Remove(v);
            MarkDirty(cell);
        }
        v.Cells = null;
        v.CellTriangles = null;
    }

    private static void SwapRemove(List<Visual> list, Visual v)
    {
        var i = v.Slot;
        if (i < 0 || i >= list.Count || list[i] != v) i = list.IndexOf(v);
        if (i < 0) return;
        var last = list.Count - 1;
        list[i] = list[last];
        list[i].Slot = i;
        list.RemoveAt(last);
        v.Slot = -1;
    }

    internal void Add(Light l) { if (l.World == null) { l.World = this; _lights.Add(l); } }
    internal void Remove(Light l) { if (l.World == this) { l.World = null; _lights.Remove(l); } }
    internal void Add(SkySettings s) { if (s.World == null) { s.World = this; _skies.Add(s); } }
    internal void Remove(SkySettings s) { if (s.World == this) { s.World = null; _skies.Remove(s); } }
    internal void Add(LightingBlend b) { if (b.World == null) { b.World = this; _blends.Add(b); } }
    internal void Remove(LightingBlend b) { if (b.World == this) { b.World = null; _blends.Remove(b); } }
    internal void Add(Horizon h) { if (h.World == null) { h.World = this; _horizons.Add(h); } }
    internal void Add(ViewModel m) { if (m.World == null) { m.World = this; _viewModels.Add(m); } }
    internal void Remove(ViewModel m) { if (m.World == this) { m.World = null; _viewModels.Remove(m); } }
    internal void Remove(Horizon h) { if (h.World == this) { h.World = null; _horizons.Remove(h); } }
    internal void Add(CameraView c) { if (c.World == null) { c.World = this; _cameras.Add(c); } }
    internal void Remove(CameraView c) { if (c.World == this) { c.World = null; _cameras.Remove(c); } }

    /// <summary>Puts a static visual into the cell of its centre, or splits a large one (terrain) by triangle over the
    /// cells it covers. False when its named mesh is not registered (yet).</summary>
    private bool PlaceStatic(Visual v)
    {
        var mesh = v.ResolveMesh(Meshes);
        if (mesh == null)
        {
            if (_reportedMissing.Add(v.mesh)) _runtime.Log($"{v.gameObject.Path}: no mesh named '{v.mesh}' is registered; it is not drawn");
            return false;
        }
        var m = v.WorldMatrix;
        WorldBounds(mesh, m, out var min, out var max);
        v.Cells = new List<StaticCell>(1);
        if (max.X - min.X <= CellSize && max.Z - min.Z <= CellSize)
        {
            var c = (min + max) * 0.5f;
            var cell = CellAt(c.X, c.Z);
            cell.Members.Add(v);
            v.Cells.Add(cell);
            MarkDirty(cell);
            return true;
        }

        var byCell = new Dictionary<StaticCell, List<int>>();
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var centroid = Vector3.Transform((pos[idx[t]] + pos[idx[t + 1]] + pos[idx[t + 2]]) / 3f, m);
            var cell = CellAt(centroid.X, centroid.Z);
            if (!byCell.TryGetValue(cell, out var list)) byCell[cell] = list = new List<int>();
            list.Add(t / 3);
        }
        v.CellTriangles = new Dictionary<StaticCell, int[]>(byCell.Count);
        foreach (var (cell, list) in byCell)
        {
            v.CellTriangles[cell] = list.ToArray();
            cell.Members.Add(v);
            v.Cells.Add(cell);
            MarkDirty(cell);
        }
        return true;
    }

    private static void WorldBounds(MeshData mesh, in Matrix4x4 m, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        var a = mesh.BoundsMin;
        var b = mesh.BoundsMax;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
    }

    private StaticCell CellAt(float x, float z)
    {
        var cx = (int)MathF.Floor(x / CellSize);
        var cz = (int)MathF.Floor(z / CellSize);
        var key = ((long)cx << 32) | (uint)cz;
        if (_cellMap.TryGetValue(key, out var cell)) return cell;
        cell = new StaticCell(cx, cz);
        _cellMap[key] = cell;
        _cells.Add(cell);
        return cell;
    }

    private void MarkDirty(StaticCell cell)
    {
        StaticVersion++;
        if (cell.IsDirty) return;
        cell.IsDirty = true;
        _dirtyCount++;
    }

    // ---------------------------------------------------------------- building

    /// <summary>
    /// Rebuilds the merged meshes of every dirty cell (all cells when the quality level changed), for the given quality
    /// level. Returns the number of cells rebuilt. Costs a few milliseconds per thousand objects; does nothing (and
    /// allocates nothing) when nothing changed.
    /// </summary>
    public int RebuildDirtyCells(int quality)
    {
        if (quality != BuiltQuality)
        {
            BuiltQuality = quality;
            foreach (var c in _cells) MarkDirty(c);
        }
        if (_unresolved.Count > 0 && _unresolvedLibraryVersion != Meshes.Version)
        {
            _unresolvedLibraryVersion = Meshes.Version;
            for (var i = _unresolved.Count - 1; i >= 0; i--)
            {
                var v = _unresolved[i];
                if (!PlaceStatic(v)) { v.Cells = null; continue; }
                _unresolved[i] = _unresolved[^1];
                _unresolved[i].Slot = i;
                _unresolved.RemoveAt(_unresolved.Count - 1);
            }
        }
        if (_dirtyCount == 0) return 0;
        var built = 0;
        foreach (var cell in _cells)
        {
            if (!cell.IsDirty) continue;
            BuildCell(cell, quality);
            cell.IsDirty = false;
            cell.Version++;
            built++;
        }
        _dirtyCount = 0;
        return built;
    }

    private void BuildCell(StaticCell cell, int quality)
    {
        cell.BuiltPieces = new List<MeshData>(1);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        ClearBuffers();
        foreach (var v in cell.Members)
        {
            if (v.minQuality > quality) continue;
            var mesh = v.ResolveMesh(Meshes);
            if (mesh == null) continue;
            var m = v.WorldMatrix;
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            var code = SurfaceCode.Of(v.pattern, v.glow);
            var tint = v.color;
            int[]? tris = null;
            if (v.CellTriangles != null && !v.CellTriangles.TryGetValue(cell, out tris)) continue;

            if (tris == null && mesh.VertexCount <= MaxPieceVertices)
            {
                if (_bp.Count + mesh.VertexCount > MaxPieceVertices) FlushPiece(cell);
                var baseIndex = _bp.Count;
                for (var i = 0; i < mesh.VertexCount; i++) Emit(mesh, i, m, nm, tint, code);
                foreach (var index in mesh.Indices) _bi.Add(baseIndex + index);
            }
            else
            {
                var count = tris?.Length ?? mesh.TriangleCount;
                for (var k = 0; k < count; k++)
                {
                    var t = (tris == null ? k : tris[k]) * 3;
                    if (_bp.Count + 3 > MaxPieceVertices) FlushPiece(cell);
                    var b = _bp.Count;
                    Emit(mesh, mesh.Indices[t], m, nm, tint, code);
                    Emit(mesh, mesh.Indices[t + 1], m, nm, tint, code);
                    Emit(mesh, mesh.Indices[t + 2], m, nm, tint, code);
                    _bi.Add(b); _bi.Add(b + 1); _bi.Add(b + 2);
                }
            }
        }
        FlushPiece(cell);
        foreach (var p in cell.BuiltPieces)
        {
            min = Vector3.Min(min, p.BoundsMin);
            max = Vector3.Max(max, p.BoundsMax);
        }
        if (cell.BuiltPieces.Count == 0) min = max = Vector3.Zero;
        cell.BoundsMin = min;
        cell.BoundsMax = max;
    }

    private void Emit(MeshData mesh, int i, in Matrix4x4 m, in Matrix4x4 nm, Color tint, byte code)
    {
        _bp.Add(Vector3.Transform(mesh.Positions[i], m));
        var n = Vector3.TransformNormal(mesh.Normals[i], nm);
        var len = n.Length();
        _bn.Add(len > 1e-12f ? n / len : Vector3.UnitY);
        var c = mesh.Colors[i];
        var tinted = c.Tint(tint);
        _bc.Add(tinted with { A = c.A == 255 ? code : c.A });
    }

    private void FlushPiece(StaticCell cell)
    {
        if (_bi.Count > 0) cell.BuiltPieces.Add(new MeshData(_bp.ToArray(), _bn.ToArray(), _bc.ToArray(), _bi.ToArray()));
        ClearBuffers();
    }

    private void ClearBuffers()
    {
        _bp.Clear(); _bn.Clear(); _bc.Clear(); _bi.Clear();
    }

    // ---------------------------------------------------------------- engine system

    void IEngineSystem.FixedStep(float dt) { }
    void IEngineSystem.Frame(float dt) { }

    void IEngineSystem.SceneEnded()
    {
        foreach (var v in _dynamic) { v.World = null; v.Slot = -1; }
        foreach (var v in _unresolved) { v.World = null; v.Slot = -1; }
        foreach (var c in _cells)
        {
            foreach (var v in c.Members) { v.World = null; v.Cells = null; v.CellTriangles = null; }
            c.IsRetired = true;
        }
        foreach (var l in _lights) l.World = null;
        foreach (var s in _skies) s.World = null;
        foreach (var b in _blends) b.World = null;
        _blends.Clear();
        foreach (var h in _horizons) h.World = null;
        _horizons.Clear();
        foreach (var c in _cameras) c.World = null;
        _dynamic.Clear();
        _unresolved.Clear();
        _cells.Clear();
        _cellMap.Clear();
        _lights.Clear();
        _skies.Clear();
        _cameras.Clear();
        _dirtyCount = 0;
        StaticVersion++;
    }
}
