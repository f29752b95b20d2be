using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>What differs between the two guards: the saved death key.</summary>
public sealed record GuardKind(SaveKey DeathKey);

/// <summary>The fields of a guard that the shared behaviour reads and writes, handed out by reference.</summary>
public interface IGuard
{
    GuardKind Kind { get; }
    ref int WalkFlag { get; }
    ref int AttackFlag { get; }
    ref bool RemovalAsked { get; }
    ref NavAgent? Agent { get; }
    ref Transform? Target { get; }
    ref int Engaged { get; }
    ref Vector3 Destination { get; }
    ref float Dist { get; }
    Animator? Anim { get; }
    ref float Health { get; }
    ref int Dead { get; }
    ref Collider? OwnCollider { get; }
    ref float StunLeft { get; }
    ref Rigidbody? Body { get; }
    ref AudioSource? Voice { get; }
    ref int Stunned { get; }
    ref float SayWait { get; }
    ref int PermanentDeath { get; }
    GameObject[] Points { get; }
    ref int Waypoint { get; }
    ref float PointLeft { get; }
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

    public static Transform? TargetOf(IGuard g)
    {
        var t = g.Target;
        return t != null && !t.GameObject.IsDestroyed ? t : null;
    }

    public static void Alive(Component self, IGuard g)
    {
        g.Waypoint = 0;
        g.PointLeft = self.Random.Range(PointTimeFrom, PointTimeTo);
        g.Agent = self.GetComponent<NavAgent>();
        if (g.Agent != null) g.Agent.Enabled = false;
        g.SayWait = FollowerCore.SayReady;
        g.Body = self.GetComponent<Rigidbody>();
        g.StunLeft = FollowerCore.StunLength;
        g.Stunned = 0;
        g.Voice = self.GetComponent<AudioSource>();
        g.OwnCollider = self.GetComponent<Collider>();
        g.Health = MaxHealth;
        g.Dead = 0;
        g.RemovalAsked = false;
        var anim = g.Anim;
        g.WalkFlag = anim?.ParameterId("Walk") ?? -1;
        g.AttackFlag = anim?.ParameterId("Attack") ?? -1;
        if (g.Agent != null)
        {
            g.Agent.Enabled = true;
            g.Agent.speed = AgentStartSpeed;
        }
        Save.Load(g.Kind.DeathKey, ref g.PermanentDeath);
        if (g.PermanentDeath == 1) self.gameObject.SetActive(false);
    }

    public static void Step(Component self, IGuard g)
    {
        var dt = self.Time.DeltaTime;
        var own = self.transform.Position;

        // 1. Regeneration.
        if (g.Health < MaxHealth) g.Health += dt;

        // 2. Speech cooldown.
        if (g.SayWait >= FollowerCore.SayCooling) g.SayWait += dt;
        if (g.SayWait > FollowerCore.SayCooldownEnd) g.SayWait = FollowerCore.SayReady;

        // 3. Hit stun.
        if (g.Stunned == 1)
        {
            g.StunLeft -= dt;
            g.SayWait = FollowerCore.SayCooling;
            if (g.StunLeft <= 0f)
            {
                g.Stunned = 0;
                g.StunLeft = FollowerCore.StunLength;
            }
        }

        var target = TargetOf(g);

        // 4. Engaging, while the target exists.
        if (g.Engaged == 1 && target != null)
        {
            g.Dist = ZombieCore.Reach(target.Position, own);
            Enable(g.Agent, true);
            if (g.Dist > StrikeReach && g.Dist < ChaseBand && g.Stunned == 0)
            {
                if (g.Agent != null)
                {
                    g.Agent.speed = ChaseSpeed;
                    g.Agent.SetDestination(g.Destination);
                }
                Flags(g, walk: true, attack: false);
                g.Destination = target.Position;
            }
            if (g.Dist <= StrikeReach && g.Stunned == 0)
            {
                if (g.Agent != null) g.Agent.speed = 0f;
                Flags(g, walk: false, attack: true);
                ZombieCore.TurnTowards(self.transform, target.Position);
                if (g.SayWait == FollowerCore.SayReady) g.SayWait = FollowerCore.SayCooling;
            }
        }

        // 5. Patrolling.
        if (g.Engaged == 0)
        {
            g.PointLeft -= dt;
            if (target != null)
            {
                if (g.Dist > ArriveReach) SetFlag(g, g.WalkFlag, true);
                if (g.Dist < ArriveReach) SetFlag(g, g.WalkFlag, false);
            }
            if (g.PointLeft <= 0f)
            {
                g.Waypoint = g.Waypoint + 1 >= 3 ? 0 : g.Waypoint + 1;
                g.PointLeft = self.Random.Range(PointTimeFrom, PointTimeTo);
                if (g.Agent != null) g.Agent.speed = PatrolSpeed;
                var points = g.Points;
                var point = g.Waypoint < points.Length ? points[g.Waypoint] : null;
                g.Target = point?.Transform;
                if (point != null)
                {
                    g.Destination = point.Transform.Position;
                    g.Agent?.SetDestination(g.Destination);
                    g.Dist = ZombieCore.Reach(g.Destination, own);
                }
            }
        }

        // 6. Death.
        if (g.Health <= 1f) Die(self, g);
    }

