/*
 * Checks the menu's respawns, pause, low-health overlay and sensitivity, then the stored quality
 * and grass settings and the community link. MenuTests builds a Rig, which wires a menukontroller
 * to the objects it switches and runs its starts. A test then sets static health or inventory,
 * calls a button's method, and runs a frame where the result appears only with one. Results are
 * read from the static counts, the Save store, the objects' active states and the scene name the
 * Rig recorded.
 */
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Game.Tests.ui;

public class MenuTests
{
    private sealed class Rig
    {
        public readonly GameFixture F = new();
        public readonly menukontroller Menu;
        public string? Loaded;

        public Rig()
        {
            // Records the scene name asked for. Loaded stays null until then, which is how a
            // refused respawn is recognised.
            F.Runtime.SceneProvider = (_, s) => Loaded = s.Name;
            Menu = F.Object("Menu").AddComponent<menukontroller>();
            Menu.DeathPanel = F.Object("DeathPanel");
            Menu.panelmenu = F.Object("Pause");
            Menu.panelmenu.SetActive(false);
            Menu.bloodpanel = F.Object("Blood");
            Menu.EgorPozharnikk = F.Object("Egor");
            Menu.EgorPozharnikk.SetActive(false);
            Menu.SensText = F.Object("Sens").AddComponent<UiLabel>();
            // Health is static, so it is set before the starts instead of relying on what an
            // earlier test left; the overlay depends on it.
            playerlife.playerhp = 100f;
            F.Runtime.RunPendingStarts();
        }
    }

    /// <summary>
    /// Exactly ten is enough and leaves 0. With nine the whole action is refused: no scene, no
    /// write to the store, and the death panel stays up.
    /// </summary>
    [Theory]
    [InlineData(10, 0, "openworld")]
    [InlineData(9, 9, null)]
    public void Respawn_for_batteries_costs_ten(int batteries, int left, string? scene)
    {
        var rig = new Rig();
        rig.Menu.DeathPanel!.SetActive(true);
        inventory.batareikicall = batteries;
        rig.Menu.RespZabatareiki();
        rig.F.Frames(1);
        Assert.Equal(left, inventory.batareikicall);
        Assert.Equal(scene, rig.Loaded);
        Assert.Equal(scene == null, rig.Menu.DeathPanel.ActiveSelf);
        Assert.Equal(scene != null, Save.Has(Keys.batareikicall));
    }

    [Fact]
    public void Respawn_at_the_loss_of_everything_writes_all_nine_counters_as_0_even_when_already_0()
    {
        var rig = new Rig();
        inventory.foodcall = 3;
        inventory.FuelCall = 2;
        // Already 0, yet it must still be written, since a skipped write would leave an older
        // stored count to come back later. Has is asserted next to the value for that reason. Note
        // that fuelcall and FuelCall are two separate keys.
        inventory.batareikicall = 0;
        rig.Menu.RespZaPoteruVsego();
        rig.F.Frames(1);
        foreach (var key in new[] { Keys.batareikicall, Keys.foodcall, Keys.watercall, Keys.medkitcall, Keys.ammocall,
                     Keys.AKammocall, Keys.striokacall, Keys.fuelcall, Keys.FuelCall })
        {
            Assert.True(Save.Has(key), key.Name);
            Assert.Equal(0, Save.GetInt(key));
        }
        Assert.Equal((0, 0), (inventory.foodcall, inventory.FuelCall));
        Assert.Equal("openworld", rig.Loaded);
    }

