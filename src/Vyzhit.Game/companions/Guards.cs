using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>What differs between the two guards: the saved death key.</summary>
public sealed record GuardKind(SaveKey DeathKey);

/// <summary>The fields Prohor and Oleg share, and the hooks that hand the guard to <see cref="GuardCore"/>.</summary>
public abstract class Guard : Component, IFixedStep, ITriggerEnter
{
    [RuntimeState] public NavAgent? agent;
    /// <summary>The current target: a waypoint or an enemy.</summary>
    [RuntimeState] public Transform? pla;
    /// <summary>1 while engaging an enemy.</summary>
    public int EnemyDetectON;
    public Vector3 destination;
    public float dist;
    public Animator? TiniZompAnim;
    public int Deathorno;
    [RuntimeState] public Collider? gameObjectCollider;
    public float detecthittimer = 1f;
    [RuntimeState] public Rigidbody? rbtest;
    [RuntimeState] public AudioSource? Aud;
    public int hitdetect;
    public float saywait;
    /// <summary>The patrol's waypoints (at least three).</summary>
    public GameObject[] point = [];
    /// <summary>The current waypoint, 0 to 2.</summary>
    public int checway;
    /// <summary>Seconds until the next waypoint.</summary>
    public float Timerpoint;
    /// <summary>Voice lines (nothing in the game plays them yet).</summary>
    public List<AudioClip> VoiceEgor = new();

    internal int WalkFlag = -1, AttackFlag = -1;
    internal bool RemovalAsked;

    public abstract GuardKind Kind { get; }
    protected internal abstract ref float Health { get; }
    protected internal abstract ref int PermanentlyDead { get; }

    protected override void Alive() => GuardCore.Alive(this);
    public void FixedStep() => GuardCore.Step(this);
    public void TriggerEnter(GameObject other) => GuardCore.Hit(this, other);
    public void EnemyDetect() => EnemyDetectON = 1;
    public void ZombDetectOff() => GuardCore.StandDown(this);
}

/// <summary>
/// The one behaviour of Prohor and Oleg: patrol three waypoints, changing to the next every 20 to 59 seconds whether or
/// not the last was reached; walk to an enemy the locator reported and strike it; regain health slowly; die for good.
/// </summary>
public static class GuardCore
{
    public const float MaxHealth = 80f;
    public const float ChaseBand = 8f, StrikeReach = 0.8f, ArriveReach = 0.5f;
    public const float AgentStartSpeed = 0.5f, ChaseSpeed = 2f, PatrolSpeed = 0.8f;
    public const int PointTimeFrom = 20, PointTimeTo = 60;
    public const float RemovalDelay = 2f;

    public static Transform? TargetOf(Guard g)
    {
        var t = g.pla;
        return t != null && !t.GameObject.IsDestroyed ? t : null;
    }

    public static void Alive(Guard g)
    {
        g.checway = 0;
        g.Timerpoint = g.Random.Range(PointTimeFrom, PointTimeTo);
        g.agent = g.GetComponent<NavAgent>();
        if (g.agent != null) g.agent.Enabled = false;
        g.saywait = FollowerCore.SayReady;
        g.rbtest = g.GetComponent<Rigidbody>();
        g.detecthittimer = FollowerCore.StunLength;
        g.hitdetect = 0;
        g.Aud = g.GetComponent<AudioSource>();
        g.gameObjectCollider = g.GetComponent<Collider>();
        g.Health = MaxHealth;
        g.Deathorno = 0;
        g.RemovalAsked = false;
        var anim = g.TiniZompAnim;
        g.WalkFlag = anim?.ParameterId("Walk") ?? -1;
        g.AttackFlag = anim?.ParameterId("Attack") ?? -1;
        if (g.agent != null)
        {
            g.agent.Enabled = true;
            g.agent.speed = AgentStartSpeed;
        }
        Save.Load(g.Kind.DeathKey, ref g.PermanentlyDead);
        if (g.PermanentlyDead == 1) g.gameObject.SetActive(false);
    }

    public static void Step(Guard g)
    {
        var dt = g.Time.DeltaTime;
        var own = g.transform.Position;

        // 1. Regeneration.
        if (g.Health < MaxHealth) g.Health += dt;

        // 2. Speech cooldown.
        if (g.saywait >= FollowerCore.SayCooling) g.saywait += dt;
        if (g.saywait > FollowerCore.SayCooldownEnd) g.saywait = FollowerCore.SayReady;

        // 3. Hit stun.
        if (g.hitdetect == 1)
        {
            g.detecthittimer -= dt;
            g.saywait = FollowerCore.SayCooling;
            if (g.detecthittimer <= 0f)
            {
                g.hitdetect = 0;
                g.detecthittimer = FollowerCore.StunLength;
            }
        }

        // A fight is over once its zombie has fallen: back to the round, towards the current waypoint.
        if (g.EnemyDetectON == 1 && TargetOf(g) is { } fought && FollowerCore.IsDown(fought.GameObject))
        {
            g.pla = g.checway < g.point.Length ? g.point[g.checway]?.Transform : null;
            StandDown(g);
        }
        var target = TargetOf(g);

        // 4. Engaging, while the target exists.
        if (g.EnemyDetectON == 1 && target != null)
        {
            g.dist = ZombieCore.Reach(target.Position, own);
            Enable(g.agent, true);
            if (g.dist > StrikeReach && g.dist < ChaseBand && g.hitdetect == 0)
            {
                if (g.agent != null)
                {
                    g.agent.speed = ChaseSpeed;
                    g.agent.SetDestination(g.destination);
                }
                Flags(g, walk: true, attack: false);
                g.destination = target.Position;
            }
            if (g.dist <= StrikeReach && g.hitdetect == 0)
            {
                if (g.agent != null) g.agent.speed = 0f;
                Flags(g, walk: false, attack: true);
                ZombieCore.TurnTowards(g.transform, target.Position);
                if (g.saywait == FollowerCore.SayReady) g.saywait = FollowerCore.SayCooling;
            }
        }

        // 5. Patrolling.
        if (g.EnemyDetectON == 0)
        {
            g.Timerpoint -= dt;
            if (target != null)
            {
                // Measured as it walks, so it stops walking once there (measured only at the change, it walked on the spot).
                g.dist = ZombieCore.Reach(target.Position, own);
                if (g.dist > ArriveReach) SetFlag(g, g.WalkFlag, true);
                if (g.dist < ArriveReach) SetFlag(g, g.WalkFlag, false);
            }
            if (g.Timerpoint <= 0f)
            {
                g.checway = g.checway + 1 >= 3 ? 0 : g.checway + 1;
                g.Timerpoint = g.Random.Range(PointTimeFrom, PointTimeTo);
                if (g.agent != null) g.agent.speed = PatrolSpeed;
                var points = g.point;
                var point = g.checway < points.Length ? points[g.checway] : null;
                g.pla = point?.Transform;
                if (point != null)
                {
                    g.destination = point.Transform.Position;
                    g.agent?.SetDestination(g.destination);
                    g.dist = ZombieCore.Reach(g.destination, own);
                }
            }
        }

        // 6. Death.
        if (g.Health <= 1f) Die(g);
    }

