using System.Numerics;

namespace Vyzhit.Engine;

/// <summary>
/// Walks its object over the baked walkable grid towards a destination. Kinematic: each fixed step it sets the
/// transform's position (feet on the ground height) and turns it towards its heading; it keeps off other agents and
/// moves only over walkable cells. Disabling the component (or its object) stops it and drops its path.
/// Paths are planned by the <see cref="NavigationSystem"/> within its per-step budget, so a new destination may take a
/// step or two to be planned; the agent keeps following its previous path meanwhile.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Top speed in units per second.</summary>
    public float speed = 3.5f;
    /// <summary>How fast the object turns towards its heading, in degrees per second.</summary>
    public float angularSpeed = 360f;
    /// <summary>How fast the speed changes, in units per second squared.</summary>
    public float acceleration = 8f;
    /// <summary>The agent stops this far from its destination.</summary>
    public float stoppingDistance;
    /// <summary>The radius other agents keep clear of.</summary>
    public float radius = 0.35f;
    /// <summary>The object's pivot sits this far above the ground.</summary>
    public float baseOffset;
    /// <summary>When false the agent moves but leaves the rotation to its owner.</summary>
    public bool updateRotation = true;
    /// <summary>
    /// One of a crowd: while its object's <see cref="Rigidbody"/> is kinematic (or it has none) the object keeps no body
    /// in the physics solver, and its colliders are light volumes the physics world keeps in a spatial hash (they still
    /// raise their trigger events, are hit by rays and keep bodies out). For the many characters of a chase: a solver
    /// body that code moves every step costs far more. A body that is not kinematic (physics moves it) is in the solver.
    /// </summary>
    public bool crowd;

    private NavigationSystem? _nav;

    // Path and planning state, kept by the navigation system.
    internal Vector3[] Corners = new Vector3[16];
    internal float[] Suffix = new float[16];
    internal int CornerCount;
    internal int CornerIndex;
    internal bool PathActive;
    internal bool HasPlan;
    internal bool DestinationDirty;
    internal bool Queued;
    internal bool PlanWasCut;
    internal Vector3 PlannedGoal;
    internal double LastPlanTime = double.NegativeInfinity;
    internal Vector3 Velocity;
    internal float Speed;
    internal Vector3 Pos;
    internal int Slot = -1;
    /// <summary>The object's physics body, if it has one (looked up when the agent is registered).</summary>
    internal Rigidbody? Body;
    internal int Plans;
    /// <summary>The agent's last search, reused while it asks again between the same two cells.</summary>
    internal readonly NavSearchMemo Memo = new();

    private Vector3 _destination;
    private bool _isStopped;

    /// <summary>The last destination given.</summary>
    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>While stopped the agent stays where it is but keeps its path and destination.</summary>
    public bool isStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value) { Velocity = Vector3.Zero; Speed = 0f; }
        }
    }

    /// <summary>The agent is following a path (false once it has arrived, or before its first plan).</summary>
    public bool hasPath => PathActive;

    /// <summary>A destination was given and its path is not planned yet.</summary>
    public bool pathPending => Queued || (DestinationDirty && !HasPlan);

    /// <summary>Distance left along the path; the straight distance while the first path is pending; 0 when idle.</summary>
    public float remainingDistance
    {
        get
        {
            if (PathActive && CornerIndex < CornerCount)
            {
                var c = Corners[CornerIndex];
                var p = Pos;
                return Horizontal(c - p) + Suffix[CornerIndex];
            }
            return pathPending ? Horizontal(_destination - Pos) : 0f;
        }
    }

    /// <summary>The agent's velocity over the ground in the last step.</summary>
    public Vector3 velocity => Velocity;

    /// <summary>How many paths have been planned for this agent.</summary>
    public int PlanCount => Plans;

    /// <summary>The corners of the current path still ahead of the agent, nearest first (for debug drawing and tests).</summary>
    public ReadOnlySpan<Vector3> PathCorners => PathActive ? Corners.AsSpan(CornerIndex, CornerCount - CornerIndex) : default;

    /// <summary>Sends the agent towards a point; false (and nothing planned) while the agent is disabled or for a non-finite point.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        _destination = target;
        if (!IsActiveAndEnabled || _nav == null) return false;
        DestinationDirty = true;
        return true;
    }

    /// <summary>Drops the current path; the agent slows to a stop.</summary>
    public void ResetPath()
    {
        PathActive = false;
        DestinationDirty = false;
        CornerCount = 0;
        CornerIndex = 0;
    }

    /// <summary>Moves the agent to a point at once (onto the ground when the point is on the grid) and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) return false;
        ResetPath();
        HasPlan = false;
        Velocity = Vector3.Zero;
        Speed = 0f;
        if (_nav != null && _nav.TryGround(position.X, position.Z, out var y)) position.Y = y + baseOffset;
        Pos = position;
        transform.Position = position;
        return true;
    }

    protected internal override void Shown()
    {
        _nav = Runtime.GetSystem<NavigationSystem>();
        Pos = transform.Position;
        _nav.Register(this);
    }

    protected internal override void Hidden()
    {
        _nav?.Unregister(this);
        ResetPath();
        HasPlan = false;
        Queued = false;
        Velocity = Vector3.Zero;
        Speed = 0f;
    }

    internal static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
