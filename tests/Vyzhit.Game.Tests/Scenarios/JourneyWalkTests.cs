using System.Numerics;
using Vyzhit.Engine;
using Xunit.Abstractions;

namespace Vyzhit.Game.Tests.Scenarios;

/// <summary>
/// A new player with no map: from the bus stop they follow only the compass strip's goal marker — turning the view
/// towards it on the look pad and walking with W, stepping aside when a wall stops them — until the journey reaches the
/// base. Fails if the markers ever lead somewhere the player cannot reach.
/// </summary>
public class JourneyWalkTests(ITestOutputHelper log)
{
    private const string Marker = "/HUD/Compass/Goal";

    [Fact]
    public void Following_the_compass_from_the_arrival_reaches_the_base()
    {
        var s = new ScenarioSession();
        s.Run("profile clear", "scene load openworld", "step 2",
            // A quiet morning: the walk is about finding the way, not about fighting.
            "live zombiespawner.maxzombie 999", "live AltSunCikle.dayCicletimer 200");
        var marker = s.Find(Marker).GetComponent<UiRect>()!;
        var strip = s.Find("/HUD/Compass").GetComponent<UiRect>()!;
        var player = s.Find("/Player").Transform;
        var reached = new List<(int Stage, float Seconds)>();
        var lastStage = BloknotController.progressZadaniy;
        var lastPos = player.Position;
        var stuckFor = 0f;
        var sidestep = 0f;
        var seconds = 0f;
        const float tick = 0.1f; // five fixed steps

        while (BloknotController.progressZadaniy < 3 && seconds < 400f)
        {
            // Where the marker sits on the strip is all the player knows: its offset from the centre is the bearing.
            var bearing = marker.gameObject.ActiveInHierarchy ? marker.anchoredPosition.X / (strip.sizeDelta.X * 0.5f) * 90f : 0f;
            // A drag across the look pad turns the view (a fifth of a degree per pixel): half the bearing each time.
            var drag = (int)Math.Clamp(bearing * 2.5f, -200f, 200f);
            // Each run of lines lets go of the keys at its end, so W is held again every time.
            s.Run("key down W", sidestep > 0f ? "key down D" : "key up D", "touch down 0 960 360", "step 1",
                $"touch move 0 {960 + drag} 360", "step 3", $"touch up 0 {960 + drag} 360", "step 1");
            seconds += tick;
            sidestep -= tick;

            var moved = Vector2.Distance(new Vector2(player.Position.X, player.Position.Z), new Vector2(lastPos.X, lastPos.Z));
            stuckFor = moved < 0.05f ? stuckFor + tick : 0f;
            lastPos = player.Position;
            if (stuckFor > 1f && sidestep <= 0f) { sidestep = 2f; stuckFor = 0f; }

            if (BloknotController.progressZadaniy != lastStage)
            {
                lastStage = BloknotController.progressZadaniy;
                reached.Add((lastStage, seconds));
            }
        }

        Assert.True(BloknotController.progressZadaniy == 3,
            $"stuck at stage {BloknotController.progressZadaniy} after {seconds:0} s at {player.Position}; reached {string.Join(", ", reached)}");
        Assert.Equal([1, 2, 3], reached.Select(r => r.Stage));
        log.WriteLine($"stages reached (stage, game seconds): {string.Join(", ", reached)}");
    }
}
