using Vyzhit.Bot;
using Xunit.Abstractions;

namespace Vyzhit.Game.Tests.Scenarios;

/// <summary>
/// The opening played from the main menu as a player plays it: Play, then in the village walk (W and the look pad),
/// look at things and press E, close the note with N, out through the gate to the depot, along the depot to the
/// lorry, and E to ride out to the bus stop of the open world. Only the player's controls act on the game; the
/// driver (the bot's) reads where things stand, as a player sees them, to know where to walk and look.
/// </summary>
public class OpeningPlaythroughTests(ITestOutputHelper log)
{
    private ScenarioSession _s = null!;
    private PlayerDriver _d = null!;

    [Fact]
    public void From_the_menu_through_the_village_and_the_depot_to_the_bus_stop()
    {
        _s = new ScenarioSession();
        _d = new PlayerDriver(_s.Runner, _s.Runtime);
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
        log.WriteLine($"played in {_d.Seconds:0} s of game time");
    }

    private void Stage(int stage) => _s.Run($"expect live KvestController.KvestAllController == {stage}");

    private void WalkPath(params (float X, float Z)[] points) => _d.WalkPath(points);

    private void WalkTo(float x, float z, float arrive) => _d.WalkTo(x, z, arrive);

    private void Use(string path) => _d.Use(path);
}
