using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vyzhit.Engine;

/// <summary>
/// Makes its object a moving body. Colliders on the object and on its children (down to the next body) form its shape.
/// Dynamic bodies are moved by the physics step, which writes their world pose to the transform after each step;
/// moving the transform from code teleports the body. A kinematic body follows its transform (also when it is re-parented
/// under something that moves), or <see cref="MovePosition"/> and <see cref="Velocity"/>, pushing dynamic bodies aside.
/// The public fields may be changed at any time; they take effect at the next fixed step.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    /// <summary>Linear drag per second: the velocity is divided by (1 + drag · dt) every step.</summary>
    public float drag;
    public float angularDrag = 0.05f;
    public bool isKinematic;
    public bool useGravity = true;
    /// <summary>No rotation at all.</summary>
    public bool freezeRotation;
    /// <summary>Rotation about the vertical axis only.</summary>
    public bool keepUpright;
    /// <summary>Centre of mass in local units (the body turns about it and gravity acts there).</summary>
    public Vector3 centerOfMass;

    internal BodyLink? Link;
    /// <summary>The solver body kept while a crowd agent walks this body (see <see cref="NavAgent.crowd"/>).</summary>
    internal BodyLink? CrowdParked;
    internal Vector3 ForceAccum;
    internal Vector3 TorqueAccum;
    internal bool HasMoveTarget;
    internal Vector3 MoveTarget;
    internal bool HasRotateTarget;
    internal Quaternion RotateTarget = Quaternion.Identity;
    internal bool KinematicSteered;
    internal bool KinematicByTarget;

    // Values last applied to the body, to notice field changes.
    internal float AppliedMass = float.NaN;
    internal bool AppliedKinematic;
    internal bool AppliedGravity;
    internal MotionAxes AppliedAxes = MotionAxes.All;
    internal Vector3 AppliedCom;
    internal float AppliedDrag = float.NaN;
    internal float AppliedAngularDrag = float.NaN;
    internal float AppliedDragDt = float.NaN;

    private Vector3 _pendingVelocity;
    private Vector3 _pendingAngular;

    internal PhysicsWorld World => Runtime.GetSystem<PhysicsWorld>();

    protected internal override void Shown() => World.AddBody(this);
    protected internal override void Hidden() => World.RemoveBody(this);

    internal void TakePending(RigidBody body)
    {
        if (isKinematic && _pendingVelocity == Vector3.Zero && _pendingAngular == Vector3.Zero) return;
        body.Velocity = _pendingVelocity;
        body.AngularVelocity = _pendingAngular;
    }

    public Vector3 Velocity
    {
        get => Link != null ? Link.Body.Velocity : _pendingVelocity;
        set
        {
            if (Link == null) { _pendingVelocity = value; return; }
            Link.Body.Velocity = value;
            if (value != Vector3.Zero) Link.Body.SetActivationState(true);
            if (isKinematic) KinematicSteered = value != Vector3.Zero || (Vector3)Link.Body.AngularVelocity != Vector3.Zero;
        }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Link != null ? Link.Body.AngularVelocity : _pendingAngular;
        set
        {
            if (Link == null) { _pendingAngular = value; return; }
            Link.Body.AngularVelocity = value;
            if (value != Vector3.Zero) Link.Body.SetActivationState(true);
            if (isKinematic) KinematicSteered = value != Vector3.Zero || (Vector3)Link.Body.Velocity != Vector3.Zero;
        }
    }

    /// <summary>Speed in units per second.</summary>
    public float Speed => Velocity.Length();

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Link != null ? Link.Body.Position : transform.TransformPoint(centerOfMass);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Link == null || isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: ForceAccum += force; break;
            case ForceMode.Acceleration: ForceAccum += force * MathF.Max(mass, 1e-6f); break;
            case ForceMode.Impulse: ApplyImpulse(force); break;
            case ForceMode.VelocityChange: ApplyImpulse(force * MathF.Max(mass, 1e-6f)); break;
        }
        Link.Body.SetActivationState(true);
    }

    /// <summary>A force acting at a world point for the coming step (also turns the body).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position)
    {
        if (Link == null || isKinematic) return;
        ForceAccum += force;
        TorqueAccum += Vector3.Cross(position - (Vector3)Link.Body.Position, force);
        Link.Body.SetActivationState(true);
    }

    public void AddTorque(Vector3 torque)
    {
        if (Link == null || isKinematic) return;
        TorqueAccum += torque;
        Link.Body.SetActivationState(true);
    }

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void ApplyImpulse(Vector3 impulse)
    {
        if (isKinematic) return;
        if (Link == null) { _pendingVelocity += impulse / MathF.Max(mass, 1e-6f); return; }
        JVector j = impulse;
        Link.Body.ApplyImpulse(j);
    }

    /// <summary>An impulse at a world point: changes both velocities at once.</summary>
    public void ApplyImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (Link == null || isKinematic) return;
        JVector j = impulse;
        JVector p = worldPoint;
        Link.Body.ApplyImpulse(j, p);
    }

    /// <summary>The velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Link == null) return Vector3.Zero;
        var b = Link.Body;
        return (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, worldPoint - (Vector3)b.Position);
    }

    /// <summary>Kinematic bodies: reach this world position at the end of the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!isKinematic) { transform.Position = position; return; }
        HasMoveTarget = true;
        MoveTarget = position;
    }

    /// <summary>Kinematic bodies: reach this world rotation at the end of the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!isKinematic) { transform.Rotation = rotation; return; }
        HasRotateTarget = true;
        RotateTarget = Quaternion.Normalize(rotation);
    }

    public bool IsSleeping => Link != null && !Link.Body.IsActive;

    /// <summary>
    /// Puts the body to sleep at once, velocities zeroed, until something touches it or code moves, pushes or wakes it.
    /// The solver sleeps touching bodies as one group, so what rests against this body falls asleep with it.
    /// </summary>
    public void Sleep()
    {
        if (Link == null) return;
        ForceAccum = TorqueAccum = Vector3.Zero;
        KinematicSteered = false;
        var body = Link.Body;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        // Asking for deactivation takes effect a step or two later; the island can be put to sleep now.
        body.World.ForceSleepIsland(body.Island);
    }

    public void WakeUp() => Link?.Body.SetActivationState(true);
}
