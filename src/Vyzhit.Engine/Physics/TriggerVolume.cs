using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Vyzhit.Engine;

internal enum VolumeKind : byte { Sphere, Box, Capsule, Other }

/// <summary>
/// A trigger collider outside the solver: its shape sits at its own object's world pose, read from the transform before
/// every trigger pass, so a blow volume swept by an animation or a part carried in the hands is where its object is.
/// It lives in the world's trigger tree (never in the solver's broad phase) and is found by rays, sweeps and overlaps
/// through that tree. <see cref="Host"/> is the body it rides on, if any (its own body is never reported, and a
/// trigger without one is static: static against static is never a pair).
/// </summary>
internal sealed class TriggerVolume : IDynamicTreeProxy, IRayCastable, ISweepTestable
{
    /// <summary>Margin around the volume's box that the tree keeps, so small moves need no re-insertion.</summary>
    private const float Margin = 0.2f;

    public readonly Collider Owner;
    /// <summary>The owner's object and transform, held here: the trigger pass reads them for every volume at every step,
    /// and from the volume they are one reference away instead of three.</summary>
    public readonly GameObject Object;
    public readonly Transform Transform;
    public readonly RigidBodyShape Shape;
    public readonly VolumeKind Kind;
    public readonly float Radius;
    public readonly float HalfLength;
    public readonly Vector3 HalfExtents;
    /// <summary>The shape's centre in the object's frame, scaled.</summary>
    public readonly Vector3 Offset;

    public Vector3 Position;
    public Quaternion Orientation = Quaternion.Identity;
    public JBoundingBox Box;
    public BodyLink? Host;
    public int HostEpoch = -1;
    /// <summary>The re-parenting count when its host was last looked for.</summary>
    public int HierarchyEpoch = -1;
    public int SeenVersion = int.MinValue;
    /// <summary>Pose, host or membership changed since the last trigger pass: every pair of it is tested again.</summary>
    public bool Dirty = true;
    public bool Moved;
    public bool HadHandlers;
    public bool InTree;
    /// <summary>The owner's <see cref="Collider.triggerMask"/> and its object's layer, as of the last trigger pass.</summary>
    public int Mask = ~0;
    public int Layer;

    private JBoundingBox _fat;
    private bool _inserting;

    // Static shapes near the volume, from one query of the solver's tree over a padded box: static geometry does not
    // move, so while the volume stays inside that box only these can touch it.
    public readonly List<RigidBodyShape> StaticNear = new(64);
    /// <summary>Room for the static shapes near a volume on a body, given when it joins: such a volume may hear the
    /// level's layers, whose shapes near it come to over a hundred (the terrain's triangles round a dog on the farm,
    /// 146), and its list would grow as it walks into them.</summary>
    public const int WideStaticRoom = 256;

    /// <summary>Room for <paramref name="found"/> static shapes near the volume (at least <see cref="WideStaticRoom"/>
    /// once it needs more than it has), made at once instead of growing as they are added.</summary>
    public void MakeStaticRoom(int found = WideStaticRoom)
    {
        if (found > StaticNear.Capacity) StaticNear.Capacity = Math.Max(found, WideStaticRoom);
    }
    public JBoundingBox StaticBox;
    public int StaticEpoch = -1;
    /// <summary>The mask <see cref="StaticNear"/> was filtered by.</summary>
    public int StaticMask;
    public Vector3 LastPosition;
    /// <summary>How far the volume moved at its last move.</summary>
    public Vector3 LastStep;

    public TriggerVolume(Collider owner, RigidBodyShape shape, Vector3 offset)
    {
        Owner = owner;
        Object = owner.gameObject;
        Transform = Object.Transform;
        Shape = shape;
        Offset = offset;
        switch (shape)
        {
            case SphereShape s: Kind = VolumeKind.Sphere; Radius = s.Radius; break;
            case BoxShape b: Kind = VolumeKind.Box; HalfExtents = (Vector3)b.Size * 0.5f; break;
            case CapsuleShape c: Kind = VolumeKind.Capsule; Radius = c.Radius; HalfLength = c.Length * 0.5f; break;
            default: Kind = VolumeKind.Other; break;
        }
    }

