using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// Eva, the music lover: follows or waits on command, engages enemies while her health is above 30 (threat stance, the
/// rifle, the bat up close), dances on command, rides in the car and talks. The behaviour is <see cref="FollowerCore"/>.
/// </summary>
public class NPSGirlEVA : Component, IFollower, IFixedStep, ITriggerEnter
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

    [RuntimeState] public NavAgent? agent;
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    [RuntimeState] public Transform? Realpla;
    public int STST;
    public Vector3 destination;
    public float dist;
    public float PLDist;
    public Animator? TiniZompAnim;
    public float EVAHealth;
    public int Deathorno;
    [RuntimeState] public Collider? gameObjectCollider;
    public float detecthittimer = 1f;
    public PlayerOrCar? PlayerOrCar;
    [RuntimeState] public Rigidbody? rbtest;
    [RuntimeState] public AudioSource? Aud;
    public int playerDetect;
    public float wt;
    public int hitdetect;
    public float saywait;
    /// <summary>Her voice lines: 0–2 follow, 3–8 engaging, 9 stay. Each clip's name is its caption.</summary>
    public List<AudioClip> VoiceEVA = new();
    public GameObject? zamnoy, stoy;
    public int sbros;
    public GameObject? bitaSpina, bitaHand;
    public GameObject? AKrukzak, AKruka;
    public GameObject? TanecB;
    public int EvaPermanentDeath;
    public int EnemyAndPlayer;
    public GameObject? BaseSpawnerEva;
    public int EvaBaseSpawn;
    public HpBar? EvaHpIm;

    private FollowerFlags _flags;
    private bool _removalAsked;

    FollowerKind IFollower.Kind => Rule;
    ref FollowerFlags IFollower.Flags => ref _flags;
    ref int IFollower.Command => ref EVACommandGoOrStop;
    ref int IFollower.Shooting => ref EVAGUN.ShootEva;
    ref bool IFollower.RemovalAsked => ref _removalAsked;
    ref NavAgent? IFollower.Agent => ref agent;
    ref Transform? IFollower.Target => ref pla;
    ref GameObject? IFollower.ThePlayer => ref PlaYer;
    ref Transform? IFollower.RealPlayer => ref Realpla;
    ref int IFollower.Opened => ref STST;
    ref Vector3 IFollower.Destination => ref destination;
    ref float IFollower.Dist => ref dist;
    ref float IFollower.PlayerDist => ref PLDist;
    Animator? IFollower.Anim => TiniZompAnim;
    ref float IFollower.Health => ref EVAHealth;
    ref int IFollower.Dead => ref Deathorno;
    ref Collider? IFollower.OwnCollider => ref gameObjectCollider;
    ref float IFollower.StunLeft => ref detecthittimer;
    PlayerOrCar? IFollower.Car => PlayerOrCar;
    GameObject? IFollower.Seat => PlayerOrCar?.EVASeet;
    ref Rigidbody? IFollower.Body => ref rbtest;
    ref AudioSource? IFollower.Voice => ref Aud;
    ref int IFollower.Detect => ref playerDetect;
    ref float IFollower.WanderLeft => ref wt;
    ref int IFollower.Stunned => ref hitdetect;
    ref float IFollower.SayWait => ref saywait;
    List<AudioClip> IFollower.Voices => VoiceEVA;
    GameObject? IFollower.FollowButton => zamnoy;
    GameObject? IFollower.StayButton => stoy;
    GameObject? IFollower.DanceButton => TanecB;
    ref int IFollower.ResetDone => ref sbros;
    GameObject? IFollower.BatBack => bitaSpina;
    GameObject? IFollower.BatHand => bitaHand;
    GameObject? IFollower.RifleBack => AKrukzak;
    GameObject? IFollower.RifleHands => AKruka;
    ref int IFollower.PermanentDeath => ref EvaPermanentDeath;
    ref int IFollower.Engaged => ref EnemyAndPlayer;
    GameObject? IFollower.BaseSpawner => BaseSpawnerEva;
    ref int IFollower.BaseSpawn => ref EvaBaseSpawn;
    HpBar? IFollower.HealthBar => EvaHpIm;

    protected override void Alive() => FollowerCore.Alive(this, this);
    public void FixedStep() => FollowerCore.Step(this, this);
    public void TriggerEnter(GameObject other) => FollowerCore.Hit(this, other);

    public void gooooEVA() => FollowerCore.Follow(this, this);
    public void StooopEVA() => FollowerCore.Stay(this, this);
    public void EVATancuy1() => FollowerCore.Dance(this, this);
    public void EVASay(int index) => FollowerCore.Say(Aud, VoiceEVA, index);
    public void EnemyDetectEVA() => EnemyAndPlayer = 1;
    public void ZombDetectOffEVA() => FollowerCore.StandDown(this, this);
}

