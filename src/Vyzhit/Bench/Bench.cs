/*
 * Turns the arguments of `vyzhit bench` into one benchmark run and a process exit code. The first
 * argument picks the case; the rest go through a parser that collects names and raw text, then a
 * check against the options that case accepts, and only then are typed values read and handed to
 * the benchmark. The resulting report is written as a table or JSON. Exit code 0 means success, 1
 * that the case could not run, and 2 that the command line was wrong. The parse and check must
 * come before the typed reads, which fall back to defaults without complaint.
 */
using System.Globalization;

namespace Vyzhit.Bench;

/// <summary>`vyzhit bench ...`: the performance measurements. The figures and the budget are in docs/performance.md.</summary>
public static class Bench
{
    /// <summary>
    /// The defaults shown here are repeated as fallback values in the cases of Run, so a change to
    /// one has to be made in both.
    /// </summary>
    public const string Usage =
        "usage: vyzhit bench sim   [--zombies N=40] [--seconds S=1900] [--seed N=1] [--scene NAME] [--alloc-types] [--json]\n" +
        "       vyzhit bench frame [--frames N=1200] [--zombies N=40] [--seed N=1] [--scene NAME] [--alloc-types] [--sync-phases] [--json]   (needs a display)\n" +
        "       vyzhit bench load  [--loads N=6] [--starts N=3] [--seed N=1] [--scene NAME] [--headless] [--json]\n" +
        "       vyzhit bench store [--rounds N=2000] [--json]";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors) =>
        Run(args, output, errors, Environment.GetEnvironmentVariable);

    /// <param name="env">Environment lookup (tests pretend there is no display).</param>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, Func<string, string?> env)
    {
        // The count is tested first, so args[0] is not read from an empty list. Asked-for help
        // goes to output with code 0; a missing case prints the same text to errors with code 2.
        if (args.Count == 0 || args[0] is "--help" or "-h" or "help")
        {
            (args.Count == 0 ? errors : output).WriteLine(Usage);
            return args.Count == 0 ? 2 : 0;
        }
        var which = args[0];
        if (!BenchArgs.TryParse(args, 1, out var a, out var error))
        {
            errors.WriteLine("vyzhit bench: " + error);
            errors.WriteLine(Usage);
            return 2;
        }

        BenchReport report;
        switch (which)
        {
            case "sim":
                // A refused option sets error and breaks out of the switch to the shared message,
                // usage text and code 2 below it.
                if (!a.Only("zombies", "seconds", "seed", "scene", "alloc-types", "json", out error)) break;
                report = SimBench.Run(new SimBench.Options(a.Int("zombies", 40), a.Double("seconds", 1900), a.Seed(), a.Text("scene", BenchWorld.DefaultScene), a.Flag("alloc-types")), errors);
                return Finish(report, a, output);
            case "frame":
                if (!a.Only("frames", "zombies", "seed", "scene", "alloc-types", "sync-phases", "json", out error)) break;
                // Checked after the options, so a mistyped option gives code 2 even on a machine
                // without a display, while a valid command there gives 1.
                if (!Program.HasDisplay(env))
                {
                    errors.WriteLine("vyzhit bench frame: no display (DISPLAY or WAYLAND_DISPLAY); run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
                    return 1;
                }
                report = FrameBench.Run(new FrameBench.Options(a.Int("frames", 1200), a.Int("zombies", 40), a.Seed(), a.Text("scene", BenchWorld.DefaultScene), a.Flag("alloc-types"), a.Flag("sync-phases")), errors);
                return Finish(report, a, output);
            case "load":
                if (!a.Only("loads", "starts", "seed", "scene", "headless", "json", out error)) break;
                // Unlike the frame case, a missing display is no error here: the run goes on with
                // window set to false, as with --headless.
                var window = !a.Flag("headless") && Program.HasDisplay(env);
                // At least two loads are run: --loads 0 or 1 becomes 2.
                report = LoadBench.Run(new LoadBench.Options(Math.Max(2, a.Int("loads", 6)), a.Int("starts", 3), a.Seed(), a.Text("scene", BenchWorld.DefaultScene), window), errors);
                return Finish(report, a, output);
            case "store":
                if (!a.Only("rounds", "json", out error)) break;
                report = StoreBench.Run(new StoreBench.Options(Math.Max(1, a.Int("rounds", 2000))));
                return Finish(report, a, output);
            default:
                error = $"no benchmark '{which}' (sim, frame, load, store)";
                break;
        }
        errors.WriteLine("vyzhit bench: " + error);
        errors.WriteLine(Usage);
        return 2;
    }

    /// <summary>
    /// A failed report is still written before code 1 is returned, so its "error" row reaches the
    /// reader.
    /// </summary>
    private static int Finish(BenchReport report, BenchArgs a, TextWriter output)
    {
        if (a.Flag("json")) report.WriteJson(output);
        else report.WriteTable(output);
        output.Flush();
        return report.Failed ? 1 : 0;
    }
}

