/*
 * Drives the developer console through the calls a window makes (typing, Enter, history, opening
 * and closing) and checks the effect on a live game runtime. The constructor builds a session on
 * in-memory preferences, begins a scene and opens the console, and xUnit makes a new instance for
 * each test, so a test starts with an open console and an empty scrollback. Run types and submits
 * one line; Lines copies the scrollback so that text and kind can be compared together. Commands
 * finish inside Submit, so their effect can be asserted straight after it returns.
 */
using System.Numerics;
using Vyzhit.Desktop;
using Vyzhit.Engine;
using Vyzhit.Scripting;
using Vyzhit.Tests.Scripting;

namespace Vyzhit.Tests.Desktop;

/// <summary>
/// xUnit runs the classes of one collection one after another, so no other class in this collection
/// runs beside these tests.
/// </summary>
[Collection(GameSessionCollection.Name)]
public class DevConsoleTests
{
    private readonly GameSession _session;
    private readonly Runtime _rt;
    private readonly DevConsole _console;

    public DevConsoleTests()
    {
        _session = GameSetup.Create(PrefsStore.InMemory(), 1, TextWriter.Null, rethrowComponentErrors: true);
        _rt = _session.Runtime;
        _rt.BeginScene("console");
        _console = new DevConsole(_session);
        _console.Open();
    }

    /// <summary>
    /// Type adds to whatever the input line already holds, so this needs an empty line to start
    /// from. Submit leaves it empty again, which lets calls follow each other.
    /// </summary>
    private ScriptResult Run(string line)
    {
        _console.Type(line);
        return _console.Submit();
    }

    /// <summary>
    /// A snapshot, oldest line first: later console output does not change a list already taken.
    /// </summary>
    private List<(string, ConsoleLineKind)> Lines()
    {
        var list = new List<(string, ConsoleLineKind)>();
        for (var i = 0; i < _console.LineCount; i++) list.Add((_console.Line(i), _console.Kind(i)));
        return list;
    }

    [Fact]
    public void TypedLine_WithBackspace_RunsOnEnter_OnTheLiveRuntime()
    {
        // Two backspaces take "58" but leave the space before it, so typing "5" gives "timescale
        // 5".
        _console.Type("timescale 58");
        _console.Backspace();
        _console.Backspace();
        _console.Type("5");
        Assert.Equal("timescale 5", _console.InputText);

        var result = _console.Submit();

        Assert.Equal(ScriptStatus.Ok, result.Status);
        Assert.Equal(5f, _rt.Time.TimeScale);
        Assert.Equal("", _console.InputText);
        // A command that answers nothing leaves only its echo, with "> " in front.
        Assert.Equal([("> timescale 5", ConsoleLineKind.Command)], Lines());
    }

    [Fact]
    public void Typing_DropsControlCharactersAndTheConsoleKey_AndBackspaceTakesAWholeCharacter()
    {
        // The backquote, the tab and the delete character are dropped. The emoji is two UTF-16
        // chars, so one Backspace has to remove both halves or a broken half would stay behind the
        // "a".
        _console.Type("a`\t\u007f😀");
        Assert.Equal("a😀", _console.InputText);
        _console.Backspace();
        Assert.Equal("a", _console.InputText);
        _console.Backspace();
        _console.Backspace(); // on an empty line: nothing
        Assert.Equal("", _console.InputText);
        Assert.Equal(ScriptStatus.Ok, _console.Submit().Status);
        Assert.Equal(0, _console.LineCount); // a blank line runs nothing and is not echoed
    }

    [Fact]
    public void QueryResults_AreCapturedAsOutputLines_AndTheStoreIsTheSessions()
    {
        Run("timescale 2.5");
        Run("timescale");
        Run("prefs set hp int 73");
        Run("prefs get hp");

        Assert.Equal(73, _session.Store.GetInt("hp"));
        var lines = Lines();
        // Four echoes and two answers: setting a value prints nothing, so the answers of the two
        // queries land at indexes 2 and 5, each right after its echo.
        Assert.Equal(6, lines.Count);
        Assert.Equal(ConsoleLineKind.Output, lines[2].Item2);
        Assert.Contains("\"value\":2.5", lines[2].Item1);
        Assert.Equal(("> prefs get hp", ConsoleLineKind.Command), lines[4]);
        Assert.Equal(ConsoleLineKind.Output, lines[5].Item2);
        Assert.Contains("\"value\":73", lines[5].Item1);
    }

    [Theory]
    [InlineData("frobnicate 3", ScriptStatus.Error, "unknown command 'frobnicate'")]
    [InlineData("timescale -1", ScriptStatus.Error, "the time scale must be 0 or more")]
    [InlineData("expect timescale == 3", ScriptStatus.ExpectFailed, "expect failed: timescale == 3")]
    [InlineData("get #Nobody playerlife.playerhp", ScriptStatus.Error, "#Nobody")]
    public void AFailedLine_ShowsItsMessageAsAnErrorLine_AndTheGameGoesOn(string line, ScriptStatus status, string message)
    {
        var result = Run(line);

        Assert.Equal(status, result.Status);
        // The echo of the failed line comes first, so the message is the last line of the
        // scrollback.
        var last = Lines()[^1];
        Assert.Equal(ConsoleLineKind.Error, last.Item2);
        Assert.Contains(message, last.Item1);
        Assert.True(_console.IsOpen);
        Assert.False(_rt.QuitRequested);
        // A further command must still run, which shows that the failure stopped neither the
        // console nor the runtime.
        Assert.Equal(ScriptStatus.Ok, Run("timescale 4").Status);
        Assert.Equal(4f, _rt.Time.TimeScale);
    }

