using System.Numerics;
using System.Runtime.InteropServices;

namespace Vyzhit.Engine;

/// <summary>A vertex colour as four bytes, laid out as the GPU reads it (R, G, B, A).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);

    public static Rgba From(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Component-wise product of a vertex colour and a tint (the alpha of the vertex is kept: it carries the surface code).</summary>
    public Rgba Tint(Color c) => new(ToByte(R / 255f * c.R), ToByte(G / 255f * c.G), ToByte(B / 255f * c.B), A);
}

/// <summary>
/// Triangle geometry built by content in code: positions, normals, per-vertex colours and indices (counter-clockwise
/// seen from the front). Colours multiply the owning <see cref="Visual"/>'s colour; the alpha byte of a colour is not
/// transparency but the surface code (<see cref="SurfaceCode"/>: pattern and glow), which the renderer fills in from the
/// visual, so meshes leave it at 255 ("use the visual's").
/// A mesh is read-only once registered; build a new one and register it again to change it.
/// </summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, Rgba[] colors, int[] indices)
    {
        if (normals.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException("positions, normals and colours must have the same length");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must come in triangles");
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"index {i} is outside the {positions.Length} vertices");
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        if (positions.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        BoundsMin = min;
        BoundsMax = max;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Rgba[] Colors { get; }
    public int[] Indices { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>Radius of the sphere around <see cref="BoundsCenter"/> that holds every vertex.</summary>
    public float BoundsRadius => (BoundsMax - BoundsMin).Length() * 0.5f;
}

/// <summary>The alpha byte of a vertex colour in a drawn mesh: low four bits the pattern, bit 7 glow (unlit).</summary>
public static class SurfaceCode
{
    public const byte Glow = 0x80;

    public static byte Of(SurfacePattern pattern, bool glow) => (byte)(((int)pattern & 0x0F) | (glow ? Glow : 0));
}

/// <summary>Procedural surface patterns drawn by the lighting shader from world position (so merged geometry keeps them).</summary>
public enum SurfacePattern
{
    None = 0,
    /// <summary>Grainy value noise: earth, rock, concrete.</summary>
    Noise = 1,
    /// <summary>Horizontal boards: wooden walls, fences, crates.</summary>
    Planks = 2,
    /// <summary>Brick courses.</summary>
    Bricks = 3,
    /// <summary>Vertical ribs: metal sheds, siding, containers.</summary>
    Ribs = 4,
    /// <summary>Square tiles: floors.</summary>
    Tiles = 5,
    /// <summary>Coarse woven cloth: clothing, tarps.</summary>
    Cloth = 6,
}

/// <summary>
/// Builds a <see cref="MeshData"/> from faceted parts (each face has its own vertices, for the flat-shaded low-poly look).
/// Content uses it for buildings, characters, the car, weapons and terrain. Not for per-frame use.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Rgba> _col = new();
    private readonly List<int> _idx = new();

    public int VertexCount => _pos.Count;

    /// <summary>When set, every part added is moved by this matrix first (place parts relative to each other).</summary>
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    public MeshData Build() => new(_pos.ToArray(), _nrm.ToArray(), _col.ToArray(), _idx.ToArray());

    public int AddVertex(Vector3 p, Vector3 n, Rgba c)
    {
        var m = Placement;
        _pos.Add(Vector3.Transform(p, m));
        _nrm.Add(Vector3.Normalize(Vector3.TransformNormal(n, m)));
        _col.Add(c);
        return _pos.Count - 1;
    }

    /// <summary>A flat triangle; its normal follows the winding (counter-clockwise seen from the front).</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Rgba color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        var i = AddVertex(a, n, color);
        AddVertex(b, n, color);
        AddVertex(c, n, color);
        _idx.Add(i); _idx.Add(i + 1); _idx.Add(i + 2);
    }

    /// <summary>A flat quad a-b-c-d, counter-clockwise seen from the front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        var i = AddVertex(a, n, color);
        AddVertex(b, n, color);
        AddVertex(c, n, color);
        AddVertex(d, n, color);
        _idx.Add(i); _idx.Add(i + 1); _idx.Add(i + 2);
        _idx.Add(i); _idx.Add(i + 2); _idx.Add(i + 3);
    }

    /// <summary>An axis-aligned box around <paramref name="center"/>.</summary>
    public void AddBox(Vector3 center, Vector3 size, Rgba color)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);     // +Z
        AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color); // -Z
        AddQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color);     // +X
        AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color); // -X
        AddQuad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), color);     // +Y
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color); // -Y
    }

    /// <summary>A prism along Y with <paramref name="sides"/> flat sides, capped, radius at the bottom and top.</summary>
    public void AddCylinder(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int sides, Rgba color, bool caps = true)
    {
        sides = Math.Max(3, sides);
        var top = baseCenter + new Vector3(0, height, 0);
        for (var i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var b0 = baseCenter + d0 * bottomRadius;
            var b1 = baseCenter + d1 * bottomRadius;
            var t0 = top + d0 * topRadius;
            var t1 = top + d1 * topRadius;
            if (topRadius > 1e-5f) AddQuad(b1, b0, t0, t1, color);
            else AddTriangle(b1, b0, top, color);
            if (!caps) continue;
            AddTriangle(baseCenter, b0, b1, color);
            if (topRadius > 1e-5f) AddTriangle(top, t1, t0, color);
        }
    }

    /// <summary>A faceted ball made of <paramref name="rings"/> latitude bands and <paramref name="segments"/> longitude slices.</summary>
    public void AddSphere(Vector3 center, Vector3 radii, int rings, int segments, Rgba color)
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        Vector3 P(int r, int s)
        {
            var lat = MathF.PI * r / rings - MathF.PI / 2;
            var lon = MathF.Tau * s / segments;
            return center + new Vector3(MathF.Cos(lat) * MathF.Cos(lon) * radii.X, MathF.Sin(lat) * radii.Y, MathF.Cos(lat) * MathF.Sin(lon) * radii.Z);
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                Vector3 a = P(r, s), b = P(r, s + 1), c = P(r + 1, s + 1), d = P(r + 1, s);
                if (r == 0) AddTriangle(a, d, c, color);
                else if (r == rings - 1) AddTriangle(a, d, b, color);
                else AddQuad(a, d, c, b, color);
            }
    }

    /// <summary>
    /// A terrain surface from a grid of heights (<paramref name="heights"/>[z * columns + x]), with cells of
    /// <paramref name="cell"/> units starting at <paramref name="origin"/>; <paramref name="colorAt"/> colours each
    /// triangle from its centre and normal. Faceted, two triangles per cell.
    /// </summary>
    public void AddHeightField(Vector3 origin, float[] heights, int columns, float cell, Func<Vector3, Vector3, Rgba> colorAt)
    {
        if (columns < 2 || heights.Length % columns != 0 || heights.Length / columns < 2)
            throw new ArgumentException("the height grid needs at least 2x2 samples");
        var rows = heights.Length / columns;
        Vector3 P(int x, int z) => origin + new Vector3(x * cell, heights[z * columns + x], z * cell);
        for (var z = 0; z < rows - 1; z++)
            for (var x = 0; x < columns - 1; x++)
            {
                Vector3 a = P(x, z), b = P(x + 1, z), c = P(x + 1, z + 1), d = P(x, z + 1);
                // Counter-clockwise seen from above (+Y): a, d, c then a, c, b.
                Tri(a, d, c);
                Tri(a, c, b);
            }

        void Tri(Vector3 p0, Vector3 p1, Vector3 p2)
        {
            var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
            AddTriangle(p0, p1, p2, colorAt((p0 + p1 + p2) / 3f, n));
        }
    }
}
