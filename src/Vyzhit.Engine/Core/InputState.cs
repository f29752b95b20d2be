using System.Numerics;

namespace Vyzhit.Engine;

/// <summary>Keys the game and the desktop scheme use, independent of any windowing library.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Escape, Enter, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    MouseLeft, MouseRight, MouseMiddle,
    Count,
}

public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase);

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>
/// Input as the game reads it in one frame. The host (desktop window, scenario runner) writes it before each frame;
/// "pressed"/"released" edges last for that one frame.
/// Named axes: "Horizontal", "Vertical", "Mouse X", "Mouse Y"; button "Jump".
/// </summary>
public sealed class InputState
{
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _released = new bool[(int)Key.Count];
    private readonly Dictionary<string, float> _heldAxes = new(StringComparer.Ordinal);
    private readonly List<Touch> _touches = new();

    public Vector2 MousePosition { get; set; }
    public Vector2 MouseDelta { get; set; }
    public float MouseWheel { get; set; }

    /// <summary>The game's wish: cursor locked to the window centre (mouse look) and hidden.</summary>
    public bool CursorLocked { get; set; }
    public bool CursorVisible { get; set; } = true;

    /// <summary>Keyboard/gamepad movement, -1..1, set by the host.</summary>
    public Vector2 Move { get; set; }

    /// <summary>Look movement this frame (mouse or pad), in the units of the "Mouse X"/"Mouse Y" axes.</summary>
    public Vector2 Look { get; set; }

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int i) => _touches[i];

    /// <summary>The listed touch of a pointer id (the first, if an ended one shares it), the way the pads follow their finger.</summary>
    public bool TryGetTouch(int id, out Touch touch)
    {
        foreach (var t in _touches)
        {
            if (t.Id != id) continue;
            touch = t;
            return true;
        }
        touch = default;
        return false;
    }

    public bool GetKey(Key k) => _down[(int)k];
    public bool GetKeyDown(Key k) => _pressed[(int)k];
    public bool GetKeyUp(Key k) => _released[(int)k];

    public bool GetButton(string name) => name == "Jump" && GetKey(Key.Space);
    public bool GetButtonDown(string name) => name == "Jump" && GetKeyDown(Key.Space);

    /// <summary>The value of a named axis: a value held by a script wins, else the host's movement/look.</summary>
    public float GetAxis(string name)
    {
        if (_heldAxes.Count > 0 && _heldAxes.TryGetValue(name, out var held)) return held;
        return name switch
        {
            "Horizontal" => Move.X,
            "Vertical" => Move.Y,
            "Mouse X" => Look.X,
            "Mouse Y" => Look.Y,
            _ => 0f,
        };
    }

    /// <summary>Holds an axis at a value until released with <see cref="ReleaseAxis"/> (scripts, tests).</summary>
    public void HoldAxis(string name, float value) => _heldAxes[name] = value;
    public void ReleaseAxis(string name) => _heldAxes.Remove(name);

    public void SetKey(Key k, bool down)
    {
        var i = (int)k;
        if (_down[i] == down) return;
        _down[i] = down;
        if (down) _pressed[i] = true; else _released[i] = true;
    }

    public void SetTouches(IEnumerable<Touch> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    public void ClearTouches() => _touches.Clear();
    public void AddTouch(Touch t) => _touches.Add(t);

    /// <summary>Called by the runtime at the end of each frame: one-frame edges and deltas end.</summary>
    internal void EndFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        MouseDelta = Vector2.Zero;
        MouseWheel = 0;
        Look = Vector2.Zero;
    }

    public void ReleaseAll()
    {
        for (var i = 0; i < _down.Length; i++) if (_down[i]) SetKey((Key)i, false);
        _heldAxes.Clear();
        _touches.Clear();
        Move = Vector2.Zero;
    }
}