    private static void Die(Guard g)
    {
        if (g.rbtest != null)
        {
            g.rbtest.Velocity = Vector3.Zero;
            g.rbtest.useGravity = false;
            g.rbtest.Sleep();
        }
        g.Aud?.Stop();
        if (g.gameObjectCollider != null) g.gameObjectCollider.isTrigger = true;
        g.Deathorno = 1;
        Enable(g.agent, false);
        if (g.gameObjectCollider != null) g.gameObjectCollider.Enabled = false;
        if (g.RemovalAsked) return;
        g.RemovalAsked = true;
        Save.Set(g.Kind.DeathKey, 1);
        Save.Flush();
        g.Runtime.Destroy(g.gameObject, RemovalDelay);
    }

    /// <summary>An enemy's blow entered the guard: 5 off, the stun, the strike broken off.</summary>
    public static void Hit(Guard g, GameObject other)
    {
        if (!other.CompareTag(Tags.EnemyHit)) return;
        g.Health -= FollowerCore.BlowDamage;
        g.hitdetect = 1;
        SetFlag(g, g.AttackFlag, false);
    }

    /// <summary>The guard's locator: an enemy becomes the target at any health; "stopkill" sends the guard back to patrolling.</summary>
    public static void Locate(Guard? g, GameObject other)
    {
        if (g == null) return;
        if (other.CompareTag(Tags.Enemy) && !FollowerCore.IsDown(other))
        {
            g.pla = other.Transform;
            g.EnemyDetectON = 1;
        }
        if (other.CompareTag(Tags.stopkill)) StandDown(g);
    }

    /// <summary>Stand-down: strike and walk off, patrolling, and the agent sent to the current target once more.</summary>
    public static void StandDown(Guard g)
    {
        Flags(g, walk: false, attack: false);
        g.EnemyDetectON = 0;
        var target = TargetOf(g);
        if (target == null) return;
        g.destination = target.Position;
        g.agent?.SetDestination(g.destination);
        if (g.agent != null) g.dist = ZombieCore.Reach(g.destination, g.agent.transform.Position);
    }

    private static void Flags(Guard g, bool walk, bool attack)
    {
        SetFlag(g, g.WalkFlag, walk);
        SetFlag(g, g.AttackFlag, attack);
    }

    private static void SetFlag(Guard g, int id, bool on)
    {
        if (g.TiniZompAnim != null && id >= 0) g.TiniZompAnim.SetBool(id, on);
    }

    private static void Enable(NavAgent? agent, bool on)
    {
        if (agent != null) agent.Enabled = on;
    }
}

/// <summary>Prohor, the market seller: guards the market.</summary>
public class SalerNPS : Guard
{
    public static readonly GuardKind Rule = new(Keys.ProhorPerDeath);

    public float ProhorHealth;
    public int ProhorPermanentDeath;

    public override GuardKind Kind => Rule;
    protected internal override ref float Health => ref ProhorHealth;
    protected internal override ref int PermanentlyDead => ref ProhorPermanentDeath;

    public void ProhorSay(int index) => FollowerCore.Say(Aud, VoiceEgor, index);
}

/// <summary>Oleg, the mechanic: guards the garage.</summary>
public class mechanolegcontr : Guard
{
    public static readonly GuardKind Rule = new(Keys.OlegPerDeath);

    public float OlegHealth;
    public int OlegPermanentDeath;

    public override GuardKind Kind => Rule;
    protected internal override ref float Health => ref OlegHealth;
    protected internal override ref int PermanentlyDead => ref OlegPermanentDeath;

    public void OlegSay(int index) => FollowerCore.Say(Aud, VoiceEgor, index);
}

/// <summary>Prohor's locator.</summary>
public class SalerLocator : Component, ITriggerStay
{
    public SalerNPS? SalerNPS;
    public void TriggerStay(GameObject other) => GuardCore.Locate(SalerNPS, other);
}

/// <summary>Oleg's locator.</summary>
public class olegLocator : Component, ITriggerStay
{
    public mechanolegcontr? mechanolegcontr;
    public void TriggerStay(GameObject other) => GuardCore.Locate(mechanolegcontr, other);
}
