using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>The basic zombie; its head zone (<see cref="ZombHeadShot"/>) takes 200 a hit.</summary>
public class enemy : Component, IZombie, IFixedStep, ITriggerEnter
{
    public static readonly ZombieKind Rule = new(ZombieModel.Basic, "RunG", "AttackG", "HitG", "DeathG");

    [RuntimeState] public NavAgent? agent;
    [RuntimeState] public Transform? pla;
    public Vector3 destination;
    public float dist;
    public float Pdist;
    [RuntimeState] public Transform? RealPlayer;
    public Animator? TiniZompAnim;
    public float enemy1Health;
    public int Deathorno;
    [RuntimeState] public Collider? gameObjectCollider;
    public int hitdetect;
    public float detecthittimer = 1f;
    [RuntimeState] public Rigidbody? rbtest;
    [RuntimeState] public AudioSource? Aud;
    public int playerDetect;
    public float wt;
    public int stopsp;
    /// <summary>The remains left where it dies.</summary>
    public GameObject? miaco;
    /// <summary>Hidden at death.</summary>
    public GameObject? detectoff, hitcoll;

    private ZombieFlags _flags;
    private bool _removalAsked;

    private int _unusedWhole;
    private float _unusedReal;

    ZombieKind IZombie.Kind => Rule;
    ref ZombieFlags IZombie.Flags => ref _flags;
    ref bool IZombie.RemovalAsked => ref _removalAsked;
    ref NavAgent? IZombie.Agent => ref agent;
    ref Transform? IZombie.Target => ref pla;
    ref Vector3 IZombie.Destination => ref destination;
    ref float IZombie.Dist => ref dist;
    ref float IZombie.PlayerDist => ref Pdist;
    ref Transform? IZombie.ThePlayer => ref RealPlayer;
    Animator? IZombie.Anim => TiniZompAnim;
    ref float IZombie.Health => ref enemy1Health;
    ref int IZombie.Dead => ref Deathorno;
    ref Collider? IZombie.OwnCollider => ref gameObjectCollider;
    ref int IZombie.Stunned => ref hitdetect;
    ref float IZombie.StunLeft => ref detecthittimer;
    ref Rigidbody? IZombie.Body => ref rbtest;
    ref AudioSource? IZombie.Voice => ref Aud;
    ref int IZombie.Noticed => ref playerDetect;
    ref float IZombie.WanderLeft => ref wt;
    ref int IZombie.Counted => ref stopsp;
    ref int IZombie.DoorHeld => ref _unusedWhole;
    ref float IZombie.DoorLeft => ref _unusedReal;
    GameObject? IZombie.Remains => miaco;
    GameObject? IZombie.Loot(int item) => null;
    ref int IZombie.LootDrawn => ref _unusedWhole;
    GameObject? IZombie.HiddenAtDeath1 => detectoff;
    GameObject? IZombie.HiddenAtDeath2 => hitcoll;

    protected override void Alive()
    {
        ZombieCore.Alive(this, this);
        hitcoll?.SetActive(false);
    }
    public void FixedStep() => ZombieCore.Step(this, this);
    public void TriggerEnter(GameObject other) => ZombieCore.Hit(this, other);
}

/// <summary>The enemy's locator: the player or a companion in its volume becomes the target.</summary>
public class enemi1Lokator : Component, ITriggerStay
{
    public enemy? Zomb;
    public void TriggerStay(GameObject other) => ZombieCore.Locate(Zomb, other);
}

/// <summary>The zombie with every feature: wander, noticing, the door hold and night loot.</summary>
public class Enemy3 : Component, IZombie, IFixedStep, ITriggerEnter, ITriggerStay
{
    public static readonly ZombieKind Rule = new(ZombieModel.Full, "Z4run", "Z4attack", "Z4hitpl", "Z4death");

