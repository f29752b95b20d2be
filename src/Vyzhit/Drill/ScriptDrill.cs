/*
 * Writes random scripts and feeds them to one ScenarioRunner, judging each by its status codes and
 * by what lands in the error text. Run puts a scene load first, fills the rest with Line, which
 * takes operands from the word pools through Pick and lookups from Query, and hands the script
 * over under a time limit. The session, the runner and both writers are made once and shared by
 * all trials, so trials run strictly one after another and a hang ends the drill. The same seed
 * and trial count draw the same scripts again.
 */
using System.Text;
using Vyzhit.Engine;
using Vyzhit.Scripting;

namespace Vyzhit.Drill;

/// <summary>
/// Plays fuzzed scenario scripts: the runner's commands with odd selectors, numbers (NaN, the infinities, too
/// large, not numbers at all), words and nesting, plus lines of random characters, over the example scene and
/// now and then the open world. Every script must end with status 0, 1 or 2 within a minute; an exception out of
/// the runner or a hang is a failure.
/// </summary>
public static class ScriptDrill
{
    private static readonly string[] Selectors =
    [
        "/Player", "/Room/Crate", "/Room/Crate[1]", "/Room/Crate[99]", "#Counter", "#Player", "@TapCounter", "@playerlife",
        "@playerlife.DeathPanel", "/HUD/Controls/Jump", "/Nothing", "@", "/", "[", "/Room/Crate[-1]", "#", "@Nothing.x",
    ];
    /// <summary>
    /// These stay text until the runner reads them: 2147483648 is one above the largest int, 1e39
    /// is beyond the range of a float, and 1e-40 is so small that a float holds it only as a
    /// subnormal.
    /// </summary>
    private static readonly string[] Numbers = ["0", "1", "-1", "0.5", "3", "12", "NaN", "Infinity", "-Infinity", "1e39", "-0", "2147483648", "abc", "1e-40", "0x10", "\"2\""];
    private static readonly string[] Words = ["Space", "E", "Escape", "LeftShift", "1", "Nope", "Horizontal", "Vertical", "Mouse X", "x", "\"two words\"", "\"", "\\"];
    private static readonly string[] Fields = ["TapCounter.taps", "TapCounter.key", "playerlife.playerhp", "Transform.position", "Nothing.x", "TapCounter.", ".x", "playerlife.food"];
    /// <summary>
    /// A name listed three times is drawn three times as often: example comes up in 3 of 7 picks.
    /// </summary>
    private static readonly string[] Scenes = ["example", "example", "example", "menu", "nothing", "../nothing.json", ""];

    public static void Run(DrillReport report, int trials, ulong seed)
    {
        // The remainder is at most 2147483646, so the cast to int cannot overflow; the session
        // below still gets the full seed.
        var random = new Random((int)(seed % int.MaxValue));
        var output = new StringWriter();
        var errors = new StringWriter();
        var session = GameSetup.Create(PrefsStore.InMemory(), seed, errors, rethrowComponentErrors: true);
        var runner = new ScenarioRunner(session, output, errors);
        for (var trial = 1; trial <= trials; trial++)
        {
            report.Trial();
            var lines = new List<string> { trial % 10 == 0 ? "scene load openworld" : "scene load example" };
            var count = random.Next(4, 20);
            for (var i = 0; i < count; i++) lines.Add(Line(random, 0));
            // The writers outlive the trial, so they are emptied here; otherwise the text checks
            // below would blame this script for an earlier one's messages.
            output.GetStringBuilder().Clear();
            errors.GetStringBuilder().Clear();

            // Half the scripts run as files (they stop at their first problem), half line by line as the developer
            // console runs them (every line is tried, whatever the ones before did).
            var asConsole = trial % 2 == 0;
            var statuses = new List<int>();
            if (!Drill.Within(60, () =>
                {
                    if (!asConsole) statuses.Add(runner.Run(lines, "fuzz"));
                    else
                    {
                        foreach (var l in lines)
                        {
                            var result = runner.Execute(l);
                            statuses.Add((int)result.Status);
                            // Putting the returned message in the error text lets the stack trace
                            // check below see it too.
                            if (result.Message != null) errors.WriteLine(result.Message);
                        }
                    }
                }, out var thrown))
            {
                report.Fail(trial, "the script did not end within a minute:\n" + string.Join("\n", lines));
                return;
            }
            if (thrown != null) { report.Fail(trial, $"{thrown.GetType().Name} out of the runner: {thrown.Message}\n{string.Join("\n", lines)}"); continue; }
            var text = errors.ToString();
            if (statuses.Any(st => st is < 0 or > 2)) { report.Fail(trial, "a status other than 0, 1 and 2"); continue; }
            if (text.Contains("   at ")) { report.Fail(trial, "a stack trace on standard error:\n" + text); continue; }
            foreach (var st in statuses)
                report.Count(st switch { 0 => "lines or scripts that ended well (status 0)", 1 => "failed expects (status 1)", _ => "script errors with their message (status 2)" });
            // Counted, not failed: a component may throw on values from the pools, as long as the
            // runner still ends with an allowed status.
            if (text.Contains("the game failed:")) report.Count("scripts where a component threw on the values given");
        }
    }

