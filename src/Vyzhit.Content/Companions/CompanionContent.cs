using System.Numerics;
using Vyzhit.Content.World;
using Vyzhit.Engine;
using Vyzhit.Game;
using static Vyzhit.Content.UiKit;

namespace Vyzhit.Content.Companions;

/// <summary>
/// The companions in the open world, as scene data:
/// <code>
/// /Companions/Eva        #attack, layer 9: NPSGirlEVA at the music shop, with her locator, rifle (EVAGUN), bat and health bar
/// /Companions/Egor       #attack, layer 9: FrendlyEgor at the fire station, with his locator, axe blow and health bar
/// /Companions/Prohor     #attack, layer 9: SalerNPS at the market, patrolling ProhorPoint0..2
/// /Companions/Oleg       #attack, layer 9: mechanolegcontr at the garage, patrolling OlegPoint0..2
/// /Companions/EvaBase, EgorBase      the followers' base spawn points
/// /Companions/BaseArrival            TrigNPSSpawn at the base's centre
/// /Companions/StopKill0..2           #stopkill volumes inside the base
/// /Companions/Dummy                  TestNPS, a sparring dummy in the base yard
/// /CompanionHUD/Eva, Egor            the follow, stay (and dance) buttons shown next to each follower
/// /CompanionHUD/Caption              the caption of the line being spoken
/// /CompanionHUD/Respawns             the respawn rows beside the pause menu for companions dead for good
/// </code>
/// Needs the player, the HUD and the combat templates (the rifle round and its sound) in the scene first.
/// </summary>
public static class CompanionContent
{
    public const string RootPath = "/Companions", HudPath = "/CompanionHUD";
    public const string EvaPath = RootPath + "/Eva", EgorPath = RootPath + "/Egor", ProhorPath = RootPath + "/Prohor", OlegPath = RootPath + "/Oleg";

    /// <summary>
    /// Where each companion waits when the world is first entered, and which way it faces: on the pavement a step out
    /// from the shop fronts, on the walkable grid (off it, a waiting follower's body sank slowly through the ground while
    /// its agent held it).
    /// </summary>
    public static readonly (Vector2 At, float Yaw) EvaPlace = (new(6.5f, 11.5f), 90f), EgorPlace = (new(6.5f, 24.5f), 90f);

    /// <summary>Prohor's rounds of the market stalls on the cross street and Oleg's of the garage yard.</summary>
    public static readonly Vector2[] ProhorPoints = [new(50f, 0f), new(58f, 1.5f), new(64f, -1.5f)];
    public static readonly Vector2[] OlegPoints = [new(90f, -16.5f), new(98f, -17.5f), new(84f, -13.5f)];

    public const float FollowerLocatorRadius = 12f, EgorLocatorRadius = 9f, GuardLocatorRadius = 8f;

