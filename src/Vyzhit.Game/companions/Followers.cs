using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// The fields Eva and Egor share, under the names content and scripts use, and the hooks that hand the follower to
/// <see cref="FollowerCore"/>. Each follower adds the fields named its own way (health, voice list, death and base-spawn
/// values, health bar) and, for Eva, her kit; the core reaches those through the members below.
/// </summary>
public abstract class Follower : Component, IFixedStep, ITriggerEnter
{
    [RuntimeState] public NavAgent? agent;
    /// <summary>The current target: the player, or an enemy the locator reported.</summary>
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    /// <summary>The player, for the distance at which the command buttons show.</summary>
    [RuntimeState] public Transform? Realpla;
    /// <summary>0 until the first fixed step has given the opening stay command.</summary>
    public int STST;
    /// <summary>The target's position recorded at the last evaluation; the agent is sent here before it is refreshed.</summary>
    public Vector3 destination;
    public float dist;
    public float PLDist;
    public Animator? TiniZompAnim;
    /// <summary>1 once dead.</summary>
    public int Deathorno;
    [RuntimeState] public Collider? gameObjectCollider;
    /// <summary>Seconds left of the hit stun; 1 outside one.</summary>
    public float detecthittimer = 1f;
    /// <summary>The car's boarding component, whose seats the follower rides on.</summary>
    public PlayerOrCar? PlayerOrCar;
    [RuntimeState] public Rigidbody? rbtest;
    [RuntimeState] public AudioSource? Aud;
    /// <summary>1 while the target is within pursuit range.</summary>
    public int playerDetect;
    /// <summary>Seconds left of the current wander leg.</summary>
    public float wt;
    /// <summary>1 while reeling from a blow.</summary>
    public int hitdetect;
    /// <summary>Speech cooldown: exactly 1 lets an engagement line be spoken; 2 and above is cooling down.</summary>
    public float saywait;
    /// <summary>The follow-me and stay screen buttons, shown while the player stands next to the follower.</summary>
    public GameObject? zamnoy, stoy;
    /// <summary>0 while a reset is due at the next fixed step on foot.</summary>
    public int sbros;
    /// <summary>0 while following the player, 1 while engaging an enemy.</summary>
    public int EnemyAndPlayer;

    internal FollowerFlags Flags;
    /// <summary>The death has been written and the removal asked for.</summary>
    internal bool RemovalAsked;

    public abstract FollowerKind Kind { get; }
    /// <summary>The class-wide follow (1) or stay (0) command.</summary>
    protected internal abstract ref int Command { get; }
    /// <summary>Eva's rifle firing (a value of its own for Egor, who has none).</summary>
    protected internal abstract ref int Shooting { get; }
    protected internal abstract ref float Health { get; }
    protected internal abstract ref int PermanentlyDead { get; }
    protected internal abstract ref int BaseSpawn { get; }
    protected internal abstract GameObject? BaseSpawner { get; }
    protected internal abstract List<AudioClip> Voices { get; }
    protected internal abstract HpBar? HealthBar { get; }
    protected internal abstract GameObject? Seat { get; }
    protected internal virtual GameObject? DanceButton => null;
    protected internal virtual GameObject? BatBack => null;
    protected internal virtual GameObject? BatHand => null;
    protected internal virtual GameObject? RifleBack => null;
    protected internal virtual GameObject? RifleHands => null;

    protected override void Alive() => FollowerCore.Alive(this);
    public void FixedStep() => FollowerCore.Step(this);
    public void TriggerEnter(GameObject other) => FollowerCore.Hit(this, other);
}

/// <summary>
/// Eva, the music lover: follows or waits on command, engages enemies while her health is above 30 (threat stance, the
/// rifle, the bat up close), dances on command, rides in the car and talks.
/// </summary>
public class NPSGirlEVA : Follower
{
    public static readonly FollowerKind Rule = new(
        MaxHealth: 100f, EngageAbove: 30f, Armed: true, RunBand: 9f, WalkBand: 3f, StandBand: 1f,
        FollowLineFrom: 0, FollowLineTo: 3, StayLineFrom: 9, StayLineTo: 10,
        EngageLineFrom: 3, EngageLineTo: 9, HurtLineFrom: 0, HurtLineTo: 0,
        DeathFlag: "Deadh", DeathKey: Keys.EvaPerDeath, BaseKey: Keys.EvaBaseSpawn);

