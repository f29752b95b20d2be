using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;
using static Vyzhit.Content.Combat.CombatModels;

namespace Vyzhit.Content.Companions;

/// <summary>How one companion looks: skin, clothes, build and the details that set them apart at a distance.</summary>
public readonly record struct PersonLook(Color Skin, Color Jacket, Color Trousers, Color Shoes, float Scale = 1f, float Width = 1f,
    Color? Hair = null, bool LongHair = false, Color? Helmet = null, Color? Cap = null, Color? Apron = null,
    Color? Stripes = null, Color? Headphones = null, Color? Beard = null, Color? Trim = null);

/// <summary>
/// The four companions as low-poly figures with the parts the stock clips move, and their animation sets. Unlike the
/// zombies (stooped, grey-green, glowing eyes) they stand straight, with warm skin and one strong colour each: Eva's
/// magenta jacket with its glowing trim, long red hair and glowing headphones; Egor's big yellow firefighter's coat with glowing reflective bands and
/// a red helmet; Prohor's white apron and cap; Oleg's navy overalls and orange cap. Each wears a health bar overhead.
/// </summary>
public static class CompanionLooks
{
    public static readonly PersonLook Eva = new(new Color(0.9f, 0.72f, 0.6f), new Color(0.86f, 0.14f, 0.52f), new Color(0.16f, 0.2f, 0.42f),
        new Color(0.92f, 0.92f, 0.9f), Scale: 0.95f, Width: 0.9f, Hair: new Color(0.62f, 0.16f, 0.08f), LongHair: true,
        Headphones: new Color(0.2f, 0.95f, 0.95f), Trim: new Color(1f, 0.35f, 0.75f));
    public static readonly PersonLook Egor = new(new Color(0.84f, 0.64f, 0.5f), new Color(0.96f, 0.68f, 0.08f), new Color(0.14f, 0.14f, 0.16f),
        new Color(0.1f, 0.08f, 0.07f), Scale: 1.08f, Width: 1.25f, Helmet: new Color(0.82f, 0.1f, 0.08f), Stripes: new Color(0.9f, 0.95f, 0.9f));
    public static readonly PersonLook Prohor = new(new Color(0.86f, 0.66f, 0.54f), new Color(0.42f, 0.28f, 0.18f), new Color(0.3f, 0.28f, 0.24f),
        new Color(0.2f, 0.14f, 0.1f), Width: 1.15f, Cap: new Color(0.36f, 0.36f, 0.38f), Apron: new Color(0.95f, 0.95f, 0.92f),
        Beard: new Color(0.7f, 0.7f, 0.68f));
    public static readonly PersonLook Oleg = new(new Color(0.82f, 0.62f, 0.5f), new Color(0.14f, 0.2f, 0.42f), new Color(0.14f, 0.2f, 0.42f),
        new Color(0.12f, 0.1f, 0.08f), Cap: new Color(0.95f, 0.45f, 0.08f));

    /// <summary>The height of the health bar above the feet (times the look's scale).</summary>
    public const float BarHeight = 2.05f;

