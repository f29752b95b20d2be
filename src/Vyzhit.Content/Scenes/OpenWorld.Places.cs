using System.Numerics;
using Vyzhit.Content.World;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Content;

public static partial class OpenWorld
{
    /// <summary>A building or big prop of the map: its model, where it stands and which way its front faces.</summary>
    public readonly record struct Placed(string Name, string Model, Vector3 At, float Yaw, float Pitch = 0f, float Roll = 0f);

    // Front towards +X is yaw -90, towards -X yaw 90, towards -Z yaw 180.
    private static float T => Terrain.TownHeight;

    /// <summary>The town's buildings, street by street.</summary>
    public static readonly Placed[] TownBuildings =
    [
        // West side of the main street, facing it.
        new("BlockMainSW", WorldModels.BlockA, new(-13f, T, -37.5f), -90f),
        new("Grocery", WorldModels.ShopGrocery, new(-13f, T, -24.5f), -90f),
        new("HouseMainW", WorldModels.HouseShutA, new(-12.5f, T, -12f), -90f),
        new("Pharmacy", WorldModels.ShopPharmacy, new(-13f, T, 11.5f), -90f),
        new("FlatsMainW", WorldModels.BlockB, new(-13f, T, 24.5f), -90f),
        new("HouseNorthW", WorldModels.HouseA, new(-12.5f, T, 37.5f), -90f),
        // East side of the main street.
        new("Police", WorldModels.Police, new(15f, T, -37.5f), 90f),
        new("FlatsMainE", WorldModels.BlockC, new(13f, T, -21f), 90f),
        new("MusicShop", WorldModels.ShopMusic, new(13f, T, 11.5f), 90f),
        new("FireStation", WorldModels.FireStation, new(13f, T, 24.5f), 90f),
        new("HouseNorthE", WorldModels.HouseShutB, new(12.5f, T, 37.5f), 90f),
        // West side of the second street.
        new("FlatsSecondSW", WorldModels.BlockB, new(27f, T, -37.5f), -90f),
        new("HouseBed", WorldModels.HouseB, new(28f, T, -24.5f), -90f),
        new("HouseSecondW", WorldModels.HouseShutA, new(28f, T, -11.5f), -90f),
        new("Hardware", WorldModels.ShopHardware, new(27f, T, 11.5f), -90f),
        new("HouseBrick", WorldModels.HouseC, new(28f, T, 24.5f), -90f),
        new("FlatsSecondNW", WorldModels.BlockC, new(27f, T, 37.5f), -90f),
        // East side of the second street.
        new("BlockSecondE", WorldModels.BlockA, new(53f, T, 11.5f), 90f),
        new("HouseSecondE", WorldModels.HouseA, new(53.5f, T, 24.5f), 90f),
        new("FlatsSecondNE", WorldModels.BlockB, new(53f, T, 37.5f), 90f),
        new("HouseCorner", WorldModels.HouseShutB, new(53.5f, T, -10.5f), 90f),
        new("FlatsSecondSE", WorldModels.BlockC, new(53f, T, -34f), 90f),
        // The gas station and the garage on the road east.
        new("GasStation", WorldModels.GasStation, new(76f, T, -34f), 0f),
        new("Garage", WorldModels.Garage, new(92f, T, -8f), 180f),
        new("ShedTown", WorldModels.ShedRust, new(12.5f, T, -9.5f), 90f),
    ];

    /// <summary>Outside the town: the bus stop, the roadside cabin, the woods' cabins and the farm, the quarry hut, the base shed.</summary>
    public static readonly Placed[] CountryBuildings =
    [
        new("BusStop", WorldModels.BusStop, Terrain.Ground(7.5f, -180f), 90f),
        new("RoadsideCabin", WorldModels.Cabin, Terrain.Ground(-9f, -173f), -90f),
        new("RoadsideShed", WorldModels.ShedGreen, Terrain.Ground(13f, -188f), 90f),
        new("CabinSouth", WorldModels.Cabin, Terrain.Ground(Terrain.Clearings[0].X, Terrain.Clearings[0].Y), 40f),
        new("CabinSouthShed", WorldModels.ShedRust, Terrain.Ground(Terrain.Clearings[0].X + 6f, Terrain.Clearings[0].Y - 5f), -50f),
        new("CabinNorth", WorldModels.Cabin, Terrain.Ground(Terrain.Clearings[1].X, Terrain.Clearings[1].Y), 160f),
        new("FarmHouse", WorldModels.HouseB, Terrain.Ground(Terrain.Clearings[2].X - 4f, Terrain.Clearings[2].Y), -90f),
        new("FarmShed", WorldModels.ShedGreen, Terrain.Ground(Terrain.Clearings[2].X + 7f, Terrain.Clearings[2].Y + 5f), 180f),
        new("QuarryHut", WorldModels.ShedRust, Terrain.Ground(146f, -104f), -120f),
        new("BaseShed", WorldModels.ShedGreen, new(132f, Terrain.BaseHeight, 134f), 180f),
    ];

