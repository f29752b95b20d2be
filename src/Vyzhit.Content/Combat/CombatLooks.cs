using System.Numerics;
using Vyzhit.Content.Sounds;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Content.Combat;

/// <summary>
/// The animation sets of the zombies and the first-person weapons (content data, one per kind, shared by every copy),
/// and the small components that hand them, and the combat sounds, to the objects a scene describes.
/// </summary>
public static class CombatLooks
{
    /// <summary>
    /// The length of a zombie's strike clip: a zombie that keeps striking lands one blow per pass, so a lone zombie
    /// hurts a player standing still at most once in this many seconds, time enough to turn, strike back or back off.
    /// </summary>
    public const float ZombieStrikeSeconds = 1.25f;

    private static readonly Dictionary<string, AnimationSet> Sets = new(StringComparer.Ordinal);

    /// <summary>The zombie kinds and the weapon views, by the name their look components carry.</summary>
    public static AnimationSet? Set(string name)
    {
        lock (Sets)
        {
            if (Sets.TryGetValue(name, out var set)) return set;
            set = Make(name);
            if (set != null) Sets[name] = set;
            return set;
        }
    }

    private static AnimationSet? Make(string name) => name switch
    {
        nameof(enemy) or nameof(Enemy3) or nameof(MutantEnemy) or nameof(DrovosekEnemy) or nameof(HZMZombEnemy) or nameof(NoorseEnemy)
            => Zombie(Game.ZombieKinds.Of(name)),
        nameof(EnemyNorm) => new AnimationSet("EnemyNorm") { DefaultState = "StayNorm" }
            .Named("StayNorm", StockClips.Idle())
            .Named("WalkNorm", StockClips.Walk())
            .Named("AttackNorm", StockClips.Attack("attack_norm", ZombieStrikeSeconds)),
        "shotgun" => StockSets.Shotgun(),
        "rifle" => StockSets.Rifle(),
        "axe" => StockSets.Axe(),
        _ => SpecialLooks.Set(name) ?? Companions.CompanionLooks.Make(name),
    };

    /// <summary>Death over flinch over strike over run over walk, each on the kind's own flag.</summary>
    private static AnimationSet Zombie(ZombieKind k) =>
        StockSets.Humanoid(k.Model.ToString(), k.Run, k.Attack, k.Hit, k.Death, k.Walk, attackLength: ZombieStrikeSeconds);
}

/// <summary>Gives the animator on its object the named set (a zombie kind or a weapon view). Listed before the animator.</summary>
public sealed class CombatLook : Component
{
    public string set = "";

    protected override void Created()
    {
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Set = CombatLooks.Set(set);
    }
}

/// <summary>Gives the audio source on its object a made sound; listed before the source so one that plays on showing has it.</summary>
public sealed class CombatSound : Component
{
    public string clip = "";

    protected override void Created()
    {
        var audio = GetComponent<AudioSource>();
        if (audio != null) audio.clip = ClipFactory.Get(clip);
        var blade = GetComponent<axecoll>();
        if (blade != null)
        {
            blade.rez = ClipFactory.Get(ClipFactory.AxeCut);
            blade.stuck = ClipFactory.Get(ClipFactory.AxeThud);
        }
    }
}

/// <summary>A short-lived effect (flash, blood, a sound object): removes itself after <see cref="life"/> seconds.</summary>
public sealed class Fleeting : Component
{
    public float life = 1f;

    protected override void Alive() => Runtime.Destroy(gameObject, life);
}

/// <summary>How one kind of zombie looks: skin, clothes and build.</summary>
public readonly record struct ZombieLook(Color Skin, Color Shirt, Color Trousers, float Scale = 1f, float Stoop = 12f,
    Color? Hat = null, bool CarriesAxe = false, bool Dress = false);

