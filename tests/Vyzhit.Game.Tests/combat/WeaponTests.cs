/*
 * Checks how weapons are unlocked and picked up, how the shotgun and the rifle fire and load, and
 * what projectiles, glass and the axe blade do on contact. The Controller, Shotgun and Rifle
 * helpers build a wired scene and run it once, so a test starts with components that are alive.
 * Ammunition and the unlock level are static fields with a stored copy. The two may differ on
 * purpose between writes, so many checks read both, and the order of shooting, pumping, releasing
 * and reading matters.
 */
using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Game.Tests.combat;

public class WeaponTests
{
    private sealed class Controller
    {
        public readonly GameFixture F = new();
        public readonly ALLganControlller C;
        public readonly GameObject AxeButton, ShotButton, RifleButton, AxePickup, ShotgunPickup;
        public readonly GameObject ShotGun, AKGun, Axe, AxeHit2;

        /// <summary>
        /// The level is stored before the controller is added, because the controller takes it up
        /// as it comes alive in the frame at the end; null stores nothing, as in a new game. The
        /// axe pickup starts hidden, so seeing it afterwards proves that the controller showed it.
        /// </summary>
        public Controller(int? storedLevel, bool shotgunPickupShown = true)
        {
            if (storedLevel is { } level) Save.Set(Keys.ButtonWeapon, level);
            AxeButton = F.Object("AXEactbutton");
            ShotButton = F.Object("Shotactbutton");
            RifleButton = F.Object("AKactbutton");
            AxePickup = F.Object("AXETOPORACT");
            AxePickup.SetActive(false);
            ShotgunPickup = F.Object("SGEACT");
            ShotgunPickup.SetActive(shotgunPickupShown);
            ShotGun = F.Object("ShotGun");
            AKGun = F.Object("AKGun");
            Axe = F.Object("Axe");
            AxeHit2 = F.Object("AxeHit2");
            C = F.Object("Guns").AddComponent<ALLganControlller>();
            C.AXEactbutton = AxeButton; C.Shotactbutton = ShotButton; C.AKactbutton = RifleButton;
            C.AXETOPORACT = AxePickup; C.SGEACT = ShotgunPickup;
            C.ShotGun = ShotGun; C.AKGun = AKGun; C.Axe = Axe; C.AxeHit2 = AxeHit2;
            F.Frames(1);
        }

        public (bool, bool, bool, bool, bool) Shown() =>
            (AxeButton.ActiveSelf, ShotButton.ActiveSelf, RifleButton.ActiveSelf, AxePickup.ActiveSelf, ShotgunPickup.ActiveSelf);
    }

    [Theory]
    // level (null: new game), then axe button, shotgun button, rifle button, axe pickup, shotgun pickup
    [InlineData(null, false, false, false, true, true)]
    [InlineData(0, false, false, false, true, true)]
    [InlineData(1, true, false, false, false, true)]
    [InlineData(2, true, true, false, false, false)]
    [InlineData(3, true, true, true, false, false)]
    [InlineData(7, true, true, true, true, true)] // out of range: only the axe pickup is shown, the rest as the scene left it
    public void The_unlock_level_sets_the_choice_buttons_and_the_pickups_when_the_controller_comes_alive(
        int? level, bool axe, bool shotgun, bool rifle, bool axePickup, bool shotgunPickup)
    {
        var w = new Controller(level);
        Assert.Equal((axe, shotgun, rifle, axePickup, shotgunPickup), w.Shown());
        Assert.Equal(0, w.C.ChuseGun);
        // A level out of range is kept as it is: a stored 7 reads back as 7 and is not brought
        // down to 3.
        Assert.Equal(level ?? 0, ALLganControlller.buttonWeaponChoise);
    }

    [Theory]
    [InlineData(0, false, false, false, false)]
    [InlineData(1, true, false, false, false)]
    [InlineData(2, false, true, false, false)]
    [InlineData(3, false, false, true, true)]
    public void Each_frame_shows_only_the_group_of_the_weapon_in_hand(int chosen, bool shotgun, bool rifle, bool axe, bool axeHit2)
    {
        var w = new Controller(3);
        // In ChuseGun 1 is the shotgun, 2 the rifle and 3 the axe, which alone has two objects to
        // show. This numbering is not that of the unlock level, where 1 is the axe.
        w.C.ChuseGun = chosen;
        w.F.Frames(1);
        Assert.Equal((shotgun, rifle, axe, axeHit2), (w.ShotGun.ActiveSelf, w.AKGun.ActiveSelf, w.Axe.ActiveSelf, w.AxeHit2.ActiveSelf));
        w.C.ChuseGun = 9; // any other value leaves the groups as they are
        w.F.Frames(1);
        Assert.Equal((shotgun, rifle, axe, axeHit2), (w.ShotGun.ActiveSelf, w.AKGun.ActiveSelf, w.Axe.ActiveSelf, w.AxeHit2.ActiveSelf));
    }

