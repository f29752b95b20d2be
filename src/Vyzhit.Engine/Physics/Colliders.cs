using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vyzhit.Engine;

/// <summary>
/// A collision volume. On an object (or below an object) with a <see cref="Rigidbody"/> or <see cref="CharacterMover"/>
/// it becomes part of that body; otherwise it is static, and follows its transform if something moves it.
/// A trigger collides with nothing: it reports enter, stay and exit to its own object's components and to the other's.
/// A trigger never joins a body: it follows its own object's world pose every step (a blow volume an animation sweeps,
/// a part carried in the hands), and its body, if any, only tells whose it is.
/// Disabling the component, hiding or destroying its object takes it out of the world (with exit events).
/// Sizes are read when the collider joins its body; after changing them, switch it off and on.
/// </summary>
[AllowSeveral]
public abstract class Collider : Component
{
    public bool isTrigger;
    /// <summary>Offset of the volume from the object's origin, in local units.</summary>
    public Vector3 center;
    /// <summary>
    /// For a trigger: the layers (bit n for layer n) whose objects' colliders it pairs with; every layer by default.
    /// Two triggers pair only when each has the other's layer in its mask. A solid collider ignores it.
    /// </summary>
    public int triggerMask = ~0;

    internal int Id;
    internal BodyLink? Link;
    internal RigidBodyShape[] Shapes = [];
    internal bool AttachedAsTrigger;
    internal bool Registered;
    internal int SyncedVersion = int.MinValue;
    /// <summary>The trigger's own volume (triggers only).</summary>
    internal TriggerVolume? Volume;
    /// <summary>Its object had trigger handlers at the last trigger pass.</summary>
    internal bool HadHandlers;
    /// <summary>Marks the collider as seen by the trigger query under way.</summary>
    internal int PairStamp;
    /// <summary>Its object's layer at the last trigger pass (solid colliders: a change re-tests its pairs).</summary>
    internal int SeenLayer;

    /// <summary>Is <paramref name="layer"/> in <paramref name="mask"/>? The full mask takes any layer number.</summary>
    internal static bool InMask(int mask, int layer) => mask == ~0 || ((uint)layer < 32u && (mask & (1 << layer)) != 0);

    /// <summary>The body this collider belongs to (for a trigger, the body it rides on), if it is not static.</summary>
    public Rigidbody? attachedRigidbody => Link?.Rigidbody ?? Volume?.Host?.Rigidbody;

    internal bool Attached => Link != null || Volume != null;

    // A static collider switched off keeps its body (without its shapes) and its shapes, and a trigger its volume, so
    // switching it on again — a detail tree shown again, a blow volume at the next strike — takes them back instead of
    // making new ones.
    internal BodyLink? Parked;
    internal RigidBodyShape[] ParkedShapes = [];
    internal TriggerVolume? ParkedVolume;
    internal Vector3 AttachedScale;
    internal long AttachedSignature;

    /// <summary>What the shapes are built from besides the scale: shapes built from other values are not reused.</summary>
    internal virtual long ShapeSignature() => Hash(center.X, center.Y, center.Z, 0f);

    internal static long Hash(float a, float b, float c, float d) =>
        ((long)BitConverter.SingleToInt32Bits(a) * 31 + BitConverter.SingleToInt32Bits(b)) * 1000003
        ^ ((long)BitConverter.SingleToInt32Bits(c) * 31 + BitConverter.SingleToInt32Bits(d)) * 998244353;

    internal PhysicsWorld World => Runtime.GetSystem<PhysicsWorld>();

    protected internal override void Shown() => World.AddCollider(this);
    protected internal override void Hidden() => World.RemoveCollider(this);
    protected internal override void Removed() => World.ForgetParked(this);

    /// <summary>Builds the shapes in the frame of the body: <paramref name="offset"/> and <paramref name="orientation"/> place the collider's origin.</summary>
    internal abstract RigidBodyShape[] BuildShapes(Vector3 offset, Quaternion orientation, Vector3 scale);

