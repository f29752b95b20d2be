using System.Numerics;

namespace Vyzhit.Engine;

/// <summary>
/// What an object looks like: a shape (or a named mesh from the <see cref="MeshLibrary"/>) scaled by <see cref="size"/>,
/// moved by <see cref="offset"/> in the object's own frame, tinted by <see cref="color"/>, with a procedural
/// <see cref="pattern"/>. The object's transform places it; hiding the object hides the visual.
///
/// <para><see cref="isStatic"/> visuals (terrain, buildings, rocks, fences) are merged by the renderer into a few big
/// meshes per area of the world, built when the scene loads and rebuilt for an area when a static visual there is
/// shown or hidden. A static visual must not move: move it by hiding it, moving it and showing it again. Everything
/// else (characters, items, projectiles, the car) is dynamic and follows its transform every frame.</para>
/// </summary>
public sealed class Visual : Component
{
    public VisualShape shape = VisualShape.Box;
    /// <summary>Name in the mesh library, used when <see cref="shape"/> is <see cref="VisualShape.Mesh"/>.</summary>
    public string mesh = "";
    public Vector3 size = Vector3.One;
    public Vector3 offset;
    public Color color = Color.White;
    public SurfacePattern pattern;
    /// <summary>Drawn at full colour whatever the light (lamps, fire, glowing eyes).</summary>
    public bool glow;
    public bool castsShadow = true;
    public bool isStatic;
    /// <summary>Drawn only at this quality level or above (detail such as extra grass tufts).</summary>
    public int minQuality;

    // Renderer bookkeeping, never copied.
    internal int Slot = -1;
    internal RenderWorld? World;
    internal bool PlacedStatic;
    internal List<StaticCell>? Cells;
    internal Dictionary<StaticCell, int[]>? CellTriangles;
    internal Vector3 CellAnchor;
    private MeshData? _resolved;
    private int _resolvedVersion = -1;

    /// <summary>The mesh this visual draws, or null when a named mesh is missing (the renderer logs that once).</summary>
    public MeshData? ResolveMesh(MeshLibrary library)
    {
        if (shape != VisualShape.Mesh) return Primitives.Get(shape);
        if (_resolvedVersion == library.Version) return _resolved;
        _resolvedVersion = library.Version;
        _resolved = library.Find(mesh);
        return _resolved;
    }

    /// <summary>The matrix from mesh space to world space: size, then offset, then the object's transform.</summary>
    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(offset) * transform.LocalToWorld;

    protected internal override void Shown() => RenderWorld.Of(Runtime).Add(this);
    protected internal override void Hidden() => World?.Remove(this);
}

public static class VisualExtensions
{
    /// <summary>Adds a visual of a built-in shape (content's shorthand).</summary>
    public static Visual AddVisual(this GameObject o, VisualShape shape, Vector3 size, Color color, bool isStatic = false,
        SurfacePattern pattern = SurfacePattern.None)
    {
        var v = new Visual { shape = shape, size = size, color = color, isStatic = isStatic, pattern = pattern };
        o.AddComponent(v);
        return v;
    }

    /// <summary>Adds a visual of a mesh from the mesh library.</summary>
    public static Visual AddMeshVisual(this GameObject o, string mesh, Color color, bool isStatic = false,
        SurfacePattern pattern = SurfacePattern.None)
    {
        var v = new Visual { shape = VisualShape.Mesh, mesh = mesh, color = color, isStatic = isStatic, pattern = pattern };
        o.AddComponent(v);
        return v;
    }
}