    public static void AddTo(SceneBuilder b)
    {
        var root = b.Object("Companions");
        var eva = Eva(root, Ground(EvaPlace.At), EvaPlace.Yaw);
        var egor = Egor(root, Ground(EgorPlace.At), EgorPlace.Yaw);
        var prohor = AddGuard<SalerNPS, SalerLocator>(root, "Prohor", CompanionLooks.Prohor, ProhorPoints, new Color(0.55f, 0.55f, 0.58f));
        var oleg = AddGuard<mechanolegcontr, olegLocator>(root, "Oleg", CompanionLooks.Oleg, OlegPoints, new Color(0.7f, 0.7f, 0.72f));

        var evaBase = root.Child("EvaBase").At(BaseLayout.At(BaseLayout.CompanionSpawns[0])).Euler(0f, 90f, 0f);
        var egorBase = root.Child("EgorBase").At(BaseLayout.At(BaseLayout.CompanionSpawns[1])).Euler(0f, 90f, 0f);
        Follower(eva).Set(nameof(NPSGirlEVA.BaseSpawnerEva), evaBase);
        Follower(egor).Set(nameof(FrendlyEgor.BaseSpawnerEgor), egorBase);

        root.Child("BaseArrival").At(BaseLayout.At(BaseLayout.Centre))
            .Add<TrigNPSSpawn>().Set(nameof(TrigNPSSpawn.Eva), eva).Set(nameof(TrigNPSSpawn.Egor), egor);
        for (var i = 0; i < BaseLayout.StopKill.Length; i++)
            root.Child("StopKill" + i).Tag(Tags.stopkill).At(BaseLayout.At(BaseLayout.StopKill[i], 1f))
                .With<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(3f, 2f, 3f); });

        Dummy(b, root);
        AddHud(b, eva, egor);
        Hud.WireCompanions(b, egor, eva, prohor, oleg);
    }

    private static Vector3 Ground(Vector2 p) => Terrain.Ground(p.X, p.Y);

    private static ComponentBuilder Follower(ObjectBuilder o) =>
        o.Get(o.Description.Name == "Eva" ? nameof(NPSGirlEVA) : nameof(FrendlyEgor));

    // ------------------------------------------------------------------ the characters

    /// <summary>What every companion's object carries: solid capsule, body, agent, look, voice and a locator child.</summary>
    private static (ObjectBuilder O, ObjectBuilder Torso, ObjectBuilder Hand) Character(ObjectBuilder parent, string name, Vector3 at, float yaw, PersonLook look, string set)
    {
        var o = parent.Child(name).Tag(Tags.attack).Layer(FollowerCore.CompanionLayer).At(at).Euler(0f, yaw, 0f);
        var (torso, hand) = CompanionLooks.Person(o, look);
        var s = look.Scale;
        // The solid capsule first: it is the collider the companion looks up, takes blows in and switches off at death.
        o.With<CapsuleCollider>(c => { c.radius = 0.3f * look.Width; c.height = 1.8f * s; c.center = new Vector3(0f, 0.9f * s, 0f); });
        o.With<Rigidbody>(r => { r.mass = 60f; r.keepUpright = true; r.freezeRotation = true; });
        o.With<NavAgent>(a => { a.speed = 0.5f; a.radius = 0.35f; a.acceleration = 8f; a.angularSpeed = 300f; a.stoppingDistance = 0.3f; });
        o.With<Combat.CombatLook>(l => l.set = set).With<Animator>();
        o.With<AudioSource>(a => { a.spatialBlend = 1f; a.minDistance = 2f; a.maxDistance = 40f; a.channel = AudioChannel.Voice; });
        return (o, torso, hand);
    }

    private static ObjectBuilder Locator<T>(ObjectBuilder o, float radius, string field, string ownerType) where T : Component, new()
    {
        var locator = o.Child("Locator").At(0f, 1f, 0f);
        // It listens for enemies and "stopkill" volumes, which live on the default layer.
        locator.With<SphereCollider>(c => { c.isTrigger = true; c.triggerMask = 1 << Layers.Default; c.radius = radius; });
        locator.Add<T>().Set(field, new SceneRef(o.Path + "@" + ownerType));
        return locator;
    }

    /// <summary>A blow volume tagged "Axe", which zombies take damage from; it looks for them alone.</summary>
    private static ObjectBuilder BlowVolume(ObjectBuilder o, string name, Vector3 at, float radius)
    {
        var blow = o.Child(name).Tag(Tags.Axe).At(at);
        blow.With<SphereCollider>(c => { c.isTrigger = true; c.triggerMask = 1 << Layers.Default; c.radius = radius; });
        return blow;
    }

    private static ObjectBuilder Eva(ObjectBuilder root, Vector3 at, float yaw)
    {
        var look = CompanionLooks.Eva;
        var (o, torso, hand) = Character(root, "Eva", at, yaw, look, nameof(NPSGirlEVA));
        o.With<CompanionVoice>(v => v.speaker = CompanionVoices.Eva);

        // The rifle slung across her back, and the same rifle raised in her hands.
        var rifleBack = torso.Child("RifleBack").At(0f, 0.05f, -0.17f).Euler(0f, 0f, 55f);
        CompanionLooks.RifleModel(rifleBack.Child("Model").Euler(90f, 0f, 0f));
        var rifleHands = hand.Child("RifleHands").At(0f, -0.02f, 0.05f).Euler(90f, 0f, 0f).Inactive();
        CompanionLooks.RifleModel(rifleHands);
        // The bat on her back beside the rifle, and in her hand.
        var batBack = torso.Child("BatBack").At(0.08f, -0.25f, -0.19f).Euler(0f, 0f, -25f);
        CompanionLooks.BatModel(batBack);
        var batHand = hand.Child("BatHand").Euler(100f, 0f, 0f).Inactive();
        CompanionLooks.BatModel(batHand);
        // The bat's strike: switched on and off by the swing's events.
        var batBlow = BlowVolume(o, "BatBlow", new Vector3(0.1f, 1.1f * look.Scale, 0.75f), 0.45f).Inactive();
        o.Add<iventZgirlcollof>().Set(nameof(iventZgirlcollof.hitcoll), batBlow);

        // Her rifle's aim and muzzle, level at chest height: the aim ray and the rounds leave along her facing.
        var gun = o.Child("Rifle").At(0f, 1.3f * look.Scale, 0f);
        var muzzle = gun.Child("Muzzle").At(0f, 0f, 0.6f);
        var bar = CompanionLooks.HealthBar(o, look.Scale, new Color(0.3f, 0.9f, 0.35f));

        o.Add<NPSGirlEVA>()
            .Set(nameof(NPSGirlEVA.TiniZompAnim), o.Ref<Animator>())
            .Set(nameof(NPSGirlEVA.bitaSpina), batBack).Set(nameof(NPSGirlEVA.bitaHand), batHand).Set(nameof(NPSGirlEVA.AKrukzak), rifleBack).Set(nameof(NPSGirlEVA.AKruka), rifleHands)
            .Set(nameof(NPSGirlEVA.EvaHpIm), bar.Ref<HpBar>());
        gun.Add<EVAGUN>()
            .Set(nameof(EVAGUN.Bullet), new SceneRef("template:" + Combat.CombatContent.RifleRoundTemplate))
            .Set(nameof(EVAGUN.ShotSound), new SceneRef("template:RifleSound"))
            .Set(nameof(EVAGUN.GunEVA), muzzle).Set(nameof(EVAGUN.NPSGirlEVA), o.Ref<NPSGirlEVA>());
        Locator<EVALocator>(o, FollowerLocatorRadius, nameof(EVALocator.NPSGirlEVA), nameof(NPSGirlEVA));
        return o;
    }

    private static ObjectBuilder Egor(ObjectBuilder root, Vector3 at, float yaw)
    {
        var look = CompanionLooks.Egor;
        var (o, _, hand) = Character(root, "Egor", at, yaw, look, nameof(FrendlyEgor));
        o.With<CompanionVoice>(v => v.speaker = CompanionVoices.Egor);
        CompanionLooks.FireAxeModel(hand.Child("FireAxe").At(0f, 0f, 0.02f).Euler(100f, 0f, 0f));
        // The axe's strike: the attack clip sweeps this volume forward through what stands in front.
        BlowVolume(o, StockClips.BlowPart, new Vector3(0.15f, 1.2f * look.Scale, 0.3f), 0.4f);
        var bar = CompanionLooks.HealthBar(o, look.Scale, new Color(0.3f, 0.9f, 0.35f));
        o.Add<FrendlyEgor>().Set(nameof(FrendlyEgor.TiniZompAnim), o.Ref<Animator>()).Set(nameof(FrendlyEgor.EgorHpIm), bar.Ref<HpBar>());
        Locator<EgorLocator>(o, EgorLocatorRadius, nameof(EgorLocator.FrendlyEgor), nameof(FrendlyEgor));
        return o;
    }

    private static ObjectBuilder AddGuard<TGuard, TLocator>(ObjectBuilder root, string name, PersonLook look, Vector2[] points, Color tool)
        where TGuard : Game.Guard, new() where TLocator : Component, new()
    {
        var ways = new ObjectBuilder[points.Length];
        for (var i = 0; i < points.Length; i++) ways[i] = root.Child(name + "Point" + i).At(Ground(points[i]));
        var first = points[0];
        var next = points[1];
        var (o, _, hand) = Character(root, name, Ground(first), EulerMath.YawOf(new Vector3(next.X - first.X, 0f, next.Y - first.Y)), look, nameof(Game.Guard));
        CompanionLooks.ToolModel(hand.Child("Tool").Euler(100f, 0f, 0f), tool);
        BlowVolume(o, StockClips.BlowPart, new Vector3(0.15f, 1.2f, 0.3f), 0.35f);
        CompanionLooks.HealthBar(o, look.Scale, new Color(0.3f, 0.9f, 0.35f));
        var refs = new SceneRef[ways.Length];
        for (var i = 0; i < ways.Length; i++) refs[i] = ways[i].Ref();
        o.Add<TGuard>().Set(nameof(Guard.TiniZompAnim), o.Ref<Animator>()).Set(nameof(Guard.point), refs);
        var field = typeof(TLocator).GetFields()[0].Name;
        Locator<TLocator>(o, GuardLocatorRadius, field, typeof(TGuard).Name);
        return o;
    }

    /// <summary>The sparring dummy in the base yard: a straw figure on a post's colours, with its remains template.</summary>
    private static void Dummy(SceneBuilder b, ObjectBuilder root)
    {
        var remains = b.Template("DummyRemains");
        remains.With<Combat.Fleeting>(f => f.life = 60f);
        Combat.CombatModels.Box(remains, "Straw", new Vector3(0f, 0.05f, 0f), new Vector3(0.8f, 0.1f, 0.5f), new Color(0.8f, 0.68f, 0.35f));
        var at = BaseLayout.At(new Vector2(116f, 124f));
        var o = root.Child("Dummy").At(at);
        CompanionLooks.Person(o, new PersonLook(new Color(0.8f, 0.68f, 0.35f), new Color(0.55f, 0.42f, 0.3f), new Color(0.5f, 0.38f, 0.26f), new Color(0.4f, 0.3f, 0.2f)));
        o.With<CapsuleCollider>(c => { c.isTrigger = true; c.radius = 0.35f; c.height = 1.8f; c.center = new Vector3(0f, 0.9f, 0f); });
        o.With<NavAgent>(a => { a.speed = 1f; a.radius = 0.35f; a.stoppingDistance = 0.8f; });
        o.Add<TestNPS>().Set(nameof(TestNPS.miaco), remains);
    }

    // ------------------------------------------------------------------ HUD

    public const string EvaButtons = HudPath + "/Eva", EgorButtons = HudPath + "/Egor";

    private static void AddHud(SceneBuilder b, ObjectBuilder eva, ObjectBuilder egor)
    {
        var hud = b.Object("CompanionHUD");
        hud.With<UiRect>(r => r.Stretch());

        // The command buttons, each with its key; shown by the follower while the player stands next to it.
        var evaBox = Rect(hud, "Eva", Right, new Vector2(-24f, 40f), new Vector2(170f, 210f));
        var evaFollow = Command(evaBox, "Follow", "Follow me", "follow", "V", 0, SceneBuilder.Call(eva, "NPSGirlEVA.gooooEVA"));
        Name(evaFollow, "Eva", new Color(0.95f, 0.45f, 0.75f));
        var evaStay = Command(evaBox, "Stay", "Wait here", "stay", "B", 1, SceneBuilder.Call(eva, "NPSGirlEVA.StooopEVA"));
        var evaDance = Command(evaBox, "Dance", "Dance", "dance", "J", 2, SceneBuilder.Call(eva, "NPSGirlEVA.EVATancuy1"));
        Follower(eva).Set(nameof(Game.Follower.zamnoy), evaFollow).Set(nameof(Game.Follower.stoy), evaStay).Set(nameof(NPSGirlEVA.TanecB), evaDance);

        var egorBox = Rect(hud, "Egor", Right, new Vector2(-210f, 40f), new Vector2(170f, 210f));
        var egorFollow = Command(egorBox, "Follow", "Follow me", "follow", "V", 0, SceneBuilder.Call(egor, "FrendlyEgor.goooo"));
        Name(egorFollow, "Egor", new Color(0.98f, 0.75f, 0.2f));
        var egorStay = Command(egorBox, "Stay", "Wait here", "stay", "B", 1, SceneBuilder.Call(egor, "FrendlyEgor.Stooop"));
        Follower(egor).Set(nameof(Game.Follower.zamnoy), egorFollow).Set(nameof(Game.Follower.stoy), egorStay);

        // The caption of the line being spoken, low in the middle.
        var caption = Rect(hud, "Caption", Bottom, new Vector2(0f, 120f), new Vector2(760f, 46f)).Panel(new Color(0f, 0f, 0f, 0.55f), 10f, blocks: false);
        var text = Label(caption, "Text", "", 24f, Center, Vector2.Zero, new Vector2(740f, 40f), UiTextAlign.Center, TextColor);
        hud.Add<CaptionLabel>().Set(nameof(CaptionLabel.text), text.Ref<UiLabel>()).Set(nameof(CaptionLabel.strip), caption);

        // Beside the pause menu: a row per companion who is dead for good.
        // Beside the pause menu, so drawn with it above the play HUD.
        var window = Rect(hud, "Respawns", Center, new Vector2(428f, 0f), new Vector2(400f, 330f)).Panel(WindowColor, 16f, border: 2f).Inactive().OverPanels();
        Label(window, "Title", "Fallen companions", 26f, Top, new Vector2(0f, -16f), new Vector2(380f, 36f), UiTextAlign.Center, Accent);
        var rows = new ObjectBuilder[4];
        string[] names = ["Eva", "Egor", "Prohor", "Oleg"];
        string[] medkit = ["RespEVAZaAptechki", "RespEgorZaAptechki", "RespProhorZaAptechki", "RespOlegZaAptechki"];
        string[] advert = ["RespEvaZaReclamu", "RespEgorZaReclamu", "RespProhorZaReclamu", "RespOlegZaReclamu"];
        var menu = new SceneRef("/HUD");
        for (var i = 0; i < 4; i++)
        {
            // Stacked from the top in the order shown (CompanionRespawns moves each shown row to the next free place).
            var row = Rect(window, names[i], Top, new Vector2(0f, -64f - i * 64f), new Vector2(370f, 56f)).Inactive();
            rows[i] = row;
            Button(row, "Medkits", $"Bring {names[i]} back: 10 medkits", Left, Vector2.Zero, new Vector2(260f, 52f), "", AccentDark, 17f,
                new CallValue(menu.Path, "menukontroller." + medkit[i], []));
            // The same revival after an advert; shown while an advert is ready (testrek on the HUD's root).
            AdsContent.AdvertButton(row, "Advert", "Advert", Left, new Vector2(290f, 0f), new Vector2(100f, 52f), 17f,
                new CallValue(menu.Path, "menukontroller." + advert[i], [])).Inactive();
        }
        Hud.WireAdvertButtons(b, rows[0].Path + "/Advert", rows[1].Path + "/Advert", rows[2].Path + "/Advert", rows[3].Path + "/Advert");
        hud.Add<CompanionRespawns>().Set(nameof(CompanionRespawns.pause), new SceneRef(Hud.PauseMenuPath)).Set(nameof(CompanionRespawns.window), window)
            .Set(nameof(CompanionRespawns.EvaRow), rows[0]).Set(nameof(CompanionRespawns.EgorRow), rows[1]).Set(nameof(CompanionRespawns.ProhorRow), rows[2]).Set(nameof(CompanionRespawns.OlegRow), rows[3]);
    }

    /// <summary>The follower's name over its first button, shown and hidden with it.</summary>
    private static void Name(ObjectBuilder button, string name, Color color) =>
        Label(button, "Name", name, 20f, Top, new Vector2(0f, 30f), new Vector2(170f, 26f), UiTextAlign.Center, color);

    private static ObjectBuilder Command(ObjectBuilder box, string name, string caption, string action, string key, int row, CallValue call)
    {
        var button = Button(box, name, caption, Top, new Vector2(0f, -32f - row * 60f), new Vector2(170f, 54f), action, AccentDark, 19f, call).Inactive();
        Label(button, "Key", key, 13f, TopLeft, new Vector2(6f, -2f), new Vector2(16f, 16f), UiTextAlign.Left, DimText);
        return button;
    }
}