/// <summary>Low-poly zombies and first-person weapons built from boxes, with the child parts the animations move.</summary>
public static class CombatModels
{
    public static readonly ZombieLook Basic = new(new Color(0.47f, 0.56f, 0.42f), new Color(0.38f, 0.3f, 0.24f), new Color(0.22f, 0.24f, 0.3f));
    public static readonly ZombieLook Walker = new(new Color(0.52f, 0.58f, 0.46f), new Color(0.28f, 0.36f, 0.44f), new Color(0.3f, 0.27f, 0.22f), Stoop: 22f);
    public static readonly ZombieLook Mutant = new(new Color(0.56f, 0.5f, 0.58f), new Color(0.26f, 0.22f, 0.2f), new Color(0.2f, 0.18f, 0.17f), Scale: 1.35f, Stoop: 18f);
    public static readonly ZombieLook Woodcutter = new(new Color(0.5f, 0.55f, 0.42f), new Color(0.62f, 0.16f, 0.14f), new Color(0.2f, 0.24f, 0.32f), Hat: new Color(0.3f, 0.22f, 0.14f), CarriesAxe: true);
    public static readonly ZombieLook Hospital = new(new Color(0.62f, 0.66f, 0.58f), new Color(0.62f, 0.74f, 0.8f), new Color(0.62f, 0.74f, 0.8f), Stoop: 8f);
    public static readonly ZombieLook Nurse = new(new Color(0.64f, 0.66f, 0.6f), new Color(0.9f, 0.9f, 0.88f), new Color(0.9f, 0.9f, 0.88f), Scale: 0.94f, Hat: new Color(0.95f, 0.95f, 0.95f), Dress: true);
    public static readonly ZombieLook Reduced = new(new Color(0.44f, 0.52f, 0.44f), new Color(0.3f, 0.3f, 0.3f), new Color(0.2f, 0.2f, 0.22f), Stoop: 16f);

    private static readonly Color Blood = new(0.45f, 0.05f, 0.04f);

    /// <summary>Where the legs hang from, above the feet (times the look's scale).</summary>
    public const float HipHeight = 0.9f;

    /// <summary>How far the figure stands behind the object's origin (times the look's scale).</summary>
    public const float SetBack = 0.12f;

