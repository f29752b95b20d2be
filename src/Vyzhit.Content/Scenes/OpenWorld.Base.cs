using System.Numerics;
using Vyzhit.Content.Sounds;
using Vyzhit.Content.World;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Content;

/// <summary>
/// The base compound as scene data, laid out by <see cref="BaseLayout"/>:
/// <code>
/// /Base                       the yard (nightmerepriem: the lamps off in night mode)
/// /Base/Lamps/LampN/Head/Lit  the six lamps' light, lit by the generator
/// /Base/Chest                 BaseChestNew (lid, presence) and BaseNewChest (the nine counts); AidBox (CHPlusAid)
/// /Base/Fence                 ZaborController; Zabor (the built fence: WallN with Whole/Damaged/Broken, and the Door)
/// /Base/Workbench             BuildFence, BuildTowers, Repair (the three tap targets)
/// /Base/Towers                the four watchtowers, climbed by their ramps
/// /Base/GeneratorProject      KvestNaGenerator; /Base/Generator (Generator, Volume with GenaTrig); /Base/GeneratorPlace
/// /Base/Garden                OgorodController; SeedsPlace, ShovelPlace, Bed with Carrots/CarrotN
/// /Base/Berries               fooddestroer
/// /Loose/Generator, /Loose/Seeds, /Loose/Shovel   what the player carries to the base
/// /BaseHUD/Chest, /BaseHUD/Generator              the chest panel and the generator's fuel and refuel sign
/// </code>
/// </summary>
public static partial class OpenWorld
{
    public const string ChestPath = "/Base/Chest";
    public const string FencePath = "/Base/Fence";
    public const string GeneratorPath = "/Base/Generator";

    /// <summary>How far above the feet the player's object sits (its body's centre).</summary>
    private const float PlayerMiddle = 0.95f;

    /// <summary>How deep the fence's hit and hold volumes reach across it: a zombie the walkable grid keeps clear of the
    /// boards still touches them, and a blow it swings lands in them.</summary>
    private const float HoldDepth = 3f;

    private static readonly Color Wood = new(0.5f, 0.36f, 0.22f), DarkWood = new(0.34f, 0.24f, 0.15f), Steel = new(0.3f, 0.32f, 0.34f);

    private static void AddBaseCompound(SceneBuilder b)
    {
        var site = b.Object("Base").At(BaseLayout.At(BaseLayout.Centre));
        var lamps = AddLamps(site);
        site.Add<nightmerepriem>().Set(nameof(nightmerepriem.lampall), lamps);

        var sounds = BaseSounds(b);
        var loose = b.Object("Loose");
        var chest = AddChest(site);
        var fence = AddFence(site, chest, sounds);
        AddOldPosts(site);
        AddGenerator(site, loose, fence, lamps);
        AddGarden(site, loose);
        AddBeds(site);
        AddNightSwitch(site);
        BaseHud.Add(b, chest);
    }

    /// <summary>A child of the yard at a world place on the ground (the yard is level).</summary>
    private static ObjectBuilder Place(ObjectBuilder site, string name, Vector2 at, float lift = 0f) =>
        site.Child(name).At(new Vector3(at.X - BaseLayout.Centre.X, lift, at.Y - BaseLayout.Centre.Y));

    private static ObjectBuilder Block(ObjectBuilder parent, string name, Vector3 at, Vector3 size, Color color, bool solid = true,
        SurfacePattern pattern = SurfacePattern.None, bool glow = false, bool still = false)
    {
        var o = parent.Child(name).At(at);
        o.With<Visual>(v => { v.size = size; v.color = color; v.pattern = pattern; v.glow = glow; v.isStatic = still; });
        if (solid) o.With<BoxCollider>(c => c.size = size);
        return o;
    }

    // ------------------------------------------------------------------ lamps

