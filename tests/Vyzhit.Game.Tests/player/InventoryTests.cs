/*
 * Checks how supplies turn into food, water, health, fuel and loaded rounds. Make starts an
 * inventory on a test player; each test then sets static counters, calls one of the action methods
 * and reads the statics or the saved keys. The last two tests build their own player, because one
 * needs values in place before the start and the other needs a backpack and weapon to switch.
 */
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Game.Tests.player;

public class InventoryTests
{
    /// <summary>
    /// The component's start loads stored values into static fields, so tests set their counters
    /// after calling this, not before.
    /// </summary>
    private static inventory Make()
    {
        var f = new GameFixture();
        var inv = f.Player().AddComponent<inventory>();
        f.Runtime.RunPendingStarts();
        return inv;
    }

    /// <summary>
    /// A can adds 40 and is used only when food is below 50: 49.9 becomes 89.9, while 50 is refused
    /// and the can kept.
    /// </summary>
    [Theory]
    [InlineData(49.9f, 1, 89.9f, 0)]
    [InlineData(50f, 1, 50f, 1)]
    [InlineData(10f, 0, 10f, 0)]
    public void Eating(float food, int cans, float foodAfter, int cansAfter)
    {
        var inv = Make();
        playerlife.food = food;
        inventory.foodcall = cans;
        inv.foodact();
        Assert.Equal(foodAfter, playerlife.food, 3);
        Assert.Equal(cansAfter, inventory.foodcall);
        // The key is written only when something was eaten; a refused call must leave the store
        // untouched.
        Assert.Equal(food != foodAfter, Save.Has(Keys.food));
    }

    /// <summary>
    /// Both actions add 30. The limit is tested before adding, not after, so 99 health becomes 129
    /// and is not cut back to 100.
    /// </summary>
    [Fact]
    public void Drinking_and_healing_write_their_keys()
    {
        var inv = Make();
        playerlife.water = 49f;
        inventory.watercall = 1;
        inv.wateract();
        Assert.Equal((79f, 0), (Save.GetFloat(Keys.water), Save.GetInt(Keys.watercall)));

        playerlife.playerhp = 99f;
        inventory.medkitcall = 2;
        inv.medkitact();
        Assert.Equal((129f, 1), (Save.GetFloat(Keys.hp), Save.GetInt(Keys.medkitcall)));
        inv.medkitact(); // 129 is not below 100
        Assert.Equal(1, inventory.medkitcall);
    }

    /// <summary>
    /// Each canister adds 10. The car takes one at 40 but not at 41, and goes first: with a single
    /// canister and both in reach the generator gets nothing. With two, one call fills both, giving
    /// 50 and 11.
    /// </summary>
    [Theory]
    // car fuel, at filler, generator fuel, at generator, canisters -> car after, generator after, canisters after
    [InlineData(40f, 1, 1f, 1, 1, 50f, 1f, 0)]
    [InlineData(40f, 1, 1f, 1, 2, 50f, 11f, 0)]
    [InlineData(41f, 1, 1f, 0, 1, 41f, 1f, 1)]
    [InlineData(10f, 0, 1.5f, 1, 1, 10f, 11.5f, 0)]
    [InlineData(10f, 1, 1f, 1, 0, 10f, 1f, 0)]
    public void Refuelling(float car, int atCar, float gen, int atGen, int cans, float carAfter, float genAfter, int cansAfter)
    {
        var inv = Make();
        Car.Fuel = car; Car.FuelKnown = true;
        Generator.GeneratorFuel = gen; Generator.FuelKnown = true;
        Zapravka.uavto = atCar;
        GenaTrig.uGena = atGen;
        inventory.FuelCall = cans;
        inv.FueleZapravca();
        Assert.Equal((carAfter, genAfter, cansAfter), (Car.Fuel, Generator.GeneratorFuel, inventory.FuelCall));
    }

    /// <summary>
    /// The first call takes the shotgun from 5 to 6 and the stock from 5 to 4; the second finds it
    /// full and takes nothing. The rifle is checked before loading, so its starting 30 still
    /// accepts one round and becomes 31, which then blocks the next.
    /// </summary>
    [Fact]
    public void Shotgun_takes_at_most_six_shells_and_the_rifle_loads_only_while_reloading()
    {
        var inv = Make();
        inventory.ammocall = 5;
        inv.ammoact(); // the magazine starts at its stored default of 5
        inv.ammoact();
        Assert.Equal(6, gunshot.ammo);
        Assert.Equal(4, inventory.ammocall);
        Assert.Equal(6, Save.GetInt(Keys.ammo));
        Assert.Equal(1, Save.GetInt(Keys.loadammo));

        inventory.AKammocall = 3;
        inv.AKammoact(); // ReloadMag is 1 until the rifle reloads
        Assert.Equal(3, inventory.AKammocall);
        AKGUN.ReloadMag = 0;
        inv.AKammoact();
        Assert.Equal((31, 2), (AKGUN.AKloadammo, inventory.AKammocall));
        inv.AKammoact(); // 31 is over the limit
        Assert.Equal(31, AKGUN.AKloadammo);
    }

    /// <summary>
    /// Only watercall is stored, so the start loads 2 for it and leaves the 7 already in foodcall.
    /// </summary>
    [Fact]
    public void Counters_absent_from_the_store_keep_their_live_values()
    {
        var f = new GameFixture();
        inventory.foodcall = 7;
        Save.Set(Keys.watercall, 2);
        f.Player().AddComponent<inventory>();
        f.Runtime.RunPendingStarts();
        Assert.Equal((7, 2), (inventory.foodcall, inventory.watercall));
    }

    [Fact]
    public void Backpack_stops_horizontal_look_and_hides_the_weapon()
    {
        var f = new GameFixture();
        var inv = f.Player().AddComponent<inventory>();
        inv.rukzak = f.Object("rukzak");
        inv.gun = f.Object("gun");
        inv.rukzakon();
        Assert.Equal((1, true, false), (Player.stay, inv.rukzak.ActiveSelf, inv.gun.ActiveSelf));
        inv.rukzakoff();
        Assert.Equal((0, false, true), (Player.stay, inv.rukzak.ActiveSelf, inv.gun.ActiveSelf));
    }
}
