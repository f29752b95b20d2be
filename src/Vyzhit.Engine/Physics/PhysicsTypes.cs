using System.Numerics;

namespace Vyzhit.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the coming fixed step (mass matters).</summary>
    Force,
    /// <summary>Metres per second squared over the coming fixed step (mass ignored).</summary>
    Acceleration,
    /// <summary>Newton-seconds, at once (mass matters).</summary>
    Impulse,
    /// <summary>Metres per second, at once (mass ignored).</summary>
    VelocityChange,
}

/// <summary>The first thing a ray or a sweep met.</summary>
public struct RaycastHit
{
    public GameObject gameObject;
    public Collider collider;
    /// <summary>The body the collider belongs to (null for static colliders).</summary>
    public Rigidbody? rigidbody;
    public Vector3 point;
    /// <summary>Unit surface normal facing the caster (the reverse of the cast direction when the cast started inside).</summary>
    public Vector3 normal;
    public float distance;

    public readonly Transform transform => gameObject.Transform;
}

/// <summary>Where a wheel touches the ground.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    public Collider collider;
    /// <summary>Suspension force along the car's up axis, newtons.</summary>
    public float force;
    /// <summary>Slip speed along the wheel's heading (wheel surface minus ground), m/s.</summary>
    public float forwardSlip;
    /// <summary>Sideways sliding speed at the contact, m/s.</summary>
    public float sidewaysSlip;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
}

public static class LayerMask
{
    public const int Everything = ~0;

    /// <summary>The mask of one layer number (0..31).</summary>
    public static int Of(int layer) => layer is >= 0 and < 32 ? 1 << layer : 0;

    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
}

/// <summary>Milliseconds of one physics step: membership and pushes, the solver, the trigger pass, contacts and delivery.</summary>
public readonly record struct PhysicsStepTimes(double PrepareMs, double SolverMs, double TriggersMs, double EventsMs)
{
    public double TotalMs => PrepareMs + SolverMs + TriggersMs + EventsMs;
}
