using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Controls;

/// <summary>One desktop action and the key that does it.</summary>
internal sealed class Binding(string action, string label, Key defaultKey, Key gameKey, bool pressesButton, string pad = "")
{
    public string Action { get; } = action;
    public string Label { get; } = label;
    public Key Default { get; } = defaultKey;
    public Key Key { get; set; } = defaultKey;
    /// <summary>The second key of the action (none by default).</summary>
    public Key Key2 { get; set; } = Key.None;

    /// <summary>What does it on a gamepad ("" for nothing), for the key list.</summary>
    public string Pad { get; } = pad;

    public Key KeyIn(int slot) => slot == 0 ? Key : Key2;

    public void SetKey(int slot, Key key)
    {
        if (slot == 0) Key = key;
        else Key2 = key;
    }

    /// <summary>One of the action's keys is down (a key that is not bound is never down).</summary>
    public bool IsDown(Func<Key, bool> rawDown) => Key != Key.None && rawDown(Key) || Key2 != Key.None && rawDown(Key2);

    /// <summary>The settings key of a slot: "bind.ACTION", "bind2.ACTION".</summary>
    public string StoreKeyOf(int slot) => slot == 0 ? StoreKey : KeyBindings.StorePrefix2 + Action;

    /// <summary>The key the game itself reads for this action (Space, left Shift, E, Escape), or None. The bound key
    /// drives it, so a rebound action still reaches game code that reads the key.</summary>
    public Key GameKey { get; } = gameKey;

    /// <summary>The key presses the shown on-screen button whose action is <see cref="Action"/>.</summary>
    public bool PressesButton { get; } = pressesButton;

    /// <summary>The preferences key: our own, outside the game's catalogue.</summary>
    public string StoreKey => KeyBindings.StorePrefix + Action;
}

/// <summary>
/// The desktop key bindings: action → two keys, the first with a default, kept in the settings file (the settings of
/// our own, apart from the game's saved keys) as "bind.ACTION" and "bind2.ACTION" = key name, "None" for a key taken
/// off. Unknown or broken stored values fall back to the default.
/// </summary>
internal sealed class KeyBindings
{
    public const string StorePrefix = "bind.";
    public const string StorePrefix2 = "bind2.";
    public const string Unbound = "None";

    private readonly PrefsStore? _store;

    public KeyBindings(PrefsStore? store)
    {
        _store = store;
        All =
        [
            new("forward", "Move forward", Key.W, Key.None, false, "L stick, RT"),
            new("back", "Move back", Key.S, Key.None, false, "L stick, LT"),
            new("left", "Step left", Key.A, Key.None, false, "L stick"),
            new("right", "Step right", Key.D, Key.None, false, "L stick"),
            new("run", "Run (hold)", Key.LeftShift, Key.LeftShift, true),
            new("jump", "Jump", Key.Space, Key.Space, true, "A (bottom)"),
            // E taps what the crosshair rests on, and presses a shown control of its own (the village's road to the depot).
            new("interact", "Use / take what you look at", Key.E, Key.E, true),
            new("fire", "Fire / strike", Key.MouseLeft, Key.None, true),
            new("reload", "Reload / pump", Key.R, Key.None, true),
            new("hands", "Hands", Key.Alpha1, Key.None, true),
            new("axe", "Axe", Key.Alpha2, Key.None, true),
            new("shotgun", "Shotgun", Key.Alpha3, Key.None, true),
            new("rifle", "Rifle", Key.Alpha4, Key.None, true),
            new("torch", "Torch (driving: headlights)", Key.F, Key.None, true),
            new("backpack", "Backpack", Key.Tab, Key.None, true),
            new("notebook", "Notebook", Key.N, Key.None, true),
            new("eat", "Eat", Key.Q, Key.None, true),
            new("drink", "Drink", Key.X, Key.None, true),
            new("heal", "Use a medkit", Key.H, Key.None, true),
            new("refuel", "Refuel the car or generator", Key.G, Key.None, true),
            new("loadShells", "Load a shotgun shell", Key.T, Key.None, true),
            new("loadRounds", "Load a rifle round", Key.Y, Key.None, true),
            new("take", "Take the offered object", Key.C, Key.None, true),
            new("drop", "Drop the carried object", Key.Z, Key.None, true),
            new("follow", "Companion: follow me", Key.V, Key.None, true),
            new("stay", "Companion: wait here", Key.B, Key.None, true),
            new("dance", "Eva: dance", Key.J, Key.None, true),
            new("engine", "Start / stop the car's engine", Key.I, Key.None, true),
            new("pause", "Pause menu", Key.Escape, Key.Escape, true),
            new("freeCursor", "Free the cursor (hold)", Key.LeftAlt, Key.None, false),
        ];
        Load();
    }

    public Binding[] All { get; }

    public Binding Get(string action)
    {
        foreach (var b in All) if (b.Action == action) return b;
        throw new ArgumentException($"no action '{action}'");
    }

    public Key KeyOf(string action) => Get(action).Key;

    private void Load()
    {
        if (_store == null) return;
        foreach (var b in All)
        {
            if (_store.TryGetString(b.StoreKey, out var name))
                b.Key = name == Unbound ? Key.None : Parse(name) is { } k && IsBindable(k) ? k : b.Default;
            if (_store.TryGetString(b.StoreKeyOf(1), out var second))
                b.Key2 = Parse(second) is { } k2 && IsBindable(k2) ? k2 : Key.None;
        }
    }