    [Fact]
    public void UpAndDown_RecallTheHistory_AndGiveBackTheLineBeingTyped()
    {
        Run("timescale 2");
        Run("timescale 3");
        Run("timescale 3"); // the same line twice is kept once
        Assert.Equal(2, _console.HistoryCount);
        // This is typed but not submitted: the first Up sets it aside, and going Down past the
        // newest entry brings it back.
        _console.Type("tim");

        _console.HistoryUp();
        Assert.Equal("timescale 3", _console.InputText);
        _console.HistoryUp();
        Assert.Equal("timescale 2", _console.InputText);
        _console.HistoryUp(); // the oldest stays
        Assert.Equal("timescale 2", _console.InputText);
        _console.HistoryDown();
        Assert.Equal("timescale 3", _console.InputText);
        _console.HistoryDown();
        Assert.Equal("tim", _console.InputText);

        // From "tim", two steps up reach "timescale 2". Submitting a recalled line runs it like a
        // typed one, and it becomes the newest entry, so the Up after it gives "timescale 2" and
        // not "timescale 3".
        _console.HistoryUp();
        _console.HistoryUp();
        Assert.Equal(ScriptStatus.Ok, _console.Submit().Status);
        Assert.Equal(2f, _rt.Time.TimeScale);
        _console.HistoryUp(); // after a run, Up starts from the newest again
        Assert.Equal("timescale 2", _console.InputText);
    }

    [Fact]
    public void TheScrollback_KeepsTheNewestLines_SplitAtBreaksAndAtTheWidth()
    {
        for (var i = 0; i < 15; i++) _console.Add("line " + i, ConsoleLineKind.Output);
        Assert.Equal(DevConsole.VisibleLines, _console.LineCount);
        Assert.Equal("line 3", _console.Line(0));
        Assert.Equal("line 14", _console.Line(DevConsole.VisibleLines - 1));

        _console.Columns = 10;
        // The 22 letters wrap at 10 columns into pieces of 10, 10 and 2. The "\r\n" counts as one
        // break, with no empty line between, and each piece keeps the kind of the whole.
        _console.Add("abcdefghijKLMNOPQRSTuv\r\nsecond", ConsoleLineKind.Error);
        var lines = Lines();
        Assert.Equal(
            [("abcdefghij", ConsoleLineKind.Error), ("KLMNOPQRST", ConsoleLineKind.Error), ("uv", ConsoleLineKind.Error), ("second", ConsoleLineKind.Error)],
            lines[^4..]);
    }

    [Fact]
    public void Opening_LetsGoOfWhatTheGameHeld_AndTheDevicesGoToTheSinkUntilClosed()
    {
        // The constructor left the console open, so it is closed first to let the game hold a key
        // and a movement.
        _console.Close();
        var input = _rt.Input;
        var live = new HashSet<Key>();
        Func<Key, bool> liveDown = live.Contains;
        Assert.False(_console.TakesKeys(liveDown)); // closed: the keys are the game's
        input.SetKey(Key.W, true);
        input.Move = new Vector2(0, 1);
        _rt.Frame(1f / 60f);

        _console.Open();

        Assert.False(input.GetKey(Key.W));
        Assert.Equal(Vector2.Zero, input.Move);
        Assert.True(_console.TakesKeys(liveDown));
        Assert.NotSame(input, _console.Sink);
    }

    [Fact]
    public void ClosingWithEscape_KeepsTheKeyboardUntilEscapeIsLetGo_SoTheGameDoesNotPause()
    {
        var live = new HashSet<Key> { Key.Escape };
        Func<Key, bool> liveDown = live.Contains;

        _console.Close(Key.Escape);

        Assert.False(_console.IsOpen);
        Assert.True(_console.TakesKeys(liveDown));
        // Once Escape is seen up, the console's claim on the keyboard ends for good, so the same
        // key pressed again below does not renew it.
        live.Clear();
        Assert.False(_console.TakesKeys(liveDown));
        live.Add(Key.Escape); // a later press is the game's
        Assert.False(_console.TakesKeys(liveDown));
    }

    [Fact]
    public void AClosedConsole_TakesNoTypingAndRunsNothing()
    {
        _console.Type("timescale");
        _console.Close();
        // Neither this nor the Backspace may touch the line while closed: "timescale" has to be
        // there unchanged after reopening, and Submit must neither run nor echo it.
        _console.Type(" 9");
        _console.Backspace();
        Assert.Equal(ScriptStatus.Ok, _console.Submit().Status);
        Assert.Equal(1f, _rt.Time.TimeScale);
        Assert.Equal(0, _console.LineCount);
        _console.Open();
        Assert.Equal("timescale", _console.InputText);
    }

    [Fact]
    public void Step_AdvancesTheGame_WithEveryFrameHandedToTheWindow()
    {
        var drawn = 0;
        // Set before the command is submitted, because the three frames are run while Submit is
        // still working.
        _console.Runner.AfterFrame = () => drawn++;
        var before = _rt.Time.FrameCount;

        Assert.Equal(ScriptStatus.Ok, Run("step 3").Status);

        Assert.Equal(before + 3, _rt.Time.FrameCount);
        Assert.Equal(3, drawn);
    }
}
