using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Controls;

/// <summary>
/// The keyboard-and-mouse way to play. In play the cursor is locked and the mouse looks around; bound keys press the
/// shown on-screen button with the same action (so a control that is hidden cannot be used by its key either), E taps
/// what the crosshair rests on, and holding Alt, a shown panel that frees the cursor, or the game unlocking the cursor
/// frees it, so every control can be clicked and the pads dragged with the mouse. While free, a click on the world
/// (not on a control) taps the object under the mouse, as a finger would.
/// Knows nothing of the window: the host feeds it edges and rays. The window feeds it the devices; the scenario runner
/// feeds it the keys a script holds (<see cref="ScriptKeys"/>), so <c>key press Tab</c> works the same in both.
/// </summary>
internal sealed class ControlScheme
{
    /// <summary>How far the interact key and a click reach (each component checks its own reach as well).</summary>
    public const float TapLength = Vyzhit.Game.PlayerTaps.Reach;

    private readonly KeyBindings _bindings;
    private readonly bool[] _wasDown;

    public ControlScheme(KeyBindings bindings)
    {
        _bindings = bindings;
        _wasDown = new bool[bindings.All.Length];
    }

    public KeyBindings Bindings => _bindings;

    /// <summary>Casts a tap ray (origin, direction, length) into the world; true when an object took the tap.</summary>
    public Func<Vector3, Vector3, float, bool>? TapRay { get; set; }

    /// <summary>The cursor is locked (mouse look) after the last <see cref="Update"/>.</summary>
    public bool CursorLocked { get; private set; }

    /// <summary>Number of taps sent into the world (the interact key or world clicks).</summary>
    public int TapsSent { get; private set; }

    /// <summary>
    /// Decides whether the cursor is locked: the game wants it (<see cref="InputState.CursorLocked"/>), the window has
    /// the focus, Alt is not held, no shown panel frees the cursor and the host shows no panel of its own.
    /// </summary>
    public bool WantsLock(InputState input, UiSystem ui, bool focused, bool hostPanelOpen, Func<Key, bool> rawDown) =>
        input.CursorLocked && focused && !hostPanelOpen && !_bindings.Get("freeCursor").IsDown(rawDown) && !rawDown(Key.RightAlt) && !ui.CursorFreed;

    /// <summary>A bound key that is down; the mouse's left button only while the cursor is locked.</summary>
    private static bool KeyDown(Key k, Func<Key, bool> rawDown, bool locked) => k != Key.None && rawDown(k) && (locked || k != Key.MouseLeft);

    /// <summary>
    /// One frame of the scheme, after the devices were read. <paramref name="rawDown"/> tells whether a physical key
    /// (or mouse button) is held; <paramref name="locked"/> is this frame's cursor state; the rays are the main
    /// camera's view and the ray under the mouse; <paramref name="mouseOnUi"/> says a mouse press went to a control.
    /// </summary>
    public void Update(UiSystem ui, Func<Key, bool> rawDown, bool locked, Ray view, Ray mouse, bool mouseOnUi, bool acceptKeys)
    {
        CursorLocked = locked;
        var all = _bindings.All;
        for (var i = 0; i < all.Length; i++)
        {
            var b = all[i];
            // The mouse's left button is a pointer while the cursor is free, not a key.
            var down = acceptKeys && (KeyDown(b.Key, rawDown, locked) || KeyDown(b.Key2, rawDown, locked));
            var was = _wasDown[i];
            _wasDown[i] = down;
            if (down == was) continue;
            if (b.PressesButton)
            {
                if (down) ui.PressAction(b.Action);
                else ui.ReleaseAction(b.Action);
            }
            if (b.Action == "interact") Interact(ui, view, down);
        }

        // A click on the world with a free cursor taps what is under the mouse.
        if (!locked && !mouseOnUi && acceptKeys && rawDown(Key.MouseLeft) && !_mouseWasDown) Tap(mouse);
        _mouseWasDown = rawDown(Key.MouseLeft);
    }

    private bool _mouseWasDown;
    private bool _interactPressed;

    // The interact key presses a shown control of its own action (getting in and out of the car) before it taps the view.
    private void Interact(UiSystem ui, Ray view, bool down)
    {
        if (down)
        {
            _interactPressed = ui.PressAction("interact");
            if (!_interactPressed) Tap(view);
        }
        else if (_interactPressed)
        {
            _interactPressed = false;
            ui.ReleaseAction("interact");
        }
    }

    private void Tap(Ray ray)
    {
        if (TapRay == null || ray.Direction == Vector3.Zero) return;
        TapsSent++;
        TapRay(ray.Origin, Vector3.Normalize(ray.Direction), TapLength);
    }

    /// <summary>The main camera's view (the crosshair's ray); a zero direction without a camera.</summary>
    public static Ray ViewRay(Runtime rt)
    {
        var cam = RenderWorld.Of(rt).MainCamera;
        if (cam == null) return new Ray(Vector3.Zero, Vector3.Zero);
        return new Ray(cam.transform.Position, cam.transform.Forward);
    }

    /// <summary>The world tap both hosts give <see cref="TapRay"/>: the player's tap along a ray (the player's own
    /// layer left out), through the one tap path.</summary>
    public static Func<Vector3, Vector3, float, bool> WorldTap(Runtime rt) =>
        (origin, direction, length) => Taps.Tap(Taps.Along(rt, origin, direction, length, Vyzhit.Game.PlayerTaps.RayMask)) != null;

    /// <summary>Lets go of every button the keys hold (focus lost, scene change).</summary>
    public void ReleaseAll(UiSystem ui)
    {
        var all = _bindings.All;
        for (var i = 0; i < all.Length; i++)
        {
            if (!_wasDown[i]) continue;
            _wasDown[i] = false;
            if (all[i].PressesButton) ui.ReleaseAction(all[i].Action);
        }
        if (_interactPressed) ui.ReleaseAction("interact");
        _interactPressed = false;
        _mouseWasDown = false;
    }
}

/// <summary>A ray in world space.</summary>
internal readonly record struct Ray(Vector3 Origin, Vector3 Direction);
