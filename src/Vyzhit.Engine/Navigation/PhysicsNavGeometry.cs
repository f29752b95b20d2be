using System.Numerics;

namespace Vyzhit.Engine;

/// <summary>
/// Samples the physics world's static colliders for the navigation bake: a ray down for the ground, stacked sphere
/// overlaps for walls. Triggers and colliders that belong to a rigid body (dynamic or kinematic: doors, crates,
/// characters, platforms) are not part of the walkable world and are ignored.
/// Costs a few physics queries per cell, at the bake only.
/// </summary>
public sealed class PhysicsNavGeometry : INavGeometry
{
    private readonly PhysicsWorld _physics;
    private readonly List<GameObject> _found = new();

    public PhysicsNavGeometry(PhysicsWorld physics) => _physics = physics;

    /// <summary>Rays start this high and look down this far below.</summary>
    public float Top { get; set; } = 500f;
    public float Bottom { get; set; } = -100f;
    /// <summary>Layers that count as walkable ground and walls.</summary>
    public int LayerMask { get; set; } = ~0;

    public bool Ground(float x, float z, out float y)
    {
        var origin = new Vector3(x, Top, z);
        var left = Top - Bottom;
        // Look past anything that is not static geometry. A ray that starts inside a body hits it at once, so inside
        // one it creeps down in small steps (the ground under a resting crate comes out at most a step low).
        for (var tries = 0; tries < 256 && left > 0f; tries++)
        {
            if (!_physics.Raycast(origin, -Vector3.UnitY, left, out var hit, LayerMask)) break;
            if (IsStatic(hit.gameObject))
            {
                y = hit.point.Y;
                return true;
            }
            var skip = hit.distance < 1e-4f ? 0.05f : hit.distance + 0.001f;
            origin.Y -= skip;
            left -= skip;
        }
        y = 0f;
        return false;
    }

    public bool Blocked(Vector3 footPos, float radius, float height)
    {
        // Spheres stacked from the feet to the head, overlapping so no gap is left between them.
        var count = Math.Max(1, (int)MathF.Ceiling(height / (radius * 1.5f)));
        var span = MathF.Max(0f, height - 2f * radius);
        for (var i = 0; i < count; i++)
        {
            var t = count == 1 ? 0.5f : i / (float)(count - 1);
            var center = footPos + new Vector3(0f, radius + span * t, 0f);
            _found.Clear();
            if (_physics.OverlapSphere(center, radius, _found, LayerMask) == 0) continue;
            foreach (var o in _found)
                if (IsStatic(o)) { _found.Clear(); return true; }
        }
        _found.Clear();
        return false;
    }

    private static bool IsStatic(GameObject o) => o.GetComponentInParent<Rigidbody>() == null;
}