    [RuntimeState] public NavAgent? agent;
    [RuntimeState] public Transform? pla;
    public Vector3 destination;
    public float dist;
    public float Pdist;
    [RuntimeState] public Transform? RealPlayer;
    public Animator? TiniZompAnim;
    public float enemy1Health;
    public int Deathorno;
    [RuntimeState] public Collider? gameObjectCollider;
    public int hitdetect;
    public float detecthittimer = 1f;
    [RuntimeState] public Rigidbody? rbtest;
    [RuntimeState] public AudioSource? Aud;
    public int playerDetect;
    public float wt;
    public int stopsp;
    public int doorchek;
    public float doorchecSbros = 5f;
    /// <summary>The remains left where it dies.</summary>
    public GameObject? miaco;
    /// <summary>The three items it may leave when it dies at night.</summary>
    public GameObject? SpawnLoot1, SpawnLoot2, SpawnLoot3;
    public int WhatIsSpawn;
    /// <summary>Hidden at death.</summary>
    public GameObject? detectoroff, HitCollOff;

    private ZombieFlags _flags;
    private bool _removalAsked;

    ZombieKind IZombie.Kind => Rule;
    ref ZombieFlags IZombie.Flags => ref _flags;
    ref bool IZombie.RemovalAsked => ref _removalAsked;
    ref NavAgent? IZombie.Agent => ref agent;
    ref Transform? IZombie.Target => ref pla;
    ref Vector3 IZombie.Destination => ref destination;
    ref float IZombie.Dist => ref dist;
    ref float IZombie.PlayerDist => ref Pdist;
    ref Transform? IZombie.ThePlayer => ref RealPlayer;
    Animator? IZombie.Anim => TiniZompAnim;
    ref float IZombie.Health => ref enemy1Health;
    ref int IZombie.Dead => ref Deathorno;
    ref Collider? IZombie.OwnCollider => ref gameObjectCollider;
    ref int IZombie.Stunned => ref hitdetect;
    ref float IZombie.StunLeft => ref detecthittimer;
    ref Rigidbody? IZombie.Body => ref rbtest;
    ref AudioSource? IZombie.Voice => ref Aud;
    ref int IZombie.Noticed => ref playerDetect;
    ref float IZombie.WanderLeft => ref wt;
    ref int IZombie.Counted => ref stopsp;
    ref int IZombie.DoorHeld => ref doorchek;
    ref float IZombie.DoorLeft => ref doorchecSbros;
    GameObject? IZombie.Remains => miaco;
    GameObject? IZombie.Loot(int item) => item switch { 1 => SpawnLoot1, 2 => SpawnLoot2, 3 => SpawnLoot3, _ => null };
    ref int IZombie.LootDrawn => ref WhatIsSpawn;
    GameObject? IZombie.HiddenAtDeath1 => detectoroff;
    GameObject? IZombie.HiddenAtDeath2 => HitCollOff;

    protected override void Alive() => ZombieCore.Alive(this, this);
    public void FixedStep() => ZombieCore.Step(this, this);
    public void TriggerEnter(GameObject other) => ZombieCore.Hit(this, other);
    public void TriggerStay(GameObject other) => ZombieCore.Door(this, other);
}

/// <summary>The Enemy3's locator: the player or a companion in its volume becomes the target.</summary>
public class ZombieLokator : Component, ITriggerStay
{
    public Enemy3? Zomb;
    public void TriggerStay(GameObject other) => ZombieCore.Locate(Zomb, other);
}

/// <summary>The mutant: bigger, held at doors, leaves loot at night; its strike slows its agent to 1.</summary>
public class MutantEnemy : Component, IZombie, IFixedStep, ITriggerEnter, ITriggerStay
{
    public static readonly ZombieKind Rule = new(ZombieModel.Mutant, "MRun", "MAttack", "MHit", "MDeath");

    [RuntimeState] public NavAgent? agent;
    [RuntimeState] public Transform? pla;
    public Vector3 destination;
    public float dist;
    public float Pdist;
    [RuntimeState] public Transform? RealPlayer;
    public Animator? TiniZompAnim;
    public float enemy1Health;
    public int Deathorno;
    [RuntimeState] public Collider? gameObjectCollider;
    public int hitdetect;
    public float detecthittimer = 1f;
    [RuntimeState] public Rigidbody? rbtest;
    [RuntimeState] public AudioSource? Aud;
    public int playerDetect;
    public float wt;
    public int stopsp;
    public int doorchek;
    public float doorchecSbros = 5f;
    /// <summary>The remains left where it dies.</summary>
    public GameObject? miaco;
    /// <summary>The three items it may leave when it dies at night.</summary>
    public GameObject? SpawnLoot1, SpawnLoot2, SpawnLoot3;
    public int WhatIsSpawn;
    /// <summary>Hidden at death.</summary>
    public GameObject? detectoff;

