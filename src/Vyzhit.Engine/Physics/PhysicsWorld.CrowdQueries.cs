using System.Numerics;
using Jitter2.LinearMath;

namespace Vyzhit.Engine;

/// <summary>Rays, sweeps and overlaps against the crowd's light volumes (see the crowd's summary in the agents' file).</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The nearest light volume along a ray within <paramref name="maxDistance"/>: solids, and triggers when
    /// asked for (or, for a tap, those something at or above hears taps on). The ray walks the hash's cells nearest
    /// first and stops at the first cell beyond its nearest hit; a query that takes no triggers walks the solids alone.</summary>
    private bool CrowdRay(Vector3 origin, Vector3 d, float maxDistance, int mask, bool triggers, bool tap, out RaycastHit hit)
    {
        hit = default;
        if (_crowd.Count == 0) return false;
        var found = false;
        var best = maxDistance;
        var solidsOnly = !triggers && !tap;
        if (tap) CatchUpTapEra();
        if (!(maxDistance <= LongestBoxedRay) || !_crowd.BeginRay(origin, d, maxDistance, solidsOnly, out var walk))
        {
            var lights = LightsAlong(origin, d, maxDistance, 0f, solidsOnly);
            for (var i = 0; i < lights.Count; i++) RayMeets(lights[i], origin, d, mask, triggers, tap, ref best, ref hit, ref found);
            return found;
        }
        while (_crowd.NextCell(ref walk, out var bucket, out var leave))
        {
            for (var i = 0; i < bucket.Count; i++)
            {
                var v = bucket[i];
                if (CrowdHash.FirstVisit(ref walk, v)) RayMeets(v, origin, d, mask, triggers, tap, ref best, ref hit, ref found);
            }
            if (found && best <= leave) break; // whatever is filed farther on is met no nearer than the cell's far side
        }
        return found;
    }

    /// <summary>One light volume against a ray: the cheap tests first (layer, box), the shape last.</summary>
    private void RayMeets(TriggerVolume v, Vector3 origin, Vector3 d, int mask, bool triggers, bool tap,
        ref float best, ref RaycastHit hit, ref bool found)
    {
        if (!LayerMask.Contains(mask, v.Layer) || !v.Solid && !triggers && !tap) return;
        JVector o = origin, dir = d;
        if (!v.Box.RayIntersect(o, dir, out var enter) || enter >= best) return;
        if (!v.Solid && !triggers && !HeardTaps(v)) return;
        if (!VolumeRays.Cast(v, origin, d, out var normal, out var lambda) || lambda >= best) return;
        best = lambda;
        hit = VolumeHit(v, origin + d * lambda, normal, -d, lambda);
        found = true;
    }

    // Whether a light trigger's object or one above it hears taps changes only when a component is shown or hidden, a
    // handler or a layer changes, or something is re-parented: until then each trigger keeps its answer (a tap ray from
    // inside a chasing crowd starts in every locator, and none of them hears taps).
    private int _tapEra = 1;
    private int _tapLive = -1, _tapHandlers = -1, _tapHierarchy = -1;

    private void CatchUpTapEra()
    {
        if (_runtime.LiveEpoch == _tapLive && GameObject.HandlerEpoch == _tapHandlers && Transform.HierarchyEpoch == _tapHierarchy) return;
        _tapLive = _runtime.LiveEpoch;
        _tapHandlers = GameObject.HandlerEpoch;
        _tapHierarchy = Transform.HierarchyEpoch;
        _tapEra++;
    }

    /// <summary>Something at or above the trigger hears taps (<see cref="Taps.Receiver"/>), as of the current tap era.</summary>
    private bool HeardTaps(TriggerVolume v)
    {
        if (v.TapEra == _tapEra) return v.TapHeard;
        v.TapEra = _tapEra;
        return v.TapHeard = Taps.Receiver(v.Owner.gameObject) != null;
    }

    /// <summary>Rays longer than this are met against every light volume instead of the hash's cells along them.</summary>
    private const float LongestBoxedRay = 10000f;

    private readonly List<TriggerVolume> _along = new(64);

    /// <summary>The light volumes (or only the solid ones) whose boxes meet the box a ray (or a sphere of
    /// <paramref name="radius"/> swept along it) passes through, from the hash: a query costs the crowd near the ray,
    /// not the whole crowd.</summary>
    private List<TriggerVolume> LightsAlong(Vector3 origin, Vector3 d, float maxDistance, float radius, bool solidsOnly)
    {
        if (!(maxDistance <= LongestBoxedRay)) return solidsOnly ? _lightSolids : _lights;
        var end = origin + d * maxDistance;
        var box = new JBoundingBox(Vector3.Min(origin, end) - new Vector3(radius), Vector3.Max(origin, end) + new Vector3(radius));
        _crowd.Query(in box, _along, solidsOnly);
        return _along;
    }

    private static bool AcceptLight(TriggerVolume v, int mask, bool triggers, bool tap)
    {
        if (!LayerMask.Contains(mask, v.Layer)) return false;
        if (v.Solid) return true;
        return tap ? Taps.Receiver(v.Owner.gameObject) != null : triggers;
    }

    /// <summary>The nearest light volume a sphere swept along a ray meets.</summary>
    private bool CrowdSweep(Vector3 origin, float radius, Vector3 d, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        if (_lights.Count == 0) return false;
        var found = false;
        var best = maxDistance;
        _probe.Radius = radius;
        var end = origin + d * maxDistance;
        var swept = new JBoundingBox(Vector3.Min(origin, end) - new Vector3(radius), Vector3.Max(origin, end) + new Vector3(radius));
        JQuaternion identity = JQuaternion.Identity;
        JVector pos = origin, sweep = d;
        var lights = LightsAlong(origin, d, maxDistance, radius, solidsOnly: !triggers);
        for (var i = 0; i < lights.Count; i++)
        {
            var v = lights[i];
            if (!AcceptLight(v, mask, triggers, tap: false) || JBoundingBox.Disjoint(v.Box, swept)) continue;
            if (!v.Sweep(_probe, identity, pos, sweep, out _, out var pointB, out var normal, out var lambda) || lambda >= best || lambda < 0) continue;
            best = lambda;
            hit = VolumeHit(v, pointB, -(Vector3)normal, -d, lambda);
            found = true;
        }
        return found;
    }

    /// <summary>Adds the objects of the light volumes overlapping a sphere (see <see cref="OverlapSphere"/>).</summary>
    private int CrowdOverlap(Vector3 center, float radius, List<GameObject> into, int mask, bool triggers)
    {
        if (_crowd.Count == 0) return 0;
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _crowd.Query(in box, _crowdHits, solidsOnly: !triggers);
        var added = 0;
        _probe.Radius = radius;
        for (var i = 0; i < _crowdHits.Count; i++)
        {
            var v = _crowdHits[i];
            var o = v.Owner.gameObject;
            if (!AcceptLight(v, mask, triggers, tap: false) || _seen.Contains(o) || !v.TouchesSphere(center, radius, _probe)) continue;
            _seen.Add(o);
            into.Add(o);
            added++;
        }
        _crowdHits.Clear();
        return added;
    }
}
