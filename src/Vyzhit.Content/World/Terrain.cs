using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Content.World;

/// <summary>
/// The open world's ground: 400 x 400 units of rolling hills from a fixed-seed height function, flattened under the
/// roads, the town with the gas station, the bus stop, the base site and the lake shore, with the lake, the swamp basin
/// and the quarry pit cut in, and raised into ridges at the map's rim. Sampled on a 4-unit grid and cut into 10 x 10
/// chunks of 40 units (one static render cell each); every chunk has a mesh for drawing and the same triangles for its
/// collider, so <see cref="HeightAt"/> (which reads the triangles, not the smooth function) is exactly where things
/// stand and where a ray down hits.
/// </summary>
public static class Terrain
{
    public const float Size = 400f;
    public const float Half = Size / 2f;
    public const float Cell = 4f;
    public const int Cells = 100;              // per side
    public const int ChunkCells = 10;          // cells per chunk side
    public const int Chunks = Cells / ChunkCells;
    public const float ChunkSize = ChunkCells * Cell;
    private const int Samples = Cells + 1;
    private const uint Seed = 0x5EED_1971;

    // ------------------------------------------------------------------ places

    /// <summary>The lake: centre and the radius of open water.</summary>
    public static readonly Vector2 LakeCenter = new(-112f, 8f);
    public const float LakeRadius = 23f;
    public static readonly Vector2 SwampCenter = new(-140f, -150f);
    public const float SwampRadius = 34f;
    public static readonly Vector2 QuarryCenter = new(168f, -120f);
    /// <summary>The quarry's floor radius (the walls run from here to <see cref="QuarryRimRadius"/>).</summary>
    public const float QuarryFloorRadius = 13f;
    public const float QuarryRimRadius = 20f;
    public const float QuarryDepth = 16f;

    /// <summary>A road or track: an axis-aligned strip on the grid.</summary>
    public readonly record struct Road(float X0, float X1, float Z0, float Z1, bool Paved)
    {
        public bool NorthSouth => Z1 - Z0 > X1 - X0;
        public bool Contains(float x, float z) => x >= X0 && x <= X1 && z >= Z0 && z <= Z1;
        public float Distance(float x, float z) => RectDistance(x, z, X0, X1, Z0, Z1);
    }

    /// <summary>Every road, streets first. Edges lie on the 4-unit grid so the asphalt has clean edges.</summary>
    public static readonly Road[] Roads =
    [
        new(-4, 4, -188, 48, true),     // the road north from the bus stop, the town's main street
        new(36, 44, -48, 124, true),    // the second street, going on north towards the base
        new(-28, 68, -4, 4, true),      // the cross street
        new(44, 104, -24, -16, true),   // east to the gas station and the garage
        new(44, 96, 116, 124, true),    // to the base gate
        new(-84, -4, 20, 24, false),    // the track west to the lake and the forest
        new(4, 148, -124, -120, false), // the track east to the quarry
        new(-2, 2, 48, 172, false),     // the track north from the town to the chemical plant's gate
    ];

    private readonly record struct Flat(float X0, float X1, float Z0, float Z1, float Falloff, float Height);

    /// <summary>The flat town (with the gas station) and the base site; a town street is level with its town.</summary>
    public static readonly (float X0, float X1, float Z0, float Z1)[] TownAreas = [(-28, 68, -48, 48), (64, 104, -44, 4)];
    public static readonly (float X0, float X1, float Z0, float Z1) BaseArea = (92, 148, 92, 148);
    public static readonly (float X0, float X1, float Z0, float Z1) BusStopArea = (-16, 20, -196, -164);
    /// <summary>The chemical plant's yard in the far north, cut level into the rising ground before the rim.</summary>
    public static readonly (float X0, float X1, float Z0, float Z1) PlantArea = (-24, 24, 168, 196);

    /// <summary>Level yards in the woods: the two cabins and the farm.</summary>
    public static readonly Vector2[] Clearings = [new(-150f, -40f), new(-92f, 92f), new(-122f, 62f)];