    /// <summary>Back to the state of a new volume, for its collider shown again (its shape is kept).</summary>
    public void Reset(BodyLink? host, int hostEpoch, bool hadHandlers)
    {
        Position = default;
        Orientation = Quaternion.Identity;
        Box = default;
        Host = host;
        HostEpoch = hostEpoch;
        HierarchyEpoch = -1;
        SeenVersion = int.MinValue;
        Dirty = true;
        Moved = false;
        HadHandlers = hadHandlers;
        InTree = false;
        Mask = ~0;
        Layer = 0;
        _fat = default;
        StaticNear.Clear();
        StaticBox = default;
        StaticEpoch = -1;
        StaticMask = 0;
        LastPosition = default;
        LastStep = default;
        Agent = null; // a light volume shown again may come back on a body
        Solid = false;
    }

    public int Id => Owner.Id;
    /// <summary>Rides on no body and on no crowd agent: static against static is never a pair.</summary>
    public bool IsStatic => Host == null && Agent == null;

    /// <summary>
    /// The object of the crowd agent it rides on (see <see cref="NavAgent.crowd"/>), or null. Such a volume is a light
    /// one: kept in the world's <see cref="CrowdHash"/> instead of the trees, and its agent's solid colliders are light
    /// volumes too (<see cref="Solid"/>), as no body of the solver carries them.
    /// </summary>
    public GameObject? Agent;
    /// <summary>A light volume standing for a solid collider of a crowd agent: it meets volumes as a body's shape does.</summary>
    public bool Solid;
    /// <summary>The cells of the crowd hash it is filed in (inclusive), while <see cref="Hashed"/>.</summary>
    public int CellX0, CellZ0, CellX1, CellZ1;
    public bool Hashed;
    /// <summary>Filed among the hash's solids too (as it was when filed).</summary>
    public bool HashedSolid;
    /// <summary>Whether something at or above it heard taps (<see cref="TapHeard"/>), as of the world's tap era <see cref="TapEra"/>.</summary>
    public int TapEra;
    public bool TapHeard;
    /// <summary>The crowd hash's query that last reported it (each volume once per query).</summary>
    public int HashStamp;

    int IDynamicTreeProxy.NodePtr { get; set; }
    int IPartitionedSetIndex.SetIndex { get; set; } = -1;
    JVector IDynamicTreeProxy.Velocity => JVector.Zero;
    // The tree stores what this returns at insertion (the padded box) and tests leaves against it afterwards (the exact box).
    JBoundingBox IDynamicTreeProxy.WorldBoundingBox => _inserting ? _fat : Box;

    /// <summary>Reads the object's world pose; true when it differs from the one held.</summary>
    public bool ReadPose()
    {
        var t = Transform;
        var rot = t.Rotation;
        var pos = t.Position + Vector3.Transform(Offset, rot);
        var changed = Vector3.DistanceSquared(pos, Position) > 1e-12f || MathF.Abs(Quaternion.Dot(rot, Orientation)) < 0.99999994f;
        Position = pos;
        Orientation = rot;
        JQuaternion q = rot;
        JVector p = pos;
        Shape.CalculateBoundingBox(q, p, out Box);
        return changed;
    }

    /// <summary>The padded box the trees hold it by.</summary>
    public JBoundingBox Fat => _fat;

    /// <summary>Its places in the trees of the volumes listening for one layer (or every layer), by its mask.</summary>
    public VolumeListing[] Listings = [];
    public bool Listed;
    public int ListedMask;
    /// <summary>The layer it was on when last filed (the listeners' layers record it).</summary>
    public int ListedLayer = -1;

    /// <summary>Puts the volume into the tree, or moves it there when its box left the padded one; true when it was filed
    /// again (its padded box changed).</summary>
    public bool Place(DynamicTree tree)
    {
        LastStep = Position - LastPosition;
        LastPosition = Position;
        if (InTree && JBoundingBox.Contains(_fat, Box)) return false;
        _fat = Pad(Box, LastStep, Margin);
        File(tree, this, ref _inserting, ref InTree);
        return true;
    }

