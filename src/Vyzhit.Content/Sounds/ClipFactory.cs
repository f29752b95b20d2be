using Vyzhit.Engine;

namespace Vyzhit.Content.Sounds;

/// <summary>
/// The game's sounds, made in code from seeded noise and tones (no recorded files). Each clip is built once on first use
/// and shared; every build gives the same samples. Loops are crossfaded so they repeat without a click.
/// </summary>
public static class ClipFactory
{
    public const string Gunshot = "gunshot";
    public const string ShotgunPump = "shotgun_pump";
    public const string RifleShot = "rifle_shot";
    public const string AxeCut = "axe_cut";
    public const string AxeThud = "axe_thud";
    public const string ZombieGroan = "zombie_groan";
    public const string GeneratorStart = "generator_start";
    public const string GeneratorRun = "generator_run";
    public const string CarEngine = "car_engine";
    public const string DoorKnock = "door_knock";
    public const string GlassBreak = "glass_break";
    public const string DogBark = "dog_bark";
    public const string BossRoar = "boss_roar";
    public const string Rain = "rain";
    public const string Footstep = "footstep";
    public const string Pickup = "pickup";
    public const string UiClick = "ui_click";
    public const string Birds = "birds";
    public const string Crickets = "crickets";
    public const string Wind = "wind";
    public const string Eat = "eat";
    public const string Drink = "drink";
    public const string Bandage = "bandage";
    public const string Paper = "paper";
    public const string Hammer = "hammer";
    public const string ChestLid = "chest_lid";
    public const string Pour = "pour";
    public const string Drop = "drop";

