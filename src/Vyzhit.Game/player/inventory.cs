/*
 * Keeps the supply counters in static fields, so pickups in the world and the buttons here work on
 * the same numbers without holding a reference to this component. Alive fills the counters from
 * the store, and Frame copies them to the labels. Each spending method first checks its
 * conditions, then moves one unit from a counter into a vital, a tank or a gun, and saves both
 * sides. The backpack and torch methods only switch objects and the player's stay flag.
 */
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// The nine carried supply counters, their HUD labels, and the backpack buttons that spend them:
/// eat, drink, heal, refuel the car or the generator, load the shotgun and the rifle; plus the backpack view and the torch.
/// </summary>
public class inventory : Component, IFrame
{
    /// <summary>
    /// SupplyItem.Tap raises this and refuses only above 9, so taps can bring it to 10: at 9 a can
    /// is still taken, at 10 it is not.
    /// </summary>
    [Live] public static int foodcall;
    [Live] public static int watercall;
    [Live] public static int medkitcall;
    [Live] public static int ammocall;
    [Live] public static int AKammocall;
    /// <summary>
    /// Boards, added by DoskiClickerON.
    /// </summary>
    [Live] public static int striokacall;
    /// <summary>Scrap metal (lower-case f), not fuel.</summary>
    [Live] public static int fuelcall;
    /// <summary>Fuel canisters (capital F).</summary>
    [Live] public static int FuelCall;
    [Live] public static int batareikicall;

    public GameObject? rukzak;
    public GameObject? backpack;
    public GameObject? gun;
    public UiLabel? foodtex;
    public UiLabel? watertex;
    public UiLabel? medkittex;
    public UiLabel? ammotex;
    public UiLabel? AKammotex;
    public UiLabel? striokatex;
    public UiLabel? fueltex;
    public UiLabel? FuelTex;
    public UiLabel? Batareikitex;
    public GameObject? fanarik;

    protected override void Alive() => LoadCounters();

    /// <summary>Replaces each live counter by its stored value where the key is present; absent keys keep the live value.</summary>
    public static void LoadCounters()
    {
        Save.Load(Keys.foodcall, ref foodcall);
        Save.Load(Keys.watercall, ref watercall);
        Save.Load(Keys.medkitcall, ref medkitcall);
        Save.Load(Keys.ammocall, ref ammocall);
        Save.Load(Keys.AKammocall, ref AKammocall);
        Save.Load(Keys.striokacall, ref striokacall);
        Save.Load(Keys.fuelcall, ref fuelcall);
        Save.Load(Keys.FuelCall, ref FuelCall);
        Save.Load(Keys.batareikicall, ref batareikicall);
    }

    /// <summary>
    /// Polls the counters each frame, so code that changes one need not notify the HUD.
    /// </summary>
    public void Frame()
    {
        foodtex?.SetNumber(foodcall);
        watertex?.SetNumber(watercall);
        medkittex?.SetNumber(medkitcall);
        ammotex?.SetNumber(ammocall);
        AKammotex?.SetNumber(AKammocall);
        striokatex?.SetNumber(striokacall);
        fueltex?.SetNumber(fuelcall);
        FuelTex?.SetNumber(FuelCall);
        Batareikitex?.SetNumber(batareikicall);
    }

    /// <summary>
    /// Needs no upper clamp: eating is allowed only below 50, so 49 becomes 89. With no cans left,
    /// the empty message wins even if the player is also not hungry.
    /// </summary>
    public void foodact()
    {
        if (!(playerlife.food < 50f && foodcall > 0))
        {
            messages.Post(foodcall <= 0 ? "Nothing to eat" : "You are not hungry");
            return;
        }
        messages.Post("You ate a can of food");
        playerlife.food += 40f;
        foodcall -= 1;
        Save.Set(Keys.foodcall, foodcall);
        Save.Set(Keys.food, playerlife.food);
        Save.Flush();
    }

