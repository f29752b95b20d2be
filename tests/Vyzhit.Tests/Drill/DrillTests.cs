/*
 * Runs the drill command through HeadlessRun.Play and checks its exit status and text. One table
 * pairs drills with the summary they must print on success, the other pairs bad command lines with
 * the status and error message that refuse them. Both tests put the word drill in front, so a row
 * holds only what follows it.
 */
using Vyzhit.Tests.Scripting;

namespace Vyzhit.Tests.Drill;

/// <summary>The quick forms of the reliability drills: each must end with every trial passed.</summary>
[Collection(GameSessionCollection.Name)]
public sealed class DrillTests
{
    /// <summary>
    /// The trial count is part of the expected text, so a drill that stopped early without a
    /// failure would not match.
    /// </summary>
    public static TheoryData<string[], string> Quick => new()
    {
        { ["crash", "--trials", "12"], "drill crash: 12 trials, 0 failures" },
        { ["store", "--trials", "60", "--seed", "3"], "drill store: 60 trials, 0 failures" },
        { ["scenes", "--trials", "30", "--seed", "3"], "drill scenes: 30 trials, 0 failures" },
        { ["scripts", "--trials", "40", "--seed", "3"], "drill scripts: 40 trials, 0 failures" },
        { ["disk"], "drill disk: 4 trials, 0 failures" },
        { ["soak", "--minutes", "2"], "drill soak: 2 trials, 0 failures" },
    };

    [Theory]
    [MemberData(nameof(Quick))]
    public void The_quick_drill_passes(string[] args, string summary)
    {
        var (code, output, errors) = HeadlessRun.Play(["drill", .. args]);
        Assert.True(code == 0, output + errors);
        Assert.Contains(summary, output);
    }

    public static TheoryData<string[], int, string> Refused => new()
    {
        { [], 2, "usage: vyzhit drill" },
        { ["quake"], 2, "no drill 'quake'" },
        { ["store", "--trials", "0"], 2, "bad option --trials 0" },
        { ["store", "--trials"], 2, "--trials needs a value" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_drill_command_it_cannot_run_is_refused_with_the_usage(string[] args, int code, string message)
    {
        var (status, _, errors) = HeadlessRun.Play(["drill", .. args]);
        Assert.Equal(code, status);
        Assert.Contains(message, errors);
    }
}
