/*
 * Builds a living story person out of coloured boxes and supplies the trader's animation clips.
 * Person lays down a hierarchy in which the legs hang from the body node, and the head and arms
 * from the torso, itself a child of the body. Those nodes carry the StockClips names that Wave and
 * Talk target, so figure and clips meet only through these strings. TraderLook hands the cached
 * TraderSet to the animator on its own object when that component is created.
 */
using System.Numerics;
using Vyzhit.Content.Combat;
using Vyzhit.Engine;

namespace Vyzhit.Content.Story;

/// <summary>How a living person of the story looks: skin, clothes, hair and build.</summary>
public readonly record struct PersonLook(Color Skin, Color Coat, Color Trousers, Color Hair, float Scale = 1f, Color? Apron = null, Color? Cap = null);

/// <summary>The trader's figure and clips: a living person (upright, clean clothes, no glowing eyes), who waves and talks.</summary>
public static class StoryLooks
{
    public static readonly PersonLook Trader = new(new Color(0.86f, 0.7f, 0.58f), new Color(0.24f, 0.36f, 0.28f), new Color(0.22f, 0.2f, 0.18f),
        new Color(0.55f, 0.55f, 0.55f), 1.02f, Apron: new Color(0.72f, 0.64f, 0.48f), Cap: new Color(0.2f, 0.22f, 0.3f));

    /// <summary>
    /// Filled on the first read of TraderSet and kept, so all animators given the set share one
    /// instance.
    /// </summary>
    private static AnimationSet? _trader;

    /// <summary>Standing at rest; "hello" waves the right hand over the head, "say" talks with both hands (talking wins).</summary>
    public static AnimationSet TraderSet => _trader ??= StockSets.Humanoid("trader", run: null, attack: null, hit: null, death: null, walk: null)
        .Flag("Say", "say", 40, Talk())
        .Flag("Hello", "hello", 30, Wave());

    /// <summary>
    /// The bias of -160 degrees about X raises the arm almost overhead, and the sine swings it
    /// about Z around -15, from -40 to 10 degrees, twice per clip.
    /// </summary>
    public static ProceduralClip Wave() => new ProceduralClip("wave", 1.2f)
        .Sine(StockClips.RightArm, TrackChannel.Rotation, new Vector3(0f, 0f, 25f), cycles: 2f, bias: new Vector3(-160f, 0f, -15f))
        .Sine(StockClips.Head, TrackChannel.Rotation, new Vector3(0f, 6f, 0f), cycles: 1f)
        .Sine(StockClips.Body, TrackChannel.Rotation, new Vector3(0f, 0f, 3f), cycles: 1f);

    /// <summary>
    /// The right arm runs two cycles and the left three with a phase offset, so the hands do not
    /// move as mirror images. About X the right arm swings between -73 and -37 degrees.
    /// </summary>
    public static ProceduralClip Talk() => new ProceduralClip("talk", 1.6f)
        .Sine(StockClips.RightArm, TrackChannel.Rotation, new Vector3(18f, 10f, 0f), cycles: 2f, bias: new Vector3(-55f, 0f, -10f))
        .Sine(StockClips.LeftArm, TrackChannel.Rotation, new Vector3(14f, -8f, 0f), cycles: 3f, phaseDegrees: 120f, bias: new Vector3(-45f, 0f, 10f))
        .Sine(StockClips.Head, TrackChannel.Rotation, new Vector3(7f, 5f, 0f), cycles: 4f);

    /// <summary>Body, head and limbs of a standing person with the part names the stock clips move; feet at the origin, facing +Z.</summary>
    public static void Person(ObjectBuilder root, PersonLook look)
    {
        var s = look.Scale;
        var hip = CombatModels.HipHeight * s;
        var body = root.Child(StockClips.Body).At(0f, hip, 0f);
        // Positions are relative to the parent, so the hip height is taken off again; the torso
        // ends up 1.18 * s above the feet whatever HipHeight is.
        var torso = body.Child("Torso").At(0f, 1.18f * s - hip, 0f);
        CombatModels.Box(torso, "Chest", new Vector3(0f, 0.05f * s, 0f), new Vector3(0.5f, 0.62f, 0.28f) * s, look.Coat);
        // The chest's front is at 0.14 * s and the apron spans 0.135 to 0.155, so it shows in
        // front of the coat instead of sharing its surface.
        if (look.Apron is { } apron) CombatModels.Box(torso, "Apron", new Vector3(0f, -0.2f * s, 0.145f * s), new Vector3(0.42f, 0.6f, 0.02f) * s, apron);
        var head = torso.Child(StockClips.Head).At(0f, 0.38f * s, 0f);
        CombatModels.Box(head, "Face", new Vector3(0f, 0.14f * s, 0f), new Vector3(0.24f, 0.29f, 0.25f) * s, look.Skin);
        CombatModels.Box(head, "Hair", new Vector3(0f, 0.27f * s, -0.02f * s), new Vector3(0.26f, 0.06f, 0.26f) * s, look.Hair);
        CombatModels.Box(head, "Eyes", new Vector3(0f, 0.18f * s, 0.126f * s), new Vector3(0.14f, 0.03f, 0.01f) * s, new Color(0.12f, 0.1f, 0.1f));
        // The cap reaches 0.2 * s forward while the face ends at 0.125, which leaves a peak over
        // the eyes.
        if (look.Cap is { } cap) CombatModels.Box(head, "Cap", new Vector3(0f, 0.31f * s, 0.03f * s), new Vector3(0.28f, 0.06f, 0.34f) * s, cap);
        Limb(torso, StockClips.LeftArm, new Vector3(-0.32f * s, 0.3f * s, 0f), new Vector3(0.13f, 0.66f, 0.13f) * s, look.Coat, look.Skin);
        Limb(torso, StockClips.RightArm, new Vector3(0.32f * s, 0.3f * s, 0f), new Vector3(0.13f, 0.66f, 0.13f) * s, look.Coat, look.Skin);
        // The hip joint is 0.9 * s above the ground and the leg is 0.9 * s long, so the soles land
        // at height zero. Change the two together.
        Limb(body, StockClips.LeftLeg, new Vector3(-0.13f * s, 0.9f * s - hip, 0f), new Vector3(0.17f, 0.9f, 0.18f) * s, look.Trousers, new Color(0.16f, 0.13f, 0.11f));
        Limb(body, StockClips.RightLeg, new Vector3(0.13f * s, 0.9f * s - hip, 0f), new Vector3(0.17f, 0.9f, 0.18f) * s, look.Trousers, new Color(0.16f, 0.13f, 0.11f));
    }

    private static void Limb(ObjectBuilder parent, string name, Vector3 pivot, Vector3 size, Color cloth, Color end)
    {
        // The node sits at the joint and both boxes hang below it, so rotating the node swings the
        // limb from shoulder or hip. The upper box takes the first 80 percent of the length and
        // the end box the rest: a 0.9 leg has 0.72 of cloth and 0.18 of shoe.
        var limb = parent.Child(name).At(pivot);
        CombatModels.Box(limb, "Upper", new Vector3(0f, -size.Y * 0.4f, 0f), new Vector3(size.X, size.Y * 0.8f, size.Z), cloth);
        CombatModels.Box(limb, "End", new Vector3(0f, -size.Y * 0.9f, 0f), new Vector3(size.X * 0.9f, size.Y * 0.2f, size.Z * 1.1f), end);
    }
}

/// <summary>Gives the animator on its object the trader's clips. Listed before the animator.</summary>
public sealed class TraderLook : Component
{
    protected override void Created()
    {
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Set = StoryLooks.TraderSet;
    }
}