    private ZombieFlags _flags;
    private bool _removalAsked;

    ZombieKind IZombie.Kind => Rule;
    ref ZombieFlags IZombie.Flags => ref _flags;
    ref bool IZombie.RemovalAsked => ref _removalAsked;
    ref NavAgent? IZombie.Agent => ref agent;
    ref Transform? IZombie.Target => ref pla;
    ref Vector3 IZombie.Destination => ref destination;
    ref float IZombie.Dist => ref dist;
    ref float IZombie.PlayerDist => ref Pdist;
    ref Transform? IZombie.ThePlayer => ref RealPlayer;
    Animator? IZombie.Anim => TiniZompAnim;
    ref float IZombie.Health => ref enemy1Health;
    ref int IZombie.Dead => ref Deathorno;
    ref Collider? IZombie.OwnCollider => ref gameObjectCollider;
    ref int IZombie.Stunned => ref hitdetect;
    ref float IZombie.StunLeft => ref detecthittimer;
    ref Rigidbody? IZombie.Body => ref rbtest;
    ref AudioSource? IZombie.Voice => ref Aud;
    ref int IZombie.Noticed => ref playerDetect;
    ref float IZombie.WanderLeft => ref wt;
    ref int IZombie.Counted => ref stopsp;
    ref int IZombie.DoorHeld => ref doorchek;
    ref float IZombie.DoorLeft => ref doorchecSbros;
    GameObject? IZombie.Remains => miaco;
    GameObject? IZombie.Loot(int item) => item switch { 1 => SpawnLoot1, 2 => SpawnLoot2, 3 => SpawnLoot3, _ => null };
    ref int IZombie.LootDrawn => ref WhatIsSpawn;
    GameObject? IZombie.HiddenAtDeath1 => detectoff;
    GameObject? IZombie.HiddenAtDeath2 => null;

    protected override void Alive() => ZombieCore.Alive(this, this);
    public void FixedStep() => ZombieCore.Step(this, this);
    public void TriggerEnter(GameObject other) => ZombieCore.Hit(this, other);
    public void TriggerStay(GameObject other) => ZombieCore.Door(this, other);
}

/// <summary>The MutantEnemy's locator: the player or a companion in its volume becomes the target.</summary>
public class mutantLokator : Component, ITriggerStay
{
    public MutantEnemy? Zomb;
    public void TriggerStay(GameObject other) => ZombieCore.Locate(Zomb, other);
}

/// <summary>The woodcutter: runs in from 8, walks the last 3 at 0.5 and strikes with its axe.</summary>
public class DrovosekEnemy : Component, IZombie, IFixedStep, ITriggerEnter, ITriggerStay
{
    public static readonly ZombieKind Rule = new(ZombieModel.Woodcutter, "Run", "Attack", "Hit", "Death", "Walk");

    [RuntimeState] public NavAgent? agent;
    [RuntimeState] public Transform? pla;
    public Vector3 destination;
    public float dist;
    public float Pdist;
    [RuntimeState] public Transform? RealPlayer;
    public Animator? TiniZompAnim;
    public float enemy1Health;
    public int Deathorno;
    [RuntimeState] public Collider? gameObjectCollider;
    public int hitdetect;
    public float detecthittimer = 1f;
    [RuntimeState] public Rigidbody? rbtest;
    [RuntimeState] public AudioSource? Aud;
    public int playerDetect;
    public float wt;
    public int stopsp;
    public int doorchek;
    public float doorchecSbros = 5f;
    /// <summary>The remains left where it dies.</summary>
    public GameObject? miaco;
    /// <summary>Hidden at death.</summary>
    public GameObject? detectoff;

    private ZombieFlags _flags;
    private bool _removalAsked;

    private int _unusedWhole;

