using System.Numerics;
using Vyzhit.Content.Sounds;
using Vyzhit.Engine;
using Vyzhit.Game;
using static Vyzhit.Content.UiKit;

namespace Vyzhit.Content.Combat;

/// <summary>
/// Fighting as scene data. <see cref="AddToPlayer"/> puts the weapons in the player's hands and on the HUD:
/// <code>
/// /Weapons                 ALLganControlller, gunshot, AKGUN (always live: the guns load their keys at once)
/// /Player/Head/Weapon/ShotGun   the shotgun view (Animator "shotgun"), Muzzle
/// /Player/Head/Weapon/AKGun     the rifle view (Animator "rifle"), Muzzle
/// /Player/Head/Weapon/Axe       the axe view (Animator "axe") with AxeBlade (#Axe, trigger, axecoll)
/// /HUD/Weapons/...         choice buttons, fire, pump/reload and strike buttons, ammo labels, shell markers
/// </code>
/// and the templates of projectiles, flashes, blood, remains, night loot and the seven zombie kinds.
/// <see cref="AddToHud"/> adds the controls (paths under <see cref="HudPath"/>); <see cref="AddTo"/> places the world spawn points, the raid points round the base and the weapons lying at the arrival.
/// </summary>
public static class CombatContent
{
    public const string WeaponsPath = "/Weapons";
    public const string HudPath = "/HUD/Weapons";

    public const string ShotgunShellTemplate = "ShotgunShell", RifleRoundTemplate = "RifleRound";
    public const float ShellPush = 600f, RoundPush = 700f, ProjectileDrag = 10f;

    /// <summary>The zombie templates by kind; each is "Zombie_" and the kind's class name.</summary>
    public static string ZombieTemplate(string kind) => "Zombie_" + kind;

    public static readonly string[] ZombieKinds =
        [nameof(enemy), nameof(Enemy3), nameof(MutantEnemy), nameof(DrovosekEnemy), nameof(HZMZombEnemy), nameof(NoorseEnemy), nameof(EnemyNorm)];

    // ------------------------------------------------------------------ player and HUD