    /// <summary>Body, head and limbs facing +Z with the feet at the origin; returns the torso and the right hand, which holds what is carried.</summary>
    public static (ObjectBuilder Torso, ObjectBuilder Hand) Person(ObjectBuilder root, PersonLook look)
    {
        var s = look.Scale;
        var w = look.Width;
        var hip = Combat.CombatModels.HipHeight * s;
        var body = root.Child(StockClips.Body).At(0f, hip, 0f);
        var torso = body.Child("Torso").At(0f, 1.2f * s - hip, 0f);
        Box(torso, "Chest", new Vector3(0f, 0.05f * s, 0f), new Vector3(0.48f * w, 0.62f, 0.26f * w) * s, look.Jacket);
        if (look.Apron is { } apron) Box(torso, "Apron", new Vector3(0f, -0.1f * s, 0.135f * w * s), new Vector3(0.4f * w, 0.62f, 0.02f) * s, apron);
        // A glowing hem and collar (Eva's LED-trimmed jacket): she reads at night as Egor's bands and the zombies' eyes do.
        if (look.Trim is { } trim)
        {
            Box(torso, "Hem", new Vector3(0f, -0.25f * s, 0f), new Vector3(0.49f * w, 0.04f, 0.27f * w) * s, trim, glow: true);
            Box(torso, "Collar", new Vector3(0f, 0.35f * s, 0f), new Vector3(0.3f * w, 0.04f, 0.2f * w) * s, trim, glow: true);
        }
        if (look.Stripes is { } band)
        {
            Box(torso, "Band", new Vector3(0f, -0.12f * s, 0f), new Vector3(0.49f * w, 0.06f, 0.27f * w) * s, band, glow: true);
            Box(torso, "BandHigh", new Vector3(0f, 0.16f * s, 0f), new Vector3(0.49f * w, 0.06f, 0.27f * w) * s, band, glow: true);
        }

        var head = torso.Child(StockClips.Head).At(0f, 0.38f * s, 0f);
        Box(head, "Neck", new Vector3(0f, 0.02f * s, 0f), new Vector3(0.12f, 0.08f, 0.12f) * s, look.Skin);
        Box(head, "Face", new Vector3(0f, 0.17f * s, 0f), new Vector3(0.24f, 0.28f, 0.24f) * s, look.Skin);
        Box(head, "Eyes", new Vector3(0f, 0.2f * s, 0.121f * s), new Vector3(0.15f, 0.035f, 0.01f) * s, new Color(0.1f, 0.1f, 0.12f));
        if (look.Hair is { } hair)
        {
            Box(head, "Hair", new Vector3(0f, 0.3f * s, -0.02f * s), new Vector3(0.27f, 0.08f, 0.28f) * s, hair);
            if (look.LongHair) Box(head, "HairLong", new Vector3(0f, 0.05f * s, -0.13f * s), new Vector3(0.28f, 0.46f, 0.06f) * s, hair);
        }
        if (look.Headphones is { } phones)
        {
            Box(head, "Headband", new Vector3(0f, 0.33f * s, 0f), new Vector3(0.29f, 0.03f, 0.05f) * s, new Color(0.12f, 0.12f, 0.14f));
            foreach (var side in new[] { -1f, 1f })
                Box(head, side < 0 ? "PhoneL" : "PhoneR", new Vector3(side * 0.14f * s, 0.17f * s, 0f), new Vector3(0.05f, 0.11f, 0.11f) * s, phones, glow: true);
        }
        if (look.Helmet is { } helmet)
        {
            Box(head, "Helmet", new Vector3(0f, 0.33f * s, 0f), new Vector3(0.3f, 0.1f, 0.32f) * s, helmet);
            Box(head, "Brim", new Vector3(0f, 0.28f * s, -0.04f * s), new Vector3(0.36f, 0.03f, 0.42f) * s, helmet);
        }
        if (look.Cap is { } cap)
        {
            Box(head, "Cap", new Vector3(0f, 0.32f * s, 0f), new Vector3(0.26f, 0.07f, 0.26f) * s, cap);
            Box(head, "Peak", new Vector3(0f, 0.3f * s, 0.16f * s), new Vector3(0.22f, 0.02f, 0.1f) * s, cap);
        }
        if (look.Beard is { } beard) Box(head, "Beard", new Vector3(0f, 0.07f * s, 0.11f * s), new Vector3(0.22f, 0.1f, 0.05f) * s, beard);

        var arm = new Vector3(0.12f, 0.64f, 0.12f) * s;
        Limb(torso, StockClips.LeftArm, new Vector3(-0.3f * w * s, 0.3f * s, 0f), arm, look.Jacket, look.Skin, look.Stripes);
        var hand = Limb(torso, StockClips.RightArm, new Vector3(0.3f * w * s, 0.3f * s, 0f), arm, look.Jacket, look.Skin, look.Stripes);
        var leg = new Vector3(0.17f * w, 0.9f, 0.18f) * s;
        Limb(body, StockClips.LeftLeg, new Vector3(-0.12f * w * s, 0f, 0f), leg, look.Trousers, look.Shoes, look.Stripes);
        Limb(body, StockClips.RightLeg, new Vector3(0.12f * w * s, 0f, 0f), leg, look.Trousers, look.Shoes, look.Stripes);
        return (torso, hand);
    }

