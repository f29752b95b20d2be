using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Content.Combat;

/// <summary>
/// How the boss, the monster and the dog look and move: box figures with the part names their clips turn, and the
/// animation sets. The boss is a hunched giant with a swollen back and long arms, the monster a pale thing that runs
/// on all fours close to the ground, the dog a dog.
/// </summary>
public static class SpecialLooks
{
    public const string BossSet = "boss", MonsterSet = "monster", DogSet = "dog";

    /// <summary>How far the boss's figure stands behind its origin: the drain reaches 1 from the origin, so its chest stands there.</summary>
    public const float BossSetBack = 1.1f;
    public const float MonsterSetBack = 0.35f;
    /// <summary>The monster's figure is drawn this many times its modelled size (long-limbed, about a metre at the shoulder).</summary>
    public const float MonsterSize = 1.3f;

    // Dog parts.
    public const string FrontLeftLeg = "FrontLeftLeg", FrontRightLeg = "FrontRightLeg", BackLeftLeg = "BackLeftLeg", BackRightLeg = "BackRightLeg", Tail = "Tail";

    private static readonly Color BossSkin = new(0.5f, 0.58f, 0.34f), BossGrowth = new(0.62f, 0.7f, 0.22f), BossRag = new(0.24f, 0.2f, 0.17f);
    private static readonly Color MonsterSkin = new(0.78f, 0.74f, 0.7f), MonsterDark = new(0.4f, 0.3f, 0.3f);
    private static readonly Color Fur = new(0.55f, 0.38f, 0.2f), FurDark = new(0.3f, 0.2f, 0.12f), Glow = new(0.9f, 0.95f, 0.3f);

    public static AnimationSet? Set(string name) => name switch
    {
        BossSet => StockSets.Humanoid(BossSet, run: "Run", attack: null, hit: null, death: null, walk: null),
        MonsterSet => StockSets.Humanoid(MonsterSet, run: "Run", attack: null, hit: null, death: null, walk: null),
        DogSet => Dog(),
        _ => null,
    };

    /// <summary>A hunched giant about four metres tall: a swollen back, a growth over one shoulder, arms to the knees, glowing eyes.</summary>
    public static void Boss(ObjectBuilder root)
    {
        const float s = 2.8f;
        var back = -BossSetBack;
        var body = root.Child(StockClips.Body).At(0f, 0.9f * s, back);
        var torso = body.Child("Torso").At(0f, 0.3f * s, 0f).Euler(28f, 0f, 0f);
        CombatModels.Box(torso, "Chest", new Vector3(0f, 0.05f * s, 0f), new Vector3(0.7f, 0.7f, 0.4f) * s, BossSkin);
        CombatModels.Box(torso, "Hump", new Vector3(0f, 0.22f * s, -0.2f * s), new Vector3(0.6f, 0.45f, 0.35f) * s, BossGrowth);
        CombatModels.Box(torso, "Growth", new Vector3(0.3f * s, 0.35f * s, -0.05f * s), new Vector3(0.32f, 0.3f, 0.32f) * s, BossGrowth);
        CombatModels.Box(torso, "Rags", new Vector3(0f, -0.25f * s, 0.02f * s), new Vector3(0.74f, 0.25f, 0.44f) * s, BossRag);
        for (var i = 0; i < 3; i++)
            CombatModels.Box(torso, "Blister" + i, new Vector3((i - 1) * 0.18f * s, 0.12f * s + i % 2 * 0.1f * s, 0.205f * s), new Vector3(0.07f, 0.07f, 0.02f) * s, Glow, glow: true);

        var head = torso.Child(StockClips.Head).At(0f, 0.42f * s, 0.12f * s);
        CombatModels.Box(head, "Skull", new Vector3(0f, 0.1f * s, 0.05f * s), new Vector3(0.3f, 0.26f, 0.32f) * s, BossSkin);
        CombatModels.Box(head, "Eyes", new Vector3(0f, 0.14f * s, 0.215f * s), new Vector3(0.22f, 0.04f, 0.01f) * s, Glow, glow: true);
        CombatModels.Box(head, "Jaw", new Vector3(0f, -0.02f * s, 0.15f * s), new Vector3(0.26f, 0.08f, 0.12f) * s, new Color(0.35f, 0.06f, 0.05f));

        Limb(torso, StockClips.LeftArm, new Vector3(-0.45f * s, 0.3f * s, 0f), new Vector3(0.2f, 1.05f, 0.2f) * s, BossSkin, BossGrowth, -30f);
        Limb(torso, StockClips.RightArm, new Vector3(0.45f * s, 0.3f * s, 0f), new Vector3(0.24f, 1.1f, 0.24f) * s, BossSkin, BossGrowth, -25f);
        Limb(body, StockClips.LeftLeg, new Vector3(-0.2f * s, 0f, 0f), new Vector3(0.26f, 0.9f, 0.28f) * s, BossRag, BossSkin, 0f);
        Limb(body, StockClips.RightLeg, new Vector3(0.2f * s, 0f, 0f), new Vector3(0.26f, 0.9f, 0.28f) * s, BossRag, BossSkin, 0f);
    }