    /// <summary>1 while Eva follows the player (the car seats her when the player boards), 0 while she waits or dances.</summary>
    [Live] public static int EVACommandGoOrStop;

    /// <summary>True while Eva follows the player: what the car reads to seat her.</summary>
    public static bool IsFollowing => EVACommandGoOrStop == 1;

    public float EVAHealth;
    /// <summary>Her voice lines: 0–2 follow, 3–8 engaging, 9 stay. Each clip's name is its caption.</summary>
    public List<AudioClip> VoiceEVA = new();
    /// <summary>The bat on her back and in her hand; the rifle on her back and in her hands; the dance button.</summary>
    public GameObject? bitaSpina, bitaHand, AKrukzak, AKruka, TanecB;
    public int EvaPermanentDeath;
    public GameObject? BaseSpawnerEva;
    public int EvaBaseSpawn;
    public HpBar? EvaHpIm;

    public override FollowerKind Kind => Rule;
    protected internal override ref int Command => ref EVACommandGoOrStop;
    protected internal override ref int Shooting => ref EVAGUN.ShootEva;
    protected internal override ref float Health => ref EVAHealth;
    protected internal override ref int PermanentlyDead => ref EvaPermanentDeath;
    protected internal override ref int BaseSpawn => ref EvaBaseSpawn;
    protected internal override GameObject? BaseSpawner => BaseSpawnerEva;
    protected internal override List<AudioClip> Voices => VoiceEVA;
    protected internal override HpBar? HealthBar => EvaHpIm;
    protected internal override GameObject? Seat => PlayerOrCar?.EVASeet;
    protected internal override GameObject? DanceButton => TanecB;
    protected internal override GameObject? BatBack => bitaSpina;
    protected internal override GameObject? BatHand => bitaHand;
    protected internal override GameObject? RifleBack => AKrukzak;
    protected internal override GameObject? RifleHands => AKruka;

    public void gooooEVA() => FollowerCore.Follow(this);
    public void StooopEVA() => FollowerCore.Stay(this);
    public void EVATancuy1() => FollowerCore.Dance(this);
    public void EVASay(int index) => FollowerCore.Say(Aud, VoiceEVA, index);
    public void EnemyDetectEVA() => EnemyAndPlayer = 1;
    public void ZombDetectOffEVA() => FollowerCore.StandDown(this);
}

/// <summary>Egor, the firefighter: follows or waits on command, engages enemies while his health is above 100, strikes with his axe.</summary>
public class FrendlyEgor : Follower
{
    public static readonly FollowerKind Rule = new(
        MaxHealth: 200f, EngageAbove: 100f, Armed: false, RunBand: 12f, WalkBand: 4f, StandBand: 2f,
        FollowLineFrom: 4, FollowLineTo: 11, StayLineFrom: 0, StayLineTo: 4,
        EngageLineFrom: 11, EngageLineTo: 18, HurtLineFrom: 18, HurtLineTo: 23,
        DeathFlag: "Death", DeathKey: Keys.PerDeath, BaseKey: Keys.EgorBaseSpawn);

    /// <summary>1 while Egor follows the player (the car seats him when the player boards), 0 while he waits.</summary>
    [Live] public static int CommandGoOrStop;

    /// <summary>True while Egor follows the player: what the car reads to seat him.</summary>
    public static bool IsFollowing => CommandGoOrStop == 1;

    public float EgorHealth;
    /// <summary>His voice lines: 0–3 stay, 4–10 follow, 11–17 engaging, 18–22 hurt. Each clip's name is its caption.</summary>
    public List<AudioClip> VoiceEgor = new();
    public int PermanentDeath;
    public GameObject? BaseSpawnerEgor;
    public int EgorBaseSpawn;
    public HpBar? EgorHpIm;

    private int _noRifle;

