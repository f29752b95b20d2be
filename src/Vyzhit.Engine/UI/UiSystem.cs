using System.Numerics;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Vyzhit.Engine;

/// <summary>
/// The screen controls of the loaded scene: screen size and scale, draw order, hit testing and pointer routing.
///
/// Pointers: the host reports each finger or the mouse with <see cref="PointerDown"/>, <see cref="PointerMove"/> and
/// <see cref="PointerUp"/> (screen pixels, origin top-left, y down). A pointer that goes down on a control is captured
/// by it: its moves and its release go to that control wherever it is, and the release inside the control is a
/// click. Several pointers are followed at once, each with its own control. Events reach the live components of the
/// control's object in component order: the <see cref="UiButton"/> fires its wired calls and C# events, other
/// components receive them through <see cref="IPointerDown"/>, <see cref="IPointerUp"/>, <see cref="IPointerDrag"/>
/// and <see cref="IPointerClick"/>. A control that is hidden (or whose object is) gets nothing, and a pointer it held
/// is let go silently.
///
/// Keys and scripts press controls through virtual pointers at the control's centre (negative pointer ids):
/// <see cref="PressAction"/>/<see cref="ReleaseAction"/> for the desktop key actions, <see cref="Press"/>,
/// <see cref="Release"/>, <see cref="Click"/> and <see cref="Drag"/> for scenario scripts.
///
/// Nothing here allocates in steady state: lists are reused and the draw order is rebuilt only when a control is
/// shown, hidden or moved to another parent.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private struct Capture
    {
        public int Id;
        public UiRect Target;
        public UiButton? Button;
        public bool Live;
        public Vector2 PressPosition;
        public Vector2 Last;
        public bool Virtual;
        public string? Action;
        public GameObject? Script;
    }

    private enum Phase { Down, Up, Drag, Click }

    private readonly Runtime _runtime;
    private readonly List<UiRect> _registered = new();
    private readonly List<UiRect> _ordered = new();
    // The shown controls that carry a panel, in draw order (the ones that may free the cursor).
    private readonly List<UiRect> _orderedPanels = new();
    private readonly List<GameObject> _roots = new();
    private readonly List<UiRect> _overPanels = new();
    private readonly List<Capture> _captures = new();
    private bool _orderDirty;
    private int _checkedHierarchy = -1;
    private int _orderStamp;
    private int _nextVirtualId = -1;
    private UiRect? _hovered;

    public UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        SetScreenSize((int)ReferenceWidth, (int)ReferenceHeight);
    }

    public int Order => 400;

    // ---------------------------------------------------------------- screen

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>Pixels per reference unit: min(width / 1280, height / 720).</summary>
    public float Scale { get; private set; }

    /// <summary>The screen's size in reference units (at least 1280 x 720; larger along the window's longer side).</summary>
    public Vector2 CanvasSize { get; private set; }

    /// <summary>Moves whenever the screen size changes; rectangles compare it to know their layout is stale.</summary>
    public int ScreenStamp { get; private set; }

    /// <summary>The player's interface size (1: the screen's own fit); the controls grow or shrink by it.</summary>
    public float UserScale { get; private set; } = 1f;

    public void SetUserScale(float scale)
    {
        if (!(scale > 0.25f) || scale > 4f || scale == UserScale) return;
        UserScale = scale;
        if (ScreenWidth > 0) Resize(ScreenWidth, ScreenHeight);
    }

    /// <summary>The host reports the window's size in pixels; a zero or negative size (a minimised window) is ignored.</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        if (width == ScreenWidth && height == ScreenHeight) return;
        Resize(width, height);
    }

    private void Resize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        Scale = MathF.Min(width / ReferenceWidth, height / ReferenceHeight) * UserScale;
        CanvasSize = new Vector2(width / Scale, height / Scale);
        ScreenStamp++;
    }

    // ---------------------------------------------------------------- draw order

    /// <summary>The shown controls, back to front. Index it (a foreach over the interface allocates).</summary>
    public IReadOnlyList<UiRect> DrawOrder
    {
        get { EnsureOrder(); return _ordered; }
    }

    public int DrawCount { get { EnsureOrder(); return _ordered.Count; } }
    public UiRect GetDrawn(int index) { EnsureOrder(); return _ordered[index]; }

    /// <summary>True while a shown panel asks for a free cursor (menus, the backpack).</summary>
    public bool CursorFreed
    {
        get
        {
            EnsureOrder();
            for (var i = 0; i < _orderedPanels.Count; i++)
                if (_orderedPanels[i].Panel is { freesCursor: true }) return true;
            return false;
        }
    }

    internal void Register(UiRect rect)
    {
        if (rect.RegisteredIndex >= 0) return;
        rect.RegisteredIndex = _registered.Count;
        _registered.Add(rect);
        _orderDirty = true;
    }

    internal void Unregister(UiRect rect)
    {
        var index = rect.RegisteredIndex;
        if (index < 0) return;
        var last = _registered.Count - 1;
        if (index != last)
        {
            _registered[index] = _registered[last];
            _registered[index].RegisteredIndex = index;
        }
        _registered.RemoveAt(last);
        rect.RegisteredIndex = -1;
        _orderDirty = true;

        for (var i = _captures.Count - 1; i >= 0; i--)
        {
            var c = _captures[i];
            if (c.Target != rect) continue;
            if (c.Button != null && c.Button.HoldCount > 0) c.Button.HoldCount--;
            _captures.RemoveAt(i);
        }
        if (_hovered == rect) SetHovered(null);
    }

    internal void PanelChanged() => _orderDirty = true;

    private void EnsureOrder()
    {
        // A control moved to another parent is found by looking at each one's parent, which only needs doing after
        // some transform somewhere changed parent.
        if (!_orderDirty && _checkedHierarchy == Transform.HierarchyEpoch) return;
        _checkedHierarchy = Transform.HierarchyEpoch;
        for (var i = 0; i < _registered.Count && !_orderDirty; i++)
            if (_registered[i].transform.Parent != _registered[i].OrderParent) _orderDirty = true;
        if (!_orderDirty) return;
        _orderDirty = false;
        var stamp = ++_orderStamp;
        _ordered.Clear();
        _overPanels.Clear();
        _roots.Clear();

        for (var i = 0; i < _registered.Count; i++)
        {
            var r = _registered[i];
            r.OrderParent = r.transform.Parent;
            var t = r.transform;
            while (t.Parent != null) t = t.Parent;
            if (!_roots.Contains(t.GameObject)) _roots.Add(t.GameObject);
        }

        // Roots in scene order (insertion sort: few roots, no comparer allocation).
        for (var i = 1; i < _roots.Count; i++)
        {
            var item = _roots[i];
            var key = RootIndex(item);
            var j = i - 1;
            while (j >= 0 && RootIndex(_roots[j]) > key)
            {
                _roots[j + 1] = _roots[j];
                j--;
            }
            _roots[j + 1] = item;
        }

        // Open panels (those that free the cursor) and what goes with them, each with everything under it, come after
        // the play HUD of every root, in the same scene order among themselves.
        for (var i = 0; i < _roots.Count; i++) Collect(_roots[i].Transform, stamp, false, false);
        for (var i = 0; i < _overPanels.Count; i++) _ordered.Add(_overPanels[i]);

        // Anything the walk missed (an object outside any scene) draws last, in the order it was shown.
        for (var i = 0; i < _registered.Count; i++)
            if (_registered[i].OrderStamp != stamp) { _registered[i].OrderStamp = stamp; _ordered.Add(_registered[i]); }
        _orderedPanels.Clear();
        for (var i = 0; i < _ordered.Count; i++)
            if (_ordered[i].Panel != null) _orderedPanels.Add(_ordered[i]);
    }

    private void Collect(Transform t, int stamp, bool touchOnly, bool overPanels)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        var r = go.GetComponent<UiRect>();
        if (r != null)
        {
            touchOnly |= r.touchOnly;
            overPanels |= r.overPanels || r.Panel is { freesCursor: true };
        }
        if (r != null && r.RegisteredIndex >= 0 && r.OrderStamp != stamp)
        {
            r.OrderStamp = stamp;
            r.TouchOnlyInHierarchy = touchOnly;
            (overPanels ? _overPanels : _ordered).Add(r);
        }
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), stamp, touchOnly, overPanels);
    }

    // ---------------------------------------------------------------- touch controls and key hints

    /// <summary>
    /// Whether the touch controls (<see cref="UiRect.touchOnly"/>) are drawn and take pointers. The desktop host clears
    /// it while the player uses the keyboard, the mouse or a gamepad and sets it again after a touch; scripts and
    /// headless runs leave it on. Keys and scripts press touch buttons either way.
    /// </summary>
    public bool TouchControlsShown { get; set; } = true;

    /// <summary>False for a touch control while the touch controls are hidden: the renderer skips it.</summary>
    public bool IsDrawn(UiRect rect) => TouchControlsShown || !rect.TouchOnlyInHierarchy;

    private readonly Dictionary<string, string> _keyHints = new(StringComparer.Ordinal);

    /// <summary>Bumped whenever a key hint changes, so hint labels rebuild their text only then.</summary>
    public int KeyHintVersion { get; private set; }

    /// <summary>The name of the key bound to an action ("E", "R", "LMB"), as the host set it; null when none is known.</summary>
    public string? KeyHint(string action) => _keyHints.TryGetValue(action, out var k) ? k : null;

    /// <summary>Sets the key name shown for an action (the host does so when the window opens and after a rebinding).</summary>
    public void SetKeyHint(string action, string? key)
    {
        if (key == null ? !_keyHints.Remove(action) : _keyHints.TryGetValue(action, out var old) && old == key) return;
        if (key != null) _keyHints[action] = key;
        KeyHintVersion++;
    }

    private static int RootIndex(GameObject root)
    {
        var roots = root.Scene?.Roots;
        if (roots == null) return int.MaxValue;
        for (var i = 0; i < roots.Count; i++) if (roots[i] == root) return i;
        return int.MaxValue;
    }

    // ---------------------------------------------------------------- hit testing

    /// <summary>The topmost shown control under the screen point that takes pointers, or null.</summary>
    public UiRect? HitTest(Vector2 screenPoint)
    {
        EnsureOrder();
        for (var i = _ordered.Count - 1; i >= 0; i--)
        {
            var r = _ordered[i];
            if (r.Contains(screenPoint) && r.IsPointerTarget && IsDrawn(r)) return r;
        }
        return null;
    }

    /// <summary>True when a click at the point lands on the interface (so it must not also reach the world).</summary>
    public bool IsPointerOverUi(Vector2 screenPoint) => HitTest(screenPoint) != null;

    /// <summary>The control holding the pointer, or null.</summary>
    public UiRect? CapturedBy(int pointerId)
    {
        var i = FindCapture(pointerId);
        return i < 0 ? null : _captures[i].Target;
    }

    /// <summary>The control under the mouse while no button holds it (for hover looks).</summary>
    public UiRect? Hovered => _hovered;

    // ---------------------------------------------------------------- pointers

    /// <summary>A finger or the mouse went down; true when a control took it.</summary>
    public bool PointerDown(int pointerId, Vector2 position)
    {
        if (FindCapture(pointerId) >= 0) PointerUp(pointerId, position); // a lost release: end the old press first
        var target = HitTest(position);
        if (target == null) return false;
        Begin(pointerId, target, position, false, null, null);
        return true;
    }

    /// <summary>A finger or the mouse moved; true when it is held by a control or over one.</summary>
    public bool PointerMove(int pointerId, Vector2 position)
    {
        var i = FindCapture(pointerId);
        if (i >= 0)
        {
            MoveCapture(i, position);
            return true;
        }
        SetHovered(HitTest(position));
        return _hovered != null;
    }

    /// <summary>A finger or the mouse went up; true when a control had held it.</summary>
    public bool PointerUp(int pointerId, Vector2 position)
    {
        var i = FindCapture(pointerId);
        if (i < 0) return false;
        End(i, position);
        return true;
    }

    /// <summary>Forgets the hover (a touch screen has no pointer resting over controls).</summary>
    public void ClearHover() => SetHovered(null);

    // ---------------------------------------------------------------- keys and scripts

    /// <summary>
    /// A key bound to the action went down: presses the topmost shown, interactable button with that action.
    /// False when there is none. Holding the key (repeats) keeps the one press.
    /// </summary>
    public bool PressAction(string action)
    {
        if (string.IsNullOrEmpty(action)) return false;
        for (var i = 0; i < _captures.Count; i++)
            if (_captures[i].Action == action) return true;
        EnsureOrder();
        for (var i = _ordered.Count - 1; i >= 0; i--)
        {
            var r = _ordered[i];
            var b = r.Button;
            if (b == null || !b.interactable || b.action != action || !r.IsInteractable) continue;
            Begin(_nextVirtualId--, r, r.ScreenRect.Center, true, action, null);
            return true;
        }
        return false;
    }

    /// <summary>The key went up: releases (and so clicks) the button it pressed. False when it pressed none.</summary>
    public bool ReleaseAction(string action)
    {
        for (var i = 0; i < _captures.Count; i++)
        {
            if (_captures[i].Action != action) continue;
            End(i, _captures[i].Target.ScreenRect.Center);
            return true;
        }
        return false;
    }

    /// <summary>Presses the object's control at its centre. False when it is hidden, not a control, or not interactable.</summary>
    public bool Press(GameObject control)
    {
        if (FindScriptCapture(control) >= 0) return true;
        var r = ScriptTarget(control);
        if (r == null) return false;
        Begin(_nextVirtualId--, r, r.ScreenRect.Center, true, null, control);
        return true;
    }

    /// <summary>Releases a control pressed by <see cref="Press"/> or <see cref="Drag"/> (a click when it is still shown).</summary>
    public bool Release(GameObject control)
    {
        var i = FindScriptCapture(control);
        if (i < 0) return false;
        var c = _captures[i];
        // Released where the script's pointer is; a drag that left the control is therefore no click.
        End(i, c.Last);
        return true;
    }

    /// <summary>Press and release.</summary>
    public bool Click(GameObject control)
    {
        var i = FindScriptCapture(control);
        if (i >= 0) return Release(control);
        return Press(control) && Release(control);
    }

    /// <summary>
    /// Moves the script's pointer on the control by <paramref name="delta"/> screen pixels (y down), pressing the
    /// control first when it is not held. The control stays held until <see cref="Release"/>.
    /// </summary>
    public bool Drag(GameObject control, Vector2 delta)
    {
        var i = FindScriptCapture(control);
        if (i < 0)
        {
            if (!Press(control)) return false;
            i = FindScriptCapture(control);
            if (i < 0) return true; // the press hid the control
        }
        MoveCapture(i, _captures[i].Last + delta);
        return true;
    }

    private UiRect? ScriptTarget(GameObject control)
    {
        if (!control.Exists()) return null;
        var r = control.GetComponent<UiRect>();
        if (r == null || r.RegisteredIndex < 0 || !r.IsInteractable || !HasReceivers(control)) return null;
        return r;
    }

    private static bool HasReceivers(GameObject go)
    {
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsActiveAndEnabled && c is UiButton or IPointerDown or IPointerUp or IPointerDrag or IPointerClick) return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- routing

    private int FindCapture(int id)
    {
        for (var i = 0; i < _captures.Count; i++) if (_captures[i].Id == id) return i;
        return -1;
    }

    private int FindScriptCapture(GameObject o)
    {
        for (var i = 0; i < _captures.Count; i++) if (_captures[i].Script == o) return i;
        return -1;
    }

    private void Begin(int id, UiRect target, Vector2 position, bool isVirtual, string? action, GameObject? script)
    {
        var live = target.IsInteractable;
        var button = live ? target.Button : null;
        _captures.Add(new Capture
        {
            Id = id, Target = target, Button = button, Live = live, PressPosition = position, Last = position,
            Virtual = isVirtual, Action = action, Script = script,
        });
        if (button != null) button.HoldCount++;
        if (live) Dispatch(Phase.Down, new PointerEvent(id, position, Vector2.Zero, position, target, isVirtual));
    }

    private void MoveCapture(int index, Vector2 position)
    {
        var c = _captures[index];
        var delta = position - c.Last;
        if (delta == Vector2.Zero) return;
        c.Last = position;
        _captures[index] = c;
        if (c.Live) Dispatch(Phase.Drag, new PointerEvent(c.Id, position, delta, c.PressPosition, c.Target, c.Virtual));
    }

    private void End(int index, Vector2 position)
    {
        var c = _captures[index];
        _captures.RemoveAt(index);
        if (c.Button != null && c.Button.HoldCount > 0) c.Button.HoldCount--;
        if (!c.Live || c.Target.RegisteredIndex < 0) return;
        var e = new PointerEvent(c.Id, position, position - c.Last, c.PressPosition, c.Target, c.Virtual);
        Dispatch(Phase.Up, e);
        if (c.Target.RegisteredIndex >= 0 && c.Target.Contains(position)) Dispatch(Phase.Click, e);
    }

    private void SetHovered(UiRect? rect)
    {
        if (_hovered == rect) return;
        if (_hovered?.Button != null) _hovered.Button.Hovered = false;
        _hovered = rect;
        if (rect?.Button != null) rect.Button.Hovered = true;
    }

    private void Dispatch(Phase phase, PointerEvent e)
    {
        var list = e.Target.gameObject.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is UiButton b)
            {
                RunButton(b, phase, e);
                continue;
            }
            try
            {
                switch (phase)
                {
                    case Phase.Down: (c as IPointerDown)?.PointerDown(e); break;
                    case Phase.Up: (c as IPointerUp)?.PointerUp(e); break;
                    case Phase.Drag: (c as IPointerDrag)?.PointerDrag(e); break;
                    case Phase.Click: (c as IPointerClick)?.PointerClick(e); break;
                }
            }
            catch (Exception ex) when (!_runtime.RethrowComponentErrors)
            {
                SwitchOff(c, ex);
            }
        }
    }

    private void RunButton(UiButton b, Phase phase, in PointerEvent e)
    {
        var calls = phase switch
        {
            Phase.Down => b.onPress,
            Phase.Up => b.onRelease,
            Phase.Drag => b.onDrag,
            _ => b.onClick,
        };
        for (var i = 0; i < calls.Count; i++)
        {
            if (!b.IsActiveAndEnabled) return; // a call hid the button
            Call(calls[i]);
        }
        if (!b.IsActiveAndEnabled) return;
        try
        {
            switch (phase)
            {
                case Phase.Down: b.RaisePressed(e); break;
                case Phase.Up: b.RaiseReleased(e); break;
                case Phase.Drag: b.RaiseDragged(e); break;
                case Phase.Click: b.RaiseClicked(e); break;
            }
        }
        catch (Exception ex) when (!_runtime.RethrowComponentErrors)
        {
            _runtime.Log($"a handler of {b.gameObject.Path}'s button failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private void Call(ComponentCall call)
    {
        try
        {
            call.Invoke();
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            if (_runtime.RethrowComponentErrors) ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            var target = call.Resolve();
            if (target != null) SwitchOff(target, ex.InnerException);
            else _runtime.Log($"{call} failed: {ex.InnerException.GetType().Name}: {ex.InnerException.Message}");
        }
        catch (Exception ex) when (!_runtime.RethrowComponentErrors)
        {
            _runtime.Log($"{call} failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private void SwitchOff(Component c, Exception ex)
    {
        _runtime.Log($"{c.GetType().Name} on {c.gameObject.Path} failed and was switched off: {ex.GetType().Name}: {ex.Message}");
        c.Enabled = false;
    }

    // ---------------------------------------------------------------- engine hooks

    public void FixedStep(float dt) { }

    /// <summary>Keeps the draw order current (controls moved to another parent are noticed here).</summary>
    public void Frame(float dt) => EnsureOrder();

    public void SceneEnded()
    {
        for (var i = 0; i < _registered.Count; i++) _registered[i].RegisteredIndex = -1;
        _registered.Clear();
        _ordered.Clear();
        _orderedPanels.Clear();
        _overPanels.Clear();
        _roots.Clear();
        _captures.Clear();
        _hovered = null;
        _orderDirty = false;
    }
}