/// <summary>Egor, the firefighter: follows or waits on command, engages enemies while his health is above 100, strikes with his axe.</summary>
public class FrendlyEgor : Component, IFollower, IFixedStep, ITriggerEnter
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

    [RuntimeState] public NavAgent? agent;
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    [RuntimeState] public Transform? Realpla;
    public int STST;
    public Vector3 destination;
    public float dist;
    public float PLDist;
    public Animator? TiniZompAnim;
    public float EgorHealth;
    public int Deathorno;
    [RuntimeState] public Collider? gameObjectCollider;
    public float detecthittimer = 1f;
    public PlayerOrCar? PlayerOrCar;
    [RuntimeState] public Rigidbody? rbtest;
    [RuntimeState] public AudioSource? Aud;
    public int playerDetect;
    public float wt;
    public int hitdetect;
    public float saywait;
    /// <summary>His voice lines: 0–3 stay, 4–10 follow, 11–17 engaging, 18–22 hurt. Each clip's name is its caption.</summary>
    public List<AudioClip> VoiceEgor = new();
    public GameObject? zamnoy, stoy;
    public int sbros;
    public int PermanentDeath;
    public int EnemyAndPlayer;
    public GameObject? BaseSpawnerEgor;
    public int EgorBaseSpawn;
    public HpBar? EgorHpIm;

    private FollowerFlags _flags;
    private bool _removalAsked;
    private int _noRifle;

    FollowerKind IFollower.Kind => Rule;
    ref FollowerFlags IFollower.Flags => ref _flags;
    ref int IFollower.Command => ref CommandGoOrStop;
    ref int IFollower.Shooting => ref _noRifle;
    ref bool IFollower.RemovalAsked => ref _removalAsked;
    ref NavAgent? IFollower.Agent => ref agent;
    ref Transform? IFollower.Target => ref pla;
    ref GameObject? IFollower.ThePlayer => ref PlaYer;
    ref Transform? IFollower.RealPlayer => ref Realpla;
    ref int IFollower.Opened => ref STST;
    ref Vector3 IFollower.Destination => ref destination;
    ref float IFollower.Dist => ref dist;
    ref float IFollower.PlayerDist => ref PLDist;
    Animator? IFollower.Anim => TiniZompAnim;
    ref float IFollower.Health => ref EgorHealth;
    ref int IFollower.Dead => ref Deathorno;
    ref Collider? IFollower.OwnCollider => ref gameObjectCollider;
    ref float IFollower.StunLeft => ref detecthittimer;
    PlayerOrCar? IFollower.Car => PlayerOrCar;
    GameObject? IFollower.Seat => PlayerOrCar?.EGseet;
    ref Rigidbody? IFollower.Body => ref rbtest;
    ref AudioSource? IFollower.Voice => ref Aud;
    ref int IFollower.Detect => ref playerDetect;
    ref float IFollower.WanderLeft => ref wt;
    ref int IFollower.Stunned => ref hitdetect;
    ref float IFollower.SayWait => ref saywait;
    List<AudioClip> IFollower.Voices => VoiceEgor;
    GameObject? IFollower.FollowButton => zamnoy;
    GameObject? IFollower.StayButton => stoy;
    GameObject? IFollower.DanceButton => null;
    ref int IFollower.ResetDone => ref sbros;
    GameObject? IFollower.BatBack => null;
    GameObject? IFollower.BatHand => null;
    GameObject? IFollower.RifleBack => null;
    GameObject? IFollower.RifleHands => null;
    ref int IFollower.PermanentDeath => ref PermanentDeath;
    ref int IFollower.Engaged => ref EnemyAndPlayer;
    GameObject? IFollower.BaseSpawner => BaseSpawnerEgor;
    ref int IFollower.BaseSpawn => ref EgorBaseSpawn;
    HpBar? IFollower.HealthBar => EgorHpIm;

    protected override void Alive() => FollowerCore.Alive(this, this);
    public void FixedStep() => FollowerCore.Step(this, this);
    public void TriggerEnter(GameObject other) => FollowerCore.Hit(this, other);

    public void goooo() => FollowerCore.Follow(this, this);
    public void Stooop() => FollowerCore.Stay(this, this);
    public void EgorkaSay(int index) => FollowerCore.Say(Aud, VoiceEgor, index);
    public void EnemyDetect() => EnemyAndPlayer = 1;
    public void ZombDetectOff() => FollowerCore.StandDown(this, this);
}

/// <summary>Eva's locator: enemies in its volume become her target while her health allows; "stopkill" stands her down.</summary>
public class EVALocator : Component, ITriggerStay
{
    public NPSGirlEVA? NPSGirlEVA;
    public void TriggerStay(GameObject other) => FollowerCore.Locate(NPSGirlEVA, NPSGirlEVA, other);
}

/// <summary>Egor's locator.</summary>
public class EgorLocator : Component, ITriggerStay
{
    public FrendlyEgor? FrendlyEgor;
    public void TriggerStay(GameObject other) => FollowerCore.Locate(FrendlyEgor, FrendlyEgor, other);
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
            && hit.gameObject.CompareTag("Enemy") && NPSGirlEVA != null && NPSGirlEVA.dist >= 1f)
            ShootEva = 1;
    }
}