    private static void Die(Component self, IGuard g)
    {
        if (g.Body != null)
        {
            g.Body.Velocity = Vector3.Zero;
            g.Body.useGravity = false;
            g.Body.Sleep();
        }
        g.Voice?.Stop();
        if (g.OwnCollider != null) g.OwnCollider.isTrigger = true;
        g.Dead = 1;
        Enable(g.Agent, false);
        if (g.OwnCollider != null) g.OwnCollider.Enabled = false;
        if (g.RemovalAsked) return;
        g.RemovalAsked = true;
        Save.Set(g.Kind.DeathKey, 1);
        Save.Flush();
        self.Runtime.Destroy(self.gameObject, RemovalDelay);
    }

    /// <summary>An enemy's blow entered the guard: 5 off, the stun, the strike broken off.</summary>
    public static void Hit(IGuard g, GameObject other)
    {
        if (!other.CompareTag("EnemyHit")) return;
        g.Health -= FollowerCore.BlowDamage;
        g.Stunned = 1;
        SetFlag(g, g.AttackFlag, false);
    }

    /// <summary>The guard's locator: an enemy becomes the target at any health; "stopkill" sends the guard back to patrolling.</summary>
    public static void Locate(IGuard? g, GameObject other)
    {
        if (g == null) return;
        if (other.CompareTag("Enemy"))
        {
            g.Target = other.Transform;
            g.Engaged = 1;
        }
        if (other.CompareTag("stopkill")) StandDown(g);
    }

    /// <summary>Stand-down: strike and walk off, patrolling, and the agent sent to the current target once more.</summary>
    public static void StandDown(IGuard g)
    {
        Flags(g, walk: false, attack: false);
        g.Engaged = 0;
        var target = TargetOf(g);
        if (target == null) return;
        g.Destination = target.Position;
        g.Agent?.SetDestination(g.Destination);
        if (g.Agent != null) g.Dist = ZombieCore.Reach(g.Destination, g.Agent.transform.Position);
    }

    private static void Flags(IGuard g, bool walk, bool attack)
    {
        SetFlag(g, g.WalkFlag, walk);
        SetFlag(g, g.AttackFlag, attack);
    }

    private static void SetFlag(IGuard g, int id, bool on)
    {
        if (g.Anim != null && id >= 0) g.Anim.SetBool(id, on);
    }

    private static void Enable(NavAgent? agent, bool on)
    {
        if (agent != null) agent.Enabled = on;
    }
}

/// <summary>Prohor, the market seller: guards the market.</summary>
public class SalerNPS : Component, IGuard, IFixedStep, ITriggerEnter
{
    public static readonly GuardKind Rule = new(Keys.ProhorPerDeath);

    [RuntimeState] public NavAgent? agent;
    [RuntimeState] public Transform? pla;
    public int EnemyDetectON;
    public Vector3 destination;
    public float dist;
    public Animator? TiniZompAnim;
    public float ProhorHealth;
    public int Deathorno;
    [RuntimeState] public Collider? gameObjectCollider;
    public float detecthittimer = 1f;
    [RuntimeState] public Rigidbody? rbtest;
    [RuntimeState] public AudioSource? Aud;
    public int hitdetect;
    public float saywait;
    public int ProhorPermanentDeath;
    /// <summary>The patrol's waypoints (at least three).</summary>
    public GameObject[] point = [];
    public int checway;
    public float Timerpoint;
    public List<AudioClip> VoiceEgor = new();

    private int _walk = -1, _attack = -1;
    private bool _removalAsked;

