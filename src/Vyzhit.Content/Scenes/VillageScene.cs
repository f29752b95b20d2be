using System.Numerics;
using Vyzhit.Content.Combat;
using Vyzhit.Content.Sounds;
using Vyzhit.Content.Story;
using Vyzhit.Content.World;
using Vyzhit.Engine;
using Vyzhit.Game;
using static Vyzhit.Content.UiKit;
using static Vyzhit.Content.World.BoxKit;

namespace Vyzhit.Content;

/// <summary>
/// "lvl2": the family's village plot, about 60 x 60 inside a board fence, where the story starts on a grey morning.
/// The house has a kitchen (the shotgun on the table, the note that appears once the axe is taken, the drawer where the
/// safe's keys turn up once the note is read; the front door), a bedroom with the safe and a back door to the yard, and
/// a locked room; the shed at the back of the
/// yard holds the axe. The gate in the north fence opens with a tap and breaks under zombies' blows; outside it, on
/// the road, the depot button takes the player on to "transportCompany". A few zombies wander the field beyond the fence.
/// </summary>
public static class VillageScene
{
    public const string Name = "lvl2";

    private static readonly Vector3 KitchenTable = new(-8.5f, 0f, 2.4f);

    /// <summary>Where the player wakes: in the bedroom, looking at the back door.</summary>
    public static readonly Vector3 WakeUp = new(-2.2f, 0f, 0.4f);

    public const string GatePath = "/Yard/Gate";
    public const string SafePath = "/House/Bedroom/Safe";
    public const string KeysPath = "/House/Kitchen/Drawer/Keys";
    public const string HintsPath = "/VillageHud/Hints";
    public const string DepotButtonPath = "/VillageHud/DepotButton";
    public const string ErrandNotePath = "/VillageHud/ErrandNote";
    public const string SafeLockedPath = "/VillageHud/SafeLocked";

    private static readonly Color Plaster = new(0.86f, 0.82f, 0.72f);
    private static readonly Color Timber = new(0.5f, 0.36f, 0.22f);
    private static readonly Color DarkTimber = new(0.32f, 0.22f, 0.14f);
    private static readonly Color Roof = new(0.45f, 0.2f, 0.16f);
    private static readonly Color Boards = new(0.56f, 0.44f, 0.3f);
    private static readonly Color Steel = new(0.3f, 0.32f, 0.34f);

    public static SceneDescription Build() => Builder().Build();

    public static SceneBuilder Builder()
    {
        var b = new SceneBuilder(Name);
        b.Object("WorldMeshes").With<WorldMeshes>();
        Morning(b, 22f, 110f, 120f);
        AddGround(b);
        AddFence(b);
        AddHouse(b);
        AddShed(b);

        PlayerRig.Add(b, WakeUp, 180f, journeyStarts: false);
        var table = KitchenTable + WorldModels.Get(WorldModels.Table).Spots["top"];
        var (axe, _, note) = CombatContent.AddWeaponPickups(b,
            new Vector3(15.2f, 0.74f, -15.6f), 20f,       // on the chopping block in the shed
            table + new Vector3(0.3f, 0.05f, 0.2f), 80f,  // on the kitchen table
            table + new Vector3(-0.5f, 0.02f, -0.25f));   // beside it: the note (shown from stage 1)
        AddHud(b);
        note.Get<RshotgunAct>().Set(nameof(RshotgunAct.CANZapiska), new SceneRef(ErrandNotePath));
        AddErrand(b, axe, note);
        AddZombies(b);
        return b;
    }

    // ---------------------------------------------------------------- light and ground