    /// <summary>A limb hanging from its pivot; returns its hand (or foot) holder.</summary>
    private static ObjectBuilder Limb(ObjectBuilder parent, string name, Vector3 pivot, Vector3 size, Color cloth, Color end, Color? band)
    {
        var limb = parent.Child(name).At(pivot);
        Box(limb, "Upper", new Vector3(0f, -size.Y * 0.4f, 0f), new Vector3(size.X, size.Y * 0.8f, size.Z), cloth);
        Box(limb, "End", new Vector3(0f, -size.Y * 0.9f, 0f), new Vector3(size.X * 0.9f, size.Y * 0.2f, size.Z * 1.1f), end);
        if (band is { } b) Box(limb, "Band", new Vector3(0f, -size.Y * 0.62f, 0f), new Vector3(size.X * 1.05f, 0.05f, size.Z * 1.05f), b, glow: true);
        return limb.Child("Hand").At(0f, -size.Y * 0.92f, 0f);
    }

    /// <summary>The health bar over the head: a dark back and the coloured fill that <see cref="HpBar"/> scales.</summary>
    public static ObjectBuilder HealthBar(ObjectBuilder root, float scale, Color color)
    {
        var bar = root.Child("HealthBar").At(0f, BarHeight * scale, 0f);
        Box(bar, "Back", Vector3.Zero, new Vector3(0.62f, 0.09f, 0.02f), new Color(0.05f, 0.05f, 0.05f), shadow: false);
        var fill = Box(bar, "Fill", new Vector3(0f, 0f, 0.012f), new Vector3(0.58f, 0.06f, 0.02f), color, glow: true, shadow: false);
        bar.Add<HpBar>().Set(nameof(HpBar.fill), fill.Ref());
        return bar;
    }

    // ------------------------------------------------------------------ carried things

    /// <summary>The rifle: black body, wooden stock; along +Z.</summary>
    public static void RifleModel(ObjectBuilder o)
    {
        Box(o, "Body", Vector3.Zero, new Vector3(0.06f, 0.09f, 0.5f), new Color(0.1f, 0.1f, 0.11f));
        Box(o, "Barrel", new Vector3(0f, 0.02f, 0.38f), new Vector3(0.03f, 0.03f, 0.3f), new Color(0.1f, 0.1f, 0.11f));
        Box(o, "Stock", new Vector3(0f, -0.03f, -0.33f), new Vector3(0.05f, 0.1f, 0.22f), new Color(0.5f, 0.3f, 0.16f));
        Box(o, "Clip", new Vector3(0f, -0.1f, 0.08f), new Vector3(0.04f, 0.14f, 0.07f), new Color(0.3f, 0.18f, 0.1f));
    }

    /// <summary>The baseball bat: a pale wooden club along +Y.</summary>
    public static void BatModel(ObjectBuilder o)
    {
        Box(o, "Grip", new Vector3(0f, 0.1f, 0f), new Vector3(0.04f, 0.2f, 0.04f), new Color(0.2f, 0.18f, 0.16f));
        Box(o, "Club", new Vector3(0f, 0.45f, 0f), new Vector3(0.07f, 0.5f, 0.07f), new Color(0.85f, 0.7f, 0.45f));
    }

    /// <summary>The firefighter's axe: red head on a long haft, along +Y.</summary>
    public static void FireAxeModel(ObjectBuilder o)
    {
        Box(o, "Haft", new Vector3(0f, 0.3f, 0f), new Vector3(0.04f, 0.75f, 0.04f), new Color(0.55f, 0.38f, 0.2f));
        Box(o, "Head", new Vector3(0f, 0.64f, 0.07f), new Vector3(0.035f, 0.13f, 0.2f), new Color(0.8f, 0.1f, 0.08f));
        Box(o, "Edge", new Vector3(0f, 0.64f, 0.18f), new Vector3(0.025f, 0.15f, 0.03f), new Color(0.85f, 0.85f, 0.88f));
    }

