/*
 * Lays out the world's scavenging points and builds the item each of them can spawn. AddSupplies
 * first makes one template for each row of Kinds, then walks Points: FindPlaced looks up the
 * placed model a point names, SpotOf turns that model's placement and the spot's name into a
 * position and rotation, and an object set there gets the kind's spawner with the matching
 * template. No item is placed directly; a point holds only a spawner and a reference to its
 * template. The number behind a Supply value ties the tables together, since it indexes both Kinds
 * and the template array.
 */
using System.Numerics;
using Vyzhit.Content.World;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Content;

public static partial class OpenWorld
{
    /// <summary>The nine supplies: the item's template, the tag the look ray reads, and the spawner and pickup that go with it.</summary>
    public enum Supply { Food, Water, Medkit, Shells, Rounds, Batteries, Fuel, Boards, Scrap }

    /// <summary>
    /// Spawner and Pickup are component type names, and TemplateField is the field of that spawner
    /// which receives the item's template. They are plain strings by the time they are used, so the
    /// compiler checks that each name exists but not that the field belongs to the spawner in the
    /// same row. Collider is the full size of the item's box, not half of it.
    /// </summary>
    public readonly record struct SupplyKind(string Template, string Tag, string Spawner, string TemplateField, string Pickup, string Model, Vector3 Collider, string Prompt);

    /// <summary>
    /// The rows must stand in the order of the Supply enum, because a kind is found by casting the
    /// enum value to an index. Supply.Fuel is 6, so it reads the seventh row, "FuelCan". A value
    /// added to the middle of the enum needs its row at the same place here, or the points after it
    /// would spawn the wrong item under the wrong tag.
    /// </summary>
    public static readonly SupplyKind[] Kinds =
    [
        new("Can", Tags.foodkonserv, nameof(foodSpawner), nameof(foodSpawner.foood), nameof(foodcliceron), WorldModels.CanLook, new(0.36f, 0.3f, 0.36f), "Take canned food"),
        new("WaterBottle", Tags.water, nameof(WaterSpawneR), nameof(WaterSpawneR.Waterr), nameof(watercliceron), WorldModels.Water, new(0.34f, 0.4f, 0.34f), "Take water"),
        new("Medkit", Tags.aidkit, nameof(AidSpawner), nameof(AidSpawner.AID), nameof(AidCkicer), WorldModels.Medkit, new(0.44f, 0.34f, 0.34f), "Take the medkit"),
        new("ShellBox", Tags.ammo, nameof(ammoSpawner), nameof(ammoSpawner.ammo), nameof(ammoclicer), WorldModels.Shells, new(0.4f, 0.24f, 0.3f), "Take shotgun shells"),
        new("RifleRounds", Tags.AKammo, nameof(AkAmmoSpawner), nameof(AkAmmoSpawner.akammo), nameof(AkAmmoClick), WorldModels.Rounds, new(0.4f, 0.3f, 0.26f), "Take rifle rounds"),
        new("Batteries", Tags.batareiki, nameof(BatareikiSpawner), nameof(BatareikiSpawner.Batareiki), nameof(BatareikiKliker), WorldModels.Batteries, new(0.32f, 0.2f, 0.3f), "Take batteries"),
        new("FuelCan", Tags.fuel, nameof(FuelSpawnerrr), nameof(FuelSpawnerrr.Fuel), nameof(FuelClicer), WorldModels.FuelCan, new(0.42f, 0.52f, 0.26f), "Take the fuel canister"),
        new("Boards", Tags.Doski, nameof(DoskiSpawner), nameof(DoskiSpawner.Doski), nameof(DoskiClickerON), WorldModels.Boards, new(0.4f, 0.26f, 1.3f), "Take boards"),
        new("Scrap", Tags.Metal, nameof(MetalolomSpawner), nameof(MetalolomSpawner.Metal), nameof(MetalolomClickerOn), WorldModels.Scrap, new(0.6f, 0.24f, 0.45f), "Take scrap metal"),
    ];

    /// <summary>One scavenging point: a kind, a spot of a placed model, and how far the item is turned from the
    /// model's own way (a long one laid along a bench or a boot rather than into the wall behind it).</summary>
    public readonly record struct Point(Supply Kind, string Owner, string Spot, float Turn = 0f);

