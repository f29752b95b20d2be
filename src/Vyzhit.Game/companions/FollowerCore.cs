using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// What differs between the two followers: health and the engagement threshold, the following bands, which voice lines
/// each command and band draws (half-open ranges; an empty range speaks nothing), the death flag and the saved keys.
/// <see cref="Armed"/> is Eva's kit: the rifle and the bat, the threat stance, the dance button and her way of engaging.
/// </summary>
public sealed record FollowerKind(
    float MaxHealth, float EngageAbove, bool Armed,
    float RunBand, float WalkBand, float StandBand,
    int FollowLineFrom, int FollowLineTo, int StayLineFrom, int StayLineTo,
    int EngageLineFrom, int EngageLineTo, int HurtLineFrom, int HurtLineTo,
    string DeathFlag, SaveKey DeathKey, SaveKey BaseKey);

/// <summary>Animator parameter ids of one follower, looked up once so the step hashes no strings (-1: the kind has no such flag).</summary>
public struct FollowerFlags
{
    public static readonly string[] Dances = ["ArmDance", "DanceTwerk", "DanceWolna", "DanceSnake", "DanceReady"];

    public Animator? Anim;
    public int Walk, Run, Attack, Attack2, Hit, Ugroza, Sit, Death;
    public int Dance0, Dance1, Dance2, Dance3, Dance4;

    public void Bind(Animator? anim, FollowerKind kind)
    {
        Anim = anim;
        Walk = Run = Attack = Attack2 = Hit = Ugroza = Sit = Death = Dance0 = Dance1 = Dance2 = Dance3 = Dance4 = -1;
        if (anim == null) return;
        Walk = anim.ParameterId("Walk");
        Run = anim.ParameterId("Run");
        Attack = anim.ParameterId("Attack");
        Hit = anim.ParameterId("Hit");
        Sit = anim.ParameterId("Sit");
        Death = anim.ParameterId(kind.DeathFlag);
        if (!kind.Armed) return;
        Attack2 = anim.ParameterId("Attack2");
        Ugroza = anim.ParameterId("Ugroza");
        Dance0 = anim.ParameterId(Dances[0]);
        Dance1 = anim.ParameterId(Dances[1]);
        Dance2 = anim.ParameterId(Dances[2]);
        Dance3 = anim.ParameterId(Dances[3]);
        Dance4 = anim.ParameterId(Dances[4]);
    }

    public readonly void Set(int id, bool on)
    {
        if (Anim != null && id >= 0) Anim.SetBool(id, on);
    }

    public readonly bool Get(int id) => Anim != null && id >= 0 && Anim.GetBool(id);

    public readonly int DanceId(int n) => n switch { 0 => Dance0, 1 => Dance1, 2 => Dance2, 3 => Dance3, _ => Dance4 };

    /// <summary>Only <paramref name="on"/> (or none) of the moving flags: "Ugroza", "Run", "Attack", "Hit", "Walk".</summary>
    public readonly void Only(int on)
    {
        Set(Ugroza, on == Ugroza);
        Set(Run, on == Run);
        Set(Attack, on == Attack);
        Set(Hit, on == Hit);
        Set(Walk, on == Walk);
    }
}

/// <summary>
/// The fields of a follower that the shared behaviour reads and writes. Each follower keeps its own named fields and
/// hands them out by reference; a follower without one of them hands out a scratch field.
/// </summary>
public interface IFollower
{
    FollowerKind Kind { get; }
    ref FollowerFlags Flags { get; }
    /// <summary>The class-wide follow (1) or stay (0) command.</summary>
    ref int Command { get; }
    /// <summary>Eva's rifle firing (a scratch value for Egor).</summary>
    ref int Shooting { get; }
    ref bool RemovalAsked { get; }

