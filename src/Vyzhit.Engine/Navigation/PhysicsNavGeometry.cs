using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vyzhit.Engine;

/// <summary>
/// Samples the physics world's static colliders for the navigation bake: a ray down for the ground, stacked spheres
/// for walls. Triggers and colliders that belong to a body (a <see cref="Rigidbody"/>, dynamic or kinematic, or a
/// <see cref="CharacterMover"/>: doors, crates, characters, platforms) are not part of the walkable world and are ignored.
/// The wall test asks the broad phase once per cell for everything near the standing character and tests the spheres
/// only against the static shapes it finds, so open ground costs one box query. Nothing is allocated per cell.
/// </summary>
public sealed class PhysicsNavGeometry : INavGeometry, INavFingerprint
{
    private readonly PhysicsWorld _physics;
    private readonly List<IDynamicTreeProxy> _near = new();
    private readonly SphereShape _probe = new(0.5f);

    public PhysicsNavGeometry(PhysicsWorld physics) => _physics = physics;

    /// <summary>Rays start this high and look down this far below.</summary>
    public float Top { get; set; } = 500f;
    public float Bottom { get; set; } = -100f;
    /// <summary>Layers that count as walkable ground and walls.</summary>
    public int LayerMask { get; set; } = ~0;

    public bool Ground(float x, float z, out float y)
    {
        Settle();
        JVector top = new Vector3(x, Top, z);
        JVector down = -JVector.UnitY;
        _near.Clear();
        _physics.Jitter.DynamicTree.Query(_near, in top, in down);
        var found = GroundFromNear(x, z, out y);
        _near.Clear();
        return found;
    }

    public bool Blocked(Vector3 footPos, float radius, float height)
    {
        if (!(radius > 0f)) return false;
        Settle();
        var box = new JBoundingBox(
            new Vector3(footPos.X - radius, footPos.Y, footPos.Z - radius),
            new Vector3(footPos.X + radius, footPos.Y + MathF.Max(height, 2f * radius), footPos.Z + radius));
        _near.Clear();
        _physics.Jitter.DynamicTree.Query(_near, in box);
        var blocked = BlockedFromNear(footPos, radius, height);
        _near.Clear();
        return blocked;
    }

    /// <summary>
    /// <see cref="Ground"/> and then <see cref="Blocked"/> (feet <paramref name="lift"/> above the ground) for one cell,
    /// from one broad-phase query of the column round it: the bake's path.
    /// </summary>
    internal bool SampleCell(float x, float z, float lift, float radius, float height, out float y, out bool blocked)
    {
        Settle();
        var r = MathF.Max(0f, radius);
        var column = new JBoundingBox(new Vector3(x - r, Bottom, z - r), new Vector3(x + r, Top + lift + MathF.Max(height, 2f * r), z + r));
        _near.Clear();
        _physics.Jitter.DynamicTree.Query(_near, in column);
        var found = GroundFromNear(x, z, out y);
        blocked = found && r > 0f && BlockedFromNear(new Vector3(x, y + lift, z), r, height);
        _near.Clear();
        return found;
    }

    /// <summary>
    /// The highest static surface under (x, z) among the shapes found near it: bodies on the way down (a crate, a
    /// character) are looked past without casting again.
    /// </summary>
    private bool GroundFromNear(float x, float z, out float y)
    {
        JVector top = new Vector3(x, Top, z);
        JVector down = -JVector.UnitY;
        var best = float.NegativeInfinity;
        for (var i = 0; i < _near.Count; i++)
        {
            var proxy = _near[i];
            var bounds = proxy.WorldBoundingBox;
            if (bounds.Max.Y <= best || bounds.Min.Y > Top || bounds.Max.Y < Bottom) continue;
            if (x < bounds.Min.X || x > bounds.Max.X || z < bounds.Min.Z || z > bounds.Max.Z) continue;
            if (!Solid(PhysicsWorld.OwnerOf(proxy))) continue;
            float h;
            if (proxy is TriangleShape tri)
            {
                if (!TriangleHeight(tri, x, z, out h)) continue;
            }
            else if (proxy is IRayCastable cast)
            {
                if (!cast.RayCast(in top, in down, out _, out var lambda)) continue;
                h = Top - lambda;
            }
            else continue;
            if (h <= Top && h >= Bottom && h > best) best = h;
        }
        y = best > float.NegativeInfinity ? best : 0f;
        return best > float.NegativeInfinity;
    }

    /// <summary>
    /// Where a vertical line through (x, z) meets a triangle from above. Triangles are one-sided: only those whose front
    /// faces up are stood on. Points on an edge count for both triangles sharing it, so a line along a seam never slips through.
    /// </summary>
    private static bool TriangleHeight(TriangleShape tri, float x, float z, out float h)
    {
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = ja, b = jb, c = jc;
        h = 0f;
        var abx = b.X - a.X; var abz = b.Z - a.Z;
        var acx = c.X - a.X; var acz = c.Z - a.Z;
        // The Y part of (b - a) x (c - a): positive when the front faces up.
        var area = abz * acx - abx * acz;
        if (area <= 1e-12f) return false;
        var px = x - a.X; var pz = z - a.Z;
        var u = (pz * acx - px * acz) / area;   // weight of b
        var v = (abz * px - abx * pz) / area;   // weight of c
        const float eps = 1e-5f;
        if (u < -eps || v < -eps || u + v > 1f + eps) return false;
        h = a.Y + u * (b.Y - a.Y) + v * (c.Y - a.Y);
        return true;
    }

