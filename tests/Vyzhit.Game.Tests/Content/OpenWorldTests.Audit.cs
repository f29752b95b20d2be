using System.Numerics;
using Vyzhit.Content;
using Vyzhit.Content.World;
using Vyzhit.Engine;

namespace Vyzhit.Game.Tests.Content;

/// <summary>
/// The open world's content against its plan: where the car parts, the notes, the journey volumes and the start points
/// lie, that every road has spawn points along it, and the fires, train and lamps the places are known by.
/// </summary>
public sealed partial class OpenWorldTests
{
    /// <summary>Each car part by the place it belongs to: its object, the place's object, how near it lies.</summary>
    public static TheoryData<string, string, float> CarPartPlaces => new()
    {
        { "/CarParts/Part1", "/Town/Garage", 12f },
        { "/CarParts/Part2", "/Town/GasStation", 10f },
        { "/CarParts/Part3", "/Landmarks/Hospital", 12f },
        { "/CarParts/Part4", "/Country/FarmHouse", 10f },
        { "/CarParts/Part5", "/Country/CabinSouth", 10f },
        { "/CarParts/Part6", "/Landmarks/Station", 10f },
        { "/CarParts/Part7", "/Country/QuarryHut", 10f },
        { "/CarParts/Part8", "/Country/BaseShed", 6f },
        { "/CarParts/Part9", "/Wrecks/WreckRoad2", 6f },
        { "/CarParts/Part10", "/Wrecks/WreckRoad4", 6f },
    };

    /// <summary>Each of the fifteen notes by the memorable place its text tells of.</summary>
    public static TheoryData<int, string, float> NotePlaces => new()
    {
        { 1, "/Country/BusStop", 8f },
        { 2, "/Town/FlatsMainW", 8f },
        { 3, "/Landmarks/Ambulance", 8f },
        { 4, "/Town/FireStation", 8f },
        { 5, "/Town/MusicShop", 8f },
        { 6, "/Market/Stall3", 4f },
        { 7, "/Town/Garage", 10f },
        { 8, "/Country/FarmHouse", 10f },
        { 9, "/Country/CabinSouth", 8f },
        { 10, "/Country/CabinNorth", 8f },
        { 11, "/Landmarks/Station", 8f },
        { 12, "/Country/QuarryHut", 8f },
        { 13, "/Base/Workbench", 4f },
        { 14, "/Plant", 20f },
        { 15, "/Swamp", 32f },
    };

    [Theory]
    [MemberData(nameof(CarPartPlaces))]
    public void Each_car_part_lies_at_its_place_and_shows_from_a_few_steps_away(string part, string place, float within)
    {
        var o = Object(part);
        AssertNear(o, Object(place), within);

        // From a few steps away, at a standing player's eyes, the line of sight meets the part first in some direction.
        var centre = o.Transform.Position;
        // Where the player stands: the ground its stack of pallets stands on.
        var feet = centre.Y - OpenWorld.PartRest;
        var clear = 0;
        for (var i = 0; i < 8; i++)
        {
            var a = MathF.Tau * i / 8f;
            var eye = new Vector3(centre.X + 4f * MathF.Cos(a), feet + 1.6f, centre.Z + 4f * MathF.Sin(a));
            // ...standing on something there, not on a roof or over a drop.
            if (!Physics.Raycast(eye, -Vector3.UnitY, 2.6f, out _)) continue;
            var to = centre - eye;
            if (Physics.Raycast(eye, Vector3.Normalize(to), to.Length() + 0.5f, out var hit) && hit.gameObject == o) clear++;
        }
        Assert.True(clear >= 2, $"{part} is seen from {clear} of 8 sides four steps away");
    }

    [Fact]
    public void The_ten_car_parts_carry_the_ten_part_tags()
    {
        var tags = new HashSet<string>();
        for (var i = 1; i <= 10; i++) tags.Add(Object("/CarParts/Part" + i).Tag);
        Assert.True(tags.SetEquals(["Parts", "Parts2", "Parts3", "Parts4", "Parts5", "Parts6", "Parts7", "Parts8", "Parts9", "Parts10"]), string.Join(", ", tags));
    }

    [Theory]
    [MemberData(nameof(NotePlaces))]
    public void Each_note_lies_at_the_place_its_text_tells_of(int number, string place, float within)
    {
        var note = Object($"/Story/Notes/Note{number}");
        Assert.NotNull(note.GetComponent(typeof(ActZap1).Assembly.GetType("Vyzhit.Game.ActZap" + number)!));
        AssertNear(note, Object(place), within);
    }

    [Fact]
    public void No_supply_lies_inside_a_wall_or_a_piece_of_furniture()
    {
        var hits = new List<GameObject>();
        var stuck = new List<string>();
        foreach (var point in _rt.Objects.All)
        {
            if (point.Tag != "ScavengingPoint") continue;
            // A point is named by its kind, its number and the model it lies on ("Boards53_CabinSouthShed").
            var kind = Enum.Parse<OpenWorld.Supply>(new string(point.Name.TakeWhile(char.IsLetter).ToArray()));
            var size = OpenWorld.Kinds[(int)kind].Collider;
            // The item's middle and the four corners of its top half, a little inside its box.
            foreach (var (x, z) in new[] { (0f, 0f), (-0.4f, -0.4f), (0.4f, -0.4f), (-0.4f, 0.4f), (0.4f, 0.4f) })
            {
                var local = new Vector3(x * size.X, size.Y * 0.6f, z * size.Z);
                var at = point.Transform.TransformPoint(local);
                hits.Clear();
                if (Physics.OverlapSphere(at, 0.04f, hits) > 0)
                {
                    stuck.Add($"{point.Path} meets {hits[0].Path}");
                    break;
                }
            }
        }
        Assert.True(stuck.Count == 0, string.Join("\n", stuck));
    }

