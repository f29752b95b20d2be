namespace Vyzhit.Desktop;

/// <summary>
/// What the quality levels the game chooses (0, 2, 5) change on screen. Level 0 is for slow machines: shorter draw
/// distance, only the torch as an extra light, plain surfaces and no detail objects. Level 2 (the default) adds
/// surface patterns, two lamps or fires near the camera and detail objects of level 2. Level 5 adds four-sample
/// anti-aliasing (chosen at start: the window is created with it), four nearby lights, patterns that reach further
/// and every detail object.
/// </summary>
internal readonly record struct RenderQuality(
    int Level,
    float DrawDistanceFactor,
    int MaxSpots,
    int MaxPoints,
    float PatternFade,
    bool Antialiasing)
{
    public static RenderQuality For(int level) => level switch
    {
        <= 0 => new RenderQuality(0, 0.75f, 1, 0, 0f, false),
        < 5 => new RenderQuality(2, 1f, 2, 2, 40f, false),
        _ => new RenderQuality(5, 1f, 2, 4, 70f, true),
    };
}
