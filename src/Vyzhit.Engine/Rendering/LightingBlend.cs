using System.Numerics;

namespace Vyzhit.Engine;

/// <summary>
/// The light the world is drawn in: sun, ambient, sky and distance fog. <see cref="Target"/> reads it from what is
/// shown now (the sun light and the sky that won, the scene's fog settings, the far clip); a <see cref="LightingBlend"/>
/// in the scene then eases from one setup to the next.
/// <para>
/// The distance fog always reaches full density at the far clip, so the world fades into the sky instead of ending at a
/// hard line: on a clear day it fades into the sky's horizon colour from a third of the way out; in a dense fog it is
/// the fog's own colour, lit by the sky, ending at the fog's end or the far clip, whichever is nearer.
/// </para>
/// </summary>
public struct LightingValues
{
    public Vector3 SunDirection;
    /// <summary>The sun's colour times its intensity (zero with no sun).</summary>
    public Vector3 SunColor;
    public Vector3 Ambient;
    public Vector3 SkyTop;
    public Vector3 SkyHorizon;
    public Vector3 FogColor;
    public float FogStart;
    public float FogEnd;
    /// <summary>1 in a dense fog (the scene's fog switched on), 0 on a clear day; blends in between.</summary>
    public float Dense;

    /// <summary>Where the distance fog begins on a clear day, as a fraction of the far clip.</summary>
    public const float ClearFogStart = 0.35f;

    /// <summary>The light of what is shown now, for a far clip of <paramref name="far"/>.</summary>
    public static LightingValues Target(RenderWorld world, EngineSettings settings, float far)
    {
        var v = new LightingValues();
        var sun = world.Sun;
        var sky = world.Sky;
        v.SunDirection = sun != null ? SafeNormal(sun.transform.Forward) : -Vector3.UnitY;
        v.SunColor = sun != null ? Rgb(sun.color) * Math.Max(0f, sun.intensity) : Vector3.Zero;
        v.Ambient = sky != null ? Rgb(sky.ambient) : Rgb(settings.AmbientLight);
        v.SkyTop = sky != null ? Rgb(sky.top) : Rgb(settings.FogColor) * 0.8f;
        v.SkyHorizon = sky != null ? Rgb(sky.horizon) : Rgb(settings.FogColor);
        far = Math.Max(1f, far);
        if (settings.Fog)
        {
            // Fog is lit by the sky: at night the same fog settings give a dark murk, not a glowing wall.
            var light = Math.Clamp((Luma(v.Ambient) + Luma(v.SunColor) * 0.6f) / 0.95f, 0.1f, 1f);
            v.FogColor = Rgb(settings.FogColor) * light;
            v.FogEnd = Math.Clamp(settings.FogEnd, 1f, far);
            v.FogStart = Math.Clamp(settings.FogStart, 0f, v.FogEnd * 0.9f);
            var thick = Math.Clamp(1f - v.FogEnd / far, 0.3f, 1f);
            v.SkyTop = Vector3.Lerp(v.SkyTop, v.FogColor, thick);
            v.SkyHorizon = v.FogColor;
            v.Dense = 1f;
        }
        else
        {
            v.FogColor = v.SkyHorizon;
            v.FogEnd = far;
            v.FogStart = far * ClearFogStart;
        }
        return v;
    }

    /// <summary><paramref name="a"/> to <paramref name="b"/> by <paramref name="t"/> (0..1).</summary>
    public static LightingValues Lerp(in LightingValues a, in LightingValues b, float t)
    {
        var dir = Vector3.Lerp(a.SunDirection, b.SunDirection, t);
        return new LightingValues
        {
            SunDirection = dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : b.SunDirection,
            SunColor = Vector3.Lerp(a.SunColor, b.SunColor, t),
            Ambient = Vector3.Lerp(a.Ambient, b.Ambient, t),
            SkyTop = Vector3.Lerp(a.SkyTop, b.SkyTop, t),
            SkyHorizon = Vector3.Lerp(a.SkyHorizon, b.SkyHorizon, t),
            FogColor = Vector3.Lerp(a.FogColor, b.FogColor, t),
            FogStart = a.FogStart + (b.FogStart - a.FogStart) * t,
            FogEnd = a.FogEnd + (b.FogEnd - a.FogEnd) * t,
            Dense = a.Dense + (b.Dense - a.Dense) * t,
        };
    }

    private static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : -Vector3.UnitY;
    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
    private static float Luma(Vector3 c) => c.X * 0.299f + c.Y * 0.587f + c.Z * 0.114f;
}

/// <summary>
/// Eases the light from one setup to the next over <see cref="seconds"/> of game time: when the day cycle shows another
/// sun or sky (morning to day, day to evening, a rain's grey sky) or the fog comes or goes, sun, ambient, sky and fog
/// go from what was drawn to the new setup instead of jumping in a frame. The first frame of a scene starts at its
/// setup. The far clip is followed at once (a changed view distance moves the fog with it).
/// <para>Put one in a scene; the renderer draws <see cref="Current"/>. It runs late in the frame, after the fixed steps
/// have switched the setups; it allocates nothing.</para>
/// </summary>
public sealed class LightingBlend : Component, ILateFrame
{
    /// <summary>Seconds of game time a change takes.</summary>
    public float seconds = 20f;

