using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// The message line under the crosshair: a short line for each result of the player's actions ("+1 canned food",
/// "Too far", "Not enough batteries (10 needed, you have 1)"), newest at the bottom, at most three at once, each
/// fading out after a few seconds. The warnings (thirst, hunger, wounds) share the same three places: a warning that
/// is shown takes a place first, so they never pile up on top of the messages.
/// <para>
/// Anything may post, from any component, with <see cref="Post"/>; without a message line in the scene a post does
/// nothing. A text posted again while it is still shown only starts its time again.
/// </para>
/// </summary>
public class messages : Component, IFrame
{
    public const int Places = 3;
    /// <summary>Seconds a message stays at full strength, then the seconds it takes to fade.</summary>
    public const float HoldSeconds = 3f, FadeSeconds = 1f;

    /// <summary>The message line of the running scene (null when it has none).</summary>
    [Live] public static messages? current;

    /// <summary>The three lines' objects (each a panel with a label), top to bottom.</summary>
    public GameObject?[] lines = new GameObject?[Places];
    /// <summary>The warnings that share the places; a shown one comes first.</summary>
    public GameObject?[] warnings = [];
    /// <summary>Height of one place in reference units.</summary>
    public float spacing = 44f;

    // The posted texts, oldest first, and how long each has been shown.
    private readonly string?[] _texts = new string?[Places];
    private readonly float[] _ages = new float[Places];
    private int _count;

    private UiLabel?[] _labels = [];
    private UiPanel?[] _panels = [];
    private UiRect?[] _rects = [];
    private Color[] _panelColors = [];
    private Color[] _textColors = [];
    private readonly UiRect?[] _warningRects = new UiRect?[8];

    /// <summary>Posts a message to the scene's message line.</summary>
    public static void Post(string text)
    {
        if (current != null && current.IsActiveAndEnabled) current.Add(text);
    }

    /// <summary>How many messages are shown now (for tests and the console).</summary>
    public int Count => _count;

    /// <summary>The i-th message shown, oldest first.</summary>
    public string? Text(int i) => i >= 0 && i < _count ? _texts[i] : null;

    protected override void Alive()
    {
        current = this;
        _labels = new UiLabel?[lines.Length];
        _panels = new UiPanel?[lines.Length];
        _rects = new UiRect?[lines.Length];
        _panelColors = new Color[lines.Length];
        _textColors = new Color[lines.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line == null) continue;
            _labels[i] = line.GetComponentInChildren<UiLabel>();
            _panels[i] = line.GetComponent<UiPanel>();
            _rects[i] = line.GetComponent<UiRect>();
            if (_panels[i] != null) _panelColors[i] = _panels[i]!.color;
            if (_labels[i] != null) _textColors[i] = _labels[i]!.color;
            line.SetActive(false);
        }
        for (var i = 0; i < warnings.Length && i < _warningRects.Length; i++) _warningRects[i] = warnings[i]?.GetComponent<UiRect>();
        _count = 0;
    }

    protected override void Removed()
    {
        if (current == this) current = null;
    }

    public void Add(string text)
    {
        for (var i = 0; i < _count; i++)
        {
            if (!string.Equals(_texts[i], text, StringComparison.Ordinal)) continue;
            // Shown already: it moves to the bottom with its time started again.
            for (var j = i; j < _count - 1; j++) { _texts[j] = _texts[j + 1]; _ages[j] = _ages[j + 1]; }
            _texts[_count - 1] = text;
            _ages[_count - 1] = 0f;
            return;
        }
        if (_count == Places) Drop(0);
        _texts[_count] = text;
        _ages[_count] = 0f;
        _count++;
    }

    private void Drop(int index)
    {
        for (var j = index; j < _count - 1; j++) { _texts[j] = _texts[j + 1]; _ages[j] = _ages[j + 1]; }
        _count--;
        _texts[_count] = null;
    }

    public void Frame()
    {
        // Real time: a message still fades while the game is paused behind a panel.
        var dt = Time.UnscaledDeltaTime;
        for (var i = _count - 1; i >= 0; i--)
        {
            _ages[i] += dt;
            if (_ages[i] >= HoldSeconds + FadeSeconds) Drop(i);
        }

        // Shown warnings take the top places, the newest messages the rest.
        var place = 0;
        for (var i = 0; i < warnings.Length; i++)
        {
            var w = warnings[i];
            if (w == null || !w.ActiveSelf) continue;
            if (place >= Places) { w.SetActive(false); continue; }
            if (i < _warningRects.Length) Move(_warningRects[i], place);
            place++;
        }
        var shown = Math.Min(_count, Places - place);
        var first = _count - shown;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line == null) continue;
            if (i >= shown) { line.SetActive(false); continue; }
            var m = first + i;
            line.SetActive(true);
            _labels[i]?.SetText(_texts[m]);
            Move(_rects[i], place + i);
            var fade = Math.Clamp((HoldSeconds + FadeSeconds - _ages[m]) / FadeSeconds, 0f, 1f);
            if (_panels[i] != null) _panels[i]!.color = _panelColors[i].WithAlpha(_panelColors[i].A * fade);
            if (_labels[i] != null) _labels[i]!.color = _textColors[i].WithAlpha(_textColors[i].A * fade);
        }
    }

    private void Move(UiRect? rect, int place)
    {
        if (rect == null) return;
        var y = -place * spacing;
        if (rect.anchoredPosition.Y != y) rect.anchoredPosition = new System.Numerics.Vector2(rect.anchoredPosition.X, y);
    }
}