    /// <summary>
    /// The scavenging points. Food and water in shops, houses and cabins; medkits at the pharmacy and the police;
    /// rifle rounds at the police station and the plant (and one bait in the swamp); batteries thin everywhere; fuel at
    /// the gas station, the garage and the farm; boards at the forest's edge, the cabins and the base; scrap at the
    /// garage and the railway. Each point's object carries the tag "ScavengingPoint".
    /// </summary>
    public static readonly Point[] Points =
    [
        new(Supply.Food, "Grocery", "counter"), new(Supply.Food, "Grocery", "shelfL"), new(Supply.Food, "Grocery", "counter2"),
        new(Supply.Water, "Grocery", "shelfR"), new(Supply.Food, "HouseNorthW", "table"), new(Supply.Water, "HouseNorthW", "cabinet"),
        new(Supply.Food, "HouseBed", "table"), new(Supply.Medkit, "HouseBed", "cabinet"), new(Supply.Food, "HouseBrick", "cabinet"),
        new(Supply.Water, "HouseBrick", "table"), new(Supply.Food, "HouseSecondE", "table"), new(Supply.Batteries, "HouseSecondE", "cabinet"),
        new(Supply.Medkit, "Pharmacy", "counter"), new(Supply.Medkit, "Pharmacy", "shelfL"), new(Supply.Water, "Pharmacy", "shelfR"),
        new(Supply.Medkit, "Pharmacy", "counter2"),
        new(Supply.Rounds, "Police", "desk1"), new(Supply.Rounds, "Police", "desk2"), new(Supply.Rounds, "Police", "rack"),
        new(Supply.Rounds, "Police", "counter"), new(Supply.Shells, "Police", "locker"), new(Supply.Medkit, "Police", "counter2"),
        new(Supply.Batteries, "MusicShop", "counter"), new(Supply.Water, "MusicShop", "shelfL"),
        new(Supply.Shells, "Hardware", "counter"), new(Supply.Batteries, "Hardware", "shelfL"), new(Supply.Scrap, "Hardware", "shelfR"),
        new(Supply.Fuel, "GasStation", "island"), new(Supply.Food, "GasStation", "sill"),
        new(Supply.Scrap, "Garage", "bench"), new(Supply.Fuel, "Garage", "bench2"), new(Supply.Fuel, "Garage", "barrel"),
        new(Supply.Scrap, "Garage", "tyres"), new(Supply.Batteries, "Garage", "shelf"),
        new(Supply.Scrap, "WreckLot1", "bonnet"), new(Supply.Scrap, "WreckLot2", "boot"), new(Supply.Fuel, "BarrelLot", "top"),
        new(Supply.Shells, "WreckTown1", "bonnet"), new(Supply.Water, "WreckTown2", "boot"),
        new(Supply.Water, "BusStop", "bench"), new(Supply.Shells, "BusStop", "bench2"),
        new(Supply.Food, "RoadsideCabin", "table"), new(Supply.Batteries, "RoadsideCabin", "cabinet"), new(Supply.Boards, "CrateBusStop", "top"),
        new(Supply.Fuel, "RoadsideShed", "bench"),
        new(Supply.Food, "WreckRoad1", "bonnet"), new(Supply.Shells, "WreckRoad2", "boot"), new(Supply.Water, "WreckRoad3", "bonnet"),
        new(Supply.Medkit, "WreckRoad4", "boot"), new(Supply.Batteries, "WreckRoad4", "bonnet"),
        new(Supply.Food, "CabinSouth", "table"), new(Supply.Shells, "CabinSouth", "cabinet"), new(Supply.Boards, "CrateCabinSouth", "top"),
        new(Supply.Boards, "CabinSouthShed", "bench", 90f),
        new(Supply.Food, "CabinNorth", "table"), new(Supply.Water, "CabinNorth", "cabinet"), new(Supply.Boards, "CrateCabinNorth", "top"),
        new(Supply.Food, "FarmHouse", "table"), new(Supply.Water, "FarmHouse", "cabinet"), new(Supply.Fuel, "FarmShed", "bench"),
        new(Supply.Shells, "TableFarm", "top"),
        new(Supply.Boards, "CrateForestEdge1", "top"), new(Supply.Boards, "CrateForestEdge2", "top"),
        new(Supply.Medkit, "CrateSwamp1", "top"), new(Supply.Rounds, "WreckSwamp", "bonnet"), new(Supply.Shells, "CrateSwamp2", "top"),
        new(Supply.Scrap, "QuarryHut", "bench"), new(Supply.Boards, "CrateQuarry", "top"), new(Supply.Batteries, "BarrelQuarry", "top"),
        new(Supply.Boards, "CrateBase1", "top"), new(Supply.Boards, "BaseShed", "bench", 90f), new(Supply.Water, "TableBase", "top"),
        new(Supply.Scrap, "WreckBase", "bonnet"), new(Supply.Batteries, "CrateGrocery", "top"),
        // A second water point at the base: with one only, a player gathering boards there for a quarter of an hour ran dry.
        new(Supply.Water, "CrateBase2", "top"),
        // The shops' spare shelves and floors, the fire station, the porches and the sheds.
        new(Supply.Medkit, "FireStation", "counter"), new(Supply.Water, "FireStation", "counter2"),
        new(Supply.Fuel, "FireStation", "shelfL"), new(Supply.Batteries, "FireStation", "shelfR"),
        new(Supply.Food, "MusicShop", "counter2"), new(Supply.Water, "MusicShop", "shelfR"),
        new(Supply.Boards, "Hardware", "counter2"), 
        new(Supply.Water, "HouseMainW", "porch"), new(Supply.Food, "HouseSecondW", "porch"), new(Supply.Batteries, "HouseNorthE", "porch"),
        new(Supply.Food, "HouseCorner", "porch"), new(Supply.Scrap, "ShedTown", "bench"),
        new(Supply.Boards, "CabinSouthShed", "outside"), new(Supply.Boards, "FarmShed", "outside"), new(Supply.Food, "FarmHouse", "porch"),
        new(Supply.Boards, "CabinSouth", "porch"), new(Supply.Boards, "CabinNorth", "porch"),
        new(Supply.Boards, "BaseShed", "outside"), new(Supply.Scrap, "BaseShed", "floor"), new(Supply.Scrap, "CrateGarage", "top"),
        // The cars' other ends.
        new(Supply.Water, "WreckRoad4", "roof"), new(Supply.Food, "WreckRoad3", "boot"), new(Supply.Water, "WreckTown1", "boot"),
        new(Supply.Food, "WreckTown2", "bonnet"), new(Supply.Scrap, "WreckLot1", "boot"), new(Supply.Fuel, "WreckLot2", "bonnet"),
        new(Supply.Boards, "WreckBase", "boot", 90f), new(Supply.Medkit, "WreckSwamp", "boot"),
        // The hospital, the station and the railway, the plant's gate and hall.
        new(Supply.Medkit, "Ambulance", "back"), new(Supply.Medkit, "TableHospital", "top"), new(Supply.Water, "CrateHospital", "top"),
        new(Supply.Food, "Hospital", "step"),
        new(Supply.Batteries, "Station", "counter"), new(Supply.Food, "Station", "bench"), new(Supply.Scrap, "Station", "porch"),
        new(Supply.Scrap, "CrateStation1", "top"), new(Supply.Scrap, "CrateStation2", "top"), new(Supply.Scrap, "CrateRailEnd", "top"),
        new(Supply.Rounds, "CratePlantW", "top"), new(Supply.Rounds, "CratePlantE", "top"), new(Supply.Rounds, "CratePlantHall", "top"),
    ];