    /// <summary>A pale, hairless thing on all fours, hardly knee-high at the back, its head thrust forward.</summary>
    public static void Monster(ObjectBuilder root)
    {
        var body = root.Child(StockClips.Body).At(0f, 0.55f * MonsterSize, -MonsterSetBack).Scale(MonsterSize);
        var torso = body.Child("Torso").At(0f, 0.05f, 0.05f).Euler(75f, 0f, 0f);
        CombatModels.Box(torso, "Chest", new Vector3(0f, 0.3f, 0f), new Vector3(0.42f, 0.75f, 0.26f), MonsterSkin);
        CombatModels.Box(torso, "Spine", new Vector3(0f, 0.3f, -0.14f), new Vector3(0.08f, 0.7f, 0.05f), MonsterDark);
        var head = torso.Child(StockClips.Head).At(0f, 0.7f, 0.05f).Euler(-70f, 0f, 0f);
        CombatModels.Box(head, "Skull", new Vector3(0f, 0.02f, 0.12f), new Vector3(0.24f, 0.2f, 0.3f), MonsterSkin);
        CombatModels.Box(head, "Eyes", new Vector3(0f, 0.06f, 0.275f), new Vector3(0.16f, 0.035f, 0.01f), new Color(0.95f, 0.25f, 0.15f), glow: true);
        CombatModels.Box(head, "Maw", new Vector3(0f, -0.07f, 0.2f), new Vector3(0.18f, 0.06f, 0.16f), new Color(0.4f, 0.05f, 0.05f));
        // Arms hang from the shoulders to the ground in front, legs fold under the hips: the run clip swings them as a gallop.
        Limb(torso, StockClips.LeftArm, new Vector3(-0.24f, 0.62f, 0f), new Vector3(0.1f, 0.6f, 0.1f), MonsterSkin, MonsterDark, -75f);
        Limb(torso, StockClips.RightArm, new Vector3(0.24f, 0.62f, 0f), new Vector3(0.1f, 0.6f, 0.1f), MonsterSkin, MonsterDark, -75f);
        Limb(body, StockClips.LeftLeg, new Vector3(-0.16f, 0f, 0f), new Vector3(0.13f, 0.58f, 0.14f), MonsterSkin, MonsterDark, -20f);
        Limb(body, StockClips.RightLeg, new Vector3(0.16f, 0f, 0f), new Vector3(0.13f, 0.58f, 0.14f), MonsterSkin, MonsterDark, -20f);
    }

    /// <summary>A brown farm dog facing +Z: body, head with ears and snout, four legs and a tail.</summary>
    public static void Dog(ObjectBuilder root)
    {
        var body = root.Child(StockClips.Body).At(0f, 0.45f, 0f);
        CombatModels.Box(body, "Trunk", Vector3.Zero, new Vector3(0.28f, 0.26f, 0.7f), Fur);
        CombatModels.Box(body, "Back", new Vector3(0f, 0.12f, -0.05f), new Vector3(0.24f, 0.05f, 0.5f), FurDark);
        var head = body.Child(StockClips.Head).At(0f, 0.2f, 0.38f);
        CombatModels.Box(head, "Skull", new Vector3(0f, 0.02f, 0f), new Vector3(0.22f, 0.2f, 0.2f), Fur);
        CombatModels.Box(head, "Snout", new Vector3(0f, -0.03f, 0.15f), new Vector3(0.12f, 0.1f, 0.14f), FurDark);
        CombatModels.Box(head, "Nose", new Vector3(0f, 0f, 0.225f), new Vector3(0.05f, 0.04f, 0.02f), new Color(0.08f, 0.06f, 0.05f));
        CombatModels.Box(head, "EarL", new Vector3(-0.08f, 0.14f, -0.03f), new Vector3(0.05f, 0.1f, 0.04f), FurDark);
        CombatModels.Box(head, "EarR", new Vector3(0.08f, 0.14f, -0.03f), new Vector3(0.05f, 0.1f, 0.04f), FurDark);
        CombatModels.Box(head, "Eyes", new Vector3(0f, 0.06f, 0.1f), new Vector3(0.14f, 0.025f, 0.01f), new Color(0.1f, 0.08f, 0.05f));
        Leg(body, FrontLeftLeg, new Vector3(-0.09f, -0.08f, 0.26f));
        Leg(body, FrontRightLeg, new Vector3(0.09f, -0.08f, 0.26f));
        Leg(body, BackLeftLeg, new Vector3(-0.09f, -0.08f, -0.26f));
        Leg(body, BackRightLeg, new Vector3(0.09f, -0.08f, -0.26f));
        var tail = body.Child(Tail).At(0f, 0.1f, -0.35f).Euler(-40f, 0f, 0f);
        CombatModels.Box(tail, "Brush", new Vector3(0f, 0.12f, 0f), new Vector3(0.05f, 0.25f, 0.05f), FurDark);
    }