    private static string Pick(Random r, string[] from) => from[r.Next(from.Length)];

    private static string Line(Random r, int depth)
    {
        string S() => Pick(r, Selectors);
        string N() => Pick(r, Numbers);
        string W() => Pick(r, Words);
        string F() => Pick(r, Fields);
        // Each of the 26 numbers is equally likely, and 25 falls to the default; a new case 25
        // without a higher bound would leave the random characters undrawn.
        switch (r.Next(26))
        {
            case 0: return "seed " + N();
            case 1: return r.Next(4) == 0 ? "profile clear" : "prefs dump";
            case 2: return $"prefs set k{r.Next(5)} {Pick(r, ["int", "float", "string", "bool"])} {N()}";
            case 3: return $"prefs get k{r.Next(5)}";
            case 4: return "step " + Pick(r, ["0", "1", "5", "30", "-1", "NaN", "1.5", "2147483648"]);
            case 5: return "run " + Pick(r, ["0", "0.1", "0.5", "1", "-1", "NaN", "Infinity", "1e39"]);
            case 6: return "fps " + N();
            case 7: return "timescale " + N();
            case 8: return "tap " + S();
            case 9: return $"call {S()} {Pick(r, ["TapCounter.OnTap", "playerlife.Podbor", "Nothing.Do", "inventory.foodact", "x"])} {N()}";
            case 10: return $"ui {Pick(r, ["press", "release", "click", "drag", "poke"])} {S()} {N()} {N()}";
            case 11: return $"key {Pick(r, ["down", "up", "press", "tap"])} {W()}";
            case 12: return $"axis {W()} {N()}";
            case 13: return $"place {S()} {N()} {N()} {N()}" + (r.Next(2) == 0 ? " " + N() : "");
            case 14: return $"place {S()} at {S()} {N()} {N()} {N()}";
            case 15: return $"set {S()} {F()} {N()}";
            case 16: return $"live {F()} {N()}";
            // Nesting stops at depth 3, where a bare try is written, so this branch alone gives at
            // most try try try try.
            case 17: return depth < 3 ? "try " + Line(r, depth + 1) : "try";
            case 18: return $"expect {Query(r)} {Pick(r, ["==", "!=", "<", "<=", ">", ">=", "~=", "=~", ""])} {N()}";
            case 19: return Query(r);
            case 20: return "wheel " + N();
            case 21: return "scene load " + Pick(r, Scenes);
            case 22: return string.Concat(Enumerable.Repeat("try ", r.Next(1, 40))) + "tap " + S();
            case 23: return "screenshot /tmp/vyzhit-drill-shot.png";
            case 24: return "repeat " + N() + " step 1";
            default:
            {
                var sb = new StringBuilder();
                var n = r.Next(1, 40);
                // The range 1 to 0x24F leaves out NUL but takes in quotes, tabs and line breaks,
                // so one entry of the script can itself hold several lines.
                for (var i = 0; i < n; i++) sb.Append((char)r.Next(1, 0x250));
                return sb.ToString();
            }
        }
    }

    /// <summary>
    /// Serves both as a command of its own and as the left side of an expect, so each arm ends
    /// before any comparison or expected value.
    /// </summary>
    private static string Query(Random r) => r.Next(8) switch
    {
        0 => $"get {Pick(r, Selectors)} {Pick(r, Fields)}",
        1 => "live " + Pick(r, Fields),
        2 => "count " + Pick(r, Selectors),
        3 => "pos " + Pick(r, Selectors),
        4 => $"dist {Pick(r, Selectors)} {Pick(r, Selectors)}",
        5 => "active " + Pick(r, Selectors),
        6 => "scene",
        _ => "timescale",
    };
}
