using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Content.World;

/// <summary>Small scenes' building blocks: boxes that are seen, boxes that are seen and walked against, flat patches.</summary>
public static class BoxKit
{
    /// <summary>A box that is seen and walked against.</summary>
    public static ObjectBuilder Solid(ObjectBuilder parent, string name, Vector3 at, Vector3 size, Color color)
    {
        var o = Box(parent, name, at, size, color);
        o.With<BoxCollider>(c => c.size = size);
        return o;
    }

    /// <summary>A box that is only seen.</summary>
    public static ObjectBuilder Box(ObjectBuilder parent, string name, Vector3 at, Vector3 size, Color color, float pitch = 0f, float yaw = 0f, float roll = 0f, bool shadow = true)
    {
        var o = parent.Child(name).At(at).Euler(pitch, yaw, roll);
        o.With<Visual>(v => { v.shape = VisualShape.Box; v.size = size; v.color = color; v.castsShadow = shadow; });
        return o;
    }

    /// <summary>A flat patch of ground (a yard, a road) lying just over the ground.</summary>
    public static void Flat(ObjectBuilder parent, string name, Vector3 at, Vector2 size, Color color) =>
        parent.Child(name).At(at).With<Visual>(v =>
        {
            v.shape = VisualShape.Box; v.size = new Vector3(size.X, 0.02f, size.Y); v.color = color; v.pattern = SurfacePattern.Noise; v.isStatic = true; v.castsShadow = false;
        });

    /// <summary>Flat ground of <paramref name="size"/> square with its top at height 0, tagged as ground.</summary>
    public static void Ground(SceneBuilder b, float size, Color color)
    {
        var ground = b.Object("Ground").Tag(Vyzhit.Game.Tags.Ground).At(0f, -0.5f, 0f);
        ground.With<BoxCollider>(c => c.size = new Vector3(size, 1f, size));
        ground.With<Visual>(v => { v.shape = VisualShape.Box; v.size = new Vector3(size, 1f, size); v.color = color; v.pattern = SurfacePattern.Noise; v.isStatic = true; v.castsShadow = false; });
    }
}