    /// <summary>A guard's tool (Prohor's cleaver, Oleg's wrench), along +Y.</summary>
    public static void ToolModel(ObjectBuilder o, Color head)
    {
        Box(o, "Handle", new Vector3(0f, 0.15f, 0f), new Vector3(0.04f, 0.3f, 0.04f), new Color(0.25f, 0.2f, 0.16f));
        Box(o, "Head", new Vector3(0f, 0.36f, 0.04f), new Vector3(0.03f, 0.14f, 0.12f), head);
    }

    // ------------------------------------------------------------------ animation

    /// <summary>The companions' sets by the name their look components carry (shared through <see cref="Combat.CombatLooks.Set"/>).</summary>
    internal static AnimationSet? Make(string name) => name switch
    {
        nameof(NPSGirlEVA) => EvaSet(),
        nameof(FrendlyEgor) => WithChop(StockSets.Humanoid("egor", attack: null, death: FrendlyEgor.Rule.DeathFlag))
            .Flag("Sit", "Sit", SitPriority, StockClips.Sit()),
        nameof(Guard) => WithChop(StockSets.Humanoid("guard", run: null, attack: null, hit: null, death: null)),
        _ => null,
    };

    /// <summary>Seconds into <see cref="Chop"/> at which its blow volume sweeps forward, and the clip's length.</summary>
    public const float ChopStrikeStart = 0.14f, ChopStrikeEnd = 0.34f, ChopLength = 1.4f;

    /// <summary>
    /// A hard chop with the weapon in the right hand, the blow sweeping forward early in it, then a breath to recover.
    /// A fighter who is hit is stunned for a second, about as long as a zombie's strike takes to come round again: with
    /// the zombies' swing, whose blow lands a third of a second in, a companion who was hit never landed one of its own;
    /// with a chop that came round faster than the zombie's stun, the zombie never landed one.
    /// </summary>
    public static ProceduralClip Chop(string name = "chop") => new ProceduralClip(name, ChopLength)
        .Rotate(StockClips.RightArm, (0f, 0f, 0f, 0f), (0.1f, -160f, 0f, -10f), (0.3f, -30f, 0f, 5f), (0.8f, -20f, 0f, 0f), (1.4f, 0f, 0f, 0f))
        .Rotate(StockClips.LeftArm, (0f, 0f, 0f, 0f), (0.1f, -50f, 0f, 10f), (0.3f, -25f, 0f, 0f), (1.4f, 0f, 0f, 0f))
        .Rotate(StockClips.Body, (0f, 0f, 0f, 0f), (0.1f, -6f, 8f, 0f), (0.3f, 14f, -8f, 0f), (0.8f, 6f, -4f, 0f), (1.4f, 0f, 0f, 0f))
        .Blow(StockClips.BlowPart, ChopStrikeStart, ChopStrikeEnd, new Vector3(0f, 0.3f, 0.1f), StockClips.AttackReach);

    private static AnimationSet WithChop(AnimationSet set) => set.Flag("Attack", "Attack", StockSets.AttackPriority, Chop());

    public const int SitPriority = 45, ThreatPriority = 50, DancePriority = 10;

