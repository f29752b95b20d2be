using System.Numerics;

namespace Vyzhit.Engine;

/// <summary>
/// A wheel of a car: a child object of the car's <see cref="Rigidbody"/>, placed where the wheel centre sits with the
/// suspension fully extended. Every step a ray goes down the car's up axis from there (missing the car itself); on ground
/// a spring and damper hold the car up, and the tyre pushes along the wheel's heading (motor, brake, rolling resistance)
/// and against sideways sliding, both limited by grip × load.
/// </summary>
public sealed class WheelCollider : Component
{
    public float radius = 0.35f;
    /// <summary>Suspension travel, units.</summary>
    public float suspensionDistance = 0.3f;
    /// <summary>Spring rate, newtons per unit of compression.</summary>
    public float spring = 30000f;
    /// <summary>Damper rate, newton-seconds per unit.</summary>
    public float damper = 3000f;
    /// <summary>Mass of the wheel (its spin inertia while off the ground), kg.</summary>
    public float mass = 20f;
    /// <summary>Grip along the heading, times the load.</summary>
    public float forwardFriction = 1f;
    /// <summary>Grip across the heading, times the load.</summary>
    public float sidewaysFriction = 1.2f;
    /// <summary>Rolling resistance, times the load.</summary>
    public float rollingResistance = 0.015f;
    /// <summary>
    /// Wheel torque per unit of <see cref="motorTorque"/> and <see cref="brakeTorque"/> alike (gearing and brake
    /// leverage in one), so a car's logic can speak in small numbers and still move a full-sized car. Scaling both the
    /// same keeps their balance: a brake torque above the motor torque always slows the car.
    /// </summary>
    public float torqueScale = 1f;
    /// <summary>Layers the wheel stands on.</summary>
    public int groundMask = ~0;

    /// <summary>Degrees, positive to the right.</summary>
    [RuntimeState] public float steerAngle;
    /// <summary>Newton-metres, positive forward.</summary>
    [RuntimeState] public float motorTorque;
    /// <summary>Newton-metres, always slowing.</summary>
    [RuntimeState] public float brakeTorque;

    internal Rigidbody? Car;
    internal bool HasGround;
    internal WheelHit Ground;
    internal float SpinRate; // radians per second
    internal float Compression;
    internal bool Registered;
    internal bool HasPending;
    internal bool PendingWake;
    internal Vector3 PendingImpulse;
    internal Vector3 PendingPoint;
    internal BodyLink? PendingGround;

    /// <summary>Revolutions per minute of the wheel's spin.</summary>
    public float rpm => SpinRate * 60f / (2f * MathF.PI);

    public bool isGrounded => HasGround;

    /// <summary>The car this wheel belongs to.</summary>
    public Rigidbody? attachedRigidbody => Car;

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = Ground;
        return HasGround;
    }

    /// <summary>Suspension compression after the last step, units (0 fully extended).</summary>
    public float SuspensionCompression => Compression;

    internal PhysicsWorld World => Runtime.GetSystem<PhysicsWorld>();

    protected internal override void Shown() => World.AddWheel(this);
    protected internal override void Hidden() => World.RemoveWheel(this);
}
