namespace Vyzhit.Engine;

public enum LightType { Directional, Spot, Point }

/// <summary>
/// A light. The sun is the <see cref="LightType.Directional"/> light of whichever lighting object is active (the most
/// recently shown live one wins, so the day phases switch the sun by showing and hiding their objects); it shines along
/// the object's forward axis. A <see cref="LightType.Spot"/> light (the torch) is a cone along the forward axis of
/// <see cref="spotAngle"/> degrees (full width) reaching <see cref="range"/>; a <see cref="LightType.Point"/> light
/// shines all round up to <see cref="range"/>. The renderer uses the spot and point lights nearest the camera (how many
/// depends on the quality level).
/// </summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.White;
    public float intensity = 1f;
    public float range = 12f;
    public float spotAngle = 50f;
    /// <summary>
    /// A glow that daylight drowns (a fire's, a beacon's, a note's): it fades out as the sun brightens past the
    /// evening's and is left out in full daylight, where it would cost a light slot and change no pixel one can see.
    /// </summary>
    public bool nightGlow;

    /// <summary>Sun brightness (luminance of its colour times intensity) at which a night glow starts to fade and where it is gone.</summary>
    public const float GlowFadeFrom = 0.6f, GlowGoneAt = 0.75f;

    /// <summary>How much of a night glow shows under a sun of this colour times intensity: 1 at dusk and night, 0 by day.</summary>
    public static float NightGlowScale(System.Numerics.Vector3 sun)
    {
        var luminance = 0.2126f * sun.X + 0.7152f * sun.Y + 0.0722f * sun.Z;
        return Math.Clamp((GlowGoneAt - luminance) / (GlowGoneAt - GlowFadeFrom), 0f, 1f);
    }

    internal RenderWorld? World;

    protected internal override void Shown() => RenderWorld.Of(Runtime).Add(this);
    protected internal override void Hidden() => World?.Remove(this);
}

/// <summary>
/// The sky of a lighting object: gradient from <see cref="top"/> down to <see cref="horizon"/>, and the
/// <see cref="ambient"/> light it gives the world. The most recently shown live one wins; with none, the renderer uses
/// <see cref="EngineSettings.AmbientLight"/> and a sky made from the fog colour.
/// </summary>
public sealed class SkySettings : Component
{
    public Color top = new(0.33f, 0.55f, 0.85f);
    public Color horizon = new(0.75f, 0.82f, 0.9f);
    public Color ambient = new(0.35f, 0.37f, 0.42f);

    internal RenderWorld? World;

    protected internal override void Shown() => RenderWorld.Of(Runtime).Add(this);
    protected internal override void Hidden() => World?.Remove(this);
}

/// <summary>
/// A camera: the view from the object's position along its forward axis. <see cref="fov"/> is the vertical field of
/// view in degrees; near and far clip come from <see cref="EngineSettings"/>. The screen shows the most recently shown
/// live camera flagged <see cref="main"/> (or, with none flagged, the most recent one).
/// </summary>
public sealed class CameraView : Component
{
    public float fov = 65f;
    public bool main = true;

    internal RenderWorld? World;

    protected internal override void Shown() => RenderWorld.Of(Runtime).Add(this);
    protected internal override void Hidden() => World?.Remove(this);
}
