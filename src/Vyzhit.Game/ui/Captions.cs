using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// The caption of the voice line being spoken, shown at the bottom of the screen while it plays. A line's caption is its
/// clip's name. Whoever plays a line calls <see cref="Show"/>; <see cref="CaptionLabel"/> on the HUD shows it.
/// </summary>
public static class Captions
{
    /// <summary>Seconds a caption stays after its line ends.</summary>
    public const float Linger = 0.6f;

    /// <summary>The caption shown now (null: none).</summary>
    [Live] public static string? Line;
    /// <summary>Seconds of game time the caption has left.</summary>
    [Live] public static float Left;

    public static void Show(AudioClip clip)
    {
        Line = clip.Name;
        Left = clip.Length + Linger;
    }
}

/// <summary>The HUD's caption strip: shown with the current line's text while it has time left.</summary>
public class CaptionLabel : Component, IFrame
{
    public UiLabel? text;
    /// <summary>Shown while a caption is up (the strip behind the text).</summary>
    public GameObject? strip;

    private string? _shown;
    private float _baseSize;

    protected override void Alive()
    {
        strip?.SetActive(false);
        _baseSize = text != null ? text.fontSize : 0f;
    }

    public void Frame()
    {
        if (Captions.Left > 0f) Captions.Left -= Time.DeltaTime;
        // Not over the pause menu: a paused line waits, hidden, and comes back with the game. The player's caption
        // settings: off hides them, the size scales the text.
        var line = Captions.Left > 0f && Time.TimeScale > 0f && Options.Captions.On ? Captions.Line : null;
        if (text != null && _baseSize > 0f) text.fontSize = _baseSize * Options.CaptionSize.Value;
        if (ReferenceEquals(line, _shown)) return;
        _shown = line;
        if (line != null) text?.SetText(line);
        strip?.SetActive(line != null);
    }
}