    public override FollowerKind Kind => Rule;
    protected internal override ref int Command => ref CommandGoOrStop;
    protected internal override ref int Shooting => ref _noRifle;
    protected internal override ref float Health => ref EgorHealth;
    protected internal override ref int PermanentlyDead => ref PermanentDeath;
    protected internal override ref int BaseSpawn => ref EgorBaseSpawn;
    protected internal override GameObject? BaseSpawner => BaseSpawnerEgor;
    protected internal override List<AudioClip> Voices => VoiceEgor;
    protected internal override HpBar? HealthBar => EgorHpIm;
    protected internal override GameObject? Seat => PlayerOrCar?.EGseet;

    public void goooo() => FollowerCore.Follow(this);
    public void Stooop() => FollowerCore.Stay(this);
    public void EgorkaSay(int index) => FollowerCore.Say(Aud, VoiceEgor, index);
    public void EnemyDetect() => EnemyAndPlayer = 1;
    public void ZombDetectOff() => FollowerCore.StandDown(this);
}

/// <summary>Eva's locator: enemies in its volume become her target while her health allows; "stopkill" stands her down.</summary>
public class EVALocator : Component, ITriggerStay
{
    public NPSGirlEVA? NPSGirlEVA;
    public void TriggerStay(GameObject other) => FollowerCore.Locate(NPSGirlEVA, other);
}

/// <summary>Egor's locator.</summary>
public class EgorLocator : Component, ITriggerStay
{
    public FrendlyEgor? FrendlyEgor;
    public void TriggerStay(GameObject other) => FollowerCore.Locate(FrendlyEgor, other);
}

/// <summary>
/// Eva's rifle: while it fires (and the player is on foot) five real rifle rounds a second leave the muzzle; its aim
/// ray, 10 long, starts the firing when it meets an enemy and Eva is not at bat's reach. Only a stay command, a stand-down
/// or the car stops it.
/// </summary>
public class EVAGUN : Component, IFixedStep
{
    public const float Interval = 0.2f, AimLength = 10f;

    /// <summary>1 while Eva's rifle fires.</summary>
    [Live] public static int ShootEva;

    public GameObject? Bullet;
    public GameObject? ShotSound;
    public float EvaShotTimer;
    public GameObject? GunEVA;
    public NPSGirlEVA? NPSGirlEVA;
    [RuntimeState] public RaycastHit hit;

    /// <summary>The aim ray passes through Eva, the other companions and the player.</summary>
    public const int AimMask = ~((1 << Player.PlayerLayer) | (1 << FollowerCore.CompanionLayer));

    protected override void Alive()
    {
        ShootEva = 0;
        EvaShotTimer = Interval;
    }

    public void FixedStep()
    {
        // The rifle stops once Eva has no live enemy: left firing, it went on five rounds a second for as long as she
        // followed after the fight.
        if (ShootEva == 1 && !HasLiveEnemy(NPSGirlEVA)) ShootEva = 0;
        if (ShootEva == 1 && PlayerOrCar.PlOrCar == 0)
        {
            EvaShotTimer -= Time.DeltaTime;
            if (EvaShotTimer < 0f)
            {
                var muzzle = GunEVA != null ? GunEVA.Transform : transform;
                if (Bullet != null) Runtime.Clone(Bullet, muzzle.Position, muzzle.Rotation);
                if (ShotSound != null) Runtime.Clone(ShotSound, muzzle.Position, muzzle.Rotation);
                EvaShotTimer += Interval;
            }
        }

        var physics = Runtime.FindSystem<PhysicsWorld>();
        if (physics == null) return;
        if (physics.Raycast(transform.Position, transform.Forward, AimLength, out hit, AimMask)
            && hit.gameObject.CompareTag(Tags.Enemy) && NPSGirlEVA != null && NPSGirlEVA.dist >= 1f && HasLiveEnemy(NPSGirlEVA))
            ShootEva = 1;
    }

    private static bool HasLiveEnemy(NPSGirlEVA? eva)
    {
        if (eva == null || eva.EnemyAndPlayer == 0) return false;
        var target = FollowerCore.TargetOf(eva);
        return target != null && !FollowerCore.IsDown(target.GameObject);
    }
}