    /// <summary>The box grown by a margin and, ahead, by a few steps of the last move (a jump by code counts as a short one).</summary>
    /// <summary>Adds a proxy to a tree or moves it there; while the tree reads it, <paramref name="inserting"/> is set (the
    /// proxy answers with its padded box then).</summary>
    public static void File(DynamicTree tree, IDynamicTreeProxy proxy, ref bool inserting, ref bool inTree)
    {
        inserting = true;
        try
        {
            if (inTree) tree.Update(proxy);
            else tree.AddProxy(proxy, active: false);
        }
        finally { inserting = false; }
        inTree = true;
    }

    public static JBoundingBox Pad(in JBoundingBox box, Vector3 step, float margin)
    {
        var length = step.Length();
        if (length > 2f) step *= 2f / length;
        var ahead = step * 4f;
        var min = (Vector3)box.Min - new Vector3(margin) + Vector3.Min(ahead, Vector3.Zero);
        var max = (Vector3)box.Max + new Vector3(margin) + Vector3.Max(ahead, Vector3.Zero);
        return new JBoundingBox(min, max);
    }

    public void Remove(DynamicTree tree)
    {
        if (!InTree) return;
        tree.RemoveProxy(this);
        InTree = false;
    }

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var inv = Quaternion.Conjugate(Orientation);
        JVector o = Vector3.Transform((Vector3)origin - Position, inv);
        JVector d = Vector3.Transform((Vector3)direction, inv);
        var hit = Shape.LocalRayCast(o, d, out normal, out lambda);
        normal = Vector3.Transform((Vector3)normal, Orientation);
        return hit;
    }

    public bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        JQuaternion q = Orientation;
        JVector p = Position;
        var still = JVector.Zero;
        return NarrowPhase.Sweep(support, Shape, orientation, q, position, p, sweep, still, out pointA, out pointB, out normal, out lambda);
    }

    // ---------------------------------------------------------------- overlap tests

    /// <summary>Does this volume touch a solid shape of a body (a collider part or a mesh triangle)?</summary>
    public bool Touches(RigidBodyShape other, Jitter2.Dynamics.RigidBody body)
    {
        if (other is ColliderPart cp)
        {
            PartPose(cp, body, out var pos, out var rot);
            return Touches(cp, body, pos, rot);
        }
        if (other is MeshPart mp && Kind == VolumeKind.Sphere)
        {
            mp.GetWorldVertices(out var a, out var b, out var c);
            var q = ClosestOnTriangle(Position, a, b, c);
            return Vector3.DistanceSquared(q, Position) <= Radius * Radius;
        }
        return Overlaps(other, body);
    }

    /// <summary>Where a collider part of a body is in the world.</summary>
    public static void PartPose(ColliderPart cp, Jitter2.Dynamics.RigidBody body, out Vector3 pos, out Quaternion rot)
    {
        Vector3 bp = body.Position;
        Quaternion bq = body.Orientation;
        pos = bp + Vector3.Transform((Vector3)cp.Translation, bq);
        rot = bq * cp.Rotation;
    }

    /// <summary>Does this volume touch a collider part of a body, the part at <paramref name="pos"/> turned by
    /// <paramref name="rot"/> (see <see cref="PartPose"/>)?</summary>
    public bool Touches(ColliderPart cp, Jitter2.Dynamics.RigidBody body, in Vector3 pos, in Quaternion rot)
    {
        if (Kind == VolumeKind.Sphere && SphereTouches(Position, Radius, cp.OriginalShape, pos, rot, out var r)) return r;
        if (cp.OriginalShape is SphereShape ss && TouchesSphere(pos, ss.Radius, out r)) return r;
        return Overlaps(cp, body);
    }

    /// <summary>The physics library's general test of this volume against a shape of a body.</summary>
    private bool Overlaps(RigidBodyShape other, Jitter2.Dynamics.RigidBody body)
    {
        JQuaternion oa = Orientation;
        JVector pa = Position;
        var ob = body.Orientation;
        var pb = body.Position;
        return NarrowPhase.Overlap(Shape, other, oa, ob, pa, pb);
    }

    /// <summary>Does this volume touch another volume?</summary>
    public bool Touches(TriggerVolume w)
    {
        if (Kind == VolumeKind.Sphere && SphereTouches(Position, Radius, w, out var r)) return r;
        if (w.Kind == VolumeKind.Sphere && w.SphereTouches(w.Position, w.Radius, this, out r)) return r;
        JQuaternion oa = Orientation, ob = w.Orientation;
        JVector pa = Position, pb = w.Position;
        return NarrowPhase.Overlap(Shape, w.Shape, oa, ob, pa, pb);
    }

    /// <summary>Does this volume touch a sphere (in <paramref name="result"/>)? Returns false when no exact short test applies.</summary>
    public bool TouchesSphere(Vector3 centre, float radius, out bool result)
    {
        switch (Kind)
        {
            case VolumeKind.Sphere:
                result = Vector3.DistanceSquared(centre, Position) <= (radius + Radius) * (radius + Radius);
                return true;
            case VolumeKind.Box:
                result = SphereBox(centre, radius, Position, Orientation, HalfExtents);
                return true;
            case VolumeKind.Capsule:
                result = SphereCapsule(centre, radius, Position, Orientation, Radius, HalfLength);
                return true;
        }
        result = false;
        return false;
    }

    /// <summary>Does this volume touch a sphere? <paramref name="probe"/>: a sphere of that radius, for the general test.</summary>
    public bool TouchesSphere(Vector3 centre, float radius, SphereShape probe)
    {
        if (TouchesSphere(centre, radius, out var touches)) return touches;
        JQuaternion identity = JQuaternion.Identity, q = Orientation;
        JVector c = centre, p = Position;
        return NarrowPhase.Overlap(probe, Shape, identity, q, c, p);
    }

    private bool SphereTouches(Vector3 c, float r, TriggerVolume w, out bool result) => w.TouchesSphere(c, r, out result);

    private static bool SphereTouches(Vector3 c, float r, RigidBodyShape shape, Vector3 pos, Quaternion rot, out bool result)
    {
        switch (shape)
        {
            case SphereShape s:
                result = Vector3.DistanceSquared(c, pos) <= (r + s.Radius) * (r + s.Radius);
                return true;
            case BoxShape b:
                result = SphereBox(c, r, pos, rot, (Vector3)b.Size * 0.5f);
                return true;
            case CapsuleShape k:
                result = SphereCapsule(c, r, pos, rot, k.Radius, k.Length * 0.5f);
                return true;
        }
        result = false;
        return false;
    }

    internal static bool SphereBox(Vector3 c, float r, Vector3 pos, Quaternion rot, Vector3 half)
    {
        var local = Vector3.Transform(c - pos, Quaternion.Conjugate(rot));
        var nearest = Vector3.Clamp(local, -half, half);
        return Vector3.DistanceSquared(local, nearest) <= r * r;
    }

    internal static bool SphereCapsule(Vector3 c, float r, Vector3 pos, Quaternion rot, float radius, float halfLength)
    {
        var axis = Vector3.Transform(Vector3.UnitY, rot);
        var along = Math.Clamp(Vector3.Dot(c - pos, axis), -halfLength, halfLength);
        var nearest = pos + axis * along;
        var reach = r + radius;
        return Vector3.DistanceSquared(c, nearest) <= reach * reach;
    }

    /// <summary>The point of triangle abc nearest to p.</summary>
    internal static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        var va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        var sum = va + vb + vc;
        if (MathF.Abs(sum) < 1e-20f) return a; // degenerate: a point
        var denom = 1f / sum;
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}

/// <summary>
/// One place of a trigger volume in a tree of the volumes that listen for one layer, or for every layer: a moving body
/// or volume asks only the trees that can hear it, so a crowd's bodies never walk past the locators that listen for the
/// player alone. Held by the volume's padded box, like the volume in the tree of all volumes.
/// </summary>
internal sealed class VolumeListing(TriggerVolume volume, DynamicTree tree) : IDynamicTreeProxy
{
    public readonly TriggerVolume Volume = volume;
    public readonly DynamicTree Tree = tree;
    private bool _inserting;
    private bool _inTree;

    int IDynamicTreeProxy.NodePtr { get; set; }
    int IPartitionedSetIndex.SetIndex { get; set; } = -1;
    JVector IDynamicTreeProxy.Velocity => JVector.Zero;
    JBoundingBox IDynamicTreeProxy.WorldBoundingBox => _inserting ? Volume.Fat : Volume.Box;

    public void File() => TriggerVolume.File(Tree, this, ref _inserting, ref _inTree);

    public void Unfile()
    {
        if (!_inTree) return;
        Tree.RemoveProxy(this);
        _inTree = false;
    }
}
