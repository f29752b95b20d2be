using System.Numerics;
using Raylib_cs;
using Vyzhit.Controls;
using Vyzhit.Engine;

namespace Vyzhit.Desktop;

/// <summary>
/// Reads the window's keyboard, mouse, touch screen and gamepad once per frame into the engine's
/// <see cref="InputState"/>, and routes the pointers (fingers, and the mouse as pointer 0 while the cursor is free) to
/// the screen controls. Key presses are taken from the window's key queue as well as the held state, so a tap shorter
/// than a frame still gives one press (it is released on the next frame).
/// </summary>
internal sealed class DesktopInput
{
    /// <summary>"Mouse X"/"Mouse Y" per pixel of mouse motion.</summary>
    public const float MouseAxisPerPixel = 0.1f;

    /// <summary>"Mouse X"/"Mouse Y" per second with the right stick fully over.</summary>
    public const float StickLookPerSecond = 60f;

    private const float StickDeadZone = 0.18f;

    private static readonly KeyboardKey[] ToRaylib = BuildMap();

    private readonly bool[] _raw = new bool[(int)Key.Count];
    private readonly bool[] _queued = new bool[(int)Key.Count];
    private readonly Func<Key, bool> _isRawDown;
    private readonly List<Touch> _touches = new();
    private readonly List<int> _lastTouchIds = new();
    private readonly List<Vector2> _lastTouchPos = new();
    private readonly List<int> _nowIds = new();
    private readonly List<Vector2> _nowPos = new();
    private bool _skipDelta = true;
    private bool _mousePointerDown;

    /// <summary>Keys that went down this frame (held or queued), in the window's order; the help panel's rebinding reads it.</summary>
    public Key LastPressed { get; private set; }

    public DesktopInput() => _isRawDown = IsRawDown;

    public bool IsRawDown(Key k) => _raw[(int)k];

    /// <summary>The next mouse delta is dropped (the cursor was just locked or the window just opened).</summary>
    public void SkipNextDelta() => _skipDelta = true;