    private static void Leg(ObjectBuilder body, string name, Vector3 pivot)
    {
        var leg = body.Child(name).At(pivot);
        CombatModels.Box(leg, "Upper", new Vector3(0f, -0.14f, 0f), new Vector3(0.07f, 0.3f, 0.08f), Fur);
        CombatModels.Box(leg, "Paw", new Vector3(0f, -0.3f, 0.02f), new Vector3(0.08f, 0.05f, 0.1f), FurDark);
    }

    private static void Limb(ObjectBuilder parent, string name, Vector3 pivot, Vector3 size, Color cloth, Color end, float reach)
    {
        var limb = parent.Child(name).At(pivot).Euler(reach, 0f, 0f);
        CombatModels.Box(limb, "Upper", new Vector3(0f, -size.Y * 0.4f, 0f), new Vector3(size.X, size.Y * 0.8f, size.Z), cloth);
        CombatModels.Box(limb, "End", new Vector3(0f, -size.Y * 0.9f, 0f), new Vector3(size.X * 1.1f, size.Y * 0.2f, size.Z * 1.2f), end);
    }

    /// <summary>The dog: standing with its tail wagging, walking on "walk" (over a run), running on "run", sitting on "sit", a bark on the trigger "bark".</summary>
    private static AnimationSet Dog()
    {
        var stand = new ProceduralClip("dog_stand", 1f)
            .Sine(Tail, TrackChannel.Rotation, new Vector3(0f, 0f, 25f), cycles: 3f)
            .Sine(StockClips.Head, TrackChannel.Rotation, new Vector3(3f, 8f, 0f), cycles: 0.5f);
        var run = new ProceduralClip("dog_run", 0.4f)
            .Sine(FrontLeftLeg, TrackChannel.Rotation, new Vector3(45f, 0f, 0f))
            .Sine(FrontRightLeg, TrackChannel.Rotation, new Vector3(45f, 0f, 0f), phaseDegrees: 40f)
            .Sine(BackLeftLeg, TrackChannel.Rotation, new Vector3(-45f, 0f, 0f))
            .Sine(BackRightLeg, TrackChannel.Rotation, new Vector3(-45f, 0f, 0f), phaseDegrees: 40f)
            .Sine(StockClips.Body, TrackChannel.Position, new Vector3(0f, 0.04f, 0f), cycles: 2f)
            .Sine(StockClips.Body, TrackChannel.Rotation, new Vector3(6f, 0f, 0f))
            .Sine(Tail, TrackChannel.Rotation, new Vector3(0f, 0f, 15f), cycles: 2f);
        var walk = new ProceduralClip("dog_walk", 0.8f)
            .Sine(FrontLeftLeg, TrackChannel.Rotation, new Vector3(22f, 0f, 0f))
            .Sine(FrontRightLeg, TrackChannel.Rotation, new Vector3(-22f, 0f, 0f))
            .Sine(BackLeftLeg, TrackChannel.Rotation, new Vector3(-22f, 0f, 0f))
            .Sine(BackRightLeg, TrackChannel.Rotation, new Vector3(22f, 0f, 0f))
            .Sine(StockClips.Head, TrackChannel.Rotation, new Vector3(4f, 0f, 0f), cycles: 2f)
            .Sine(Tail, TrackChannel.Rotation, new Vector3(0f, 0f, 20f), cycles: 2f);
        // Sitting: the back drops and the body tips up, the hind legs fold forward under it, the front legs stay straight.
        var sit = new ProceduralClip("dog_sit", 2f)
            .Rotate(StockClips.Body, (0f, -32f, 0f, 0f))
            .Move(StockClips.Body, (0f, 0f, -0.1f, -0.1f))
            .Rotate(FrontLeftLeg, (0f, 32f, 0f, 0f))
            .Rotate(FrontRightLeg, (0f, 32f, 0f, 0f))
            .Rotate(BackLeftLeg, (0f, -60f, 0f, 0f))
            .Rotate(BackRightLeg, (0f, -60f, 0f, 0f))
            .Rotate(StockClips.Head, (0f, 28f, 0f, 0f))
            .Sine(Tail, TrackChannel.Rotation, new Vector3(0f, 0f, 12f), cycles: 2f, bias: new Vector3(50f, 0f, 0f));
        var bark = new ProceduralClip("dog_bark", 0.35f)
            .Rotate(StockClips.Head, (0f, 0f, 0f, 0f), (0.08f, -22f, 0f, 0f), (0.35f, 0f, 0f, 0f))
            .Move(StockClips.Body, (0f, 0f, 0f, 0f), (0.08f, 0f, 0.03f, -0.04f), (0.35f, 0f, 0f, 0f));
        var set = new AnimationSet(DogSet) { DefaultState = "Stand" };
        set.Named("Stand", stand);
        set.Add(new AnimationState { Name = "Bark", Condition = "bark", Kind = ConditionKind.Trigger, Priority = 50, Clip = bark, Loop = false });
        set.Flag("Walk", "walk", 45, walk);
        set.Flag("Run", "run", 40, run);
        set.Flag("Sit", "sit", 30, sit);
        return set;
    }
}

