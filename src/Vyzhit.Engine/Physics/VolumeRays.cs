using System.Numerics;
using Jitter2.LinearMath;

namespace Vyzhit.Engine;

/// <summary>
/// Rays against a light volume's own shape in closed form: a sphere, a capsule along its Y axis and a box, each about
/// its centre, in the volume's frame. They answer as the physics library's general ray test does (which walks the
/// shape's support points and costs about 5 µs a shape): the entry distance in units of the direction, the outward
/// normal there (not normalised), and a ray that starts inside hits at distance 0 with a zero normal; a ray that only
/// leaves the shape, or passes it, misses. A few tens of nanoseconds each, nothing allocated.
/// </summary>
internal static class VolumeRays
{
    /// <summary>The nearest entry of a ray into the volume, in world space; other shapes go to the library's test.</summary>
    public static bool Cast(TriggerVolume v, Vector3 origin, Vector3 direction, out Vector3 normal, out float lambda)
    {
        if (v.Kind == VolumeKind.Other)
        {
            JVector jo = origin, jd = direction;
            var hit = v.RayCast(jo, jd, out var n, out lambda);
            normal = n;
            return hit;
        }
        var inv = Quaternion.Conjugate(v.Orientation);
        var o = Vector3.Transform(origin - v.Position, inv);
        var d = Vector3.Transform(direction, inv);
        bool found;
        Vector3 local;
        switch (v.Kind)
        {
            case VolumeKind.Sphere: found = Sphere(o, d, v.Radius, out local, out lambda); break;
            case VolumeKind.Capsule: found = Capsule(o, d, v.Radius, v.HalfLength, out local, out lambda); break;
            default: found = Box(o, d, v.HalfExtents, out local, out lambda); break;
        }
        normal = found && local != Vector3.Zero ? Vector3.Transform(local, v.Orientation) : Vector3.Zero;
        return found;
    }

    /// <summary>A sphere of radius <paramref name="r"/> about the origin.</summary>
    public static bool Sphere(Vector3 o, Vector3 d, float r, out Vector3 normal, out float lambda) =>
        SphereAt(o, d, Vector3.Zero, r, out normal, out lambda);

    private static bool SphereAt(Vector3 o, Vector3 d, Vector3 centre, float r, out Vector3 normal, out float lambda)
    {
        normal = Vector3.Zero;
        lambda = 0f;
        var m = o - centre;
        var c = Vector3.Dot(m, m) - r * r;
        if (c <= 0f) return true;
        var b = Vector3.Dot(m, d);
        if (b >= 0f) return false; // outside and heading away
        var a = Vector3.Dot(d, d);
        var disc = b * b - a * c;
        if (disc < 0f) return false;
        lambda = (-b - MathF.Sqrt(disc)) / a;
        normal = m + d * lambda;
        return true;
    }

    /// <summary>A capsule along Y: the segment from -<paramref name="halfLength"/> to +<paramref name="halfLength"/>
    /// grown by <paramref name="r"/>. The first entry into it is the first entry into its side or either end sphere.</summary>
    public static bool Capsule(Vector3 o, Vector3 d, float r, float halfLength, out Vector3 normal, out float lambda)
    {
        normal = Vector3.Zero;
        lambda = 0f;
        var rr = r * r;
        var nearest = new Vector3(0f, Math.Clamp(o.Y, -halfLength, halfLength), 0f);
        if (Vector3.DistanceSquared(o, nearest) <= rr) return true;
        var found = false;
        var best = float.PositiveInfinity;
        // The side: the infinite cylinder, entered from outside it, between the end spheres' centres.
        var a = d.X * d.X + d.Z * d.Z;
        var c = o.X * o.X + o.Z * o.Z - rr;
        var b = o.X * d.X + o.Z * d.Z;
        if (c > 0f && b < 0f && a > 0f)
        {
            var disc = b * b - a * c;
            if (disc >= 0f)
            {
                var t = (-b - MathF.Sqrt(disc)) / a;
                var y = o.Y + d.Y * t;
                if (y >= -halfLength && y <= halfLength)
                {
                    best = t;
                    normal = new Vector3(o.X + d.X * t, 0f, o.Z + d.Z * t);
                    found = true;
                }
            }
        }
        for (var end = -1; end <= 1; end += 2)
        {
            if (!SphereAt(o, d, new Vector3(0f, end * halfLength, 0f), r, out var n, out var t) || t >= best) continue;
            best = t;
            normal = n;
            found = true;
        }
        lambda = found ? best : 0f;
        return found;
    }

    /// <summary>A box of half extents <paramref name="half"/> about its centre (the slab test).</summary>
    public static bool Box(Vector3 o, Vector3 d, Vector3 half, out Vector3 normal, out float lambda)
    {
        normal = Vector3.Zero;
        lambda = 0f;
        var enter = float.NegativeInfinity;
        var leave = float.PositiveInfinity;
        var axis = -1;
        var inside = true;
        for (var i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = half[i];
            if (oi < -hi || oi > hi) inside = false;
            if (di == 0f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            var t0 = (-hi - oi) / di;
            var t1 = (hi - oi) / di;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > enter) { enter = t0; axis = i; }
            if (t1 < leave) leave = t1;
            if (enter > leave) return false;
        }
        if (inside) return true;
        if (leave < 0f || axis < 0 || enter < 0f) return false;
        lambda = enter;
        var nv = Vector3.Zero;
        nv[axis] = d[axis] > 0f ? -1f : 1f;
        normal = nv;
        return true;
    }
}