    private static readonly Flat[] Flats = MakeFlats();

    public static float TownHeight => Flats[0].Height;
    public static float BaseHeight => Flats[2].Height;
    public static float PlantHeight => Flats[7].Height;
    public static float LakeShoreHeight { get; } = Low(LakeCenter.X, LakeCenter.Y);
    public static float WaterLevel => LakeShoreHeight - 0.8f;
    public static float SwampHeight { get; } = Low(SwampCenter.X, SwampCenter.Y) - 1.6f;
    public static float QuarryRimHeight { get; } = Low(QuarryCenter.X, QuarryCenter.Y) + 1f;
    public static float QuarryFloorHeight => QuarryRimHeight - QuarryDepth;

    private static Flat[] MakeFlats()
    {
        var town = Low(20, 0);
        return
        [
            new(TownAreas[0].X0, TownAreas[0].X1, TownAreas[0].Z0, TownAreas[0].Z1, 14f, town),
            new(TownAreas[1].X0, TownAreas[1].X1, TownAreas[1].Z0, TownAreas[1].Z1, 14f, town),
            new(BaseArea.X0, BaseArea.X1, BaseArea.Z0, BaseArea.Z1, 16f, Low(120, 120)),
            new(BusStopArea.X0, BusStopArea.X1, BusStopArea.Z0, BusStopArea.Z1, 10f, Low(0, -180)),
            new(Clearings[0].X - 9, Clearings[0].X + 9, Clearings[0].Y - 9, Clearings[0].Y + 9, 10f, Low(Clearings[0].X, Clearings[0].Y)),
            new(Clearings[1].X - 9, Clearings[1].X + 9, Clearings[1].Y - 9, Clearings[1].Y + 9, 10f, Low(Clearings[1].X, Clearings[1].Y)),
            new(Clearings[2].X - 14, Clearings[2].X + 14, Clearings[2].Y - 10, Clearings[2].Y + 10, 10f, Low(Clearings[2].X, Clearings[2].Y)),
            new(PlantArea.X0, PlantArea.X1, PlantArea.Z0, PlantArea.Z1, 14f, Low(0, 170)),
        ];
    }

    // ------------------------------------------------------------------ the height function

    /// <summary>The smooth height before the triangles (the design function; the ground is <see cref="HeightAt"/>).</summary>
    public static float Shape(float x, float z) => Shape(x, z, withDetail: true);

    private static float Shape(float x, float z, bool withDetail)
    {
        var h = Low(x, z);
        if (withDetail) h += Detail(x, z);
        h = ApplyFlats(x, z, h);

        if (withDetail)
        {
            // Roads follow the flattened gentle field along their centre line and are level across.
            foreach (var r in Roads)
            {
                var w = Weight(r.Distance(x, z), 1f, 7f);
                if (w <= 0f) continue;
                var target = r.NorthSouth
                    ? ApplyFlats((r.X0 + r.X1) * 0.5f, Math.Clamp(z, r.Z0, r.Z1), Low((r.X0 + r.X1) * 0.5f, Math.Clamp(z, r.Z0, r.Z1)))
                    : ApplyFlats(Math.Clamp(x, r.X0, r.X1), (r.Z0 + r.Z1) * 0.5f, Low(Math.Clamp(x, r.X0, r.X1), (r.Z0 + r.Z1) * 0.5f));
                h = Lerp(h, target, w);
            }
        }

        // Lake: a flat shore and a smooth bowl.
        var lr = Vector2.Distance(new Vector2(x, z), LakeCenter);
        h = Lerp(h, LakeShoreHeight, Weight(lr - 30f, 0f, 12f));
        if (lr < 30f) h -= 6f * SmoothStep(1f - lr / 30f);

        // Swamp: a low wet basin with hummocks that break the water.
        var sr = Vector2.Distance(new Vector2(x, z), SwampCenter);
        var sw = Weight(sr - SwampRadius, 0f, 16f);
        if (sw > 0f) h = Lerp(h, SwampHeight + 0.55f * Noise(x / 6f, z / 6f, 91), sw);

        // Quarry: a level rim around a pit with steep walls.
        var qr = Vector2.Distance(new Vector2(x, z), QuarryCenter);
        h = Lerp(h, QuarryRimHeight, Weight(qr - 32f, 0f, 14f));
        if (qr < QuarryRimRadius)
        {
            var t = Math.Clamp((qr - QuarryFloorRadius) / (QuarryRimRadius - QuarryFloorRadius), 0f, 1f);
            h = QuarryFloorHeight + QuarryDepth * t * t * (3f - 2f * t) + (t > 0f && t < 1f ? 0.8f * Noise(x / 3f, z / 3f, 17) : 0f);
        }
        return h;
    }

