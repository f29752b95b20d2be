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

    /// <summary>
    /// The grey first light of the opening scenes: a low warm sun at <paramref name="yaw"/>, a pale sky, fog from 20 to
    /// <paramref name="fogEnd"/>; and the settings' night-mode switch, which the HUD's settings call (these scenes are
    /// seen by morning, so the mode changes nothing in them but is kept).
    /// </summary>
    public static void Morning(SceneBuilder b, float pitch, float yaw, float fogEnd)
    {
        var sun = b.Object("Morning").Euler(pitch, yaw, 0f);
        sun.With<Light>(l => { l.type = LightType.Directional; l.color = new Color(1f, 0.87f, 0.72f); l.intensity = 0.95f; });
        sun.With<SkySettings>(s => { s.top = new Color(0.5f, 0.6f, 0.76f); s.horizon = new Color(0.89f, 0.8f, 0.71f); s.ambient = new Color(0.36f, 0.35f, 0.38f); });
        sun.With<PhaseFog>(f => { f.color = new Color(0.78f, 0.76f, 0.74f); f.start = 20f; f.end = fogEnd; });
        b.Object("NightMode").Add<Vyzhit.Game.nightmere>();
    }
}