    GuardKind IGuard.Kind => Rule;
    ref int IGuard.WalkFlag => ref _walk;
    ref int IGuard.AttackFlag => ref _attack;
    ref bool IGuard.RemovalAsked => ref _removalAsked;
    ref NavAgent? IGuard.Agent => ref agent;
    ref Transform? IGuard.Target => ref pla;
    ref int IGuard.Engaged => ref EnemyDetectON;
    ref Vector3 IGuard.Destination => ref destination;
    ref float IGuard.Dist => ref dist;
    Animator? IGuard.Anim => TiniZompAnim;
    ref float IGuard.Health => ref ProhorHealth;
    ref int IGuard.Dead => ref Deathorno;
    ref Collider? IGuard.OwnCollider => ref gameObjectCollider;
    ref float IGuard.StunLeft => ref detecthittimer;
    ref Rigidbody? IGuard.Body => ref rbtest;
    ref AudioSource? IGuard.Voice => ref Aud;
    ref int IGuard.Stunned => ref hitdetect;
    ref float IGuard.SayWait => ref saywait;
    ref int IGuard.PermanentDeath => ref ProhorPermanentDeath;
    GameObject[] IGuard.Points => point;
    ref int IGuard.Waypoint => ref checway;
    ref float IGuard.PointLeft => ref Timerpoint;

    protected override void Alive() => GuardCore.Alive(this, this);
    public void FixedStep() => GuardCore.Step(this, this);
    public void TriggerEnter(GameObject other) => GuardCore.Hit(this, other);
    public void EnemyDetect() => EnemyDetectON = 1;
    public void ZombDetectOff() => GuardCore.StandDown(this);
    public void ProhorSay(int index) => FollowerCore.Say(Aud, VoiceEgor, index);
}

/// <summary>Oleg, the mechanic: guards the garage.</summary>
public class mechanolegcontr : Component, IGuard, IFixedStep, ITriggerEnter
{
    public static readonly GuardKind Rule = new(Keys.OlegPerDeath);

    [RuntimeState] public NavAgent? agent;
    [RuntimeState] public Transform? pla;
    public int EnemyDetectON;
    public Vector3 destination;
    public float dist;
    public Animator? TiniZompAnim;
    public float OlegHealth;
    public int Deathorno;
    [RuntimeState] public Collider? gameObjectCollider;
    public float detecthittimer = 1f;
    [RuntimeState] public Rigidbody? rbtest;
    [RuntimeState] public AudioSource? Aud;
    public int hitdetect;
    public float saywait;
    public int OlegPermanentDeath;
    /// <summary>The patrol's waypoints (at least three).</summary>
    public GameObject[] point = [];
    public int checway;
    public float Timerpoint;
    public List<AudioClip> VoiceEgor = new();

    private int _walk = -1, _attack = -1;
    private bool _removalAsked;

    GuardKind IGuard.Kind => Rule;
    ref int IGuard.WalkFlag => ref _walk;
    ref int IGuard.AttackFlag => ref _attack;
    ref bool IGuard.RemovalAsked => ref _removalAsked;
    ref NavAgent? IGuard.Agent => ref agent;
    ref Transform? IGuard.Target => ref pla;
    ref int IGuard.Engaged => ref EnemyDetectON;
    ref Vector3 IGuard.Destination => ref destination;
    ref float IGuard.Dist => ref dist;
    Animator? IGuard.Anim => TiniZompAnim;
    ref float IGuard.Health => ref OlegHealth;
    ref int IGuard.Dead => ref Deathorno;
    ref Collider? IGuard.OwnCollider => ref gameObjectCollider;
    ref float IGuard.StunLeft => ref detecthittimer;
    ref Rigidbody? IGuard.Body => ref rbtest;
    ref AudioSource? IGuard.Voice => ref Aud;
    ref int IGuard.Stunned => ref hitdetect;
    ref float IGuard.SayWait => ref saywait;
    ref int IGuard.PermanentDeath => ref OlegPermanentDeath;
    GameObject[] IGuard.Points => point;
    ref int IGuard.Waypoint => ref checway;
    ref float IGuard.PointLeft => ref Timerpoint;

    protected override void Alive() => GuardCore.Alive(this, this);
    public void FixedStep() => GuardCore.Step(this, this);
    public void TriggerEnter(GameObject other) => GuardCore.Hit(this, other);
    public void EnemyDetect() => EnemyDetectON = 1;
    public void ZombDetectOff() => GuardCore.StandDown(this);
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
