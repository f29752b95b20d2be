/*
 * Reads the drill command line, runs the chosen drill and turns its findings into an exit status.
 * Run parses the options, hands a DrillReport to the drill and returns what Finish makes of it: 0
 * for success, 1 for failure, 2 for a usage error. The drills call Trial, Count and Fail on that
 * report as they go, and Finish prints the totals last. The helpers for time limits and temporary
 * folders are shared by the drills.
 */
using System.Diagnostics;
using System.Globalization;

namespace Vyzhit.Drill;

/// <summary>
/// `vyzhit drill crash|store|scenes|scripts|disk|soak [--trials N] [--seed N]`: the reliability drills. Each one
/// prints a line per finding and a last line <c>drill KIND: N trials, N failures</c>, and exits with 1 when anything
/// failed. The figures of this code and the long forms' commands are in docs/reliability.md.
/// </summary>
public static class Drill
{
    public const string Usage =
        "usage: vyzhit drill crash   [--trials N=12]  [--seed N=1]   kill a process writing the store at random moments\n" +
        "       vyzhit drill store   [--trials N=40]  [--seed N=1]   open mutated and special store files\n" +
        "       vyzhit drill scenes  [--trials N=40]  [--seed N=1]   load and play mutated scenes\n" +
        "       vyzhit drill scripts [--trials N=40]  [--seed N=1]   play fuzzed scenario scripts\n" +
        "       vyzhit drill disk    [--trials N=1]   [--seed N=1]   a file-size limit, a full and a read-only disk, an unusable profile\n" +
        "       vyzhit drill soak    [--minutes N=2]  [--seed N=1]   play the open world; memory, objects and a replay";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        // Asking for help prints to the output and succeeds; giving no arguments prints the same
        // text to the errors and returns 2.
        if (args.Count == 0 || args[0] is "--help" or "-h" or "help")
        {
            (args.Count == 0 ? errors : output).WriteLine(Usage);
            return args.Count == 0 ? 2 : 0;
        }
        // Handled before the options, because the second argument is a profile folder and not an
        // option. This is the writer process that CrashDrill starts and kills, and it is left out
        // of the usage text.
        if (args[0] == CrashDrill.ChildCommand && args.Count == 2) return CrashDrill.Child(args[1], output);

        var kind = args[0];
        int? trials = null, minutes = null;
        ulong seed = 1;
        for (var i = 1; i < args.Count; i++)
        {
            var (name, value) = Split(args, ref i);
            if (value == null) return Bad(errors, $"{name} needs a value");
            switch (name)
            {
                // A number that fails its guard falls through to the default, so "--trials 0" is
                // reported as a bad option. NumberStyles.None also turns away signs and spaces.
                case "--trials" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var t) && t > 0: trials = t; break;
                case "--minutes" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var m) && m > 0: minutes = m; break;
                case "--seed" when ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var s): seed = s; break;
                default: return Bad(errors, $"bad option {name} {value}");
            }
        }

        var report = new DrillReport(kind, output);
        var wall = Stopwatch.StartNew();
        switch (kind)
        {
            case "crash": CrashDrill.Run(report, trials ?? 12, seed); break;
            case "store": StoreDrill.Run(report, trials ?? 40, seed); break;
            case "scenes": SceneDrill.Run(report, trials ?? 40, seed); break;
            case "scripts": ScriptDrill.Run(report, trials ?? 40, seed); break;
            case "disk": DiskDrill.Run(report, trials ?? 1, seed); break;
            // For the soak, --trials stands in for the minutes when --minutes is absent: "soak
            // --trials 5" plays for 5 minutes.
            case "soak": SoakDrill.Run(report, minutes ?? trials ?? 2, seed); break;
            default: return Bad(errors, $"no drill '{kind}' (crash, store, scenes, scripts, disk, soak)");
        }
        return report.Finish(wall.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// Takes "--seed=5" as one argument or "--seed 5" as two, moving i onto the value in the second
    /// form so the caller's loop passes over it. The value is null only when the option comes last
    /// with nothing after it.
    /// </summary>
    private static (string name, string? value) Split(IReadOnlyList<string> args, ref int i)
    {
        var a = args[i];
        var eq = a.IndexOf('=');
        if (eq > 0) return (a[..eq], a[(eq + 1)..]);
        return (a, i + 1 < args.Count ? args[++i] : null);
    }

    private static int Bad(TextWriter errors, string message)
    {
        errors.WriteLine("vyzhit drill: " + message);
        errors.WriteLine(Usage);
        return 2;
    }

    /// <summary>Runs <paramref name="work"/> on a thread of its own; false when it has not ended after <paramref name="seconds"/> (a hang).</summary>
    public static bool Within(double seconds, Action work, out Exception? thrown)
    {
        Exception? caught = null;
        // The 64 MB stack leaves room for deep recursion in the work. As a background thread, one
        // that hangs does not keep the process alive at exit.
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { caught = e; }
        }, 64 * 1024 * 1024) { IsBackground = true };
        thread.Start();
        // The thread is not stopped when the time runs out: the work may still be running after
        // false is returned.
        var ended = thread.Join(TimeSpan.FromSeconds(seconds));
        thrown = caught;
        return ended;
    }

    /// <summary>A new folder under the system's temp folder.</summary>
    public static string TempFolder(string what) => Directory.CreateTempSubdirectory("vyzhit-drill-" + what + "-").FullName;

    public static void Delete(string folder)
    {
        // Callers delete in a finally block, where an exception would replace the one already on
        // its way, so a folder that cannot be removed is left behind.
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>What a drill found: every trial counts once, a failure is printed with what it was.</summary>
public sealed class DrillReport(string kind, TextWriter output)
{
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    /// <summary>
    /// Outcomes in the order they were first seen, since a Dictionary promises no order when
    /// enumerated.
    /// </summary>
    private readonly List<string> _order = new();

    public string Kind => kind;
    public int Trials { get; private set; }
    public int Failures { get; private set; }
    public TextWriter Output => output;

    public void Trial() => Trials++;

    /// <summary>Counts an outcome that is no fault (refused, recovered, loaded...), shown in the summary.</summary>
    public void Count(string outcome)
    {
        if (!_counts.ContainsKey(outcome)) _order.Add(outcome);
        _counts[outcome] = _counts.GetValueOrDefault(outcome) + 1;
    }

    /// <summary>
    /// Does not count a trial; the drill calls Trial for that, and one trial may fail more than
    /// once.
    /// </summary>
    public void Fail(int trial, string what)
    {
        Failures++;
        output.WriteLine($"drill {kind}: trial {trial}: FAILED: {what}");
    }

    public void Line(string text) => output.WriteLine($"drill {kind}: {text}");

    public int Finish(double seconds)
    {
        foreach (var k in _order) output.WriteLine($"drill {kind}: {k}: {_counts[k]}");
        output.WriteLine($"drill {kind}: {Trials} trials, {Failures} failures ({seconds.ToString("0.0", CultureInfo.InvariantCulture)} s)");
        // A run without a single trial returns 1 too, so a drill that tested nothing does not
        // pass.
        return Failures == 0 && Trials > 0 ? 0 : 1;
    }
}