    [Fact]
    public void The_axe_is_taken_only_within_reach_and_goes_into_the_hands_at_once()
    {
        var w = new Controller(null);
        w.AxePickup.SetActive(true);
        var player = w.F.Player(new Vector3(1.4f, 0, 0));
        var pickup = w.AxePickup.AddComponent<WeaponClickHand>();
        pickup.AGK = w.C;
        w.F.Frames(1);
        Assert.Equal(1, pickup.playerOn);
        // The flag goes on below 1.5 and off above it. At exactly 1.5 it keeps its value, which is
        // 1 here because the player comes from 1.4.
        player.Transform.Position = new Vector3(1.5f, 0, 0);
        w.F.Frames(1);
        Assert.Equal(1, pickup.playerOn); // exactly 1.5 keeps the flag
        player.Transform.Position = new Vector3(1.6f, 0, 0);
        w.F.Frames(1);
        Assert.Equal(0, pickup.playerOn);
        Taps.Tap(w.AxePickup);
        Assert.True(w.AxePickup.ActiveSelf); // out of reach: nothing

        // Any stage other than 0 would do: it shows that taking the axe does not set an advanced
        // quest back.
        KvestController.KvestAllController = 3;
        player.Transform.Position = new Vector3(1f, 0, 0);
        w.F.Frames(1);
        Taps.Tap(w.AxePickup);
        Assert.Equal(3, KvestController.KvestAllController); // moves from 0 only
        Assert.Equal((1, 1, 3), (ALLganControlller.buttonWeaponChoise, Save.GetInt(Keys.ButtonWeapon), w.C.ChuseGun));
        Assert.True(w.AxeButton.ActiveSelf);
        Assert.False(w.AxePickup.ActiveSelf);
        // The tap changes the level, the button and the pickup at once, but the group in hand is
        // switched by the controller's frame, so AxeHit2 is checked only after one.
        w.F.Frames(1);
        Assert.True(w.AxeHit2.ActiveSelf);
    }

    [Fact]
    public void Taking_the_shotgun_sets_level_two_even_after_the_rifle_and_keeps_the_weapon_in_hand()
    {
        var w = new Controller(1);
        var pickup = w.ShotgunPickup.AddComponent<Shotganpickup>();
        pickup.AGK = w.C;
        // Live and stored level are both raised to 3, so the 2 found after the tap shows that the
        // pickup writes its level outright and does not keep the higher one. The quest goes from 4
        // to 5 and is stored.
        ALLganControlller.buttonWeaponChoise = 3; // the rifle bought since the scene was loaded
        Save.Set(Keys.ButtonWeapon, 3);
        KvestController.KvestAllController = 4;
        w.C.ChuseGun = 3;
        Taps.Tap(w.ShotgunPickup);
        Assert.Equal((2, 2, 5, 5), (ALLganControlller.buttonWeaponChoise, Save.GetInt(Keys.ButtonWeapon), KvestController.KvestAllController, Save.GetInt(Keys.AllKvestController)));
        Assert.Equal(3, w.C.ChuseGun);
        Assert.False(w.ShotgunPickup.ActiveSelf);
    }

    [Fact]
    public void The_note_sets_stage_two_whatever_it_was_shows_what_it_unlocked_and_removes_itself()
    {
        var f = new GameFixture();
        // Starting from 4 shows that the note sets stage 2 even when that means going back.
        KvestController.KvestAllController = 4;
        var can = f.Object("CANZapiska");
        can.SetActive(false);
        var note = f.Object("Note");
        note.AddComponent<RshotgunAct>().CANZapiska = can;
        f.Frames(1);
        Taps.Tap(note);
        f.Frames(1);
        Assert.Equal((2, 2, 0), (KvestController.KvestAllController, Save.GetInt(Keys.AllKvestController), Save.GetInt(Keys.WeaponZapiska)));
        // The value stored for the note is 0, so the presence of the key has to be checked as
        // well.
        Assert.True(Save.Has(Keys.WeaponZapiska));
        Assert.True(can.ActiveSelf);
        Assert.True(note.IsDestroyed);
    }

