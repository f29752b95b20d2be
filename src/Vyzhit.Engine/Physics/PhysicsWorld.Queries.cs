using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vyzhit.Engine;

public sealed partial class PhysicsWorld
{
    // Filter state of the query under way (queries never nest), read by the cached filter delegates.
    private int _qMask;
    private bool _qTriggers;
    private bool _qTap;
    private bool _qSawMesh;
    private BodyLink? _qExclude;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.RayCastFilterPre _volumeRayPre;
    private readonly DynamicTree.SweepCastFilterPre _volumeSweepPre;
    private readonly SphereShape _probe = new(0.5f);
    private readonly HashSet<GameObject> _seen = new();

    /// <summary>Solid shapes (the solver's tree holds no triggers).</summary>
    private bool Accept(IDynamicTreeProxy p)
    {
        var c = OwnerOf(p);
        if (c?.Link == null || c.Link == _qExclude) return false;
        if (p is MeshPart) _qSawMesh = true;
        return LayerMask.Contains(_qMask, c.gameObject.Layer);
    }

    /// <summary>Trigger volumes: when asked for, or for a tap when something at or above them hears taps.</summary>
    private bool AcceptVolume(IDynamicTreeProxy p)
    {
        if (p is not TriggerVolume v || v.Owner.Volume != v) return false;
        if (_qExclude != null && v.Host == _qExclude) return false;
        if (!LayerMask.Contains(_qMask, v.Owner.gameObject.Layer)) return false;
        return _qTap ? Taps.Receiver(v.Owner.gameObject) != null : _qTriggers;
    }

    private bool RayPre(IDynamicTreeProxy p) => Accept(p);
    private bool SweepPre(IDynamicTreeProxy p) => Accept(p);
    private bool VolumeRayPre(IDynamicTreeProxy p) => AcceptVolume(p);
    private bool VolumeSweepPre(IDynamicTreeProxy p) => AcceptVolume(p);