    /// <summary>
    /// Eva: the rifle raised and firing ("Attack"), the bat swung ("Attack2", whose events switch the bat's volume on for
    /// the strike), the threat stance ("Ugroza"), seated, and the five dances.
    /// </summary>
    private static AnimationSet EvaSet()
    {
        var set = StockSets.Humanoid("eva", attack: null, death: NPSGirlEVA.Rule.DeathFlag);
        var aim = new ProceduralClip("rifle_fire", 0.2f)
            .Rotate(StockClips.RightArm, (0f, -85f, 0f, -8f))
            .Rotate(StockClips.LeftArm, (0f, -80f, 0f, 18f))
            .Sine(StockClips.Body, TrackChannel.Rotation, new Vector3(-2f, 0f, 0f), cycles: 1f);
        var bat = Chop("bat_swing")
            .Event(ChopStrikeStart, nameof(iventZgirlcollof.HitCallon))
            .Event(ChopStrikeEnd, nameof(iventZgirlcollof.HitCalloff));
        set.Flag("Attack", "Attack", StockSets.AttackPriority, aim)
            .Flag("Attack2", "Attack2", StockSets.AttackPriority + 1, bat)
            .Flag("Ugroza", "Ugroza", ThreatPriority, StockClips.Threat())
            .Flag("Sit", "Sit", SitPriority, StockClips.Sit());
        var dances = new[]
        {
            StockClips.ArmDance(), StockClips.TwistDance(),
            // A wave rolling up through the body and out along the arms.
            new ProceduralClip("dance_wave", 1.4f)
                .Sine(StockClips.Body, TrackChannel.Rotation, new Vector3(10f, 0f, 0f), cycles: 2f)
                .Sine(StockClips.LeftArm, TrackChannel.Rotation, new Vector3(0f, 0f, 30f), cycles: 2f, phaseDegrees: 90f, bias: new Vector3(0f, 0f, -80f))
                .Sine(StockClips.RightArm, TrackChannel.Rotation, new Vector3(0f, 0f, 30f), cycles: 2f, phaseDegrees: 270f, bias: new Vector3(0f, 0f, 80f))
                .Sine(StockClips.Head, TrackChannel.Rotation, new Vector3(12f, 0f, 0f), cycles: 2f, phaseDegrees: 180f),
            // Hips and arms snaking side to side.
            new ProceduralClip("dance_snake", 1.8f)
                .Sine(StockClips.Body, TrackChannel.Position, new Vector3(0.08f, 0f, 0f), cycles: 2f)
                .Sine(StockClips.Body, TrackChannel.Rotation, new Vector3(0f, 0f, 10f), cycles: 2f, phaseDegrees: 90f)
                .Sine(StockClips.LeftArm, TrackChannel.Rotation, new Vector3(25f, 0f, 20f), cycles: 2f, bias: new Vector3(-120f, 0f, 0f))
                .Sine(StockClips.RightArm, TrackChannel.Rotation, new Vector3(25f, 0f, 20f), cycles: 2f, phaseDegrees: 180f, bias: new Vector3(-120f, 0f, 0f)),
            // Bouncing on the spot with fists up, ready to go.
            new ProceduralClip("dance_ready", 0.8f)
                .Sine(StockClips.Body, TrackChannel.Position, new Vector3(0f, 0.07f, 0f), cycles: 2f, bias: new Vector3(0f, -0.05f, 0f))
                .Sine(StockClips.LeftArm, TrackChannel.Rotation, new Vector3(15f, 0f, 0f), cycles: 2f, bias: new Vector3(-100f, 0f, 10f))
                .Sine(StockClips.RightArm, TrackChannel.Rotation, new Vector3(15f, 0f, 0f), cycles: 2f, phaseDegrees: 180f, bias: new Vector3(-100f, 0f, -10f))
                .Sine(StockClips.LeftLeg, TrackChannel.Rotation, new Vector3(10f, 0f, 0f), cycles: 2f),
        };
        for (var i = 0; i < dances.Length; i++)
            set.Flag(FollowerFlags.Dances[i], FollowerFlags.Dances[i], DancePriority + i, dances[i]);
        // Every other state puts the bat's volume away as it starts: a swing cut short (she steps back out of reach and
        // threatens, or is struck) never reached its own "off" and left the volume standing, so later swings hit nothing.
        foreach (var state in set.States)
            if (state.Name != "Attack2") state.Clip.Event(0f, nameof(iventZgirlcollof.HitCalloff));
        return set;
    }
}