    /// <summary>Wrecks along the roads, in the town, in the car lot by the garage and one sinking in the swamp.</summary>
    public static readonly Placed[] Wrecks =
    [
        new("WreckRoad1", WorldModels.Car + 0, Terrain.Ground(-1.5f, -150f), 12f, 0f, 3f),
        new("WreckRoad2", WorldModels.Car + 1, Terrain.Ground(7.5f, -124f), -30f, 2f, -9f),
        new("WreckRoad3", WorldModels.Car + 2, Terrain.Ground(-7f, -96f), 170f, 0f, 6f),
        new("WreckRoad4", WorldModels.Car + 3, Terrain.Ground(1.5f, -66f), -8f),
        new("WreckTown1", WorldModels.Car + 1, new(-1.8f, Terrain.TownHeight, 18f), 185f),
        new("WreckTown2", WorldModels.Car + 2, new(38.5f, Terrain.TownHeight, -30f), 4f),
        new("WreckLot1", WorldModels.Car + 3, new(80f, Terrain.TownHeight, -6f), 80f),
        new("WreckLot2", WorldModels.Car + 0, new(74f, Terrain.TownHeight, -10f), 105f, 0f, 4f),
        new("WreckBase", WorldModels.Car + 2, new(104f, Terrain.BaseHeight, 122f), 60f),
        new("WreckSwamp", WorldModels.Car + 1, Terrain.Ground(-128f, -158f) - new Vector3(0, 0.35f, 0), 35f, 4f, 8f),
    ];

    /// <summary>Crates and tables outdoors, where supplies are left: beside houses, at the base, at the forest's edge.</summary>
    public static readonly Placed[] Furniture =
    [
        new("CrateBusStop", WorldModels.Crate, Terrain.Ground(-5.8f, -170.6f), 10f),
        new("CrateGrocery", WorldModels.Crate, new(-19.5f, T, -30f), 0f),
        new("CrateGarage", WorldModels.Crate, new(99.5f, T, -15f), 20f),
        new("CrateForestEdge1", WorldModels.Crate, Terrain.Ground(-64f, 26f), 30f),
        new("CrateForestEdge2", WorldModels.Crate, Terrain.Ground(-60f, -30f), -15f),
        new("CrateCabinSouth", WorldModels.Crate, Terrain.Ground(Terrain.Clearings[0].X - 5f, Terrain.Clearings[0].Y + 4f), 5f),
        new("CrateCabinNorth", WorldModels.Crate, Terrain.Ground(Terrain.Clearings[1].X + 4.5f, Terrain.Clearings[1].Y - 3f), -25f),
        new("CrateSwamp1", WorldModels.Crate, Terrain.Ground(-140f, -144f), 12f),
        new("CrateSwamp2", WorldModels.Crate, Terrain.Ground(-150f, -158f), -40f),
        new("CrateQuarry", WorldModels.Crate, Terrain.Ground(148f, -100f), 30f),
        new("CrateBase1", WorldModels.Crate, new(112f, Terrain.BaseHeight, 130f), 0f),
        new("CrateBase2", WorldModels.Crate, new(113f, Terrain.BaseHeight, 131.2f), 15f),
        new("TableBase", WorldModels.Table, new(120f, Terrain.BaseHeight, 114f), 90f),
        new("TableFarm", WorldModels.Table, Terrain.Ground(Terrain.Clearings[2].X + 4f, Terrain.Clearings[2].Y - 6f), 10f),
        new("BarrelLot", WorldModels.BarrelBlue, new(84f, T, -12.5f), 0f),
        new("BarrelQuarry", WorldModels.BarrelRed, Terrain.Ground(150f, -106f), 0f),
    ];