    private static void AddGround(SceneBuilder b)
    {
        Ground(b, 260f, new Color(0.36f, 0.46f, 0.24f));
        Flat(b.Object("Yard"), "Dirt", new Vector3(0f, 0.01f, 0f), new Vector2(58f, 58f), new Color(0.46f, 0.4f, 0.3f));
        Flat(b.Object("Road"), "Gravel", new Vector3(0f, 0.015f, 40f), new Vector2(200f, 7f), new Color(0.5f, 0.48f, 0.44f));
        Flat(b.Object("Path"), "Stones", new Vector3(-8.5f, 0.02f, 19f), new Vector2(2.2f, 22f), new Color(0.6f, 0.58f, 0.54f));

        // The neighbours' houses across the road and along it: empty, dark, shut.
        var village = b.Object("Village");
        float[] xs = [-60f, -34f, 26f, 55f];
        for (var i = 0; i < xs.Length; i++)
        {
            var h = village.Child("House" + i).At(xs[i], 0f, 56f + (i % 2) * 8f).Euler(0f, 180f + i * 7f, 0f);
            Solid(h, "Walls", new Vector3(0f, 2f, 0f), new Vector3(9f, 4f, 7f), i % 2 == 0 ? new Color(0.7f, 0.66f, 0.58f) : new Color(0.62f, 0.6f, 0.62f));
            Solid(h, "Roof", new Vector3(0f, 4.4f, 0f), new Vector3(9.6f, 0.8f, 7.6f), Roof);
            Box(h, "Door", new Vector3(0f, 1.05f, 3.52f), new Vector3(1.1f, 2.1f, 0.06f), DarkTimber);
        }
        for (var i = 0; i < 30; i++)
        {
            var a = i * 0.71f;
            var r = 70f + (i * 37 % 50);
            Tree(village, "Tree" + i, new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r - 10f), 0.8f + (i % 5) * 0.12f);
        }
    }

    // ---------------------------------------------------------------- the plot

    /// <summary>The board fence round the plot, gapped in the north for the gate, which is on <see cref="GatePath"/>.</summary>
    private static void AddFence(SceneBuilder b)
    {
        var yard = b.Object("Fence");
        const float h = 1.9f, half = 30f, gap = 2.2f;
        Solid(yard, "South", new Vector3(0f, h / 2, -half), new Vector3(2 * half, h, 0.12f), Boards);
        Solid(yard, "West", new Vector3(-half, h / 2, 0f), new Vector3(0.12f, h, 2 * half), Boards);
        Solid(yard, "East", new Vector3(half, h / 2, 0f), new Vector3(0.12f, h, 2 * half), Boards);
        var side = half - gap;
        Solid(yard, "NorthW", new Vector3(-(gap + side / 2), h / 2, half), new Vector3(side, h, 0.12f), Boards);
        Solid(yard, "NorthE", new Vector3(gap + side / 2, h / 2, half), new Vector3(side, h, 0.12f), Boards);
        for (var i = 0; i <= 12; i++)
            foreach (var (x, z) in new[] { (-half + i * 5f, -half), (-half + i * 5f, half), (-half, -half + i * 5f), (half, -half + i * 5f) })
                if (MathF.Abs(x) > gap || MathF.Abs(z) < half - 0.1f)
                    Box(yard, $"Post{i}_{x:0}_{z:0}", new Vector3(x, 1.05f, z), new Vector3(0.16f, 2.1f, 0.16f), DarkTimber);
    }

    private static void AddHouse(SceneBuilder b)
    {
        var house = b.Object("House");
        const float H = 3f, T = 0.2f;
        // Outer walls: x from -12 to 2, z from -2 to 8; the front door in the north wall of the kitchen (x -9.1 to -7.9).
        // The south wall has the bedroom's back door (x -2.6 to -1.6), which opens on the yard and the way to the shed.
        Solid(house, "WallS1", new Vector3(-7.3f, H / 2, -2f), new Vector3(9.4f, H, T), Plaster);
        Solid(house, "WallS2", new Vector3(0.2f, H / 2, -2f), new Vector3(3.6f, H, T), Plaster);
        Solid(house, "LintelS", new Vector3(-2.1f, 2.6f, -2f), new Vector3(1f, 0.8f, T), Plaster);
        Box(house, "BackStep", new Vector3(-2.1f, 0.06f, -2.6f), new Vector3(1.4f, 0.12f, 0.9f), Steel);
        foreach (var x in new[] { -2.66f, -1.54f })
            Box(house, $"BackFrame{x:0.0}", new Vector3(x, 1.1f, -2f), new Vector3(0.1f, 2.2f, 0.26f), DarkTimber);
        foreach (var x in new[] { -9.16f, -7.84f })
            Box(house, $"FrontFrame{x:0.0}", new Vector3(x, 1.1f, 8f), new Vector3(0.1f, 2.2f, 0.26f), DarkTimber);
        Solid(house, "WallW", new Vector3(-12f, H / 2, 3f), new Vector3(T, H, 10f), Plaster);
        Solid(house, "WallE", new Vector3(2f, H / 2, 3f), new Vector3(T, H, 10f), Plaster);
        Solid(house, "WallN1", new Vector3(-10.55f, H / 2, 8f), new Vector3(2.9f, H, T), Plaster);
        Solid(house, "WallN2", new Vector3(-2.95f, H / 2, 8f), new Vector3(9.9f, H, T), Plaster);
        Solid(house, "Lintel", new Vector3(-8.5f, 2.6f, 8f), new Vector3(1.2f, 0.8f, T), Plaster);
        Box(house, "FrontStep", new Vector3(-8.5f, 0.06f, 8.6f), new Vector3(1.6f, 0.12f, 0.9f), Steel);
        // Kitchen | bedroom and the locked room: the wall at x -5 with a doorway (z 0 to 1.1).
        Solid(house, "WallMid1", new Vector3(-5f, H / 2, -1f), new Vector3(T, H, 2f), Plaster);
        Solid(house, "WallMid2", new Vector3(-5f, H / 2, 4.55f), new Vector3(T, H, 6.9f), Plaster);
        Solid(house, "LintelMid", new Vector3(-5f, 2.6f, 0.55f), new Vector3(T, 0.8f, 1.1f), Plaster);
        // Bedroom | locked room: the wall at z 3 and its door, shut for good.
        Solid(house, "WallRoom1", new Vector3(-3.3f, H / 2, 3f), new Vector3(3.4f, H, T), Plaster);
        Solid(house, "WallRoom2", new Vector3(0.7f, H / 2, 3f), new Vector3(2.6f, H, T), Plaster);
        Solid(house, "LintelRoom", new Vector3(-1.1f, 2.55f, 3f), new Vector3(1f, 0.9f, T), Plaster);
        Solid(house, "LockedDoor", new Vector3(-1.1f, 1.05f, 3f), new Vector3(1f, 2.1f, 0.1f), DarkTimber);
        // Roof and floor.
        Solid(house, "Ceiling", new Vector3(-5f, H + 0.1f, 3f), new Vector3(14.6f, 0.2f, 10.6f), new Color(0.8f, 0.78f, 0.72f));
        Box(house, "RoofS", new Vector3(-5f, H + 0.9f, 0.4f), new Vector3(15f, 0.2f, 6f), Roof, pitch: 18f);
        Box(house, "RoofN", new Vector3(-5f, H + 0.9f, 5.6f), new Vector3(15f, 0.2f, 6f), Roof, pitch: -18f);
        Box(house, "Floor", new Vector3(-5f, 0.02f, 3f), new Vector3(13.8f, 0.04f, 9.8f), Timber);

        // The kitchen: the table with the shotgun, the drawer where the keys turn up, a stove and shelves.
        var kitchen = house.Child("Kitchen");
        Model(kitchen, "Table", WorldModels.Table, KitchenTable, 0f);
        var drawer = kitchen.Child("Drawer").At(-11.45f, 0f, 5.6f);
        Solid(drawer, "Chest", new Vector3(0f, 0.45f, 0f), new Vector3(0.8f, 0.9f, 1.4f), Timber);
        var keys = drawer.Child("Keys").At(0.1f, 0.93f, 0f);
        Box(keys, "Ring", Vector3.Zero, new Vector3(0.12f, 0.02f, 0.12f), new Color(0.75f, 0.68f, 0.3f));
        Box(keys, "Key", new Vector3(0.1f, 0f, 0.02f), new Vector3(0.14f, 0.015f, 0.03f), new Color(0.8f, 0.72f, 0.35f));
        keys.With<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(0.4f, 0.2f, 0.4f); });
        keys.Add<Nazhimalka>();
        keys.With<UsePrompt>(u => u.text = "Take the safe's keys");

        // The kitchen's clutter shows only while the player is in the house (the volume covers both rooms).
        var inside = house.Child("Inside").At(-5f, 1.5f, 3f);
        inside.With<BoxCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.PlayerMask; c.size = new Vector3(13.6f, 3f, 9.6f); });
        var clutter = house.Child("Clutter");
        inside.Add<Activatormebeli>().Set(nameof(Activatormebeli.Mebel), clutter);
        Box(clutter, "Stove", new Vector3(-11.3f, 0.45f, 1f), new Vector3(1f, 0.9f, 0.8f), new Color(0.85f, 0.85f, 0.82f));
        Box(clutter, "Pot", new Vector3(-11.3f, 0.98f, 1f), new Vector3(0.3f, 0.16f, 0.3f), Steel);
        Box(clutter, "Shelf", new Vector3(-8.5f, 1.8f, -1.8f), new Vector3(2.4f, 0.06f, 0.3f), Timber);
        for (var i = 0; i < 5; i++)
            Box(clutter, "Jar" + i, new Vector3(-9.4f + i * 0.45f, 1.95f, -1.8f), new Vector3(0.16f, 0.24f, 0.16f), new Color(0.4f + i * 0.1f, 0.5f, 0.3f));
        Box(clutter, "Rug", new Vector3(-1.6f, 0.05f, 0.4f), new Vector3(2.4f, 0.02f, 1.6f), new Color(0.55f, 0.2f, 0.18f));
        Box(clutter, "Chair", new Vector3(-7.5f, 0.45f, 2.4f), new Vector3(0.5f, 0.9f, 0.5f), DarkTimber);

        // The bedroom: the bed the player wakes in, the safe in the corner, and the curtain in the kitchen doorway.
        var bedroom = house.Child("Bedroom");
        Model(bedroom, "Bed", WorldModels.Bed, new Vector3(0.6f, 0.02f, -0.6f), -90f);
        var curtain = house.Child("Doorway").At(-5f, 0f, 0.55f);
        var cloth = curtain.Child("Curtain");
        Box(cloth, "Cloth", new Vector3(0f, 1.15f, 0f), new Vector3(0.04f, 2.1f, 1.05f), new Color(0.35f, 0.42f, 0.6f), shadow: false);
        curtain.Add<Zanaveska>().Set(nameof(Zanaveska.ZanaveskA), cloth);
        curtain.With<UsePrompt>(u => u.text = "Draw the curtain");

        // The safe faces the room; its solid part is the back half, so what lies in the front half can be taken once
        // the door (the part a tap meets while it is shut) has opened.
        var safe = bedroom.Child("Safe").At(1.5f, 0f, 2.3f).Euler(0f, 90f, 0f);
        Box(safe, "Shell", new Vector3(0f, 0.45f, 0f), new Vector3(0.7f, 0.9f, 0.6f), Steel);
        safe.Child("Back").At(0f, 0.45f, -0.16f).With<BoxCollider>(c => c.size = new Vector3(0.7f, 0.9f, 0.28f));
        var shut = safe.Child("DoorShut").At(0f, 0.45f, 0.31f);
        shut.With<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(0.7f, 0.9f, 0.1f); });
        Box(shut, "Plate", Vector3.Zero, new Vector3(0.62f, 0.82f, 0.03f), new Color(0.22f, 0.24f, 0.26f));
        Box(shut, "Dial", new Vector3(0.15f, 0.1f, 0.03f), new Vector3(0.1f, 0.1f, 0.03f), new Color(0.7f, 0.68f, 0.6f));
        var open = safe.Child("DoorOpen").At(-0.31f, 0.45f, 0.62f).Euler(0f, -100f, 0f).Inactive();
        Box(open, "Plate", new Vector3(0f, 0f, 0.31f), new Vector3(0.03f, 0.82f, 0.62f), new Color(0.22f, 0.24f, 0.26f));
        safe.Add<Tikalkanaobject>()
            .Set(nameof(Tikalkanaobject.Savedoorclose), shut).Set(nameof(Tikalkanaobject.Savedooropen), open)
            .Set(nameof(Tikalkanaobject.TextSave), new SceneRef(SafeLockedPath));
        safe.With<UsePrompt>(u => u.text = "Open the safe");
        // In the safe: shells and batteries, behind the shut door until it opens.
        Box(safe, "Shelf", new Vector3(0f, 0.4f, 0.1f), new Vector3(0.62f, 0.03f, 0.36f), new Color(0.25f, 0.26f, 0.28f));
        Pickup<ammoclicer>(safe, "Shells", Tags.ammo, "Take shotgun shells", WorldModels.Shells, new Vector3(-0.15f, 0.42f, 0.12f));
        Pickup<BatareikiKliker>(safe, "Batteries", Tags.batareiki, "Take batteries", WorldModels.Batteries, new Vector3(0.17f, 0.42f, 0.12f));
    }

    private static void AddShed(SceneBuilder b)
    {
        var shed = b.Object("Shed").At(15f, 0f, -16f);
        const float H = 2.4f;
        Solid(shed, "Back", new Vector3(0f, H / 2, -2f), new Vector3(4f, H, 0.15f), Timber);
        Solid(shed, "Left", new Vector3(-2f, H / 2, 0f), new Vector3(0.15f, H, 4f), Timber);
        Solid(shed, "Right", new Vector3(2f, H / 2, 0f), new Vector3(0.15f, H, 4f), Timber);
        Box(shed, "Roof", new Vector3(0f, H + 0.1f, 0f), new Vector3(4.4f, 0.15f, 4.4f), DarkTimber, pitch: -8f);
        Solid(shed, "Block", new Vector3(0.2f, 0.35f, 0.4f), new Vector3(0.6f, 0.7f, 0.6f), DarkTimber);
        Box(shed, "Logs", new Vector3(-1.3f, 0.3f, -1.2f), new Vector3(1f, 0.6f, 1.2f), Timber);
        // A cobweb across the opening: a tap clears it away.
        var web = shed.Child("Cobweb").At(0f, 1.3f, 2f);
        var thread = new Color(0.92f, 0.92f, 0.95f);
        for (var i = 0; i < 7; i++)
            Box(web, "Thread" + i, new Vector3(-0.9f + i * 0.3f, 0.35f - MathF.Abs(i - 3) * 0.12f, 0f), new Vector3(0.012f, 1.5f, 0.012f), thread, yaw: 0f, roll: (i - 3) * 14f, shadow: false);
        for (var i = 0; i < 3; i++)
            Box(web, "Ring" + i, new Vector3(0f, 0.3f - i * 0.25f, 0f), new Vector3(0.6f + i * 0.5f, 0.012f, 0.012f), thread, shadow: false);
        web.With<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(3.6f, 2.2f, 0.1f); });
        web.Add<test>();
        web.With<UsePrompt>(u => u.text = "Clear the cobweb");

        // The yard's pump: dry at first; it runs once the crosshair's interaction flag is set (E at something usable).
        var pump = b.Object("Pump").At(-16f, 0f, 14f);
        Solid(pump, "Column", new Vector3(0f, 0.6f, 0f), new Vector3(0.25f, 1.2f, 0.25f), new Color(0.25f, 0.4f, 0.3f));
        Box(pump, "Handle", new Vector3(0.25f, 1.15f, 0f), new Vector3(0.5f, 0.05f, 0.05f), new Color(0.25f, 0.4f, 0.3f), roll: -20f);
        var dry = pump.Child("Spout");
        Box(dry, "Pipe", new Vector3(0f, 0.85f, 0.22f), new Vector3(0.08f, 0.08f, 0.25f), new Color(0.3f, 0.3f, 0.3f));
        var stream = pump.Child("Stream").Inactive();
        Box(stream, "Water", new Vector3(0f, 0.5f, 0.32f), new Vector3(0.05f, 0.7f, 0.05f), new Color(0.55f, 0.75f, 0.95f), shadow: false);
        var puddle = pump.Child("Puddle").Inactive();
        Box(puddle, "Water", new Vector3(0f, 0.02f, 0.4f), new Vector3(0.8f, 0.01f, 0.7f), new Color(0.35f, 0.5f, 0.65f), shadow: false);
        pump.Add<lvl1controller>().Set(nameof(lvl1controller.truba1), dry).Set(nameof(lvl1controller.truba2), stream).Set(nameof(lvl1controller.truba3), puddle);

        // A scarecrow in the garden: its arms and hat come off under the axe or a shot.
        var crow = b.Object("Scarecrow").At(8f, 0f, -6f).Euler(0f, 200f, 0f);
        Solid(crow, "Pole", new Vector3(0f, 1f, 0f), new Vector3(0.1f, 2f, 0.1f), DarkTimber);
        Box(crow, "Coat", new Vector3(0f, 1.35f, 0f), new Vector3(0.5f, 0.6f, 0.25f), new Color(0.4f, 0.3f, 0.5f));
        Box(crow, "Head", new Vector3(0f, 1.85f, 0f), new Vector3(0.3f, 0.3f, 0.3f), new Color(0.8f, 0.7f, 0.4f));
        foreach (var (name, at) in new[] { ("ArmL", new Vector3(-0.55f, 1.5f, 0f)), ("ArmR", new Vector3(0.55f, 1.5f, 0f)), ("Hat", new Vector3(0f, 2.1f, 0f)) })
        {
            var part = crow.Child(name).At(at);
            Box(part, "Look", Vector3.Zero, name == "Hat" ? new Vector3(0.45f, 0.12f, 0.45f) : new Vector3(0.6f, 0.14f, 0.14f), name == "Hat" ? DarkTimber : new Color(0.4f, 0.3f, 0.5f));
            part.With<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(0.7f, 0.35f, 0.5f); });
            part.Add<KonechnostyOFF>();
        }
    }

    // ---------------------------------------------------------------- the errand, the gate, the road

    private static void AddErrand(SceneBuilder b, ObjectBuilder axe, ObjectBuilder note)
    {
        var errand = b.Object("Errand");
        errand.Add<KvestController>()
            .Set(nameof(KvestController.Zapiska1), note)
            .Set(nameof(KvestController.SaveKeys1), new SceneRef(KeysPath));

        // The gate: a tap opens or closes it; zombies' blows break it at the 20th.
        var yard = b.Object("Yard");
        // On the base structures' layer: zombies' blows and bodies meet it there, as they meet the base's fence.
        var gate = yard.Child("Gate").Tag(Tags.DestrDoor).Layer(Layers.BaseStructures).At(0f, 0f, 30f);
        gate.With<BoxCollider>(c => { c.isTrigger = true; c.center = new Vector3(0f, 1.1f, 0f); c.size = new Vector3(4.8f, 2.2f, 1.8f); });
        var leafL = gate.Child("LeafL");
        Box(leafL, "Boards", new Vector3(-1.1f, 0.95f, 0f), new Vector3(2.1f, 1.7f, 0.08f), Boards);
        var leafR = gate.Child("LeafR");
        Box(leafR, "Boards", new Vector3(1.1f, 0.95f, 0f), new Vector3(2.1f, 1.7f, 0.08f), Boards);
        // The closed gate's solid part moves with the gate (a body), so the walkable grid keeps the gateway open.
        var shut = gate.Child("Shut");
        shut.With<BoxCollider>(c => { c.center = new Vector3(0f, 0.95f, 0f); c.size = new Vector3(4.3f, 1.9f, 0.2f); });
        shut.With<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; });
        Box(shut, "Bar", new Vector3(0f, 1.1f, -0.08f), new Vector3(4.2f, 0.12f, 0.06f), DarkTimber);
        var openL = gate.Child("OpenL").Inactive();
        Box(openL, "Boards", new Vector3(-2.15f, 0.95f, -1.05f), new Vector3(0.08f, 1.7f, 2.1f), Boards);
        var openR = gate.Child("OpenR").Inactive();
        Box(openR, "Boards", new Vector3(2.15f, 0.95f, -1.05f), new Vector3(0.08f, 1.7f, 2.1f), Boards);
        var latch = gate.Child("Latch").Inactive();
        Box(latch, "Hook", new Vector3(2.2f, 1.1f, -2f), new Vector3(0.06f, 0.06f, 0.2f), Steel);

        var broken = b.Template("BrokenGate");
        for (var i = 0; i < 5; i++)
            Box(broken, "Plank" + i, new Vector3(-1.6f + i * 0.8f, 0.05f, 0.4f * (i % 2) - 0.3f), new Vector3(0.2f, 0.05f, 1.6f), Boards, yaw: i * 23f);
        gate.Add<Vkluchatel>()
            .Set(nameof(Vkluchatel.Vverh), leafL).Set(nameof(Vkluchatel.Vverh1), leafR).Set(nameof(Vkluchatel.doorclose), shut)
            .Set(nameof(Vkluchatel.Vniz), openL).Set(nameof(Vkluchatel.Vniz1), openR).Set(nameof(Vkluchatel.dooropen), latch)
            .Set(nameof(Vkluchatel.BrokenDoor), broken)
            .Set(nameof(Vkluchatel.DoorSound1), SoundTemplate(b, "GateKnock", ClipFactory.DoorKnock))
            .Set(nameof(Vkluchatel.DoorSound2), SoundTemplate(b, "GateCrack", ClipFactory.AxeThud))
            .Set(nameof(Vkluchatel.DoorSound3), SoundTemplate(b, "GateBreak", ClipFactory.GlassBreak));
        gate.With<UsePrompt>(u => u.text = "Open or close the gate");

        // Out on the road the depot button shows: E or a click on it leaves for the transport company.
        var road = yard.Child("RoadOut").At(0f, 1.2f, 36f);
        road.With<BoxCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.PlayerMask; c.size = new Vector3(12f, 2.4f, 9f); });
        road.Add<Activatormebeli>().Set(nameof(Activatormebeli.Mebel), new SceneRef(DepotButtonPath));

        // The chain of hints: waking, the front door, the shed; each text goes after 20 seconds.
        var hints = b.Object("HintTriggers");
        var t0 = hints.Child("Wake").At(WakeUp + new Vector3(0f, 1f, 0f));
        var t1 = hints.Child("FrontDoor").At(-8.5f, 1f, 10f).Inactive();
        var t2 = hints.Child("AtShed").At(15f, 1f, -13f).Inactive();
        foreach (var t in new[] { t0, t1, t2 })
            t.With<BoxCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.PlayerMask; c.size = new Vector3(3f, 2f, 3f); });
        t0.Add<Vkluchateltexta>().Set(nameof(Vkluchateltexta.textkvesta), new SceneRef(HintsPath + "/Hint0"))
            .Set(nameof(Vkluchateltexta.selfObjTrig), t0).Set(nameof(Vkluchateltexta.NextObjTrig), t1);
        t1.Add<Vkluchateltexta>().Set(nameof(Vkluchateltexta.textkvesta), new SceneRef(HintsPath + "/Hint1"))
            .Set(nameof(Vkluchateltexta.selfObjTrig), t1).Set(nameof(Vkluchateltexta.NextObjTrig), t2);
        t2.Add<zAVERHATEL>().Set(nameof(zAVERHATEL.textkvesta), new SceneRef(HintsPath + "/Hint2")).Set(nameof(zAVERHATEL.selfObjTrig), t2);

        // The compass follows the errand: the shed, the note, the keys, the safe, the shotgun, then the gate.
        var story = b.Object(StoryWorld.StoryName);
        StoryWorld.AddNotebook(story);
        StoryWorld.AddCompass(story, [axe, note, Marker(story, "KeysGoal", new Vector3(-11.45f, 1f, 5.6f)), Marker(story, "SafeGoal", new Vector3(1.5f, 1f, 2.3f)),
                Marker(story, "ShotgunGoal", new Vector3(-8.2f, 1f, 2.6f)), Marker(story, "GateGoal", new Vector3(0f, 1f, 33f))],
            ["The shed", "The kitchen", "The keys", "The safe", "The shotgun", "The road"], quest: 1);
    }

    private static ObjectBuilder Marker(ObjectBuilder parent, string name, Vector3 at) => parent.Child(name).At(at);

    private static void AddZombies(SceneBuilder b)
    {
        var field = b.Object("Zombies");
        CombatContent.PlaceZombie(field, "Walker0", new Vector3(-14f, 0f, 46f), 160f, nameof(enemy), CombatModels.Basic);
        CombatContent.PlaceZombie(field, "Walker1", new Vector3(9f, 0f, 52f), 200f, nameof(enemy), CombatModels.Basic);
        CombatContent.PlaceZombie(field, "Walker2", new Vector3(24f, 0f, 43f), 230f, nameof(Enemy3), CombatModels.Walker);
    }

    // ---------------------------------------------------------------- screen

    private static void AddHud(SceneBuilder b)
    {
        var ui = b.Object("VillageHud");
        ui.With<UiRect>(r => r.Stretch());

        var hints = Rect(ui, "Hints", Top, new Vector2(0f, -214f), new Vector2(760f, 70f));
        string[] texts =
        [
            "It is far too quiet outside. Find something to defend yourself with: there is an axe in the shed at the back of the yard. Out through the back door.",
            "The shed is by the south fence, past the garden.",
            "Take the axe, then look in the kitchen: someone left a note on the table.",
        ];
        for (var i = 0; i < texts.Length; i++)
        {
            var h = Fill(hints, "Hint" + i).Inactive().Panel(new Color(0.08f, 0.08f, 0.1f, 0.8f), 10f, blocks: false);
            Fill(h, "Text", 16f, 6f, 16f, 6f).Text(StoryTexts.Wrap(texts[i], 70), 20f, UiTextAlign.Center, TextColor);
            h.With<Vikluchatelteksta>();
        }
        var title = Rect(ui, "Title", Center, new Vector2(0f, -150f), new Vector2(700f, 80f));
        title.Text("The village. Morning.", 44f, UiTextAlign.Center, Accent);
        title.With<Otkluchatel>();

        var locked = Rect(ui, "SafeLocked", Center, new Vector2(0f, -90f), new Vector2(620f, 44f)).Inactive()
            .Panel(new Color(0.08f, 0.08f, 0.1f, 0.85f), 10f, blocks: false);
        locked.Text("The safe is locked. The keys must be somewhere in the house.", 20f);
        locked.With<ZvukVikl>();

        var depot = Button(ui, "DepotButton", "Walk to the depot [E]", Bottom, new Vector2(0f, 150f), new Vector2(360f, 64f), "interact", AccentDark, 24f).Inactive();
        depot.Add<playerclick>().Set(nameof(playerclick.lvlChange), 2);

        // The note left with the shotgun, read when tapped: its Close puts it away.
        var page = Fill(ui, "ErrandNote").Inactive().Panel(new Color(0f, 0f, 0f, 0.35f), 0f, freesCursor: true);
        page.Add<VikluchatelZapisok>();
        var sheet = Rect(page, "Sheet", Center, Vector2.Zero, new Vector2(600f, 440f)).Panel(new Color(0.93f, 0.89f, 0.78f, 0.98f), 6f);
        Label(sheet, "Title", "A note on the table", 28f, TopLeft, new Vector2(30f, -36f), new Vector2(540f, 38f), UiTextAlign.Left, new Color(0.16f, 0.13f, 0.1f));
        Label(sheet, "Body", StoryTexts.Wrap("If you are reading this, we have gone to the transport company on the road north: they say the " +
            "last lorry takes people out to the open country. The shotgun is on the table; the shells are in the safe in the bedroom. " +
            "The safe's keys are in the kitchen drawer, where they always are. Don't wait for us. Close the gate behind you. - Dad", 52), 21f,
            TopLeft, new Vector2(30f, -92f), new Vector2(540f, 260f), UiTextAlign.TopLeft, new Color(0.16f, 0.13f, 0.1f));
        Button(sheet, "Close", "Close [N]", Bottom, new Vector2(0f, 20f), new Vector2(200f, 50f), "notebook", AccentDark, 21f,
            new CallValue(ErrandNotePath, "VikluchatelZapisok.Tapped", []));
    }

    // ---------------------------------------------------------------- helpers

    private static ObjectBuilder SoundTemplate(SceneBuilder b, string name, string clip)
    {
        var o = b.Template(name);
        o.With<CombatSound>(s => s.clip = clip);
        o.With<AudioSource>(a => { a.playOnAwake = true; a.spatialBlend = 1f; a.maxDistance = 40f; });
        o.With<Fleeting>(f => f.life = 1.5f);
        return o;
    }

    private static void Pickup<T>(ObjectBuilder parent, string name, string tag, string prompt, string model, Vector3 at) where T : Component, new()
    {
        var o = parent.Child(name).Tag(tag).At(at);
        o.With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = model; });
        o.With<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(0.34f, 0.24f, 0.3f); c.center = new Vector3(0f, 0.12f, 0f); });
        o.With<T>();
        o.With<UsePrompt>(u => u.text = prompt);
    }

    private static void Model(ObjectBuilder parent, string name, string model, Vector3 at, float yaw)
    {
        var o = parent.Child(name).At(at).Euler(0f, yaw, 0f);
        o.With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = model; v.isStatic = true; });
        foreach (var box in WorldModels.Get(model).Boxes)
            o.With<BoxCollider>(c => { c.center = box.Center; c.size = box.Size; });
    }


    private static void Tree(ObjectBuilder parent, string name, Vector3 at, float s)
    {
        var t = parent.Child(name).At(at);
        t.With<Visual>(v => { v.shape = VisualShape.Cylinder; v.size = new Vector3(0.35f, 2.4f, 0.35f) * s; v.offset = new Vector3(0f, 1.2f * s, 0f); v.color = new Color(0.36f, 0.26f, 0.18f); v.isStatic = true; });
        t.Child("Crown").With<Visual>(v => { v.shape = VisualShape.Cone; v.size = new Vector3(2.6f, 4.2f, 2.6f) * s; v.offset = new Vector3(0f, 4.3f * s, 0f); v.color = new Color(0.2f, 0.36f, 0.2f); v.isStatic = true; });
    }
}
