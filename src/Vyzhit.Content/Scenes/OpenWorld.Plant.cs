using System.Numerics;
using Vyzhit.Content.Combat;
using Vyzhit.Content.Sounds;
using Vyzhit.Content.World;
using Vyzhit.Engine;
using Vyzhit.Game;
using static Vyzhit.Content.UiKit;

namespace Vyzhit.Content;

/// <summary>
/// The special enemies' places: the chemical plant in the far north with the boss's hall and its trigger, the
/// hospital's basement behind the second street with the monster, the farm dog with its alert volume; and the
/// boss's health bar and the finishing screen.
/// <code>
/// /Plant/Hall/...            walls, roof, the door gap in the south wall, tanks and a stack outside
/// /Plant/Boss                boss (inactive until /Plant/BossTrigger fires), its remains template "BossRemains"
/// /Plant/BossTrigger         bossspawn: a box across the inside of the door
/// /HospitalBasement/Monster  monster
/// /Farm/Dog, /Farm/Dog/Alert Dog, dogAlert
/// /Ending/BossBar, /Ending/Finish   BossBar on /Ending, EndingScreen on the finish panel
/// </code>
/// </summary>
public static partial class OpenWorld
{
    public const string PlantPath = "/Plant", BossPath = "/Plant/Boss", BossTriggerPath = "/Plant/BossTrigger";
    public const string MonsterPath = "/HospitalBasement/Monster", DogPath = "/Farm/Dog", FinishPath = "/Ending/Finish";

    /// <summary>The hall's floor centre, the door in the middle of its south wall.</summary>
    public static readonly Vector2 PlantHall = new(0f, 182f);
    /// <summary>How far the hall's and the basement's floors stand above the ground round them (a low step at the door).</summary>
    public const float FloorRise = 0.2f;

    public const float HallHalfWidth = 13f, HallHalfDepth = 10f, HallHeight = 9f, DoorWidth = 5f, DoorHeight = 5f;

    /// <summary>The basement room behind the second street's east side, its door on the west.</summary>
    public static readonly Vector2 Basement = new(65f, 20f);

    /// <summary>Where the farm dog waits, in the farm's yard.</summary>
    public static readonly Vector2 DogPlace = new(-117f, 58f);

    private static readonly Color Concrete = new(0.48f, 0.47f, 0.45f), DarkConcrete = new(0.3f, 0.3f, 0.3f), Rust = new(0.45f, 0.27f, 0.16f);
    private static readonly Color ToxicGlow = new(0.55f, 0.95f, 0.3f);

    private static void AddSpecialPlaces(SceneBuilder b)
    {
        var remains = b.Template("BossRemains");
        CombatModels.Box(remains, "Pool", new Vector3(0f, 0.02f, 0f), new Vector3(3.4f, 0.03f, 2.6f), new Color(0.25f, 0.3f, 0.06f), shadow: false);
        CombatModels.Box(remains, "Heap", new Vector3(0f, 0.4f, -0.4f), new Vector3(1.8f, 0.8f, 1.4f), new Color(0.42f, 0.48f, 0.28f));
        var small = b.Template("MonsterRemains").With<Fleeting>(f => f.life = 90f);
        CombatModels.Box(small, "Pool", new Vector3(0f, 0.01f, 0f), new Vector3(1.2f, 0.015f, 0.9f), new Color(0.3f, 0.03f, 0.03f), shadow: false);
        CombatModels.Box(small, "Heap", new Vector3(0f, 0.12f, 0f), new Vector3(0.6f, 0.24f, 0.4f), new Color(0.7f, 0.66f, 0.62f));
        var bark = b.Template("Bark");
        bark.With<CombatSound>(s => s.clip = ClipFactory.DogBark);
        bark.With<AudioSource>(a => { a.playOnAwake = true; a.spatialBlend = 1f; a.maxDistance = 40f; });
        bark.With<Fleeting>(f => f.life = 0.6f);

        AddPlant(b, remains);
        AddBasement(b, small);
        AddDog(b, bark);
        AddEnding(b);
    }