    /// <summary>
    /// Needs the placed-model tables to hold each owner named in Points; one missing name throws
    /// and stops the build of the scene.
    /// </summary>
    private static void AddSupplies(SceneBuilder b)
    {
        var templates = new ObjectBuilder[Kinds.Length];
        // Built before the points, because each spawner is handed a finished template. Points of
        // one kind share a single template, so a change to it reaches all of them.
        for (var i = 0; i < Kinds.Length; i++) templates[i] = SupplyTemplate(b, (Supply)i);

        var root = b.Object("Supplies");
        // Counts across all kinds, not per kind, which keeps names unique where an owner has
        // several points of one kind: the grocery gets Food0_Grocery, Food1_Grocery, Food2_Grocery
        // and Water3_Grocery. A point inserted in the middle of the table renames those after it;
        // one added at the end leaves the earlier names alone.
        var n = 0;
        foreach (var p in Points)
        {
            var owner = FindPlaced(p.Owner);
            var (at, rot) = SpotOf(owner.Model, p.Spot, owner.At, owner.Yaw, owner.Pitch, owner.Roll);
            // The turn stands on the right of the product, so it is applied first, in the spot's
            // own frame. On a tilted wreck the item therefore turns within the sloping surface
            // instead of about the world's vertical. Boards are 1.3 long on Z, so a turn of 90
            // lays them along the spot's X.
            var euler = EulerMath.ToEuler(rot * Yaw(p.Turn));
            var kind = Kinds[(int)p.Kind];
            // The root is given no placement, so the spot's position goes to the child as it is.
            // The point is raised by 0.005; with the item's box starting at its own origin, an
            // item put there just clears the surface.
            var point = root.Child($"{p.Kind}{n++}_{p.Owner}").Tag(Tags.ScavengingPoint).At(at + new Vector3(0f, 0.005f, 0f)).Euler(euler.X, euler.Y, euler.Z);
            point.Add(kind.Spawner).Set(kind.TemplateField, templates[(int)p.Kind]);
        }
    }

