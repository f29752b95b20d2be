/*
 * Keeps a process-wide table from string name to ready-made mesh piece, filled in one go the first
 * time a lookup or the full listing needs it. The constants are the vocabulary shared by the
 * builder and the callers; some are whole names, others prefixes or a suffix to be joined with
 * more text. The builder gathers pieces from the building, prop and landmark factories into a
 * list, then indexes that list by the name each piece carries. Grass centres and pole positions
 * are public because they are layout data as well as input to the models.
 */
using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Content.World;

/// <summary>
/// Every model of the open world under its mesh-library name, built once per process on first use (the terrain
/// chunks included). Scenes refer to models by these names; <see cref="WorldMeshes"/> registers them with a runtime.
/// </summary>
public static class WorldModels
{
    /// <summary>
    /// A constant here creates no model by itself: the name must also be passed to a factory in
    /// Build, or Get throws for it.
    /// </summary>
    public const string HouseA = "ow/house_a", HouseB = "ow/house_b", HouseC = "ow/house_c";
    public const string HouseShutA = "ow/house_shut_a", HouseShutB = "ow/house_shut_b";
    public const string Cabin = "ow/cabin";
    public const string BlockA = "ow/block_a", BlockB = "ow/block_b", BlockC = "ow/block_c";
    public const string ShopGrocery = "ow/shop_grocery", ShopPharmacy = "ow/shop_pharmacy", ShopMusic = "ow/shop_music", ShopHardware = "ow/shop_hardware";
    public const string Police = "ow/police";
    public const string FireStation = "ow/fire_station";
    public const string ShedRust = "ow/shed_rust", ShedGreen = "ow/shed_green";
    public const string Garage = "ow/garage", GasStation = "ow/gas_station", BusStop = "ow/bus_stop";
    /// <summary>
    /// A prefix, not a full name: Build appends the paint's index, giving for example "ow/car_2".
    /// </summary>
    public const string Car = "ow/car_";          // + 0..3
    public const string PineSmall = "ow/pine_s", PineTall = "ow/pine_t", LeafySmall = "ow/leafy_s", LeafyTall = "ow/leafy_t";
    /// <summary>
    /// Goes after the full tree name, so PineSmall becomes "ow/pine_s_detail".
    /// </summary>
    public const string Detailed = "_detail";     // suffix of a tree's detailed model
    public const string Rock = "ow/rock_";        // + 0..3
    public const string Fence = "ow/fence", Crate = "ow/crate", Table = "ow/table", Lamp = "ow/lamp", LampHead = "ow/lamp_head";
    public const string BarrelRed = "ow/barrel_red", BarrelBlue = "ow/barrel_blue";
    public const string Bed = "ow/bed", Campfire = "ow/campfire", Flames = "ow/flames_"; // + 0..2
    public const string CloudBig = "ow/cloud_big", CloudSmall = "ow/cloud_small";
    public const string Lake = "ow/lake", Puddle = "ow/puddle";
    public const string Rain = "ow/rain", Markings = "ow/road_markings", Poles = "ow/poles", DeadTree = "ow/dead_tree";
    public const string Grass = "ow/grass_";      // + patch index
    public const string CanLook = "ow/can_";      // + 0..5
    public const string Water = "ow/water_bottle", Medkit = "ow/medkit", Shells = "ow/shells", Rounds = "ow/rounds";
    public const string Batteries = "ow/batteries", FuelCan = "ow/fuel_can", Marker = "ow/marker", Boards = "ow/boards", Scrap = "ow/scrap";

    /// <summary>
    /// Base names only. Build adds a plain and a detailed piece for each, with the same size factor
    /// in both calls, so a new tree needs both entries there.
    /// </summary>
    public static readonly string[] TreeModels = [PineSmall, PineTall, LeafySmall, LeafyTall];