    /// <summary>
    /// Makes a new shotgun with one shell in the chamber and five in the tube. The template, the
    /// six markers and the label are assigned before the frame, as the gun uses them from then on.
    /// </summary>
    private static (GameFixture f, gunshot gun, GameObject template, GameObject[] markers) Shotgun()
    {
        var f = new GameFixture();
        var template = f.Runtime.CreateTemplate("Shell", f.Runtime.ActiveScene!);
        var markers = new GameObject[6];
        for (var i = 0; i < 6; i++) markers[i] = f.Object("Marker" + i);
        var labelObject = f.Object("Label");
        labelObject.AddComponent<UiRect>();
        var label = labelObject.AddComponent<UiLabel>();
        var gun = f.Object("Shotgun").AddComponent<gunshot>();
        gun.bullet = template;
        gun.bulletG = markers;
        gun.ShotGunText = label;
        f.Frames(1);
        return (f, gun, template, markers);
    }

    private static int Count(GameFixture f, string name)
    {
        var n = 0;
        foreach (var o in f.Runtime.Objects.All) if (o.Name == name && !o.IsDestroyed) n++;
        return n;
    }

    [Fact]
    public void A_new_shotgun_fires_six_shells_with_five_pumps_and_a_shot_alone_leaves_the_chamber_full_in_the_store()
    {
        var (f, gun, _, _) = Shotgun();
        var shots = 0;
        // Eight rounds are two more than the six shells, so the last two must fire nothing. A shot
        // empties the chamber and a pump moves one shell there from the tube, so five pumps use up
        // the tube.
        for (var round = 0; round < 8; round++)
        {
            gun.shooting();
            gun.shooting(); // a second press without a pump fires nothing
            // Counts the clones made so far and not those of this round, so the last value is the
            // total.
            shots = Count(f, "Shell");
            if (round == 0)
            {
                // the store still holds the chambered shell: a restart before pumping finds one
                Assert.Equal((1, 5, 0), (Save.GetInt(Keys.loadammo), Save.GetInt(Keys.ammo), gunshot.loadammo));
                Assert.True(Player.shootOrreload);
            }
            gun.reloading();
        }
        Assert.Equal(6, shots);
        Assert.Equal((0, 0), (gunshot.ammo, gunshot.loadammo));
        // The sixth shot stored an empty tube and a full chamber before it emptied the chamber,
        // and the pump after it had nothing to move.
        Assert.Equal((0, 1), (Save.GetInt(Keys.ammo), Save.GetInt(Keys.loadammo))); // the last shot wrote the values before it
    }

    [Fact]
    public void Pumping_with_a_shell_chambered_or_an_empty_tube_changes_nothing()
    {
        var (f, gun, _, _) = Shotgun();
        gun.reloading();
        Assert.Equal((5, 1), (gunshot.ammo, gunshot.loadammo));
        // This check has to come before the shot below, because a shot writes the store while a
        // refused pump does not.
        Assert.False(Save.Has(Keys.ammo));

        // With the tube empty, the shot uses the chambered shell and the pump finds none to bring
        // up, so the chamber stays at 0.
        gunshot.ammo = 0;
        gun.shooting();
        gun.reloading();
        Assert.Equal((0, 0, 1), (gunshot.ammo, gunshot.loadammo, gun.shoot));
        _ = f;
    }

    [Fact]
    public void Carried_shells_load_up_to_six_and_the_markers_and_label_follow_the_tube()
    {
        var (f, gun, _, markers) = Shotgun();
        var pack = f.Object("Pack").AddComponent<inventory>();
        f.Frames(1);
        inventory.ammocall = 4;
        // The tube holds 5, so the first call makes it 6 and takes one of the four carried; the
        // other three are refused and cost nothing.
        for (var i = 0; i < 4; i++) pack.ammoact();
        Assert.Equal((6, 3), (gunshot.ammo, inventory.ammocall));
        f.Frames(1);
        Assert.All(markers, m => Assert.True(m.ActiveSelf));
        Assert.Equal("6", gun.ShotGunText!.text);

        // Each pump takes one shell from the tube, so four rounds bring 6 down to 2. Markers light
        // up from the first on, one for each shell in the tube.
        for (var shots = 0; shots < 4; shots++) { gun.shooting(); gun.reloading(); }
        f.Frames(1);
        Assert.Equal(2, gunshot.ammo);
        Assert.Equal([true, true, false, false, false, false], Array.ConvertAll(markers, m => m.ActiveSelf));
        gunshot.ammo = 0;
        f.Frames(1);
        Assert.All(markers, m => Assert.False(m.ActiveSelf));
    }