    /// <summary>
    /// Body, head and four limbs (pivots at the neck, shoulders and hips, so the stock clips swing them), standing with
    /// its feet at the object's origin, facing +Z. Returns nothing: the parts are named for the animator.
    /// The body turns and drops about the hips, as the stock clips expect: the death clip tips it back and lowers it by
    /// about a hip's height to lie on the ground (turned about the feet and then lowered, it ended under the ground).
    /// The figure stands <see cref="SetBack"/> behind the object's origin, so that the head, leaning into a strike, stays
    /// inside the solid capsule and does not pass into the view of the player it strikes at arm's length.
    /// </summary>
    public static void Zombie(ObjectBuilder root, ZombieLook look)
    {
        var s = look.Scale;
        var hip = HipHeight * s;
        var body = root.Child(StockClips.Body).At(0f, hip, -SetBack * s);
        var torso = body.Child("Torso").At(0f, 1.18f * s - hip, 0f).Euler(look.Stoop, 0f, 0f);
        Box(torso, "Chest", new Vector3(0f, 0.05f * s, 0f), new Vector3(0.5f, 0.62f, 0.28f) * s, look.Shirt);
        Box(torso, "Tear", new Vector3(0.12f * s, -0.12f * s, 0.145f * s), new Vector3(0.14f, 0.18f, 0.01f) * s, look.Skin);
        Box(torso, "Stain", new Vector3(-0.1f * s, 0.1f * s, 0.145f * s), new Vector3(0.12f, 0.1f, 0.01f) * s, Blood);
        if (look.Dress) Box(torso, "Skirt", new Vector3(0f, -0.42f * s, 0f), new Vector3(0.54f, 0.34f, 0.34f) * s, look.Shirt);

        var head = torso.Child(StockClips.Head).At(0f, 0.38f * s, 0.03f * s);
        Box(head, "Skull", new Vector3(0f, 0.14f * s, 0f), new Vector3(0.26f, 0.3f, 0.26f) * s, look.Skin);
        Box(head, "Eyes", new Vector3(0f, 0.18f * s, 0.135f * s), new Vector3(0.18f, 0.04f, 0.01f) * s, new Color(0.85f, 0.8f, 0.3f), glow: true);
        Box(head, "Jaw", new Vector3(0f, 0.03f * s, 0.1f * s), new Vector3(0.16f, 0.05f, 0.07f) * s, Blood);
        if (look.Hat is { } hat) Box(head, "Hat", new Vector3(0f, 0.31f * s, 0f), new Vector3(0.3f, 0.07f, 0.3f) * s, hat);

        Limb(torso, StockClips.LeftArm, new Vector3(-0.32f * s, 0.3f * s, 0f), new Vector3(0.13f, 0.66f, 0.13f) * s, look.Shirt, look.Skin, -60f);
        var right = Limb(torso, StockClips.RightArm, new Vector3(0.32f * s, 0.3f * s, 0f), new Vector3(0.13f, 0.66f, 0.13f) * s, look.Shirt, look.Skin, -55f);
        Limb(body, StockClips.LeftLeg, new Vector3(-0.13f * s, 0.9f * s - hip, 0f), new Vector3(0.17f, 0.9f, 0.18f) * s, look.Trousers, new Color(0.16f, 0.13f, 0.11f), 0f);
        Limb(body, StockClips.RightLeg, new Vector3(0.13f * s, 0.9f * s - hip, 0f), new Vector3(0.17f, 0.9f, 0.18f) * s, look.Trousers, new Color(0.16f, 0.13f, 0.11f), 0f);
        if (look.CarriesAxe)
        {
            var axe = right.Child(StockClips.WeaponPart).At(0f, -0.62f * s, 0.05f).Euler(-90f, 0f, 0f);
            Box(axe, "Haft", new Vector3(0f, 0.25f, 0f), new Vector3(0.04f, 0.7f, 0.04f), new Color(0.5f, 0.34f, 0.2f));
            Box(axe, "Blade", new Vector3(0f, 0.55f, 0.08f), new Vector3(0.03f, 0.14f, 0.2f), new Color(0.6f, 0.62f, 0.64f));
        }
    }

    /// <summary>An arm or leg hanging from its pivot, with a cuff (hand or boot) at the end; reaching forward by <paramref name="reach"/> degrees.</summary>
    private static ObjectBuilder Limb(ObjectBuilder parent, string name, Vector3 pivot, Vector3 size, Color cloth, Color end, float reach)
    {
        var limb = parent.Child(name).At(pivot).Euler(reach, 0f, 0f);
        Box(limb, "Upper", new Vector3(0f, -size.Y * 0.4f, 0f), new Vector3(size.X, size.Y * 0.8f, size.Z), cloth);
        Box(limb, "End", new Vector3(0f, -size.Y * 0.9f, 0f), new Vector3(size.X * 0.9f, size.Y * 0.2f, size.Z * 1.1f), end);
        return limb;
    }

    public static ObjectBuilder Box(ObjectBuilder parent, string name, Vector3 at, Vector3 size, Color color, bool glow = false, bool shadow = true)
    {
        var o = parent.Child(name).At(at);
        o.With<Visual>(v => { v.size = size; v.color = color; v.glow = glow; v.castsShadow = shadow; });
        return o;
    }

