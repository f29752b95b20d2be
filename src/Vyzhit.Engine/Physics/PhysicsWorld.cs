using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vyzhit.Engine;

/// <summary>
/// The rigid-body world of the loaded scene. Each fixed step, after navigation:
/// <list type="number">
/// <item>bodies and colliders that were shown, hidden, re-parented or changed since the last step join or leave;</item>
/// <item>poses of static and kinematic objects that code moved are pushed to their bodies (teleports), kinematic targets
/// become velocities, forces and drag are applied, character movers and wheels act;</item>
/// <item>one deterministic, single-threaded step of the solver;</item>
/// <item>dynamic bodies write their world pose to their transforms;</item>
/// <item>trigger enter/exit/stay and contact stay/exit events go to the components of both objects.</item>
/// </list>
/// Trigger colliders stay out of the solver: each is a volume at its own object's world pose in a tree of its own.
/// Everything runs on the main thread. Queries (<see cref="Raycast"/>, <see cref="SphereCast"/>, <see cref="OverlapSphere"/>)
/// see the world as of the last step plus any bodies that joined since; they allocate nothing.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    private const float Deg = MathF.PI / 180f;

    private readonly Runtime _runtime;
    private readonly World _world;
    private readonly List<BodyLink> _links = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _homeless = new();
    private readonly List<TriggerVolume> _volumes = new();
    private DynamicTree _triggerTree = NewTriggerTree();
    // The volumes again, filed by what they listen for: every layer, or each layer of their mask (pairing only).
    private DynamicTree _openListeners = NewTriggerTree();
    private readonly DynamicTree?[] _layerListeners = new DynamicTree?[32];
    private int _hostEpoch;
    private readonly List<Component> _pendingOwners = new();
    private readonly List<CharacterMover> _movers = new();
    private readonly List<WheelCollider> _wheels = new();
    private readonly List<Collider> _scratch = new();
    private int _nextId = 1;
    private float _lastDt = GameTime.DefaultFixedStep;

    private static readonly Action<Arbiter> ZeroFriction = static a => a.Handle.Data.Friction = 0f;

    public PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _world = new World { SolveMode = SolveMode.Deterministic };
        _world.DynamicTree.Filter = BroadPhasePair;
        _world.NarrowPhaseFilter = new PushedContactFilter(_world.NarrowPhaseFilter);
        _rayPre = RayPre;
        _sweepPre = SweepPre;
        _volumeRayPre = VolumeRayPre;
        _volumeSweepPre = VolumeSweepPre;
    }

    public int Order => 100;

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Bodies in the world (each static collider has its own; triggers have none).</summary>
    public int BodyCount => _links.Count;

    /// <summary>Trigger volumes in the world.</summary>
    public int TriggerCount => _volumes.Count;

    private static DynamicTree NewTriggerTree() => new(static (_, _) => false);

    /// <summary>Colliders that are shown, attached or waiting to be.</summary>
    public int ColliderCount => _colliders.Count;

    internal World Jitter => _world;

    public void Frame(float dt) { }

    public void SceneEnded()
    {
        _world.Clear();
        ForgetQuietLinks();
        foreach (var l in _links) l.Removed = true;
        _links.Clear();
        foreach (var c in _colliders) { c.Link = null; c.Volume = null; c.Shapes = []; c.Registered = false; }
        _colliders.Clear();
        _homeless.Clear();
        foreach (var c in _parked) { c.Parked = null; c.ParkedShapes = []; }
        _parked.Clear();
        _volumes.Clear();
        ClearCrowd();
        _triggerTree = NewTriggerTree();
        _openListeners = NewTriggerTree();
        Array.Clear(_layerListeners);
        ForgetListeners();
        _pendingOwners.Clear();
        _movers.Clear();
        _wheels.Clear();
        _pushedQuietly.Clear();
        ForgetStaticLayers();
        ClearEvents();
    }

    // ---------------------------------------------------------------- joining and leaving

    internal void AddCollider(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        if (c.Id == 0) c.Id = _nextId++;
        _colliders.Add(c);
        _homeless.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _colliders.Remove(c);
        _homeless.Remove(c);
        Detach(c);
        if (!_runtime.IsEndingScene) EndUnheldTriggerPairsOf(c.gameObject);
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Link != null || _pendingOwners.Contains(rb)) return;
        _pendingOwners.Add(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        _pendingOwners.Remove(rb);
        LeaveCrowd(rb);
        var link = rb.Link;
        if (link == null) return;
        rb.Link = null;
        DropLink(link);
    }

    internal void AddMover(CharacterMover m)
    {
        if (m.Link != null || _pendingOwners.Contains(m)) return;
        _pendingOwners.Add(m);
    }

    internal void RemoveMover(CharacterMover m)
    {
        _pendingOwners.Remove(m);
        var link = m.Link;
        if (link == null) return;
        m.Link = null;
        _movers.Remove(m);
        m.Grounded = false;
        if (m.Shape != null) { m.Shape.Link = null; m.Shape.Shapes = []; }
        if (!_runtime.IsEndingScene) EndTriggerPairsOf(m.gameObject);
        DropLink(link);
    }

    internal void AddWheel(WheelCollider w)
    {
        if (w.Registered) return;
        w.Registered = true;
        _wheels.Add(w);
    }

    internal void RemoveWheel(WheelCollider w)
    {
        if (!w.Registered) return;
        w.Registered = false;
        _wheels.Remove(w);
        w.HasGround = false;
        w.Car = null;
    }

    /// <summary>Removes a moving body; its colliders that are still shown find a new home at the next step.</summary>
    /// <param name="park">Keep the solver's body and the colliders' shapes for the same body to take back (a crowd
    /// agent's body leaving the solver while its agent walks it).</param>
    private void DropLink(BodyLink link, bool park = false)
    {
        _hostEpoch++;
        for (var i = 0; i < link.Colliders.Count; i++)
        {
            var c = link.Colliders[i];
            DropColliderPairsOf(c);
            if (park) ParkShapes(c, link);
            c.Link = null;
            c.Shapes = [];
            if (c.Registered && !_homeless.Contains(c)) _homeless.Add(c);
        }
        link.Colliders.Clear();
        link.Removed = true;
        if (park) ParkBody(link);
        else _world.Remove(link.Body);
        RemoveLink(link);
        if (!_runtime.IsEndingScene) EndContactPairsOf(link.Owner);
    }

    private void Detach(Collider c)
    {
        if (c.Volume is { } v)
        {
            DropColliderPairsOf(c);
            if (v.Agent != null) RemoveLight(v);
            else
            {
                v.Remove(_triggerTree);
                Unlist(v);
                _volumes.Remove(v);
            }
            c.Volume = null;
            c.ParkedVolume = v;
            return;
        }
        var link = c.Link;
        if (link == null) return;
        DropColliderPairsOf(c);
        MarkTriggerDirty(link);
        link.Colliders.Remove(c);
        var shapes = c.Shapes;
        c.Link = null;
        c.Shapes = [];
        if (link.Removed) return;
        if (link.IsStatic && link.Colliders.Count == 0)
        {
            _staticEpoch++;
            RemoveLink(link);
            link.Removed = true;
            if (_runtime.IsEndingScene) return; // the whole world goes with the scene
            EndContactPairsOf(link.Owner);
            // Parked, not removed: shown again, the collider takes its body and shapes back (see Attach).
            foreach (var s in shapes) link.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            c.Parked = link;
            c.ParkedShapes = shapes;
            _parked.Add(c);
            return;
        }
        foreach (var s in shapes) link.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        RefreshMass(link);
    }

    /// <summary>The nearest shown body at or above the collider's object.</summary>
    private static BodyLink? FindHost(Collider c)
    {
        if (c is MeshCollider) return null;
        for (var t = c.transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                switch (list[i])
                {
                    case Rigidbody { Link: { Removed: false } l }: return l;
                    case CharacterMover { Link: { Removed: false } m }: return m;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Attaches, or leaves out with a line on the log a collider the physics cannot hold: one so large or so far out
    /// (a scale or position of 1e30 in a damaged scene) that its bounding box breaks the broad phase. The rest of the
    /// scene plays on; the collider is not tried again until it is shown again.
    /// </summary>
    private void AttachOrLeaveOut(Collider c)
    {
        try
        {
            Attach(c);
        }
        catch (ArgumentOutOfRangeException e)
        {
            c.Shapes = [];
            c.Link = null;
            _runtime.Log($"{c.GetType().Name} on {c.gameObject.Path} was left out of the physics: it is too large or too far away ({e.Message.Split('\n')[0]})");
        }
    }

    private void Attach(Collider c)
    {
        var host = FindHost(c);
        var ct = c.transform;
        var scale = ct.LossyScale;
        c.AttachedAsTrigger = c.isTrigger && c is not MeshCollider;
        c.SyncedVersion = ct.Version;
        // Read now: the step only looks at handlers and layers again after one of them changes.
        c.HadHandlers = HasTriggerHandlers(c.gameObject);
        c.SeenLayer = c.gameObject.Layer;
        var agent = host == null ? CrowdAgentOf(c) : null;
        if (c.AttachedAsTrigger || agent != null)
        {
            // A trigger is a volume of its own at its object's pose, whatever body it rides on: the one it had before
            // when it was switched off, if built from the same values.
            var signature = c.ShapeSignature();
            TriggerVolume v;
            if (c.ParkedVolume is { } kept && c.AttachedScale == scale && c.AttachedSignature == signature)
            {
                v = kept;
                v.Reset(host, _hostEpoch, c.HadHandlers);
            }
            else
            {
                var part = (ColliderPart)c.BuildShapes(Vector3.Zero, Quaternion.Identity, scale)[0];
                v = new TriggerVolume(c, part.OriginalShape, part.Translation) { Host = host, HostEpoch = _hostEpoch, HadHandlers = c.HadHandlers };
            }
            c.ParkedVolume = null;
            c.AttachedScale = scale;
            c.AttachedSignature = signature;
            v.Mask = c.triggerMask;
            v.Layer = c.gameObject.Layer;
            v.ReadPose();
            v.SeenVersion = ct.Version;
            c.Volume = v;
            if (agent != null)
            {
                AddLight(v, agent, solid: !c.AttachedAsTrigger);
                return;
            }
            if (host != null) v.MakeStaticRoom();
            v.Place(_triggerTree);
            List(v, refiled: true);
            _volumes.Add(v);
            return;
        }
        if (host == null)
        {
            var signature = c.ShapeSignature();
            BodyLink link;
            var parked = c.Parked;
            if (parked != null)
            {
                // Its own parked body, and its shapes when built from the same values.
                Unpark(c);
                link = parked;
                link.Removed = false;
                link.Roams = false;
                link.OutOfStaticLists = false;
                link.TriggerDirty = true; // stirred as it joins again
                link.Body.Position = ct.Position;
                link.Body.Orientation = ct.Rotation;
                c.Shapes = c.ParkedShapes.Length > 0 && c.AttachedScale == scale && c.AttachedSignature == signature
                    ? c.ParkedShapes
                    : c.BuildShapes(Vector3.Zero, Quaternion.Identity, scale);
            }
            else
            {
                var created = _world.CreateRigidBody();
                created.Position = ct.Position;
                created.Orientation = ct.Rotation;
                link = new BodyLink(_nextId++, BodyKind.Static, c.gameObject, created, null, null);
                c.Shapes = c.BuildShapes(Vector3.Zero, Quaternion.Identity, scale);
            }
            c.ParkedShapes = [];
            c.AttachedScale = scale;
            c.AttachedSignature = signature;
            var body = link.Body;
            try
            {
                foreach (var s in c.Shapes) body.AddShape(s, MassInertiaUpdateMode.Preserve);
            }
            catch (ArgumentOutOfRangeException)
            {
                // Out of the broad phase's reach: the body goes (a parked one too, its shapes half added).
                c.ParkedShapes = [];
                _world.Remove(body);
                throw;
            }
            body.MotionType = MotionType.Static;
            c.Link = link;
            link.Colliders.Add(c);
            link.SyncedVersion = ct.Version;
            AddLink(link);
        }
        else
        {
            host.PoseFromTransform(out var bodyPos, out var bodyRot);
            var inv = Quaternion.Conjugate(bodyRot);
            var offset = Vector3.Transform(ct.Position - bodyPos, inv);
            var orient = Quaternion.Normalize(inv * ct.Rotation);
            c.Shapes = ShapesKeptFor(c, host, scale) ?? c.BuildShapes(offset, orient, scale);
            for (var i = 0; i < c.Shapes.Length; i++)
            {
                try
                {
                    host.Body.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
                }
                catch (ArgumentOutOfRangeException)
                {
                    for (var k = 0; k < i; k++) host.Body.RemoveShape(c.Shapes[k], MassInertiaUpdateMode.Preserve);
                    throw;
                }
            }
            c.Link = host;
            host.Colliders.Add(c);
            MarkTriggerDirty(host);
            RefreshMass(host);
        }
    }

    private static void RefreshMass(BodyLink link)
    {
        switch (link.Kind)
        {
            case BodyKind.Rigidbody:
                link.Body.SetMassInertia(MathF.Max(link.Rigidbody!.mass, 1e-4f));
                link.Rigidbody.AppliedMass = link.Rigidbody.mass;
                break;
            case BodyKind.Mover:
                link.Body.SetMassInertia(MathF.Max(link.Mover!.mass, 1e-4f));
                break;
        }
    }

    private void CreateOwner(Component owner)
    {
        if (owner is Rigidbody crowdBody && CarriedByCrowd(crowdBody) && !JoinCrowd(crowdBody)) return;
        var go = owner.gameObject;
        var t = go.Transform;
        var parked = owner is Rigidbody { CrowdParked: { } kept } ? kept : null;
        var body = parked?.Body ?? _world.CreateRigidBody();
        body.Damping = (0f, 0f);
        BodyLink link;
        if (owner is Rigidbody rb)
        {
            link = parked ?? new BodyLink(_nextId++, BodyKind.Rigidbody, go, body, rb, null);
            link.ComLocal = rb.centerOfMass * t.LossyScale;
            link.Removed = false;
            rb.CrowdParked = null;
            rb.AppliedCom = rb.centerOfMass;
            link.PoseFromTransform(out var p, out var q);
            body.Position = p;
            body.Orientation = q;
            rb.Link = link;
            rb.AppliedKinematic = !rb.isKinematic; // force the first apply
            ApplySettings(rb, link, _lastDt);
            rb.TakePending(body);
        }
        else
        {
            var m = (CharacterMover)owner;
            link = new BodyLink(_nextId++, BodyKind.Mover, go, body, null, m);
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            body.AllowedMotion = MotionAxes.Linear;
            body.Friction = 0f;
            body.BeginCollide += ZeroFriction;
            var holder = m.Shape ??= new CharacterShapeHolder { Mover = m, gameObject = go };
            if (holder.Id == 0) holder.Id = _nextId++;
            holder.HadHandlers = HasTriggerHandlers(go);
            holder.SeenLayer = go.Layer;
            holder.Shapes = holder.BuildShapes(Vector3.Zero, Quaternion.Identity, t.LossyScale);
            foreach (var s in holder.Shapes) body.AddShape(s, MassInertiaUpdateMode.Preserve);
            holder.Link = link;
            holder.AttachedAsTrigger = false;
            link.Colliders.Add(holder);
            body.SetMassInertia(MathF.Max(m.mass, 1e-4f));
            m.Link = link;
            m.Grounded = false;
            _movers.Add(m);
        }
        _ = t.LocalToWorld;
        link.SyncedVersion = t.Version;
        AddLink(link);
        _hostEpoch++; // triggers below look for their body again

        // Solid colliders below this object now belong to it (up to the next body down).
        _scratch.Clear();
        go.GetComponentsInChildren(_scratch);
        foreach (var c in _scratch)
        {
            if (!c.Registered || c.Link == link || c.Volume != null) continue;
            if (FindHost(c) != link) continue;
            Detach(c);
            if (!_homeless.Contains(c)) _homeless.Add(c);
        }
        _scratch.Clear();
    }

    private static void ApplySettings(Rigidbody rb, BodyLink link, float dt)
    {
        var body = link.Body;
        if (rb.AppliedKinematic != rb.isKinematic)
        {
            rb.AppliedKinematic = rb.isKinematic;
            if (rb.isKinematic)
            {
                body.MotionType = MotionType.Kinematic;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                rb.KinematicSteered = false;
            }
            else
            {
                body.MotionType = MotionType.Dynamic;
                body.SetActivationState(true);
            }
            rb.ForceAccum = rb.TorqueAccum = Vector3.Zero;
        }
        if (rb.AppliedMass != rb.mass && rb.mass > 0)
        {
            body.SetMassInertia(rb.mass);
            rb.AppliedMass = rb.mass;
        }
        if (rb.AppliedGravity != rb.useGravity || body.AffectedByGravity != rb.useGravity)
        {
            body.AffectedByGravity = rb.useGravity;
            rb.AppliedGravity = rb.useGravity;
        }
        var axes = rb.freezeRotation ? MotionAxes.Linear : rb.keepUpright ? MotionAxes.Linear | MotionAxes.AngularY : MotionAxes.All;
        if (axes != rb.AppliedAxes)
        {
            body.AllowedMotion = axes;
            rb.AppliedAxes = axes;
        }
        ApplyDrag(rb, body, dt);
    }

    /// <summary>
    /// Drag divides the velocity by (1 + drag · dt) every step. The solver does it as the body's damping (a factor per
    /// step), set again only when drag, kinematic state or step length change, so resting bodies are left alone.
    /// </summary>
    private static void ApplyDrag(Rigidbody rb, RigidBody body, float dt)
    {
        var linear = rb.isKinematic ? 0f : MathF.Max(rb.drag, 0f);
        var angular = rb.isKinematic ? 0f : MathF.Max(rb.angularDrag, 0f);
        if (linear == rb.AppliedDrag && angular == rb.AppliedAngularDrag && dt == rb.AppliedDragDt) return;
        rb.AppliedDrag = linear;
        rb.AppliedAngularDrag = angular;
        rb.AppliedDragDt = dt;
        body.Damping = (linear * dt / (1f + linear * dt), angular * dt / (1f + angular * dt));
    }

    /// <summary>Brings membership up to date: new bodies, field changes, colliders looking for a body.</summary>
    private void Reconcile()
    {
        if (_pendingOwners.Count > 0)
        {
            // Parents first, so a collider between two bodies ends up in the nearest one either way.
            for (var i = 0; i < _pendingOwners.Count; i++)
            {
                var o = _pendingOwners[i];
                if (o.IsActiveAndEnabled) CreateOwner(o);
            }
            _pendingOwners.Clear();
        }
        SwitchCrowdBodies();
        var mobile = MobileLinks();
        for (var i = 0; i < mobile.Count; i++)
        {
            var link = mobile[i];
            if (link.Kind != BodyKind.Rigidbody) continue;
            var rb = link.Rigidbody!;
            ApplySettings(rb, link, _lastDt);
            if (rb.AppliedCom != rb.centerOfMass)
            {
                rb.AppliedCom = rb.centerOfMass;
                link.ComLocal = rb.centerOfMass * rb.transform.LossyScale;
                link.SyncedVersion = int.MinValue; // re-place the body
                for (var k = link.Colliders.Count - 1; k >= 0; k--) Rehome(link.Colliders[k]);
            }
        }
        // What a solid part rides on changes only with a re-parenting or a body coming or going.
        var hierarchyChanged = Transform.HierarchyEpoch != _reconciledHierarchy || _hostEpoch != _reconciledHosts;
        _reconciledHierarchy = Transform.HierarchyEpoch;
        _reconciledHosts = _hostEpoch;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.isTrigger != c.AttachedAsTrigger && c.Attached && c is not MeshCollider) Rehome(c);
            // A solid part of a body taken out from under it (or put under another body) leaves it.
            else if (hierarchyChanged && c.Link is { IsStatic: false } l && c.gameObject != l.Owner && FindHost(c) != l) Rehome(c);
        }
        if (_homeless.Count > 0)
        {
            for (var i = 0; i < _homeless.Count; i++)
            {
                var c = _homeless[i];
                if (c.Registered && c.Link == null && c.IsActiveAndEnabled) AttachOrLeaveOut(c);
            }
            _homeless.Clear();
        }
    }

    private int _reconciledHierarchy = -1;
    private int _reconciledHosts = -1;

    private DynamicTree ListenersOf(int layer) => _layerListeners[layer] ??= NewTriggerTree();

    /// <summary>
    /// Files a volume in the trees of what it listens for: anew when its mask changed (or it was never filed), again when
    /// its padded box moved.
    /// </summary>
    private void List(TriggerVolume v, bool refiled)
    {
        if (v.Listed && v.ListedMask == v.Mask)
        {
            if (v.ListedLayer != v.Layer) NoteListener(v);
            if (refiled) foreach (var l in v.Listings) l.File();
            return;
        }
        Unlist(v);
        var mask = v.Mask;
        NoteListener(v);
        if (mask == ~0) v.Listings = [new VolumeListing(v, _openListeners)];
        else
        {
            var n = System.Numerics.BitOperations.PopCount((uint)mask);
            v.Listings = n == 0 ? [] : new VolumeListing[n];
            for (int layer = 0, k = 0; layer < 32; layer++)
                if ((mask & (1 << layer)) != 0) v.Listings[k++] = new VolumeListing(v, ListenersOf(layer));
        }
        v.Listed = true;
        v.ListedMask = mask;
        foreach (var l in v.Listings) l.File();
    }

    private static void Unlist(TriggerVolume v)
    {
        foreach (var l in v.Listings) l.Unfile();
    }

    private readonly HashSet<Collider> _parked = new(ReferenceEqualityComparer.Instance);

    private void Unpark(Collider c)
    {
        c.Parked = null;
        _parked.Remove(c);
    }

    /// <summary>A collider that is gone for good gives its parked body back to the solver's world.</summary>
    internal void ForgetParked(Collider c)
    {
        c.ParkedVolume = null;
        if (c.Parked is not { } link) return;
        Unpark(c);
        c.ParkedShapes = [];
        _world.Remove(link.Body);
    }

    private void Rehome(Collider c)
    {
        Detach(c);
        if (c.Registered && !_homeless.Contains(c)) _homeless.Add(c);
    }

    /// <summary>Called before queries so bodies shown since the last step can be hit.</summary>
    private void EnsureReady()
    {
        if (_homeless.Count > 0 || _pendingOwners.Count > 0) Reconcile();
    }

    // ---------------------------------------------------------------- the step

    public void FixedStep(float dt)
    {
        if (dt <= 0) return;
        _lastDt = dt;
        var t0 = Stopwatch.GetTimestamp();
        Reconcile();
        PushPoses(dt);
        if (_homeless.Count > 0) Reconcile();
        UpdateMovers(dt);
        UpdateWheels(dt);
        var t1 = Stopwatch.GetTimestamp();
        _world.Step(dt, multiThread: false);
        SettleQuietPushes();
        TrimPairTable();
        var t2 = Stopwatch.GetTimestamp();
        PullPoses();
        ShoveCrowd();
        ScanGround();
        if (_runtime.IsEndingScene) return;
        UpdateTriggers();
        var t3 = Stopwatch.GetTimestamp();
        UpdateContacts();
        Deliver();
        var t4 = Stopwatch.GetTimestamp();
        LastStepTimes = new PhysicsStepTimes(Ms(t1 - t0), Ms(t2 - t1), Ms(t3 - t2), Ms(t4 - t3));
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Where the last fixed step's time went (the stats overlay, the cost harness).</summary>
    public PhysicsStepTimes LastStepTimes { get; private set; }

    private static bool Differs(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) > 1e-10f;
    private static bool Differs(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) < 0.9999999f;

    private void PushPoses(float dt)
    {
        PushStirredPoses();
        var mobile = MobileLinks();
        for (var i = 0; i < mobile.Count; i++)
        {
            var link = mobile[i];
            var t = link.Owner.Transform;
            var body = link.Body;
            switch (link.Kind)
            {
                case BodyKind.Static:
                    if (t.Version != link.SyncedVersion) MoveStatic(link);
                    break;

                case BodyKind.Rigidbody:
                {
                    var rb = link.Rigidbody!;
                    if (rb.isKinematic)
                    {
                        if (rb.HasMoveTarget || rb.HasRotateTarget)
                        {
                            Vector3 pos = body.Position;
                            Quaternion rot = body.Orientation;
                            var targetRot = rb.HasRotateTarget ? rb.RotateTarget : rot;
                            var targetPos = rb.HasMoveTarget ? rb.MoveTarget + Vector3.Transform(link.ComLocal, targetRot) : pos;
                            body.Velocity = (targetPos - pos) / dt;
                            body.AngularVelocity = AngularVelocityBetween(rot, targetRot, dt);
                            body.SetActivationState(true);
                            rb.HasMoveTarget = rb.HasRotateTarget = false;
                            rb.KinematicSteered = true;
                            rb.KinematicByTarget = true;
                        }
                        else if (t.Version != link.SyncedVersion)
                        {
                            Teleport(link);
                        }
                    }
                    else
                    {
                        if (t.Version != link.SyncedVersion) Teleport(link);
                        // Velocity is written only when a force changed it: every write of a non-zero velocity
                        // counts as motion to the solver and a resting body would never fall asleep. Drag is the
                        // body's damping (see ApplyDrag). A force on a sleeping body wakes it (it asked to in
                        // AddForce, and the new velocity does too) and is not lost.
                        if (rb.ForceAccum != Vector3.Zero || rb.TorqueAccum != Vector3.Zero)
                        {
                            var v = (Vector3)body.Velocity;
                            var w = (Vector3)body.AngularVelocity;
                            v += rb.ForceAccum * (dt / MathF.Max(body.Mass, 1e-6f));
                            JVector torque = rb.TorqueAccum * dt;
                            w += (Vector3)JVector.Transform(torque, body.Data.InverseInertiaWorld);
                            rb.ForceAccum = rb.TorqueAccum = Vector3.Zero;
                            body.Velocity = v;
                            body.AngularVelocity = w;
                        }
                        PushOutOfCrowd(link, dt);
                    }
                    break;
                }

                case BodyKind.Mover:
                    if (t.Version == link.SyncedVersion) break;
                    Vector3 bp = body.Position;
                    if (Differs(bp, t.Position)) body.Position = t.Position;
                    Quaternion bq = body.Orientation;
                    if (Differs(bq, t.Rotation)) body.Orientation = t.Rotation;
                    _ = t.LocalToWorld;
                    link.SyncedVersion = t.Version;
                    break;
            }
        }
    }

    private static void Teleport(BodyLink link)
    {
        var t = link.Owner.Transform;
        link.PoseFromTransform(out var p, out var q);
        var body = link.Body;
        if (Differs((Vector3)body.Position, p)) body.Position = p;
        if (Differs((Quaternion)body.Orientation, q)) body.Orientation = q;
        link.SyncedVersion = t.Version;
        link.TriggerDirty = true;
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var s = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
        if (s < 1e-6f) return Vector3.Zero;
        var angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
        return new Vector3(d.X, d.Y, d.Z) / s * (angle / dt);
    }

    private void PullPoses()
    {
        var mobile = MobileLinks();
        for (var i = 0; i < mobile.Count; i++)
        {
            var link = mobile[i];
            var body = link.Body;
            switch (link.Kind)
            {
                case BodyKind.Rigidbody:
                {
                    var rb = link.Rigidbody!;
                    if (rb.isKinematic)
                    {
                        if (!rb.KinematicSteered) break;
                        link.WriteTransform(true);
                        // A MovePosition target holds for one step; a velocity set by code keeps going.
                        if (rb.KinematicByTarget)
                        {
                            body.Velocity = JVector.Zero;
                            body.AngularVelocity = JVector.Zero;
                            rb.KinematicSteered = false;
                            rb.KinematicByTarget = false;
                        }
                    }
                    else if (body.IsActive) link.WriteTransform(true);
                    break;
                }
                case BodyKind.Mover:
                    if (body.IsActive) link.WriteTransform(false);
                    break;
            }
        }
    }
}
