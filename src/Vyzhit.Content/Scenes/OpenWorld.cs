using System.Numerics;
using Vyzhit.Content.World;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Content;

/// <summary>
/// "openworld": the open country the player reaches by bus. About 400 x 400 units: the bus stop in the south, the road
/// north into the town (blocks, shops, the police station, houses, the gas station and the garage), the forest with the
/// lake and two cabins and a farm in the west, the swamp in the south-west, the quarry in the east and the base site in
/// the north-east; with the day's lighting, clouds, rain, the campfire and the scavenging points.
/// </summary>
public static partial class OpenWorld
{
    public const string Name = "openworld";

    /// <summary>Where the bus leaves the player, and which way they look (north, up the road).</summary>
    public static readonly Vector2 Arrival = new(2f, -177f);

    public static SceneDescription Build() => Builder().Build();

    public static SceneBuilder Builder()
    {
        var b = new SceneBuilder(Name);
        // First, so the models are in the mesh library before anything is shown.
        b.Object("WorldMeshes").With<WorldMeshes>();

        AddTerrain(b);
        var sky = AddSkyAndWeather(b);
        AddTown(b);
        AddRoadside(b);
        AddWoods(b);
        AddSwampAndQuarry(b);
        AddBase(b);
        AddSupplies(b);
        var grass = AddGrass(b);

        PlayerRig.Add(b, Terrain.Ground(Arrival.X, Arrival.Y), 0f);
        Combat.CombatContent.AddTo(b, Arrival);
        AddSpecialPlaces(b);
        AddBaseCompound(b);
        AddCompanions(b);
        AddVehicle(b);
        Hud.WireGrass(b, grass);
        sky.Get<AltSunCikle>().Set(nameof(AltSunCikle.textday), PlayerRig.DayLabelRef);
        AddLandmarks(b);
        AddAmbience(b);
        // Last: the notebook shows the guards' objects, and its compass follows the player's view.
        AddStory(b);
        return b;
    }

    // ------------------------------------------------------------------ helpers

    private static Quaternion Yaw(float degrees) => EulerMath.FromEuler(0f, degrees, 0f);