    /// <summary>The pump shotgun seen in the right hand: barrel, tube, stock and the fore-end ("Pump") the pump animation works.</summary>
    public static void Shotgun(ObjectBuilder view)
    {
        var gun = view.Child(StockClips.WeaponPart);
        var steel = new Color(0.2f, 0.21f, 0.23f);
        var wood = new Color(0.45f, 0.28f, 0.15f);
        Box(gun, "Barrel", new Vector3(0f, 0.03f, 0.28f), new Vector3(0.035f, 0.035f, 0.62f), steel, shadow: false);
        Box(gun, "Tube", new Vector3(0f, -0.01f, 0.22f), new Vector3(0.03f, 0.03f, 0.5f), steel, shadow: false);
        Box(gun, "Receiver", new Vector3(0f, 0.01f, -0.06f), new Vector3(0.06f, 0.08f, 0.2f), steel, shadow: false);
        Box(gun, "Stock", new Vector3(0f, -0.04f, -0.3f), new Vector3(0.05f, 0.1f, 0.3f), wood, shadow: false);
        var pump = gun.Child(StockClips.PumpPart).At(0f, -0.012f, 0.2f);
        Box(pump, "Grip", Vector3.Zero, new Vector3(0.055f, 0.055f, 0.16f), wood, shadow: false);
        Hand(gun, new Vector3(0f, -0.06f, 0.2f));
        Hand(gun, new Vector3(0.01f, -0.07f, -0.12f));
    }

    /// <summary>The assault rifle: body, barrel, stock and the curved magazine ("Magazine") the reload takes out.</summary>
    public static void Rifle(ObjectBuilder view)
    {
        var gun = view.Child(StockClips.WeaponPart);
        var black = new Color(0.12f, 0.12f, 0.13f);
        var wood = new Color(0.5f, 0.3f, 0.16f);
        Box(gun, "Body", new Vector3(0f, 0.01f, 0f), new Vector3(0.06f, 0.08f, 0.36f), black, shadow: false);
        Box(gun, "Barrel", new Vector3(0f, 0.03f, 0.33f), new Vector3(0.025f, 0.025f, 0.34f), black, shadow: false);
        Box(gun, "Guard", new Vector3(0f, 0.0f, 0.24f), new Vector3(0.055f, 0.05f, 0.16f), wood, shadow: false);
        Box(gun, "Stock", new Vector3(0f, -0.03f, -0.3f), new Vector3(0.05f, 0.09f, 0.26f), wood, shadow: false);
        var mag = gun.Child(StockClips.MagazinePart).At(0f, -0.09f, 0.08f).Euler(-15f, 0f, 0f);
        Box(mag, "Clip", Vector3.Zero, new Vector3(0.04f, 0.16f, 0.07f), new Color(0.3f, 0.18f, 0.1f), shadow: false);
        Hand(gun, new Vector3(0f, -0.05f, 0.24f));
        Hand(gun, new Vector3(0.01f, -0.07f, -0.06f));
    }

    /// <summary>The axe held up on the right; the blade volume sits in front and is swept by the swing.</summary>
    public static void Axe(ObjectBuilder view)
    {
        var axe = view.Child(StockClips.WeaponPart).Euler(-20f, 0f, 10f);
        Box(axe, "Haft", new Vector3(0f, 0.12f, 0f), new Vector3(0.035f, 0.55f, 0.035f), new Color(0.52f, 0.36f, 0.2f), shadow: false);
        Box(axe, "Head", new Vector3(0f, 0.36f, 0.05f), new Vector3(0.03f, 0.1f, 0.16f), new Color(0.62f, 0.64f, 0.66f), shadow: false);
        Box(axe, "Edge", new Vector3(0f, 0.36f, 0.14f), new Vector3(0.02f, 0.13f, 0.03f), new Color(0.86f, 0.86f, 0.88f), shadow: false);
        Hand(axe, new Vector3(0f, -0.08f, 0f));
    }

    private static void Hand(ObjectBuilder parent, Vector3 at)
    {
        var name = "Hand" + at.Z.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        Box(parent, name, at, new Vector3(0.08f, 0.08f, 0.1f), new Color(0.78f, 0.6f, 0.48f), shadow: false);
    }
}
