using System.Numerics;
using Vyzhit.Content.Combat;
using Vyzhit.Content.Sounds;
using Vyzhit.Content.World;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Content;

public static partial class OpenWorld
{
    /// <summary>A place with an ambience of its own: where, how far it reaches, and how loud its birds, crickets and wind are.</summary>
    public readonly record struct AmbienceSpot(string Name, Vector2 At, float Radius, float Birds, float Crickets, float Wind);

    /// <summary>The places whose ambience differs from the open country's, the first that holds the player counting.</summary>
    public static readonly AmbienceSpot[] AmbienceSpots =
    [
        new("Plant", new(0f, 182f), 40f, 0f, 0.05f, 0.6f),
        new("Swamp", Terrain.SwampCenter, 38f, 0.05f, 0.85f, 0.2f),
        new("Quarry", Terrain.QuarryCenter, 38f, 0.15f, 0.2f, 0.75f),
        new("Railway", new(RailX, -50f), 40f, 0.25f, 0.35f, 0.6f),
        new("Base", new(120f, 120f), 36f, 0.4f, 0.5f, 0.3f),
        new("Town", new(25f, 0f), 58f, 0.18f, 0.12f, 0.22f),
        new("ForestNorth", new(-122f, 70f), 62f, 0.9f, 0.65f, 0.25f),
        new("ForestSouth", new(-122f, -40f), 62f, 0.9f, 0.65f, 0.25f),
    ];

    /// <summary>
    /// /Ambience (Ambience) with its four loops (Birds, Crickets, Wind, Rain), each heard the same everywhere, and
    /// /Ambience/Places/NAME (AmbiencePlace) for every place of <see cref="AmbienceSpots"/>.
    /// </summary>
    private static void AddAmbience(SceneBuilder b)
    {
        var root = b.Object("Ambience");
        ObjectBuilder Loop(string name, string clip)
        {
            var o = root.Child(name);
            o.With<CombatSound>(s => s.clip = clip);
            o.With<AudioSource>(a => { a.loop = true; a.playOnAwake = true; a.volume = 0f; a.spatialBlend = 0f; });
            return o;
        }
        var birds = Loop("Birds", ClipFactory.Birds);
        var crickets = Loop("Crickets", ClipFactory.Crickets);
        var wind = Loop("Wind", ClipFactory.Wind);
        var rain = Loop("Rain", ClipFactory.Rain);

        var places = root.Child("Places");
        var spots = new ObjectBuilder[AmbienceSpots.Length];
        for (var i = 0; i < spots.Length; i++)
        {
            var s = AmbienceSpots[i];
            spots[i] = places.Child(s.Name).At(Terrain.Ground(s.At.X, s.At.Y));
            spots[i].With<AmbiencePlace>(p => { p.radius = s.Radius; p.birds = s.Birds; p.crickets = s.Crickets; p.wind = s.Wind; });
        }
        root.Add<Ambience>()
            .Set(nameof(Ambience.birdsSource), birds.Ref<AudioSource>())
            .Set(nameof(Ambience.cricketsSource), crickets.Ref<AudioSource>())
            .Set(nameof(Ambience.windSource), wind.Ref<AudioSource>())
            .Set(nameof(Ambience.rainSource), rain.Ref<AudioSource>())
            .Set(nameof(Ambience.places), spots);
    }
}
