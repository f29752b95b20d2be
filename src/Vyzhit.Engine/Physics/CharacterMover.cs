using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vyzhit.Engine;

/// <summary>
/// Moves a character as an upright capsule that slides along walls and stands on ground. Two ways to drive it:
/// <see cref="SimpleMove"/> sets the walking velocity and leaves falling to gravity; <see cref="Move"/> takes the whole
/// displacement of this frame or step (the caller handles gravity and jumps). A request holds until the next one, or
/// lapses when nobody asked for a frame, after which the character stands and falls under gravity.
/// The capsule never turns with physics; it takes the object's rotation. The surface friction of every contact is
/// zeroed, so speeds are exact. Colliders on child objects join its body (locator volumes, hit zones).
/// </summary>
public sealed class CharacterMover : Component
{
    public float height = 2f;
    public float radius = 0.5f;
    /// <summary>Centre of the capsule in local units.</summary>
    public Vector3 center = new(0, 1f, 0);
    /// <summary>Ground steeper than this many degrees does not count as ground.</summary>
    public float slopeLimit = 45f;
    /// <summary>Ledges up to this height above the feet are climbed while walking into them.</summary>
    public float stepOffset = 0.3f;
    public float mass = 70f;

    internal BodyLink? Link;
    internal CharacterShapeHolder? Shape;
    internal Action<Arbiter>? ZeroFriction;

    internal Vector3 Requested;
    internal bool RequestFull;
    internal long RequestFrame = long.MinValue;
    internal float JumpSpeed = float.NaN;
    internal bool Grounded;
    internal Vector3 GroundNormalValue = Vector3.UnitY;
    internal float StepUp;

    internal PhysicsWorld World => Runtime.GetSystem<PhysicsWorld>();

    protected internal override void Shown() => World.AddMover(this);
    protected internal override void Hidden() => World.RemoveMover(this);

    /// <summary>Walks with this velocity (units per second); the vertical part is ignored and gravity applies.</summary>
    public void SimpleMove(Vector3 velocity)
    {
        Requested = new Vector3(velocity.X, 0, velocity.Z);
        RequestFull = false;
        RequestFrame = Time.FrameCount;
        Link?.Body.SetActivationState(true);
    }

    /// <summary>
    /// Moves by <paramref name="displacement"/> over the current frame or fixed step, vertical part included
    /// (no gravity is added: the caller adds its own).
    /// </summary>
    public void Move(Vector3 displacement)
    {
        var dt = Time.DeltaTime;
        if (dt <= 0) return;
        Requested = displacement / dt;
        RequestFull = true;
        RequestFrame = Time.FrameCount;
        Link?.Body.SetActivationState(true);
    }

    /// <summary>Sets the upward speed for the next step (whether grounded or not: check <see cref="IsGrounded"/>).</summary>
    public void Jump(float speed)
    {
        JumpSpeed = speed;
        Link?.Body.SetActivationState(true);
    }

    /// <summary>Standing on something no steeper than <see cref="slopeLimit"/> after the last step.</summary>
    public bool IsGrounded => Grounded;

    public Vector3 GroundNormal => GroundNormalValue;

    /// <summary>The body's velocity after the last step.</summary>
    public Vector3 Velocity => Link != null ? Link.Body.Velocity : Vector3.Zero;

    /// <summary>Stops at once (velocity zero, request dropped).</summary>
    public void Stop()
    {
        Requested = Vector3.Zero;
        RequestFrame = long.MinValue;
        JumpSpeed = float.NaN;
        if (Link != null) Link.Body.Velocity = JVector.Zero;
    }

    /// <summary>Puts the character at a world position at once.</summary>
    public void Teleport(Vector3 position)
    {
        transform.Position = position;
        if (Link != null)
        {
            Link.Body.Position = position;
            Link.Body.Velocity = JVector.Zero;
            Link.WriteTransform(false);
        }
    }

    /// <summary>The world position of the capsule's lowest point.</summary>
    public Vector3 Feet
    {
        get
        {
            var scale = transform.LossyScale;
            return transform.TransformPoint(center) - Vector3.UnitY * (height * MathF.Abs(scale.Y) * 0.5f);
        }
    }
}

/// <summary>The capsule of a character mover (a collider in all but name, so hits and triggers see the character).</summary>
internal sealed class CharacterShapeHolder : Collider
{
    public CharacterMover Mover = null!;

    internal override Jitter2.Collision.Shapes.RigidBodyShape[] BuildShapes(Vector3 offset, Quaternion orientation, Vector3 scale)
    {
        var r = MathF.Max(Mover.radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), 1e-3f);
        var length = MathF.Max(Mover.height * MathF.Abs(scale.Y) - 2f * r, 1e-3f);
        center = Mover.center;
        return [Part(new Jitter2.Collision.Shapes.CapsuleShape(r, length), offset, orientation, scale)];
    }
}
