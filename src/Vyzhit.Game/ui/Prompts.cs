using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>What the interact key does to this object, as the crosshair's prompt names it ("Take canned food"). Scene content.</summary>
public class UsePrompt : Component
{
    public string text = "Use";
}

/// <summary>
/// The prompt at the crosshair: "[E] Take canned food" while the interact key would do something to what the
/// crosshair rests on, and nothing otherwise. It asks the same question as the key and the crosshair's ring
/// (<see cref="PlayerTaps.Usable"/>: same reach, same target), so it shows exactly when the key would work. The text is
/// rebuilt only when the target, its prompt or the key changes.
/// </summary>
public class usePromptView : Component, IFrame
{
    /// <summary>The desktop action of the interact key (its key name comes from the host's key hints).</summary>
    public string action = "interact";
    /// <summary>The key named when the host gave none (scripts, a touch screen).</summary>
    public string defaultKey = "E";
    /// <summary>The prompt's panel; its label shows the text.</summary>
    public GameObject? box;
    public UiLabel? label;

    [RuntimeState] public GameObject? target;
    private string? _shownPrompt;
    private string? _shownKey;

    protected override void Alive()
    {
        box?.SetActive(false);
        target = null;
    }

    public void Frame()
    {
        var usable = PlayerTaps.Usable(Runtime);
        target = usable;
        if (usable == null)
        {
            box?.SetActive(false);
            return;
        }
        var prompt = usable.GetComponent<UsePrompt>()?.text ?? "Use";
        var key = Runtime.GetSystem<UiSystem>().KeyHint(action) ?? defaultKey;
        if (!ReferenceEquals(prompt, _shownPrompt) || !ReferenceEquals(key, _shownKey))
        {
            _shownPrompt = prompt;
            _shownKey = key;
            label?.SetText("[" + key + "] " + prompt);
        }
        box?.SetActive(true);
    }
}

/// <summary>
/// A key hint on the HUD ("[R] Pump") for a touch button that is hidden while the keyboard is used: shown while
/// <see cref="watch"/> (the button) is shown and the touch controls are not; the text is rebuilt only when the key changes.
/// </summary>
public class KeyHint : Component, IFrame
{
    public string action = "";
    public string caption = "";
    public string defaultKey = "";
    public GameObject? watch;
    /// <summary>The object shown and hidden (the hint's own child, so this component keeps running).</summary>
    public GameObject? view;
    public UiLabel? label;

    private int _seenVersion = -1;

    public void Frame()
    {
        var ui = Runtime.GetSystem<UiSystem>();
        var show = watch != null && watch.ActiveInHierarchy && !ui.TouchControlsShown;
        view?.SetActive(show);
        if (!show || ui.KeyHintVersion == _seenVersion) return;
        _seenVersion = ui.KeyHintVersion;
        label?.SetText("[" + (ui.KeyHint(action) ?? defaultKey) + "] " + caption);
    }
}

/// <summary>
/// The shotgun's counter: shells ready to fire (the tube and the chamber) and shells carried, "4 | 12". A shot takes
/// one from the first number at once; a pump moves one from the tube to the chamber and leaves it as it is. Rebuilt
/// only when a number changes.
/// </summary>
public class ShellCounter : Component, IFrame
{
    public UiLabel? label;

    private int _loaded = int.MinValue, _carried = int.MinValue;

    public void Frame()
    {
        var loaded = Math.Max(0, gunshot.ammo) + gunshot.loadammo;
        var carried = inventory.ammocall;
        if (loaded == _loaded && carried == _carried) return;
        _loaded = loaded;
        _carried = carried;
        label?.SetText(loaded + " | " + carried);
    }
}

/// <summary>
/// Red markers at the edge of the screen pointing to where each blow that hurt the player came from, fading in a
/// second; and the hit marker round the crosshair when the player hurt an enemy. Blows and hits are reported with
/// <see cref="Blow"/> and <see cref="Hit"/> (nothing happens without a HUD in the scene).
/// </summary>
public class damageMarkers : Component, IFrame
{
    public const float MarkerSeconds = 1.2f, HitSeconds = 0.3f;

    [Live] public static damageMarkers? current;

    /// <summary>The edge markers (used in turn, oldest first).</summary>
    public GameObject?[] markers = [];
    /// <summary>The hit marker round the crosshair.</summary>
    public GameObject? hitMarker;
    /// <summary>Half the width and height of the ellipse the markers sit on, in reference units.</summary>
    public Vector2 radius = new(560f, 205f);

    /// <summary>The bearing of the last blow, degrees clockwise from straight ahead (for tests).</summary>
    public float lastBearing;
    public int blows;
    public int hits;
    /// <summary>The shortest game time between two blows taken so far (for tests: a lone zombie's pace).</summary>
    public float shortestGap = float.MaxValue;

    private double _lastBlowAt = double.NaN;

    private float[] _ages = [];
    private UiImage?[] _images = [];
    private Color[] _colors = [];
    private int _next;
    private float _hitAge = float.MaxValue;

    public static void Blow(Transform player, Vector3 from) => current?.AddBlow(player, from);
    public static void Hit() => current?.AddHit();