    /// <summary>The nearest accepted trigger volume along a ray, if nearer than <paramref name="maxDistance"/>.</summary>
    private bool VolumeRay(Vector3 origin, Vector3 d, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (_volumes.Count == 0) return false;
        if (!_triggerTree.RayCast(origin, d, maxDistance, _volumeRayPre, null, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not TriggerVolume v) return false;
        hit = VolumeHit(v, origin + d * lambda, normal, -d, lambda);
        return true;
    }

    private static RaycastHit VolumeHit(TriggerVolume v, Vector3 point, Vector3 normal, Vector3 fallback, float distance)
    {
        var n = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : fallback;
        return new RaycastHit
        {
            gameObject = v.Owner.gameObject,
            collider = v.Owner,
            rigidbody = v.Host?.Rigidbody,
            point = point,
            normal = n,
            distance = distance,
        };
    }

    /// <summary>
    /// The first collider along a ray within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.
    /// Triggers are passed through unless <paramref name="hitTriggers"/>. A ray that starts inside a collider hits it at
    /// distance 0. About 2 µs; rays that run exactly along mesh edges are retried a hair to the side.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0, bool hitTriggers = false)
    {
        EnsureReady();
        var found = CastInternal(origin, direction, maxDistance, layerMask, hitTriggers, null, out hit);
        if (!hitTriggers) return found;
        var len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0)) return found;
        _qMask = layerMask;
        _qTriggers = true;
        _qTap = false;
        _qExclude = null;
        // A trigger nearer than the solid hit (or at the same distance) is what the ray meets first.
        var reach = found ? MathF.BitIncrement(hit.distance) : maxDistance;
        if (!VolumeRay(origin, direction / len, reach, out var th)) return found;
        hit = th;
        return true;
    }

    /// <summary>Same as <see cref="Raycast(Vector3, Vector3, float, out RaycastHit, int, bool)"/> without the hit details.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = ~0, bool hitTriggers = false) =>
        Raycast(origin, direction, maxDistance, out _, layerMask, hitTriggers);

    private bool CastInternal(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, BodyLink? exclude, out RaycastHit hit)
    {
        hit = default;
        var len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0)) return false;
        var d = direction / len;
        _qMask = mask;
        _qTriggers = triggers;
        _qTap = false;
        _qExclude = exclude;
        _qSawMesh = false;
        var found = RayOnce(origin, d, maxDistance, out hit);
        if (!found && _qSawMesh)
        {
            // Rays exactly on a shared triangle edge or vertex slip through: look again a hair to the side.
            var side = MathF.Abs(d.Y) < 0.9f ? Vector3.Cross(d, Vector3.UnitY) : Vector3.Cross(d, Vector3.UnitX);
            side = Vector3.Normalize(side);
            var other = Vector3.Cross(d, side);
            found = RayOnce(origin + side * 7e-4f + other * 3e-4f, d, maxDistance, out hit);
            if (found) hit.point -= side * 7e-4f + other * 3e-4f;
        }
        _qExclude = null;
        if (exclude == null && CrowdRay(origin, d, found ? hit.distance : maxDistance, mask, triggers, tap: false, out var crowd))
        {
            hit = crowd;
            found = true;
        }
        return found;
    }

    private bool RayOnce(Vector3 origin, Vector3 d, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!_world.DynamicTree.RayCast(origin, d, maxDistance, _rayPre, null, out var proxy, out var normal, out var lambda)) return false;
        var c = proxy == null ? null : OwnerOf(proxy);
        if (c == null) return false;
        var n = (Vector3)normal;
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -d;
        hit = new RaycastHit
        {
            gameObject = c.gameObject,
            collider = c,
            rigidbody = c.Link?.Rigidbody,
            point = origin + d * lambda,
            normal = n,
            distance = lambda,
        };
        return true;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>.
    /// A sphere that starts overlapping something hits it at distance 0 (keep the caster's own layer out of the mask).
    /// Costs several rays: use sparingly.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0, bool hitTriggers = false)
    {
        hit = default;
        EnsureReady();
        var len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0) || !(radius > 0)) return false;
        JVector pos = origin;
        JVector d = direction / len;
        _qMask = layerMask;
        _qTriggers = hitTriggers;
        _qTap = false;
        _qExclude = null;
        var found = false;
        if (_world.DynamicTree.SweepCastSphere(radius, in pos, in d, maxDistance, _sweepPre, null,
                out var proxy, out _, out var pointB, out var normal, out var lambda) && proxy != null && OwnerOf(proxy) is { } c)
        {
            // The sweep's normal points from the sphere into the object.
            var n = -(Vector3)normal;
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -(Vector3)d;
            hit = new RaycastHit
            {
                gameObject = c.gameObject,
                collider = c,
                rigidbody = c.Link?.Rigidbody,
                point = pointB,
                normal = n,
                distance = lambda,
            };
            found = true;
        }
        if (CrowdSweep(origin, radius, d, found ? hit.distance : maxDistance, layerMask, hitTriggers, out var crowd))
        {
            hit = crowd;
            found = true;
        }
        if (!hitTriggers || _volumes.Count == 0) return found;
        var reach = found ? MathF.BitIncrement(hit.distance) : maxDistance;
        if (!_triggerTree.SweepCastSphere(radius, in pos, in d, reach, _volumeSweepPre, null,
                out var vproxy, out _, out var vpoint, out var vnormal, out var vlambda) || vproxy is not TriggerVolume v) return found;
        hit = VolumeHit(v, vpoint, -(Vector3)vnormal, -(Vector3)d, vlambda);
        return true;
    }

    /// <summary>Adds to <paramref name="into"/> each object (once) with a collider overlapping the sphere; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<GameObject> into, int layerMask = ~0, bool hitTriggers = false)
    {
        EnsureReady();
        if (!(radius > 0)) return 0;
        _qMask = layerMask;
        _qTriggers = hitTriggers;
        _qTap = false;
        _qExclude = null;
        _probe.Radius = radius;
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _hits.Clear();
        _world.DynamicTree.Query(_hits, in box);
        _seen.Clear();
        for (var i = 0; i < into.Count; i++) _seen.Add(into[i]);
        var added = 0;
        JQuaternion identity = JQuaternion.Identity;
        JVector cpos = center;
        for (var i = 0; i < _hits.Count; i++)
        {
            var p = _hits[i];
            if (!Accept(p)) continue;
            var c = OwnerOf(p)!;
            if (_seen.Contains(c.gameObject)) continue;
            var b = c.Link!.Body;
            var shape = (RigidBodyShape)p;
            var ob = b.Orientation;
            var pb = b.Position;
            if (!NarrowPhase.Overlap(_probe, shape, identity, ob, cpos, pb)) continue;
            _seen.Add(c.gameObject);
            into.Add(c.gameObject);
            added++;
        }
        _hits.Clear();
        added += CrowdOverlap(center, radius, into, layerMask, hitTriggers);
        if (hitTriggers && _volumes.Count > 0)
        {
            _triggerTree.Query(_hits, in box);
            for (var i = 0; i < _hits.Count; i++)
            {
                if (!AcceptVolume(_hits[i])) continue;
                var v = (TriggerVolume)_hits[i];
                var o = v.Owner.gameObject;
                if (_seen.Contains(o) || !v.TouchesSphere(center, radius, _probe)) continue;
                _seen.Add(o);
                into.Add(o);
                added++;
            }
            _hits.Clear();
        }
        _seen.Clear();
        return added;
    }

    /// <summary>
    /// What a tap along this ray would reach (<see cref="Taps.Along"/> asks this): the nearest trigger that has a tap
    /// receiver, or else the nearest solid collider; then its <see cref="Taps.Receiver"/>.
    /// Null when the ray meets nothing tappable. Only colliders on the layers of <paramref name="layerMask"/> count: a ray
    /// from a camera inside the player's own capsule leaves the player's layer out (it would hit that at distance 0).
    /// </summary>
    public GameObject? TapTargetFromRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = ~0)
    {
        EnsureReady();
        var len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0)) return null;
        var d = direction / len;
        _qMask = layerMask;
        _qTriggers = false;
        _qTap = true;
        _qExclude = null;
        var found = RayOnce(origin, d, maxDistance, out var hit);
        if (CrowdRay(origin, d, found ? hit.distance : maxDistance, layerMask, triggers: false, tap: true, out var crowd))
        {
            hit = crowd;
            found = true;
        }
        var reach = found ? MathF.BitIncrement(hit.distance) : maxDistance;
        if (VolumeRay(origin, d, reach, out var th))
        {
            hit = th;
            found = true;
        }
        _qTap = false;
        return found ? Taps.Receiver(hit.gameObject) : null;
    }
}
