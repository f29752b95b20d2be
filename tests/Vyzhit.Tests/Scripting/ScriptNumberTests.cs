/*
 * Feeds unusable numbers and long try chains to a fresh RunnerFixture and reads back status, error
 * text and game state. The first theory puts each bad line between two steps and checks that the
 * error names its line and word. The second tests the nesting limit from both sides.
 */
namespace Vyzhit.Tests.Scripting;

/// <summary>
/// Numbers a script cannot mean (NaN, the infinities, reals beyond a float) are refused in every command that takes
/// one, with the file and line and status 2, before they reach the game; and `try` cannot nest without end.
/// </summary>
[Collection(GameSessionCollection.Name)]
public sealed class ScriptNumberTests
{
    /// <summary>
    /// 1e39 is above the largest float, about 3.4e38, and 1e400 is above the largest double. The
    /// message quotes the word as typed, except for call with 1e39, where it quotes Infinity. The
    /// last row shows that try does not skip such a refusal.
    /// </summary>
    public static TheoryData<string, string> NonFinite => new()
    {
        // the line, the word named
        { "axis Horizontal NaN", "NaN" },
        { "axis Mouse X -Infinity", "-Infinity" },
        { "place /Room 0 0 0 NaN", "NaN" },
        { "place /Room Infinity 0 0", "Infinity" },
        { "place /Room 0 1e39 0", "1e39" },
        { "place /Lamp at /Room 0 NaN 0", "NaN" },
        { "run NaN", "NaN" },
        { "run 1e400", "1e400" },
        { "fps NaN", "NaN" },
        { "timescale NaN", "NaN" },
        { "wheel Infinity", "Infinity" },
        { "prefs set k float NaN", "NaN" },
        { "set /Room Probe.speed NaN", "NaN" },
        { "set /Room Probe.offset 1 NaN 3", "NaN" },
        { "live Probe.counter NaN", "NaN" },
        { "ui drag /Button NaN 0", "NaN" },
        { "call /Room Probe.Rename x NaN", "NaN" },
        { "call /Room Probe.Rename x 1e39", "Infinity" },
        { "expect get /Room Probe.speed == NaN", "NaN" },
        { "expect get /Room Probe.speed < Infinity", "Infinity" },
        { "expect pos /Room ~= 0 NaN 0", "NaN" },
        { "try place /Room NaN 0 0", "NaN" },
    };

    [Theory]
    [MemberData(nameof(NonFinite))]
    public void A_number_that_is_not_finite_is_refused_with_the_line_and_status_2(string line, string word)
    {
        var f = new RunnerFixture();
        var before = f.Room.Transform.Position;
        Assert.Equal(2, f.Run("step 1", line, "step 1"));
        Assert.Contains($"t:2: ", f.Errors.ToString());
        Assert.Contains($"'{word}'", f.Errors.ToString());
        // A refused place must leave the room where it was, even when just one of its numbers is
        // bad.
        Assert.Equal(before, f.Room.Transform.Position);
        Assert.Equal(0f, f.Session.Runtime.Input.GetAxis("Horizontal"));
    }

    [Theory]
    [InlineData(16, 0)]
    [InlineData(17, 2)]
    [InlineData(9000, 2)]
    public void Try_nests_only_so_deep(int depth, int status)
    {
        var f = new RunnerFixture();
        // Nothing matches the innermost tap, so 16 levels end as a skip with status 0, while 17
        // give status 2.
        var line = string.Concat(Enumerable.Repeat("try ", depth)) + "tap /Nothing";
        Assert.Equal(status, f.Run(line));
        if (status == 2) Assert.Contains("t:1: try may be nested at most 16 deep", f.Errors.ToString());
        else Assert.Contains("\"skipped\"", f.Output.ToString());
    }
}