    /// <summary>
    /// The weapon views inside the head's weapon holder (so the walking sway moves them and the open backpack hides
    /// them), the HUD controls, the controller and every combat template. The views sit low on the right: the view's
    /// right is -X.
    /// </summary>
    public static void AddToPlayer(SceneBuilder b, ObjectBuilder player, ObjectBuilder holder)
    {
        var t = AddTemplates(b);

        var shotgun = holder.Child("ShotGun").Layer(Player.PlayerLayer).At(-0.17f, -0.25f, 0.48f).Inactive();
        shotgun.With<CombatLook>(l => l.set = "shotgun").With<Animator>();
        CombatModels.Shotgun(shotgun);
        var shotMuzzle = shotgun.Child("Muzzle").At(0f, 0.03f, 0.62f);

        var rifle = holder.Child("AKGun").Layer(Player.PlayerLayer).At(-0.17f, -0.23f, 0.46f).Inactive();
        rifle.With<CombatLook>(l => l.set = "rifle").With<Animator>();
        CombatModels.Rifle(rifle);
        var rifleMuzzle = rifle.Child("Muzzle").At(0f, 0.03f, 0.52f);

        // The axe is held low so only its head and the upper haft show; the blade volume stays in front of the eyes.
        var axe = holder.Child("Axe").Layer(Player.PlayerLayer).At(AxeView).Inactive();
        axe.With<CombatLook>(l => l.set = "axe").With<Animator>();
        CombatModels.Axe(axe);
        var blade = axe.Child(StockClips.AxeBladePart).Tag(Tags.Axe).Layer(Player.PlayerLayer).At(AxeBladeAhead - AxeView);
        blade.With<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(0.5f, 0.6f, 0.7f); });
        blade.With<CombatSound>().With<AudioSource>(a => { a.volume = 0.8f; });
        blade.Add<axecoll>().Set(nameof(axecoll.aud), blade.Ref<AudioSource>()).Set(nameof(axecoll.bloodaxe), t.Blood);

        var weapons = b.Object("Weapons");
        var controller = weapons.Add<ALLganControlller>();
        var gun = weapons.Add<gunshot>()
            .Set(nameof(gunshot.gun), shotMuzzle).Set(nameof(gunshot.bullet), t.Shell).Set(nameof(gunshot.shootsound), t.ShotSound).Set(nameof(gunshot.reloadsound), t.PumpSound)
            .Set(nameof(gunshot.animshoot), shotgun.Ref<Animator>());
        var ak = weapons.Add<AKGUN>()
            .Set(nameof(AKGUN.AKgun), rifleMuzzle).Set(nameof(AKGUN.AKbullet), t.Round).Set(nameof(AKGUN.AKshootsound), t.RifleSound)
            .Set(nameof(AKGUN.AKanimshoot), rifle.Ref<Animator>());
        var markers = new SceneRef[6];
        for (var i = 0; i < 6; i++) markers[i] = new SceneRef(HudPath + "/ShotGunammotext/Shell" + (i + 1));
        gun.Set(nameof(gunshot.bulletG), markers);
        ak.Set(nameof(AKGUN.AKAmmoText), Ui("AKGunammotext", nameof(UiLabel)));
        controller
            .Set(nameof(ALLganControlller.ShotGun), shotgun).Set(nameof(ALLganControlller.ShotGunShootButton), Ui("ShotGunShootButton")).Set(nameof(ALLganControlller.ShotGunShootButton2), Ui("Spare/ShotGunShootButton2"))
            .Set(nameof(ALLganControlller.ShotGunReloadButton), Ui("ShotGunReloadButton")).Set(nameof(ALLganControlller.ShotGunammotext), Ui("ShotGunammotext"))
            .Set(nameof(ALLganControlller.AKGun), rifle).Set(nameof(ALLganControlller.AKGunShootButton), Ui("AKGunShootButton")).Set(nameof(ALLganControlller.AKGunShootButton2), Ui("Spare/AKGunShootButton2"))
            .Set(nameof(ALLganControlller.AKGunReloadButton), Ui("AKGunReloadButton")).Set(nameof(ALLganControlller.AKGunammotext), Ui("AKGunammotext"))
            .Set(nameof(ALLganControlller.Axe), axe).Set(nameof(ALLganControlller.AxeHit), Ui("AxeHit")).Set(nameof(ALLganControlller.AxeHit2), Ui("Spare/AxeHit2"))
            .Set(nameof(ALLganControlller.AXEactbutton), Ui("Choose/AXEactbutton")).Set(nameof(ALLganControlller.Shotactbutton), Ui("Choose/Shotactbutton")).Set(nameof(ALLganControlller.AKactbutton), Ui("Choose/AKactbutton"));
        // The character controller drives the shotgun's idle and walking looks while it is in hand.
        foreach (var c in player.Description.Components)
        {
            if (c.Type != nameof(Player)) continue;
            c.Set(nameof(Player.allgk), SceneBuilder.ToValue(weapons.Ref<ALLganControlller>()));
            c.Set(nameof(Player.animshoot), SceneBuilder.ToValue(shotgun.Ref<Animator>()));
        }
    }

    /// <summary>The weapon controls on the HUD: choice buttons, fire, pump or reload, strike, the ammo labels and shell markers.</summary>
    public static void AddToHud(ObjectBuilder hud)
    {
        var ui = Fill(hud, "Weapons");

        // Choosing: hands always, the others as the unlock level allows. A row of slots under the vitals panel, filled
        // from the left, each with its key in the corner (the warnings own the top centre).
        var choose = Rect(ui, "Choose", TopLeft, new Vector2(20f, -204f), new Vector2(310f, 40f));
        Slot(choose, "Hands", "Hands", "1", 0, "hands", Call("ALLganControlller.hand"));
        Slot(choose, "AXEactbutton", "Axe", "2", 1, "axe", Call("ALLganControlller.axe"));
        Slot(choose, "Shotactbutton", "Shotgun", "3", 2, "shotgun", Call("ALLganControlller.shotguN"));
        Slot(choose, "AKactbutton", "Rifle", "4", 3, "rifle", Call("ALLganControlller.rifle"));

        var big = new Vector2(120f, 120f);
        var small = new Vector2(96f, 96f);
        // One fire button for the thumb. The controller still shows and hides a second one per weapon (the left-hand
        // copies of a phone layout); they sit in a holder that is never shown, so each weapon has one.
        var spare = Fill(ui, "Spare").Inactive();
        Button(ui, "ShotGunShootButton", "FIRE", BottomRight, new Vector2(-40f, 150f), big, "fire", Danger, 22f, Call("gunshot.shooting")).TouchOnly().Inactive();
        Button(spare, "ShotGunShootButton2", "FIRE", Left, new Vector2(40f, 60f), small, "", Danger, 20f, Call("gunshot.shooting")).Inactive();
        Button(ui, "ShotGunReloadButton", "PUMP", BottomRight, new Vector2(-180f, 170f), small, "reload", AccentDark, 20f, Call("gunshot.reloading")).TouchOnly().Inactive();
        var shells = Label(ui, "ShotGunammotext", "5 | 0", 34f, BottomRight, new Vector2(-40f, 290f), new Vector2(160f, 44f)).Inactive();
        shells.Add<ShellCounter>().Set(nameof(ShellCounter.label), shells.Ref<UiLabel>());
        for (var i = 0; i < 6; i++)
            Rect(shells, "Shell" + (i + 1), BottomRight, new Vector2(-i * 18f, -18f), new Vector2(12f, 20f)).Dot(Accent);

        var akFire1 = HoldButton(ui, "AKGunShootButton", "FIRE", BottomRight, new Vector2(-40f, 150f), big, "fire", [], []).TouchOnly().Inactive();
        akFire1.Add<AKshootbatton>().Set(nameof(AKshootbatton.AKGUN), new SceneRef(WeaponsPath + "@" + nameof(AKGUN)));
        var akFire2 = HoldButton(spare, "AKGunShootButton2", "FIRE", Left, new Vector2(40f, 60f), small, "", [], []).Inactive();
        akFire2.Add<AKshootbatton>().Set(nameof(AKshootbatton.AKGUN), new SceneRef(WeaponsPath + "@" + nameof(AKGUN)));
        Button(ui, "AKGunReloadButton", "RELOAD", BottomRight, new Vector2(-180f, 170f), small, "reload", AccentDark, 18f, Call("AKGUN.AKreload")).TouchOnly().Inactive();
        Label(ui, "AKGunammotext", "30", 34f, BottomRight, new Vector2(-40f, 290f), new Vector2(120f, 44f)).Inactive();

        var strike1 = HoldButton(ui, "AxeHit", "STRIKE", BottomRight, new Vector2(-40f, 150f), big, "fire", [], []).TouchOnly().Inactive();
        strike1.Add<AxeHit>().Set(nameof(AxeHit.AXEanim), new SceneRef(AxeViewPath + "@" + nameof(Animator)));
        OnPress(strike1, SceneBuilder.Call(strike1, "AxeHit.axehit"));
        var strike2 = HoldButton(spare, "AxeHit2", "STRIKE", Left, new Vector2(40f, 60f), small, "", [], []).Inactive();
        strike2.Add<AxeHit>().Set(nameof(AxeHit.AXEanim), new SceneRef(AxeViewPath + "@" + nameof(Animator)));
        OnPress(strike2, SceneBuilder.Call(strike2, "AxeHit.axehit"));

        // In keyboard play the touch buttons are hidden: their keys show where one is needed.
        Hud.KeyHintFor(ui, "PumpHint", "reload", "R", "Pump", BottomRight, new Vector2(-40f, 240f), HudPath + "/ShotGunReloadButton");
        Hud.KeyHintFor(ui, "ReloadHint", "reload", "R", "Reload", BottomRight, new Vector2(-40f, 240f), HudPath + "/AKGunReloadButton");
    }

    /// <summary>One weapon slot of the choice row: the caption, and the key that presses it small in the top-left corner.</summary>
    private static void Slot(ObjectBuilder row, string name, string caption, string key, int index, string action, CallValue call)
    {
        var slot = Button(row, name, caption, Left, new Vector2(index * 79f, 0f), new Vector2(74f, 40f), action, ButtonColor, 15f, call);
        Label(slot, "Key", key, 12f, TopLeft, new Vector2(5f, -2f), new Vector2(14f, 16f), UiTextAlign.Left, DimText);
    }

    /// <summary>Where the axe view stands under the player.</summary>
    public const string AxeViewPath = "/Player/Head/Weapon/Axe";

    /// <summary>The axe view's place in the holder, and where its blade volume rests relative to the eyes.</summary>
    private static readonly Vector3 AxeView = new(-0.3f, -0.42f, 0.58f), AxeBladeAhead = new(0.04f, -0.2f, 0.55f);

    private static CallValue Call(string call) => new(WeaponsPath, call, []);

    private static SceneRef Ui(string path, string? component = null) =>
        new(HudPath + "/" + path + (component != null ? "@" + component : ""));

    // ------------------------------------------------------------------ world

    /// <summary>Where the world spawn points stand and which four zombies each may send.</summary>
    public readonly record struct SpawnSite(float X, float Z, string Z1, string Z2, string Z3, string Z4);

    private const string B = nameof(enemy), W = nameof(Enemy3), M = nameof(MutantEnemy), D = nameof(DrovosekEnemy), H = nameof(HZMZombEnemy), N = nameof(NoorseEnemy);

    /// <summary>The road north (every 25 to 50), the town's streets and buildings, the hospital, the roads east and to the
    /// base, the forest with its cabins, farm and lake, the swamp, the quarry, the railway and the plant.</summary>
    public static readonly SpawnSite[] WorldSpawns =
    [
        // road north from the bus stop
        new(6f, -140f, B, W, B, W), new(-6f, -90f, B, W, W, B), new(6f, -45f, B, W, M, B),
        // town streets
        new(-10f, -20f, B, W, B, M), new(20f, 0f, W, B, W, M), new(45f, -25f, B, W, B, W), new(10f, 30f, W, B, M, W),
        // the hospital block
        new(40f, 25f, H, N, H, B), new(55f, 10f, N, H, H, W),
        // gas station road and the road to the base
        new(80f, -40f, B, W, M, B), new(90f, 50f, W, B, W, M),
        // forest
        new(-90f, 40f, D, D, B, W), new(-130f, -20f, D, W, D, B), new(-150f, 90f, D, D, W, M), new(-80f, -70f, D, B, W, D),
        // far roadsides: the quarry and the plant
        new(150f, -100f, B, M, W, B), new(0f, 150f, M, W, M, B),
        // the police station, the market and the fire station's street, the hospital's yard
        new(22f, -47f, B, M, W, B), new(-30f, 0f, W, B, W, B), new(20f, 40f, B, W, M, W), new(74f, 45f, H, N, H, W),
        // the garage, the second street north and the road to the base
        new(106f, -6f, B, W, M, B), new(40f, 80f, W, B, W, B), new(70f, 128f, B, W, M, W),
        // the track west, the lake, the cabins, the farm and the swamp's edge
        new(-50f, 26f, W, B, D, B), new(-76f, 14f, D, W, D, B), new(-138f, -54f, D, D, W, B), new(-80f, 100f, D, W, D, B),
        new(-104f, 72f, D, B, W, D), new(-108f, -128f, B, M, W, D),
        // the quarry track, the railway and the station, the track north and the plant's yard
        new(80f, -126f, B, W, M, B), new(176f, -36f, B, M, W, B), new(178f, -84f, W, B, M, W),
        new(-6f, 80f, B, W, M, W), new(-20f, 166f, M, B, M, W),
    ];

    /// <summary>Raid points round the base's fence (see <see cref="BaseLayout.RaidPoints"/>).</summary>
    public static readonly Vector2[] RaidPoints = BaseLayout.RaidPoints;

    /// <summary>Reduced zombies standing in the town.</summary>
    public static readonly Vector2[] ReducedZombies = [new(30f, -35f), new(-5f, 15f)];

    /// <summary>Spawn points, raid points, reduced zombies and the axe and shotgun lying at <paramref name="arrival"/>.</summary>
    public static void AddTo(SceneBuilder b, Vector2 arrival)
    {
        var group = b.Object("Zombies");
        for (var i = 0; i < WorldSpawns.Length; i++)
        {
            var s = WorldSpawns[i];
            group.Child("Spawn" + i).At(World.Terrain.Ground(s.X, s.Z)).Euler(0f, i * 47f % 360f, 0f)
                .Add<zombiespawner>()
                .Set(nameof(zombiespawner.Zomb1), Tpl(s.Z1)).Set(nameof(zombiespawner.Zomb2), Tpl(s.Z2)).Set(nameof(zombiespawner.Zomb3), Tpl(s.Z3)).Set(nameof(zombiespawner.Zomb4), Tpl(s.Z4));
        }
        for (var i = 0; i < RaidPoints.Length; i++)
        {
            var p = RaidPoints[i];
            group.Child("Raid" + i).At(World.Terrain.Ground(p.X, p.Y)).Euler(0f, i * 72f, 0f)
                .Add<BaseZombSpawn>()
                .Set(nameof(BaseZombSpawn.Zomb1), Tpl(B)).Set(nameof(BaseZombSpawn.Zomb2), Tpl(W)).Set(nameof(BaseZombSpawn.Zomb3), Tpl(M)).Set(nameof(BaseZombSpawn.Zomb4), Tpl(D));
        }
        for (var i = 0; i < ReducedZombies.Length; i++)
        {
            var p = ReducedZombies[i];
            ZombieBody(group.Child("Reduced" + i).At(World.Terrain.Ground(p.X, p.Y)), nameof(EnemyNorm), null, null);
        }

        // The axe and the shotgun with its note, for a player who arrives without them.
        AddWeaponPickups(b,
            World.Terrain.Ground(arrival.X + 3f, arrival.Y + 4f) + new Vector3(0f, 0.05f, 0f), 30f,
            World.Terrain.Ground(arrival.X - 3f, arrival.Y + 4f) + new Vector3(0f, 0.05f, 0f), -20f,
            World.Terrain.Ground(arrival.X - 3.6f, arrival.Y + 4.6f) + new Vector3(0f, 0.02f, 0f));
    }

    /// <summary>
    /// The axe ("AXETOPORACT") and the shotgun ("SGEACT") lying on their sides, and the note left with the shotgun
    /// ("ShotgunNote"), each a tap target with its prompt, wired to the weapon controller when the scene has one.
    /// Returns the three objects for the scene to place and wire further.
    /// </summary>
    public static (ObjectBuilder Axe, ObjectBuilder Shotgun, ObjectBuilder Note) AddWeaponPickups(SceneBuilder b,
        Vector3 axeAt, float axeYaw, Vector3 shotgunAt, float shotgunYaw, Vector3 noteAt)
    {
        var axe = b.Object("AXETOPORACT").At(axeAt).Euler(0f, axeYaw, 90f);
        axe.With<SphereCollider>(c => { c.isTrigger = true; c.radius = 0.5f; });
        CombatModels.Axe(axe);
        var sg = b.Object("SGEACT").At(shotgunAt).Euler(0f, shotgunYaw, 90f);
        sg.With<SphereCollider>(c => { c.isTrigger = true; c.radius = 0.6f; });
        CombatModels.Shotgun(sg);
        var note = b.Object("ShotgunNote").At(noteAt);
        note.With<SphereCollider>(c => { c.isTrigger = true; c.radius = 0.3f; });
        CombatModels.Box(note, "Paper", Vector3.Zero, new Vector3(0.22f, 0.01f, 0.3f), new Color(0.92f, 0.9f, 0.82f));
        note.Add<RshotgunAct>();
        axe.With<UsePrompt>(u => u.text = "Take the axe");
        sg.With<UsePrompt>(u => u.text = "Take the shotgun");
        note.With<UsePrompt>(u => u.text = "Read note");

        var weapons = Find(b, "Weapons");
        axe.Add<WeaponClickHand>().Set(nameof(WeaponClickHand.AGK), weapons != null ? new SceneRef(WeaponsPath + "@" + nameof(ALLganControlller)) : null);
        sg.Add<Shotganpickup>().Set(nameof(Shotganpickup.AGK), weapons != null ? new SceneRef(WeaponsPath + "@" + nameof(ALLganControlller)) : null);
        if (weapons != null)
        {
            foreach (var c in weapons.Components)
            {
                if (c.Type != nameof(ALLganControlller)) continue;
                c.Set(nameof(ALLganControlller.AXETOPORACT), SceneBuilder.ToValue(axe));
                c.Set(nameof(ALLganControlller.SGEACT), SceneBuilder.ToValue(sg));
            }
        }
        return (axe, sg, note);
    }

    /// <summary>
    /// A zombie of <paramref name="kind"/> standing in the scene from the start, looking like <paramref name="look"/>
    /// (the combat templates come with the player's rig).
    /// </summary>
    public static ObjectBuilder PlaceZombie(ObjectBuilder parent, string name, Vector3 at, float yaw, string kind, ZombieLook look)
    {
        var o = parent.Child(name).At(at).Euler(0f, yaw, 0f);
        CombatModels.Zombie(o, look);
        ZombieBody(o, kind, null, null);
        return o;
    }

    /// <summary>Wires a press of the button already on <paramref name="o"/> to a call on the same object.</summary>
    private static void OnPress(ObjectBuilder o, CallValue call)
    {
        foreach (var c in o.Description.Components)
            if (c.Type == nameof(UiButton)) c.Set(nameof(UiButton.onPress), SceneBuilder.ToValue(new[] { call }));
    }

    private static ObjectDescription? Find(SceneBuilder b, string root)
    {
        foreach (var o in b.Build().Objects) if (o.Name == root) return o;
        return null;
    }

    private static SceneRef Tpl(string kind) => new("template:" + ZombieTemplate(kind));

    // ------------------------------------------------------------------ templates

    private sealed record Templates(ObjectBuilder Shell, ObjectBuilder Round, ObjectBuilder Flash, ObjectBuilder Blood,
        ObjectBuilder ShotSound, ObjectBuilder PumpSound, ObjectBuilder RifleSound);

    private static Templates AddTemplates(SceneBuilder b)
    {
        var flash = b.Template("MuzzleFlash").With<Fleeting>(f => f.life = 0.06f);
        CombatModels.Box(flash, "Glow", Vector3.Zero, new Vector3(0.12f, 0.12f, 0.2f), new Color(1f, 0.8f, 0.35f), glow: true, shadow: false);
        flash.Child("Light").With<Light>(l => { l.type = LightType.Point; l.color = new Color(1f, 0.75f, 0.4f); l.intensity = 2f; l.range = 8f; });

        var blood = b.Template("Blood").With<Fleeting>(f => f.life = 1.5f);
        for (var i = 0; i < 5; i++)
        {
            var a = i * 72f * MathF.PI / 180f;
            CombatModels.Box(blood, "Drop" + i, new Vector3(MathF.Cos(a) * 0.12f, (i % 3) * 0.06f, MathF.Sin(a) * 0.12f),
                new Vector3(0.06f + i % 2 * 0.03f), new Color(0.55f, 0.03f, 0.03f), shadow: false);
        }

        var shot = Sound(b, "ShotSound", ClipFactory.Gunshot, 1.2f);
        var pump = Sound(b, "PumpSound", ClipFactory.ShotgunPump, 0.8f);
        var rifleShot = Sound(b, "RifleSound", ClipFactory.RifleShot, 0.6f);
        Sound(b, "GlassSound", ClipFactory.GlassBreak, 1.2f);

        var shell = Projectile(b, ShotgunShellTemplate, Tags.bullet, ShellPush, flash, blood);
        var round = Projectile(b, RifleRoundTemplate, Tags.AKbullet, RoundPush, flash, blood);

        var remains = b.Template("Remains").With<Fleeting>(f => f.life = 90f);
        CombatModels.Box(remains, "Pool", new Vector3(0f, 0.01f, 0f), new Vector3(1.1f, 0.015f, 0.8f), new Color(0.3f, 0.03f, 0.03f), shadow: false);
        CombatModels.Box(remains, "Rag", new Vector3(0.2f, 0.04f, -0.1f), new Vector3(0.3f, 0.05f, 0.2f), new Color(0.3f, 0.27f, 0.22f));

        var loot1 = Loot<ammoclicer>(b, "NightShells", Tags.ammo, new Color(0.8f, 0.15f, 0.1f));
        var loot2 = Loot<AkAmmoClick>(b, "NightRounds", Tags.AKammo, new Color(0.75f, 0.62f, 0.2f));
        var loot3 = Loot<AidCkicer>(b, "NightMedkit", Tags.aidkit, new Color(0.9f, 0.9f, 0.9f));

        Zombie(b, nameof(enemy), CombatModels.Basic, remains, null);
        Zombie(b, nameof(Enemy3), CombatModels.Walker, remains, [loot1, loot2, loot3]);
        Zombie(b, nameof(MutantEnemy), CombatModels.Mutant, remains, [loot1, loot2, loot3]);
        Zombie(b, nameof(DrovosekEnemy), CombatModels.Woodcutter, remains, null);
        Zombie(b, nameof(HZMZombEnemy), CombatModels.Hospital, remains, null);
        Zombie(b, nameof(NoorseEnemy), CombatModels.Nurse, remains, null);
        Zombie(b, nameof(EnemyNorm), CombatModels.Reduced, remains, null);

        return new Templates(shell, round, flash, blood, shot, pump, rifleShot);
    }

    private static ObjectBuilder Sound(SceneBuilder b, string name, string clip, float life)
    {
        var o = b.Template(name);
        o.With<CombatSound>(s => s.clip = clip);
        o.With<AudioSource>(a => { a.playOnAwake = true; a.spatialBlend = 1f; a.maxDistance = 80f; });
        o.With<Fleeting>(f => f.life = life);
        return o;
    }

    /// <summary>A projectile: a trigger box reaching back along its path (so a fast one cannot step over a zombie), pushed by physics.</summary>
    private static ObjectBuilder Projectile(SceneBuilder b, string name, string tag, float push, ObjectBuilder flash, ObjectBuilder blood)
    {
        var o = b.Template(name).Tag(tag).Layer(Layers.Projectiles);
        o.With<Rigidbody>(r => { r.mass = 1f; r.useGravity = false; r.drag = ProjectileDrag; r.freezeRotation = true; });
        o.With<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(0.12f, 0.12f, 1.6f); c.center = new Vector3(0f, 0f, -0.7f); });
        var comp = tag == Tags.bullet ? o.Add<bullet>(p => p.Speed = push) : o.Add<AKbullet>(p => p.Speed = push);
        comp.Set(nameof(bullet.fireblow), flash).Set(nameof(bullet.bloods), blood);
        CombatModels.Box(o, "Tracer", Vector3.Zero, new Vector3(0.025f, 0.025f, 0.3f), new Color(1f, 0.85f, 0.5f), glow: true, shadow: false);
        return o;
    }

    private static ObjectBuilder Loot<T>(SceneBuilder b, string name, string tag, Color color) where T : Component, new()
    {
        var o = b.Template(name).Tag(tag);
        o.With<SphereCollider>(c => { c.isTrigger = true; c.radius = 0.35f; c.center = new Vector3(0f, 0.15f, 0f); });
        o.With<T>();
        CombatModels.Box(o, "Box", new Vector3(0f, 0.1f, 0f), new Vector3(0.28f, 0.2f, 0.2f), color);
        return o;
    }

    private static void Zombie(SceneBuilder b, string kind, ZombieLook look, ObjectBuilder remains, ObjectBuilder[]? loot)
    {
        var o = b.Template(ZombieTemplate(kind));
        CombatModels.Zombie(o, look);
        ZombieBody(o, kind, remains, loot);
    }

    /// <summary>Body, volumes, agent, sound and behaviour of one zombie (a template, or one standing in the scene), sized and voiced by its kind.</summary>
    private static void ZombieBody(ObjectBuilder o, string kindName, ObjectBuilder? remains, ObjectBuilder[]? loot)
    {
        var kind = Game.ZombieKinds.Of(kindName);
        o.Tag(Tags.Enemy);
        var scale = kind.Scale;
        if (HasNoModel(o)) CombatModels.Zombie(o, CombatModels.Reduced);
        // The solid capsule first: it is the collider the zombie looks up and switches off at death.
        o.With<CapsuleCollider>(c => { c.radius = 0.32f * scale; c.height = 1.75f * scale; c.center = new Vector3(0f, 0.9f * scale, 0f); });
        o.With<CapsuleCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.ZombieHitMask; c.radius = 0.42f * scale; c.height = 1.85f * scale; c.center = new Vector3(0f, 0.92f * scale, 0f); });
        if (kind.HasBody) o.With<Rigidbody>(r => { r.mass = 60f; r.keepUpright = true; r.freezeRotation = true; });
        // The agent halts a little short of where its target stood, just inside the strike reach (0.8) but clear of the body in
        // front: driven all the way it walked its kinematic body into the player and through the view.
        // One of a crowd (NavAgent.crowd): no solver body while chasing, its colliders light volumes of the physics
        // world's hash, far cheaper for a chasing crowd.
        o.With<NavAgent>(a => { a.speed = kind.Speed; a.radius = 0.35f * scale; a.acceleration = 6f; a.angularSpeed = 240f; a.stoppingDistance = 0.75f; a.crowd = true; });
        o.With<CombatLook>(l => l.set = kind.Name).With<Animator>();
        o.With<CombatSound>(s => s.clip = ClipFactory.ZombieGroan);
        o.With<AudioSource>(a => { a.playOnAwake = true; a.loop = true; a.volume = 0.5f; a.spatialBlend = 1f; a.maxDistance = 25f; a.pitch = kind.VoicePitch; });

        // The strike: the attack clip carries this volume forward through what stands in front.
        var blow = o.Child(StockClips.BlowPart).Tag(Tags.EnemyHit).At(0.15f, 1.25f * scale, 0.25f);
        blow.With<SphereCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.ZombieBlowMask; c.radius = 0.3f * scale; });

        var comp = o.Add(kind.Name);
        comp.Set(nameof(ZombieBase.TiniZompAnim), o.Ref<Animator>());
        if (remains != null) comp.Set(nameof(ZombieBase.miaco), remains);
        if (kind.Locator == null) return;

        var locator = o.Child("Locator").At(0f, 1f, 0f);
        // It looks for the player and companions only: left open, a crowd's locators pair with each other and the level.
        locator.With<SphereCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.ZombieTargetsMask; c.radius = 8f; });
        locator.Add(kind.Locator).Set(nameof(enemi1Lokator.Zomb), new SceneRef(o.Path + "@" + kind.Name));

        switch (kind.Name)
        {
            case nameof(enemy):
                // Round the skull of the stooping figure, which stands a little behind the origin.
                var head = o.Child("HeadZone").At(0f, 1.65f, 0.14f - CombatModels.SetBack);
                head.With<SphereCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.HeadZoneMask; c.radius = 0.2f; });
                head.Add<ZombHeadShot>().Set(nameof(ZombHeadShot.ZombBodey), o.Ref<enemy>());
                var hit = o.Child("HitColl");
                comp.Set(nameof(enemy.detectoff), locator).Set(nameof(enemy.hitcoll), hit);
                break;
            case nameof(Enemy3):
                comp.Set(nameof(Enemy3.detectoroff), locator).Set(nameof(Enemy3.HitCollOff), blow);
                break;
            default:
                comp.Set(nameof(HZMZombEnemy.detectoff), locator);
                break;
        }
        if (loot != null)
            comp.Set(nameof(LootingZombie.SpawnLoot1), loot[0]).Set(nameof(LootingZombie.SpawnLoot2), loot[1]).Set(nameof(LootingZombie.SpawnLoot3), loot[2]);
        if (kind.Wanders && kind.Model != ZombieModel.Full) comp.Set(nameof(WanderingZombie.playerDetect), 0);
    }

    private static bool HasNoModel(ObjectBuilder o)
    {
        foreach (var c in o.Description.Children) if (c.Name == StockClips.Body) return false;
        return true;
    }
}