    /// <summary>The centres of the grass patches (each <see cref="GrassPatchSize"/> square) that grow near the player.</summary>
    public static readonly Vector2[] GrassPatches =
    [
        new(12, -160), new(-14, -140), new(14, -110), new(-16, -80), new(16, -56), new(-40, -20), new(-40, 40),
        new(76, 24), new(26, 64), new(60, 92), new(-70, 8), new(-78, 52), new(-92, -30), new(-140, 40),
        new(-116, 64), new(110, 60), new(140, 20), new(100, -80), new(60, -140), new(-60, -120),
        new(-100, -150), new(130, 100), new(150, 140), new(-30, 90),
    ];

    /// <summary>
    /// A full side, not a half: the patch centred on (12, -160) covers 1 to 23 on the first axis
    /// and -171 to -149 on the second.
    /// </summary>
    public const float GrassPatchSize = 22f;

    /// <summary>The telegraph line along the road north, on its west verge.</summary>
    public static List<Vector3> PoleFeet()
    {
        var feet = new List<Vector3>();
        // Gives six feet, at z = -172, -148, -124, -100, -76 and -52; the next step, -28, is past
        // the limit. Each foot is sunk 0.2 below the ground height found at its own spot.
        for (var z = -172f; z <= -50f; z += 24f) feet.Add(Terrain.Ground(-8f, z) - new Vector3(0f, 0.2f, 0f));
        return feet;
    }

    /// <summary>
    /// Lazy runs Build once even when several threads ask together. It also keeps an exception
    /// thrown by Build and throws it again on later uses, so one bad entry makes every lookup fail.
    /// </summary>
    private static readonly Lazy<Dictionary<string, Piece>> Models = new(Build);

    /// <summary>
    /// An unknown name throws with the name in the message instead of returning null, so a misspelt
    /// name shows up at the call.
    /// </summary>
    public static Piece Get(string name) =>
        Models.Value.TryGetValue(name, out var p) ? p : throw new KeyNotFoundException($"no world model named '{name}'");

    /// <summary>
    /// Hands out the same dictionary that Get reads, typed as read-only; reading this property also
    /// triggers the build.
    /// </summary>
    public static IReadOnlyDictionary<string, Piece> All => Models.Value;

