using System.Numerics;
using Jitter2.Dynamics;

namespace Vyzhit.Engine;

internal enum BodyKind { Static, Rigidbody, Mover }

/// <summary>
/// One body of the physics world and the scene object whose transform it follows or drives: a static collider's own
/// object, a <see cref="Vyzhit.Engine.Rigidbody"/> or a <see cref="CharacterMover"/>. The body's origin sits at
/// <see cref="ComLocal"/> in the owner's frame (the centre of mass for rigid bodies).
/// </summary>
internal sealed class BodyLink : ITransformWatcher
{
    public readonly int Id;
    public readonly BodyKind Kind;
    public readonly GameObject Owner;
    public readonly RigidBody Body;
    public readonly List<Collider> Colliders = new();
    public readonly Rigidbody? Rigidbody;
    public readonly CharacterMover? Mover;

    /// <summary>Owner transform version last pushed to or written from the body.</summary>
    public int SyncedVersion = int.MinValue;
    /// <summary>Centre of mass in the owner's local frame, scaled.</summary>
    public Vector3 ComLocal;
    public bool Removed;
    // The trigger pass: the pose it last saw, and whether shapes or pose changed since (pairs with it are tested again).
    public bool TriggerDirty = true;
    public bool Moved;
    public Vector3 SeenPosition;
    public Quaternion SeenRotation;
    /// <summary>A static collider that code has moved (an object without a body walking about): the trigger pass
    /// treats it as a moving body instead of as level geometry, whose near lists it would make stale at every move.</summary>
    public bool Roams;
    /// <summary>The near lists of static shapes were last rebuilt after this link began to roam: they leave it out.</summary>
    public bool OutOfStaticLists;
    /// <summary>A static link the physics visits this step although it sits still (moved by code, or its shapes or
    /// handlers changed); the world its transform's moves are told to.</summary>
    public bool Stirred;
    public PhysicsWorld? Watching;
    public ITransformWatcher? NextWatcher { get; set; }
    /// <summary>Change of velocity the wheels gave a car without waking it, this step.</summary>
    public Jitter2.LinearMath.JVector QuietPushV, QuietPushW;
    // Wheels standing on the ground, this pass and the last (each wheel takes its share of the car).
    public int WheelPass;
    public int WheelsGroundedNow;
    public int WheelsGroundedLast;

    public BodyLink(int id, BodyKind kind, GameObject owner, RigidBody body, Rigidbody? rb, CharacterMover? mover)
    {
        Id = id;
        Kind = kind;
        Owner = owner;
        Body = body;
        Rigidbody = rb;
        Mover = mover;
        body.Tag = this;
    }

    public bool IsStatic => Kind == BodyKind.Static;

    public void PoseChanged()
    {
        Watching?.Stir(this);
    }

    /// <summary>Where the body origin and orientation should be for the owner's current world pose.</summary>
    public void PoseFromTransform(out Vector3 position, out Quaternion rotation)
    {
        var t = Owner.Transform;
        rotation = t.Rotation;
        position = t.Position + Vector3.Transform(ComLocal, rotation);
    }

    /// <summary>Writes the body pose to the owner transform (world pose) and remembers the resulting version.</summary>
    public void WriteTransform(bool rotationToo)
    {
        var t = Owner.Transform;
        Quaternion rot = Body.Orientation;
        Vector3 pos = Body.Position;
        if (rotationToo) t.Rotation = rot;
        else rot = t.Rotation;
        t.Position = pos - Vector3.Transform(ComLocal, rot);
        _ = t.LocalToWorld; // settle the chain so later moves from above bump the version
        SyncedVersion = t.Version;
    }
}
