/*
 * Runs the in-game menu, the main menu's panels, the community link and the graphics settings as
 * separate components whose public methods are the actions. In menukontroller, opening the menu or
 * dying stops game time; menuoff or the Alive of a newly loaded menukontroller starts it again.
 * Respawns first settle their cost in the static inventory counters and the save store, then load
 * the open world, while companion revivals stay in the running scene. Each stored change is
 * written with Save.Set and then Save.Flush, so live state and store move together.
 */
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// The in-game menu: pause and resume, the low-health overlay, the death panel's respawn choices,
/// companion respawns, look sensitivity, and the moves between scenes.
/// </summary>
public class menukontroller : Component, IFrame
{
    public GameObject? DeathPanel;
    /// <summary>The scene reloaded by restart.</summary>
    public string reslvlcan = "openworld";
    public GameObject? panelmenu;
    public GameObject? bloodpanel;
    public float sens;
    public UiLabel? SensText;
    public GameObject? Settings;
    public GameObject? EgorPozharnikk;
    public GameObject? EvaMelomaniaa;
    public GameObject? Prohor;
    public GameObject? Oleg;
    public GameObject? Loading;

    protected override void Alive()
    {
        Loading?.SetActive(false);
        DeathPanel?.SetActive(false);
        // Time scale outlives this object: menuact and PlayerDeath set it to 0, and Respawn, vmenu
        // and restart load a scene without restoring it. Without this line the next scene would
        // begin stopped.
        Time.TimeScale = 1f;
        // The default goes in before the load, because Save.Load receives the field by reference.
        sens = 0.2f;
        Save.Load(Keys.sens, ref sens);
    }

    public void Frame()
    {
        // General format at a real's own precision: steps of 0.005 read 0.215, not the nearest-float 0.21499999.
        SensText?.SetNumber(sens, "G7");
        // Escape only opens: pressing it again repeats the same pause, and closing goes through
        // menuoff.
        if (Input.GetKeyDown(Key.Escape)) menuact();
        var hp = playerlife.playerhp;
        // At exactly 20 neither branch runs, so the overlay stays as it was: falling from 25 to 20
        // keeps it hidden, rising from 15 to 20 keeps it shown.
        if (hp < 20f) bloodpanel?.SetActive(true);
        else if (hp > 20f) bloodpanel?.SetActive(false);
    }

    public void menuact()
    {
        Time.TimeScale = 0f;
        panelmenu?.SetActive(true);
    }

    public void menuoff()
    {
        Time.TimeScale = 1f;
        panelmenu?.SetActive(false);
    }

    public void newgame() => GameState.NewGame();
    public void about() => Runtime.LoadScene("history");
    /// <summary>Play: the story starts in the village (the loading screen shows while it loads).</summary>
    public void igratigru()
    {
        Loading?.SetActive(true);
        Runtime.LoadScene("lvl2");
    }
    public void exitgame() => Runtime.Quit();
    public void SetapgameOn() => Settings?.SetActive(true);
    public void SetapgameOf() => Settings?.SetActive(false);
    public void vmenu() => Runtime.LoadScene("menu");
    public void restart() => Runtime.LoadScene(reslvlcan);

    public void openworld()
    {
        Loading?.SetActive(true);
        Runtime.LoadScene("openworld");
    }

    public void PlayerDeath()
    {
        Time.TimeScale = 0f;
        DeathPanel?.SetActive(true);
    }

    /// <summary>Reward of a watched advert: respawn at no cost.</summary>
    public void RespZaReclamu() => Respawn();

    public void RespZabatareiki()
    {
        // The price is 10 batteries: with 9 nothing happens, with 23 the player respawns holding
        // 13. The new count is flushed before Respawn loads the scene.
        if (inventory.batareikicall <= 9) return;
        inventory.batareikicall -= 10;
        Save.Set(Keys.batareikicall, inventory.batareikicall);
        Save.Flush();
        Respawn();
    }

    public void RespZaPoteruVsego()
    {
        // Each counter is cleared both live and in the store, since changing one does not change
        // the other here. fuelcall and FuelCall are two separate counters with their own keys,
        // differing only in case. One flush covers the whole set.
        inventory.batareikicall = 0; Save.Set(Keys.batareikicall, 0);
        inventory.foodcall = 0; Save.Set(Keys.foodcall, 0);
        inventory.watercall = 0; Save.Set(Keys.watercall, 0);
        inventory.medkitcall = 0; Save.Set(Keys.medkitcall, 0);
        inventory.ammocall = 0; Save.Set(Keys.ammocall, 0);
        inventory.AKammocall = 0; Save.Set(Keys.AKammocall, 0);
        inventory.striokacall = 0; Save.Set(Keys.striokacall, 0);
        inventory.fuelcall = 0; Save.Set(Keys.fuelcall, 0);
        inventory.FuelCall = 0; Save.Set(Keys.FuelCall, 0);
        Save.Flush();
        Respawn();
    }

    /// <summary>Reward of a watched advert: five batteries; the death panel comes back while health is still gone.</summary>
    public void BatareikiZaReclamu()
    {
        inventory.batareikicall += 5;
        Save.Set(Keys.batareikicall, inventory.batareikicall);
        Save.Flush();
        DeathPanel?.SetActive(false);
    }

