using System.Numerics;

namespace Vyzhit.Engine;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>An RGBA colour with components in [0, 1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Vector4 ToVector4() => new(R, G, B, A);
    public Color WithAlpha(float a) => this with { A = a };
}

/// <summary>Render-facing settings the game changes and the renderer reads every frame.</summary>
public sealed class EngineSettings
{
    public bool Fog { get; set; }
    public FogMode FogMode { get; set; } = FogMode.Linear;
    public Color FogColor { get; set; } = new(0.6f, 0.65f, 0.7f);
    public float FogDensity { get; set; } = 0.01f;
    public float FogStart { get; set; } = 20f;
    public float FogEnd { get; set; } = 300f;

    /// <summary>Quality level; the game uses 0, 2 and 5.</summary>
    public int QualityLevel { get; set; } = 2;

    /// <summary>The camera's far clipping distance (the view distance).</summary>
    public float FarClip { get; set; } = 1000f;
    public float NearClip { get; set; } = 0.05f;

    public Color AmbientLight { get; set; } = new(0.35f, 0.35f, 0.4f);
}