    /// <summary>Whether spheres stacked from the feet to the head meet a static shape among those found near them.</summary>
    private bool BlockedFromNear(Vector3 footPos, float radius, float height)
    {
        // The spheres overlap each other, so no gap is left between them.
        var count = Math.Max(1, (int)MathF.Ceiling(height / (radius * 1.5f)));
        var span = MathF.Max(0f, height - 2f * radius);
        var reach = (radius + 1e-3f) * (radius + 1e-3f);
        var bottom = footPos.Y;
        var top = footPos.Y + 2f * radius + span;
        _probe.Radius = radius;
        JQuaternion identity = JQuaternion.Identity;
        for (var p = 0; p < _near.Count; p++)
        {
            var proxy = _near[p];
            var bounds = proxy.WorldBoundingBox;
            if (bounds.Max.Y < bottom || bounds.Min.Y > top) continue;
            var c = PhysicsWorld.OwnerOf(proxy);
            if (!Solid(c)) continue;
            var body = c!.Link!.Body;
            for (var i = 0; i < count; i++)
            {
                var t = count == 1 ? 0.5f : i / (float)(count - 1);
                var center = new Vector3(footPos.X, footPos.Y + radius + span * t, footPos.Z);
                // The box test is padded a little: the exact test below decides touching cases.
                if (BoxDistanceSquared(center, bounds) > reach) continue;
                if (proxy is TriangleShape tri)
                {
                    // A closed-form test for triangles, which are most of what lies near the feet on open ground.
                    if (SphereTouchesTriangle(center, radius, tri)) return true;
                    continue;
                }
                JVector cpos = center;
                var ob = body.Orientation;
                var pb = body.Position;
                if (NarrowPhase.Overlap(_probe, (RigidBodyShape)proxy, identity, ob, cpos, pb)) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A hash of every static, solid collider shape on <see cref="LayerMask"/> (its world box), with the sampling settings:
    /// equal for a world the bake would see the same way. The order the shapes joined in does not matter.
    /// </summary>
    public ulong Fingerprint()
    {
        Settle();
        ulong sum = 0;
        ulong count = 0;
        foreach (var proxy in _physics.Jitter.DynamicTree.Proxies)
        {
            if (!Solid(PhysicsWorld.OwnerOf(proxy))) continue;
            var b = proxy.WorldBoundingBox;
            var h = Mix(0x9E3779B97F4A7C15UL, b.Min.X, b.Min.Y, b.Min.Z);
            h = Mix(h, b.Max.X, b.Max.Y, b.Max.Z);
            sum += Finish(h);
            count++;
        }
        var key = Mix(sum ^ count * 0xD6E8FEB86659FD93UL, Top, Bottom, BitConverter.Int32BitsToSingle(LayerMask));
        return Finish(key);
    }

    private static ulong Mix(ulong h, float a, float b, float c)
    {
        h = (h ^ BitConverter.SingleToUInt32Bits(a)) * 0x100000001B3UL;
        h = (h ^ BitConverter.SingleToUInt32Bits(b)) * 0x100000001B3UL;
        h = (h ^ BitConverter.SingleToUInt32Bits(c)) * 0x100000001B3UL;
        return h;
    }

    // A strong final mix, so a plain sum of the shapes' hashes does not cancel out.
    private static ulong Finish(ulong h)
    {
        h ^= h >> 33;
        h *= 0xFF51AFD7ED558CCDUL;
        h ^= h >> 33;
        h *= 0xC4CEB9FE1A85EC53UL;
        h ^= h >> 33;
        return h;
    }

    private static float BoxDistanceSquared(Vector3 c, in JBoundingBox b)
    {
        var dx = MathF.Max(0f, MathF.Max(b.Min.X - c.X, c.X - b.Max.X));
        var dy = MathF.Max(0f, MathF.Max(b.Min.Y - c.Y, c.Y - b.Max.Y));
        var dz = MathF.Max(0f, MathF.Max(b.Min.Z - c.Z, c.Z - b.Max.Z));
        return dx * dx + dy * dy + dz * dz;
    }

    private static bool SphereTouchesTriangle(Vector3 p, float r, TriangleShape tri)
    {
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        var q = TriggerVolume.ClosestOnTriangle(p, ja, jb, jc);
        return Vector3.DistanceSquared(p, q) <= r * r;
    }

    // A query of no length settles colliders that joined since the last step, so the broad phase sees them.
    private void Settle() => _physics.Raycast(Vector3.Zero, Vector3.UnitY, 0f);

    /// <summary>A static, solid collider on the sampled layers: what the walkable world is made of.</summary>
    private bool Solid(Collider? c) =>
        c?.Link is { IsStatic: true } && !c.AttachedAsTrigger && Vyzhit.Engine.LayerMask.Contains(LayerMask, c.gameObject.Layer);
}