    /// <summary>A model placed as one object: its static visual and one box collider per wall or piece of furniture.</summary>
    private static ObjectBuilder Model(ObjectBuilder parent, string name, string model, Vector3 at, float yaw, float pitch = 0f, float roll = 0f, bool solid = true)
    {
        var o = parent.Child(name).At(at).Euler(pitch, yaw, roll);
        o.With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = model; v.isStatic = true; });
        if (solid)
            foreach (var box in WorldModels.Get(model).Boxes)
                o.With<BoxCollider>(c => { c.center = box.Center; c.size = box.Size; });
        return o;
    }

    /// <summary>A spot of a placed model in the world, with the model's rotation.</summary>
    private static (Vector3 at, Quaternion rotation) SpotOf(string model, string spot, Vector3 origin, float yaw, float pitch = 0f, float roll = 0f)
    {
        var local = WorldModels.Get(model).Spots.TryGetValue(spot, out var s)
            ? s
            : throw new KeyNotFoundException($"model '{model}' has no spot '{spot}'");
        var q = EulerMath.FromEuler(pitch, yaw, roll);
        return (origin + Vector3.Transform(local, q), q);
    }

    private static Vector3 Ground(float x, float z, float sink = 0f) => Terrain.Ground(x, z) - new Vector3(0f, sink, 0f);

    // ------------------------------------------------------------------ ground

    private static void AddTerrain(SceneBuilder b)
    {
        var root = b.Object("Terrain");
        for (var i = 0; i < Terrain.AllChunks.Count; i++)
        {
            var c = root.Child("Chunk" + i);
            c.With<TerrainPiece>(t => t.chunk = i);
            c.With<MeshCollider>();
            c.With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = Terrain.ChunkMeshName(i); v.isStatic = true; v.castsShadow = false; });
        }
        b.Object("RoadMarkings").With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = WorldModels.Markings; v.isStatic = true; v.castsShadow = false; });
    }

    // ------------------------------------------------------------------ sky, light, weather

    private readonly record struct Phase(string Name, float Pitch, float Yaw, Color Sun, float Intensity, Color Top, Color Horizon, Color Ambient, Color Fog);

    private static readonly Phase[] Phases =
    [
        new("Sun1Utro", 16f, 95f, new Color(1f, 0.8f, 0.6f), 0.95f, new Color(0.46f, 0.6f, 0.84f), new Color(0.98f, 0.78f, 0.6f), new Color(0.34f, 0.32f, 0.36f), new Color(0.78f, 0.72f, 0.68f)),
        new("Sun2den", 55f, 25f, new Color(1f, 0.97f, 0.9f), 1.05f, new Color(0.3f, 0.52f, 0.86f), new Color(0.72f, 0.82f, 0.92f), new Color(0.4f, 0.42f, 0.47f), new Color(0.66f, 0.7f, 0.76f)),
        new("Sun3vecher", 9f, -85f, new Color(1f, 0.55f, 0.28f), 0.9f, new Color(0.26f, 0.28f, 0.5f), new Color(0.96f, 0.5f, 0.26f), new Color(0.28f, 0.22f, 0.26f), new Color(0.52f, 0.36f, 0.32f)),
        new("Sun4noch", 42f, 150f, new Color(0.42f, 0.52f, 0.85f), 0.18f, new Color(0.018f, 0.024f, 0.06f), new Color(0.06f, 0.075f, 0.12f), new Color(0.06f, 0.068f, 0.11f), new Color(0.22f, 0.26f, 0.4f)),
    ];

    private static ObjectBuilder AddSkyAndWeather(SceneBuilder b)
    {
        var lighting = b.Object("Lighting");
        // The setups switch as the day cycle says; the light eases from one to the next over 20 s of game time.
        lighting.With<LightingBlend>(l => l.seconds = 20f);
        lighting.With<Horizon>(h => h.mesh = HorizonMesh.Name);
        var suns = new ObjectBuilder[4];
        var companions = new ObjectBuilder?[4];
        for (var i = 0; i < Phases.Length; i++)
        {
            var p = Phases[i];
            var sun = lighting.Child(p.Name).Euler(p.Pitch, p.Yaw);
            if (i != 1) sun.Inactive();
            sun.With<Light>(l => { l.type = LightType.Directional; l.color = p.Sun; l.intensity = p.Intensity; });
            sun.With<PhaseFog>(f => { f.color = p.Fog; f.start = i == 3 ? 4f : 12f; f.end = i == 3 ? 55f : 110f; });
            suns[i] = sun;
            // Morning, day and evening keep their sky on a companion object; the night's sky is on the night light.
            var skyHolder = sun;
            if (i < 3)
            {
                var h = lighting.Child(p.Name + "H");
                if (i != 1) h.Inactive();
                companions[i] = h;
                skyHolder = h;
            }
            skyHolder.With<SkySettings>(s => { s.top = p.Top; s.horizon = p.Horizon; s.ambient = p.Ambient; });
        }

        var rain = b.Object("Rain").Inactive();
        rain.With<Rain>();
        rain.With<SkySettings>(s => { s.top = new Color(0.42f, 0.45f, 0.5f); s.horizon = new Color(0.6f, 0.62f, 0.65f); s.ambient = new Color(0.3f, 0.31f, 0.34f); });
        var streaks = rain.Child("Streaks");
        streaks.With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = WorldModels.Rain; v.castsShadow = false; });
        rain.Add<RainFall>().Set(nameof(RainFall.sheet), streaks.Ref());

        var cycle = b.Object("DayCycle");
        cycle.Add<AltSunCikle>()
            .Set(nameof(AltSunCikle.Sun1Utro), suns[0]).Set(nameof(AltSunCikle.Sun2den), suns[1]).Set(nameof(AltSunCikle.Sun3vecher), suns[2]).Set(nameof(AltSunCikle.Sun4noch), suns[3])
            .Set(nameof(AltSunCikle.Sun1UtroH), companions[0]).Set(nameof(AltSunCikle.Sun2denH), companions[1]).Set(nameof(AltSunCikle.Sun3vecherH), companions[2])
            .Set(nameof(AltSunCikle.Rain), rain);

        // The slowly turning sun of the sky dome: high thin cloud bands that wheel round with it.
        var wheel = b.Object("SkyWheel").Euler(20f, 0f);
        wheel.With<Suncicle>();
        foreach (var (z, i) in new[] { (170f, 0), (-150f, 1) })
            wheel.Child("HighCloud" + i).At(40f * (i * 2 - 1), 230f, z).Scale(new Vector3(3.2f, 0.25f, 0.7f))
                .With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = WorldModels.CloudSmall; v.color = new Color(0.96f, 0.96f, 1f); v.castsShadow = false; });

        // Clouds: templates cloned by spawners beyond the north edge, drifting south; a few already in the sky.
        var cloudA = CloudTemplate(b, "CloudBig", WorldModels.CloudBig);
        var cloudB = CloudTemplate(b, "CloudSmall", WorldModels.CloudSmall);
        var clouds = b.Object("Clouds");
        float[] xs = [-150f, 0f, 140f];
        for (var i = 0; i < xs.Length; i++)
            clouds.Child("Spawner" + i).At(xs[i], 95f + i * 8f, 280f).Add<CloadSpawner>().Set(nameof(CloadSpawner.Cload1), cloudA).Set(nameof(CloadSpawner.Cload2), cloudB);
        for (var i = 0; i < 9; i++)
        {
            var c = clouds.Child("Cloud" + i).At(-180f + 45f * i, 88f + (i % 3) * 9f, -230f + 57f * ((i * 5) % 9));
            c.With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = i % 2 == 0 ? WorldModels.CloudBig : WorldModels.CloudSmall; v.castsShadow = false; });
            c.With<CloadSky>();
            c.With<CloadDestroer>();
        }
        return cycle;
    }

    private static ObjectBuilder CloudTemplate(SceneBuilder b, string name, string model)
    {
        var t = b.Template(name);
        t.With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = model; v.castsShadow = false; });
        t.With<CloadSky>();
        t.With<CloadDestroer>();
        return t;
    }

    // ------------------------------------------------------------------ grass

    private static ObjectBuilder AddGrass(SceneBuilder b)
    {
        var group = b.Object("Grass");
        for (var i = 0; i < WorldModels.GrassPatches.Length; i++)
        {
            var c = WorldModels.GrassPatches[i];
            var patch = group.Child("Patch" + i).At(c.X, 0f, c.Y);
            var tufts = patch.Child("Tufts");
            tufts.With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = WorldModels.Grass + i; v.castsShadow = false; });
            var ground = Terrain.HeightAt(c.X, c.Y);
            patch.With<BoxCollider>(x =>
            {
                x.isTrigger = true;
                x.triggerMask = Layers.PlayerMask; // it shows its grass to the player alone
                x.center = new Vector3(0f, ground + 2f, 0f);
                x.size = new Vector3(WorldModels.GrassPatchSize + 8f, 12f, WorldModels.GrassPatchSize + 8f);
            });
            patch.Add<GrassLod>().Set(nameof(GrassLod.Grass), tufts);
        }
        return group;
    }
}
