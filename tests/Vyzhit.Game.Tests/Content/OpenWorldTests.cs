/*
 * Loads the open world through the scene catalogue and puts questions to it before any frame has
 * run. The fixture builds a session over an in-memory store and keeps its runtime. xUnit makes a
 * new test class object for each test but passes in the same fixture, so the tests share one
 * loaded world and must leave it as they found it. The first test to be built takes one fixed
 * step, which the ray tests rely on. The test that runs frames loads a world of its own.
 */
using System.Numerics;
using Vyzhit.Content;
using Vyzhit.Content.World;
using Vyzhit.Engine;

namespace Vyzhit.Game.Tests.Content;

/// <summary>The open world as the game loads it: through the scene catalogue, with physics, the player and the HUD.</summary>
public sealed class OpenWorldScene
{
    public OpenWorldScene()
    {
        // The Log initializer runs before this body, so the writer already exists when the session
        // takes it.
        var session = Vyzhit.GameSetup.Create(PrefsStore.InMemory(), 3, Log, rethrowComponentErrors: true);
        Runtime = session.Runtime;
        Runtime.LoadSceneNow(OpenWorld.Name);
    }

    public StringWriter Log { get; } = new();
    public Runtime Runtime { get; }
}

/// <summary>
/// Questions about the loaded world as it stands before its first frame (one load shared by the class; nothing here
/// advances the game, so no item has been spawned yet).
/// </summary>
public sealed partial class OpenWorldTests : IClassFixture<OpenWorldScene>
{
    private readonly Runtime _rt;

    public OpenWorldTests(OpenWorldScene scene)
    {
        _rt = scene.Runtime;
        // This constructor runs again for each test on the same runtime. The count check keeps
        // later tests from stepping the shared world further.
        if (_rt.Time.FixedStepCount == 0) _rt.FixedStepOnce(); // the colliders are in the physics world
    }

    private PhysicsWorld Physics => _rt.GetSystem<PhysicsWorld>();