    public void RespEgorZaAptechki() => RespawnForMedkits(Keys.PerDeath, EgorPozharnikk);
    public void RespEVAZaAptechki() => RespawnForMedkits(Keys.EvaPerDeath, EvaMelomaniaa);
    public void RespProhorZaAptechki() => RespawnForMedkits(Keys.ProhorPerDeath, Prohor);
    public void RespOlegZaAptechki() => RespawnForMedkits(Keys.OlegPerDeath, Oleg);

    public void RespEgorZaReclamu() => Revive(Keys.PerDeath, EgorPozharnikk);
    public void RespEvaZaReclamu() => Revive(Keys.EvaPerDeath, EvaMelomaniaa);
    public void RespProhorZaReclamu() => Revive(Keys.ProhorPerDeath, Prohor);
    public void RespOlegZaReclamu() => Revive(Keys.OlegPerDeath, Oleg);

    public void sensplus()
    {
        // The limit is tested before the step, and the negated form also stops on NaN, which fails
        // every comparison.
        if (!(sens < 1f)) return;
        sens += 0.005f;
        Save.Set(Keys.sens, sens);
        Save.Flush();
    }

    public void sensmin()
    {
        if (!(sens > 0.001f)) return;
        sens -= 0.005f;
        Save.Set(Keys.sens, sens);
        Save.Flush();
    }

    /// <summary>
    /// Loads the open world by name, whatever reslvlcan holds.
    /// </summary>
    private void Respawn()
    {
        DeathPanel?.SetActive(false);
        Runtime.LoadScene("openworld");
    }

    /// <summary>
    /// Costs 10 medkits: 12 leaves 2, while 9 or fewer returns before anything changes. Revive
    /// flushes the companion's key first, then the payment is stored with a flush of its own.
    /// </summary>
    private static void RespawnForMedkits(SaveKey deathKey, GameObject? companion)
    {
        if (inventory.medkitcall <= 9) return;
        Revive(deathKey, companion);
        inventory.medkitcall -= 10;
        Save.Set(Keys.medkitcall, inventory.medkitcall);
        Save.Flush();
    }

    /// <summary>
    /// Clears the companion's stored death key before showing its object. With no companion
    /// assigned the key is still cleared, so the store changes even when nothing appears.
    /// </summary>
    private static void Revive(SaveKey deathKey, GameObject? companion)
    {
        Save.Set(deathKey, 0);
        Save.Flush();
        companion?.SetActive(true);
    }
}

/// <summary>The main menu's panels.</summary>
public class Glavnoemenu : Component
{
    public GameObject? aboutPanel;
    public GameObject? SetupPanel;

    /// <summary>
    /// Only the about panel is hidden at start; SetupPanel keeps the state the scene gives it.
    /// </summary>
    protected override void Alive() => aboutPanel?.SetActive(false);

    public void abouton() => aboutPanel?.SetActive(true);
    public void aboutoff() => aboutPanel?.SetActive(false);
    public void SetupOnbouton() => SetupPanel?.SetActive(true);
    public void Setupoff() => SetupPanel?.SetActive(false);
}

/// <summary>Opens the community page in the system browser: the address of the build, or the page the game ships.</summary>
public class VKssil : Component
{
    public void VKOpen()
    {
        var url = GameConfig.CommunityPageUrl;
        // An empty address selects the shipped local page instead.
        if (url.Length > 0) Runtime.OpenUrl(url);
        else Runtime.OpenLocalPage(GameConfig.ShippedPagePath);
    }
}

/// <summary>Graphics quality and grass.</summary>
public class SetQ : Component, IFrame
{
    public int setup;
    public GameObject? GrassOn;
    public int GrassOk;

    protected override void Alive()
    {
        GrassOk = 0;
        setup = 2;
        Save.Load(Keys.QSettings, ref setup);
        // Quality is pushed to the runtime once here, after the load, whereas grass needs no such
        // step because Frame reads GrassOk continually.
        Runtime.Settings.QualityLevel = setup;
        Save.Load(Keys.grass, ref GrassOk);
    }

    /// <summary>
    /// Any value other than 1 hides the grass, so the 0 set in Alive means hidden.
    /// </summary>
    public void Frame() => GrassOn?.SetActive(GrassOk == 1);

    /// <summary>
    /// The three choices map to engine levels 0, 2 and 5, not 1 to 3; the middle one equals the
    /// default in Alive.
    /// </summary>
    public void SetQuality1() => SetQuality(0);
    public void SetQuality2() => SetQuality(2);
    public void SetQuality3() => SetQuality(5);

    private void SetQuality(int level)
    {
        Runtime.Settings.QualityLevel = level;
        Save.Set(Keys.QSettings, level);
        Save.Flush();
    }

    public void SetGrassOn() { GrassOk = 1; Save.Set(Keys.grass, 1); Save.Flush(); }
    public void SetGrassOFF() { GrassOk = 0; Save.Set(Keys.grass, 0); Save.Flush(); }
}
