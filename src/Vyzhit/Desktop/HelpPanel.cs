/*
 * Lets the player see and change the key bindings, with drawing and input tied together through
 * the hover fields. Draw lays the panel out for the window size, tests the mouse against the key
 * cells and the reset button and stores what it finds; a later Update turns a click into an action
 * from those stored results, not from its own mouse position. A clicked cell puts its row and slot
 * into the waiting state, and the following Update calls look for the new key until one comes or
 * the wait is cancelled. Bindings live in KeyBindings, and RefreshKeys copies them into the texts
 * after a change here.
 */
using System.Numerics;
using Raylib_cs;
using Vyzhit.Controls;
using Vyzhit.Engine;
using RColor = Raylib_cs.Color;

namespace Vyzhit.Desktop;

/// <summary>
/// The host's help panel (F1, or Keys in the settings): every action with its two keys and what does it on a gamepad,
/// and the host's own keys. Click one of an action's keys, then press the key (or mouse button) it should have; Delete
/// or Backspace takes it off, Escape cancels; "Reset" brings the defaults back. The game is paused while it is open.
/// Texts are prepared when the panel opens or a binding changes, never per frame.
/// </summary>
internal sealed class HelpPanel
{
    private readonly KeyBindings _bindings;
    private readonly UiRenderer _ui;
    private readonly TextBuffer[] _labels;
    private readonly TextBuffer[] _keys;
    private readonly TextBuffer[] _keys2;
    private readonly TextBuffer[] _pads;
    private readonly TextBuffer[] _heads = [new("Action"), new("Key"), new("Second key"), new("Gamepad")];
    /// <summary>
    /// Offsets from a column's left edge before scaling. They must match the row layout in Draw:
    /// key cells at 250 and 250 + 110 = 360, gamepad text at 480. One entry is needed for each
    /// heading.
    /// </summary>
    private static readonly float[] HeadAt = [10f, 250f, 360f, 480f];
    private readonly TextBuffer _title = new("Controls");
    private readonly TextBuffer _hint = new("Click a key, then press the new one. Gamepad: left stick moves, right stick looks.  F1 closes.");
    private readonly TextBuffer _waiting = new("Press a key or mouse button  (Delete takes the key off, Escape cancels)");
    private readonly TextBuffer _reset = new("Reset");
    private readonly TextBuffer _host = new("F1 help   F3 statistics   F11 fullscreen   F12 screenshot   Alt frees the cursor");
    private readonly TextBuffer _console = new("` or F2: developer console \u2014 the scenario commands, e.g. timescale 20");
    /// <summary>
    /// Index into _bindings.All, as are the text arrays and _hover, so the order and length of that
    /// list must stay the same for the panel's lifetime.
    /// </summary>
    private int _rebinding = -1;
    private int _slot;
    private int _hover = -1;
    /// <summary>
    /// Means something only while _hover is not -1; Draw leaves the old value when no cell is under
    /// the mouse.
    /// </summary>
    private int _hoverSlot;
    private bool _hoverReset;
    private RectF _resetRect;

    public HelpPanel(KeyBindings bindings, UiRenderer ui)
    {
        _bindings = bindings;
        _ui = ui;
        _labels = new TextBuffer[bindings.All.Length];
        _keys = new TextBuffer[bindings.All.Length];
        _keys2 = new TextBuffer[bindings.All.Length];
        _pads = new TextBuffer[bindings.All.Length];
        for (var i = 0; i < _labels.Length; i++)
        {
            _labels[i] = new TextBuffer(bindings.All[i].Label);
            _keys[i] = new TextBuffer();
            _keys2[i] = new TextBuffer();
            _pads[i] = new TextBuffer(bindings.All[i].Pad.Length > 0 ? bindings.All[i].Pad : "-");
        }
        RefreshKeys();
    }

    public bool IsOpen { get; private set; }