    /// <summary>
    /// PerDeath is 1 before the call. Paying ten medkits shows the companion and clears it to 0,
    /// while nine leave the flag, the medkits and the companion as they were, all without running a
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(10, true, 0)]
    [InlineData(9, false, 9)]
    public void Companion_respawn_for_medkits(int medkits, bool shown, int left)
    {
        var rig = new Rig();
        Save.Set(Keys.PerDeath, 1);
        inventory.medkitcall = medkits;
        rig.Menu.RespEgorZaAptechki();
        Assert.Equal(shown, rig.Menu.EgorPozharnikk!.ActiveSelf);
        Assert.Equal(left, inventory.medkitcall);
        Assert.Equal(shown ? 0 : 1, Save.GetInt(Keys.PerDeath));
    }

    [Fact]
    public void Five_batteries_from_an_advert_hide_the_panel_until_the_vitals_show_it_again()
    {
        var rig = new Rig();
        var life = rig.F.Object("Player", tag: "Player").AddComponent<playerlife>();
        // The menu and the vitals share one panel. The advert hides it but leaves health at 0.5,
        // so the next step of playerlife shows it again.
        life.DeathPanel = rig.Menu.DeathPanel;
        rig.F.Runtime.RunPendingStarts();
        playerlife.playerhp = 0.5f;
        rig.F.Steps(1);
        Assert.True(rig.Menu.DeathPanel!.ActiveSelf);
        inventory.batareikicall = 7;
        rig.Menu.BatareikiZaReclamu();
        Assert.Equal((12, false), (inventory.batareikicall, rig.Menu.DeathPanel.ActiveSelf));
        Assert.Null(rig.Loaded);
        rig.F.Steps(1);
        Assert.True(rig.Menu.DeathPanel.ActiveSelf);
    }

    /// <summary>
    /// Below 20 the overlay is switched on, above 20 it is switched off, and at exactly 20 neither
    /// happens. Starting from both states is what tells "unchanged" from "switched".
    /// </summary>
    [Theory]
    // health -> overlay shown, starting from shown and from hidden
    [InlineData(19.9f, true, true)]
    [InlineData(20f, true, false)]
    [InlineData(20.1f, false, false)]
    public void Low_health_overlay_keeps_its_state_at_exactly_20(float hp, bool fromShown, bool fromHidden)
    {
        foreach (var (start, expected) in new[] { (true, fromShown), (false, fromHidden) })
        {
            var rig = new Rig();
            rig.Menu.bloodpanel!.SetActive(start);
            playerlife.playerhp = hp;
            rig.F.Frames(1);
            Assert.Equal(expected, rig.Menu.bloodpanel.ActiveSelf);
        }
    }

    [Fact]
    public void Escape_pauses_also_when_the_menu_is_already_open_and_resume_restores_time()
    {
        var rig = new Rig();
        // The second round presses Escape with the panel already open, where a toggle would close
        // it. The key is released in between so that the second press counts as a new one.
        for (var i = 0; i < 2; i++)
        {
            rig.F.Runtime.Input.SetKey(Key.Escape, true);
            rig.F.Frames(1);
            rig.F.Runtime.Input.SetKey(Key.Escape, false);
            rig.F.Frames(1);
            Assert.Equal(0f, rig.F.Runtime.Time.TimeScale);
            Assert.True(rig.Menu.panelmenu!.ActiveSelf);
        }
        rig.Menu.menuoff();
        Assert.Equal((1f, false), (rig.F.Runtime.Time.TimeScale, rig.Menu.panelmenu!.ActiveSelf));
    }

    /// <summary>
    /// The bound is tested before the step, so a value may pass it once: 0.998 becomes 1.003 and
    /// the other two presses do nothing; 0.003 becomes -0.002 in the same way.
    /// </summary>
    [Theory]
    // start, steps (+ up, - down), value after, label
    [InlineData(0.2f, 3, 0.215f, "0.215")]
    [InlineData(0.998f, 3, 1.003f, "1.003")]
    [InlineData(0.003f, -3, -0.002f, "-0.002")]
    public void Sensitivity_steps_by_0_005_until_past_its_bounds_and_shows_in_general_format(float start, int steps, float after, string shown)
    {
        var rig = new Rig();
        rig.Menu.sens = start;
        for (var i = 0; i < Math.Abs(steps); i++)
            if (steps > 0) rig.Menu.sensplus(); else rig.Menu.sensmin();
        rig.F.Frames(1);
        Assert.Equal(after, rig.Menu.sens, 4);
        Assert.Equal(rig.Menu.sens, Save.GetFloat(Keys.sens));
        Assert.Equal(shown, rig.Menu.SensText!.text);
    }
}

public class SettingsTests
{
    /// <summary>
    /// With nothing stored, level 2 applies and the grass is hidden.
    /// </summary>
    [Theory]
    // stored quality (null: none), stored grass -> level applied, grass shown
    [InlineData(null, null, 2, false)]
    [InlineData(5, 1, 5, true)]
    [InlineData(0, 0, 0, false)]
    public void Quality_and_grass_are_applied_from_the_store_at_start(int? quality, int? grass, int level, bool grassShown)
    {
        var f = new GameFixture();
        if (quality is { } q) Save.Set(Keys.QSettings, q);
        if (grass is { } g) Save.Set(Keys.grass, g);
        // 3 is none of the expected levels, so a level left untouched would fail every row.
        f.Runtime.Settings.QualityLevel = 3;
        var set = f.Object("Settings").AddComponent<SetQ>();
        set.GrassOn = f.Object("Grass");
        f.Frames(1);
        Assert.Equal(level, f.Runtime.Settings.QualityLevel);
        Assert.Equal(grassShown, set.GrassOn.ActiveSelf);
    }

    [Fact]
    public void Buttons_apply_and_store_quality_and_grass()
    {
        var f = new GameFixture();
        var set = f.Object("Settings").AddComponent<SetQ>();
        set.GrassOn = f.Object("Grass");
        f.Frames(1);
        // The button numbers are not the levels: SetQuality3 gives level 5 and SetQuality1 gives
        // 0.
        set.SetQuality3();
        set.SetGrassOn();
        f.Frames(1);
        Assert.Equal((5, 5, 1, true), (f.Runtime.Settings.QualityLevel, Save.GetInt(Keys.QSettings), Save.GetInt(Keys.grass), set.GrassOn.ActiveSelf));
        set.SetQuality1();
        set.SetGrassOFF();
        f.Frames(1);
        Assert.Equal((0, 0, 0, false), (f.Runtime.Settings.QualityLevel, Save.GetInt(Keys.QSettings), Save.GetInt(Keys.grass), set.GrassOn.ActiveSelf));
    }

    // the build's community address -> what is handed to the system's opener (null: nothing)
    [Theory]
    [InlineData("", "shipped")]
    [InlineData("https://example.org/vyzhit", "https://example.org/vyzhit")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    public void The_community_page_is_the_shipped_one_unless_the_build_names_a_web_address(string configured, string? opened)
    {
        var f = new GameFixture();
        Uri? seen = null;
        f.Runtime.UrlOpener = u => { seen = u; return true; };
        var link = f.Object("Link").AddComponent<VKssil>();
        var before = GameConfig.CommunityPageUrl;
        // The address is static, so it is put back even when VKOpen throws; otherwise later tests
        // would see this row's value.
        try
        {
            GameConfig.CommunityPageUrl = configured;
            link.VKOpen();
        }
        finally
        {
            GameConfig.CommunityPageUrl = before;
        }
        if (opened == "shipped")
        {
            Assert.True(File.Exists(GameConfig.ShippedPagePath), "the page ships beside the game");
            // The shipped page is itself opened as a file address, while a configured file address
            // leaves seen null.
            Assert.Equal(new Uri(GameConfig.ShippedPagePath), seen);
            Assert.Contains("Reporting a bug", File.ReadAllText(GameConfig.ShippedPagePath));
        }
        else Assert.Equal(opened, seen?.AbsoluteUri.TrimEnd('/') ?? null);
    }
}
