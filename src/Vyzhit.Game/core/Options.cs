using System.Globalization;
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>One setting of our own: its key in the settings file, its caption, the values it may take (each with the
/// text the settings screen shows) and its default.</summary>
public sealed class Option(string key, string caption, float fallback, float[] values, string[] labels)
{
    public string Key { get; } = key;
    public string Caption { get; } = caption;
    public float Default { get; } = fallback;
    public float[] Values { get; } = values;
    public string[] Labels { get; } = labels;

    /// <summary>The value now (the default when nothing is stored). A dictionary look-up: cheap enough every frame.</summary>
    public float Value => Options.Store.TryGetFloat(Key, out var v) && float.IsFinite(v) ? v : Default;

    public bool On => Value != 0f;

    /// <summary>The index of the value nearest the current one.</summary>
    public int Index
    {
        get
        {
            var v = Value;
            var best = 0;
            for (var i = 1; i < Values.Length; i++)
                if (MathF.Abs(Values[i] - v) < MathF.Abs(Values[best] - v)) best = i;
            return best;
        }
    }

    public string Label => Labels[Index];
}

/// <summary>
/// The settings of our own (outside the game's saved keys), kept in a settings file of their own beside the store
/// ("settings.json"), so a new game, which deletes every key of the store, leaves them alone: the key bindings
/// ("bind.ACTION", "bind2.ACTION"), the window, the frame cap, the look, the field of view, the sound and the captions.
/// Each change is written and flushed at once; every reader looks at the value when it uses it, so a change applies at
/// once. The host opens the file (<see cref="Store"/>); the default is an in-memory one.
/// </summary>
public static class Options
{
    public const string FileName = "settings.json";

    static readonly PrefsStore Unset = PrefsStore.InMemory();
    // Each game session (a window, a headless run, a test's game) sets its own file from its own thread, and whatever
    // that thread starts afterwards inherits it; two sessions in one process (tests in parallel) never read each
    // other's settings.
    static readonly AsyncLocal<PrefsStore?> Current = new();

    public static PrefsStore Store
    {
        get => Current.Value ?? Unset;
        set => Current.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    static readonly float[] OffOn = [0f, 1f];
    static readonly string[] OffOnText = ["Off", "On"];
    static readonly float[] Factors = [0.25f, 0.5f, 0.75f, 1f, 1.25f, 1.5f, 2f, 3f];
    static readonly float[] Volume = [0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f];

    public static readonly Option SensX = new("look.sensX", "Look sideways", 1f, Factors, Texts(Factors, "x{0}"));
    public static readonly Option SensY = new("look.sensY", "Look up and down", 1f, Factors, Texts(Factors, "x{0}"));
    public static readonly Option InvertY = new("look.invertY", "Invert up and down", 0f, OffOn, OffOnText);
    public static readonly Option Fov = new("view.fov", "Field of view", 68f, [55f, 60f, 65f, 68f, 75f, 80f, 90f, 100f], Texts([55f, 60f, 65f, 68f, 75f, 80f, 90f, 100f], "{0}°"));
    public static readonly Option HeadBob = new("view.headBob", "Head bob", 1f, OffOn, OffOnText);
    /// <summary>0 windowed, 1 borderless (a window the size of the screen), 2 fullscreen.</summary>
    public static readonly Option WindowMode = new("desktop.window", "Window", 0f, [0f, 1f, 2f], ["Windowed", "Borderless", "Fullscreen"]);
    public static readonly Option RenderScale = new("desktop.renderScale", "Resolution", 1f, [0.5f, 0.67f, 0.75f, 0.85f, 1f], ["50%", "67%", "75%", "85%", "100%"]);
    public static readonly Option FrameCap = new("desktop.fps", "Frame cap", 60f, [0f, 30f, 60f, 90f, 120f, 144f, 240f], ["None", "30", "60", "90", "120", "144", "240"]);
    public static readonly Option Vsync = new("desktop.vsync", "Vertical sync", 1f, OffOn, OffOnText);
    public static readonly Option UiScale = new("ui.scale", "Interface size", 1f, [0.75f, 0.8f, 0.9f, 1f], ["75%", "80%", "90%", "100%"]);
    public static readonly Option MasterVolume = new("audio.master", "Master volume", 1f, Volume, Texts(Volume, "{0:0%}"));
    public static readonly Option EffectsVolume = new("audio.effects", "Effects", 1f, Volume, Texts(Volume, "{0:0%}"));
    public static readonly Option VoiceVolume = new("audio.voice", "Voices", 1f, Volume, Texts(Volume, "{0:0%}"));
    public static readonly Option AmbienceVolume = new("audio.ambience", "Ambience", 1f, Volume, Texts(Volume, "{0:0%}"));
    public static readonly Option Captions = new("captions.on", "Captions", 1f, OffOn, OffOnText);
    public static readonly Option CaptionSize = new("captions.size", "Caption size", 1f, [0.8f, 1f, 1.25f, 1.5f], ["Small", "Normal", "Large", "Largest"]);
    public static readonly Option PauseUnfocused = new("desktop.pauseUnfocused", "Background pause", 1f, OffOn, OffOnText);

    public static readonly Option[] All =
    [
        SensX, SensY, InvertY, Fov, HeadBob, WindowMode, RenderScale, FrameCap, Vsync, UiScale,
        MasterVolume, EffectsVolume, VoiceVolume, AmbienceVolume, Captions, CaptionSize, PauseUnfocused,
    ];

    public static Option? ByKey(string key)
    {
        foreach (var o in All) if (o.Key == key) return o;
        return null;
    }

    /// <summary>Stores a value and flushes the settings file.</summary>
    public static void Set(Option option, float value)
    {
        var store = Store;
        store.SetFloat(option.Key, value);
        store.Flush();
    }

    /// <summary>The next (or previous) value of the list, stopping at its ends; returns whether it changed.</summary>
    public static bool Step(Option option, int direction)
    {
        var i = Math.Clamp(option.Index + Math.Sign(direction), 0, option.Values.Length - 1);
        if (option.Values[i] == option.Value) return false;
        Set(option, option.Values[i]);
        return true;
    }

    /// <summary>
    /// Moves the settings an earlier version kept among the game's keys ("bind.*" and "desktop.*") into the settings
    /// file, once: each is copied unless the file holds it already; once the settings file is written they are
    /// deleted from the store (a settings file that cannot be written leaves them where they are, to move next time).
    /// "desktop.fullscreen" = 1 becomes the borderless window it was.
    /// </summary>
    public static void MoveFrom(PrefsStore game)
    {
        List<string>? moved = null;
        foreach (var key in game.Keys)
            if (key.StartsWith("bind.", StringComparison.Ordinal) || key.StartsWith("desktop.", StringComparison.Ordinal))
                (moved ??= new()).Add(key);
        if (moved == null) return;
        var store = Store;
        foreach (var key in moved)
        {
            var target = key == "desktop.fullscreen" ? WindowMode.Key : key;
            if (!store.HasKey(target))
            {
                if (game.TryGetString(key, out var s)) store.SetString(target, s);
                else if (game.TryGetInt(key, out var i)) store.SetFloat(target, key == "desktop.fullscreen" ? (i == 1 ? 1f : 0f) : i);
                else if (game.TryGetFloat(key, out var f)) store.SetFloat(target, f);
            }
        }
        store.Flush();
        if (store.SavesFailing) return;
        foreach (var key in moved) game.DeleteKey(key);
        game.Flush();
    }

    static string[] Texts(float[] values, string format)
    {
        var t = new string[values.Length];
        for (var i = 0; i < t.Length; i++) t[i] = string.Format(CultureInfo.InvariantCulture, format, values[i]);
        return t;
    }
}