    /// <summary>
    /// Makes a rifle with 30 rounds loaded and 90 in reserve, and a fire button tied to it, so a
    /// test can go through the UI or call the rifle directly.
    /// </summary>
    private static (GameFixture f, AKGUN rifle, AKshootbatton button) Rifle()
    {
        var f = new GameFixture();
        var template = f.Runtime.CreateTemplate("Round", f.Runtime.ActiveScene!);
        var rifle = f.Object("Rifle").AddComponent<AKGUN>();
        rifle.AKbullet = template;
        var buttonObject = f.Object("Fire");
        buttonObject.AddComponent<UiRect>();
        buttonObject.AddComponent<UiButton>();
        var button = buttonObject.AddComponent<AKshootbatton>();
        button.AKGUN = rifle;
        f.Steps(1);
        return (f, rifle, button);
    }

    [Fact]
    public void The_held_rifle_fires_every_eight_steps_until_the_magazine_is_empty()
    {
        var (f, rifle, button) = Rifle();
        var ui = f.Runtime.GetSystem<UiSystem>();
        ui.Press(button.gameObject);
        Assert.True(button.buttonPressed);
        var shotAt = new List<int>();
        // Thirty rounds at one every eight steps end at step 240. The loop goes on to 256, two
        // intervals longer, to show that a held button fires nothing from an empty magazine.
        for (var step = 1; step <= 8 * 32; step++)
        {
            var before = AKGUN.AKloadammo;
            f.Steps(1);
            // A fall in the loaded count marks a shot, so the step numbers can be compared with 8,
            // 16, 24 and so on.
            if (AKGUN.AKloadammo < before) shotAt.Add(step);
        }
        Assert.Equal(30, shotAt.Count);
        for (var i = 0; i < shotAt.Count; i++) Assert.Equal(8 * (i + 1), shotAt[i]);
        Assert.Equal((0, 0), (AKGUN.AKloadammo, rifle.AKshoot));
        Assert.Equal(30, Save.GetInt(Keys.AKloadammo)); // spent rounds wait for the next write
        // Letting go of the button is what writes the count: the store reads 30 before this line
        // and 0 after it.
        ui.Release(button.gameObject);
        Assert.Equal((0, 90), (Save.GetInt(Keys.AKloadammo), Save.GetInt(Keys.AKammo)));
    }

    [Fact]
    public void A_press_released_before_the_interval_fires_nothing()
    {
        var (f, rifle, _) = Rifle();
        rifle.AKshooting();
        // Seven steps are one short of the interval. The ten steps after the stop would reach
        // steps 8 and 16 if the rifle were still counting.
        f.Steps(7);
        rifle.AKshootingStop();
        f.Steps(10);
        Assert.Equal(30, AKGUN.AKloadammo);
    }

    [Fact]
    public void Carried_rounds_load_only_between_the_reload_button_and_the_next_press_up_to_31()
    {
        var (f, rifle, _) = Rifle();
        var pack = f.Object("Pack").AddComponent<inventory>();
        f.Frames(1);
        inventory.AKammocall = 5;
        pack.AKammoact();
        Assert.Equal(30, AKGUN.AKloadammo); // not in reload mode
        rifle.AKreload();
        // The first call loads one round, from 30 to 31, and takes one of the five carried. The
        // other two meet the limit of 31 and leave 4.
        for (var i = 0; i < 3; i++) pack.AKammoact();
        Assert.Equal((31, 4), (AKGUN.AKloadammo, inventory.AKammocall));
        // No step runs between press and release, so no round is fired; the pair only ends reload
        // mode.
        rifle.AKshooting();
        rifle.AKshootingStop();
        // Ten leaves plenty of room, so a refusal now can only come from the mode and not from the
        // limit.
        AKGUN.AKloadammo = 10;
        pack.AKammoact();
        Assert.Equal(10, AKGUN.AKloadammo); // the press ended reload mode
        Assert.Equal(90, Save.GetInt(Keys.AKammo));
    }