    internal static JMatrix ToMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(q);

    internal ColliderPart Part(RigidBodyShape inner, Vector3 offset, Quaternion orientation, Vector3 scale)
    {
        var local = offset + Vector3.Transform(center * scale, orientation);
        return new ColliderPart(this, inner, local, orientation);
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>A box of <see cref="size"/> (full extents, local units).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    internal override long ShapeSignature() => base.ShapeSignature() ^ Hash(size.X, size.Y, size.Z, 1f);

    internal override RigidBodyShape[] BuildShapes(Vector3 offset, Quaternion orientation, Vector3 scale)
    {
        var s = Vector3.Abs(size * scale);
        var box = new BoxShape(MathF.Max(s.X, 1e-3f), MathF.Max(s.Y, 1e-3f), MathF.Max(s.Z, 1e-3f));
        return [Part(box, offset, orientation, scale)];
    }
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override long ShapeSignature() => base.ShapeSignature() ^ Hash(radius, 0f, 0f, 2f);

    internal override RigidBodyShape[] BuildShapes(Vector3 offset, Quaternion orientation, Vector3 scale)
    {
        var r = MathF.Max(radius * MaxAbs(scale), 1e-3f);
        return [Part(new SphereShape(r), offset, orientation, scale)];
    }
}

/// <summary>An upright capsule (local Y axis) of total <see cref="height"/> including both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;

    internal override long ShapeSignature() => base.ShapeSignature() ^ Hash(radius, height, 0f, 3f);

    internal override RigidBodyShape[] BuildShapes(Vector3 offset, Quaternion orientation, Vector3 scale)
    {
        var r = MathF.Max(radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), 1e-3f);
        var h = height * MathF.Abs(scale.Y);
        var length = MathF.Max(h - 2f * r, 1e-3f);
        return [Part(new CapsuleShape(r, length), offset, orientation, scale)];
    }
}

/// <summary>
/// A static triangle mesh (terrain, buildings): vertices in local units and three indices per triangle, set by content code
/// before the object is shown. Triangles are one-sided: their front is where (b − a) × (c − a) points. Always static;
/// never a trigger. Degenerate triangles are dropped.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Vector3[] vertices = [];
    public int[] indices = [];

    internal override long ShapeSignature() =>
        base.ShapeSignature() ^ ((long)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(vertices) << 20)
        ^ System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(indices) ^ ((long)vertices.Length << 40) ^ indices.Length;

    public void SetMesh(Vector3[] meshVertices, int[] meshIndices)
    {
        vertices = meshVertices;
        indices = meshIndices;
    }

    internal override RigidBodyShape[] BuildShapes(Vector3 offset, Quaternion orientation, Vector3 scale)
    {
        if (vertices.Length < 3 || indices.Length < 3) return [];
        var verts = new JVector[vertices.Length];
        for (var i = 0; i < verts.Length; i++)
            verts[i] = offset + Vector3.Transform((vertices[i] + center) * scale, orientation);
        var count = indices.Length / 3 * 3;
        var mesh = new TriangleMesh(verts, indices.AsSpan(0, count), ignoreDegenerated: true);
        var shapes = new RigidBodyShape[mesh.Indices.Length];
        for (var i = 0; i < shapes.Length; i++) shapes[i] = new MeshPart(this, mesh, i);
        return shapes;
    }
}

/// <summary>A convex shape placed in its body, remembering the collider it came from.</summary>
internal sealed class ColliderPart : TransformedShape
{
    public readonly Collider Owner;
    /// <summary>The part's orientation in its body (the same as the base's matrix).</summary>
    public readonly Quaternion Rotation;

    public ColliderPart(Collider owner, RigidBodyShape shape, JVector translation, Quaternion rotation)
        : base(shape, translation, Collider.ToMatrix(rotation))
    {
        Owner = owner;
        Rotation = rotation;
    }
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class MeshPart : TriangleShape
{
    public readonly Collider Owner;

    public MeshPart(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;
}