    /// <summary>The action waiting for its new key, or -1.</summary>
    public int Rebinding => _rebinding;

    /// <summary>Which of its keys (0 or 1) the action waits for.</summary>
    public int RebindingSlot => _slot;

    /// <summary>
    /// Either direction drops a pending rebinding, so the panel never opens already waiting for a
    /// key. Refreshing on opening picks up bindings changed elsewhere while it was closed.
    /// </summary>
    public void Toggle()
    {
        IsOpen = !IsOpen;
        _rebinding = -1;
        if (IsOpen) RefreshKeys();
    }

    /// <summary>
    /// Prepares both keys of every action again, so a change that touches more than one action
    /// still shows correctly.
    /// </summary>
    private void RefreshKeys()
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            _keys[i].Prepare(KeyBindings.Describe(_bindings.All[i].Key));
            _keys2[i].Prepare(KeyBindings.Describe(_bindings.All[i].Key2));
        }
    }

    /// <summary>Reads clicks and the key for a rebinding (the devices were read just before).</summary>
    public void Update(DesktopInput input, Vector2 mouse, bool clicked)
    {
        // Waiting comes first and returns on every path, so Escape here cancels the wait and
        // leaves the panel open, and no click reaches the cells or the reset button.
        if (_rebinding >= 0)
        {
            var k = input.LastPressed;
            if (k == Key.Escape) { _rebinding = -1; return; }
            // Tested before the key is assigned, so Backspace and Delete, like Escape above,
            // cannot be bound from this panel.
            if (k == Key.Backspace || Raylib.IsKeyPressed(KeyboardKey.Delete))
            {
                _bindings.Unbind(_bindings.All[_rebinding].Action, _slot);
                RefreshKeys();
                _rebinding = -1;
                return;
            }
            // Mouse buttons count only when no key was reported. The click that chose the cell is
            // not taken as the new binding, because that Update ended after setting _rebinding;
            // this relies on clicked being true for a single call.
            if (k == Key.None && clicked) k = Key.MouseLeft;
            if (k == Key.None && Raylib.IsMouseButtonPressed(MouseButton.Right)) k = Key.MouseRight;
            if (k == Key.None && Raylib.IsMouseButtonPressed(MouseButton.Middle)) k = Key.MouseMiddle;
            if (k == Key.None) return;
            // The wait ends whether or not Rebind accepts the key; when it returns false the texts
            // stay as they are.
            if (_bindings.Rebind(_bindings.All[_rebinding].Action, k, _slot)) RefreshKeys();
            _rebinding = -1;
            return;
        }
        if (input.LastPressed == Key.Escape) { IsOpen = false; return; }
        if (!clicked) return;
        if (_hoverReset)
        {
            _bindings.ResetAll();
            RefreshKeys();
            return;
        }
        if (_hover >= 0)
        {
            _rebinding = _hover;
            _slot = _hoverSlot;
        }
    }

    public void Draw(int w, int h, float scale)
    {
        if (!IsOpen) return;
        var s = Math.Max(0.5f, scale);
        var rowH = 30f * s;
        var rows = _labels.Length;
        var pw = 1200f * s;
        // Two actions share a row, rounded up: 15 actions give 8 rows, so at scale 1 the height is
        // 130 + 240 + 70 = 440.
        var ph = 130f * s + (rows + 1) / 2 * rowH + 70f * s;
        var px = (w - pw) / 2;
        var py = (h - ph) / 2;
        var mouse = Raylib.GetMousePosition();
        Raylib.DrawRectangle(0, 0, w, h, new RColor(0, 0, 0, 120));
        Raylib.DrawRectangleRounded(new Rectangle(px, py, pw, ph), 0.04f, 6, new RColor(22, 20, 18, 240));
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(px, py, pw, ph), 0.04f, 6, 2f * s, new RColor(190, 158, 100, 255));
        _ui.DrawText(_title, new Vector2(px + 28 * s, py + 18 * s), 34 * s, new RColor(242, 224, 180, 255));
        _ui.DrawText(_rebinding >= 0 ? _waiting : _hint, new Vector2(px + 28 * s, py + 62 * s), 18 * s, new RColor(200, 190, 170, 255));

        // Cleared on each draw and set again by the cell under the mouse, otherwise a click beside
        // the cells would pick the last one hovered.
        _hover = -1;
        var colW = (pw - 56 * s) / 2;
        var dim = new RColor(200, 190, 170, 255);
        for (var c = 0; c < 2; c++)
            for (var k = 0; k < _heads.Length; k++)
                _ui.DrawText(_heads[k], new Vector2(px + 28 * s + c * colW + HeadAt[k] * s, py + 88 * s), 15 * s, dim);
        for (var i = 0; i < rows; i++)
        {
            // Actions fill left to right, then down: index 5 lands in the right column of the
            // third row.
            var col = i % 2;
            var row = i / 2;
            var x = px + 28 * s + col * colW;
            var y = py + 110 * s + row * rowH;
            var rect = new RectF(x, y, colW - 12 * s, rowH - 4 * s);
            Raylib.DrawRectangleRounded(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), 0.3f, 4, new RColor(36, 33, 30, 255));
            _ui.DrawText(_labels[i], new Vector2(x + 10 * s, y + 5 * s), 17 * s, new RColor(230, 225, 215, 255));
            for (var slot = 0; slot < 2; slot++)
            {
                // Cells are 104 wide at a step of 110, so the two never overlap and at most one is
                // hovered.
                var cell = new RectF(x + 250 * s + slot * 110 * s, y + 2 * s, 104 * s, rowH - 8 * s);
                var over = cell.Contains(mouse);
                if (over) { _hover = i; _hoverSlot = slot; }
                var waiting = i == _rebinding && slot == _slot;
                // The waiting colour wins over the hover colour, as the mouse usually still rests
                // on the clicked cell.
                var bg = waiting ? new RColor(120, 84, 40, 255) : over ? new RColor(70, 62, 52, 255) : new RColor(50, 46, 41, 255);
                Raylib.DrawRectangleRounded(new Rectangle(cell.X, cell.Y, cell.Width, cell.Height), 0.3f, 4, bg);
                var text = slot == 0 ? _keys[i] : _keys2[i];
                var km = _ui.Measure(text, 16 * s);
                _ui.DrawText(text, new Vector2(cell.X + (cell.Width - km.X) / 2, y + 5 * s), 16 * s, new RColor(250, 214, 120, 255));
            }
            _ui.DrawText(_pads[i], new Vector2(x + 480 * s, y + 6 * s), 15 * s, dim);
        }

        var by = py + ph - 54 * s;
        // Kept for the hover test just below, whose result the next Update reads. The button
        // starts 36 scaled units below the row area, so it cannot be hovered together with a key
        // cell.
        _resetRect = new RectF(px + pw - 150 * s, by, 120 * s, 36 * s);
        _hoverReset = _resetRect.Contains(mouse);
        Raylib.DrawRectangleRounded(new Rectangle(_resetRect.X, _resetRect.Y, _resetRect.Width, _resetRect.Height), 0.3f, 4,
            _hoverReset ? new RColor(150, 80, 50, 255) : new RColor(110, 60, 40, 255));
        var rm = _ui.Measure(_reset, 20 * s);
        _ui.DrawText(_reset, new Vector2(_resetRect.X + (_resetRect.Width - rm.X) / 2, _resetRect.Y + (_resetRect.Height - rm.Y) / 2), 20 * s, RColor.RayWhite);
        _ui.DrawText(_host, new Vector2(px + 28 * s, by - 2 * s), 16 * s, new RColor(180, 170, 150, 255));
        _ui.DrawText(_console, new Vector2(px + 28 * s, by + 20 * s), 16 * s, new RColor(180, 170, 150, 255));
    }
}