    private static float ApplyFlats(float x, float z, float h)
    {
        foreach (var f in Flats)
        {
            var w = Weight(RectDistance(x, z, f.X0, f.X1, f.Z0, f.Z1), 0f, f.Falloff);
            if (w > 0f) h = Lerp(h, f.Height, w);
        }
        return h;
    }

    /// <summary>Gentle hills of long wavelength, with the ridges that close the map's rim.</summary>
    private static float Low(float x, float z)
    {
        var h = 6f * Noise(x / 110f, z / 110f, 1) + 2.5f * Noise(x / 55f, z / 55f, 2);
        var edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        if (edge > 168f)
        {
            var t = (edge - 168f) / 32f;
            h += t * t * 26f * (0.8f + 0.4f * Noise(x / 30f, z / 30f, 3));
        }
        return h;
    }

    private static float Detail(float x, float z) => 1.3f * Noise(x / 21f, z / 21f, 4) + 0.45f * Noise(x / 8f, z / 8f, 5);

    /// <summary>1 within <paramref name="inner"/> of a shape, falling smoothly to 0 over <paramref name="falloff"/>.</summary>
    private static float Weight(float distance, float inner, float falloff)
    {
        if (distance <= inner) return 1f;
        var t = 1f - (distance - inner) / falloff;
        return t <= 0f ? 0f : SmoothStep(t);
    }

