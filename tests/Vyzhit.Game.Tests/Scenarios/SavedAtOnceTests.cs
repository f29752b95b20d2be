using System.Numerics;
using Vyzhit.Content;

namespace Vyzhit.Game.Tests.Scenarios;

/// <summary>
/// What the player takes, spends or chooses is written to the store and flushed at once, so that quitting right after
/// loses nothing: after each operation the store holds the new value and has nothing left unwritten.
/// </summary>
public class SavedAtOnceTests
{
    private const string OpenBag = "ui click /HUD/Controls/Bag";

    public static TheoryData<string, string[], string, string> Operations()
    {
        var data = new TheoryData<string, string[], string, string>
        {
            // what, lines that set it up, the player's action, a key it writes
            { "eating", [OpenBag, "live inventory.foodcall 2", "live playerlife.food 40"], "ui click /HUD/Backpack/Actions/Eat", "foodcall" },
            { "drinking", [OpenBag, "live inventory.watercall 2", "live playerlife.water 40"], "ui click /HUD/Backpack/Actions/Drink", "watercall" },
            { "healing", [OpenBag, "live inventory.medkitcall 2", "live playerlife.playerhp 60"], "ui click /HUD/Backpack/Actions/Heal", "medkitcall" },
            { "loading a shell", [OpenBag, "live inventory.ammocall 3", "live gunshot.ammo 1"], "ui click /HUD/Backpack/Actions/LoadShells", "ammocall" },
            { "loading a round", [OpenBag, "live inventory.AKammocall 40", "live AKGUN.AKloadammo 5", "live AKGUN.ReloadMag 0"], "ui click /HUD/Backpack/Actions/LoadRounds", "AKammocall" },
            { "grass off", ["call /HUD menukontroller.SetapgameOn"], "ui click /HUD/Settings/Window/Grass/Choices/Off", "grass" },
            { "graphics low", ["call /HUD menukontroller.SetapgameOn"], "ui click /HUD/Settings/Window/Quality/Choices/Low", "QSettings" },
            { "night mode on", ["call /HUD menukontroller.SetapgameOn"], "ui click /HUD/Settings/Window/NightMode/Choices/On", "nightmere" },
        };
        // Taking each kind of supply lying in the world, by a tap within reach.
        foreach (var kind in OpenWorld.Kinds)
            data.Add("taking " + kind.Template, ["clone " + kind.Template], "tap /Probe", ItemKey(kind.Pickup));
        return data;
    }

    private static string ItemKey(string pickup) => pickup switch
    {
        nameof(foodcliceron) => "foodcall", nameof(watercliceron) => "watercall", nameof(AidCkicer) => "medkitcall",
        nameof(ammoclicer) => "ammocall", nameof(AkAmmoClick) => "AKammocall", nameof(BatareikiKliker) => "batareikicall",
        nameof(FuelClicer) => "FuelCall", nameof(DoskiClickerON) => "striokacall", nameof(MetalolomClickerOn) => "fuelcall",
        _ => throw new ArgumentOutOfRangeException(nameof(pickup), pickup, "no key for this pickup: add it"),
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void The_operation_is_written_and_flushed_at_once(string what, string[] setup, string action, string key)
    {
        var s = new ScenarioSession();
        s.Run("profile clear", "scene load openworld", "step 2");
        foreach (var line in setup)
        {
            // "clone TEMPLATE": one item of that kind a metre ahead of the player, noticed in one step.
            if (line.StartsWith("clone ", StringComparison.Ordinal))
            {
                var player = s.Find("/Player").Transform;
                var template = s.Runtime.ActiveScene!.Template(line[6..]) ?? throw new InvalidOperationException("no template " + line[6..]);
                s.Runtime.Clone(template, player.Position + player.Forward * 1f, Quaternion.Identity).Name = "Probe";
            }
            else s.Run(line);
        }
        s.Run("step 1");
        var store = s.Session.Store;
        var before = store.TryGetInt(key, out var i) ? i : store.TryGetFloat(key, out var f) ? f : (float?)null;
        s.Run("prefs set saved.probe int 1"); // writes and flushes: nothing is left unwritten before the action
        Assert.False(store.IsDirty);

        s.Run(action);

        var after = store.TryGetInt(key, out i) ? i : store.TryGetFloat(key, out var g) ? g : (float?)null;
        Assert.True(after != null && after != before, $"{what}: {key} was {before}, is {after}: the action did not write it");
        Assert.False(store.IsDirty, $"{what}: {key} is written but left unflushed");
    }
}
