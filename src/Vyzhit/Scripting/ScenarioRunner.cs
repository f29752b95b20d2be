/*
 * Turns lines of script text into actions on a runtime and JSON lines of output. Execute splits a
 * line into tokens and gives them to Dispatch, which chooses a command by the word at an index;
 * `try` calls Dispatch again with a later index into the same tokens. Commands that read a value
 * go through Print to Query, and `expect` runs Query on the words before its operator. Helpers
 * report bad input by throwing ScriptException, which Execute turns into a result. The frame rate,
 * the scene folder and the input state carry over from line to line.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Vyzhit.Engine;

namespace Vyzhit.Scripting;

/// <summary>How a script line or a whole script ended; the values are the process's exit status.</summary>
public enum ScriptStatus
{
    Ok = 0,
    ExpectFailed = 1,
    Error = 2,
}

/// <summary>The outcome of one line: <see cref="Message"/> says what went wrong (null when it ran).</summary>
public readonly record struct ScriptResult(ScriptStatus Status, string? Message)
{
    public static readonly ScriptResult Ok = new(ScriptStatus.Ok, null);
}

/// <summary>
/// Plays scenario scripts against a runtime, one line at a time, so the headless host, the window and the in-game
/// developer console share it. Queries print one JSON line each on the output; problems come back as a
/// <see cref="ScriptResult"/> (and <see cref="RunFile"/> prints them with the file and line).
///
/// Commands (one per line; blank lines and lines starting with # are skipped):
/// <code>
/// seed N                     profile clear              prefs set KEY int|float|string VALUE
/// prefs get KEY              prefs dump                 scene load NAME_OR_FILE
/// step N                     run SECONDS                fps N
/// tap SEL                    call SEL TYPE.METHOD [ARGS...]
/// ui press|release|click SEL ui drag SEL X Y            key down|up|press KEY
/// axis NAME VALUE            place SEL X Y Z [YAW]      place SEL at SEL [DX DY DZ]
/// get SEL TYPE.FIELD         set SEL TYPE.FIELD VALUE   live TYPE.FIELD [VALUE]
/// active SEL                 count SEL [within R of SEL] pos SEL
/// dist SEL SEL               scene                      timescale [N]
/// screenshot FILE            try COMMAND...             expect QUERY OP VALUE
/// touch down|move|up ID X Y  show SEL · hide SEL        clone TEMPLATE at SEL [DX DY DZ]
/// repeat N COMMAND...        rot SEL · anim SEL FLAG    comps SEL · prefs type KEY · type QUERY
/// </code>
/// OP is one of <c>== != &lt; &lt;= &gt; &gt;= ~=</c> (<c>~=</c>: within 0.001). Selectors are described on
/// <see cref="Selector"/>.
/// </summary>
public sealed partial class ScenarioRunner
{
    /// <summary>
    /// Expect compares these with whole tokens, not with the start of a word, so their order in the
    /// list does not matter.
    /// </summary>
    private static readonly string[] Ops = ["==", "!=", "<=", ">=", "~=", "<", ">"];
    /// <summary>
    /// Matched exactly, capitals included, so `axis horizontal 1` is refused.
    /// </summary>
    private static readonly string[] AxisNames = ["Horizontal", "Vertical", "Mouse X", "Mouse Y"];

    private readonly Runtime _rt;
    private readonly TextWriter _out;
    private readonly TextWriter _err;
    /// <summary>
    /// May be null; commands reach it through the Store property, which turns null into a script
    /// error.
    /// </summary>
    private readonly PrefsStore? _store;
    private readonly TypeIndex _types;
    private readonly ScriptInput _input;
    /// <summary>
    /// Set only by `fps`, which keeps it from 1 to 10000, so FrameLength runs from 1 s down to
    /// 0.0001 s and never divides by zero. The value outlives the script that set it.
    /// </summary>
    private double _fps = 60;

    public ScenarioRunner(Runtime runtime, TextWriter output, PrefsStore? store = null,
        IEnumerable<Assembly>? assemblies = null, TextWriter? errors = null)
    {
        _rt = runtime;
        _out = output;
        // Without a writer of their own, error messages are mixed into the output in the order
        // they happen.
        _err = errors ?? output;
        _store = store;
        // With no assemblies given, type names in scripts are looked up only in the assembly that
        // holds Runtime.
        _types = new TypeIndex(assemblies ?? [typeof(Runtime).Assembly]);
        _input = new ScriptInput(runtime, store);
    }

    public ScenarioRunner(GameSession session, TextWriter output, TextWriter? errors = null)
        : this(session.Runtime, output, session.Store, session.Assemblies, errors) { }

    /// <summary>Saves the current frame to the given full path; set by the window. Headless, `screenshot` is an error.</summary>
    public Func<string, bool>? ScreenshotHook { get; set; }

    /// <summary>Called after every frame the runner advances (the window draws it).</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>The folder relative scene files are looked up in first (the script's folder while a file runs).</summary>
    public string? BaseFolder { get; set; }

    /// <summary>The frame length <c>run</c> uses, from <c>fps N</c> (1/60 s by default).</summary>
    public float FrameLength => (float)(1.0 / _fps);

    /// <summary>Runs a script file; returns the exit status (0 ran, 1 failed expect, 2 script error).</summary>
    public int RunFile(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only failures to read the file are caught here; they end with status 2, the same as
            // an error in a line.
            _err.WriteLine($"{path}: cannot read the script: {e.Message}");
            return (int)ScriptStatus.Error;
        }
        var oldBase = BaseFolder;
        // The path is made full first, so a script named without a folder still gives a usable
        // base. The old folder comes back in the finally block, because the runner may go on being
        // used after this file.
        BaseFolder = Path.GetDirectoryName(Path.GetFullPath(path));
        try
        {
            return Run(lines, path);
        }
        finally
        {
            BaseFolder = oldBase;
        }
    }

    /// <summary>Runs lines in order until one fails or the game quits; messages name <paramref name="source"/> and the line.</summary>
    public int Run(IReadOnlyList<string> lines, string source = "script")
    {
        for (var i = 0; i < lines.Count; i++)
        {
            var result = Execute(lines[i]);
            if (result.Status != ScriptStatus.Ok)
            {
                // Lines are counted from 1 in messages, and blank and comment lines count too, so
                // the number matches the one in an editor.
                _err.WriteLine($"{source}:{i + 1}: {result.Message}");
                return (int)result.Status;
            }
            // Checked after each line that succeeded. A quit by the game ends the script with
            // status 0, while a failed line has already returned its own status above.
            if (_rt.QuitRequested)
            {
                _err.WriteLine($"{source}:{i + 1}: the game quit; the rest of the script was not run");
                break;
            }
        }
        return (int)ScriptStatus.Ok;
    }

    /// <summary>Runs one line.</summary>
    public ScriptResult Execute(string line)
    {
        var trimmed = line.Trim();
        if (trimmed.Length == 0 || trimmed[0] == '#') return ScriptResult.Ok;
        try
        {
            // Token positions refer to the trimmed text, so that same string must go on to
            // Dispatch; passing the untrimmed line would shift each slice that Text cuts out.
            var tokens = ScriptText.Split(trimmed);
            return Dispatch(trimmed, tokens, 0);
        }
        catch (ScriptException e)
        {
            return new ScriptResult(ScriptStatus.Error, e.Message);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Reflection wraps what an invoked method throws, so the inner exception is reported;
            // otherwise the message would only say that a call failed.
            return Failed(e.InnerException);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Other exceptions end the line, not the host, so the console or window can take
            // another command. Running out of memory is let through.
            return Failed(e);
        }
    }

    private static ScriptResult Failed(Exception e) =>
        new(ScriptStatus.Error, $"the game failed: {e.GetType().Name}: {e.Message}");

    // ---------------------------------------------------------------- commands

    /// <summary>How many `try` may stand before one command (each is a level of the dispatcher's own recursion).</summary>
    public const int MaxTryNesting = 16;

    /// <summary>
    /// Runs the command that starts at word `at`; the caller makes sure that word exists. Bad input
    /// leaves as a ScriptException, and the one other outcome than Ok that is returned as a value
    /// is a failed `expect`.
    /// </summary>
    private ScriptResult Dispatch(string line, List<Token> t, int at)
    {
        var cmd = t[at].Text;
        var n = t.Count - at; // words from the command on
        switch (cmd)
        {
            case "try":
                if (n < 2) throw Usage("try COMMAND ...");
                // The limit goes by word position: in a line that starts with nothing but tries,
                // those at 0 to 15 pass and the one at 16 is refused.
                if (at >= MaxTryNesting) throw new ScriptException($"try may be nested at most {MaxTryNesting} deep");
                try
                {
                    // A failed `expect` comes back as a result and not as an exception, so `try
                    // expect ...` still fails when the value is wrong. Only a thrown NoMatch is
                    // turned into a skip.
                    return Dispatch(line, t, at + 1);
                }
                catch (ScriptException e) when (e.NoMatch)
                {
                    // The skip is written as JSON on the output, so a reader of the results can
                    // tell a skipped command from one that ran. For `try tap X` the skipped text
                    // is `tap X`.
                    var sb = new StringBuilder("{\"skipped\":");
                    ScriptText.AppendString(sb, Text(line, t, at + 1));
                    sb.Append(",\"reason\":");
                    ScriptText.AppendString(sb, e.Message);
                    sb.Append('}');
                    _out.WriteLine(sb.ToString());
                    return ScriptResult.Ok;
                }
            case "expect":
                return Expect(line, t, at + 1);
            case "seed":
                Need(n == 2, "seed N");
                // The range starts at 0, so the cast to ulong keeps the number as written.
                _rt.Random.SetSeed((ulong)ValueParser.Whole(t[at + 1].Text, 0, long.MaxValue));
                return ScriptResult.Ok;
            case "profile":
                Need(n == 2 && t[at + 1].Text == "clear", "profile clear");
                Store.DeleteAll();
                Store.Flush();
                return ScriptResult.Ok;
            case "prefs":
                return Prefs(line, t, at);
            case "scene":
                if (n == 1) return Print(line, t, at);
                Need(n >= 3 && t[at + 1].Text == "load", "scene load NAME_OR_FILE");
                // Takes the rest of the line, so a scene name or path with spaces needs no quotes.
                LoadScene(ScriptText.Rest(line, t, at + 2));
                return ScriptResult.Ok;
            case "step":
                Need(n == 2, "step N");
                Step((int)ValueParser.Whole(t[at + 1].Text, 0, int.MaxValue));
                return ScriptResult.Ok;
            case "run":
                Need(n == 2, "run SECONDS");
                RunFor(ValueParser.Real(t[at + 1].Text));
                return ScriptResult.Ok;
            case "fps":
                Need(n == 2, "fps N");
                var fps = ValueParser.Real(t[at + 1].Text);
                // Written as a negated range so that NaN, which fails both comparisons, is refused
                // as well.
                if (!(fps >= 1 && fps <= 10000)) throw new ScriptException("fps must be from 1 to 10000");
                _fps = fps;
                return ScriptResult.Ok;
            case "timescale":
                if (n == 1) return Print(line, t, at);
                Need(n == 2, "timescale [N]");
                var scale = ValueParser.Real(t[at + 1].Text);
                // The negated test also refuses NaN. Zero is allowed and means paused: Step then
                // runs frames without fixed steps.
                if (!(scale >= 0) || double.IsInfinity(scale)) throw new ScriptException("the time scale must be 0 or more");
                _rt.Time.TimeScale = (float)scale;
                return ScriptResult.Ok;
            case "tap":
                Need(n == 2, "tap SELECTOR");
                Tap(One(t[at + 1].Text));
                return ScriptResult.Ok;
            case "call":
                Need(n >= 3, "call SELECTOR TYPE.METHOD [ARGS...]");
                Call(One(t[at + 1].Text), t[at + 2].Text, t, at + 3);
                return ScriptResult.Ok;
            case "ui":
                return Ui(t, at);
            case "key":
                return KeyCommand(t, at);
            case "axis":
                return Axis(line, t, at);
            case "wheel":
                Need(n == 2, "wheel NOTCHES");
                _input.Wheel((float)ValueParser.Real(t[at + 1].Text));
                return ScriptResult.Ok;
            case "place":
                Place(t, at);
                return ScriptResult.Ok;
            case "set":
                Need(n >= 4, "set SELECTOR TYPE.FIELD VALUE");
                SetField(line, t, at);
                return ScriptResult.Ok;
            // Needs a value to set; the two-word form `live TYPE.FIELD` fails this guard and
            // reaches the printing case below.
            case "live" when n >= 3:
                SetLive(line, t, at);
                return ScriptResult.Ok;
            case "screenshot":
                Need(n >= 2, "screenshot FILE");
                Screenshot(ScriptText.Rest(line, t, at + 1));
                return ScriptResult.Ok;
            case "get" or "live" or "active" or "count" or "pos" or "dist" or "drawn":
                return Print(line, t, at);
            default:
                // Null from DispatchMore means that the word is no command there either, so this
                // is the one place that reports an unknown command.
                return DispatchMore(line, t, at) ?? throw new ScriptException($"unknown command '{cmd}'");
        }
    }

    /// <summary>
    /// Takes all words to the end of the line as the query and repeats them in the output as typed,
    /// so each result can be matched to its line.
    /// </summary>
    private ScriptResult Print(string line, List<Token> t, int at)
    {
        var value = Query(line, t, at, t.Count);
        _out.WriteLine(value.ToJsonLine(Text(line, t, at, t.Count)));
        return ScriptResult.Ok;
    }

    /// <summary>Evaluates the query in words [at, end).</summary>
    private ScriptValue Query(string line, List<Token> t, int at, int end)
    {
        var n = end - at;
        // Asked first, so a word answered there hides a case of the same name below. An absent
        // value is not null and is returned as an answer.
        if (QueryMore(line, t, at, end) is { } more) return more;
        switch (t[at].Text)
        {
            case "get":
            {
                Need(n == 3, "get SELECTOR TYPE.FIELD");
                var (c, member) = ComponentMember(One(t[at + 1].Text), t[at + 2].Text);
                return ScriptValue.From(member.Get(c));
            }
            case "live":
            {
                Need(n == 2, "live TYPE.FIELD");
                // Live members are read without naming an object, hence the null where `get`
                // passes a component.
                return ScriptValue.From(LiveMember(t[at + 1].Text).Get(null));
            }
            case "prefs":
                Need(n == 3 && t[at + 1].Text == "get", "prefs get KEY");
                return PrefsValue(t[at + 2].Text);
            case "active":
                Need(n == 2, "active SELECTOR");
                return ScriptValue.Bool(One(t[at + 1].Text).ActiveInHierarchy);
            case "drawn":
            {
                Need(n == 2, "drawn SELECTOR");
                var o = One(t[at + 1].Text);
                var rect = o.GetComponent<UiRect>();
                var ui = _rt.GetSystem<UiSystem>();
                _ = ui.DrawCount; // brings the drawing order (and who is a touch control) up to date
                // An object without a UiRect counts as drawn when it is active in the hierarchy;
                // for one with a UiRect the UI system must agree too.
                return ScriptValue.Bool(o.ActiveInHierarchy && (rect == null || ui.IsDrawn(rect)));
            }
            case "count":
            {
                // count SEL, or count SEL within R of SEL: only the matches no farther than R from the other object.
                Need(n == 2 || (n == 6 && t[at + 2].Text == "within" && t[at + 4].Text == "of"), "count SELECTOR [within R of SELECTOR]");
                // Collect also finds hidden objects, so the loop below checks ActiveInHierarchy
                // itself.
                var list = new List<GameObject>();
                Selector.Parse(t[at + 1].Text).Collect(_rt, _types, list);
                var reach = n == 6 ? (float)ValueParser.Real(t[at + 3].Text) : float.PositiveInfinity;
                // The centre is looked up even when the list is empty, so a missing centre object
                // is an error and not a count of 0.
                var centre = n == 6 ? One(t[at + 5].Text).Transform.Position : Vector3.Zero;
                var active = 0;
                // In `count Coin within 5 of Player` a coin exactly 5 away is counted. The centre
                // object itself counts too if it matches the first selector, being at distance 0.
                foreach (var o in list)
                    if (o.ActiveInHierarchy && (n == 2 || Vector3.Distance(o.Transform.Position, centre) <= reach)) active++;
                return ScriptValue.Int(active);
            }
            case "pos":
                Need(n == 2, "pos SELECTOR");
                return ScriptValue.Vector(One(t[at + 1].Text).Transform.Position);
            case "dist":
                Need(n == 3, "dist SELECTOR SELECTOR");
                return ScriptValue.Float(Vector3.Distance(One(t[at + 1].Text).Transform.Position, One(t[at + 2].Text).Transform.Position));
            case "scene":
                Need(n == 1, "scene");
                // With no scene loaded the name is null, and the query still answers instead of
                // failing.
                return ScriptValue.String(_rt.ActiveScene?.Name);
            case "timescale":
                Need(n == 1, "timescale");
                return ScriptValue.Float(_rt.Time.TimeScale);
            default:
                throw new ScriptException($"'{t[at].Text}' is not a query (get, live, prefs get, prefs type, active, drawn, count, total, pos, dist, rot, anim, comps, type, scene, timescale)");
        }
    }

    private ScriptResult Expect(string line, List<Token> t, int at)
    {
        // The search starts one word after the query's first word and stops at the first unquoted
        // operator. For `expect count Coin >= 3`, at is 1 and opAt becomes 3, so the query is
        // `count Coin` and the expected text `3`. Quoting an operator makes it part of the query.
        var opAt = -1;
        for (var i = at + 1; i < t.Count && opAt < 0; i++)
            if (!t[i].Quoted && Array.IndexOf(Ops, t[i].Text) >= 0) opAt = i;
        // Also catches a bare `expect`: the loop has nothing to look at, so opAt is still -1.
        if (opAt < 0 || opAt == t.Count - 1) throw Usage("expect QUERY OP VALUE (OP: == != < <= > >= ~=)");
        var op = t[opAt].Text;
        var expected = ScriptText.Rest(line, t, opAt + 1);
        var query = Text(line, t, at, opAt);
        var actual = Query(line, t, at, opAt);
        // Printed before the comparison, so the value is in the output whether the check passes or
        // fails.
        _out.WriteLine(actual.ToJsonLine(query));
        if (actual.Compare(op, expected)) return ScriptResult.Ok;
        return new ScriptResult(ScriptStatus.ExpectFailed,
            $"expect failed: {query} {op} {expected}: the value is {actual}, expected {op} {expected}");
    }

    // ---------------------------------------------------------------- store

    private PrefsStore Store => _store ?? throw new ScriptException("this runner has no preferences store");

    private ScriptResult Prefs(string line, List<Token> t, int at)
    {
        var n = t.Count - at;
        // A bare `prefs` gives an empty word, which matches no case and ends in the usage message.
        var sub = n >= 2 ? t[at + 1].Text : "";
        switch (sub)
        {
            case "get" or "type":
                return Print(line, t, at);
            case "dump":
                Need(n == 2, "prefs dump");
                _out.WriteLine(Dump());
                return ScriptResult.Ok;
            case "set":
                // Five words is the least for all kinds; int and float then insist on exactly
                // five, while a string may run to the end of the line.
                Need(n >= 5, "prefs set KEY int|float|string VALUE");
                var key = t[at + 2].Text;
                var kind = t[at + 3].Text;
                switch (kind)
                {
                    case "int":
                        Need(n == 5, "prefs set KEY int VALUE");
                        // The bounds are those of int, so the cast cannot change the number.
                        Store.SetInt(key, (int)ValueParser.Whole(t[at + 4].Text, int.MinValue, int.MaxValue));
                        break;
                    case "float":
                        Need(n == 5, "prefs set KEY float VALUE");
                        Store.SetFloat(key, (float)ValueParser.Real(t[at + 4].Text));
                        break;
                    case "string":
                        Store.SetString(key, ScriptText.Rest(line, t, at + 4));
                        break;
                    default:
                        throw new ScriptException($"'{kind}' is not a store type: use int, float or string");
                }
                // One flush serves all three kinds. An unknown kind or a bad number throws before
                // this point, with nothing written.
                Store.Flush();
                return ScriptResult.Ok;
            default:
                throw Usage("prefs set KEY int|float|string VALUE | prefs get KEY | prefs type KEY | prefs dump");
        }
    }

    private ScriptValue PrefsValue(string key)
    {
        // The first type that answers wins, in the order int, float, string. Absent means that
        // none of them has the key, which is an answer and not an error.
        var s = Store;
        if (s.TryGetInt(key, out var i)) return ScriptValue.Int(i);
        if (s.TryGetFloat(key, out var f)) return ScriptValue.Float(f);
        if (s.TryGetString(key, out var str)) return ScriptValue.String(str);
        return ScriptValue.Absent;
    }

    private string Dump()
    {
        // Sorted by ordinal value, so two dumps of the same content are equal as text, whatever
        // the store's own order or the culture.
        var keys = new List<string>(Store.Keys);
        keys.Sort(StringComparer.Ordinal);
        var sb = new StringBuilder("{\"query\":\"prefs dump\",\"type\":\"prefs\",\"value\":{");
        string[] sections = ["int", "float", "string"];
        // Walks all keys once per section, so each section is written even when empty: a store
        // holding only the int `coins` = 3 gives `"int":{"coins":3},"float":{},"string":{}`.
        for (var s = 0; s < sections.Length; s++)
        {
            if (s > 0) sb.Append(',');
            ScriptText.AppendString(sb, sections[s]);
            sb.Append(":{");
            var first = true;
            foreach (var key in keys)
            {
                var v = PrefsValue(key);
                // Each key has one type by PrefsValue, so it lands in one section at most.
                if (v.Type != sections[s]) continue;
                if (!first) sb.Append(',');
                // Cleared only when a key is written, since skipped keys must not leave a comma
                // behind.
                first = false;
                ScriptText.AppendString(sb, key);
                sb.Append(':');
                v.AppendJson(sb);
            }
            sb.Append('}');
        }
        sb.Append("}}");
        return sb.ToString();
    }

    // ---------------------------------------------------------------- time

    private void LoadScene(string nameOrFile)
    {
        // A name without the .json ending goes to the runtime unchanged; only file names are
        // resolved here.
        var target = nameOrFile;
        if (nameOrFile.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            // Null when there is no script folder or the path is already rooted. `a.json` is
            // looked for beside the script first and, if it is not there, from the current
            // directory.
            var local = BaseFolder == null || Path.IsPathRooted(nameOrFile) ? null : Path.Combine(BaseFolder, nameOrFile);
            target = Path.GetFullPath(local != null && File.Exists(local) ? local : nameOrFile);
            if (!File.Exists(target)) throw new ScriptException($"missing scene: no file '{nameOrFile}'");
        }
        try
        {
            _rt.LoadSceneNow(target);
        }
        catch (Exception e) when (e is not ScriptException)
        {
            var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            // Gives a plain script error without noMatch, so `try scene load ...` does not skip a
            // scene that is missing or refused.
            throw new ScriptException($"missing scene or scene refused: '{nameOrFile}': {inner.Message}");
        }
    }

    /// <summary>N fixed steps, each followed by one frame of the step's length (in game time).</summary>
    private void Step(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Read again on each pass, because the game may change the scale or the step length
            // during the step before.
            var scale = _rt.Time.TimeScale;
            var dt = _rt.Time.FixedDeltaTime;
            // The script's keys and fingers reach the game before the step, as a host's input before its frame.
            _input.BeforeFrame();
            if (scale > 0)
            {
                // The fixed step runs first and the frame is told to run none, so each pass makes
                // exactly one, whatever time the accumulator holds.
                _rt.FixedStepOnce();
                // Dividing by the scale makes the frame's game time equal one step: at scale 0.5 a
                // step of 0.02 s needs a frame of 0.04 s, and 0.04 × 0.5 is 0.02 again.
                Frame(dt / scale, runFixedSteps: false, inputDone: true);
            }
            else
            {
                Frame(dt, runFixedSteps: false, inputDone: true); // paused: frames go on, fixed steps do not
            }
            if (_rt.QuitRequested) return;
        }
    }

    /// <summary>Frames of the set frame length for <paramref name="seconds"/>, fixed steps from the accumulator.</summary>
    private void RunFor(double seconds)
    {
        // The negated test refuses NaN as well as negative numbers, before the value is turned
        // into a frame count.
        if (!(seconds >= 0) || seconds > 1e6) throw new ScriptException("run needs a number of seconds from 0 to 1000000");
        // Part of a frame counts as a whole one: 0.51 s at 60 frames a second is 30.6, so 31
        // frames run. Taking off 1e-6 keeps a tiny rounding error above a whole number from adding
        // a frame, and 0 s gives no frames.
        var frames = (long)Math.Ceiling(seconds * _fps - 1e-6);
        var length = FrameLength;
        // The quit flag is tested before each frame, so no frame runs after the one in which the
        // game quit.
        for (long i = 0; i < frames && !_rt.QuitRequested; i++) Frame(length, runFixedSteps: true);
    }

    /// <summary>
    /// Step and RunFor both advance through here, which keeps one order: input, the game's frame,
    /// input clean-up, then the AfterFrame callback.
    /// </summary>
    private void Frame(float dt, bool runFixedSteps, bool inputDone = false)
    {
        // Step has already delivered the input before its fixed step and passes inputDone, so it
        // is not delivered twice for one frame.
        if (!inputDone) _input.BeforeFrame();
        _rt.Frame(dt, runFixedSteps);
        _input.AfterFrame();
        AfterFrame?.Invoke();
    }

    // ---------------------------------------------------------------- input and objects

    private void Tap(GameObject target)
    {
        // Hidden targets are refused here with their own message, so a script can tell them from
        // objects that do not answer taps.
        if (!target.ActiveInHierarchy) throw new ScriptException($"{target.Path} is hidden and cannot be tapped");
        // The same path as the player's taps once their ray has chosen a collider (a handle's collider taps its door).
        if (Taps.Tap(target) == null) throw new ScriptException($"{target.Path} has nothing on it or above it that answers a tap");
    }

    private void Call(GameObject target, string typeMethod, List<Token> t, int argsAt)
    {
        var (typeName, methodName) = SplitDotted(typeMethod, "TYPE.METHOD");
        var c = FindComponent(target, typeName);
        var argCount = t.Count - argsAt;
        // The method is chosen by name and number of arguments, before any argument is converted.
        var method = ComponentCall.FindMethod(c.GetType(), methodName, argCount)
            ?? throw new ScriptException($"{typeName} has no public operation {methodName} taking {argCount} argument(s)");
        // Arguments start as plain text; Convert turns them into the types that the chosen
        // method's parameters ask for.
        var raw = new object?[argCount];
        for (var i = 0; i < argCount; i++) raw[i] = t[argsAt + i].Text;
        object?[] args;
        try
        {
            args = ComponentCall.Convert(method, raw);
            // Checked after conversion, when the arguments have their real types, and inside the
            // try block so that a refusal is reported like a bad argument.
            ValueParser.CheckFinite(args);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException or InvalidCastException)
        {
            throw new ScriptException($"{typeName}.{methodName}: {e.Message}");
        }
        // Stands outside the try block on purpose of the split: exceptions of the game's method
        // must reach Execute, which reports them as the game failing and not as bad arguments.
        method.Invoke(c, args);
    }

    private ScriptResult Ui(List<Token> t, int at)
    {
        var n = t.Count - at;
        // A bare `ui` becomes an empty word and falls to the usage message.
        var action = n >= 2 ? t[at + 1].Text : "";
        switch (action)
        {
            case "press" or "release" or "click":
                Need(n == 3, $"ui {action} SELECTOR");
                ScreenControls.Send(_rt, action, One(t[at + 2].Text), Vector2.Zero);
                return ScriptResult.Ok;
            case "drag":
                Need(n == 5, "ui drag SELECTOR X Y");
                var target = One(t[at + 2].Text);
                var delta = new Vector2((float)ValueParser.Real(t[at + 3].Text), (float)ValueParser.Real(t[at + 4].Text));
                ScreenControls.Send(_rt, action, target, delta);
                return ScriptResult.Ok;
            default:
                throw Usage("ui press|release|click SELECTOR | ui drag SELECTOR X Y");
        }
    }

    private ScriptResult KeyCommand(List<Token> t, int at)
    {
        Need(t.Count - at == 3, "key down|up|press KEY");
        // Parsed before the action word is tested, so an unknown key is the error shown when both
        // are wrong.
        var key = ParseKey(t[at + 2].Text);
        // Through the desktop scheme, as in the window: a bound key also presses its shown on-screen control.
        switch (t[at + 1].Text)
        {
            case "down": _input.Down(key); break;
            case "up": _input.Up(key); break;
            case "press": _input.Press(key); break;
            default: throw Usage("key down|up|press KEY");
        }
        return ScriptResult.Ok;
    }

    private static Key ParseKey(string name)
    {
        // Must come before Enum.TryParse, which would read `5` as the member with the value 5.
        // Adding the digit to Alpha0 gives the right key only while the ten digit keys have
        // consecutive values in order.
        if (name.Length == 1 && char.IsDigit(name[0])) return Key.Alpha0 + (name[0] - '0');
        if (name.Equals("Shift", StringComparison.OrdinalIgnoreCase)) return Key.LeftShift;
        // None and Count are refused by name or number. IsDefined is needed because TryParse also
        // accepts numbers that belong to no member.
        if (Enum.TryParse<Key>(name, ignoreCase: true, out var k) && k != Key.None && k != Key.Count && Enum.IsDefined(k)) return k;
        throw new ScriptException($"unknown key '{name}'");
    }

    private ScriptResult Axis(string line, List<Token> t, int at)
    {
        // Axis names may hold a space ("Mouse X"): the value is the last word, the name all before it.
        Need(t.Count - at >= 3, "axis NAME VALUE");
        // For `axis Mouse X 0.5` the words are numbered 0 to 3, last is 3, and the name is the
        // text of words 1 and 2.
        var last = t.Count - 1;
        var name = Text(line, t, at + 1, last);
        // Text cuts the line as typed, quotes included, so a name given as one quoted word is
        // taken from the token, which holds it without them.
        if (t[at + 1].Quoted && last == at + 2) name = t[at + 1].Text;
        if (Array.IndexOf(AxisNames, name) < 0)
            throw new ScriptException($"unknown axis '{name}': use Horizontal, Vertical, Mouse X or Mouse Y");
        _rt.Input.HoldAxis(name, (float)ValueParser.Real(t[last].Text));
        return ScriptResult.Ok;
    }

    private void Place(List<Token> t, int at)
    {
        var n = t.Count - at;
        // The word `at` in third place chooses the form relative to another object; otherwise that
        // word must be the X coordinate.
        if (n >= 4 && t[at + 2].Text == "at")
        {
            Need(n == 4 || n == 7, "place SELECTOR at SELECTOR [DX DY DZ]");
            var what = One(t[at + 1].Text);
            var beside = One(t[at + 3].Text);
            var offset = n == 7 ? ReadVector(t, at + 4) : Vector3.Zero;
            // The null yaw keeps the moved object's own rotation; unlike `clone`, this form does
            // not take over the other object's.
            Move(what, beside.Transform.Position + offset, null);
            return;
        }
        Need(n == 5 || n == 6, "place SELECTOR X Y Z [YAW] | place SELECTOR at SELECTOR [DX DY DZ]");
        var target = One(t[at + 1].Text);
        var pos = ReadVector(t, at + 2);
        // Without a sixth word the yaw is null and not 0, since 0 would turn the object.
        float? yaw = n == 6 ? (float)ValueParser.Real(t[at + 5].Text) : null;
        Move(target, pos, yaw);
    }

    private static void Move(GameObject o, Vector3 position, float? yaw)
    {
        // A yaw replaces the whole rotation, so any tilt the object had is lost; without one its
        // rotation is written back unchanged.
        var rotation = yaw.HasValue ? EulerMath.FromEuler(0, yaw.Value, 0) : o.Transform.Rotation;
        o.Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>
    /// Reads three words with no check of its own, so callers must have tested the word count
    /// first.
    /// </summary>
    private static Vector3 ReadVector(List<Token> t, int at) => new(
        (float)ValueParser.Real(t[at].Text), (float)ValueParser.Real(t[at + 1].Text), (float)ValueParser.Real(t[at + 2].Text));

    private void SetField(string line, List<Token> t, int at)
    {
        var (c, member) = ComponentMember(One(t[at + 1].Text), t[at + 2].Text);
        // The member is found first because its type decides how the words are read.
        member.Set(c, ParseValue(member.Type, line, t, at + 3));
    }

    private void SetLive(string line, List<Token> t, int at)
    {
        var member = LiveMember(t[at + 1].Text);
        // Null stands in place of a component, as in the `live` query.
        member.Set(null, ParseValue(member.Type, line, t, at + 2));
    }

    private object? ParseValue(Type type, string line, List<Token> t, int from)
    {
        // The parser gets the separate words, the rest of the line as text, and One, with which it
        // can find an object from a selector.
        var words = new List<string>();
        for (var i = from; i < t.Count; i++) words.Add(t[i].Text);
        return ValueParser.Parse(type, words, ScriptText.Rest(line, t, from), One);
    }

    private Member LiveMember(string typeField)
    {
        var (typeName, field) = SplitDotted(typeField, "TYPE.FIELD");
        // Starts from the type name alone, so no object has to be selected; ComponentMember is the
        // counterpart for a chosen object.
        return Members.FindLive(_types.RequireType(typeName), field);
    }

    private (Component, Member) ComponentMember(GameObject o, string typeField)
    {
        var (typeName, field) = SplitDotted(typeField, "TYPE.FIELD");
        var c = FindComponent(o, typeName);
        var member = Members.Find(c.GetType(), field) ?? throw new ScriptException($"{typeName} has no field '{field}'");
        return (c, member);
    }

    private Component FindComponent(GameObject o, string typeName)
    {
        // Called only for its check, so a misspelt type name is told apart from a real type that
        // this object lacks.
        _types.RequireComponentType(typeName);
        // Compares the exact short name, so asking for a base class does not find a derived
        // component. With several of one type the first in the object's order is used.
        foreach (var c in o.Components)
            if (c.GetType().Name == typeName) return c;
        // Marked noMatch, so `try` skips commands on objects that lack the component.
        throw new ScriptException($"{o.Path} has no {typeName}", noMatch: true);
    }

    private void Screenshot(string file)
    {
        if (ScreenshotHook == null) throw new ScriptException("screenshot needs a window: the headless host draws nothing");
        // A relative path is taken from the current directory, not from BaseFolder, and made full
        // because the hook is promised a full path.
        var full = Path.GetFullPath(file);
        if (!ScreenshotHook(full)) throw new ScriptException($"the screenshot could not be saved to {full}");
    }

    // ---------------------------------------------------------------- helpers

    private GameObject One(string selector) => Selector.Parse(selector).One(_rt, _types);

    private static (string, string) SplitDotted(string text, string shape)
    {
        // Splits at the first dot: `Door.state.open` gives `Door` and `state.open`. A missing dot
        // (-1), a dot in front (0) or one at the end is refused, so both parts hold at least one
        // character.
        var dot = text.IndexOf('.');
        if (dot <= 0 || dot == text.Length - 1) throw new ScriptException($"'{text}' is not {shape}");
        return (text[..dot], text[(dot + 1)..]);
    }

    /// <summary>
    /// Returns the words [from, end) exactly as typed, with the spacing and quotes between them,
    /// for messages and echoed queries. A negative end means all words to the last, and an empty
    /// range gives an empty string.
    /// </summary>
    private static string Text(string line, List<Token> t, int from, int end = -1)
    {
        if (end < 0) end = t.Count;
        if (from >= end) return "";
        var last = t[end - 1];
        // A quoted token's text may be shorter than what was typed, so its end is found by
        // scanning the line rather than from the text's length.
        var stop = last.Quoted ? FindQuoteEnd(line, last.Start) : last.Start + last.Text.Length;
        return line[t[from].Start..stop];
    }

    /// <summary>
    /// Returns the position just after the closing quote. A backslash skips the character behind
    /// it: in `"a\"b"` with start 0, the quote at 3 is passed over and the one at 5 ends the word,
    /// giving 6. With no closing quote the end of the line is used.
    /// </summary>
    private static int FindQuoteEnd(string line, int start)
    {
        for (var i = start + 1; i < line.Length; i++)
        {
            if (line[i] == '\\') { i++; continue; }
            if (line[i] == '"') return i + 1;
        }
        return line.Length;
    }

    /// <summary>
    /// Stands before a command reads its words. Conditions test the count first, so &amp;&amp;
    /// stops before indexing a word that is not there.
    /// </summary>
    private static void Need(bool ok, string usage)
    {
        if (!ok) throw Usage(usage);
    }

    /// <summary>
    /// Built without noMatch, so `try` does not hide a badly written command.
    /// </summary>
    private static ScriptException Usage(string usage) => new($"usage: {usage}");
}