    private static void AddPlant(SceneBuilder b, ObjectBuilder remains)
    {
        var floor = Terrain.PlantHeight;
        // The floor stands a little above the levelled ground, so no ground shows through it.
        var plant = b.Object("Plant").At(PlantHall.X, floor + FloorRise, PlantHall.Y);
        var hall = plant.Child("Hall");
        float w = HallHalfWidth, d = HallHalfDepth, h = HallHeight, t = 0.6f;
        Slab(hall, "Floor", new Vector3(0f, -0.7f, 0f), new Vector3(2f * w + 4f, 1.4f, 2f * d + 4f), DarkConcrete);
        Slab(hall, "North", new Vector3(0f, h / 2f, d), new Vector3(2f * w, h, t), Concrete);
        Slab(hall, "West", new Vector3(-w, h / 2f, 0f), new Vector3(t, h, 2f * d), Concrete);
        Slab(hall, "East", new Vector3(w, h / 2f, 0f), new Vector3(t, h, 2f * d), Concrete);
        var side = (2f * w - DoorWidth) / 2f;
        Slab(hall, "SouthW", new Vector3(-(DoorWidth / 2f + side / 2f), h / 2f, -d), new Vector3(side, h, t), Concrete);
        Slab(hall, "SouthE", new Vector3(DoorWidth / 2f + side / 2f, h / 2f, -d), new Vector3(side, h, t), Concrete);
        // Lintel and roof are drawn only: out of reach, and with colliders the navigation took the roof for the hall's floor.
        CombatModels.Box(hall, "Lintel", new Vector3(0f, (DoorHeight + h) / 2f, -d), new Vector3(DoorWidth, h - DoorHeight, t), Concrete);
        CombatModels.Box(hall, "Roof", new Vector3(0f, h + 0.3f, 0f), new Vector3(2f * w + 1f, 0.6f, 2f * d + 1f), Rust);
        // Inside: vats with a sickly glow, and a lamp over each.
        for (var i = 0; i < 3; i++)
        {
            var x = -8f + i * 8f;
            Tank(hall, "Vat" + i, new Vector3(x, 0f, 6.5f), 2.6f, 3.2f, Rust);
            CombatModels.Box(hall, "Sludge" + i, new Vector3(x, 3.25f, 6.5f), new Vector3(1.8f, 0.05f, 1.8f), ToxicGlow, glow: true, shadow: false);
            hall.Child("Lamp" + i).At(x, 6f, 4f).With<Light>(l => { l.type = LightType.Point; l.color = new Color(0.6f, 1f, 0.45f); l.intensity = 1.6f; l.range = 14f; });
        }
        // Outside: two storage tanks, a stack and a pipe run, so the plant reads from the road.
        Tank(plant, "TankW", new Vector3(-19f, 0f, 2f), 5f, 7f, new Color(0.62f, 0.6f, 0.55f));
        Tank(plant, "TankE", new Vector3(19f, 0f, -2f), 5f, 6f, new Color(0.62f, 0.6f, 0.55f));
        Tank(plant, "Stack", new Vector3(8f, 0f, 13f), 1.6f, 22f, new Color(0.5f, 0.36f, 0.3f));
        Slab(plant, "Pipe", new Vector3(-16f, 5.5f, 2f), new Vector3(6f, 0.5f, 0.5f), Rust);

        // The boss waits in the far half of the hall, facing the door.
        var boss = plant.Child("Boss").At(0f, 0f, 4f).Euler(0f, 180f, 0f).Tag(Tags.Enemy).Inactive();
        SpecialLooks.Boss(boss);
        boss.With<CapsuleCollider>(c => { c.radius = 1f; c.height = 4.6f; c.center = new Vector3(0f, 2.3f, -SpecialLooks.BossSetBack); });
        boss.With<CapsuleCollider>(c => { c.isTrigger = true; c.radius = 1.3f; c.height = 5.2f; c.center = new Vector3(0f, 2.6f, -SpecialLooks.BossSetBack); });
        boss.With<NavAgent>(a => { a.speed = 1.6f; a.radius = 0.8f; a.acceleration = 4f; a.angularSpeed = 120f; a.stoppingDistance = 0.5f; });
        boss.With<CombatLook>(l => l.set = SpecialLooks.BossSet).With<Animator>().With<GaitFromAgent>();
        boss.With<CombatSound>(s => s.clip = ClipFactory.BossRoar);
        boss.With<AudioSource>(a => { a.playOnAwake = true; a.volume = 1f; a.spatialBlend = 1f; a.minDistance = 4f; a.maxDistance = 90f; });
        boss.Add<Game.boss>()
            .Set(nameof(MonsterBase.pla), new SceneRef(PlayerRig.PlayerPath))
            .Set(nameof(MonsterBase.miaco), remains)
            .Set(nameof(Game.boss.finish), new SceneRef(FinishPath));

        // Across the inside of the door: the player walking in wakes it.
        var trigger = plant.Child("BossTrigger").At(0f, 1.5f, -d + 1.8f);
        trigger.With<BoxCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.PlayerMask; c.size = new Vector3(DoorWidth + 1f, 3f, 1.6f); });
        trigger.Add<bossspawn>().Set(nameof(bossspawn.boss), new SceneRef(BossPath));
    }

    private static void AddBasement(SceneBuilder b, ObjectBuilder remains)
    {
        var room = b.Object("HospitalBasement").At(Basement.X, Terrain.TownHeight + FloorRise, Basement.Y);
        float w = 4f, d = 6f, h = 2.6f, t = 0.4f;
        Slab(room, "Floor", new Vector3(0f, -0.7f, 0f), new Vector3(2f * w, 1.4f, 2f * d), DarkConcrete);
        CombatModels.Box(room, "Ceiling", new Vector3(0f, h + 0.2f, 0f), new Vector3(2f * w + 0.4f, 0.4f, 2f * d + 0.4f), DarkConcrete);
        Slab(room, "East", new Vector3(w, h / 2f, 0f), new Vector3(t, h, 2f * d), Concrete);
        Slab(room, "North", new Vector3(0f, h / 2f, d), new Vector3(2f * w, h, t), Concrete);
        Slab(room, "South", new Vector3(0f, h / 2f, -d), new Vector3(2f * w, h, t), Concrete);
        Slab(room, "WestN", new Vector3(-w, h / 2f, 3.5f), new Vector3(t, h, 5f), Concrete);
        Slab(room, "WestS", new Vector3(-w, h / 2f, -3.5f), new Vector3(t, h, 5f), Concrete);
        // The stair head over the door, so the way down shows from the alley.
        Slab(room, "Steps", new Vector3(-w - 0.8f, -0.2f, 0f), new Vector3(1.6f, 0.2f, 2f), Concrete);
        CombatModels.Box(room, "Sign", new Vector3(-w - 0.22f, h - 0.4f, 0f), new Vector3(0.04f, 0.35f, 1.2f), new Color(0.85f, 0.85f, 0.8f));
        CombatModels.Box(room, "Cross", new Vector3(-w - 0.25f, h - 0.4f, 0f), new Vector3(0.02f, 0.25f, 0.08f), new Color(0.8f, 0.1f, 0.1f));
        room.Child("Bulb").At(1f, h - 0.3f, -2f).With<Light>(l => { l.type = LightType.Point; l.color = new Color(1f, 0.75f, 0.5f); l.intensity = 0.8f; l.range = 7f; });
        for (var i = 0; i < 3; i++)
            Slab(room, "Bed" + i, new Vector3(2.6f, 0.35f, -4f + i * 3.2f), new Vector3(1f, 0.7f, 2f), new Color(0.7f, 0.72f, 0.7f));

        var monster = room.Child("Monster").At(1f, 0f, 2f).Euler(0f, -90f, 0f).Tag(Tags.Enemy);
        SpecialLooks.Monster(monster);
        monster.With<CapsuleCollider>(c => { c.radius = 0.35f; c.height = 1f; c.center = new Vector3(0f, 0.5f, -SpecialLooks.MonsterSetBack); });
        // Its hit volume reaches from the floor to a standing player's chest, the space it rears and lunges through: low as it
        // runs, a shot fired straight ahead still finds it.
        monster.With<CapsuleCollider>(c => { c.isTrigger = true; c.radius = 0.55f; c.height = 1.75f; c.center = new Vector3(0f, 0.875f, -SpecialLooks.MonsterSetBack); });
        monster.With<NavAgent>(a => { a.speed = 4.5f; a.radius = 0.35f; a.acceleration = 12f; a.angularSpeed = 360f; a.stoppingDistance = 0.5f; });
        monster.With<CombatLook>(l => l.set = SpecialLooks.MonsterSet).With<Animator>().With<GaitFromAgent>();
        monster.With<CombatSound>(s => s.clip = ClipFactory.ZombieGroan);
        monster.With<AudioSource>(a => { a.playOnAwake = true; a.loop = true; a.volume = 0.6f; a.pitch = 1.7f; a.spatialBlend = 1f; a.maxDistance = 20f; });
        monster.Add<Game.monster>()
            .Set(nameof(MonsterBase.pla), new SceneRef(PlayerRig.PlayerPath))
            .Set(nameof(MonsterBase.miaco), remains);
    }

    private static void AddDog(SceneBuilder b, ObjectBuilder bark)
    {
        var farm = b.Object("Farm");
        var dog = farm.Child("Dog").At(Terrain.Ground(DogPlace.X, DogPlace.Y)).Euler(0f, 120f, 0f);
        SpecialLooks.Dog(dog);
        // A kinematic body the agent carries: the alert volume on it meets enemies that have no body of their own.
        dog.With<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; r.freezeRotation = true; });
        dog.With<NavAgent>(a => { a.speed = 4f; a.radius = 0.3f; a.acceleration = 10f; a.angularSpeed = 360f; a.stoppingDistance = 0.6f; });
        dog.With<CombatLook>(l => l.set = SpecialLooks.DogSet).With<Animator>()
            .With<GaitFromAgent>(g => { g.flag = "walk"; g.minSpeed = 0.2f; g.maxSpeed = 2.5f; });
        dog.Add<Dog>()
            .Set(nameof(Game.Dog.DogAnim), dog.Ref<Animator>())
            .Set(nameof(Game.Dog.GavOb), bark)
            .Set(nameof(Game.Dog.playerDetect), 0);
        var alert = dog.Child("Alert").At(0f, 0.8f, 0f);
        alert.With<SphereCollider>(c => { c.isTrigger = true; c.triggerMask = 1 << Layers.Default; c.radius = 12f; });
        alert.Add<dogAlert>().Set(nameof(dogAlert.dog), new SceneRef(DogPath + "@" + nameof(Game.Dog)));
    }

    /// <summary>The boss's bar and the finishing screen, over the HUD.</summary>
    private static void AddEnding(SceneBuilder b)
    {
        var ui = b.Object("Ending");
        ui.With<UiRect>(r => r.Stretch());

        var bar = Rect(ui, "BossBar", Top, new Vector2(0f, -176f), new Vector2(620f, 50f)).Inactive().Panel(PanelColor, blocks: false);
        Label(bar, "Name", "THE THING IN THE PLANT", 16f, Top, new Vector2(0f, -4f), new Vector2(600f, 18f), UiTextAlign.Center, new Color(0.7f, 0.95f, 0.4f));
        Rect(bar, "Back", Bottom, new Vector2(0f, 8f), new Vector2(590f, 14f)).Panel(new Color(1f, 1f, 1f, 0.12f), 4f, blocks: false);
        Rect(bar, "Fill", Bottom, new Vector2(0f, 8f), new Vector2(590f, 14f))
            .With<UiImage>(i => { i.color = new Color(0.62f, 0.85f, 0.25f); i.fillMethod = UiFillMethod.Horizontal; i.fillAmount = 1f; });
        ui.Add<BossBar>()
            .Set(nameof(BossBar.target), new SceneRef(BossPath + "@" + nameof(Game.boss)))
            .Set(nameof(BossBar.bar), new SceneRef("/Ending/BossBar"))
            .Set(nameof(BossBar.fill), new SceneRef("/Ending/BossBar/Fill@" + nameof(UiImage)));

        var finish = Fill(ui, "Finish").Inactive().Panel(new Color(0.02f, 0.03f, 0.02f, 0.9f), 0f, freesCursor: true);
        var win = Rect(finish, "Window", Center, Vector2.Zero, new Vector2(980f, 520f)).Panel(WindowColor, 16f, border: 2f, borderColor: new Color(0.6f, 0.9f, 0.35f, 0.6f));
        Label(win, "Title", "The plant is quiet", 46f, Top, new Vector2(0f, -28f), new Vector2(720f, 60f), UiTextAlign.Center, Accent);
        Label(win, "Story1", "The thing that grew in the vats is dead, and with it the sickness that walked the roads.", 20f, Top, new Vector2(0f, -110f), new Vector2(940f, 26f), UiTextAlign.Center);
        Label(win, "Story2", "The groaning in the woods falls away. The ones still standing lie down where they are.", 20f, Top, new Vector2(0f, -142f), new Vector2(940f, 26f), UiTextAlign.Center);
        Label(win, "Story3", "In the morning you walk back to the base. The fence will hold now; it has nothing left to hold back.", 20f, Top, new Vector2(0f, -174f), new Vector2(940f, 26f), UiTextAlign.Center);
        Label(win, "Story4", "You survived.", 24f, Top, new Vector2(0f, -218f), new Vector2(700f, 30f), UiTextAlign.Center, new Color(0.7f, 0.95f, 0.4f));
        Label(win, "Days", "Days survived: 1", 26f, Top, new Vector2(0f, -282f), new Vector2(600f, 34f), UiTextAlign.Center);
        Label(win, "Notes", "Notes found: 0 of 15", 26f, Top, new Vector2(0f, -322f), new Vector2(600f, 34f), UiTextAlign.Center);
        Button(win, "MainMenu", "Main menu", Bottom, new Vector2(0f, 40f), new Vector2(320f, 64f), "", AccentDark, 24f,
            new CallValue("/HUD", nameof(menukontroller) + "." + nameof(menukontroller.vmenu), []));
        finish.Add<EndingScreen>()
            .Set(nameof(EndingScreen.days), new SceneRef(FinishPath + "/Window/Days@" + nameof(UiLabel)))
            .Set(nameof(EndingScreen.notes), new SceneRef(FinishPath + "/Window/Notes@" + nameof(UiLabel)));
    }

    /// <summary>A solid box: drawn and collided with, as level geometry.</summary>
    private static ObjectBuilder Slab(ObjectBuilder parent, string name, Vector3 at, Vector3 size, Color color)
    {
        var o = parent.Child(name).At(at);
        o.With<Visual>(v => { v.size = size; v.color = color; v.isStatic = true; });
        o.With<BoxCollider>(c => c.size = size);
        return o;
    }

    /// <summary>An upright tank standing on <paramref name="foot"/>: a drawn cylinder with a box to collide with.</summary>
    private static void Tank(ObjectBuilder parent, string name, Vector3 foot, float diameter, float height, Color color)
    {
        var o = parent.Child(name).At(foot + new Vector3(0f, height / 2f, 0f));
        o.With<Visual>(v => { v.shape = VisualShape.Cylinder; v.size = new Vector3(diameter, height, diameter); v.color = color; v.isStatic = true; });
        o.With<BoxCollider>(c => c.size = new Vector3(diameter * 0.85f, height, diameter * 0.85f));
    }
}
