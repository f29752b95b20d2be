using System.Numerics;
using System.Text;
using Vyzhit.Engine;
using Vyzhit.Scripting;

namespace Vyzhit.Desktop;

/// <summary>How a scrollback line is shown.</summary>
internal enum ConsoleLineKind { Command, Output, Error }

/// <summary>
/// The in-game developer console: an input line with its history and a short scrollback, over a scenario runner bound
/// to the live session (the same runtime and store), so the commands of scenario scripts can be typed while playing:
/// <c>timescale 20</c>, <c>get @playerlife playerlife.playerhp</c>, <c>prefs get hp</c>, <c>scene load openworld</c>.
/// Query results and error messages land in the scrollback; a failed <c>expect</c> shows its message and nothing more.
/// <para>
/// While it is open (and until the key that closed it is let go) the console has the keyboard: the host reads the
/// devices into <see cref="Sink"/> instead of the game's input and the control scheme presses nothing, so typing
/// "e" neither interacts nor walks. Knows nothing of the window; <see cref="DevConsoleView"/> feeds and draws it.
/// </para>
/// </summary>
internal sealed class DevConsole
{
    /// <summary>Lines of scrollback kept and shown.</summary>
    public const int VisibleLines = 12;

    public const int HistoryLimit = 64;

    /// <summary>Characters the input line takes at most.</summary>
    public const int InputLimit = 400;

    private readonly InputState _game;
    private readonly InputState _sink = new();
    private readonly string[] _lines = new string[VisibleLines];
    private readonly ConsoleLineKind[] _kinds = new ConsoleLineKind[VisibleLines];
    private int _first;
    private int _count;
    private readonly StringBuilder _input = new();
    private readonly List<string> _history = new();
    private int _browse = -1;
    private string _draft = "";
    private readonly LineWriter _out;
    private readonly LineWriter _err;
    private Key _heldAfterClose;

    public DevConsole(GameSession session)
    {
        _game = session.Runtime.Input;
        _out = new LineWriter(this, ConsoleLineKind.Output);
        _err = new LineWriter(this, ConsoleLineKind.Error);
        Runner = new ScenarioRunner(session, _out, _err);
    }

    /// <summary>The runner the console's lines go through; the window sets its frame and screenshot hooks.</summary>
    public ScenarioRunner Runner { get; }

    public bool IsOpen { get; private set; }

    /// <summary>Where the devices are read while the console has the keyboard; the game never reads it.</summary>
    public InputState Sink => _sink;

    /// <summary>Long lines are cut into pieces of this many characters (0: never), set by the view from its width.</summary>
    public int Columns { get; set; }

    /// <summary>Moves on every change of the scrollback.</summary>
    public int Version { get; private set; }

    /// <summary>Moves on every change of the input line.</summary>
    public int InputVersion { get; private set; }

    public int LineCount => _count;

    /// <summary>The scrollback line <paramref name="i"/>, oldest first.</summary>
    public string Line(int i) => _lines[(_first + i) % VisibleLines];

    public ConsoleLineKind Kind(int i) => _kinds[(_first + i) % VisibleLines];

    public string InputText => _input.ToString();

    public int HistoryCount => _history.Count;

    // ---------------------------------------------------------------- opening

