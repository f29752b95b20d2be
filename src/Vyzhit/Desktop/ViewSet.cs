using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Desktop;

/// <summary>
/// What one frame draws, chosen before any drawing: the dynamic visuals in view and the static cells in view, each
/// nearest first, and the nearest spot and point lights whose reach enters the view. Nearest first matters on a
/// software rasteriser: a crowd right in front of the camera covers most of the screen, and drawn first its pixels
/// hide what lies behind before that is shaded. No graphics library here; reused every frame without allocating
/// (the arrays grow only when the world holds more than ever before).
/// </summary>
internal sealed class ViewSet
{
    private Visual?[] _visuals = new Visual?[256];
    private MeshData?[] _meshes = new MeshData?[256];
    private Matrix4x4[] _matrices = new Matrix4x4[256];
    private float[] _keys = new float[256];
    private int[] _order = new int[256];
    private bool[] _overlay = new bool[256];
    private StaticCell?[] _cells = new StaticCell?[64];
    private float[] _cellKeys = new float[64];
    private readonly HashSet<string> _missingReported = new(StringComparer.Ordinal);

    /// <summary>The spot and point lights chosen, nearest to the camera first; unused slots are null.</summary>
    public readonly Light?[] Spots = new Light?[LightingShader.MaxSpots];
    public readonly Light?[] Points = new Light?[LightingShader.MaxPoints];
    private readonly float[] _spotDist = new float[LightingShader.MaxSpots];
    private readonly float[] _pointDist = new float[LightingShader.MaxPoints];

    /// <summary>Dynamic visuals in view after <see cref="CollectDynamic"/>.</summary>
    public int DynamicCount { get; private set; }

    /// <summary>Some dynamic visual in view belongs to the first-person view.</summary>
    public bool HasOverlay { get; private set; }

    /// <summary>Static cells in view after <see cref="CollectCells"/>.</summary>
    public int CellCount { get; private set; }

    /// <summary>The <paramref name="k"/>-th dynamic visual in drawing order, its mesh and its world matrix.</summary>
    public Visual Visual(int k) => _visuals[_order[k]]!;
    public MeshData Mesh(int k) => _meshes[_order[k]]!;
    /// <summary>Whether the <paramref name="k"/>-th dynamic visual belongs to the first-person view (drawn over the world).</summary>
    public bool IsOverlay(int k) => _overlay[_order[k]];
    public ref readonly Matrix4x4 Matrix(int k) => ref _matrices[_order[k]];

    /// <summary>The <paramref name="k"/>-th static cell in view in drawing order.</summary>
    public StaticCell Cell(int k) => _cells[k]!;

    /// <summary>
    /// The dynamic visuals of the world at or below <paramref name="quality"/> whose bounding sphere meets the view,
    /// ordered by the distance from <paramref name="eye"/> to the nearest point of that sphere. A visual naming a mesh
    /// nobody registered is left out and logged once per name; one too big for 16-bit indices is left out.
    /// </summary>
    public void CollectDynamic(RenderWorld world, in Frustum frustum, int quality, Vector3 eye, int maxVertices, int maxTriangles)
    {
        var list = world.Dynamic;
        if (_visuals.Length < list.Count)
        {
            var n = Math.Max(list.Count, _visuals.Length * 2);
            Array.Resize(ref _visuals, n);
            Array.Resize(ref _meshes, n);
            Array.Resize(ref _matrices, n);
            Array.Resize(ref _keys, n);
            Array.Resize(ref _order, n);
            Array.Resize(ref _overlay, n);
        }
        // Let go of the last frame's visuals (removed objects are not kept alive by the renderer).
        Array.Clear(_visuals, 0, DynamicCount);
        Array.Clear(_meshes, 0, DynamicCount);
        var count = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var v = list[i];
            if (v.minQuality > quality) continue;
            var mesh = v.ResolveMesh(world.Meshes);
            if (mesh == null)
            {
                if (_missingReported.Add(v.mesh)) LogMissing(v);
                continue;
            }
            if (mesh.VertexCount > maxVertices || mesh.TriangleCount > maxTriangles) continue; // content error: too big to batch
            var m = v.WorldMatrix;
            var center = Vector3.Transform(mesh.BoundsCenter, m);
            var scale = MathF.Sqrt(MathF.Max(MathF.Max(
                m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
                m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23),
                m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));
            var radius = mesh.BoundsRadius * scale;
            if (!frustum.IntersectsSphere(center, radius)) continue;
            _visuals[count] = v;
            _meshes[count] = mesh;
            _matrices[count] = m;
            _keys[count] = MathF.Max(0f, Vector3.Distance(center, eye) - radius);
            _order[count] = count;
            _overlay[count] = ViewModel.Holds(v);
            count++;
        }
        Array.Sort(_keys, _order, 0, count);
        DynamicCount = count;
        HasOverlay = false;
        for (var i = 0; i < count; i++) HasOverlay |= _overlay[i];
    }

    private static void LogMissing(Visual v) =>
        v.Runtime.Log($"{v.gameObject.Path}: no mesh named '{v.mesh}' is registered; it is not drawn");

    /// <summary>The world's static cells with geometry whose bounds meet the view, nearest box first.</summary>
    public void CollectCells(RenderWorld world, in Frustum frustum, Vector3 eye)
    {
        var cells = world.Cells;
        if (_cells.Length < cells.Count)
        {
            var n = Math.Max(cells.Count, _cells.Length * 2);
            Array.Resize(ref _cells, n);
            Array.Resize(ref _cellKeys, n);
        }
        Array.Clear(_cells, 0, CellCount);
        var count = 0;
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            if (cell.Pieces.Count == 0 || !frustum.IntersectsBox(cell.BoundsMin, cell.BoundsMax)) continue;
            _cells[count] = cell;
            _cellKeys[count] = Vector3.DistanceSquared(eye, Vector3.Clamp(eye, cell.BoundsMin, cell.BoundsMax));
            count++;
        }
        Array.Sort(_cellKeys, _cells, 0, count);
        CellCount = count;
    }

    /// <summary>
    /// The nearest lit spot and point lights (at most <paramref name="maxSpots"/> and <paramref name="maxPoints"/>)
    /// whose sphere of reach meets the view: a light wholly outside it lights no pixel, so it gives its slot to one
    /// that does. A night glow is left out while <paramref name="nightGlow"/> (its share under the current sun) is 0.
    /// </summary>
    public void ChooseLights(RenderWorld world, in Frustum frustum, Vector3 eye, int maxSpots, int maxPoints, float nightGlow = 1f)
    {
        Array.Clear(Spots);
        Array.Clear(Points);
        var lights = world.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.type == LightType.Directional || l.intensity <= 0f || (l.nightGlow && nightGlow <= 0f)) continue;
            var p = l.transform.Position;
            if (!frustum.IntersectsSphere(p, Math.Max(0.1f, l.range))) continue;
            var d = Vector3.DistanceSquared(p, eye);
            if (l.type == LightType.Spot) Insert(Spots, _spotDist, maxSpots, l, d);
            else Insert(Points, _pointDist, maxPoints, l, d);
        }
    }

    private static void Insert(Light?[] slots, float[] dist, int max, Light l, float d)
    {
        max = Math.Min(max, slots.Length);
        for (var i = 0; i < max; i++)
        {
            if (slots[i] != null && dist[i] <= d) continue;
            for (var j = max - 1; j > i; j--) { slots[j] = slots[j - 1]; dist[j] = dist[j - 1]; }
            slots[i] = l;
            dist[i] = d;
            return;
        }
    }
}