    /// <summary>Every sound this factory makes.</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        Gunshot, ShotgunPump, RifleShot, AxeCut, AxeThud, ZombieGroan, GeneratorStart, GeneratorRun, CarEngine,
        DoorKnock, GlassBreak, DogBark, BossRoar, Rain, Footstep, Pickup, UiClick, Birds, Crickets, Wind,
        Eat, Drink, Bandage, Paper, Hammer, ChestLid, Pour, Drop,
    ];

    /// <summary>The sounds meant to be played on a looping source.</summary>
    public static bool IsLoop(string name) => name is GeneratorRun or CarEngine or Rain or Birds or Crickets or Wind;

    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);

    /// <summary>The named clip (built on first use), or null for a name this factory does not make.</summary>
    public static AudioClip? Get(string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var clip)) return clip;
            clip = Build(name);
            if (clip != null) Cache[name] = clip;
            return clip;
        }
    }

    /// <summary>Builds a fresh copy of the named clip (tests compare two builds).</summary>
    public static AudioClip? Build(string name) => name switch
    {
        Gunshot => MakeGunshot(),
        ShotgunPump => MakeShotgunPump(),
        RifleShot => MakeRifleShot(),
        AxeCut => MakeAxeCut(),
        AxeThud => MakeAxeThud(),
        ZombieGroan => MakeZombieGroan(),
        GeneratorStart => MakeGeneratorStart(),
        GeneratorRun => MakeGeneratorRun(),
        CarEngine => MakeCarEngine(),
        DoorKnock => MakeDoorKnock(),
        GlassBreak => MakeGlassBreak(),
        DogBark => MakeDogBark(),
        BossRoar => MakeBossRoar(),
        Rain => MakeRain(),
        Footstep => MakeFootstep(),
        Pickup => MakePickup(),
        UiClick => MakeUiClick(),
        Birds => MakeBirds(),
        Crickets => MakeCrickets(),
        Wind => MakeWind(),
        Eat => MakeEat(),
        Drink => MakeDrink(),
        Bandage => MakeBandage(),
        Paper => MakePaper(),
        Hammer => MakeHammer(),
        ChestLid => MakeChestLid(),
        Pour => MakePour(),
        Drop => MakeDrop(),
        _ => null,
    };

    // A shotgun blast: a sharp crack of bright noise over a deep thump, with a dark tail.
    private static AudioClip MakeGunshot() => new Synth(0.9f, 101)
        .Noise(1.0f, 0f, 0.05f, attack: 0.0005f, decay: 0.012f)
        .Noise(0.8f, 0f, 0.9f, attack: 0.001f, decay: 0.18f, lowPassHz: 900f)
        .Tone(Wave.Sine, 120f, 45f, 0.9f, 0f, 0.35f, attack: 0.001f, decay: 0.08f)
        .Drive(2.2f).Normalize(0.95f).ToClip(Gunshot);

    // The pump: a slide back (scrape) and a hard clack forward.
    private static AudioClip MakeShotgunPump() => new Synth(0.55f, 102)
        .Noise(0.5f, 0.02f, 0.12f, attack: 0.01f, decay: 0.05f, lowPassHz: 3000f)
        .Noise(1.0f, 0.14f, 0.03f, attack: 0.0005f, decay: 0.006f)
        .Tone(Wave.Square, 900f, 700f, 0.25f, 0.14f, 0.03f, attack: 0.0005f, decay: 0.008f)
        .Noise(0.5f, 0.3f, 0.12f, attack: 0.01f, decay: 0.04f, lowPassHz: 3000f)
        .Noise(1.0f, 0.42f, 0.03f, attack: 0.0005f, decay: 0.006f)
        .Tone(Wave.Square, 1100f, 800f, 0.3f, 0.42f, 0.03f, attack: 0.0005f, decay: 0.008f)
        .HighPass(200f).Normalize(0.8f).ToClip(ShotgunPump);

    // A rifle round: shorter and snappier than the shotgun.
    private static AudioClip MakeRifleShot() => new Synth(0.45f, 103)
        .Noise(1.0f, 0f, 0.03f, attack: 0.0003f, decay: 0.008f)
        .Noise(0.6f, 0f, 0.45f, attack: 0.001f, decay: 0.07f, lowPassHz: 1600f)
        .Tone(Wave.Sine, 200f, 70f, 0.6f, 0f, 0.15f, attack: 0.001f, decay: 0.035f)
        .Drive(2.5f).Normalize(0.9f).ToClip(RifleShot);

    // The blade going into flesh: a wet, mid-range squelch.
    private static AudioClip MakeAxeCut() => new Synth(0.35f, 104)
        .Noise(0.9f, 0f, 0.35f, attack: 0.003f, decay: 0.07f, lowPassHz: 1400f)
        .Tone(Wave.Saw, 260f, 90f, 0.35f, 0f, 0.2f, attack: 0.002f, decay: 0.05f)
        .HighPass(120f).Normalize(0.85f).ToClip(AxeCut);

    // The blade hitting the ground: a dull thud.
    private static AudioClip MakeAxeThud() => new Synth(0.3f, 105)
        .Tone(Wave.Sine, 95f, 55f, 1f, 0f, 0.3f, attack: 0.001f, decay: 0.06f)
        .Noise(0.5f, 0f, 0.1f, attack: 0.001f, decay: 0.02f, lowPassHz: 600f)
        .Normalize(0.85f).ToClip(AxeThud);

    // A zombie's groan: a low buzzing voice sliding down, wavering.
    private static AudioClip MakeZombieGroan() => new Synth(1.6f, 106)
        .Tone(Wave.Saw, 110f, 78f, 0.6f, 0f, 1.6f, attack: 0.25f, vibratoHz: 5.5f, vibratoDepth: 0.04f)
        .Tone(Wave.Saw, 221f, 150f, 0.25f, 0f, 1.6f, attack: 0.3f, vibratoHz: 4.5f, vibratoDepth: 0.05f)
        .Noise(0.15f, 0f, 1.6f, attack: 0.2f, lowPassHz: 700f)
        .LowPass(1200f).Tremolo(7f, 0.3f).Fade(0.05f, 0.4f).Normalize(0.8f).ToClip(ZombieGroan);

    // The generator's start: cranking coughs that catch and rise into the running note.
    private static AudioClip MakeGeneratorStart()
    {
        var s = new Synth(4f, 107);
        for (var i = 0; i < 5; i++) s.Noise(0.7f, 0.1f + i * 0.32f, 0.2f, attack: 0.005f, decay: 0.05f, lowPassHz: 500f);
        s.Tone(Wave.Square, 14f, 27f, 0.35f, 1.7f, 2.3f, attack: 0.3f)
            .Tone(Wave.Saw, 55f, 110f, 0.3f, 1.7f, 2.3f, attack: 0.4f)
            .Noise(0.2f, 1.7f, 2.3f, attack: 0.4f, lowPassHz: 1200f);
        return s.LowPass(2500f).Fade(0f, 0.1f).Normalize(0.8f).ToClip(GeneratorStart);
    }

    // The running generator: a steady thumping engine note (a loop).
    private static AudioClip MakeGeneratorRun() => new Synth(2.05f, 108)
        .Tone(Wave.Square, 27f, 27f, 0.35f, attack: 0f)
        .Tone(Wave.Saw, 110f, 110f, 0.3f, attack: 0f)
        .Noise(0.2f, attack: 0f, lowPassHz: 1200f)
        .Tremolo(27f, 0.4f).LowPass(2500f).SeamlessLoop(0.05f).Normalize(0.75f).ToClip(GeneratorRun);

    // The car engine at idle (a loop; its source raises the pitch with speed).
    private static AudioClip MakeCarEngine() => new Synth(2.05f, 109)
        .Tone(Wave.Saw, 40f, 40f, 0.5f, attack: 0f)
        .Tone(Wave.Square, 80f, 80f, 0.2f, attack: 0f)
        .Noise(0.25f, attack: 0f, lowPassHz: 600f)
        .Tremolo(20f, 0.35f).LowPass(1500f).SeamlessLoop(0.05f).Normalize(0.75f).ToClip(CarEngine);

    // Two knocks on wood.
    private static AudioClip MakeDoorKnock() => new Synth(0.5f, 110)
        .Tone(Wave.Sine, 180f, 140f, 0.9f, 0f, 0.15f, attack: 0.001f, decay: 0.03f)
        .Noise(0.5f, 0f, 0.05f, attack: 0.0005f, decay: 0.01f, lowPassHz: 2000f)
        .Tone(Wave.Sine, 180f, 140f, 0.9f, 0.22f, 0.15f, attack: 0.001f, decay: 0.03f)
        .Noise(0.5f, 0.22f, 0.05f, attack: 0.0005f, decay: 0.01f, lowPassHz: 2000f)
        .Normalize(0.85f).ToClip(DoorKnock);

    // A pane breaking: a bright crash and tinkling shards.
    private static AudioClip MakeGlassBreak()
    {
        var s = new Synth(1.2f, 111).Noise(1f, 0f, 0.25f, attack: 0.0005f, decay: 0.06f);
        var shards = new GameRandom(1111);
        for (var i = 0; i < 14; i++)
        {
            var at = shards.Range(0.02f, 0.9f);
            var f = shards.Range(2500f, 6000f);
            s.Tone(Wave.Sine, f, f * 0.97f, shards.Range(0.15f, 0.4f), at, 0.25f, attack: 0.0005f, decay: 0.04f);
        }
        return s.HighPass(1500f).Normalize(0.85f).ToClip(GlassBreak);
    }

    // One bark: a short rough voiced yelp.
    private static AudioClip MakeDogBark() => new Synth(0.35f, 112)
        .Tone(Wave.Saw, 520f, 300f, 0.7f, 0f, 0.22f, attack: 0.008f, decay: 0.07f)
        .Tone(Wave.Square, 260f, 150f, 0.3f, 0f, 0.2f, attack: 0.008f, decay: 0.06f)
        .Noise(0.4f, 0f, 0.2f, attack: 0.004f, decay: 0.05f, lowPassHz: 2500f)
        .LowPass(3500f).Drive(1.8f).Normalize(0.85f).ToClip(DogBark);

    // The boss waking: a long, deep, rasping bellow that swells and breaks off.
    private static AudioClip MakeBossRoar() => new Synth(2.4f, 114)
        .Tone(Wave.Saw, 70f, 48f, 0.7f, 0f, 2.3f, attack: 0.35f, decay: 0.5f, vibratoHz: 6f, vibratoDepth: 0.06f)
        .Tone(Wave.Square, 141f, 92f, 0.35f, 0.1f, 2.1f, attack: 0.4f, decay: 0.5f, vibratoHz: 7.5f, vibratoDepth: 0.05f)
        .Noise(0.45f, 0f, 2.3f, attack: 0.3f, decay: 0.6f, lowPassHz: 900f)
        .LowPass(1400f).Drive(2.2f).Tremolo(11f, 0.25f).Fade(0.02f, 0.5f).Normalize(0.9f).ToClip(BossRoar);

    // Rain: soft hiss with scattered drops (a loop).
    private static AudioClip MakeRain()
    {
        var s = new Synth(3.05f, 113).Noise(0.35f, attack: 0f, lowPassHz: 5000f);
        var drops = new GameRandom(1131);
        for (var i = 0; i < 60; i++)
            s.Noise(drops.Range(0.1f, 0.3f), drops.Range(0f, 2.95f), 0.03f, attack: 0.0005f, decay: 0.006f, lowPassHz: 4000f);
        return s.HighPass(400f).SeamlessLoop(0.05f).Normalize(0.6f).ToClip(Rain);
    }

    // One step on earth.
    private static AudioClip MakeFootstep() => new Synth(0.2f, 114)
        .Noise(0.8f, 0f, 0.2f, attack: 0.003f, decay: 0.03f, lowPassHz: 900f)
        .Tone(Wave.Sine, 80f, 60f, 0.5f, 0f, 0.1f, attack: 0.002f, decay: 0.02f)
        .Normalize(0.6f).ToClip(Footstep);

    // Picking something up: two rising notes.
    private static AudioClip MakePickup() => new Synth(0.22f, 115)
        .Tone(Wave.Triangle, 880f, 880f, 0.6f, 0f, 0.09f, attack: 0.003f, decay: 0.05f)
        .Tone(Wave.Triangle, 1320f, 1320f, 0.6f, 0.08f, 0.14f, attack: 0.003f, decay: 0.06f)
        .Normalize(0.6f).ToClip(Pickup);

    // A menu click.
    private static AudioClip MakeUiClick() => new Synth(0.05f, 116)
        .Tone(Wave.Square, 2000f, 1500f, 0.4f, 0f, 0.03f, attack: 0.0005f, decay: 0.006f)
        .Noise(0.2f, 0f, 0.01f, attack: 0.0002f, decay: 0.002f)
        .Normalize(0.5f).ToClip(UiClick);

    // Birds by day (a loop): chirps and short trills of rising and falling whistles, scattered over a faint rustle.
    private static AudioClip MakeBirds()
    {
        var s = new Synth(6.05f, 117).Noise(0.04f, attack: 0f, lowPassHz: 2500f);
        var calls = new GameRandom(1171);
        for (var i = 0; i < 26; i++)
        {
            var at = calls.Range(0.05f, 5.6f);
            var f = calls.Range(2600f, 4800f);
            var notes = calls.Range(1, 5);
            for (var n = 0; n < notes; n++)
                s.Tone(Wave.Sine, f, f * calls.Range(0.75f, 1.3f), calls.Range(0.25f, 0.6f), at + n * 0.09f, 0.07f, attack: 0.005f, decay: 0.03f);
        }
        return s.HighPass(1200f).SeamlessLoop(0.05f).Normalize(0.5f).ToClip(Birds);
    }

    // Crickets at night (a loop): fast pulsed high chirps in groups of three, two insects a little apart in pitch.
    private static AudioClip MakeCrickets()
    {
        var s = new Synth(4.05f, 118).Noise(0.03f, attack: 0f, lowPassHz: 1500f);
        foreach (var (f, offset) in new[] { (4300f, 0f), (4650f, 0.31f) })
            for (var t = offset; t < 3.9f; t += 0.62f)
                for (var p = 0; p < 3; p++)
                    s.Tone(Wave.Sine, f, f, 0.5f, t + p * 0.045f, 0.03f, attack: 0.003f, decay: 0.012f);
        return s.HighPass(2000f).SeamlessLoop(0.05f).Normalize(0.45f).ToClip(Crickets);
    }

    // Wind (a loop): dark noise that swells and ebbs.
    private static AudioClip MakeWind() => new Synth(8.05f, 119)
        .Noise(0.7f, attack: 0f, lowPassHz: 500f)
        .Noise(0.2f, attack: 0f, lowPassHz: 1400f)
        .Tremolo(0.25f, 0.5f).HighPass(60f).SeamlessLoop(0.4f).Normalize(0.6f).ToClip(Wind);

    // Eating: the tin's lid torn open, then three soft crunching bites.
    private static AudioClip MakeEat()
    {
        var s = new Synth(1.1f, 120)
            .Noise(0.5f, 0f, 0.12f, attack: 0.002f, decay: 0.04f)
            .Tone(Wave.Square, 1900f, 1500f, 0.12f, 0f, 0.1f, attack: 0.002f, decay: 0.04f);
        for (var i = 0; i < 3; i++)
            s.Noise(0.8f, 0.3f + i * 0.26f, 0.14f, attack: 0.01f, decay: 0.05f, lowPassHz: 1800f)
             .Tone(Wave.Sine, 140f, 90f, 0.3f, 0.3f + i * 0.26f, 0.1f, attack: 0.005f, decay: 0.04f);
        return s.HighPass(90f).Normalize(0.65f).ToClip(Eat);
    }

    // Drinking: three gulps, low bubbles rising in pitch.
    private static AudioClip MakeDrink()
    {
        var s = new Synth(1.0f, 121);
        for (var i = 0; i < 3; i++)
            s.Tone(Wave.Sine, 260f, 520f, 0.7f, 0.05f + i * 0.3f, 0.12f, attack: 0.01f, decay: 0.05f)
             .Noise(0.25f, 0.05f + i * 0.3f, 0.1f, attack: 0.01f, decay: 0.04f, lowPassHz: 700f);
        return s.Normalize(0.6f).ToClip(Drink);
    }

    // A medkit: the wrapper ripped open and a bandage pulled off its roll.
    private static AudioClip MakeBandage() => new Synth(0.8f, 122)
        .Noise(0.7f, 0f, 0.15f, attack: 0.003f, decay: 0.05f)
        .Noise(0.5f, 0.25f, 0.45f, attack: 0.05f, decay: 0.2f, lowPassHz: 3500f)
        .Tremolo(30f, 0.5f).HighPass(600f).Normalize(0.6f).ToClip(Bandage);

    // A page picked up and unfolded: dry crackles of bright noise.
    private static AudioClip MakePaper()
    {
        var s = new Synth(0.6f, 123);
        var crackles = new GameRandom(1231);
        for (var i = 0; i < 12; i++)
            s.Noise(crackles.Range(0.3f, 0.8f), crackles.Range(0f, 0.5f), 0.04f, attack: 0.001f, decay: 0.012f);
        return s.HighPass(2500f).Normalize(0.5f).ToClip(Paper);
    }

    // Building: three hammer blows on wood, a nail's ring in each.
    private static AudioClip MakeHammer()
    {
        var s = new Synth(1.1f, 124);
        for (var i = 0; i < 3; i++)
            s.Tone(Wave.Sine, 210f, 150f, 0.9f, i * 0.33f, 0.12f, attack: 0.0005f, decay: 0.03f)
             .Noise(0.6f, i * 0.33f, 0.04f, attack: 0.0003f, decay: 0.008f, lowPassHz: 4000f)
             .Tone(Wave.Sine, 2900f, 2850f, 0.12f, i * 0.33f, 0.2f, attack: 0.0005f, decay: 0.06f);
        return s.Normalize(0.8f).ToClip(Hammer);
    }

    // The chest: a hinge's short creak and the wooden knock of the lid or a tin set down inside.
    private static AudioClip MakeChestLid() => new Synth(0.45f, 125)
        .Tone(Wave.Saw, 420f, 610f, 0.18f, 0f, 0.16f, attack: 0.02f, decay: 0.05f, vibratoHz: 40f, vibratoDepth: 0.05f)
        .Tone(Wave.Sine, 130f, 95f, 0.9f, 0.18f, 0.2f, attack: 0.001f, decay: 0.05f)
        .Noise(0.4f, 0.18f, 0.05f, attack: 0.0005f, decay: 0.012f, lowPassHz: 1500f)
        .Normalize(0.7f).ToClip(ChestLid);

    // Fuel poured from a canister: a gurgling stream.
    private static AudioClip MakePour() => new Synth(1.4f, 126)
        .Noise(0.6f, 0f, 1.4f, attack: 0.08f, lowPassHz: 1200f)
        .Tone(Wave.Sine, 330f, 260f, 0.3f, 0f, 1.4f, attack: 0.08f, vibratoHz: 9f, vibratoDepth: 0.25f)
        .Tremolo(8f, 0.6f).Fade(0.05f, 0.3f).Normalize(0.6f).ToClip(Pour);

    // Something heavy set down on the ground.
    private static AudioClip MakeDrop() => new Synth(0.35f, 127)
        .Tone(Wave.Sine, 75f, 45f, 1f, 0f, 0.3f, attack: 0.001f, decay: 0.07f)
        .Noise(0.6f, 0f, 0.12f, attack: 0.001f, decay: 0.03f, lowPassHz: 900f)
        .Normalize(0.8f).ToClip(Drop);
}