    ZombieKind IZombie.Kind => Rule;
    ref ZombieFlags IZombie.Flags => ref _flags;
    ref bool IZombie.RemovalAsked => ref _removalAsked;
    ref NavAgent? IZombie.Agent => ref agent;
    ref Transform? IZombie.Target => ref pla;
    ref Vector3 IZombie.Destination => ref destination;
    ref float IZombie.Dist => ref dist;
    ref float IZombie.PlayerDist => ref Pdist;
    ref Transform? IZombie.ThePlayer => ref RealPlayer;
    Animator? IZombie.Anim => TiniZompAnim;
    ref float IZombie.Health => ref enemy1Health;
    ref int IZombie.Dead => ref Deathorno;
    ref Collider? IZombie.OwnCollider => ref gameObjectCollider;
    ref int IZombie.Stunned => ref hitdetect;
    ref float IZombie.StunLeft => ref detecthittimer;
    ref Rigidbody? IZombie.Body => ref rbtest;
    ref AudioSource? IZombie.Voice => ref Aud;
    ref int IZombie.Noticed => ref playerDetect;
    ref float IZombie.WanderLeft => ref wt;
    ref int IZombie.Counted => ref stopsp;
    ref int IZombie.DoorHeld => ref doorchek;
    ref float IZombie.DoorLeft => ref doorchecSbros;
    GameObject? IZombie.Remains => miaco;
    GameObject? IZombie.Loot(int item) => null;
    ref int IZombie.LootDrawn => ref _unusedWhole;
    GameObject? IZombie.HiddenAtDeath1 => detectoff;
    GameObject? IZombie.HiddenAtDeath2 => null;

    protected override void Alive()
    {
        ZombieCore.Alive(this, this);
        if (agent != null) agent.speed = ZombieCore.WoodcutterWalkSpeed;
        if (pla == null) ZombieCore.Wake(ref _flags);
    }
    public void FixedStep() => ZombieCore.Step(this, this);
    public void TriggerEnter(GameObject other) => ZombieCore.Hit(this, other);
    public void TriggerStay(GameObject other) => ZombieCore.Door(this, other);
}

/// <summary>The DrovosekEnemy's locator: the player or a companion in its volume becomes the target.</summary>
public class DrovoLokator : Component, ITriggerStay
{
    public DrovosekEnemy? Zomb;
    public void TriggerStay(GameObject other) => ZombieCore.Locate(Zomb, other);
}

/// <summary>The hospital zombie: no body, no wander; chases whatever its locator reports; its corpse stays until despawned.</summary>
public class HZMZombEnemy : Component, IZombie, IFixedStep, ITriggerEnter
{
    public static readonly ZombieKind Rule = new(ZombieModel.Hospital, "HZMRun", "HZMAttack", "HZMHit", "HZMDeath");

    [RuntimeState] public NavAgent? agent;
    [RuntimeState] public Transform? pla;
    public Vector3 destination;
    public float dist;
    public float Pdist;
    [RuntimeState] public Transform? RealPlayer;
    public Animator? TiniZompAnim;
    public float enemy1Health;
    public int Deathorno;
    [RuntimeState] public Collider? gameObjectCollider;
    public int hitdetect;
    public float detecthittimer = 1f;
    [RuntimeState] public AudioSource? Aud;
    public int stopsp;
    /// <summary>The remains left where it dies.</summary>
    public GameObject? miaco;
    /// <summary>Hidden at death.</summary>
    public GameObject? detectoff;

    private ZombieFlags _flags;
    private bool _removalAsked;
    private Rigidbody? _noBody;
    private int _unusedWhole;
    private float _unusedReal;

    ZombieKind IZombie.Kind => Rule;
    ref ZombieFlags IZombie.Flags => ref _flags;
    ref bool IZombie.RemovalAsked => ref _removalAsked;
    ref NavAgent? IZombie.Agent => ref agent;
    ref Transform? IZombie.Target => ref pla;
    ref Vector3 IZombie.Destination => ref destination;
    ref float IZombie.Dist => ref dist;
    ref float IZombie.PlayerDist => ref Pdist;
    ref Transform? IZombie.ThePlayer => ref RealPlayer;
    Animator? IZombie.Anim => TiniZompAnim;
    ref float IZombie.Health => ref enemy1Health;
    ref int IZombie.Dead => ref Deathorno;
    ref Collider? IZombie.OwnCollider => ref gameObjectCollider;
    ref int IZombie.Stunned => ref hitdetect;
    ref float IZombie.StunLeft => ref detecthittimer;
    ref Rigidbody? IZombie.Body => ref _noBody;
    ref AudioSource? IZombie.Voice => ref Aud;
    ref int IZombie.Noticed => ref _unusedWhole;
    ref float IZombie.WanderLeft => ref _unusedReal;
    ref int IZombie.Counted => ref stopsp;
    ref int IZombie.DoorHeld => ref _unusedWhole;
    ref float IZombie.DoorLeft => ref _unusedReal;
    GameObject? IZombie.Remains => miaco;
    GameObject? IZombie.Loot(int item) => null;
    ref int IZombie.LootDrawn => ref _unusedWhole;
    GameObject? IZombie.HiddenAtDeath1 => detectoff;
    GameObject? IZombie.HiddenAtDeath2 => null;

