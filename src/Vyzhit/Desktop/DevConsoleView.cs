using System.Numerics;
using Raylib_cs;
using Vyzhit.Engine;
using RColor = Raylib_cs.Color;

namespace Vyzhit.Desktop;

/// <summary>
/// The window side of the developer console: ` or F2 opens and closes it (Escape closes it too), typed characters
/// and the editing keys go to <see cref="DevConsole"/>, and a dark panel across the top of the window shows the
/// scrollback and the input line. Closed, it costs two key checks and an empty character queue a frame; open, the
/// texts are prepared again only when the console's versions move.
/// </summary>
internal sealed class DevConsoleView
{
    private static readonly RColor Panel = new(10, 11, 14, 232);
    private static readonly RColor Edge = new(190, 158, 100, 255);
    private static readonly RColor CommandColor = new(250, 214, 120, 255);
    private static readonly RColor OutputColor = new(222, 226, 230, 255);
    private static readonly RColor ErrorColor = new(255, 128, 112, 255);

    private readonly DevConsole _console;
    private readonly UiRenderer _ui;
    private readonly TextBuffer[] _rows = new TextBuffer[DevConsole.VisibleLines];
    private readonly TextBuffer _input = new();
    private readonly TextBuffer _prompt = new(">");
    private readonly TextBuffer _probe = new("{\"query\":\"get @playerlife playerlife.playerhp\",\"type\":\"float\",\"value\":73.5}");
    private int _rowsVersion = int.MinValue;
    private int _inputVersion = int.MinValue;
    private float _inputSize = -1;
    private float _inputWidth;
    private float _probeSize = -1;
    private float _probeChar;
    private int _probeWidth = -1;

    public DevConsoleView(DevConsole console, UiRenderer ui)
    {
        _console = console;
        _ui = ui;
        for (var i = 0; i < _rows.Length; i++) _rows[i] = new TextBuffer();
    }

    /// <summary>The panel's lower edge in pixels at the last draw (0 while closed).</summary>
    public float Bottom { get; private set; }

    /// <summary>Reads the console's keys for this frame; call before the devices are read for the game. Opening is
    /// left out while <paramref name="mayOpen"/> is false (the help panel is up).</summary>
    public void Update(bool mayOpen)
    {
        if (!_console.IsOpen)
        {
            // The typed ` is queued even when the key went down and up within one frame, which the key state misses.
            var open = Raylib.IsKeyPressed(KeyboardKey.Grave) || Raylib.IsKeyPressed(KeyboardKey.F2);
            for (var guard = 0; guard < 64; guard++)
            {
                var c = Raylib.GetCharPressed();
                if (c == 0) break;
                if (c == '`') open = true;
            }
            if (open && mayOpen) _console.Open();
            return;
        }
        // Characters first: within one frame a line is typed before the Enter that runs it.
        for (var guard = 0; guard < 64; guard++)
        {
            var c = Raylib.GetCharPressed();
            if (c == 0) break;
            _console.Type(c);
        }
        for (var guard = 0; guard < 64 && _console.IsOpen; guard++)
        {
            var k = (KeyboardKey)Raylib.GetKeyPressed();
            if (k == KeyboardKey.Null) break;
            switch (k)
            {
                case KeyboardKey.Enter or KeyboardKey.KpEnter: _console.Submit(); break;
                case KeyboardKey.Backspace: _console.Backspace(); break;
                case KeyboardKey.Up: _console.HistoryUp(); break;
                case KeyboardKey.Down: _console.HistoryDown(); break;
                case KeyboardKey.Grave: _console.Close(); break;
                case KeyboardKey.F2: _console.Close(Key.F2); break;
                case KeyboardKey.Escape: _console.Close(Key.Escape); break;
            }
        }
        if (!_console.IsOpen) return;
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) _console.Backspace();
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Up)) _console.HistoryUp();
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Down)) _console.HistoryDown();
    }

    public void Draw(int w, float scale)
    {
        if (!_console.IsOpen)
        {
            Bottom = 0;
            return;
        }
        var s = Math.Max(0.6f, scale);
        var size = MathF.Round(17f * s);
        var lineH = MathF.Round(size * 1.3f);
        var pad = MathF.Round(10f * s);
        var inputY = pad + DevConsole.VisibleLines * lineH + 4 * s;
        var height = inputY + lineH + pad;
        Bottom = height;

        FitColumns(w - 2 * pad, size);
        if (_rowsVersion != _console.Version)
        {
            _rowsVersion = _console.Version;
            for (var i = 0; i < _console.LineCount; i++) _rows[i].Prepare(_console.Line(i));
        }
        if (_inputVersion != _console.InputVersion || _inputSize != size)
        {
            _inputVersion = _console.InputVersion;
            _inputSize = size;
            _input.Prepare(_console.InputText);
            _inputWidth = _ui.Measure(_input, size).X;
        }

        Raylib.DrawRectangle(0, 0, w, (int)height, Panel);
        Raylib.DrawRectangle(0, (int)height - 2, w, 2, Edge);
        var count = _console.LineCount;
        var top = pad + (DevConsole.VisibleLines - count) * lineH;
        for (var i = 0; i < count; i++)
        {
            var color = _console.Kind(i) switch
            {
                ConsoleLineKind.Command => CommandColor,
                ConsoleLineKind.Error => ErrorColor,
                _ => OutputColor,
            };
            _ui.DrawText(_rows[i], new Vector2(pad, top + i * lineH), size, color);
        }

        Raylib.DrawRectangle((int)(pad * 0.5f), (int)(inputY - 3 * s), (int)(w - pad), (int)(lineH + 2 * s), new RColor(255, 255, 255, 18));
        _ui.DrawText(_prompt, new Vector2(pad, inputY), size, CommandColor);
        var textX = pad + size * 1.1f;
        _ui.DrawText(_input, new Vector2(textX, inputY), size, OutputColor);
        if (Raylib.GetTime() % 1.0 < 0.6)
            Raylib.DrawRectangle((int)(textX + _inputWidth + 2 * s), (int)(inputY + 1), Math.Max(2, (int)(size * 0.5f)), (int)(size - 1), CommandColor);
    }

    /// <summary>Long lines wrap at the panel's width, judged from a typical result line.</summary>
    private void FitColumns(float width, float size)
    {
        if (_probeSize != size)
        {
            _probeSize = size;
            _probeChar = _ui.Measure(_probe, size).X / _probe.Length;
            _probeWidth = -1;
        }
        var px = (int)width;
        if (px == _probeWidth || _probeChar <= 0) return;
        _probeWidth = px;
        _console.Columns = Math.Max(20, (int)(width / (_probeChar * 1.08f)));
    }
}