    internal static float RectDistance(float x, float z, float x0, float x1, float z0, float z1)
    {
        var dx = MathF.Max(MathF.Max(x0 - x, 0f), x - x1);
        var dz = MathF.Max(MathF.Max(z0 - z, 0f), z - z1);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static float SmoothStep(float t) => t * t * (3f - 2f * t);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Value noise in [-1, 1] on a unit lattice, smooth between lattice points.</summary>
    internal static float Noise(float x, float z, uint octave)
    {
        var xi = (int)MathF.Floor(x);
        var zi = (int)MathF.Floor(z);
        var fx = x - xi;
        var fz = z - zi;
        var ux = fx * fx * (3f - 2f * fx);
        var uz = fz * fz * (3f - 2f * fz);
        var a = Hash(xi, zi, octave);
        var b = Hash(xi + 1, zi, octave);
        var c = Hash(xi, zi + 1, octave);
        var d = Hash(xi + 1, zi + 1, octave);
        return Lerp(Lerp(a, b, ux), Lerp(c, d, ux), uz) * 2f - 1f;
    }

    /// <summary>A fixed pseudo-random value in [0, 1) for a lattice point.</summary>
    internal static float Hash(int x, int z, uint salt)
    {
        var h = (uint)x * 0x8DA6B343u ^ (uint)z * 0xD8163841u ^ (Seed + salt * 0x9E3779B9u);
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }

    // ------------------------------------------------------------------ the sampled ground

    private static readonly Lazy<float[]> Grid = new(BuildGrid);

    private static float[] BuildGrid()
    {
        var g = new float[Samples * Samples];
        for (var iz = 0; iz < Samples; iz++)
            for (var ix = 0; ix < Samples; ix++)
                g[iz * Samples + ix] = Shape(-Half + ix * Cell, -Half + iz * Cell);
        return g;
    }

    private static float Sample(int ix, int iz) => Grid.Value[iz * Samples + ix];

    /// <summary>
    /// The ground's height at (x, z): the height of the terrain triangle there, so it matches what is drawn and what
    /// the collider holds. Outside the map it is the height at the nearest edge.
    /// </summary>
    public static float HeightAt(float x, float z)
    {
        var gx = Math.Clamp((x + Half) / Cell, 0f, Cells);
        var gz = Math.Clamp((z + Half) / Cell, 0f, Cells);
        var ix = Math.Min((int)gx, Cells - 1);
        var iz = Math.Min((int)gz, Cells - 1);
        var fx = gx - ix;
        var fz = gz - iz;
        float a = Sample(ix, iz), b = Sample(ix + 1, iz), c = Sample(ix + 1, iz + 1), d = Sample(ix, iz + 1);
        // Each cell is split along a-c: the triangle a-d-c holds the points with fz >= fx, a-c-b the others.
        return fz >= fx ? a + fz * (d - a) + fx * (c - d) : a + fx * (b - a) + fz * (c - b);
    }

    /// <summary>A point on the ground.</summary>
    public static Vector3 Ground(float x, float z) => new(x, HeightAt(x, z), z);

    // ------------------------------------------------------------------ what the ground is made of

    public enum Surface { Grass, Meadow, ForestFloor, Dirt, Asphalt, Pavement, Sand, Mud, Rock, Stone }

    /// <summary>The forest's extent (the brief's west woods).</summary>
    public static readonly (float X0, float X1, float Z0, float Z1) ForestArea = (-184, -60, -104, 124);

    public static bool InTown(float x, float z)
    {
        foreach (var a in TownAreas)
            if (x >= a.X0 && x <= a.X1 && z >= a.Z0 && z <= a.Z1) return true;
        return false;
    }

    public static bool OnRoad(float x, float z, float margin = 0f)
    {
        foreach (var r in Roads)
            if (r.Distance(x, z) <= margin) return true;
        return false;
    }

    /// <summary>What the ground at a triangle's centre is, given its up-facing normal's height.</summary>
    public static Surface SurfaceAt(float x, float z, float normalY)
    {
        foreach (var r in Roads)
            if (r.Contains(x, z)) return r.Paved ? Surface.Asphalt : Surface.Dirt;
        var qr = Vector2.Distance(new Vector2(x, z), QuarryCenter);
        if (qr < QuarryRimRadius + 1f) return qr < QuarryFloorRadius ? Surface.Stone : Surface.Rock;
        if (normalY < 0.8f) return Surface.Rock;
        if (InTown(x, z))
        {
            // The pavement reaches under the fronts of the buildings along the street (they stand 4.5 to 5 from
            // the road), so no strip of meadow shows between the kerb's last cell and a wall.
            foreach (var r in Roads)
                if (r.Paved && r.Distance(x, z) <= 7f) return Surface.Pavement;
            return Surface.Meadow;
        }
        var lr = Vector2.Distance(new Vector2(x, z), LakeCenter);
        if (lr < 31f) return Surface.Sand;
        if (Vector2.Distance(new Vector2(x, z), SwampCenter) < SwampRadius + 4f) return Surface.Mud;
        if (x >= ForestArea.X0 && x <= ForestArea.X1 && z >= ForestArea.Z0 && z <= ForestArea.Z1) return Surface.ForestFloor;
        if (x >= BaseArea.X0 && x <= BaseArea.X1 && z >= BaseArea.Z0 && z <= BaseArea.Z1) return Surface.Dirt;
        if (x >= PlantArea.X0 && x <= PlantArea.X1 && z >= PlantArea.Z0 && z <= PlantArea.Z1) return Surface.Dirt;
        return Surface.Grass;
    }

    private static Rgba ColourOf(Surface s, float x, float z)
    {
        var v = Hash((int)MathF.Floor(x / Cell), (int)MathF.Floor(z / Cell), 77); // cell-to-cell shade for the faceted look
        var shade = 0.93f + 0.12f * v;
        (byte r, byte g, byte b, SurfacePattern p) = s switch
        {
            Surface.Grass => ((byte)(v < 0.2f ? 112 : 86), (byte)(v < 0.2f ? 146 : 138), (byte)(v < 0.2f ? 70 : 62), SurfacePattern.Noise),
            Surface.Meadow => ((byte)96, (byte)140, (byte)68, SurfacePattern.Noise),
            Surface.ForestFloor => ((byte)70, (byte)104, (byte)50, SurfacePattern.Noise),
            Surface.Dirt => ((byte)128, (byte)102, (byte)72, SurfacePattern.Noise),
            Surface.Asphalt => ((byte)66, (byte)68, (byte)72, SurfacePattern.Noise),
            Surface.Pavement => ((byte)150, (byte)148, (byte)140, SurfacePattern.Tiles),
            Surface.Sand => ((byte)204, (byte)188, (byte)138, SurfacePattern.Noise),
            Surface.Mud => ((byte)78, (byte)82, (byte)50, SurfacePattern.Noise),
            Surface.Rock => ((byte)118, (byte)114, (byte)106, SurfacePattern.Noise),
            _ => ((byte)156, (byte)146, (byte)128, SurfacePattern.Noise),
        };
        if (s is Surface.Asphalt or Surface.Pavement) shade = 1f;
        return new Rgba(Scale(r, shade), Scale(g, shade), Scale(b, shade), SurfaceCode.Of(p, false));
    }

    private static byte Scale(byte c, float f) => (byte)Math.Clamp((int)(c * f), 0, 255);

    // ------------------------------------------------------------------ chunks

    /// <summary>One chunk's drawn mesh and its collider triangles (the same triangles, in world units).</summary>
    public sealed record Chunk(int X, int Z, MeshData Mesh, Vector3[] ColliderVertices, int[] ColliderIndices);

    private static readonly Lazy<Chunk[]> ChunkList = new(BuildChunks);

    /// <summary>All chunks, row by row from the south-west corner; built once.</summary>
    public static IReadOnlyList<Chunk> AllChunks => ChunkList.Value;

    public static string ChunkMeshName(int index) => "ow/terrain/" + index;

    private static Chunk[] BuildChunks()
    {
        var list = new Chunk[Chunks * Chunks];
        for (var cz = 0; cz < Chunks; cz++)
            for (var cx = 0; cx < Chunks; cx++)
                list[cz * Chunks + cx] = BuildChunk(cx, cz);
        return list;
    }

    private static Chunk BuildChunk(int cx, int cz)
    {
        const int n = ChunkCells + 1;
        var heights = new float[n * n];
        var verts = new Vector3[n * n];
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
            {
                var h = Sample(cx * ChunkCells + x, cz * ChunkCells + z);
                heights[z * n + x] = h;
                verts[z * n + x] = new Vector3(-Half + (cx * ChunkCells + x) * Cell, h, -Half + (cz * ChunkCells + z) * Cell);
            }
        var origin = new Vector3(-Half + cx * ChunkSize, 0f, -Half + cz * ChunkSize);
        var mb = new MeshBuilder();
        mb.AddHeightField(origin, heights, n, Cell, static (centre, normal) => ColourOf(SurfaceAt(centre.X, centre.Z, normal.Y), centre.X, centre.Z));

        // The collider holds the same split as the drawn mesh (a-d-c, a-c-b), facing up.
        var idx = new int[ChunkCells * ChunkCells * 6];
        var k = 0;
        for (var z = 0; z < ChunkCells; z++)
            for (var x = 0; x < ChunkCells; x++)
            {
                int a = z * n + x, b = a + 1, d = a + n, c = d + 1;
                idx[k++] = a; idx[k++] = d; idx[k++] = c;
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
            }
        return new Chunk(cx, cz, mb.Build(), verts, idx);
    }
}