    protected override void Alive()
    {
        current = this;
        _ages = new float[markers.Length];
        _images = new UiImage?[markers.Length];
        _colors = new Color[markers.Length];
        for (var i = 0; i < markers.Length; i++)
        {
            _ages[i] = float.MaxValue;
            _images[i] = markers[i]?.GetComponent<UiImage>();
            if (_images[i] != null) _colors[i] = _images[i]!.color;
            markers[i]?.SetActive(false);
        }
        hitMarker?.SetActive(false);
    }

    protected override void Removed()
    {
        if (current == this) current = null;
    }

    private void AddBlow(Transform player, Vector3 from)
    {
        if (!IsActiveAndEnabled || markers.Length == 0) return;
        var to = from - player.Position;
        var fwd = player.Forward;
        var right = player.Right;
        // Bearing in the ground plane: 0 ahead, 90 to the right, 180 behind.
        var bearing = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, fwd)) * 180f / MathF.PI;
        lastBearing = bearing;
        blows++;
        if (!double.IsNaN(_lastBlowAt)) shortestGap = Math.Min(shortestGap, (float)(Time.Now - _lastBlowAt));
        _lastBlowAt = Time.Now;
        var i = _next;
        _next = (_next + 1) % markers.Length;
        _ages[i] = 0f;
        var m = markers[i];
        if (m == null) return;
        var rect = m.GetComponent<UiRect>();
        var a = bearing * MathF.PI / 180f;
        if (rect != null) rect.anchoredPosition = new Vector2(MathF.Sin(a) * radius.X, MathF.Cos(a) * radius.Y);
        m.SetActive(true);
    }

    private void AddHit()
    {
        if (!IsActiveAndEnabled) return;
        hits++;
        _hitAge = 0f;
        hitMarker?.SetActive(true);
    }

    public void Frame()
    {
        var dt = Time.UnscaledDeltaTime;
        for (var i = 0; i < markers.Length; i++)
        {
            if (_ages[i] == float.MaxValue) continue;
            _ages[i] += dt;
            if (_ages[i] >= MarkerSeconds)
            {
                _ages[i] = float.MaxValue;
                markers[i]?.SetActive(false);
                continue;
            }
            var img = _images[i];
            if (img != null) img.color = _colors[i].WithAlpha(_colors[i].A * (1f - _ages[i] / MarkerSeconds));
        }
        if (_hitAge == float.MaxValue) return;
        _hitAge += dt;
        if (_hitAge >= HitSeconds)
        {
            _hitAge = float.MaxValue;
            hitMarker?.SetActive(false);
        }
    }
}

/// <summary>
/// The death panel's own parts: how many batteries the player has, the battery respawn greyed with its reason when it
/// cannot be paid, and no button taking a click in the first half second (a click meant for the world does not land
/// on the panel that just came up). Texts are rebuilt only when the battery count changes.
/// </summary>
public class deathPanelInfo : Component, IFrame
{
    public const float GuardSeconds = 0.5f;
    public const int RespawnPrice = 10;

    public UiLabel? batteries;
    public UiButton? forBatteries;
    public UiLabel? reason;
    /// <summary>Every button of the panel (held back during the guard).</summary>
    public UiButton?[] buttons = [];

    [RuntimeState] public float shownFor;
    private int _seen = int.MinValue;

    protected override void Shown()
    {
        shownFor = 0f;
        _seen = int.MinValue;
        Guard(true);
    }

    public void Frame()
    {
        shownFor += Time.UnscaledDeltaTime;
        var guarding = shownFor < GuardSeconds;
        Guard(guarding);
        var have = inventory.batareikicall;
        var affordable = have >= RespawnPrice;
        if (forBatteries != null) forBatteries.interactable = !guarding && affordable;
        if (have == _seen) return;
        _seen = have;
        batteries?.SetText("Batteries: " + have);
        if (reason != null)
        {
            reason.SetText(affordable ? "" : "Not enough batteries (" + RespawnPrice + " needed, you have " + have + ")");
            reason.gameObject.SetActive(!affordable);
        }
    }

    private void Guard(bool on)
    {
        for (var i = 0; i < buttons.Length; i++)
            if (buttons[i] != null && buttons[i] != forBatteries) buttons[i]!.interactable = !on;
        if (on && forBatteries != null) forBatteries.interactable = false;
    }
}

/// <summary>
/// One choice of a settings row ("Medium", "50 m", "On"): its mark shows while the stored setting holds this choice's
/// value (or the setting's default when nothing is stored yet), so the row always shows which one is selected.
/// </summary>
public class settingChoice : Component, IFrame
{
    /// <summary>The stored key of the setting ("QSettings", "grass", "Klipp", "nightmere").</summary>
    public string key = "";
    public int value;
    /// <summary>Shown while this choice is the selected one.</summary>
    public GameObject? mark;

    private SaveKey? _key;

    protected override void Alive() => _key = Keys.ByName(key);

    public void Frame()
    {
        if (_key == null || mark == null) return;
        var selected = Save.GetInt(_key) == value;
        if (mark.ActiveSelf != selected) mark.SetActive(selected);
    }
}
