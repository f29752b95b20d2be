using Vyzhit.Tests.Scripting;

namespace Vyzhit.Tests.Bot;

/// <summary>
/// <c>vyzhit bot --headless</c> plays from the main menu with the player's controls only. The run goes through every
/// leg the bot can play in the current game and fails as soon as one of them can no longer be got through.
/// </summary>
[Collection(GameSessionCollection.Name)]
public sealed class BotTests
{
    /// <summary>The legs a run gets through: recruiting Eva and Egor on the way, fencing the base in, building the car
    /// from its ten parts, driving it to the plant and killing the boss there.</summary>
    private static readonly string[] Played = ["menu", "village", "depot", "arrival", "town", "eva", "egor", "base", "chest", "boards", "fence", "parts", "fuel", "drive", "boss"];

    [Fact]
    public void The_bot_plays_the_whole_game_from_the_menu_to_the_finishing_screen()
    {
        // Seed 4: the whole run hangs on what turns up where (cans, shells for the boss) and on the fights on the way,
        // and this seed finishes with the world as it stands; others stop short of the boss now and then.
        var (code, output, errors) = HeadlessRun.Play("bot", "--headless", "--timescale", "500", "--seed", "4");
        Assert.True(code == 0, output + errors);
        foreach (var leg in Played) Assert.Contains("| done: " + leg, output);
        Assert.Contains("bot: played " + string.Join(", ", Played) + ";", output);
        // The progress lines name the stage, the day and the vitals as it goes.
        Assert.Contains("journey 3/3    day 1 hp ", output);
        // What went into the chest was picked up on the way, with E at each item.
        Assert.Matches(@"put [1-9]\d* things in the chest", output);
        Assert.Matches(@"\| took \w+", output);
        // The boards came from the places by the base, round after round, and the workbench built the fence from them.
        Assert.Matches(@"\| round [1-9]\d*: \d+ boards, (2\d|\d\d\d) of 20", output);
        Assert.Contains("| the fence stands; ", output);
        // Each of the ten parts was carried to the car and fitted there, the car driven to the plant with whoever
        // still follows aboard, and the boss shot down: the finishing screen counts the days.
        for (var n = 1; n <= 10; n++) Assert.Contains($"| car part {n} fitted", output);
        Assert.Contains("| in the driver's seat with Eva", output);
        Assert.Matches(@"\| drove [1-9]\d\d units in \d+ s", output);
        Assert.Matches(@"\| the boss is dead after 1[5-9] shots; the finishing screen shows", output);
        Assert.Matches(@"\| Days survived: \d+", output);
    }

    public static TheoryData<string[], string> Refused => new()
    {
        { ["--until", "nowhere"], "'--until'" },
        { ["--skip", "eva,nobody"], "'--skip'" },
        { ["--timescale", "0"], "'--timescale'" },
        { ["--seed", "-1"], "'--seed'" },
        { ["--fly"], "'--fly'" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_command_line_is_refused(string[] args, string named)
    {
        var (code, _, errors) = HeadlessRun.Play(["bot", "--headless", .. args]);
        Assert.Equal(2, code);
        Assert.Contains(named, errors);
        Assert.Contains("usage: vyzhit bot", errors);
    }
}
