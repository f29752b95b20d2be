using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>The records of the seven zombie kinds, by class name.</summary>
public static class ZombieKinds
{
    public static readonly ZombieKind[] All =
        [enemy.Rule, Enemy3.Rule, MutantEnemy.Rule, DrovosekEnemy.Rule, HZMZombEnemy.Rule, NoorseEnemy.Rule, EnemyNorm.Rule];

    /// <summary>The kind whose class is named so; unknown names throw, so content cannot build a zombie of no kind.</summary>
    public static ZombieKind Of(string name)
    {
        foreach (var k in All) if (k.Name == name) return k;
        throw new ArgumentException($"no zombie kind '{name}'", nameof(name));
    }
}

/// <summary>
/// The fields every one of the six full zombie kinds has, under the names content and scripts use, and the hooks that
/// hand the zombie to <see cref="ZombieCore"/>. A kind adds only the fields it has of its own (the wanderers' body and
/// noticing, the door hold, the night loot), so no two members ever share a field.
/// </summary>
public abstract class ZombieBase : Component, IFixedStep, ITriggerEnter
{
    [RuntimeState] public NavAgent? agent;
    /// <summary>The target its locator reported last.</summary>
    [RuntimeState] public Transform? pla;
    /// <summary>The target's position recorded at the last chase step.</summary>
    public Vector3 destination;
    /// <summary>Distance to the target as last measured.</summary>
    public float dist;
    /// <summary>Distance to the player.</summary>
    public float Pdist;
    [RuntimeState] public Transform? RealPlayer;
    public Animator? TiniZompAnim;
    public float enemy1Health;
    /// <summary>1 once dead.</summary>
    public int Deathorno;
    [RuntimeState] public Collider? gameObjectCollider;
    /// <summary>1 while stunned by a hit.</summary>
    public int hitdetect;
    /// <summary>Seconds of stun left; 1 outside a stun.</summary>
    public float detecthittimer = 1f;
    [RuntimeState] public AudioSource? Aud;
    /// <summary>1 once its death has been counted.</summary>
    public int stopsp;
    /// <summary>The remains left where it dies.</summary>
    public GameObject? miaco;

    /// <summary>
    /// A world spawn point counted it in <see cref="zombiespawner.maxzombie"/>. It takes itself out of the count once,
    /// at its death or at its despawn, whichever comes first; a zombie nobody counted (a raid point's, one standing in
    /// the scene) takes nothing out, so the count never falls below the zombies it stands for and never lifts the cap.
    /// </summary>
    public bool InLiveCount { get; set; }

    internal ZombieFlags Flags;
    /// <summary>The removal 30 seconds after death has been asked for.</summary>
    internal bool RemovalAsked;

    /// <summary>The kind's constants.</summary>
    public abstract ZombieKind Kind { get; }

    /// <summary>Hides the kind's objects that go at its death (its locator, and for some its blow volume).</summary>
    protected internal abstract void HideAtDeath();

    protected override void Alive() => ZombieCore.Alive(this);
    public void FixedStep() => ZombieCore.Step(this);
    public void TriggerEnter(GameObject other) => ZombieCore.Hit(this, other);
}

/// <summary>A zombie with a physics body that wanders while it has noticed nothing.</summary>
public abstract class WanderingZombie : ZombieBase
{
    [RuntimeState] public Rigidbody? rbtest;
    /// <summary>1 while it has noticed a target.</summary>
    public int playerDetect;
    /// <summary>Seconds left of the current wander leg.</summary>
    public float wt;
}

/// <summary>A wanderer that strikes a door ("DestrDoor") standing in its volume.</summary>
public abstract class DoorZombie : WanderingZombie, ITriggerStay
{
    /// <summary>1 while held at a door.</summary>
    public int doorchek;
    /// <summary>Seconds left of the door hold; 5 outside one.</summary>
    public float doorchecSbros = 5f;

    public void TriggerStay(GameObject other) => ZombieCore.Door(this, other);
}

/// <summary>A door striker that may leave one of three items when it dies at night.</summary>
public abstract class LootingZombie : DoorZombie
{
    /// <summary>The three items it may leave when it dies at night.</summary>
    public GameObject? SpawnLoot1, SpawnLoot2, SpawnLoot3;
    /// <summary>0 undrawn, 1 to 3 the item to place, 5 placed.</summary>
    public int WhatIsSpawn;

    public GameObject? Loot(int item) => item switch { 1 => SpawnLoot1, 2 => SpawnLoot2, 3 => SpawnLoot3, _ => null };
}

/// <summary>A locator's volume: the player or a companion in it becomes its zombie's target.</summary>
public abstract class ZombieLocator<T> : Component, ITriggerStay where T : ZombieBase
{
    public T? Zomb;
    public void TriggerStay(GameObject other) => ZombieCore.Locate(Zomb, other);
}

