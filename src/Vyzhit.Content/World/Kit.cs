using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Content.World;

/// <summary>A collision box in an object's own frame (centre and full size).</summary>
public readonly record struct Box(Vector3 Center, Vector3 Size);

/// <summary>A built model: the mesh the renderer draws (by <see cref="Name"/>) and the boxes its object collides with.</summary>
public sealed record Piece(string Name, MeshData Mesh, Box[] Boxes)
{
    /// <summary>A named spot on the model (a shelf, a bonnet, the bed) in the object's frame, where supplies sit.</summary>
    public IReadOnlyDictionary<string, Vector3> Spots { get; init; } = new Dictionary<string, Vector3>();
}

/// <summary>Surface colours with their pattern, in one place so the world reads as one palette.</summary>
internal static class Pal
{
    public static Rgba C(byte r, byte g, byte b, SurfacePattern p = SurfacePattern.None, bool glow = false) =>
        new(r, g, b, SurfaceCode.Of(p, glow));

    public static Rgba Shade(Rgba c, float f) =>
        c with { R = (byte)Math.Clamp((int)(c.R * f), 0, 255), G = (byte)Math.Clamp((int)(c.G * f), 0, 255), B = (byte)Math.Clamp((int)(c.B * f), 0, 255) };

    public static readonly Rgba Glass = C(46, 62, 72);
    public static readonly Rgba GlassLit = C(210, 180, 110, glow: true);
    public static readonly Rgba Frame = C(226, 222, 210);
    public static readonly Rgba DoorWood = C(98, 66, 44, SurfacePattern.Planks);
    public static readonly Rgba FloorWood = C(150, 112, 76, SurfacePattern.Planks);
    public static readonly Rgba FloorTiles = C(178, 172, 160, SurfacePattern.Tiles);
    public static readonly Rgba Concrete = C(150, 148, 142, SurfacePattern.Noise);
    public static readonly Rgba DarkConcrete = C(104, 104, 102, SurfacePattern.Noise);
    public static readonly Rgba RoofTin = C(112, 58, 48, SurfacePattern.Ribs);
    public static readonly Rgba RoofDark = C(70, 72, 78, SurfacePattern.Ribs);
    public static readonly Rgba Wood = C(134, 96, 62, SurfacePattern.Planks);
    public static readonly Rgba WoodDark = C(92, 64, 42, SurfacePattern.Planks);
    public static readonly Rgba WoodGrey = C(128, 120, 108, SurfacePattern.Planks);
    public static readonly Rgba Metal = C(130, 134, 138, SurfacePattern.Ribs);
    public static readonly Rgba Rust = C(138, 74, 42, SurfacePattern.Noise);
    public static readonly Rgba Rubber = C(34, 34, 36);
    public static readonly Rgba Bark = C(92, 70, 52, SurfacePattern.Noise);
    public static readonly Rgba BirchBark = C(210, 206, 194, SurfacePattern.Noise);
    public static readonly Rgba Pine = C(46, 92, 58);
    public static readonly Rgba PineDark = C(38, 76, 50);
    public static readonly Rgba Leaf = C(92, 138, 60);
    public static readonly Rgba LeafLight = C(124, 160, 70);
    public static readonly Rgba Stone = C(126, 122, 116, SurfacePattern.Noise);
    public static readonly Rgba Cloth = C(170, 60, 52, SurfacePattern.Cloth);
    public static readonly Rgba Linen = C(220, 214, 196, SurfacePattern.Cloth);
    public static readonly Rgba White = C(236, 234, 226);
}

/// <summary>A mesh under construction with the collision boxes that go with it.</summary>
internal sealed class Kit
{
    public readonly MeshBuilder M = new();
    private readonly List<Box> _boxes = new();
    private readonly Dictionary<string, Vector3> _spots = new(StringComparer.Ordinal);

    /// <summary>A drawn box that the object also collides with.</summary>
    public void Solid(Vector3 center, Vector3 size, Rgba color)
    {
        M.AddBox(center, size, color);
        _boxes.Add(new Box(center, size));
    }

    /// <summary>A drawn box only.</summary>
    public void Part(Vector3 center, Vector3 size, Rgba color) => M.AddBox(center, size, color);

    /// <summary>A collision box with nothing drawn (a volume the drawn parts already fill).</summary>
    public void Collide(Vector3 center, Vector3 size) => _boxes.Add(new Box(center, size));

    /// <summary>A box placed by a rotation about its centre (roof slabs, leaning boards).</summary>
    public void Tilted(Vector3 center, Vector3 size, Quaternion rotation, Rgba color)
    {
        var keep = M.Placement;
        M.Placement = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center) * keep;
        M.AddBox(Vector3.Zero, size, color);
        M.Placement = keep;
    }

    /// <summary>A triangle seen from both sides.</summary>
    public void Tri2(Vector3 a, Vector3 b, Vector3 c, Rgba color)
    {
        M.AddTriangle(a, b, c, color);
        M.AddTriangle(a, c, b, color);
    }

    public void Spot(string name, Vector3 at) => _spots[name] = at;

    public Piece Build(string name) => new(name, M.Build(), _boxes.ToArray()) { Spots = new Dictionary<string, Vector3>(_spots) };

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