    [Fact]
    public void The_journey_volumes_lie_north_of_the_bus_stop_in_the_town_and_in_the_base()
    {
        var first = Tagged("FinalKvest1").Transform.Position;
        var busStop = Object("/Country/BusStop").Transform.Position;
        Assert.InRange(first.Z - busStop.Z, 5f, 40f);
        var second = Tagged("FinalKvest2").Transform.Position;
        Assert.True(Terrain.InTown(second.X, second.Z), $"the town's volume at {second}");
        var third = Tagged("FinalKvest3").Transform.Position;
        Assert.True(BaseLayout.Inside(new Vector2(third.X, third.Z)), $"the base's volume at {third}");
    }

    [Theory]
    [InlineData("/Player")]
    [InlineData("/StartCity")]
    [InlineData("/StartBase")]
    public void Each_start_point_stands_a_body_on_open_ground(string path)
    {
        var at = Object(path).Transform.Position;
        Assert.True(Physics.Raycast(at, -Vector3.UnitY, 3f, out var ground, layerMask: ~(1 << Layers.Player)), $"{path} at {at} has no ground under it");
        Assert.StartsWith("Chunk", ground.gameObject.Name);
        Assert.InRange(at.Y - ground.point.Y, 0.5f, 1.5f);
        // Room to stand and turn: nothing solid within a body's reach round the middle.
        for (var i = 0; i < 8; i++)
        {
            var a = MathF.Tau * i / 8f;
            Assert.False(Physics.Raycast(at, new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)), 0.8f, out var wall, layerMask: ~(1 << Layers.Player)),
                $"{path} stands against {wall.gameObject?.Path}");
        }
    }

    [Fact]
    public void Every_road_passes_a_spawn_point_at_least_every_forty_units()
    {
        var spawns = Positions<zombiespawner>();
        foreach (var road in Terrain.Roads)
        {
            // Walk the road's centre line; a stretch counts as watched while within 30 of a spawn point (its circle).
            var ns = road.NorthSouth;
            float from = ns ? road.Z0 : road.X0, to = ns ? road.Z1 : road.X1;
            float mid = ns ? (road.X0 + road.X1) / 2f : (road.Z0 + road.Z1) / 2f;
            var unwatched = 0f;
            for (var s = from; s <= to; s += 1f)
            {
                var p = ns ? new Vector2(mid, s) : new Vector2(s, mid);
                unwatched = spawns.Any(z => Vector2.Distance(z, p) < 30f) ? 0f : unwatched + 1f;
                Assert.True(unwatched <= 40f, $"the road {road} has no spawn point near ({p.X}, {p.Y})");
            }
        }
    }

    [Fact]
    public void The_fires_burn_at_the_bus_stop_and_at_the_station_where_the_train_waits()
    {
        var fires = Positions<firetimed>();
        var busStop = Object("/Country/BusStop").Transform.Position;
        var station = Object("/Landmarks/Station").Transform.Position;
        Assert.Contains(fires, f => Vector2.Distance(f, new Vector2(busStop.X, busStop.Z)) < 15f);
        Assert.Contains(fires, f => Vector2.Distance(f, new Vector2(station.X, station.Z)) < 15f);
        var train = Object("/Railway/Train");
        Assert.NotNull(train.GetComponent<train>());
        Assert.InRange(Vector3.Distance(train.Transform.Position, station), 0f, 20f);
    }

    [Fact]
    public void Every_street_lamp_has_a_light_for_the_night()
    {
        var lights = _rt.Find("/StreetLights")!.GetComponent<StreetLights>()!.lights;
        Assert.Equal(OpenWorld.StreetLampPlaces.Length, lights.Length);
        for (var i = 0; i < lights.Length; i++)
        {
            var head = OpenWorld.LampHeadAt(OpenWorld.StreetLampPlaces[i].At, OpenWorld.StreetLampPlaces[i].Yaw);
            Assert.InRange(Vector3.Distance(lights[i]!.Transform.Position, head), 0f, 0.6f);
            Assert.NotNull(lights[i]!.GetComponent<Light>());
        }
    }

    private GameObject Object(string path) => _rt.Find(path) ?? throw new Xunit.Sdk.XunitException($"no {path} in the world");

    private GameObject Tagged(string tag) => _rt.FindWithTag(tag) ?? throw new Xunit.Sdk.XunitException($"nothing tagged {tag}");

    private List<Vector2> Positions<T>() where T : Component
    {
        var list = new List<Vector2>();
        foreach (var o in _rt.Objects.All)
            if (o.GetComponent<T>() != null) list.Add(new Vector2(o.Transform.Position.X, o.Transform.Position.Z));
        return list;
    }

    private static void AssertNear(GameObject thing, GameObject place, float within)
    {
        var a = thing.Transform.Position;
        var b = place.Transform.Position;
        var d = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        Assert.True(d <= within, $"{thing.Path} lies {d:0.0} from {place.Path} (at most {within})");
    }
}