/// <summary>The basic zombie; its head zone (<see cref="ZombHeadShot"/>) takes 200 a hit.</summary>
public class enemy : WanderingZombie
{
    public static readonly ZombieKind Rule = new(ZombieModel.Basic, "RunG", "AttackG", "HitG", "DeathG")
    {
        Name = nameof(enemy), Locator = nameof(enemi1Lokator),
    };

    /// <summary>Hidden at death; <see cref="hitcoll"/> also when it comes alive.</summary>
    public GameObject? detectoff, hitcoll;

    public override ZombieKind Kind => Rule;

    protected internal override void HideAtDeath()
    {
        detectoff?.SetActive(false);
        hitcoll?.SetActive(false);
    }

    protected override void Alive()
    {
        base.Alive();
        hitcoll?.SetActive(false);
    }
}

/// <summary>The enemy's locator.</summary>
public class enemi1Lokator : ZombieLocator<enemy> { }

/// <summary>The zombie with every feature: wander, noticing, the door hold and night loot.</summary>
public class Enemy3 : LootingZombie
{
    public static readonly ZombieKind Rule = new(ZombieModel.Full, "Z4run", "Z4attack", "Z4hitpl", "Z4death")
    {
        Name = nameof(Enemy3), Locator = nameof(ZombieLokator),
    };

    /// <summary>Hidden at death: the locator and the blow volume.</summary>
    public GameObject? detectoroff, HitCollOff;

    public override ZombieKind Kind => Rule;

    protected internal override void HideAtDeath()
    {
        detectoroff?.SetActive(false);
        HitCollOff?.SetActive(false);
    }
}

/// <summary>The Enemy3's locator.</summary>
public class ZombieLokator : ZombieLocator<Enemy3> { }

/// <summary>The mutant: bigger, faster, lower-voiced, held at doors, leaves loot at night; its strike slows its agent to 1.</summary>
public class MutantEnemy : LootingZombie
{
    public static readonly ZombieKind Rule = new(ZombieModel.Mutant, "MRun", "MAttack", "MHit", "MDeath")
    {
        Name = nameof(MutantEnemy), Locator = nameof(mutantLokator), Scale = 1.35f, Speed = 2.2f, VoicePitch = 0.7f,
    };

    /// <summary>Hidden at death.</summary>
    public GameObject? detectoff;

    public override ZombieKind Kind => Rule;
    protected internal override void HideAtDeath() => detectoff?.SetActive(false);
}

/// <summary>The MutantEnemy's locator.</summary>
public class mutantLokator : ZombieLocator<MutantEnemy> { }

/// <summary>The woodcutter: runs in from 8, walks the last 3 at 0.5 and strikes with its axe; the door does not stop its chase.</summary>
public class DrovosekEnemy : DoorZombie
{
    public static readonly ZombieKind Rule = new(ZombieModel.Woodcutter, "Run", "Attack", "Hit", "Death", "Walk")
    {
        Name = nameof(DrovosekEnemy), Locator = nameof(DrovoLokator), Hits = ZombieCore.WoodcutterHits,
    };

    /// <summary>Hidden at death.</summary>
    public GameObject? detectoff;

    public override ZombieKind Kind => Rule;
    protected internal override void HideAtDeath() => detectoff?.SetActive(false);

    protected override void Alive()
    {
        base.Alive();
        if (agent != null) agent.speed = ZombieCore.WoodcutterWalkSpeed;
        if (pla == null) ZombieCore.Wake(ref Flags);
    }
}

/// <summary>The DrovosekEnemy's locator.</summary>
public class DrovoLokator : ZombieLocator<DrovosekEnemy> { }

/// <summary>The hospital zombie: no body, no wander; chases whatever its locator reports; its corpse stays until despawned.</summary>
public class HZMZombEnemy : ZombieBase
{
    public static readonly ZombieKind Rule = new(ZombieModel.Hospital, "HZMRun", "HZMAttack", "HZMHit", "HZMDeath")
    {
        Name = nameof(HZMZombEnemy), Locator = nameof(hospmanLokator),
    };

    /// <summary>Hidden at death.</summary>
    public GameObject? detectoff;

    public override ZombieKind Kind => Rule;
    protected internal override void HideAtDeath() => detectoff?.SetActive(false);
}

/// <summary>The HZMZombEnemy's locator.</summary>
public class hospmanLokator : ZombieLocator<HZMZombEnemy> { }

/// <summary>The nurse: as the hospital zombie, but strikes without turning and, dead, keeps turning towards its last target.</summary>
public class NoorseEnemy : ZombieBase
{
    public static readonly ZombieKind Rule = new(ZombieModel.Nurse, "GZWalk", "GZAttack", "GZPLHit", "GZDeath")
    {
        Name = nameof(NoorseEnemy), Locator = nameof(NoorseLokator), VoicePitch = 1.25f,
    };

    /// <summary>Hidden at death.</summary>
    public GameObject? detectoff;

    public override ZombieKind Kind => Rule;
    protected internal override void HideAtDeath() => detectoff?.SetActive(false);
}

/// <summary>The NoorseEnemy's locator.</summary>
public class NoorseLokator : ZombieLocator<NoorseEnemy> { }
