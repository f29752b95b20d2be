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

    /// <summary>Grid steps of the map's part and of the country round it.</summary>
    private const float InnerStep = 10f, OuterStep = 50f, OuterHalf = 1000f;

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
        // The country round the map first (the map's grid overlaps its inner edge).
        Grid(p, idx, OuterHalf, OuterStep, skipInside: Terrain.Half - OuterStep);
        Grid(p, idx, Terrain.Half, InnerStep, skipInside: -1f);
        var n = new Vector3[p.Count];
        Array.Fill(n, Vector3.UnitY);
        var c = new Rgba[p.Count];
        Array.Fill(c, Rgba.White);
        return new MeshData([.. p], n, c, [.. idx]);
    }

    private static void Grid(List<Vector3> p, List<int> idx, float half, float step, float skipInside)
    {
        var count = (int)MathF.Round(half * 2f / step);
        var first = p.Count;
        for (var j = 0; j <= count; j++)
            for (var i = 0; i <= count; i++)
            {
                var x = -half + i * step;
                var z = -half + j * step;
                p.Add(new Vector3(x, HeightAt(x, z), z));
            }
        for (var j = 0; j < count; j++)
            for (var i = 0; i < count; i++)
            {
                var x0 = -half + i * step;
                var z0 = -half + j * step;
                if (skipInside > 0f && x0 >= -skipInside && x0 + step <= skipInside && z0 >= -skipInside && z0 + step <= skipInside) continue;
                var a = first + j * (count + 1) + i;
                var b = a + 1;
                var d = a + count + 1;
                var e = d + 1;
                // Counter-clockwise seen from above.
                idx.Add(a); idx.Add(d); idx.Add(b);
                idx.Add(b); idx.Add(d); idx.Add(e);
            }
    }
}