    /// <summary>A key by its name as stored ("F", "Alpha1", "MouseLeft"); numbers and unknown names give null.</summary>
    public static Key? Parse(string name)
    {
        if (name.Length == 0 || !char.IsLetter(name[0])) return null;
        return Enum.TryParse<Key>(name, ignoreCase: false, out var k) && Enum.IsDefined(k) ? k : null;
    }

    /// <summary>Keys that cannot be bound: the host's own function keys (help, console, statistics, fullscreen, screenshot).</summary>
    public static bool IsBindable(Key k) => k is not (Key.None or Key.Count or Key.F1 or Key.F2 or Key.F3 or Key.F11 or Key.F12);

    /// <summary>Binds the action to the key, saves and flushes. An action that had the key before gives it up (it gets
    /// the key the action had), so no key does two things.</summary>
    public bool Rebind(string action, Key key, int slot = 0)
    {
        if (!IsBindable(key) || slot is < 0 or > 1) return false;
        var target = Get(action);
        var old = target.KeyIn(slot);
        if (old == key) return true;
        foreach (var other in All)
            for (var s = 0; s < 2; s++)
            {
                if (other.KeyIn(s) != key || other == target && s == slot) continue;
                // The action's own other key just goes; another action's takes the key this one had.
                Put(other, s, other == target ? Key.None : old);
            }
        Put(target, slot, key);
        _store?.Flush();
        return true;
    }

    /// <summary>Takes one of the action's keys off (stored as "None", so the default does not come back).</summary>
    public void Unbind(string action, int slot)
    {
        if (slot is < 0 or > 1) return;
        Put(Get(action), slot, Key.None);
        _store?.Flush();
    }

    private void Put(Binding b, int slot, Key key)
    {
        b.SetKey(slot, key);
        _store?.SetString(b.StoreKeyOf(slot), key == Key.None ? Unbound : key.ToString());
    }

    /// <summary>Every action back to its default key (and the stored bindings removed).</summary>
    public void ResetAll()
    {
        foreach (var b in All)
        {
            b.Key = b.Default;
            b.Key2 = Key.None;
            _store?.DeleteKey(b.StoreKey);
            _store?.DeleteKey(b.StoreKeyOf(1));
        }
        _store?.Flush();
    }

    /// <summary>
    /// Writes the keys the game reads: every held key, and the game key of each action whose bound key is held (so a
    /// rebound jump still reaches game code that reads Space). <paramref name="rawDown"/> says whether a physical key
    /// (or a key a script holds) is down.
    /// </summary>
    public void WriteGameKeys(Func<Key, bool> rawDown, InputState input)
    {
        for (var i = 1; i < (int)Key.Count; i++) _desired[i] = rawDown((Key)i);
        foreach (var b in All)
            if (b.GameKey != Key.None && b.IsDown(rawDown)) _desired[(int)b.GameKey] = true;
        for (var i = 1; i < (int)Key.Count; i++) input.SetKey((Key)i, _desired[i]);
    }

    private readonly bool[] _desired = new bool[(int)Key.Count];

    /// <summary>
    /// How far W (or a stick pushed fully) holds the movement pad: just short of full forward, so walking does not
    /// drain stamina (Shift runs). The touch pad's full forward stays the jog it is on a touch screen.
    /// </summary>
    public const float KeyboardWalk = 0.95f;

    /// <summary>Movement from the bound movement keys and the arrows, each axis -1..1 (not normalised).</summary>
    public Vector2 KeyMove(Func<Key, bool> rawDown)
    {
        var move = Vector2.Zero;
        if (Get("forward").IsDown(rawDown) || rawDown(Key.Up)) move.Y += 1;
        if (Get("back").IsDown(rawDown) || rawDown(Key.Down)) move.Y -= 1;
        if (Get("right").IsDown(rawDown) || rawDown(Key.Right)) move.X += 1;
        if (Get("left").IsDown(rawDown) || rawDown(Key.Left)) move.X -= 1;
        return move;
    }

    /// <summary>How a key is shown on the help panel.</summary>
    public static string Describe(Key k) => k switch
    {
        Key.MouseLeft => "Left mouse",
        Key.MouseRight => "Right mouse",
        Key.MouseMiddle => "Middle mouse",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.None => "-",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(k - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => k.ToString(),
    };

    private static readonly string[] HintNames = MakeHintNames();

    /// <summary>How a key is named in a HUD hint ("E", "R", "LMB", "Shift"); made once per key.</summary>
    public static string HintName(Key k) => (uint)k < (uint)HintNames.Length ? HintNames[(int)k] : "";

    private static string[] MakeHintNames()
    {
        var names = new string[(int)Key.Count];
        for (var i = 0; i < names.Length; i++)
        {
            var k = (Key)i;
            names[i] = k switch
            {
                Key.MouseLeft => "LMB",
                Key.MouseRight => "RMB",
                Key.MouseMiddle => "MMB",
                Key.LeftShift or Key.RightShift => "Shift",
                Key.LeftControl or Key.RightControl => "Ctrl",
                Key.LeftAlt or Key.RightAlt => "Alt",
                Key.Escape => "Esc",
                _ => Describe(k),
            };
        }
        return names;
    }

    /// <summary>Tells the HUD which key each action is on, for its hints ("[E] Take canned food", "[R] Pump").</summary>
    public void ShowHints(UiSystem ui)
    {
        foreach (var b in All) ui.SetKeyHint(b.Action, HintName(b.Key != Key.None ? b.Key : b.Key2));
    }
}