    [Fact]
    public void Loads_and_runs_without_errors_or_missing_meshes()
    {
        // A separate world, because the thirty frames below (one second of game time) would
        // advance the shared one and spawn items in it.
        var own = new OpenWorldScene();
        var rt = own.Runtime;
        for (var i = 0; i < 30; i++) rt.Frame(1f / 30f);

        foreach (var line in own.Log.ToString().Split('\n'))
        {
            Assert.DoesNotContain("failed", line, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("no mesh", line, StringComparison.OrdinalIgnoreCase);
        }
        Assert.InRange(rt.Objects.All.Count, 500, 4500); // the base's fence alone is some 300, the car and the railway some 150, the HUD's drawn icons and markers some 100, its settings screen and advert some 700
        var library = rt.GetSystem<MeshLibrary>();
        var visuals = new List<Visual>();
        // Inactive objects are included, so a mesh name that is wrong on something hidden at the
        // start is caught too.
        rt.Objects.FindObjectsOfType(visuals, includeInactive: true);
        foreach (var v in visuals)
            if (v.shape == VisualShape.Mesh) Assert.True(library.Contains(v.mesh), $"{v.gameObject.Path} draws '{v.mesh}', which is not registered");
    }

    /// <summary>
    /// Each row holds the spawner's type, the pickup its template must carry and the template's
    /// tag. The count and resting tests walk the same rows, so a kind missing here escapes them as
    /// well.
    /// </summary>
    public static TheoryData<Type, Type, string> SupplyKinds => new()
    {
        { typeof(foodSpawner), typeof(foodcliceron), "foodkonserv" },
        { typeof(WaterSpawneR), typeof(watercliceron), "water" },
        { typeof(AidSpawner), typeof(AidCkicer), "aidkit" },
        { typeof(ammoSpawner), typeof(ammoclicer), "ammo" },
        { typeof(AkAmmoSpawner), typeof(AkAmmoClick), "AKammo" },
        { typeof(BatareikiSpawner), typeof(BatareikiKliker), "batareiki" },
        { typeof(FuelSpawnerrr), typeof(FuelClicer), "fuel" },
        { typeof(DoskiSpawner), typeof(DoskiClickerON), "Doski" },
        { typeof(MetalolomSpawner), typeof(MetalolomClickerOn), "Metal" },
    };

    [Theory]
    [MemberData(nameof(SupplyKinds))]
    public void Every_point_of_a_kind_spawns_a_tapable_item_of_that_kind(Type spawner, Type pickup, string tag)
    {
        var points = PointsOf(spawner);
        Assert.NotEmpty(points);
        // The template is found by reflection as the one public GameObject field not named PlaYer.
        // Single throws if a spawner has none or several, so adding another such field to a
        // spawner breaks this test.
        var templateField = spawner.GetFields().Single(f => f.FieldType == typeof(GameObject) && f.Name != "PlaYer");
        foreach (var p in points)
        {
            var template = (GameObject?)templateField.GetValue(p);
            Assert.NotNull(template);
            Assert.True(template!.IsTemplate, $"{p.gameObject.Path} clones a live object");
            Assert.Equal(tag, template.Tag);
            Assert.NotNull(template.GetComponent(pickup));
            var box = template.GetComponent<BoxCollider>();
            // The pattern also fails when there is no box at all.
            Assert.True(box is { isTrigger: false }, $"{template.Name} has no solid collider for the look ray");
        }
    }

    [Fact]
    public void There_are_at_least_a_hundred_points_and_rifle_rounds_are_mostly_at_the_police_station_and_the_plant()
    {
        var all = SupplyKinds.Sum(row => PointsOf((Type)row[0]).Count);
        Assert.True(all >= 100, $"{all} scavenging points");
        var rounds = PointsOf(typeof(AkAmmoSpawner));
        var police = rounds.Count(r => r.gameObject.Name.EndsWith("_Police", StringComparison.Ordinal));
        var plant = rounds.Count(r => r.gameObject.Name.Contains("_CratePlant", StringComparison.Ordinal));
        // More than three quarters, in whole numbers: of 40 rounds, 31 pass (124 > 120) and 30 do
        // not (120 > 120 is false).
        Assert.True((police + plant) * 4 > rounds.Count * 3, $"{police} at the police, {plant} at the plant of {rounds.Count}");
        Assert.True(police >= plant, "the police station keeps the most rifle rounds");
    }

    [Fact]
    public void Every_point_rests_on_something_solid()
    {
        foreach (var row in SupplyKinds)
            foreach (var p in PointsOf((Type)row[0]))
            {
                var at = p.transform.Position;
                // The ray starts 0.2 above the point and ends 0.2 below it, so a surface level
                // with the point is met from outside. The hit must then lie within 0.08 of the
                // point's height.
                Assert.True(Physics.Raycast(at + new Vector3(0f, 0.2f, 0f), -Vector3.UnitY, 0.4f, out var hit),
                    $"{p.gameObject.Path} at {at} has nothing under it");
                Assert.InRange(hit.point.Y, at.Y - 0.08f, at.Y + 0.08f);
            }
    }

    [Theory]
    [InlineData(0f, -120f)]      // the road north
    [InlineData(-160f, -80f)]    // a corner of four chunks
    [InlineData(-112f, 8f)]      // the lake's bottom
    [InlineData(168f, -120f)]    // the quarry floor
    [InlineData(181.3f, 57.7f)]  // the raised rim, inside a cell
    [InlineData(-37.9f, 141.2f)] // open hills
    public void The_ground_height_is_where_a_ray_down_meets_the_terrain(float x, float z)
    {
        // The ray runs from height 150 down to -150 and its first hit must be a chunk, so a sample
        // spot has to be clear of roofs and other colliders.
        Assert.True(Physics.Raycast(new Vector3(x, 150f, z), -Vector3.UnitY, 300f, out var hit));
        Assert.StartsWith("Chunk", hit.gameObject.Name);
        Assert.Equal(Terrain.HeightAt(x, z), hit.point.Y, 0.02f);
    }

    [Fact]
    public void The_quarry_drop_and_the_swamp_fog_are_deadly_volumes_where_the_player_goes()
    {
        var death = Single("death");
        var fog = Single("deathfog");
        Assert.True(death.GetComponent<BoxCollider>()!.isTrigger);
        Assert.True(fog.GetComponent<BoxCollider>()!.isTrigger);

        // Someone fallen into the pit, and someone standing in the swamp, are inside their volumes.
        Assert.True(Inside(death, Terrain.Ground(Terrain.QuarryCenter.X + 4f, Terrain.QuarryCenter.Y) + Vector3.UnitY));
        // The centres are two-dimensional: their Y is the world's Z.
        Assert.True(Inside(fog, Terrain.Ground(Terrain.SwampCenter.X - 6f, Terrain.SwampCenter.Y + 5f) + Vector3.UnitY));
        // ...but walking round the quarry's rim is safe.
        Assert.False(Inside(death, Terrain.Ground(Terrain.QuarryCenter.X - Terrain.QuarryRimRadius - 2f, Terrain.QuarryCenter.Y) + Vector3.UnitY));
    }

    /// <summary>
    /// Fails unless exactly one object carries the tag, so a second volume of the same kind breaks
    /// the callers.
    /// </summary>
    private GameObject Single(string tag)
    {
        var found = new List<GameObject>();
        _rt.FindAllWithTag(tag, found);
        return Assert.Single(found);
    }

    private static bool Inside(GameObject volume, Vector3 point)
    {
        var box = volume.GetComponent<BoxCollider>()!;
        // Measured in the volume's own space, so its position and rotation are accounted for, then
        // from the box's centre. A point on the face counts as inside: with a box 4 wide, a local
        // X of 2 is in and 2.1 is out.
        var local = volume.Transform.InverseTransformPoint(point) - box.center;
        var h = box.size / 2f;
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z;
    }

    /// <summary>
    /// Takes at most one component from each object.
    /// </summary>
    private List<Component> PointsOf(Type spawner)
    {
        var list = new List<Component>();
        foreach (var o in _rt.Objects.All)
            if (o.GetComponent(spawner) is { } c) list.Add(c);
        return list;
    }
}