    ref NavAgent? Agent { get; }
    ref Transform? Target { get; }
    ref GameObject? ThePlayer { get; }
    ref Transform? RealPlayer { get; }
    ref int Opened { get; }
    ref Vector3 Destination { get; }
    ref float Dist { get; }
    ref float PlayerDist { get; }
    Animator? Anim { get; }
    ref float Health { get; }
    ref int Dead { get; }
    ref Collider? OwnCollider { get; }
    ref float StunLeft { get; }
    PlayerOrCar? Car { get; }
    GameObject? Seat { get; }
    ref Rigidbody? Body { get; }
    ref AudioSource? Voice { get; }
    ref int Detect { get; }
    ref float WanderLeft { get; }
    ref int Stunned { get; }
    ref float SayWait { get; }
    List<AudioClip> Voices { get; }
    GameObject? FollowButton { get; }
    GameObject? StayButton { get; }
    GameObject? DanceButton { get; }
    ref int ResetDone { get; }
    GameObject? BatBack { get; }
    GameObject? BatHand { get; }
    GameObject? RifleBack { get; }
    GameObject? RifleHands { get; }
    ref int PermanentDeath { get; }
    ref int Engaged { get; }
    GameObject? BaseSpawner { get; }
    ref int BaseSpawn { get; }
    HpBar? HealthBar { get; }
}

/// <summary>
/// The one behaviour of Eva and Egor, evaluated every fixed step: the health bar, riding in the car, the reset on foot,
/// regeneration, the command buttons near the player, the speech cooldown, following by distance bands, wandering when
/// the target is gone, the hit stun, engaging an enemy the locator reported, staying, the opening stay and death.
/// Distances are measured across the ground as the zombies measure theirs (<see cref="ZombieCore.Reach"/>), so the
/// player's body centre, a metre above the follower's feet, can come within the close bands.
/// </summary>
public static class FollowerCore
{
    /// <summary>The layer of the companions' own objects: tagged "attack", they are what zombies hunt besides the player.</summary>
    public const int CompanionLayer = 9;

    public const float PursuitMin = 0.8f, PursuitMax = 12f;
    public const float ButtonReach = 1f;
    public const float AgentStartSpeed = 0.5f, RunSpeed = 3f, WalkSpeed = 1f;
    public const float WanderSpeed = 1f, WanderTurn = 120f;
    public const float StunLength = 1f;
    public const float SayReady = 1f, SayCooling = 2f, SayCooldownEnd = 10f;
    public const float BlowDamage = 5f;
    public const float RemovalDelay = 30f;
    /// <summary>Where the removed target leaves the distance: outside every band.</summary>
    public const float DeadDistance = 40f;
    // Eva's engagement bands.
    public const float EvaRunInFrom = 9f, EvaRunInTo = 12f, EvaBatReach = 1f;
    // Egor's engagement bands.
    public const float EgorRunInTo = 7f, EgorCloseIn = 2f, EgorStrike = 0.8f;

    /// <summary>The target, or null when there is none or it has been removed from the scene.</summary>
    public static Transform? TargetOf(IFollower f)
    {
        var t = f.Target;
        return t != null && !t.GameObject.IsDestroyed ? t : null;
    }

    /// <summary>Coming alive, in order: the agent, the base spawn, the kit, the stun and health, the player, the death key.</summary>
    public static void Alive(Component self, IFollower f)
    {
        var kind = f.Kind;
        f.Agent = self.GetComponent<NavAgent>();
        if (f.Agent != null) f.Agent.Enabled = false;

        f.BaseSpawn = 0;
        Save.Load(kind.BaseKey, ref f.BaseSpawn);
        if (f.BaseSpawn == 1 && f.BaseSpawner != null)
        {
            var spawn = f.BaseSpawner.Transform;
            self.transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);
        }

        RifleOnBack(f);
        f.Opened = 0;
        f.ResetDone = 0;
        f.PermanentDeath = 0;
        f.SayWait = SayReady;
        f.Command = 1;
        f.Engaged = 0;

