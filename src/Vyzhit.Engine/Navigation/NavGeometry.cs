using System.Numerics;

namespace Vyzhit.Engine;

/// <summary>
/// What the navigation bake samples: the walkable surface and the solid things standing on it.
/// Called only while a grid is baked (once per scene), never per step.
/// </summary>
public interface INavGeometry
{
    /// <summary>The height of the walkable surface under (x, z); false where there is nothing to stand on.</summary>
    bool Ground(float x, float z, out float y);

    /// <summary>True when a standing character of this radius and height with its feet at <paramref name="footPos"/> would overlap solid geometry.</summary>
    bool Blocked(Vector3 footPos, float radius, float height);
}

/// <summary>Optional: the geometry knows the horizontal extent worth baking.</summary>
public interface INavBounds
{
    bool TryGetBounds(out Vector3 min, out Vector3 max);
}

/// <summary>
/// Optional: the geometry can tell cheaply whether it would bake the same grid as before. Equal fingerprints (with equal
/// bake settings, in the same scene) let a baked grid be reused instead of sampled again.
/// </summary>
public interface INavFingerprint
{
    ulong Fingerprint();
}

/// <summary>Flat ground at one height with axis-aligned box obstacles (tests, simple scenes).</summary>
public sealed class FlatNavGeometry : INavGeometry
{
    private readonly List<(Vector3 min, Vector3 max)> _boxes = new();

    public FlatNavGeometry(float groundY = 0f) => GroundY = groundY;

    public float GroundY { get; }
    public int BoxCount => _boxes.Count;

    /// <summary>Adds a solid box by its centre and full size.</summary>
    public FlatNavGeometry AddBox(Vector3 center, Vector3 size)
    {
        var half = Vector3.Abs(size) * 0.5f;
        _boxes.Add((center - half, center + half));
        return this;
    }

    public bool Ground(float x, float z, out float y)
    {
        y = GroundY;
        return true;
    }

    public bool Blocked(Vector3 footPos, float radius, float height)
    {
        var bottom = footPos.Y;
        var top = footPos.Y + height;
        foreach (var (min, max) in _boxes)
        {
            if (max.Y <= bottom || min.Y >= top) continue;
            // Distance from the character's axis to the box footprint.
            var dx = MathF.Max(0f, MathF.Max(min.X - footPos.X, footPos.X - max.X));
            var dz = MathF.Max(0f, MathF.Max(min.Z - footPos.Z, footPos.Z - max.Z));
            if (dx * dx + dz * dz < radius * radius) return true;
        }
        return false;
    }
}