    /// <summary>Opens the console; whatever the game held (keys, movement) is let go, as if the hands left the keys.</summary>
    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        _heldAfterClose = Key.None;
        for (var k = Key.None + 1; k < Key.Count; k++)
            if (_game.GetKey(k)) _game.SetKey(k, false);
        _game.Move = Vector2.Zero;
        _game.Look = Vector2.Zero;
    }

    /// <summary>Closes the console. <paramref name="closedWith"/> is the game key that closed it (Escape): it stays
    /// with the console until let go, or the same press would reach the game as well (Escape would pause).</summary>
    public void Close(Key closedWith = Key.None)
    {
        if (!IsOpen) return;
        IsOpen = false;
        _heldAfterClose = closedWith;
    }

    /// <summary>True while the console has the keyboard: open, or just closed and its closing key still held
    /// (<paramref name="liveDown"/> tells the device's state now).</summary>
    public bool TakesKeys(Func<Key, bool> liveDown)
    {
        if (IsOpen) return true;
        if (_heldAfterClose == Key.None) return false;
        if (liveDown(_heldAfterClose)) return true;
        _heldAfterClose = Key.None;
        return false;
    }

    // ---------------------------------------------------------------- editing

    /// <summary>One typed character (a code point); control characters and the console's own key (`) are dropped.</summary>
    public void Type(int codepoint)
    {
        if (!IsOpen || codepoint < 32 || codepoint == 127 || codepoint == '`' || !Rune.IsValid(codepoint)) return;
        var rune = new Rune(codepoint);
        if (_input.Length + rune.Utf16SequenceLength > InputLimit) return;
        Span<char> chars = stackalloc char[2];
        var n = rune.EncodeToUtf16(chars);
        _input.Append(chars[..n]);
        InputVersion++;
    }

    public void Type(string text)
    {
        foreach (var r in text.EnumerateRunes()) Type(r.Value);
    }

    public void Backspace()
    {
        if (!IsOpen || _input.Length == 0) return;
        var cut = _input.Length >= 2 && char.IsLowSurrogate(_input[^1]) && char.IsHighSurrogate(_input[^2]) ? 2 : 1;
        _input.Length -= cut;
        InputVersion++;
    }

    /// <summary>The previous line of the history (the line being typed is kept for <see cref="HistoryDown"/>).</summary>
    public void HistoryUp()
    {
        if (!IsOpen || _history.Count == 0) return;
        if (_browse < 0)
        {
            _draft = _input.ToString();
            _browse = _history.Count - 1;
        }
        else if (_browse > 0)
        {
            _browse--;
        }
        else
        {
            return;
        }
        SetInput(_history[_browse]);
    }

    /// <summary>The next line of the history; past the newest, the line that was being typed.</summary>
    public void HistoryDown()
    {
        if (!IsOpen || _browse < 0) return;
        if (_browse < _history.Count - 1)
        {
            _browse++;
            SetInput(_history[_browse]);
        }
        else
        {
            _browse = -1;
            SetInput(_draft);
        }
    }

    private void SetInput(string text)
    {
        _input.Clear();
        _input.Append(text);
        InputVersion++;
    }

    // ---------------------------------------------------------------- running

    /// <summary>Runs the input line: it is echoed, kept in the history and cleared; its output and any error message
    /// follow it in the scrollback. A blank line does nothing.</summary>
    public ScriptResult Submit()
    {
        if (!IsOpen) return ScriptResult.Ok;
        var line = _input.ToString();
        _browse = -1;
        _draft = "";
        if (line.Length > 0) SetInput("");
        if (string.IsNullOrWhiteSpace(line)) return ScriptResult.Ok;
        if (_history.Count == 0 || _history[^1] != line)
        {
            if (_history.Count == HistoryLimit) _history.RemoveAt(0);
            _history.Add(line);
        }
        Add("> " + line, ConsoleLineKind.Command);
        var result = Runner.Execute(line);
        _out.EndLine();
        _err.EndLine();
        if (result.Status != ScriptStatus.Ok) Add(result.Message ?? "the command failed", ConsoleLineKind.Error);
        return result;
    }

    /// <summary>Adds a line to the scrollback (split at line breaks and at <see cref="Columns"/>); the oldest go.</summary>
    public void Add(string text, ConsoleLineKind kind)
    {
        var start = 0;
        while (true)
        {
            var nl = text.IndexOf('\n', start);
            var end = nl < 0 ? text.Length : nl;
            AddPiece(text, start, end > start && text[end - 1] == '\r' ? end - 1 : end, kind);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    private void AddPiece(string text, int start, int end, ConsoleLineKind kind)
    {
        var width = Columns > 0 ? Columns : int.MaxValue;
        do
        {
            var n = Math.Min(width, end - start);
            Push(start == 0 && n == text.Length ? text : text.Substring(start, n), kind);
            start += n;
        }
        while (start < end);
    }

    private void Push(string line, ConsoleLineKind kind)
    {
        var slot = (_first + _count) % VisibleLines;
        if (_count == VisibleLines) _first = (_first + 1) % VisibleLines;
        else _count++;
        _lines[slot] = line;
        _kinds[slot] = kind;
        Version++;
    }

    /// <summary>Collects what the runner writes into whole scrollback lines.</summary>
    private sealed class LineWriter(DevConsole console, ConsoleLineKind kind) : TextWriter
    {
        private readonly StringBuilder _partial = new();

        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value)
        {
            if (value == '\n')
            {
                console.Add(_partial.ToString(), kind);
                _partial.Clear();
            }
            else if (value != '\r')
            {
                _partial.Append(value);
            }
        }

        public override void Write(string? value)
        {
            if (value == null) return;
            foreach (var c in value) Write(c);
        }

        public override void Write(char[] buffer, int index, int count)
        {
            for (var i = 0; i < count; i++) Write(buffer[index + i]);
        }

        /// <summary>Text written without a line break still shows once the command is done.</summary>
        public void EndLine()
        {
            if (_partial.Length > 0) Write('\n');
        }
    }
}