        f.Body = self.GetComponent<Rigidbody>();
        f.WanderLeft = self.Random.Range(6, 10);
        f.StunLeft = StunLength;
        f.Stunned = 0;
        f.Voice = self.GetComponent<AudioSource>();
        f.OwnCollider = self.GetComponent<Collider>();
        f.Health = kind.MaxHealth;
        f.Dead = 0;
        f.RemovalAsked = false;
        f.Flags.Bind(f.Anim, kind);

        f.ThePlayer = self.Runtime.FindWithTag("Player");
        f.RealPlayer = f.ThePlayer?.Transform;
        f.Target = f.RealPlayer;
        if (f.Target != null) f.Dist = ZombieCore.Reach(f.Target.Position, self.transform.Position);

        if (f.Agent != null)
        {
            f.Agent.Enabled = true;
            f.Agent.speed = AgentStartSpeed;
        }

        Save.Load(kind.DeathKey, ref f.PermanentDeath);
        if (f.PermanentDeath == 1) self.gameObject.SetActive(false);
    }

    /// <summary>One fixed step of a follower, in its order.</summary>
    public static void Step(Component self, IFollower f)
    {
        var kind = f.Kind;
        var dt = self.Time.DeltaTime;
        var own = self.transform.Position;
        ref var flags = ref f.Flags;
        var inCar = PlayerOrCar.PlOrCar == 1;

        // 1. Health bar.
        if (f.HealthBar != null) f.HealthBar.fillAmount = f.Health / kind.MaxHealth;

        // 2. Riding.
        if (inCar && f.Command == 1)
        {
            f.ResetDone = 0;
            Enable(f.Agent, false);
            SetKinematic(f.Body, true);
            if (f.OwnCollider != null) f.OwnCollider.Enabled = false;
            flags.Only(-1);
            flags.Set(flags.Sit, true);
            if (f.Seat != null) self.transform.Position = f.Seat.Transform.Position;
            f.Shooting = 0;
        }

        // 3. On foot.
        if (!inCar)
        {
            if (f.ResetDone == 0)
            {
                f.SayWait = SayReady;
                f.Command = 1;
                f.Engaged = 0;
                f.WanderLeft = self.Random.Range(6, 10);
                f.StunLeft = StunLength;
                f.Stunned = 0;
                f.Dead = 0;
                Enable(f.Agent, true);
                if (f.Agent != null) f.Agent.speed = AgentStartSpeed;
                f.ResetDone = 1;
                f.Shooting = 0;
            }
            // A dead follower lies still until it is removed: its agent and solid shape stay off.
            if (f.Dead == 0)
            {
                Enable(f.Agent, true);
                SetKinematic(f.Body, false);
                if (f.OwnCollider != null) f.OwnCollider.Enabled = true;
            }
            f.FollowButton?.SetActive(false);
            f.StayButton?.SetActive(false);
            flags.Set(flags.Sit, false);
        }

        // 4. Regeneration.
        if (f.Health < kind.MaxHealth) f.Health += dt;

        // 5. Buttons next to the player.
        if (f.RealPlayer != null) f.PlayerDist = ZombieCore.Reach(f.RealPlayer.Position, own);
        if (!inCar)
        {
            if (f.PlayerDist < ButtonReach) ShowButtons(f, true);
            if (f.PlayerDist > ButtonReach) ShowButtons(f, false);
        }

        // 6. Speech cooldown.
        if (f.SayWait >= SayCooling) f.SayWait += dt;
        if (f.SayWait > SayCooldownEnd) f.SayWait = SayReady;

        // 7. Measure.
        var target = TargetOf(f);
        if (target != null) f.Dist = ZombieCore.Reach(target.Position, own);

        // 8. Follow logic.
        if (f.Command == 1 && !inCar) FollowLogic(self, f, target, dt);

        // 9. Stay.
        if (f.Command == 0)
        {
            if (f.Agent != null) f.Agent.speed = 0f;
            flags.Only(-1);
        }

        // 10. The opening stay of every load.
        if (f.Opened == 0)
        {
            Stay(self, f);
            f.Opened = 1;
        }

        // 11. Death.
        if (f.Health <= 1f) Die(self, f);
    }

    private static void FollowLogic(Component self, IFollower f, Transform? target, float dt)
    {
        var kind = f.Kind;
        ref var flags = ref f.Flags;

        // 8.1 Pursuit range.
        if (f.Dist > PursuitMin && f.Dist < PursuitMax && f.Stunned == 0)
        {
            f.Detect = 1;
            SetKinematic(f.Body, true);
        }
        if ((f.Dist > PursuitMax && f.Stunned == 0) || f.Dist < PursuitMin)
        {
            f.Detect = 0;
            SetKinematic(f.Body, false);
        }

        // 8.2 Lost: legs straight ahead, a turn of 120 degrees between them.
        if (f.Detect == 0 && f.Dead == 0 && target == null)
        {
            f.WanderLeft -= dt;
            if (f.WanderLeft >= 0f)
            {
                if (f.Body != null) f.Body.Velocity = self.transform.Forward * WanderSpeed;
                flags.Only(flags.Walk);
            }
            else
            {
                self.transform.Rotate(new Vector3(0f, WanderTurn, 0f));
                f.WanderLeft = self.Random.Range(6, 10);
            }
        }

        // 8.3 Hit stun. A hurt line is spoken as the stun begins (once a blow, not restarted every step).
        if (f.Stunned == 1)
        {
            if (f.StunLeft == StunLength) SayFrom(self, f, kind.HurtLineFrom, kind.HurtLineTo);
            f.StunLeft -= dt;
            f.SayWait = SayCooling;
            if (f.StunLeft <= 0f)
            {
                f.Stunned = 0;
                f.StunLeft = StunLength;
            }
        }

        // 8.4 Measure again.
        if (f.Dead == 0 && target != null) f.Dist = ZombieCore.Reach(target.Position, self.transform.Position);
        if (f.Dead == 1) f.Dist = DeadDistance;

        var eligible = f.Stunned == 0 && f.Detect == 1;
        var d = f.Dist;

        // 8.5 Following the player: later bands override earlier ones.
        if (f.Engaged == 0)
        {
            if (f.Dead == 0) Enable(f.Agent, true);
            if (d > PursuitMin && d < kind.RunBand && eligible) Chase(f, target, RunSpeed, flags.Run);
            if (d > PursuitMin && d < kind.WalkBand && eligible) Chase(f, target, WalkSpeed, flags.Walk);
            if (d > PursuitMin && d < kind.StandBand && eligible) Chase(f, target, 0f, -1);
            if (d <= PursuitMin && f.Stunned == 0)
            {
                if (f.Agent != null) f.Agent.speed = 0f;
                flags.Only(flags.Walk);
            }
            if (kind.Armed) BatOnBack(f);
        }

        // 8.6 Engaging an enemy.
        if (f.Engaged == 1)
        {
            if (kind.Armed) EvaEngages(self, f, target, eligible);
            else EgorEngages(self, f, target, eligible);
        }
    }

    private static void EvaEngages(Component self, IFollower f, Transform? target, bool eligible)
    {
        ref var flags = ref f.Flags;
        var d = f.Dist;
        if (d > EvaRunInFrom && d < EvaRunInTo && eligible)
        {
            Enable(f.Agent, true);
            if (f.Agent != null) f.Agent.speed = RunSpeed;
            f.Agent?.SetDestination(f.Destination);
            flags.Only(flags.Run);
            EngageLine(self, f);
            if (target != null) f.Destination = target.Position;
        }
        if (target != null) f.Destination = target.Position;
        if (d > EvaBatReach && d <= EvaRunInFrom && f.Stunned == 0 && target != null)
        {
            BatOnBack(f);
            Enable(f.Agent, true);
            if (f.Agent != null) f.Agent.speed = 0f;
            ZombieCore.TurnTowards(self.transform, target.Position);
            if (f.Shooting == 0)
            {
                flags.Only(flags.Ugroza);
                flags.Set(flags.Attack2, false);
            }
            else
            {
                f.RifleBack?.SetActive(false);
                f.RifleHands?.SetActive(true);
                flags.Only(flags.Attack);
            }
        }
        if (d <= EvaBatReach && f.Stunned == 0 && target != null)
        {
            Enable(f.Agent, true);
            if (f.Agent != null) f.Agent.speed = WalkSpeed;
            ZombieCore.TurnTowards(self.transform, target.Position);
            RifleOnBack(f);
            f.BatBack?.SetActive(false);
            f.BatHand?.SetActive(true);
            flags.Only(-1);
            flags.Set(flags.Attack2, true);
        }
    }

    private static void EgorEngages(Component self, IFollower f, Transform? target, bool eligible)
    {
        ref var flags = ref f.Flags;
        var d = f.Dist;
        if (d > PursuitMin && d < EgorRunInTo && eligible)
        {
            Enable(f.Agent, true);
            if (f.Agent != null) f.Agent.speed = RunSpeed;
            f.Agent?.SetDestination(f.Destination);
            flags.Only(flags.Run);
            EngageLine(self, f);
            if (target != null) f.Destination = target.Position;
        }
        if (d > PursuitMin && d < EgorCloseIn && eligible)
        {
            Enable(f.Agent, true);
            f.Agent?.SetDestination(f.Destination);
            if (f.Agent != null) f.Agent.speed = RunSpeed;
            flags.Only(flags.Walk);
            if (target != null) f.Destination = target.Position;
        }
        if (target != null) f.Destination = target.Position;
        if (d <= EgorStrike && f.Stunned == 0 && target != null)
        {
            Enable(f.Agent, true);
            ZombieCore.TurnTowards(self.transform, target.Position);
            flags.Only(flags.Attack);
        }
    }

    /// <summary>A following band: speed, the agent sent to the recorded point, one moving flag (or none), then the point refreshed.</summary>
    private static void Chase(IFollower f, Transform? target, float speed, int flag)
    {
        if (f.Agent != null)
        {
            f.Agent.speed = speed;
            f.Agent.SetDestination(f.Destination);
        }
        f.Flags.Only(flag);
        if (target != null) f.Destination = target.Position;
    }

    private static void EngageLine(Component self, IFollower f)
    {
        if (f.SayWait != SayReady) return;
        SayFrom(self, f, f.Kind.EngageLineFrom, f.Kind.EngageLineTo);
        f.SayWait = SayCooling;
    }

    private static void Die(Component self, IFollower f)
    {
        if (f.Body != null)
        {
            // At rest where it fell: with its solid shape off, a falling body would sink through the ground.
            f.Body.Velocity = Vector3.Zero;
            f.Body.useGravity = false;
            f.Body.Sleep();
        }
        f.Voice?.Stop();
        if (f.OwnCollider != null) f.OwnCollider.isTrigger = true;
        f.Dead = 1;
        f.Flags.Set(f.Flags.Death, true);
        Enable(f.Agent, false);
        if (f.OwnCollider != null) f.OwnCollider.Enabled = false;
        if (f.RemovalAsked) return;
        // Once: the key is written and the removal asked for at the death, not again at every later step.
        f.RemovalAsked = true;
        Save.Set(f.Kind.DeathKey, 1);
        Save.Flush();
        self.Runtime.Destroy(self.gameObject, RemovalDelay);
    }

    // ------------------------------------------------------------------ commands

    /// <summary>The follow command: dances off, command 1, a follow line, the player as target, following.</summary>
    public static void Follow(Component self, IFollower f)
    {
        ref var flags = ref f.Flags;
        flags.Set(flags.Ugroza, false);
        for (var i = 0; i < FollowerFlags.Dances.Length; i++) flags.Set(flags.DanceId(i), false);
        f.Command = 1;
        SayFrom(self, f, f.Kind.FollowLineFrom, f.Kind.FollowLineTo);
        f.ThePlayer = self.Runtime.FindWithTag("Player");
        f.RealPlayer = f.ThePlayer?.Transform;
        f.Detect = 1;
        f.Target = f.RealPlayer;
        f.Engaged = 0;
    }

    /// <summary>The stay command: the rifle stops, command 0, a stay line.</summary>
    public static void Stay(Component self, IFollower f)
    {
        f.Shooting = 0;
        f.Command = 0;
        SayFrom(self, f, f.Kind.StayLineFrom, f.Kind.StayLineTo);
        f.Detect = 0;
    }

    /// <summary>Eva's dance command: command 0, the moving flags off and one of the five dance flags on (the others kept).</summary>
    public static void Dance(Component self, IFollower f)
    {
        ref var flags = ref f.Flags;
        f.Command = 0;
        var n = self.Random.Range(0, FollowerFlags.Dances.Length);
        flags.Only(-1);
        flags.Set(flags.DanceId(n), true);
    }

    /// <summary>Stand-down (a "stopkill" in the locator's volume): the player as target again; Eva's rifle back and silent.</summary>
    public static void StandDown(Component self, IFollower f)
    {
        f.ThePlayer = self.Runtime.FindWithTag("Player");
        f.Target = f.ThePlayer?.Transform;
        f.Engaged = 0;
        if (!f.Kind.Armed) return;
        RifleOnBack(f);
        f.Shooting = 0;
        f.Flags.Set(f.Flags.Attack2, false);
    }

    /// <summary>What the locator reports: an enemy becomes the target while health is above the threshold; "stopkill" stands down.</summary>
    public static void Locate(Component? self, IFollower? f, GameObject other)
    {
        if (self == null || f == null) return;
        if (other.CompareTag("Enemy") && f.Health > f.Kind.EngageAbove)
        {
            f.Target = other.Transform;
            f.Engaged = 1;
        }
        if (other.CompareTag("stopkill")) StandDown(self, f);
    }

    /// <summary>An enemy's blow ("EnemyHit") entered the follower: 5 off, the stun, the flinch.</summary>
    public static void Hit(IFollower f, GameObject other)
    {
        if (!other.CompareTag("EnemyHit")) return;
        f.Health -= BlowDamage;
        f.Stunned = 1;
        ref var flags = ref f.Flags;
        flags.Set(flags.Ugroza, false);
        flags.Set(flags.Hit, true);
        flags.Set(flags.Attack, false);
    }

    /// <summary>Plays voice line <paramref name="index"/> once, restarting whatever the voice was saying; an index outside the list says nothing.</summary>
    public static void Say(AudioSource? voice, List<AudioClip> lines, int index)
    {
        if (voice == null || (uint)index >= (uint)lines.Count) return;
        voice.loop = false;
        voice.clip = lines[index];
        voice.Play();
        Captions.Show(lines[index]);
    }

    private static void SayFrom(Component self, IFollower f, int from, int to)
    {
        if (to <= from) return;
        Say(f.Voice, f.Voices, self.Random.Range(from, to));
    }

    // ------------------------------------------------------------------ helpers

    private static void ShowButtons(IFollower f, bool on)
    {
        f.FollowButton?.SetActive(on);
        f.StayButton?.SetActive(on);
        f.DanceButton?.SetActive(on);
    }

    private static void RifleOnBack(IFollower f)
    {
        f.RifleBack?.SetActive(true);
        f.RifleHands?.SetActive(false);
    }

    private static void BatOnBack(IFollower f)
    {
        f.BatBack?.SetActive(true);
        f.BatHand?.SetActive(false);
    }

    private static void Enable(NavAgent? agent, bool on)
    {
        if (agent != null) agent.Enabled = on;
    }

    private static void SetKinematic(Rigidbody? body, bool kinematic)
    {
        if (body != null) body.isKinematic = kinematic;
    }
}
