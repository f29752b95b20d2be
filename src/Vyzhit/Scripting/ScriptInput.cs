using System.Numerics;
using Vyzhit.Controls;
using Vyzhit.Engine;

namespace Vyzhit.Scripting;

/// <summary>
/// The keys and fingers a scenario script holds, played into the game before every frame the runner advances, the way
/// the window plays its devices: the held keys (and the game keys of bound actions) reach the game, the movement keys
/// move, and the desktop scheme presses the shown on-screen control of each key's action and taps along the view with
/// E. There is no pointer: a left click with the cursor free taps what lies at the centre of the view. Touches
/// (<c>touch down|move|up ID X Y</c>) reach the screen controls and the game's touch list as a touch screen's do.
/// </summary>
internal sealed class ScriptInput
{
    private readonly Runtime _rt;
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly List<Key> _releaseAfterFrame = new();
    private readonly KeyBindings _bindings;
    private readonly ControlScheme _scheme;
    private readonly Func<Key, bool> _isHeld;
    private readonly List<Finger> _fingers = new();
    private bool _anyKey;
    private bool _touchesListed;
    private float _wheel;

    private sealed class Finger(int id, int slot, Vector2 position)
    {
        public readonly int Id = id;
        /// <summary>The pointer id the game sees, kept for the finger's whole touch.</summary>
        public readonly int Slot = slot;
        public Vector2 Position = position;
        public Vector2 Reported = position;
        public bool Began = true;
        public bool Lifted;
    }

    public ScriptInput(Runtime rt, PrefsStore? store)
    {
        _rt = rt;
        _bindings = new KeyBindings(store);
        _scheme = new ControlScheme(_bindings) { TapRay = ControlScheme.WorldTap(rt) };
        _isHeld = k => _held[(int)k];
        _bindings.ShowHints(rt.GetSystem<UiSystem>());
    }

    /// <summary>The scheme the script's keys go through (its tap count shows what E and clicks sent).</summary>
    public ControlScheme Scheme => _scheme;

    /// <summary>Rolls the mouse wheel by <paramref name="notches"/> (positive away from the player) for the next frame.</summary>
    public void Wheel(float notches) => _wheel += notches;

    public void Down(Key k) => Set(k, true);
    public void Up(Key k) => Set(k, false);

    /// <summary>Holds the key through the next frame the runner advances, and lets go after it.</summary>
    public void Press(Key k)
    {
        Set(k, true);
        if (!_releaseAfterFrame.Contains(k)) _releaseAfterFrame.Add(k);
    }

    private void Set(Key k, bool down)
    {
        _held[(int)k] = down;
        _anyKey = true;
        // As in the window: keyboard play hides the touch controls (a touch shows them again).
        if (down) _rt.GetSystem<UiSystem>().TouchControlsShown = false;
        // Written at once as well, so a query straight after `key down` sees it as before.
        _rt.Input.SetKey(k, down);
    }

    public void TouchDown(int id, Vector2 at)
    {
        if (FindFinger(id) != null) throw new ScriptException($"touch {id} is already down: move it or lift it first");
        _fingers.Add(new Finger(id, FreeSlot(), at));
    }

    // The lowest pointer id no listed finger holds: a finger lifted this frame keeps its own until its lift is
    // reported, so a new touch in the same frame (even under the same script ID) begins as a finger of its own.
    private int FreeSlot()
    {
        for (var slot = 0; ; slot++)
        {
            var taken = false;
            foreach (var f in _fingers) taken |= f.Slot == slot;
            if (!taken) return slot;
        }
    }

    public void TouchMove(int id, Vector2 at) => (FindFinger(id) ?? throw NotDown(id)).Position = at;

    public void TouchUp(int id, Vector2 at)
    {
        var f = FindFinger(id) ?? throw NotDown(id);
        f.Position = at;
        f.Lifted = true;
    }

    private static ScriptException NotDown(int id) => new($"touch {id} is not down: use touch down first");

    private Finger? FindFinger(int id)
    {
        foreach (var f in _fingers) if (f.Id == id && !f.Lifted) return f;
        return null;
    }

    /// <summary>Before a frame (and before the fixed step of a `step`): keys, movement, the scheme, then touches.</summary>
    public void BeforeFrame()
    {
        var input = _rt.Input;
        var ui = _rt.GetSystem<UiSystem>();
        if (_anyKey)
        {
            // Only once a script has used a key, so scripts and tests that write the input themselves keep doing so.
            _bindings.WriteGameKeys(_isHeld, input);
            var move = _bindings.KeyMove(_isHeld);
            input.Move = (move.LengthSquared() > 1f ? Vector2.Normalize(move) : move) * KeyBindings.KeyboardWalk;
            var locked = _scheme.WantsLock(input, ui, focused: true, hostPanelOpen: false, _isHeld);
            var view = ControlScheme.ViewRay(_rt);
            _scheme.Update(ui, _isHeld, locked, view, view, mouseOnUi: false, acceptKeys: true);
        }
        if (_wheel != 0f)
        {
            input.MouseWheel = _wheel;
            _wheel = 0f;
        }
        if (_fingers.Count > 0) Touches(input, ui);
        else if (_touchesListed)
        {
            // The frame after the last finger was lifted lists none.
            input.ClearTouches();
            _touchesListed = false;
        }
    }

    /// <summary>After a frame: pressed keys are let go.</summary>
    public void AfterFrame()
    {
        if (_releaseAfterFrame.Count == 0) return;
        foreach (var k in _releaseAfterFrame)
        {
            _held[(int)k] = false;
            _rt.Input.SetKey(k, false);
        }
        _releaseAfterFrame.Clear();
    }

    /// <summary>As the window reads a touch screen: each finger is reported under its pointer id, which the pads follow.</summary>
    private void Touches(InputState input, UiSystem ui)
    {
        ui.TouchControlsShown = true;
        input.ClearTouches();
        for (var i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            var delta = f.Position - f.Reported;
            var phase = f.Lifted ? TouchPhase.Ended : f.Began ? TouchPhase.Began : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            input.AddTouch(new Touch(f.Slot, f.Position, f.Began ? Vector2.Zero : delta, phase));
        }
        for (var i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            if (f.Began) ui.PointerDown(f.Slot, f.Position);
            else if (f.Position != f.Reported) ui.PointerMove(f.Slot, f.Position);
            if (f.Lifted) ui.PointerUp(f.Slot, f.Position);
            f.Began = false;
            f.Reported = f.Position;
        }
        ui.ClearHover();
        _touchesListed = true;
        // Lifted fingers were reported as ended this frame; the next frame no longer lists them.
        for (var i = _fingers.Count - 1; i >= 0; i--)
            if (_fingers[i].Lifted) _fingers.RemoveAt(i);
    }
}