    private static Dictionary<string, Piece> Build()
    {
        var list = new List<Piece>
        {
            Buildings.House(HouseA, Pal.C(214, 196, 150, SurfacePattern.Planks), Pal.RoofTin, enterable: true),
            Buildings.House(HouseB, Pal.C(160, 178, 150, SurfacePattern.Planks), Pal.RoofDark, enterable: true),
            Buildings.House(HouseC, Pal.C(190, 120, 90, SurfacePattern.Bricks), Pal.C(80, 84, 70, SurfacePattern.Ribs), enterable: true),
            Buildings.House(HouseShutA, Pal.C(200, 206, 210, SurfacePattern.Planks), Pal.RoofTin, enterable: false),
            Buildings.House(HouseShutB, Pal.C(150, 120, 96, SurfacePattern.Planks), Pal.RoofDark, enterable: false),
            Buildings.House(Cabin, Pal.C(118, 84, 56, SurfacePattern.Planks), Pal.C(70, 64, 56, SurfacePattern.Planks), enterable: true, width: 6f, depth: 5f),
            Buildings.Block(BlockA, Pal.C(176, 108, 84, SurfacePattern.Bricks), Pal.White, shop: false),
            Buildings.Block(BlockB, Pal.C(196, 186, 160, SurfacePattern.Noise), Pal.White, shop: false),
            Buildings.Block(BlockC, Pal.C(140, 150, 160, SurfacePattern.Noise), Pal.White, shop: false),
            Buildings.Block(ShopGrocery, Pal.C(206, 176, 120, SurfacePattern.Bricks), Pal.C(60, 140, 70), shop: true),
            Buildings.Block(ShopPharmacy, Pal.C(220, 220, 214, SurfacePattern.Noise), Pal.C(40, 160, 90), shop: true),
            Buildings.Block(ShopMusic, Pal.C(120, 100, 140, SurfacePattern.Bricks), Pal.C(220, 180, 40), shop: true),
            Buildings.Block(ShopHardware, Pal.C(170, 130, 90, SurfacePattern.Bricks), Pal.C(210, 90, 40), shop: true),
            Buildings.Block(FireStation, Pal.C(172, 44, 36, SurfacePattern.Bricks), Pal.C(236, 232, 222), shop: true),
            Buildings.Block(Police, Pal.C(200, 204, 210, SurfacePattern.Noise), Pal.C(40, 70, 150), shop: true, police: true, width: 14f, depth: 10f),
            Buildings.Shed(ShedRust, Pal.C(150, 96, 70, SurfacePattern.Ribs)),
            Buildings.Shed(ShedGreen, Pal.C(90, 120, 90, SurfacePattern.Ribs)),
            Buildings.Garage(Garage),
            Buildings.GasStation(GasStation),
            Buildings.BusStop(BusStop),
            Props.Fence(Fence), Props.Crate(Crate), Props.PicnicTable(Table), Props.LampPost(Lamp), Props.LampHead(LampHead),
            Props.Barrel(BarrelRed, Pal.C(160, 50, 40, SurfacePattern.Ribs)), Props.Barrel(BarrelBlue, Pal.C(50, 80, 140, SurfacePattern.Ribs)),
            Props.Bed(Bed), Props.Campfire(Campfire),
            Props.Cloud(CloudBig, big: true), Props.Cloud(CloudSmall, big: false),
            Props.WaterDisc(Lake, 33f, Pal.C(58, 104, 132, SurfacePattern.Noise)),
            Props.WaterDisc(Puddle, 6f, Pal.C(62, 78, 54, SurfacePattern.Noise)),
            Props.RainStreaks(Rain), Props.RoadMarkings(Markings), Props.Poles(Poles, PoleFeet()), Props.DeadTree(DeadTree),
            Props.WaterBottle(Water), Props.Medkit(Medkit), Props.ShellBox(Shells), Props.RifleRounds(Rounds),
            Props.Batteries(Batteries), Props.FuelCan(FuelCan), Props.Marker(Marker), Props.Boards(Boards), Props.Scrap(Scrap),
            Props.Pine(PineSmall, 1f, false), Props.Pine(PineSmall + Detailed, 1f, true),
            Props.Pine(PineTall, 1.4f, false), Props.Pine(PineTall + Detailed, 1.4f, true),
            Props.Leafy(LeafySmall, 1f, false), Props.Leafy(LeafySmall + Detailed, 1f, true),
            Props.Leafy(LeafyTall, 1.3f, false), Props.Leafy(LeafyTall + Detailed, 1.3f, true),
        };
        list.AddRange(Landmarks.All());
        // The number of cars follows the paint list. Odd indexes lose a door, so cars 1 and 3 do
        // and cars 0 and 2 do not.
        for (var i = 0; i < Props.CarPaints.Length; i++) list.Add(Props.WreckedCar(Car + i, Props.CarPaints[i], doorMissing: i % 2 == 1));
        // Sizes grow with the index, from (1.6, 1.1, 1.4) for rock 0 to (3.7, 2.3, 3.2) for rock
        // 3, while the last argument runs 7, 20, 33, 46.
        for (var i = 0; i < 4; i++) list.Add(Props.Rock(Rock + i, new Vector3(1.6f + i * 0.7f, 1.1f + i * 0.4f, 1.4f + i * 0.6f), 7 + i * 13));
        for (var i = 0; i < 3; i++) list.Add(Props.Flames(Flames + i, i));
        for (var i = 0; i < Props.CanLooks.Length; i++) list.Add(Props.Can(CanLook + i, i));
        // The patch's place in the array is its name and also sets the last argument (900, 901 and
        // on), so reordering GrassPatches changes which patch a name means.
        for (var i = 0; i < GrassPatches.Length; i++) list.Add(Props.Grass(Grass + i, GrassPatches[i], GrassPatchSize, 900 + i));

        var map = new Dictionary<string, Piece>(StringComparer.Ordinal);
        // Add, unlike the indexer, throws on a repeated name, so two pieces cannot silently
        // replace one another.
        foreach (var p in list) map.Add(p.Name, p);
        return map;
    }
}