    [Fact]
    public void A_projectile_leaves_blood_and_vanishes_at_an_enemy_and_otherwise_lasts_three_seconds()
    {
        var f = new GameFixture();
        var scene = f.Runtime.ActiveScene!;
        var blood = f.Runtime.CreateTemplate("Blood", scene);
        var flash = f.Runtime.CreateTemplate("Flash", scene);
        var template = f.Runtime.CreateTemplate("Shot", scene);
        template.Tag = "bullet";
        // Blood and flash are set on the template's own component, and the clones made below are
        // expected to carry them.
        var proto = template.AddComponent<bullet>();
        proto.bloods = blood;
        proto.fireblow = flash;
        var wall = f.Object("Wall");
        var zombie = f.Object("Zombie", tag: "Enemy");

        var a = f.Runtime.Clone(template, Vector3.Zero, Quaternion.Identity);
        var b = f.Runtime.Clone(template, Vector3.Zero, Quaternion.Identity);
        f.Frames(1);
        // Two clones give two flashes, so the template itself must not make one.
        Assert.Equal(2, Count(f, "Flash"));
        a.GetComponent<bullet>()!.TriggerEnter(zombie);
        b.GetComponent<bullet>()!.TriggerEnter(wall);
        Assert.True(a.IsDestroyed);
        Assert.Equal(1, Count(f, "Blood"));
        // 170 frames of a sixtieth are about 2.8 seconds, and 20 more make about 3.2, which puts
        // the end of the shot's three seconds between the two checks. It also shows that hitting
        // the wall did not remove it.
        f.Frames(170, 1f / 60f);
        Assert.False(b.IsDestroyed);
        f.Frames(20, 1f / 60f);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void A_pane_breaks_once_and_sounds_at_every_blow()
    {
        var f = new GameFixture();
        var sound = f.Runtime.CreateTemplate("Crash", f.Runtime.ActiveScene!);
        var whole = f.Object("Whole");
        var broken = f.Object("Broken");
        var pane = f.Object("Pane").AddComponent<BrokenGlass>();
        pane.NewGlass = whole; pane.BrokenGlases = broken; pane.GlassSound = sound;
        f.Frames(1);
        Assert.Equal((true, false), (whole.ActiveSelf, broken.ActiveSelf));
        // Ground is not a blow and must stay silent. The round and the blade after it both sound,
        // though the pane is already broken by the second.
        pane.TriggerEnter(f.Object("Stone", tag: "Ground"));
        Assert.Equal(0, Count(f, "Crash"));
        pane.TriggerEnter(f.Object("Round", tag: "AKbullet"));
        pane.TriggerEnter(f.Object("Blade", tag: "Axe"));
        Assert.Equal((false, true), (whole.ActiveSelf, broken.ActiveSelf));
        Assert.Equal(2, Count(f, "Crash"));
    }

    [Fact]
    public void The_blade_bleeds_and_cuts_in_an_enemy_and_only_thuds_in_the_ground()
    {
        var f = new GameFixture();
        var blood = f.Runtime.CreateTemplate("Blood", f.Runtime.ActiveScene!);
        var blade = f.Object("Blade", tag: "Axe");
        var aud = blade.AddComponent<AudioSource>();
        var coll = blade.AddComponent<axecoll>();
        // Two separate silent clips are enough, because the checks compare which clip the source
        // holds and not what is heard.
        var cut = AudioClip.Silence("cut", 0.2f);
        var thud = AudioClip.Silence("thud", 0.2f);
        coll.aud = aud; coll.bloodaxe = blood; coll.rez = cut; coll.stuck = thud;
        f.Frames(1);
        coll.TriggerEnter(f.Object("Zombie", tag: "Enemy"));
        Assert.Equal((1, cut, true), (Count(f, "Blood"), aud.clip, aud.isPlaying));
        coll.TriggerEnter(f.Object("Earth", tag: "Ground"));
        // The blood count is still the 1 left by the zombie, so the ground added none and only
        // changed the clip.
        Assert.Equal((1, thud), (Count(f, "Blood"), aud.clip));
    }
}