/// <summary>
/// Sets an animator flag while the agent on the object moves within a band of speeds: the boss's and the monster's
/// "Run" (they have no flags of their own), the dog's "walk" while it closes the last metres slowly.
/// </summary>
public sealed class GaitFromAgent : Component, IFrame
{
    public string flag = "Run";
    public float minSpeed = 0.3f;
    public float maxSpeed = float.MaxValue;

    private NavAgent? _agent;
    private Animator? _anim;
    private int _flag;

    protected override void Alive()
    {
        _agent = GetComponent<NavAgent>();
        _anim = GetComponent<Animator>();
        if (_anim != null) _flag = _anim.ParameterId(flag);
    }

    public void Frame()
    {
        if (_agent == null || _anim == null) return;
        var speed = _agent.Enabled ? _agent.velocity.Length() : 0f;
        _anim.SetBool(_flag, speed > minSpeed && speed < maxSpeed);
    }
}

/// <summary>The boss's health bar across the top of the screen: shown while the boss is awake and near, its fill the health left.</summary>
public sealed class BossBar : Component, IFrame
{
    /// <summary>The bar shows while the boss is this near the player (the fight, not a boss awake somewhere far off).</summary>
    public const float ShowWithin = 40f;

    public boss? target;
    /// <summary>The bar (shown and hidden) and its fill.</summary>
    public GameObject? bar;
    public UiImage? fill;

    public void Frame()
    {
        var awake = target.Exists() && target!.gameObject.ActiveInHierarchy && target.dist < ShowWithin;
        bar?.SetActive(awake);
        if (awake && fill != null) fill.fillAmount = Math.Clamp(target!.monsterhp / target.Kind.Health, 0f, 1f);
    }
}

/// <summary>
/// The finishing screen: when shown, its labels tell the days survived and the notes found; while it shows the world
/// stays stopped (a resume from the pause menu does not start it again behind the screen).
/// </summary>
public sealed class EndingScreen : Component, IFrame
{
    public const int NoteCount = 15;

    public UiLabel? days, notes;

    protected override void Shown()
    {
        days?.SetText("Days survived: " + AltSunCikle.DaySurvive.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var found = 0;
        for (var n = 1; n <= NoteCount; n++) if (Save.Has(Keys.Zapiska(n)) && Save.GetInt(Keys.Zapiska(n)) != 0) found++;
        notes?.SetText("Notes found: " + found.ToString(System.Globalization.CultureInfo.InvariantCulture) + " of " + NoteCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Time.TimeScale = 0f;
    }

    public void Frame()
    {
        if (Time.TimeScale != 0f) Time.TimeScale = 0f;
    }
}
