using Vyzhit.Bot;
using Xunit.Abstractions;

namespace Vyzhit.Game.Tests.Scenarios;

/// <summary>
/// A new player with no map: from the bus stop they follow only the compass strip's goal marker — turning the view
/// towards it on the look pad and walking with W, stepping aside when a wall stops them (the bot's driver) — until the
/// journey reaches the base. Fails if the markers ever lead somewhere the player cannot reach.
/// </summary>
public class JourneyWalkTests(ITestOutputHelper log)
{
    [Fact]
    public void Following_the_compass_from_the_arrival_reaches_the_base()
    {
        var s = new ScenarioSession();
        s.Run("profile clear", "scene load openworld", "step 2",
            // A quiet morning: the walk is about finding the way, not about fighting.
            "live zombiespawner.maxzombie 999", "live AltSunCikle.dayCicletimer 200");
        var driver = new PlayerDriver(s.Runner, s.Runtime);
        var reached = new List<(int Stage, float Seconds)>();
        var lastStage = BloknotController.progressZadaniy;

        var stuck = Record.Exception(() => driver.FollowCompass(() =>
        {
            if (BloknotController.progressZadaniy != lastStage)
            {
                lastStage = BloknotController.progressZadaniy;
                reached.Add((lastStage, driver.Seconds));
            }
            return BloknotController.progressZadaniy >= 3;
        }, 400f, "the base"));

        Assert.True(stuck == null && BloknotController.progressZadaniy == 3,
            $"stuck at stage {BloknotController.progressZadaniy}: {stuck?.Message}; reached {string.Join(", ", reached)}");
        Assert.Equal([1, 2, 3], reached.Select(r => r.Stage));
        log.WriteLine($"stages reached (stage, game seconds): {string.Join(", ", reached)}");
    }
}
