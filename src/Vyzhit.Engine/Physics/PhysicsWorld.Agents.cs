using System.Runtime.CompilerServices;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Vyzhit.Engine;

/// <summary>
/// The crowd: objects whose <see cref="NavAgent"/> is one of a crowd (<see cref="NavAgent.crowd"/>) keep no body in the
/// solver. Their <see cref="Rigidbody"/> only holds the velocity the agent walks by while it is not kinematic, and
/// every collider at or under them is a light volume at its object's pose in the <see cref="CrowdHash"/>: triggers
/// stay triggers, solid colliders become volumes that meet triggers as a body's shape would. The trigger pass asks the
/// hash for what can meet a moved volume or body, and a light volume asks only the trees that listen for its layer, so
/// a chasing crowd files nothing in a tree. Rays, sweeps and overlaps see the light solids (and, when asked for
/// triggers, the light triggers); moving bodies are kept out of the light solids by <see cref="PushOutOfCrowd(BodyLink, float)"/>.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly CrowdHash _crowd = new();
    /// <summary>Every light volume (the triggers among them are in the volume list too).</summary>
    private readonly List<TriggerVolume> _lights = new(512);
    private readonly List<TriggerVolume> _lightSolids = new(160);
    private readonly List<TriggerVolume> _crowdHits = new(512);
    // What the light volumes are on and listen for (only ever widened until the scene ends): a volume whose mask takes
    // none of their layers, or a body on a layer none of them listens for, does not ask the hash.
    private int _lightLayers;
    private int _lightMasks;

    /// <summary>Notes a light volume's layer and mask (when it joins or either changed).</summary>
    private void NoteLight(TriggerVolume v)
    {
        if ((uint)v.Layer < 32u) _lightLayers |= 1 << v.Layer;
        if (!v.Solid) _lightMasks |= v.Mask;
    }

    /// <summary>Light volumes of crowd agents (triggers and solid colliders).</summary>
    public int CrowdVolumeCount => _lights.Count;

    /// <summary>The object of the crowd agent a collider belongs to: the nearest one at or above it, unless a body of the
    /// solver comes first.</summary>
    private static GameObject? CrowdAgentOf(Collider c)
    {
        if (c is MeshCollider or CharacterShapeHolder) return null;
        for (var t = c.transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            var agent = false;
            for (var i = 0; i < list.Count; i++)
            {
                switch (list[i])
                {
                    case NavAgent { crowd: true }: agent = true; break;
                    case Rigidbody { Link: { Removed: false } }: return null;
                    case CharacterMover { Link: { Removed: false } }: return null;
                }
            }
            if (agent) return t.GameObject;
        }
        return null;
    }

    /// <summary>A body its crowd agent carries: in the solver only while it is not kinematic (physics moves it then).</summary>
    private static bool CarriedByCrowd(Rigidbody rb) => rb.GetComponent<NavAgent>() is { crowd: true };

    /// <summary>The bodies crowd agents carry, in the solver or not.</summary>
    private readonly List<Rigidbody> _crowdBodies = new(160);

    /// <summary>A crowd body comes alive: listed, and true when it goes into the solver now (it is not kinematic).</summary>
    private bool JoinCrowd(Rigidbody rb)
    {
        if (!_crowdBodies.Contains(rb)) _crowdBodies.Add(rb);
        return !rb.isKinematic;
    }

    /// <summary>
    /// A crowd body that became kinematic (its agent walks it) leaves the solver and its colliders become light volumes;
    /// one that stopped being kinematic (it wanders, pushed by physics) takes a body and its colliders back. Done where
    /// membership is brought up to date, so the trigger pass of the same step sees the colliders in their new home and
    /// the pairs they keep hear no exit.
    /// </summary>
    private void SwitchCrowdBodies()
    {
        for (var i = 0; i < _crowdBodies.Count; i++)
        {
            var rb = _crowdBodies[i];
            if (!rb.IsActiveAndEnabled) continue;
            if (rb.isKinematic && rb.Link is { } link)
            {
                rb.Link = null;
                DropLink(link, park: true);
                rb.CrowdParked = link;
                RehomeUnder(rb.gameObject, light: false);
            }
            else if (!rb.isKinematic && rb.Link == null)
            {
                CreateOwner(rb);
                RehomeUnder(rb.gameObject, light: true);
            }
        }
    }

    /// <summary>A crowd body hidden or gone: the body it kept out of the solver goes for good.</summary>
    private void LeaveCrowd(Rigidbody rb)
    {
        _crowdBodies.Remove(rb);
        if (rb.CrowdParked is not { } parked) return;
        rb.CrowdParked = null;
        _world.Remove(parked.Body);
    }

    /// <summary>A crowd body out of the solver keeps its solver body, without shapes and still, for the next time.</summary>
    private static void ParkBody(BodyLink link)
    {
        var body = link.Body;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.MotionType = Jitter2.Dynamics.MotionType.Static;
    }

    /// <summary>A collider of a crowd body that leaves the solver keeps its shapes (off the body) for the body's return.</summary>
    private static void ParkShapes(Collider c, BodyLink link)
    {
        foreach (var s in c.Shapes) link.Body.RemoveShape(s, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        if (c.Parked == null && c.gameObject == link.Owner) c.ParkedShapes = c.Shapes;
    }

    /// <summary>The shapes a collider kept when its crowd body left the solver, if built from the same values.</summary>
    private static RigidBodyShape[]? ShapesKeptFor(Collider c, BodyLink host, Vector3 scale)
    {
        if (c.Parked != null || c.ParkedShapes.Length == 0) return null;
        var kept = c.ParkedShapes;
        c.ParkedShapes = [];
        return c.gameObject == host.Owner && c.AttachedScale == scale && c.AttachedSignature == c.ShapeSignature() ? kept : null;
    }

    /// <summary>Sends the colliders at and under an object that are light volumes (or that are not) to find a home again.</summary>
    private void RehomeUnder(GameObject go, bool light)
    {
        _scratch.Clear();
        go.GetComponentsInChildren(_scratch);
        foreach (var c in _scratch)
        {
            if (!c.Registered || c is CharacterShapeHolder) continue;
            var isLight = c.Volume is { Agent: not null };
            if (isLight == light && (light || c.Volume != null)) Rehome(c);
        }
        _scratch.Clear();
    }

    private void AddLight(TriggerVolume v, GameObject agent, bool solid)
    {
        v.Agent = agent;
        v.Solid = solid;
        v.Host = null;
        _lightSolidsBoxStale = true;
        _lights.Add(v);
        if (solid) _lightSolids.Add(v);
        else _volumes.Add(v);
        NoteLight(v);
        _crowd.Place(v);
    }

    private void RemoveLight(TriggerVolume v)
    {
        _lightSolidsBoxStale = true;
        _crowd.Remove(v);
        _lights.Remove(v);
        if (v.Solid) _lightSolids.Remove(v);
        else _volumes.Remove(v);
    }

    private void ClearCrowd()
    {
        _lightSolidsBoxStale = true;
        _crowd.Clear();
        _lights.Clear();
        _lightSolids.Clear();
        _crowdHits.Clear();
        foreach (var rb in _crowdBodies) rb.CrowdParked = null; // the world is cleared with the scene
        _crowdBodies.Clear();
        _lightLayers = 0;
        _lightMasks = 0;
    }

    // The layers of the volumes filed in the trees of listeners (every layer; each layer), only ever widened until the
    // scene ends: a moved volume asks such a tree only when its own mask takes one of them.
    private int _openLayers;
    private readonly int[] _listenerLayers = new int[32];

    private static int LayerBit(int layer) => (uint)layer < 32u ? 1 << layer : 0;

    /// <summary>A mask takes one of the layers (every mask of all layers does, whatever they are).</summary>
    private static bool HearsAny(int mask, int layers) => mask == ~0 || (mask & layers) != 0;

    private void NoteListener(TriggerVolume v)
    {
        v.ListedLayer = v.Layer;
        var bit = LayerBit(v.Layer);
        if (v.Mask == ~0) { _openLayers |= bit; return; }
        for (var layer = 0; layer < 32; layer++)
            if ((v.Mask & (1 << layer)) != 0) _listenerLayers[layer] |= bit;
    }

    private void ForgetListeners()
    {
        _openLayers = 0;
        Array.Clear(_listenerLayers);
    }

    /// <summary>Two volumes ride on the same body or the same agent.</summary>
    private static bool SameCarrier(TriggerVolume v, TriggerVolume w) =>
        (v.Host != null && v.Host == w.Host) || (v.Agent != null && v.Agent == w.Agent);

    // ---------------------------------------------------------------- the trigger pass

    /// <summary>Light solids follow their objects, as the volumes do in <see cref="FollowVolumes"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FollowLightSolids()
    {
        for (var i = 0; i < _lightSolids.Count; i++)
        {
            var v = _lightSolids[i];
            var t = v.Transform;
            var moved = v.Dirty;
            if (t.Version != v.SeenVersion)
            {
                if (v.ReadPose()) moved = true;
                v.SeenVersion = t.Version;
            }
            if (_handlersChanged)
            {
                var handlers = HasTriggerHandlers(v.Object);
                if (handlers != v.HadHandlers) { v.HadHandlers = handlers; moved = true; }
            }
            var layer = v.Object.Layer;
            if (layer != v.Layer) { v.Layer = layer; NoteLight(v); moved = true; }
            if (moved)
            {
                _crowd.Place(v);
                _lightSolidsBoxStale = true;
            }
            v.Moved = moved;
            v.Dirty = false;
        }
    }

    /// <summary>
    /// A moved volume (light or not) against the light volumes near it. A moved light solid, and of two moved light
    /// triggers the one with the higher number, are left to test the pair from their own side; a moved light trigger
    /// tests its pairs with the trees' volumes itself.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TestLightNear(TriggerVolume v)
    {
        // Every pair with a light volume needs this volume to listen for the light volume's layer.
        if (_crowd.Count == 0 || (v.Mask & _lightLayers) == 0) return;
        _crowd.Query(in v.Box, _crowdHits);
        for (var i = 0; i < _crowdHits.Count; i++)
        {
            var x = _crowdHits[i];
            if (x == v || x.Moved && (x.Solid || v.Agent == null || x.Id < v.Id)) continue;
            if (x.Solid) PairSolidVolume(x, v);
            else PairVolumes(v, x);
        }
        _crowdHits.Clear();
    }

    /// <summary>Each moved light solid against every volume near it that listens for its layer, moved or not.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TestMovedLightSolids()
    {
        _solidsNear.Begin();
        for (var i = 0; i < _lightSolids.Count; i++)
            if (_lightSolids[i].Moved) _solidsNear.Add(in _lightSolids[i].Box);
        for (var i = 0; i < _lightSolids.Count; i++)
        {
            var x = _lightSolids[i];
            if (!x.Moved) continue;
            _qVolume = x;
            var sink = new LightSolidSink(this);
            if (_solidsNear.Open(_openListeners) is { } open) PairSolidWith(x, open);
            else _openListeners.Query(ref sink, in x.Box);
            if ((uint)x.Layer < 32u && _layerListeners[x.Layer] is { } heard)
            {
                if (_solidsNear.Layer(heard, x.Layer) is { } near) PairSolidWith(x, near);
                else heard.Query(ref sink, in x.Box);
            }
            if (!Collider.InMask(_lightMasks, x.Layer)) continue;
            _crowd.Query(in x.Box, _crowdHits);
            for (var k = 0; k < _crowdHits.Count; k++)
                if (!_crowdHits[k].Solid) PairSolidVolume(x, _crowdHits[k]);
            _crowdHits.Clear();
        }
        _qVolume = null;
    }

    private readonly NearListeners _solidsNear = new();

    private void PairSolidWith(TriggerVolume solid, List<TriggerVolume> listeners)
    {
        for (var i = 0; i < listeners.Count; i++) PairSolidVolume(solid, listeners[i]);
    }

    private readonly struct LightSolidSink(PhysicsWorld w) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item)
        {
            if (item is VolumeListing { Volume: var v }) w.PairSolidVolume(w._qVolume!, v);
        }
    }

    /// <summary>A light solid and a trigger volume: a pair when the trigger listens for the solid's layer and they touch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PairSolidVolume(TriggerVolume solid, TriggerVolume w)
    {
        if (!Collider.InMask(w.Mask, solid.Layer) || w.Object == solid.Object || SameCarrier(solid, w)) return;
        if (!w.HadHandlers && !solid.HadHandlers) return;
        if (JBoundingBox.Disjoint(solid.Box, w.Box) || !w.Touches(solid)) return;
        _cpNext.Add(ColliderPair.Of(w.Owner, solid.Owner));
    }

    /// <summary>A moved body's solid shape against the light triggers near it that did not move.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SolidShapeMeetsCrowd(in JBoundingBox box)
    {
        if (_crowd.Count == 0 || !Collider.InMask(_lightMasks, _qLayer)) return;
        _crowd.Query(in box, _crowdHits);
        for (var i = 0; i < _crowdHits.Count; i++) SolidMeetsVolume(_crowdHits[i]);
        _crowdHits.Clear();
    }

    // ---------------------------------------------------------------- bodies against the crowd

    /// <summary>
    /// Keeps a moving body out of the crowd's solid colliders, as the solver kept it out of a body that code moves: the
    /// part of its velocity that would carry it into one within the step is taken away (never any downward part, so a
    /// crowd does not press anyone into the terrain), and an agent that pressed into it is shoved out after the solver
    /// step. One query of the hash per moving body.
    /// </summary>
    private void PushOutOfCrowd(BodyLink link, float dt)
    {
        // Asleep too: an agent may press into a body at rest.
        if (_lightSolids.Count == 0 || !BoxOf(link, out var box)) return;
        var v = (Vector3)link.Body.Velocity;
        var before = v;
        if (PushOutOfCrowd(link.Owner, box, ref v, dt, link.Body.Friction)) _shovers.Add(link);
        if (v != before) link.Body.Velocity = v;
    }

    private JBoundingBox _lightSolidsBox;
    /// <summary>The light solids came, went or were placed again since <see cref="_lightSolidsBox"/> was made.</summary>
    private bool _lightSolidsBoxStale = true;

    /// <summary>The box round every light solid as the hash holds them.</summary>
    private JBoundingBox LightSolidsBox()
    {
        if (!_lightSolidsBoxStale) return _lightSolidsBox;
        _lightSolidsBoxStale = false;
        var any = false;
        for (var i = 0; i < _lightSolids.Count; i++)
        {
            var x = _lightSolids[i];
            if (!x.Hashed) continue;
            _lightSolidsBox = any ? JBoundingBox.CreateMerged(_lightSolidsBox, x.Box) : x.Box;
            any = true;
        }
        if (!any) _lightSolidsBox = default; // nothing to meet: an empty box at the origin, met only by what stands there
        return _lightSolidsBox;
    }

    /// <summary>The bodies that met the crowd before this step's solver: after it they shove the agents they overlap.</summary>
    private readonly List<BodyLink> _shovers = new(8);

    /// <summary>
    /// After the solver: an agent a moving body now overlaps (the crowd's agents keep apart from each other, not from
    /// bodies, and may press one into another) is shoved out of it across the ground; its agent walks on from there.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ShoveCrowd()
    {
        for (var s = 0; s < _shovers.Count; s++)
        {
            var link = _shovers[s];
            if (link.Removed || !BoxOf(link, out var box)) continue;
            _crowd.Query(in box, _crowdHits);
            for (var i = 0; i < _crowdHits.Count; i++)
            {
                var x = _crowdHits[i];
                if (!x.Solid || x.Agent is not { } agent || !Beside(box, x, out var n, out var gap) || gap >= 0f) continue;
                var t = agent.Transform;
                t.Position -= n * -gap;
            }
            _crowdHits.Clear();
        }
        _shovers.Clear();
    }

    /// <summary>The friction of a crowd agent's solver body, kept while it is out of the solver.</summary>
    private static float CrowdFriction(GameObject? agent) =>
        agent?.GetComponent<Rigidbody>() is { CrowdParked: { } parked } ? parked.Body.Friction : 0f;

    /// <summary>
    /// A body's box and a light solid side by side (not one on top of the other): the direction across the ground from
    /// the solid to the body and the gap between them (negative when they overlap). A body whose box is about square is
    /// taken as the circle in it (a character's capsule), any other as its box; the solid as the circle round its centre.
    /// </summary>
    private static bool Beside(in JBoundingBox box, TriggerVolume x, out Vector3 n, out float gap)
    {
        n = default;
        gap = 0f;
        Vector3 min = box.Min, max = box.Max;
        if (MathF.Min(max.Y, x.Box.Max.Y) - MathF.Max(min.Y, x.Box.Min.Y) < 0.1f) return false;
        var half = (max - min) * 0.5f;
        var centre = (min + max) * 0.5f;
        var other = x.Kind switch
        {
            VolumeKind.Sphere or VolumeKind.Capsule => x.Radius,
            VolumeKind.Box => MathF.Max(x.HalfExtents.X, x.HalfExtents.Z),
            _ => 0.5f * MathF.Max(x.Box.Max.X - x.Box.Min.X, x.Box.Max.Z - x.Box.Min.Z),
        };
        float dx, dz, own;
        if (MathF.Abs(half.X - half.Z) < 0.05f * MathF.Max(half.X, half.Z) + 1e-3f)
        {
            dx = centre.X - x.Position.X;
            dz = centre.Z - x.Position.Z;
            own = half.X;
        }
        else
        {
            dx = Math.Clamp(x.Position.X, min.X, max.X) - x.Position.X;
            dz = Math.Clamp(x.Position.Z, min.Z, max.Z) - x.Position.Z;
            own = 0f;
            if (dx == 0f && dz == 0f) { dx = centre.X - x.Position.X; dz = centre.Z - x.Position.Z; }
        }
        var d = MathF.Sqrt(dx * dx + dz * dz);
        n = d > 1e-4f ? new Vector3(dx / d, 0f, dz / d) : Vector3.UnitX;
        gap = d - (own + other);
        return true;
    }

    /// <summary>Takes away the speed that would carry a body into the crowd's solids near <paramref name="box"/> within the
    /// step (it stops against them as against any wall) and, as a contact's friction would, drags on the speed along
    /// them: a body pressed into a zombie holds there instead of gliding round it. The friction is the larger of the two
    /// bodies' (<paramref name="friction"/> is null for a character mover, whose contacts have none: it slides); true when
    /// some solid was near.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool PushOutOfCrowd(GameObject self, in JBoundingBox box, ref Vector3 velocity, float dt, float? friction)
    {
        var reach = new Vector3(MathF.Abs(velocity.X) * dt + 0.05f, 0f, MathF.Abs(velocity.Z) * dt + 0.05f);
        var query = new JBoundingBox((Vector3)box.Min - reach, (Vector3)box.Max + reach);
        // A body away from the whole crowd (the car's parts on their pallets, a companion left at the base) meets none of it.
        if (JBoundingBox.Disjoint(query, LightSolidsBox())) return false;
        _crowd.Query(in query, _crowdHits);
        var near = false;
        for (var i = 0; i < _crowdHits.Count; i++)
        {
            var x = _crowdHits[i];
            if (!x.Solid || x.Object == self || !Beside(box, x, out var n, out var gap)) continue;
            var speed = MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z);
            if (gap >= speed * dt + 0.05f) continue;
            near = true;
            // Walking in further than the gap allows in this step: only what closes the gap goes on.
            var into = -(velocity.X * n.X + velocity.Z * n.Z);
            var allowed = MathF.Max(gap, 0f) / dt;
            if (into <= allowed) continue;
            var pressed = into - allowed;
            velocity += n * pressed;
            if (friction is not { } own) continue;
            var mu = MathF.Max(own, CrowdFriction(x.Agent));
            if (mu <= 0f) continue;
            // What is left across the ground runs along the solid: the press (per unit mass) bounds its drag.
            var along = new Vector3(velocity.X, 0f, velocity.Z);
            var slide = along.Length();
            if (slide < 1e-5f) continue;
            velocity -= along * (MathF.Min(slide, mu * pressed) / slide);
        }
        _crowdHits.Clear();
        return near;
    }
}