    private static void AddTown(SceneBuilder b)
    {
        var town = b.Object("Town");
        foreach (var p in TownBuildings) Model(town, p.Name, p.Model, p.At, p.Yaw);

        // The bed in the house on the second street.
        var house = Find(TownBuildings, "HouseBed");
        var bedAt = house.At + Vector3.Transform(new Vector3(3.2f, 0.14f, 0.9f), Yaw(house.Yaw));
        Model(town, "Bed", WorldModels.Bed, bedAt, house.Yaw).With<Sonvosemhour>().With<UsePrompt>(u => u.text = "Sleep");

        // Street lamps (their heads glow; their lights, under /StreetLights, come on at night).
        var lamps = town.Child("StreetLamps");
        var n = 0;
        foreach (var (at, yaw) in StreetLampPlaces)
        {
            Model(lamps, "Lamp" + n, WorldModels.Lamp, at, yaw);
            lamps.Child("LampHead" + n++).At(LampHeadAt(at, yaw)).Euler(0f, yaw)
                .With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = WorldModels.LampHead; v.isStatic = true; });
        }
    }

    private static void AddRoadside(SceneBuilder b)
    {
        var country = b.Object("Country");
        foreach (var p in CountryBuildings) Model(country, p.Name, p.Model, p.At, p.Yaw);
        var wrecks = b.Object("Wrecks");
        foreach (var p in Wrecks) Model(wrecks, p.Name, p.Model, p.At, p.Yaw, p.Pitch, p.Roll);
        var furniture = b.Object("Furniture");
        foreach (var p in Furniture) Model(furniture, p.Name, p.Model, p.At, p.Yaw);

        b.Object("TelegraphLine").With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = WorldModels.Poles; v.isStatic = true; });

        // Farm fences, a ring round the yard.
        var farm = Terrain.Clearings[2];
        var fences = b.Object("Fences");
        var k = 0;
        for (var i = 0; i < 9; i++)
        {
            Model(fences, "FarmN" + k++, WorldModels.Fence, Terrain.Ground(farm.X - 13.5f + i * 3f, farm.Y + 9.5f), 0f);
            if (i != 4) Model(fences, "FarmS" + k++, WorldModels.Fence, Terrain.Ground(farm.X - 13.5f + i * 3f, farm.Y - 9.5f), 0f);
        }
        for (var i = 0; i < 6; i++)
        {
            Model(fences, "FarmW" + k++, WorldModels.Fence, Terrain.Ground(farm.X - 15f, farm.Y - 7.5f + i * 3f), 90f);
            Model(fences, "FarmE" + k++, WorldModels.Fence, Terrain.Ground(farm.X + 15f, farm.Y - 7.5f + i * 3f), 90f);
        }

        // The campfire someone left burning by the bus stop, and the fire barrel the station keeps for the old engine.
        AddFire(b, "Campfire", Terrain.Ground(12.5f, -172f), WorldModels.Campfire, 1f);
        // The station's fire is lit as the player comes to the station (a fire comes alive burning at full), so the
        // train it keeps going can be ridden on a first visit however long the walk there took; it burns out as every
        // fire does.
        var stationFire = AddFire(b, "StationFire", StationFireAt, WorldModels.BarrelRed, 0.55f).Inactive();
        var arrival = b.Object("StationArrival").At(StationFireAt + new Vector3(0f, 4f, 0f));
        arrival.With<BoxCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.PlayerMask; c.size = new Vector3(30f, 20f, 40f); });
        arrival.Add<Activatormebeli>().Set(nameof(Activatormebeli.Mebel), stationFire);
    }

    /// <summary>On the station's platform, clear of its crates, the shelter and the train's side.</summary>
    public static Vector3 StationFireAt => new(181.6f, PlatformTop, -63.6f);

    /// <summary>
    /// A fire that burns down in three stages and goes out one by one: its hearth (a ring of stones, a barrel), the
    /// flames on the hearth's top, and a warm light over them.
    /// </summary>
    private static ObjectBuilder AddFire(SceneBuilder b, string name, Vector3 at, string hearth, float size)
    {
        var fire = b.Object(name).At(at);
        Model(fire, "Ring", hearth, Vector3.Zero, 0f);
        var top = WorldModels.Get(hearth).Spots.TryGetValue("top", out var spot) ? spot : Vector3.Zero;
        var stages = new ObjectBuilder[3];
        for (var i = 0; i < 3; i++)
        {
            var stage = i;
            stages[i] = fire.Child("Flames" + i).At(top).Scale(new Vector3(size));
            stages[i].With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = WorldModels.Flames + stage; v.glow = true; v.castsShadow = false; });
        }
        // The light goes out with the embers, the last stage.
        stages[0].Child("Glow").At(0f, 0.8f / size, 0f).With<Light>(l => { l.type = LightType.Point; l.nightGlow = true; l.color = new Color(1f, 0.6f, 0.3f); l.intensity = 1.6f; l.range = 11f; });
        fire.Add<firetimed>().Set(nameof(firetimed.fireobj), stages);
        return fire;
    }

    private static Placed Find(Placed[] list, string name)
    {
        foreach (var p in list) if (p.Name == name) return p;
        throw new KeyNotFoundException(name);
    }
}