    public void wateract()
    {
        if (!(watercall > 0 && playerlife.water < 50f))
        {
            messages.Post(watercall <= 0 ? "Nothing to drink" : "You are not thirsty");
            return;
        }
        messages.Post("You drank some water");
        playerlife.water += 30f;
        watercall -= 1;
        Save.Set(Keys.water, playerlife.water);
        Save.Set(Keys.watercall, watercall);
        Save.Flush();
    }

    public void medkitact()
    {
        if (!(medkitcall > 0 && playerlife.playerhp < 100f))
        {
            messages.Post(medkitcall <= 0 ? "No medkit" : "You are not hurt");
            return;
        }
        messages.Post("Medkit used");
        // May pass 100, for example 90 becomes 120; playerlife.FixedStep then drains the excess
        // gradually.
        playerlife.playerhp += 30f;
        medkitcall -= 1;
        Save.Set(Keys.medkitcall, medkitcall);
        Save.Set(Keys.hp, playerlife.playerhp);
        Save.Flush();
    }

    public void FueleZapravca()
    {
        if (FuelCall <= 0) return;
        // Both levels must be loaded before they are compared, raised and saved, or a stored level
        // could be overwritten.
        Car.EnsureFuelLoaded();
        Generator.EnsureFuelLoaded();
        if (Car.Fuel < 41f && Zapravka.uavto == 1)
        {
            Car.Fuel += 10f;
            FuelCall -= 1;
            Save.Set(Keys.FuelCall, FuelCall);
            Save.Set(Keys.FuelCar, Car.Fuel);
            Save.Flush();
            // The car may just have taken the last canister; without this second check the
            // generator could push the counter to -1. With two canisters, one press can serve
            // both.
            if (FuelCall <= 0) return;
        }
        if (Generator.GeneratorFuel < 2f && GenaTrig.uGena == 1)
        {
            Generator.GeneratorFuel += 10f;
            FuelCall -= 1;
            Save.Set(Keys.FuelCall, FuelCall);
            Save.Set(Keys.GeneratorFuel, Generator.GeneratorFuel);
            Save.Flush();
        }
    }

    /// <summary>
    /// Moves one shell per press while the gun holds 5 or fewer, so loading here stops at 6.
    /// </summary>
    public void ammoact()
    {
        gunshot.EnsureLoaded();
        if (!(ammocall > 0 && gunshot.ammo <= 5)) return;
        gunshot.ammo += 1;
        ammocall -= 1;
        Save.Set(Keys.ammo, gunshot.ammo);
        Save.Flush();
        Save.Set(Keys.loadammo, gunshot.loadammo);
        Save.Flush();
        Save.Set(Keys.ammocall, ammocall);
        Save.Flush();
    }

    public void AKammoact()
    {
        AKGUN.EnsureLoaded();
        // Checked before adding, so a press at 30 still loads a round and gives 31.
        if (!(AKammocall > 0 && AKGUN.ReloadMag == 0 && AKGUN.AKloadammo <= 30)) return;
        AKGUN.AKloadammo += 1;
        AKammocall -= 1;
        Save.Set(Keys.AKammo, AKGUN.AKammo);
        Save.Flush();
        Save.Set(Keys.AKloadammo, AKGUN.AKloadammo);
        Save.Flush();
        Save.Set(Keys.AKammocall, AKammocall);
        Save.Flush();
    }

    /// <summary>
    /// Pair with rukzakoff, which clears the stay flag and shows the gun again.
    /// </summary>
    public void rukzakon()
    {
        rukzak?.SetActive(true);
        backpack?.SetActive(true);
        Player.stay = 1;
        gun?.SetActive(false);
    }

    public void rukzakoff()
    {
        rukzak?.SetActive(false);
        backpack?.SetActive(false);
        Player.stay = 0;
        gun?.SetActive(true);
    }

    public void fanaricon()
    {
        if (fanarik == null) return;
        fanarik.SetActive(!fanarik.ActiveSelf);
    }
}