    protected override void Alive() => ZombieCore.Alive(this, this);
    public void FixedStep() => ZombieCore.Step(this, this);
    public void TriggerEnter(GameObject other) => ZombieCore.Hit(this, other);
}

/// <summary>The HZMZombEnemy's locator: the player or a companion in its volume becomes the target.</summary>
public class hospmanLokator : Component, ITriggerStay
{
    public HZMZombEnemy? Zomb;
    public void TriggerStay(GameObject other) => ZombieCore.Locate(Zomb, other);
}

/// <summary>The nurse: as the hospital zombie, but strikes without turning and, dead, keeps turning towards its last target.</summary>
public class NoorseEnemy : Component, IZombie, IFixedStep, ITriggerEnter
{
    public static readonly ZombieKind Rule = new(ZombieModel.Nurse, "GZWalk", "GZAttack", "GZPLHit", "GZDeath");

    [RuntimeState] public NavAgent? agent;
    [RuntimeState] public Transform? pla;
    public Vector3 destination;
    public float dist;
    public float Pdist;
    [RuntimeState] public Transform? RealPlayer;
    public Animator? TiniZompAnim;
    public float enemy1Health;
    public int Deathorno;
    [RuntimeState] public Collider? gameObjectCollider;
    public int hitdetect;
    public float detecthittimer = 1f;
    [RuntimeState] public AudioSource? Aud;
    public int stopsp;
    /// <summary>The remains left where it dies.</summary>
    public GameObject? miaco;
    /// <summary>Hidden at death.</summary>
    public GameObject? detectoff;

    private ZombieFlags _flags;
    private bool _removalAsked;
    private Rigidbody? _noBody;
    private int _unusedWhole;
    private float _unusedReal;

    ZombieKind IZombie.Kind => Rule;
    ref ZombieFlags IZombie.Flags => ref _flags;
    ref bool IZombie.RemovalAsked => ref _removalAsked;
    ref NavAgent? IZombie.Agent => ref agent;
    ref Transform? IZombie.Target => ref pla;
    ref Vector3 IZombie.Destination => ref destination;
    ref float IZombie.Dist => ref dist;
    ref float IZombie.PlayerDist => ref Pdist;
    ref Transform? IZombie.ThePlayer => ref RealPlayer;
    Animator? IZombie.Anim => TiniZompAnim;
    ref float IZombie.Health => ref enemy1Health;
    ref int IZombie.Dead => ref Deathorno;
    ref Collider? IZombie.OwnCollider => ref gameObjectCollider;
    ref int IZombie.Stunned => ref hitdetect;
    ref float IZombie.StunLeft => ref detecthittimer;
    ref Rigidbody? IZombie.Body => ref _noBody;
    ref AudioSource? IZombie.Voice => ref Aud;
    ref int IZombie.Noticed => ref _unusedWhole;
    ref float IZombie.WanderLeft => ref _unusedReal;
    ref int IZombie.Counted => ref stopsp;
    ref int IZombie.DoorHeld => ref _unusedWhole;
    ref float IZombie.DoorLeft => ref _unusedReal;
    GameObject? IZombie.Remains => miaco;
    GameObject? IZombie.Loot(int item) => null;
    ref int IZombie.LootDrawn => ref _unusedWhole;
    GameObject? IZombie.HiddenAtDeath1 => detectoff;
    GameObject? IZombie.HiddenAtDeath2 => null;

    protected override void Alive() => ZombieCore.Alive(this, this);
    public void FixedStep() => ZombieCore.Step(this, this);
    public void TriggerEnter(GameObject other) => ZombieCore.Hit(this, other);
}

/// <summary>The NoorseEnemy's locator: the player or a companion in its volume becomes the target.</summary>
public class NoorseLokator : Component, ITriggerStay
{
    public NoorseEnemy? Zomb;
    public void TriggerStay(GameObject other) => ZombieCore.Locate(Zomb, other);
}
