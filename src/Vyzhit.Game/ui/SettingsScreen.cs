using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// Puts the settings of our own into effect, every frame, so a change applies at once wherever it was made: the
/// interface size, the volumes and (with <see cref="view"/>) the camera's field of view. Sits on the root of a scene's
/// screens; reads a few values and allocates nothing.
/// </summary>
public class settingsApply : Component, IFrame
{
    /// <summary>The camera whose field of view follows the setting (none in the menu).</summary>
    public CameraView? view;

    protected override void Alive() => Frame();

    public void Frame()
    {
        Runtime.GetSystem<UiSystem>().SetUserScale(Options.UiScale.Value);
        var audio = Runtime.GetSystem<AudioSystem>();
        audio.MasterVolume = Math.Clamp(Options.MasterVolume.Value, 0f, 1f);
        audio.SetChannelVolume(AudioChannel.Effects, Options.EffectsVolume.Value);
        audio.SetChannelVolume(AudioChannel.Voice, Options.VoiceVolume.Value);
        audio.SetChannelVolume(AudioChannel.Ambience, Options.AmbienceVolume.Value);
        if (view != null) view.fov = Options.Fov.Value;
    }
}

/// <summary>
/// One row of the settings screen for a setting of our own: its value shown in <see cref="value"/> (the text
/// rebuilt only when the value changes), and the two arrow buttons stepping through the setting's values.
/// </summary>
public class optionRow : Component, IFrame
{
    /// <summary>The setting's key in the settings file ("view.fov", "audio.master").</summary>
    public string key = "";
    public UiLabel? value;

    private Option? _option;
    private int _shown = -1;

    protected override void Alive()
    {
        _option = Options.ByKey(key);
        Frame();
    }

    public void Frame()
    {
        if (_option == null) return;
        var i = _option.Index;
        if (i == _shown) return;
        _shown = i;
        value?.SetText(_option.Labels[i]);
    }

    public void Next() { if (_option != null) Options.Step(_option, 1); }
    public void Previous() { if (_option != null) Options.Step(_option, -1); }
}

/// <summary>
/// The settings screen's pages: one shown at a time, its tab marked; and the store-key choices the main menu makes
/// for settings whose owner is not in its scene (the view distance and night mode apply when play starts).
/// </summary>
public class settingsPages : Component
{
    /// <summary>Every row of the screen.</summary>
    public GameObject?[] pages = [];
    /// <summary>The page of each row of <see cref="pages"/>.</summary>
    public int[] pageOf = [];
    /// <summary>The tabs' marks, one per page.</summary>
    public GameObject?[] marks = [];

    [RuntimeState] public int page;

    protected override void Alive() => Page(0);

    public void Page(int index)
    {
        page = index;
        for (var i = 0; i < pages.Length; i++) pages[i]?.SetActive(i < pageOf.Length && pageOf[i] == index);
        for (var i = 0; i < marks.Length; i++) marks[i]?.SetActive(i == index);
    }

    /// <summary>Writes a whole-number setting of the store and flushes (only keys of the catalogue are taken).</summary>
    public void Store(string key, int value)
    {
        var k = Keys.ByName(key);
        if (k == null || k.Type != KeyType.Int) return;
        Save.Set(k, value);
        Save.Flush();
    }

    /// <summary>Asks the window to show its key-binding panel.</summary>
    public void KeyBindings() => Runtime.HostRequest = "keys";
}
