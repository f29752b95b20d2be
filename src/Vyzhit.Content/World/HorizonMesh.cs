using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Content.World;

/// <summary>
/// The open world's outline for the horizon: the map's ground on a coarse grid, and rolling country round it out to a
/// kilometre, so the land goes on to the horizon beyond the view distance. The renderer draws it as a silhouette in
/// the haze; it is never walked on or lit.
/// </summary>
public static class HorizonMesh
{
    public const string Name = "ow/horizon";

    /// <summary>
    /// Grid steps: the band along the map's rim (its ridges are the skyline close by), the map's inside and the
    /// country round it. Past the view distance a cell is a sliver a few pixels high, and what the renderer pays for is
    /// the number of slivers, so the steps are as coarse as keeps the ridge lines.
    /// </summary>
    private const float RimStep = 10f, RimBand = 40f, InnerStep = 20f, OuterStep = 100f, OuterHalf = 1000f;

    private static MeshData? _mesh;

    public static MeshData Mesh => _mesh ??= Build();

    /// <summary>The height of the outline at a point: the ground on the map, low hills round it that meet the rim.</summary>
    public static float HeightAt(float x, float z)
    {
        var inside = Math.Max(Math.Abs(x), Math.Abs(z));
        if (inside <= Terrain.Half) return Terrain.HeightAt(x, z);
        var rim = Terrain.HeightAt(Math.Clamp(x, -Terrain.Half, Terrain.Half), Math.Clamp(z, -Terrain.Half, Terrain.Half));
        var hills = 10f + 9f * MathF.Sin(x * 0.011f + 1.3f) * MathF.Cos(z * 0.009f - 0.4f) + 5f * MathF.Sin((x + z) * 0.023f);
        var t = Math.Clamp((inside - Terrain.Half) / 150f, 0f, 1f);
        return rim + (hills - rim) * t * t * (3f - 2f * t);
    }

    private static MeshData Build()
    {
        var p = new List<Vector3>();
        var idx = new List<int>();
        const float h = Terrain.Half, inner = Terrain.Half - RimBand;
        // Nothing writes depth out there, so what is drawn later covers what was drawn before: the country round the
        // map first, then skirts under the edges where two grids' edges do not share vertices (they close the slits),
        // then the rim band, then the map's inside. No grid runs under another: a coarse cell under a finer grid stood
        // out above it wherever the ground dipped between its corners.
        Grid(p, idx, -OuterHalf, -OuterHalf, OuterHalf, OuterHalf, OuterStep, skipInside: h);
        Skirt(p, idx, h, RimStep);
        Skirt(p, idx, inner, RimStep);
        Grid(p, idx, -h, -h, h, -inner, RimStep, skipInside: -1f);
        Grid(p, idx, -h, inner, h, h, RimStep, skipInside: -1f);
        Grid(p, idx, -h, -inner, -inner, inner, RimStep, skipInside: -1f);
        Grid(p, idx, inner, -inner, h, inner, RimStep, skipInside: -1f);
        Grid(p, idx, -inner, -inner, inner, inner, InnerStep, skipInside: -1f);
        var n = new Vector3[p.Count];
        Array.Fill(n, Vector3.UnitY);
        var c = new Rgba[p.Count];
        Array.Fill(c, Rgba.White);
        return new MeshData([.. p], n, c, [.. idx]);
    }

    /// <summary>How far the skirt hangs below the map's edge.</summary>
    private const float SkirtDepth = 30f;

    /// <summary>A wall hanging from the edge of the square of <paramref name="half"/>, facing the inside.</summary>
    private static void Skirt(List<Vector3> p, List<int> idx, float half, float step)
    {
        var count = (int)MathF.Round(half * 2f / step);
        // Each side walked so that its wall faces the middle: south along +x, east along +z, north along -x, west along -z.
        Span<(Vector3 From, Vector3 Along)> sides =
        [
            (new(-half, 0f, -half), Vector3.UnitX), (new(half, 0f, -half), Vector3.UnitZ),
            (new(half, 0f, half), -Vector3.UnitX), (new(-half, 0f, half), -Vector3.UnitZ),
        ];
        foreach (var (from, along) in sides)
            for (var i = 0; i < count; i++)
            {
                var a = from + along * (i * step);
                var b = a + along * step;
                var top0 = new Vector3(a.X, HeightAt(a.X, a.Z), a.Z);
                var top1 = new Vector3(b.X, HeightAt(b.X, b.Z), b.Z);
                var first = p.Count;
                p.Add(top0 - Vector3.UnitY * SkirtDepth); p.Add(top1 - Vector3.UnitY * SkirtDepth); p.Add(top1); p.Add(top0);
                idx.Add(first); idx.Add(first + 1); idx.Add(first + 2);
                idx.Add(first); idx.Add(first + 2); idx.Add(first + 3);
            }
    }

    /// <summary>The ground over the rectangle from (<paramref name="x0"/>, <paramref name="z0"/>) to (<paramref name="x1"/>, <paramref name="z1"/>), leaving out the cells within <paramref name="skipInside"/> of the middle.</summary>
    private static void Grid(List<Vector3> p, List<int> idx, float x0, float z0, float x1, float z1, float step, float skipInside)
    {
        var countX = (int)MathF.Round((x1 - x0) / step);
        var countZ = (int)MathF.Round((z1 - z0) / step);
        var first = p.Count;
        for (var j = 0; j <= countZ; j++)
            for (var i = 0; i <= countX; i++)
            {
                var x = x0 + i * step;
                var z = z0 + j * step;
                p.Add(new Vector3(x, HeightAt(x, z), z));
            }
        for (var j = 0; j < countZ; j++)
            for (var i = 0; i < countX; i++)
            {
                var cx = x0 + i * step;
                var cz = z0 + j * step;
                if (skipInside > 0f && cx >= -skipInside && cx + step <= skipInside && cz >= -skipInside && cz + step <= skipInside) continue;
                var a = first + j * (countX + 1) + i;
                var b = a + 1;
                var d = a + countX + 1;
                var e = d + 1;
                // Counter-clockwise seen from above.
                idx.Add(a); idx.Add(d); idx.Add(b);
                idx.Add(b); idx.Add(d); idx.Add(e);
            }
    }
}
