using System.Globalization;
using System.Numerics;
using Vyzhit.Engine;
using Xunit.Abstractions;

namespace Vyzhit.Game.Tests.Scenarios;

/// <summary>
/// The opening played from the main menu as a player plays it: Play, then in the village walk (W and the look pad),
/// look at things and press E, close the note with N, out through the gate to the depot, along the depot to the
/// lorry, and E to ride out to the bus stop of the open world. Only the player's controls act on the game; the
/// driver reads where things stand, as a player sees them, to know where to walk and look.
/// </summary>
public class OpeningPlaythroughTests(ITestOutputHelper log)
{
    private ScenarioSession _s = null!;
    private float _seconds;

    private Transform Player => _s.Find("/Player").Transform;
    private Vector3 Eye => _s.Find("/Player/Head/Eye").Transform.Position;

    [Fact]
    public void From_the_menu_through_the_village_and_the_depot_to_the_bus_stop()
    {
        _s = new ScenarioSession();
        _s.Run("profile clear", "scene load menu", "step 1", "ui click /Menu/Buttons/Play", "step 3", "expect scene == lvl2");

        // The shed: clear the cobweb, take the axe.
        WalkPath((-5.8f, 0.55f), (-8.5f, 5.5f), (-8.5f, 10.5f), (4f, 11f), (6f, 0f), (15f, -11.5f));
        Use("/Shed/Cobweb");
        _s.Run("step 1", "expect active /Pump/Stream == true"); // the first use sets the yard's pump running
        WalkTo(15.2f, -14.85f, 0.3f);
        Use("/AXETOPORACT");
        Stage(1);

        // The kitchen: the note, then the keys from the drawer.
        WalkPath((6f, 0f), (4f, 11f), (-8.5f, 10.5f), (-8.5f, 6.5f), (-10.4f, 4.5f), (-10.4f, 2.2f));
        Use("/ShotgunNote");
        Stage(2);
        _s.Run("expect active /VillageHud/ErrandNote == true", "key press N", "step 2", "expect active /VillageHud/ErrandNote == false");
        WalkTo(-10.4f, 5.4f, 0.3f);
        Use("/House/Kitchen/Drawer/Keys");
        Stage(3);

        // The bedroom: the safe, and the shells inside it.
        WalkPath((-10.2f, 0.6f), (-3.5f, 0.55f), (0.2f, 2.2f));
        Use("/House/Bedroom/Safe");
        Stage(4);
        WalkTo(0.5f, 2.3f, 0.25f);
        var before = inventory.ammocall;
        Use("/House/Bedroom/Safe/Shells");
        Assert.Equal(before + 5, inventory.ammocall);

        // The shotgun on the kitchen table.
        WalkPath((-3.5f, 0.55f), (-6.8f, 0.7f), (-7.0f, 1.8f));
        Use("/SGEACT");
        Stage(5);

        // Out of the house, to the gate, open it, out on the road: E presses the depot button.
        WalkPath((-8.5f, 6.5f), (-8.5f, 9.5f), (-2f, 20f), (0f, 26.8f));
        Use("/Yard/Gate");
        _s.Run("expect get /Yard/Gate Vkluchatel.Gate == 0");
        WalkPath((0f, 33f), (0f, 36f));
        _s.Run("expect active /VillageHud/DepotButton == true", "key press E", "step 3", "expect scene == transportCompany", "step 2");

        // The depot: along the path to the lorry's tailgate, E to ride.
        WalkPath((0f, -10f), (0f, 8f));
        _s.Run("expect active /DepotHud/RideButton == true", "key press E", "step 3", "expect scene == openworld", "step 2");

        _s.Run("expect dist /Player /Story/Journey/FinalKvest1 < 20", "expect live KvestController.KvestAllController == 5",
            "expect prefs get ButtonWeapon == 2", "expect live BloknotController.progressZadaniy == 0");
        log.WriteLine($"played in {_seconds:0} s of game time");
    }

    private void Stage(int stage) => _s.Run($"expect live KvestController.KvestAllController == {stage}");

    private void WalkPath(params (float X, float Z)[] points)
    {
        foreach (var (x, z) in points) WalkTo(x, z, 0.6f);
    }

    /// <summary>Turns towards the point on the look pad and walks with W until within <paramref name="arrive"/>,
    /// stepping aside (D) when something stops the walk.</summary>
    private void WalkTo(float x, float z, float arrive)
    {
        var stuckFor = 0f;
        var sidestep = 0f;
        var last = Player.Position;
        for (var tick = 0; tick < 1500; tick++)
        {
            var to = new Vector2(x - Player.Position.X, z - Player.Position.Z);
            if (to.Length() < arrive) return;
            var bearing = Bearing(new Vector3(to.X, 0f, to.Y));
            var drag = (int)Math.Clamp(bearing * 2.5f, -200f, 200f);
            var forward = MathF.Abs(bearing) < 60f;
            _s.Run(forward ? "key down W" : "key up W", sidestep > 0f ? "key down D" : "key up D",
                "touch down 0 960 360", "step 1", $"touch move 0 {960 + drag} 360", "step 3", $"touch up 0 {960 + drag} 360", "step 1");
            _seconds += 0.1f;
            sidestep -= 0.1f;
            var moved = Vector2.Distance(new Vector2(Player.Position.X, Player.Position.Z), new Vector2(last.X, last.Z));
            stuckFor = forward && moved < 0.03f ? stuckFor + 0.1f : 0f;
            last = Player.Position;
            if (stuckFor > 0.8f) { sidestep = 0.6f; stuckFor = 0f; }
        }
        throw new Xunit.Sdk.XunitException($"could not walk to ({x}, {z}); stopped at {Player.Position} after {_seconds:0} s");
    }

    /// <summary>Looks at the object (drags on the look pad until the crosshair rests on it) and presses E.</summary>
    private void Use(string path)
    {
        var target = _s.Find(path);
        for (var tick = 0; tick < 200; tick++)
        {
            var usable = PlayerTaps.Usable(_s.Runtime);
            if (usable == target)
            {
                _s.Run("key press E", "step 2");
                return;
            }
            var to = target.Transform.Position + new Vector3(0f, 0.08f, 0f) - Eye;
            var yaw = Bearing(to);
            var pitchWanted = -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * 180f / MathF.PI;
            var pitch = _s.Find("/Player").GetComponent<Player>()!.angle;
            var dx = (int)Math.Clamp(yaw * 2.5f, -150f, 150f);
            var dy = (int)Math.Clamp((pitchWanted - pitch) * 2.5f, -150f, 150f);
            _s.Run("key up W", "key up D", "touch down 0 960 360", "step 1",
                string.Create(CultureInfo.InvariantCulture, $"touch move 0 {960 + dx} {360 + dy}"), "step 1",
                string.Create(CultureInfo.InvariantCulture, $"touch up 0 {960 + dx} {360 + dy}"), "step 1");
            _seconds += 0.06f;
        }
        throw new Xunit.Sdk.XunitException($"could not look at {path} from {Player.Position}; the crosshair rests on {PlayerTaps.Target(_s.Runtime)?.Name ?? "nothing"}");
    }

    /// <summary>Degrees from where the player faces to the direction, positive to the right.</summary>
    private float Bearing(Vector3 dir)
    {
        var fwd = Player.Forward;
        var right = Player.Right;
        fwd.Y = 0f;
        right.Y = 0f;
        return MathF.Atan2(Vector3.Dot(dir, Vector3.Normalize(right)), Vector3.Dot(dir, Vector3.Normalize(fwd))) * 180f / MathF.PI;
    }
}