    /// <summary>
    /// Matches the exact name, case included, and returns the first hit. Names should be unique
    /// across the five lists: if two entries share one, the earlier list wins and the later model
    /// can't be given supplies.
    /// </summary>
    private static Placed FindPlaced(string name)
    {
        foreach (var list in new[] { TownBuildings, CountryBuildings, Wrecks, Furniture, LandmarkBuildings })
            foreach (var p in list)
                if (p.Name == name) return p;
        // Throwing with the name makes a renamed or removed model show up when the scene is built,
        // instead of as supplies that are quietly missing.
        throw new KeyNotFoundException($"no placed model named '{name}'");
    }

    /// <summary>The item a point spawns: its look, a box the taps and the look ray hit, the tag, and its pickup.</summary>
    private static ObjectBuilder SupplyTemplate(SceneBuilder b, Supply supply)
    {
        var kind = Kinds[(int)supply];
        var t = b.Template(kind.Template).Tag(kind.Tag);
        // The centre is raised by half the height so that the box stands on the item's origin. The
        // fuel can, 0.52 high, gets its centre at 0.26 and spans 0 to 0.52.
        t.With<BoxCollider>(c => { c.size = kind.Collider; c.center = new Vector3(0f, kind.Collider.Y / 2f, 0f); });
        // Kept in a variable because food and fuel have one more field to set on it below, once
        // the child objects it refers to exist.
        var pickup = t.Add(kind.Pickup);
        t.With<UsePrompt>(u => u.text = kind.Prompt);
        switch (supply)
        {
            case Supply.Food:
                // A can has several possible looks, each a child that starts inactive, so it shows
                // nothing until one of them is switched on. The whole array goes to the pickup,
                // and its length follows Props.CanLooks.
                var looks = new ObjectBuilder[Props.CanLooks.Length];
                for (var i = 0; i < looks.Length; i++)
                {
                    // The mesh name is the CanLook string with the index appended, so there must
                    // be a mesh for each index from 0. The local is fresh on each pass, so the
                    // lambda below holds its own name and not the shared loop counter.
                    var mesh = WorldModels.CanLook + i;
                    looks[i] = t.Child("Look" + i).Inactive();
                    looks[i].With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = mesh; });
                }
                pickup.Set(nameof(foodcliceron.foods), looks);
                break;
            case Supply.Fuel:
                t.With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = kind.Model; });
                // Hangs at 0.85, clear of the 0.52 high canister, and starts hidden. The pickup
                // gets the reference through textw, so the child has to be made before that field
                // is set.
                var hint = t.Child("Hint").At(0f, 0.85f, 0f).Inactive();
                hint.With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = WorldModels.Marker; v.glow = true; v.castsShadow = false; });
                hint.With<rotator>(r => r.roty = 90f);
                pickup.Set(nameof(FuelClicer.textw), hint);
                break;
            // The remaining kinds need one visible mesh and no further fields on the pickup, so a
            // new kind of that sort takes only an enum value and a row in Kinds.
            default:
                t.With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = kind.Model; });
                break;
        }
        return t;
    }
}