    /// <summary>Reads the devices into <paramref name="input"/>; <paramref name="lookLocked"/> says whether the mouse
    /// looks around (cursor locked) or is a pointer.</summary>
    public void Read(InputState input, KeyBindings bindings, UiSystem ui, bool lookLocked, bool routeMousePointer, float dt)
    {
        LastPressed = Key.None;
        Array.Clear(_queued);
        for (var guard = 0; guard < 64; guard++)
        {
            var k = (KeyboardKey)Raylib.GetKeyPressed();
            if (k == KeyboardKey.Null) break;
            var mapped = FromRaylib(k);
            if (mapped == Key.None) continue;
            _queued[(int)mapped] = true;
            if (LastPressed == Key.None) LastPressed = mapped;
        }

        for (var i = 1; i < (int)Key.Count; i++)
        {
            var rk = ToRaylib[i];
            var down = rk != KeyboardKey.Null && Raylib.IsKeyDown(rk);
            _raw[i] = down || _queued[i];
        }
        MouseButton(Key.MouseLeft, Raylib_cs.MouseButton.Left);
        MouseButton(Key.MouseRight, Raylib_cs.MouseButton.Right);
        MouseButton(Key.MouseMiddle, Raylib_cs.MouseButton.Middle);

        // Raw keys, then the keys the game reads driven by their bound keys too.
        bindings.WriteGameKeys(_isRawDown, input);

        // Mouse.
        var pos = Raylib.GetMousePosition();
        var delta = Raylib.GetMouseDelta();
        if (_skipDelta) { delta = Vector2.Zero; _skipDelta = false; }
        input.MousePosition = pos;
        input.MouseDelta = delta;
        input.MouseWheel = Raylib.GetMouseWheelMove();

        // Movement: bound keys, arrows, left stick.
        var usedDevices = false;
        var move = bindings.KeyMove(_isRawDown);
        var look = lookLocked ? new Vector2(delta.X, -delta.Y) * MouseAxisPerPixel : Vector2.Zero;
        if (Raylib.IsGamepadAvailable(0))
        {
            var lx = DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
            var ly = DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            move += new Vector2(lx, -ly);
            // The triggers drive the car forward (right) and back (left); at rest each reads -1.
            var rt = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
            var lt = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            if (rt > StickDeadZone) move.Y += rt;
            if (lt > StickDeadZone) move.Y -= lt;
            var rx = DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX));
            var ry = DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            look += new Vector2(rx, -ry) * (StickLookPerSecond * dt);
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown)) input.SetKey(Key.Space, true);
            if (lx != 0f || ly != 0f || rx != 0f || ry != 0f || rt > StickDeadZone || lt > StickDeadZone || Raylib.GetGamepadButtonPressed() != 0) usedDevices = true;
        }
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        input.Move = move * KeyBindings.KeyboardWalk;
        input.Look = look;

        // The touch controls show after a touch (before the touch reaches them) and hide again once the keyboard, the
        // mouse or a gamepad is used.
        var touched = Raylib.GetTouchPointCount() > 0;
        if (touched) ui.TouchControlsShown = true;
        ReadTouches(input, ui);
        if (!touched && _touches.Count == 0 && (usedDevices || LastPressed != Key.None || delta != Vector2.Zero || AnyMouseButtonPressed()))
            ui.TouchControlsShown = false;
        RouteMouse(ui, pos, routeMousePointer && _touches.Count == 0);
    }

    private void MouseButton(Key k, MouseButton b) =>
        _raw[(int)k] = Raylib.IsMouseButtonDown(b) || Raylib.IsMouseButtonPressed(b);

    private static bool AnyMouseButtonPressed() =>
        Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left) || Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Right) ||
        Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Middle);

    private static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0f : v;

    private void ReadTouches(InputState input, UiSystem ui)
    {
        _touches.Clear();
        _nowIds.Clear();
        _nowPos.Clear();
        var count = Raylib.GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            _nowIds.Add(id);
            _nowPos.Add(p);
            var before = _lastTouchIds.IndexOf(id);
            var d = before >= 0 ? p - _lastTouchPos[before] : Vector2.Zero;
            var phase = before < 0 ? TouchPhase.Began : d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            // The game's pads take the pointer id as an index into the touch list.
            _touches.Add(new Touch(i, p, d, phase));
            if (before < 0) ui.PointerDown(i, p);
            else if (d != Vector2.Zero) ui.PointerMove(i, p);
        }
        for (var j = 0; j < _lastTouchIds.Count; j++)
        {
            if (_nowIds.Contains(_lastTouchIds[j])) continue;
            _touches.Add(new Touch(j, _lastTouchPos[j], Vector2.Zero, TouchPhase.Ended));
            ui.PointerUp(j, _lastTouchPos[j]);
        }
        input.ClearTouches();
        for (var i = 0; i < _touches.Count; i++) input.AddTouch(_touches[i]);
        _lastTouchIds.Clear();
        _lastTouchIds.AddRange(_nowIds);
        _lastTouchPos.Clear();
        _lastTouchPos.AddRange(_nowPos);
        if (count > 0) ui.ClearHover();
    }

    /// <summary>The mouse is pointer 0 while the cursor is free: press, drag and release reach the control under it.</summary>
    private void RouteMouse(UiSystem ui, Vector2 pos, bool active)
    {
        if (!active)
        {
            if (_mousePointerDown) { ui.PointerUp(0, pos); _mousePointerDown = false; }
            ui.ClearHover();
            return;
        }
        var held = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        if (Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left) && !_mousePointerDown)
        {
            ui.PointerDown(0, pos);
            _mousePointerDown = true;
        }
        else
        {
            ui.PointerMove(0, pos);
        }
        if (_mousePointerDown && !held)
        {
            ui.PointerUp(0, pos);
            _mousePointerDown = false;
        }
    }

    /// <summary>True when the mouse went down on a screen control this frame (so it must not also reach the world).</summary>
    public bool MousePointerOnUi(UiSystem ui) => _mousePointerDown && ui.CapturedBy(0) != null;

    public static Key FromRaylib(KeyboardKey k)
    {
        for (var i = 1; i < ToRaylib.Length; i++) if (ToRaylib[i] == k) return (Key)i;
        return Key.None;
    }

    public static KeyboardKey ToRaylibKey(Key k) => (uint)k < (uint)ToRaylib.Length ? ToRaylib[(int)k] : KeyboardKey.Null;

    private static KeyboardKey[] BuildMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        for (var k = Key.A; k <= Key.Z; k++) map[(int)k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) map[(int)k] = KeyboardKey.Zero + (k - Key.Alpha0);
        for (var k = Key.F1; k <= Key.F12; k++) map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        return map; // mouse buttons map to no keyboard key (Null)
    }
}