    /// <summary>How far the running change has come, 0 to 1 (1 when the light is settled).</summary>
    public float progress = 1f;
    /// <summary>The drawn light's sun colour, sky horizon, fog colour and fog range, for the console and tests.</summary>
    public Color sunColor;
    public Color horizon;
    public Color fogColor;
    public float fogStart;
    public float fogEnd;

    /// <summary>The light to draw now (once <see cref="Ready"/>).</summary>
    public LightingValues Current;

    /// <summary>False until the first late frame of the scene has worked out the light.</summary>
    public bool Ready => _started;

    internal RenderWorld? World;

    private LightingValues _from;
    private Light? _sun;
    private SkySettings? _sky;
    private bool _fog;
    private bool _started;

    /// <summary>Seconds of game time after the scene starts in which a change snaps: the day cycle sets the stored
    /// time's setup in its first steps, and a scene should not open with a blend from the setup it was saved with.</summary>
    public const float SettleSeconds = 0.5f;

    private double _shownAt;

    protected internal override void Shown()
    {
        _started = false;
        _shownAt = Time.Now;
        RenderWorld.Of(Runtime).Add(this);
    }

    protected internal override void Hidden() => World?.Remove(this);

    public void LateFrame() => Advance(Time.DeltaTime);

    /// <summary>Follows the shown setup by <paramref name="dt"/> seconds of game time.</summary>
    public void Advance(float dt)
    {
        var world = RenderWorld.Of(Runtime);
        var settings = Runtime.Settings;
        var target = LightingValues.Target(world, settings, settings.FarClip);
        var sun = world.Sun;
        var sky = world.Sky;
        if (!_started || Time.Now - _shownAt < SettleSeconds)
        {
            _started = true;
            progress = 1f;
        }
        else if (!ReferenceEquals(sun, _sun) || !ReferenceEquals(sky, _sky) || settings.Fog != _fog)
        {
            _from = Current;
            progress = 0f;
        }
        _sun = sun;
        _sky = sky;
        _fog = settings.Fog;

        if (progress < 1f) progress = seconds > 0f ? Math.Min(1f, progress + dt / seconds) : 1f;
        if (progress >= 1f)
        {
            Current = target;
        }
        else
        {
            var s = progress * progress * (3f - 2f * progress);
            Current = LightingValues.Lerp(_from, target, s);
            // The fog's reach follows the far clip at once: only its colour and the clear/dense change blend.
            if (target.Dense == 0f && _from.Dense == 0f) { Current.FogEnd = target.FogEnd; Current.FogStart = target.FogStart; }
        }

        sunColor = ToColor(Current.SunColor);
        horizon = ToColor(Current.SkyHorizon);
        fogColor = ToColor(Current.FogColor);
        fogStart = Current.FogStart;
        fogEnd = Current.FogEnd;
    }

    private static Color ToColor(Vector3 v) => new(v.X, v.Y, v.Z);
}

/// <summary>
/// The land's outline beyond the view distance: a coarse mesh (named in the <see cref="MeshLibrary"/>) the renderer
/// draws as a flat silhouette in the haze behind the world, so hills and ridges stand against the sky to the horizon
/// instead of the world ending at the far clip. Drawing it costs one draw call; keep it coarse.
/// </summary>
public sealed class Horizon : Component
{
    public string mesh = "";

    internal RenderWorld? World;

    /// <summary>The registered mesh, or null when the name is unknown.</summary>
    public MeshData? Mesh => RenderWorld.Of(Runtime).Meshes.Find(mesh);

    protected internal override void Shown() => RenderWorld.Of(Runtime).Add(this);
    protected internal override void Hidden() => World?.Remove(this);
}

/// <summary>
/// The first-person view: the visuals of this object and everything under it (the weapon in the hands) are drawn over
/// the world, so they never vanish into a wall or a zombie standing close in front of the eyes.
/// </summary>
public sealed class ViewModel : Component
{
    internal RenderWorld? World;

    /// <summary>True when <paramref name="v"/> sits on or under a live view model.</summary>
    public static bool Holds(Visual v)
    {
        // The live view models are few (the hands): walking the visual's parents against them costs far less than
        // asking every parent for its components, for each visual in view each frame.
        var models = (v.World ?? RenderWorld.Of(v.Runtime)).ViewModels;
        if (models.Count == 0) return false;
        for (var t = v.transform; t != null; t = t.Parent)
            for (var i = 0; i < models.Count; i++)
                if (ReferenceEquals(models[i].transform, t)) return true;
        return false;
    }

    protected internal override void Shown() => RenderWorld.Of(Runtime).Add(this);
    protected internal override void Hidden() => World?.Remove(this);
}
