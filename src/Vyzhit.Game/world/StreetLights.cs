using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// The street lamps' lights: shown through the night and hidden by day, as the day cycle's night says. Switches only
/// when night begins or ends, so a frame in between costs one comparison.
/// </summary>
public class StreetLights : Component, IFrame
{
    /// <summary>The light objects (each with its point light and the lit bulb).</summary>
    public GameObject?[] lights = [];
    /// <summary>1 while the lights are on, 0 while off, -1 before the first frame.</summary>
    [RuntimeState] public int lit = -1;

    protected override void Alive() => lit = -1;

    public void Frame()
    {
        var on = AltSunCikle.IsNight ? 1 : 0;
        if (on == lit) return;
        lit = on;
        foreach (var l in lights) l?.SetActive(on == 1);
    }
}

/// <summary>
/// One place's share of the ambience: within <see cref="radius"/> of this object the place's levels replace the open
/// country's (the first place listed that holds the player wins).
/// </summary>
public class AmbiencePlace : Component
{
    public float radius = 30f;
    public float birds = 1f, crickets = 1f, wind = 0.4f;
}

/// <summary>
/// The sound of the world round the player: birds by day, crickets at night, the wind, and the rain while it rains.
/// Each loop plays all the time on its own source heard the same everywhere; this eases their volumes towards the
/// levels of the place the player stands in and the time of day.
/// </summary>
public class Ambience : Component, IFrame
{
    public AudioSource? birdsSource, cricketsSource, windSource, rainSource;
    /// <summary>The places with levels of their own (each carries an <see cref="AmbiencePlace"/>).</summary>
    public GameObject?[] places = [];
    /// <summary>The open country's levels, where no place holds the player.</summary>
    public float birds = 0.5f, crickets = 0.45f, wind = 0.3f, rain = 0.7f;
    /// <summary>How fast a volume follows its level, per second.</summary>
    public float fade = 0.25f;
    /// <summary>The place the player stands in (-1: the open country).</summary>
    [RuntimeState] public int place = -1;
    [RuntimeState] public Transform? pla;

    private AmbiencePlace?[] _places = [];

    protected override void Alive()
    {
        pla = SpawnPoint.FindPlayer(Runtime, out _);
        _places = new AmbiencePlace?[places.Length];
        for (var i = 0; i < places.Length; i++) _places[i] = places[i]?.GetComponent<AmbiencePlace>();
    }

    public void Frame()
    {
        float b = birds, c = crickets, w = wind;
        place = -1;
        if (pla != null)
        {
            var at = pla.Position;
            for (var i = 0; i < _places.Length; i++)
            {
                var p = _places[i];
                if (p == null || !p.gameObject.ActiveInHierarchy) continue;
                var d = p.transform.Position - at;
                if (d.X * d.X + d.Z * d.Z > p.radius * p.radius) continue;
                place = i;
                b = p.birds; c = p.crickets; w = p.wind;
                break;
            }
        }
        var night = AltSunCikle.IsNight;
        var raining = AltSunCikle.StopR == 1;
        // Birds fall quiet in the rain and at night; crickets sing only at night, and less under rain.
        Ease(birdsSource, night ? 0f : raining ? b * 0.15f : b);
        Ease(cricketsSource, night ? (raining ? c * 0.3f : c) : 0f);
        Ease(windSource, raining ? w * 1.3f : w);
        Ease(rainSource, raining ? rain : 0f);
    }

    private void Ease(AudioSource? source, float level)
    {
        if (source == null) return;
        var step = fade * Time.DeltaTime;
        var v = source.volume;
        source.volume = v < level ? MathF.Min(level, v + step) : MathF.Max(level, v - step);
    }
}