    private static ObjectBuilder AddLamps(ObjectBuilder site)
    {
        var lamps = site.Child("Lamps");
        for (var i = 0; i < 6; i++)
        {
            var at = BaseLayout.Lamp(i);
            var local = new Vector3(at.X - BaseLayout.Centre.X, 0f, at.Y - BaseLayout.Centre.Y);
            var yaw = EulerMath.YawOf(-local);
            var pole = Model(lamps, "Lamp" + i, WorldModels.Lamp, local, yaw);
            var head = pole.Child("Head").At(0f, 4.05f, 0.7f);
            head.With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = WorldModels.LampHead; v.color = new Color(0.55f, 0.55f, 0.5f); });
            var lit = head.Child("Lit").Inactive();
            lit.With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = WorldModels.LampHead; v.glow = true; v.castsShadow = false; v.size = new Vector3(1.02f); });
            lit.Child("Light").At(0f, -0.3f, 0f)
                .With<Light>(l => { l.type = LightType.Point; l.color = new Color(1f, 0.86f, 0.6f); l.intensity = 2.4f; l.range = 22f; });
        }
        return lamps;
    }

    // ------------------------------------------------------------------ chest

    private static ObjectBuilder AddChest(ObjectBuilder site)
    {
        var chest = Place(site, "Chest", BaseLayout.Chest);
        chest.Euler(0f, 90f);
        // The volume the player stands in to open it, about an arm's length round the chest.
        chest.With<BoxCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.PlayerMask; c.center = new Vector3(0f, 1f, 0f); c.size = new Vector3(3.4f, 2.4f, 3f); });
        Block(chest, "Body", new Vector3(0f, 0.38f, 0f), new Vector3(1.6f, 0.76f, 0.9f), DarkWood, pattern: SurfacePattern.Planks);
        Block(chest, "Bands", new Vector3(0f, 0.38f, 0f), new Vector3(1.64f, 0.12f, 0.94f), Steel, solid: false);
        var closed = chest.Child("Closed");
        Block(closed, "Lid", new Vector3(0f, 0.82f, 0f), new Vector3(1.64f, 0.14f, 0.94f), Wood, solid: false, pattern: SurfacePattern.Planks);
        var open = chest.Child("Open").Inactive();
        Block(open, "Lid", new Vector3(0f, 1.25f, -0.5f), new Vector3(1.64f, 0.94f, 0.14f), Wood, solid: false, pattern: SurfacePattern.Planks);
        Block(open, "Inside", new Vector3(0f, 0.74f, 0f), new Vector3(1.44f, 0.04f, 0.74f), new Color(0.18f, 0.13f, 0.08f), solid: false);
        // The first-aid box on the chest's end: a tap puts a carried medkit in.
        var aid = Block(chest, "AidBox", new Vector3(0.98f, 0.5f, 0f), new Vector3(0.3f, 0.36f, 0.46f), new Color(0.85f, 0.85f, 0.82f));
        Block(aid, "Cross", new Vector3(0.16f, 0f, 0f), new Vector3(0.02f, 0.2f, 0.06f), new Color(0.8f, 0.12f, 0.1f), solid: false);
        Block(aid, "Bar", new Vector3(0.16f, 0f, 0f), new Vector3(0.02f, 0.06f, 0.2f), new Color(0.8f, 0.12f, 0.1f), solid: false);
        aid.With<CHPlusAid>().With<UsePrompt>(u => u.text = "Put a medkit in the chest");

        chest.Add<BaseChestNew>()
            .Set(nameof(BaseChestNew.chestclose), closed).Set(nameof(BaseChestNew.chestopen), open).Set(nameof(BaseChestNew.chestpanel), new SceneRef(BaseHud.ChestPanelPath));
        var counts = chest.Add<BaseNewChest>();
        var carried = new SceneRef[ChestKinds.All.Length];
        foreach (var k in ChestKinds.All)
        {
            counts.Set(k.ChestKey.Name + "Text", new SceneRef(BaseHud.RowPath(k) + "/Stored@" + nameof(UiLabel)));
            carried[k.Index] = new SceneRef(BaseHud.RowPath(k) + "/Carried@" + nameof(UiLabel));
        }
        counts.Set(nameof(BaseNewChest.carriedText), carried);
        chest.With<NazhimalkaChest>();
        return chest;
    }

    // ------------------------------------------------------------------ fence, door, towers, controls

    private sealed record BaseSoundSet(ObjectBuilder Knock, ObjectBuilder Splinter, ObjectBuilder Break, ObjectBuilder Broken, ObjectBuilder WallKnock);

    private static BaseSoundSet BaseSounds(SceneBuilder b)
    {
        ObjectBuilder Sound(string name, string clip, float pitch)
        {
            var o = b.Template(name);
            o.With<Combat.CombatSound>(s => s.clip = clip);
            o.With<AudioSource>(a => { a.playOnAwake = true; a.spatialBlend = 1f; a.maxDistance = 60f; a.pitch = pitch; });
            o.With<Combat.Fleeting>(f => f.life = 1.5f);
            return o;
        }
        var broken = b.Template("BrokenBaseDoor");
        for (var i = 0; i < 5; i++)
            Block(broken, "Plank" + i, new Vector3(-1.6f + i * 0.8f, 0.08f - 0.95f, (i % 2) * 0.4f - 0.2f), new Vector3(0.7f, 0.1f, 0.22f), Wood, solid: false, pattern: SurfacePattern.Planks)
                .Euler(0f, i * 37f, 0f);
        return new BaseSoundSet(Sound("DoorKnockSound", ClipFactory.DoorKnock, 1f), Sound("DoorSplinterSound", ClipFactory.AxeThud, 0.8f),
            Sound("DoorBreakSound", ClipFactory.GlassBreak, 0.55f), broken, Sound("WallKnockSound", ClipFactory.DoorKnock, 0.8f));
    }

    private static ObjectBuilder AddFence(ObjectBuilder site, ObjectBuilder chest, BaseSoundSet sounds)
    {
        var fence = site.Child("Fence");
        var zabor = fence.Child("Zabor").Inactive();
        var walls = new SceneRef[BaseLayout.Segments];
        for (var i = 0; i < BaseLayout.Segments; i++) walls[i] = AddWall(zabor, i, sounds.WallKnock).Ref<Wall>();
        AddDoor(zabor, sounds);

        var towers = site.Child("Towers").Inactive();
        for (var i = 0; i < 4; i++) AddTower(towers, i);

        var bench = Place(site, "Workbench", BaseLayout.Workbench);
        bench.Euler(0f, 90f);
        Block(bench, "Top", new Vector3(0f, 0.9f, 0f), new Vector3(3.2f, 0.1f, 1f), Wood, pattern: SurfacePattern.Planks);
        for (var i = 0; i < 4; i++)
            Block(bench, "Leg" + i, new Vector3(i < 2 ? -1.5f : 1.5f, 0.43f, i % 2 == 0 ? -0.4f : 0.4f), new Vector3(0.1f, 0.86f, 0.1f), DarkWood, solid: false);
        // Build the fence: a stack of planks; build the towers: a bundle of poles; repair: the toolbox.
        var build = bench.Child("BuildFence").At(-1f, 0.95f, 0f);
        for (var i = 0; i < 4; i++) Block(build, "Plank" + i, new Vector3(0f, 0.05f + i * 0.09f, 0f), new Vector3(1f, 0.08f, 0.3f), Wood, solid: i == 0, pattern: SurfacePattern.Planks);
        build.With<BoxCollider>(c => { c.isTrigger = true; c.center = new Vector3(0f, 0.2f, 0f); c.size = new Vector3(1f, 0.4f, 0.4f); });
        var buildTowers = bench.Child("BuildTowers").At(0.2f, 0.95f, 0f);
        for (var i = 0; i < 3; i++) Block(buildTowers, "Pole" + i, new Vector3(0f, 0.06f + i * 0.1f, (i - 1) * 0.1f), new Vector3(0.9f, 0.09f, 0.09f), DarkWood, solid: false);
        buildTowers.With<BoxCollider>(c => { c.isTrigger = true; c.center = new Vector3(0f, 0.15f, 0f); c.size = new Vector3(0.9f, 0.35f, 0.4f); });
        var repair = bench.Child("Repair").At(1.15f, 0.95f, 0f).Inactive();
        Block(repair, "Box", new Vector3(0f, 0.13f, 0f), new Vector3(0.6f, 0.26f, 0.3f), new Color(0.75f, 0.18f, 0.12f));
        Block(repair, "Handle", new Vector3(0f, 0.3f, 0f), new Vector3(0.3f, 0.05f, 0.05f), Steel, solid: false);
        Block(repair, "Hammer", new Vector3(0f, 0.29f, 0.1f), new Vector3(0.08f, 0.06f, 0.36f), Steel, solid: false);

        fence.Add<ZaborController>()
            .Set(nameof(ZaborController.KnopkaStroyka), build).Set(nameof(ZaborController.KnopkaRemont), repair).Set(nameof(ZaborController.KnopkaVishki), buildTowers)
            .Set(nameof(ZaborController.zaborina), walls).Set(nameof(ZaborController.zabor), zabor).Set(nameof(ZaborController.Vishki), towers)
            .Set(nameof(ZaborController.chest), chest.Ref<BaseNewChest>())
            .Set(nameof(ZaborController.doors), new[] { new SceneRef(zabor.Path + "/Door@" + nameof(DoorEnab)) });
        build.Add<PostroitZabor>().Set(nameof(PostroitZabor.ZC), fence.Ref<ZaborController>());
        build.With<UsePrompt>(u => u.text = "Build the fence");
        buildTowers.Add<vishkiStknopk>().Set(nameof(vishkiStknopk.ZC), fence.Ref<ZaborController>());
        buildTowers.With<UsePrompt>(u => u.text = "Build the watchtowers");
        repair.Add<NachatRemont>().Set(nameof(NachatRemont.ZC), fence.Ref<ZaborController>());
        repair.With<UsePrompt>(u => u.text = "Repair the fence");
        return fence;
    }

    /// <summary>
    /// The old fence's posts, still standing in a ring where the boards are gone, so the compound reads as one from
    /// the road before its fence is built. Drawn only (the walkable grid and the raids stay as they were); each sits
    /// inside the post a built segment brings, so the two never show together.
    /// </summary>
    private static void AddOldPosts(ObjectBuilder site)
    {
        var posts = site.Child("OldPosts");
        var len = BaseLayout.SlotLength + 0.05f;
        var h = BaseLayout.FenceHeight - 0.5f;
        for (var i = 0; i < BaseLayout.Segments; i++)
        {
            var at = BaseLayout.Segment(i);
            var outward = new Vector3(at.X - BaseLayout.Centre.X, 0f, at.Y - BaseLayout.Centre.Y);
            var slot = posts.Child("Slot" + i).At(outward).Euler(0f, EulerMath.YawOf(outward));
            // Leaning a little, one in three broken off low.
            var tall = i % 3 == 1 ? h * 0.45f : h;
            Block(slot, "Post", new Vector3(len * 0.5f, tall * 0.5f, 0f), new Vector3(0.16f, tall, 0.26f), new Color(0.3f, 0.22f, 0.15f), solid: false, still: true)
                .Euler(0f, 0f, (i % 5 - 2) * 0.5f);
        }
    }

    /// <summary>A segment in its slot: the hit volume a blow enters (tagged so zombies strike it), and three looks.</summary>
    private static ObjectBuilder AddWall(ObjectBuilder zabor, int i, ObjectBuilder knock)
    {
        var at = BaseLayout.Segment(i);
        var outward = new Vector3(at.X - BaseLayout.Centre.X, 0f, at.Y - BaseLayout.Centre.Y);
        var len = BaseLayout.SlotLength + 0.05f;
        var h = BaseLayout.FenceHeight;
        var t = BaseLayout.FenceThickness;
        var wall = zabor.Child("Wall" + i).Tag(Tags.DestrDoor).Layer(Layers.BaseStructures).At(outward).Euler(0f, EulerMath.YawOf(outward));
        wall.With<BoxCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.BlowsMask; c.center = new Vector3(0f, h * 0.5f, 0f); c.size = new Vector3(len, h, HoldDepth); });

        // The post stays when the boards go; each look is its main boards with a detail or two.
        Block(wall, "Post", new Vector3(len * 0.5f, h * 0.5f + 0.1f, 0f), new Vector3(0.22f, h + 0.2f, 0.34f), DarkWood, solid: false);
        var whole = Block(wall, "Whole", new Vector3(0f, h * 0.5f, 0f), new Vector3(len, h, t), Wood, pattern: SurfacePattern.Planks);
        Block(whole, "Rail", new Vector3(0f, h * 0.2f, -0.16f), new Vector3(len, 0.14f, 0.08f), DarkWood, solid: false);

        var damaged = Block(wall, "Damaged", new Vector3(0f, h * 0.3f, 0f), new Vector3(len, h * 0.6f, t), Wood, pattern: SurfacePattern.Planks).Inactive();
        Block(damaged, "Left", new Vector3(-len * 0.3f, h * 0.5f, 0f), new Vector3(len * 0.4f, h * 0.4f, t), Wood, pattern: SurfacePattern.Planks);
        Block(damaged, "Loose", new Vector3(len * 0.25f, h * 0.42f, 0.1f), new Vector3(0.2f, h * 0.5f, 0.06f), Wood, solid: false).Euler(0f, 0f, 24f);

        var broken = Block(wall, "Broken", new Vector3(0f, h * 0.2f, 0f), new Vector3(len, h * 0.4f, t), new Color(0.42f, 0.3f, 0.19f), pattern: SurfacePattern.Planks).Inactive();
        Block(broken, "Splinter", new Vector3(-len * 0.35f, h * 0.3f, 0f), new Vector3(0.3f, h * 0.3f, t), Wood, solid: false).Euler(0f, 0f, -15f);

        wall.Add<Wall>().Set(nameof(Wall.Wall100), whole).Set(nameof(Wall.Wall60), damaged).Set(nameof(Wall.Wall20), broken).Set(nameof(Wall.WallSound), knock);
        return wall;
    }

    /// <summary>The double gate in the west slot: struck like a segment, opened at a tap from inside one unit.</summary>
    private static void AddDoor(ObjectBuilder zabor, BaseSoundSet sounds)
    {
        var at = BaseLayout.Door;
        var outward = new Vector3(at.X - BaseLayout.Centre.X, 0f, at.Y - BaseLayout.Centre.Y);
        var len = BaseLayout.SlotLength + 0.05f;
        var h = BaseLayout.FenceHeight;
        // The door's origin is at the height of the player's middle, so the reach of 1 is measured across the doorway.
        var door = zabor.Child("Door").Layer(Layers.BaseStructures).At(outward + new Vector3(0f, PlayerMiddle, 0f))
            .Euler(0f, EulerMath.YawOf(outward));
        var ground = -PlayerMiddle;
        door.With<BoxCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.BlowsMask; c.center = new Vector3(0f, ground + h * 0.5f, 0f); c.size = new Vector3(len, h, HoldDepth); });
        door.With<AudioSource>(a => { a.spatialBlend = 1f; a.maxDistance = 30f; a.volume = 0.8f; });

        var closed = door.Child("Closed");
        // While closed it holds the zombies that reach it (they strike it); open, it lets them through.
        closed.Child("Hold").Tag(Tags.DestrDoor).Layer(Layers.BaseStructures)
            .With<BoxCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.BlowsMask; c.center = new Vector3(0f, ground + h * 0.5f, 0f); c.size = new Vector3(len, h, HoldDepth); });
        for (var s = -1; s <= 1; s += 2)
        {
            var leaf = Block(closed, s < 0 ? "LeafLeft" : "LeafRight", new Vector3(s * len * 0.25f, ground + h * 0.48f, 0f), new Vector3(len * 0.5f - 0.04f, h * 0.96f, 0.12f),
                new Color(0.42f, 0.3f, 0.18f), pattern: SurfacePattern.Planks);
            Block(leaf, "Brace", new Vector3(0f, 0f, -0.08f), new Vector3(len * 0.55f, 0.14f, 0.04f), DarkWood, solid: false).Euler(0f, 0f, s * 38f);
        }
        var open = door.Child("Open").Inactive();
        for (var s = -1; s <= 1; s += 2)
        {
            // Swung inwards about the hinge posts.
            var hinge = open.Child(s < 0 ? "HingeLeft" : "HingeRight").At(s * len * 0.5f, 0f, 0f).Euler(0f, s * 95f);
            Block(hinge, "Leaf", new Vector3(-s * len * 0.25f, ground + h * 0.48f, 0f), new Vector3(len * 0.5f - 0.04f, h * 0.96f, 0.12f),
                new Color(0.42f, 0.3f, 0.18f), pattern: SurfacePattern.Planks);
        }
        for (var s = -1; s <= 1; s += 2)
            Block(door, s < 0 ? "PostLeft" : "PostRight", new Vector3(s * len * 0.5f, ground + h * 0.55f, 0f), new Vector3(0.3f, h * 1.1f, 0.36f), DarkWood);
        var indi = Block(door, "Indi", new Vector3(0f, ground + h + 0.15f, -0.2f), new Vector3(0.18f, 0.18f, 0.06f), new Color(1f, 0.78f, 0.3f), solid: false, glow: true).Inactive();

        door.Add<Door>()
            .Set(nameof(Door.BrokenDoor), sounds.Broken).Set(nameof(Door.Indi), indi)
            .Set(nameof(Door.DoorSound1), sounds.Knock).Set(nameof(Door.DoorSound2), sounds.Splinter).Set(nameof(Door.DoorSound3), sounds.Break);
        door.With<UsePrompt>(u => u.text = "Open or close the door");
        door.Add<DoorEnab>().Set(nameof(DoorEnab.doorclose), closed).Set(nameof(DoorEnab.dooropen), open).Set(nameof(DoorEnab.Door), door.Ref<Door>()).Set(nameof(DoorEnab.aud), door.Ref<AudioSource>());
        door.With<BaseDoorSounds>();
    }

    /// <summary>A watchtower: four posts, a railed platform at 3.2 and a ramp up to it from the yard.</summary>
    private static void AddTower(ObjectBuilder towers, int i)
    {
        var at = BaseLayout.Tower(i);
        var local = new Vector3(at.X - BaseLayout.Centre.X, 0f, at.Y - BaseLayout.Centre.Y);
        // Its back to the fence, the ramp running down towards the yard.
        var tower = towers.Child("Tower" + i).At(local).Euler(0f, EulerMath.YawOf(-local));
        // The roof clears a standing player (1.5 tall) with room to jump.
        const float top = 3.2f, half = 1.3f, Headroom = 2.3f;
        for (var c = 0; c < 4; c++)
            Block(tower, "Post" + c, new Vector3(c < 2 ? -half : half, (top + Headroom) * 0.5f, c % 2 == 0 ? -half : half), new Vector3(0.2f, top + Headroom, 0.2f), DarkWood);
        Block(tower, "Floor", new Vector3(0f, top - 0.08f, 0f), new Vector3(half * 2f + 0.2f, 0.16f, half * 2f + 0.2f), Wood, pattern: SurfacePattern.Planks);
        Block(tower, "RailBack", new Vector3(0f, top + 0.55f, -half), new Vector3(half * 2f, 0.5f, 0.08f), Wood, pattern: SurfacePattern.Planks);
        Block(tower, "RailLeft", new Vector3(-half, top + 0.55f, 0f), new Vector3(0.08f, 0.5f, half * 2f), Wood, pattern: SurfacePattern.Planks);
        Block(tower, "RailRight", new Vector3(half, top + 0.55f, 0f), new Vector3(0.08f, 0.5f, half * 2f), Wood, pattern: SurfacePattern.Planks);
        Block(tower, "Roof", new Vector3(0f, top + Headroom + 0.06f, 0f), new Vector3(half * 2f + 0.6f, 0.12f, half * 2f + 0.6f), DarkWood);
        // The ramp: 30 degrees, from the platform's front edge down to the yard.
        const float slope = 30f;
        var length = top / MathF.Sin(slope * MathF.PI / 180f);
        var run = top / MathF.Tan(slope * MathF.PI / 180f);
        var ramp = tower.Child("Ramp").At(0f, top * 0.5f - 0.05f, half + run * 0.5f).Euler(slope, 0f);
        ramp.With<Visual>(v => { v.size = new Vector3(1.3f, 0.12f, length); v.color = Wood; v.pattern = SurfacePattern.Planks; });
        ramp.With<BoxCollider>(c => c.size = new Vector3(1.3f, 0.12f, length));
    }

    // ------------------------------------------------------------------ generator

    private static void AddGenerator(ObjectBuilder site, ObjectBuilder loose, ObjectBuilder fence, ObjectBuilder lamps)
    {
        var project = site.Child("GeneratorProject");

        var gen = Place(site, "Generator", BaseLayout.GeneratorPlace).Inactive();
        Block(gen, "Skid", new Vector3(0f, 0.08f, 0f), new Vector3(1.5f, 0.16f, 0.9f), Steel);
        Block(gen, "Engine", new Vector3(-0.2f, 0.5f, 0f), new Vector3(0.8f, 0.66f, 0.7f), new Color(0.78f, 0.6f, 0.12f));
        Block(gen, "Tank", new Vector3(0.45f, 0.62f, 0f), new Vector3(0.5f, 0.4f, 0.6f), new Color(0.68f, 0.16f, 0.12f), solid: false);
        Block(gen, "Exhaust", new Vector3(-0.55f, 0.95f, 0.25f), new Vector3(0.08f, 0.4f, 0.08f), Steel, solid: false);
        var running = Block(gen, "Running", new Vector3(0.2f, 0.88f, 0.36f), new Vector3(0.08f, 0.08f, 0.02f), new Color(0.3f, 1f, 0.35f), solid: false, glow: true).Inactive();
        gen.With<AudioSource>(a => { a.spatialBlend = 1f; a.maxDistance = 40f; a.volume = 0.7f; a.channel = AudioChannel.Ambience; });
        var volume = gen.Child("Volume");
        volume.With<BoxCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.PlayerMask; c.center = new Vector3(0f, 1f, 0f); c.size = new Vector3(3.6f, 2.4f, 3.2f); });
        volume.Add<GenaTrig>().Set(nameof(GenaTrig.IconZapravka), new SceneRef(BaseHud.GeneratorSignPath));
        var lit = new SceneRef[6];
        for (var i = 0; i < 6; i++) lit[i] = new SceneRef(lamps.Path + "/Lamp" + i + "/Head/Lit");
        gen.With<UsePrompt>(u => u.text = "Switch the generator on or off");
        gen.Add<Generator>()
            .Set(nameof(Generator.textGFuel), new SceneRef(BaseHud.GeneratorFuelPath + "@" + nameof(UiLabel)))
            .Set(nameof(Generator.AudG), gen.Ref<AudioSource>())
            .Set(nameof(Generator.Lamp), lit);
        gen.Add<GeneratorLook>().Set(nameof(GeneratorLook.running), running);

        var place = Place(site, "GeneratorPlace", BaseLayout.GeneratorPlace).Inactive();
        Block(place, "Pad", new Vector3(0f, 0.04f, 0f), new Vector3(2f, 0.08f, 1.4f), new Color(0.55f, 0.55f, 0.52f), solid: false, pattern: SurfacePattern.Noise);
        Block(place, "Mark", new Vector3(0f, 0.09f, 0f), new Vector3(1.5f, 0.02f, 0.9f), new Color(0.95f, 0.7f, 0.2f), solid: false, glow: true);
        place.With<BoxCollider>(c => { c.isTrigger = true; c.center = new Vector3(0f, 0.8f, 0f); c.size = new Vector3(2.4f, 1.6f, 2f); });
        place.With<TrigGenaPrinesti>();

        // It waits on a stack of pallets by the road, where a look reaches it.
        var stand = loose.Child("GeneratorStand").At(Terrain.Ground(BaseLayout.GeneratorFound.X, BaseLayout.GeneratorFound.Y));
        Block(stand, "Pallets", new Vector3(0f, 0.4f, 0f), new Vector3(1.2f, 0.8f, 1f), Wood, pattern: SurfacePattern.Planks);
        var carry = Loose(loose, "Generator", Tags.Parts, BaseLayout.GeneratorFound, new Vector3(0.9f, 0.6f, 0.6f), lift: 0.8f);
        Block(carry, "Engine", new Vector3(0f, 0f, 0f), new Vector3(0.9f, 0.6f, 0.6f), new Color(0.78f, 0.6f, 0.12f), solid: false);
        Block(carry, "Handle", new Vector3(0f, 0.36f, 0f), new Vector3(0.7f, 0.06f, 0.06f), Steel, solid: false);

        project.Add<KvestNaGenerator>()
            .Set(nameof(KvestNaGenerator.Genka), gen).Set(nameof(KvestNaGenerator.GenkaTrig), place).Set(nameof(KvestNaGenerator.ZaborC), fence.Ref<ZaborController>()).Set(nameof(KvestNaGenerator.GenaCarry), carry);
    }

    /// <summary>A loose object lying in the world that the player can carry: tagged, with a body that falls when dropped.</summary>
    /// <remarks>Its first collider is the solid one the hands make a trigger of; the second, a little larger, offers it
    /// to the player standing by it and, carried, meets the place it is brought to.</remarks>
    private static ObjectBuilder Loose(ObjectBuilder loose, string name, string tag, Vector2 at, Vector3 size, float lift = 0f)
    {
        var o = loose.Child(name).Tag(tag).At(Terrain.Ground(at.X, at.Y) + new Vector3(0f, lift + size.Y * 0.5f + 0.02f, 0f));
        o.With<BoxCollider>(c => c.size = size);
        o.With<SphereCollider>(c => { c.isTrigger = true; c.radius = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.5f + 0.6f; });
        o.With<Rigidbody>(r => { r.mass = 15f; });
        return o;
    }

    // ------------------------------------------------------------------ garden, berries, beds

    private static void AddGarden(ObjectBuilder site, ObjectBuilder loose)
    {
        var garden = Place(site, "Garden", BaseLayout.Garden);
        var seedsPlace = Place(site, "SeedsPlace", BaseLayout.SeedsPlace);
        Block(seedsPlace, "Mark", new Vector3(0f, 0.03f, 0f), new Vector3(1.2f, 0.04f, 1.2f), new Color(0.45f, 0.75f, 0.3f), solid: false, glow: true);
        seedsPlace.With<BoxCollider>(c => { c.isTrigger = true; c.center = new Vector3(0f, 0.8f, 0f); c.size = new Vector3(1.6f, 1.6f, 1.6f); });
        seedsPlace.With<SemenaTrig>();
        var shovelPlace = Place(site, "ShovelPlace", BaseLayout.ShovelPlace);
        Block(shovelPlace, "Mark", new Vector3(0f, 0.03f, 0f), new Vector3(1.2f, 0.04f, 1.2f), new Color(0.75f, 0.6f, 0.35f), solid: false, glow: true);
        shovelPlace.With<BoxCollider>(c => { c.isTrigger = true; c.center = new Vector3(0f, 0.8f, 0f); c.size = new Vector3(1.6f, 1.6f, 1.6f); });
        shovelPlace.With<LopataTrig>();

        var bed = garden.Child("Bed").Inactive();
        Block(bed, "Soil", new Vector3(0f, 0.1f, 0f), new Vector3(6f, 0.2f, 3.6f), new Color(0.3f, 0.2f, 0.12f), solid: false, pattern: SurfacePattern.Noise);
        for (var r = 0; r < 3; r++)
            Block(bed, "Row" + r, new Vector3(0f, 0.22f, -1.2f + r * 1.2f), new Vector3(5.6f, 0.08f, 0.5f), new Color(0.36f, 0.25f, 0.15f), solid: false);
        Block(bed, "EdgeN", new Vector3(0f, 0.12f, 1.85f), new Vector3(6.2f, 0.24f, 0.12f), DarkWood, solid: false);
        Block(bed, "EdgeS", new Vector3(0f, 0.12f, -1.85f), new Vector3(6.2f, 0.24f, 0.12f), DarkWood, solid: false);
        var carrots = bed.Child("Carrots");
        for (var i = 0; i < 6; i++)
        {
            var c = carrots.Child("Carrot" + i).At(-2.2f + (i % 3) * 2.2f, 0.3f, i < 3 ? -1.2f : 1.2f);
            Block(c, "Root", new Vector3(0f, -0.02f, 0f), new Vector3(0.14f, 0.2f, 0.14f), new Color(0.95f, 0.48f, 0.1f), solid: false);
            Block(c, "Leaves", new Vector3(0f, 0.2f, 0f), new Vector3(0.2f, 0.24f, 0.2f), new Color(0.25f, 0.6f, 0.2f), solid: false);
            c.With<SphereCollider>(s => { s.isTrigger = true; s.radius = 0.3f; s.center = new Vector3(0f, 0.1f, 0f); });
            c.With<MorkovkaEda>().With<UsePrompt>(u => u.text = "Eat a carrot");
        }

        var seeds = Loose(loose, "Seeds", Tags.Parts, BaseLayout.SeedsFound, new Vector3(0.4f, 0.3f, 0.3f), lift: BaseLayout.SeedsLift);
        Block(seeds, "Sack", Vector3.Zero, new Vector3(0.4f, 0.3f, 0.3f), new Color(0.78f, 0.7f, 0.5f), solid: false);
        Block(seeds, "Label", new Vector3(0f, 0f, 0.16f), new Vector3(0.2f, 0.14f, 0.01f), new Color(0.3f, 0.65f, 0.25f), solid: false, glow: true);
        // Standing on its blade by the shed, its haft at hand's height for a look to reach.
        var shovel = Loose(loose, "Shovel", Tags.Parts2, BaseLayout.ShovelFound, new Vector3(0.26f, 1.3f, 0.14f));
        Block(shovel, "Haft", new Vector3(0f, 0.15f, 0f), new Vector3(0.05f, 1f, 0.05f), Wood, solid: false);
        Block(shovel, "Grip", new Vector3(0f, 0.62f, 0f), new Vector3(0.18f, 0.05f, 0.05f), Wood, solid: false);
        Block(shovel, "Blade", new Vector3(0f, -0.5f, 0f), new Vector3(0.24f, 0.3f, 0.03f), Steel, solid: false);

        garden.Add<OgorodController>()
            .Set(nameof(OgorodController.LopataTrig), shovelPlace).Set(nameof(OgorodController.SemenaTrig), seedsPlace).Set(nameof(OgorodController.Lopata), shovel).Set(nameof(OgorodController.Semena), seeds)
            .Set(nameof(OgorodController.Ogorod), bed).Set(nameof(OgorodController.Morkovka), carrots);

        // A berry bush by the bed: a hungry player walking through it strips it.
        var berries = Place(site, "Berries", BaseLayout.Garden + new Vector2(4.5f, -3.5f));
        Block(berries, "Bush", new Vector3(0f, 0.45f, 0f), new Vector3(1.1f, 0.9f, 1.1f), new Color(0.2f, 0.42f, 0.18f), solid: false);
        for (var i = 0; i < 5; i++)
            Block(berries, "Berry" + i, new Vector3(MathF.Cos(i * 1.3f) * 0.45f, 0.4f + (i % 3) * 0.2f, MathF.Sin(i * 1.3f) * 0.45f), new Vector3(0.12f), new Color(0.7f, 0.1f, 0.2f), solid: false);
        berries.With<BoxCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.PlayerMask; c.center = new Vector3(0f, 0.6f, 0f); c.size = new Vector3(1.4f, 1.2f, 1.4f); });
        berries.With<fooddestroer>();
    }

    /// <summary>Where the night-mode switch stands: on a post beside the workbench.</summary>
    public static readonly Vector2 NightSwitchAt = BaseLayout.Workbench + new Vector2(-1.2f, -2.6f);

    /// <summary>The night-mode switch on its post: drawn only, its box a volume the taps and the look meet.</summary>
    private static void AddNightSwitch(ObjectBuilder site)
    {
        var sw = Place(site, "NightSwitch", NightSwitchAt);
        Block(sw, "Post", new Vector3(0f, 0.7f, 0f), new Vector3(0.12f, 1.4f, 0.12f), Steel, solid: false, still: true);
        Block(sw, "Box", new Vector3(0f, 1.3f, 0.1f), new Vector3(0.36f, 0.46f, 0.16f), new Color(0.2f, 0.24f, 0.3f), solid: false, still: true);
        Block(sw, "Lever", new Vector3(0f, 1.3f, 0.2f), new Vector3(0.06f, 0.2f, 0.06f), new Color(0.85f, 0.85f, 0.8f), solid: false, still: true);
        var lamp = Block(sw, "On", new Vector3(0f, 1.58f, 0.19f), new Vector3(0.08f, 0.06f, 0.02f), new Color(1f, 0.2f, 0.15f), solid: false, glow: true).Inactive();
        sw.With<BoxCollider>(c => { c.isTrigger = true; c.center = new Vector3(0f, 1.3f, 0.1f); c.size = new Vector3(0.5f, 0.6f, 0.4f); });
        sw.Add<NightSwitch>().Set(nameof(NightSwitch.mode), new SceneRef("/NightMode@" + nameof(nightmere))).Set(nameof(NightSwitch.onLamp), lamp);
        sw.With<UsePrompt>(u => u.text = "Night mode on / off (darker nights)");
    }

    private static void AddBeds(ObjectBuilder site)
    {
        for (var i = 0; i < BaseLayout.Beds.Length; i++)
        {
            var at = BaseLayout.Beds[i];
            Model(site, "Bed" + i, WorldModels.Bed, new Vector3(at.X - BaseLayout.Centre.X, 0f, at.Y - BaseLayout.Centre.Y), 90f).With<Sonvosemhour>().With<UsePrompt>(u => u.text = "Sleep");
        }
    }
}