/// <summary>The options of a bench case: <c>--name value</c>, <c>--name=value</c> or a bare <c>--flag</c>.</summary>
internal sealed class BenchArgs
{
    /// <summary>
    /// Names that take no value. A new bare flag must be listed here, or the parser would take the
    /// argument after it as its value.
    /// </summary>
    private static readonly HashSet<string> Flags = new(StringComparer.Ordinal) { "json", "headless", "alloc-types", "sync-phases" };
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public static bool TryParse(IReadOnlyList<string> args, int from, out BenchArgs parsed, out string error)
    {
        parsed = new BenchArgs();
        error = "";
        for (var i = from; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                error = $"unexpected argument '{arg}'";
                return false;
            }
            var name = arg[2..];
            string? value = null;
            var eq = name.IndexOf('=');
            // Splits at the first '=', so "--scene=a=b" gives the name "scene" and the value
            // "a=b".
            if (eq >= 0) { value = name[(eq + 1)..]; name = name[..eq]; }
            if (Flags.Contains(name))
            {
                if (value != null) { error = $"--{name} takes no value"; return false; }
                value = "1";
            }
            else if (value == null)
            {
                if (i + 1 >= args.Count) { error = $"--{name} needs a value"; return false; }
                // Advancing i here makes the loop skip the value, which would otherwise be refused
                // as an unexpected argument.
                value = args[++i];
            }
            // A repeated option overwrites the earlier one: "--seed 1 --seed 2" runs with seed 2.
            parsed._values[name] = value;
        }
        return true;
    }

    /// <summary>False (with the message) when an option outside <paramref name="known"/> was given or a value is malformed.</summary>
    public bool Only(string a, string b, out string error) => Only([a, b], out error);
    public bool Only(string a, string b, string c, string d, string e, out string error) => Only([a, b, c, d, e], out error);
    public bool Only(string a, string b, string c, string d, string e, string f, out string error) => Only([a, b, c, d, e, f], out error);
    public bool Only(string a, string b, string c, string d, string e, string f, string g, out string error) => Only([a, b, c, d, e, f, g], out error);

    /// <summary>
    /// Unknown names are reported before bad values. Options that were not given are not looked at,
    /// since the readers below supply their defaults.
    /// </summary>
    private bool Only(string[] known, out string error)
    {
        foreach (var name in _values.Keys)
            if (Array.IndexOf(known, name) < 0) { error = $"unknown option --{name}"; return false; }
        // Read every value once now, so a malformed one is refused before anything runs.
        foreach (var (name, value) in _values)
        {
            // NumberStyles.None takes digits alone, so "-5", "+5" and " 5" are refused, as is a
            // number too large for the type. Seconds may have a decimal point but no exponent, and
            // must be above 0 and at most 1,000,000. Flags fall to the last arm, their value
            // having been set by the parser.
            var ok = name switch
            {
                "zombies" or "frames" or "loads" or "starts" or "rounds" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out _),
                "seconds" => double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && s > 0 && s <= 1e6,
                "seed" => ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out _),
                "scene" => value.Length > 0,
                _ => true,
            };
            if (!ok) { error = $"--{name}: bad value '{value}'"; return false; }
        }
        error = "";
        return true;
    }

    /// <summary>
    /// Presence is what counts; the stored "1" is not read.
    /// </summary>
    public bool Flag(string name) => _values.ContainsKey(name);
    public string Text(string name, string fallback) => _values.GetValueOrDefault(name, fallback);
    /// <summary>
    /// Parses with the same style and culture as the check in Only, so once that has passed, the
    /// fallback means the option was absent. Keep the two in step, or a value could pass the check
    /// and then be silently replaced by the default.
    /// </summary>
    public int Int(string name, int fallback) =>
        _values.TryGetValue(name, out var v) && int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : fallback;
    public double Double(string name, double fallback) =>
        _values.TryGetValue(name, out var v) && double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var n) ? n : fallback;
    public ulong Seed() =>
        _values.TryGetValue("seed", out var v) && ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 1UL;
}
