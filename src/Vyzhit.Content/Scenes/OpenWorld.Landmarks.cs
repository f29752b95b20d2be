using System.Numerics;
using Vyzhit.Content.World;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Content;

/// <summary>
/// The landmarks that tell the places apart: the hospital round its basement ward with the yard and the ambulance,
/// the railway station on its platform with the stairs up and the track's sleepers, the crates of the plant's gate,
/// and the street lamps' lights that come on at night.
/// <code>
/// /Landmarks/Hospital, /Landmarks/Ambulance, /Landmarks/Station, /Landmarks/...   the models
/// /Landmarks/StationStairs/StepN                                                  from the ground up to the platform
/// /RailwayLook/Sleepers                                                           under the rails
/// /StreetLights (StreetLights), /StreetLights/LightN                              one per lamp, shown at night
/// </code>
/// </summary>
public static partial class OpenWorld
{
    /// <summary>Where the station building stands (its floor at the platform's level), its door towards the track.</summary>
    public static readonly Vector2 StationAt = new(173.5f, -60f);

    /// <summary>The platform's top: the level of the station's floor.</summary>
    public static float PlatformTop => RailHeight + 1f;

    /// <summary>The hospital's note in its yard, by the entrance; the station's on the walk from the door to the platform.</summary>
    public static Vector3 HospitalNote => new(68f, Terrain.TownHeight, 35.5f);
    public static Vector3 StationNote => new(177.6f, PlatformTop, -57.8f);

    /// <summary>The landmarks and the furniture about them, where supplies lie.</summary>
    public static Placed[] LandmarkBuildings => LandmarkList.Value;

    private static readonly Lazy<Placed[]> LandmarkList = new(() =>
    [
        new("Hospital", Landmarks.Hospital, new(Basement.X, Terrain.TownHeight, Basement.Y), 0f),
        new("Ambulance", Landmarks.Ambulance, new(73f, Terrain.TownHeight, 38.5f), 205f),
        new("CrateHospital", WorldModels.Crate, new(59.4f, Terrain.TownHeight, 33f), 12f),
        new("TableHospital", WorldModels.Table, new(79f, Terrain.TownHeight, 40.5f), 90f),
        new("Station", Landmarks.Station, new(StationAt.X, PlatformTop, StationAt.Y), -90f),
        new("CrateStation1", WorldModels.Crate, new(180f, PlatformTop, -66.8f), 8f),
        new("CrateStation2", WorldModels.Crate, new(181.8f, PlatformTop, -55.5f), -14f),
        new("CrateRailEnd", WorldModels.Crate, Terrain.Ground(190f, -90f), 30f),
        new("CratePlantW", WorldModels.Crate, Terrain.Ground(-7.5f, 167f), 20f),
        new("CratePlantE", WorldModels.Crate, Terrain.Ground(8.5f, 167.5f), -10f),
        new("CratePlantHall", WorldModels.Crate, new(PlantHall.X - 11f, Terrain.PlantHeight + FloorRise, PlantHall.Y - 6f), 0f),
    ]);

    /// <summary>Every street lamp (the town's streets, the hospital's yard, the station's platform), with the way its arm points.</summary>
    public static (Vector3 At, float Yaw)[] StreetLampPlaces => LampList.Value;

    private static readonly Lazy<(Vector3, float)[]> LampList = new(() =>
    {
        var list = new List<(Vector3, float)>();
        foreach (var z in new[] { -40f, -20f, 8f, 30f })
            foreach (var x in new[] { -6.5f, 34.5f })
                list.Add((new Vector3(x, Terrain.TownHeight, z), -90f));
        list.Add((new Vector3(61f, Terrain.TownHeight, 42f), -90f));
        list.Add((new Vector3(179.4f, PlatformTop, -53f), -90f));
        return list.ToArray();
    });

    /// <summary>Where a lamp's head hangs: at the end of its arm.</summary>
    public static Vector3 LampHeadAt(Vector3 foot, float yaw) => foot + Vector3.Transform(new Vector3(0f, 4.05f, 0.7f), Yaw(yaw));

    /// <summary>True where no tree or boulder may stand because a landmark does.</summary>
    private static bool LandmarkBlocked(float x, float z) =>
        Terrain.RectDistance(x, z, 57f, 84f, 6f, 46f) < 3f || Terrain.RectDistance(x, z, 168f, 182f, -70f, -50f) < 3f;

    private static void AddLandmarks(SceneBuilder b)
    {
        var root = b.Object("Landmarks");
        foreach (var p in LandmarkBuildings) Model(root, p.Name, p.Model, p.At, p.Yaw);

        // Stretchers left in the hospital's yard.
        Model(root, "StretcherA", WorldModels.Bed, new Vector3(63.5f, Terrain.TownHeight, 38f), 30f);
        Model(root, "StretcherB", WorldModels.Bed, new Vector3(66.8f, Terrain.TownHeight, 41.5f), -70f);

        // The station stands on the platform's level: a plinth under it, a walk across to the platform, and stairs
        // down to the ground at its south end.
        var ground = Terrain.Ground(StationAt.X, StationAt.Y).Y;
        var top = PlatformTop;
        var lift = top - ground;
        if (lift > 0f)
            Slab(root, "StationPlinth", new Vector3(StationAt.X, ground - 1f + lift / 2f, StationAt.Y), new Vector3(12f, lift, 6f), new Color(0.47f, 0.41f, 0.34f));
        Slab(root, "StationWalk", new Vector3(177.75f, top - 0.5f, StationAt.Y), new Vector3(2.6f, 1f, 12f), new Color(0.58f, 0.56f, 0.53f));
        var stairs = root.Child("StationStairs");
        const float rise = 0.25f, tread = 0.45f;
        var foot = Terrain.Ground(177.75f, StationAt.Y - 6f).Y;
        var steps = (int)MathF.Ceiling((top - foot) / rise);
        for (var i = 1; i < steps; i++)
        {
            var stepTop = top - i * rise;
            var z = StationAt.Y - 6f - (i - 0.5f) * tread;
            var low = MathF.Min(Terrain.Ground(177.75f, z).Y, stepTop) - 1f;
            Slab(stairs, "Step" + i, new Vector3(177.75f, (stepTop + low) / 2f, z), new Vector3(2.6f, stepTop - low, tread), new Color(0.55f, 0.53f, 0.5f));
        }

        // The track's sleepers and ballast under the car engineer's rails.
        b.Object("RailwayLook").At(RailX, RailHeight, (RailZ0 + RailZ1) * 0.5f + 20f)
            .With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = Landmarks.Sleepers; v.isStatic = true; v.castsShadow = false; });

        AddStreetLights(b);
    }

    /// <summary>One light under each lamp's head, hidden by day; the day cycle's night shows them all.</summary>
    private static void AddStreetLights(SceneBuilder b)
    {
        var group = b.Object("StreetLights");
        var lamps = StreetLampPlaces;
        var lights = new ObjectBuilder[lamps.Length];
        for (var i = 0; i < lamps.Length; i++)
        {
            var head = LampHeadAt(lamps[i].At, lamps[i].Yaw);
            var light = lights[i] = group.Child("Light" + i).At(head - new Vector3(0f, 0.35f, 0f)).Inactive();
            light.With<Light>(l => { l.type = LightType.Point; l.color = new Color(1f, 0.82f, 0.55f); l.intensity = 1.3f; l.range = 13f; });
        }
        group.Add<StreetLights>().Set(nameof(StreetLights.lights), lights);
    }
}
