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
    public static Transform? TargetOf(Follower f)
    {
        var t = f.pla;
        return t != null && !t.GameObject.IsDestroyed ? t : null;
    }

    /// <summary>Coming alive, in order: the agent, the base spawn, the kit, the stun and health, the player, the death key.</summary>
    public static void Alive(Follower f)
    {
        var kind = f.Kind;
        f.agent = f.GetComponent<NavAgent>();
        if (f.agent != null) f.agent.Enabled = false;

        f.BaseSpawn = 0;
        Save.Load(kind.BaseKey, ref f.BaseSpawn);
        if (f.BaseSpawn == 1 && f.BaseSpawner != null)
        {
            var spawn = f.BaseSpawner.Transform;
            f.transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);
        }

        RifleOnBack(f);
        f.STST = 0;
        f.sbros = 0;
        f.PermanentlyDead = 0;
        f.saywait = SayReady;
        f.Command = 1;
        f.EnemyAndPlayer = 0;

        f.rbtest = f.GetComponent<Rigidbody>();
        f.wt = f.Random.Range(6, 10);
        f.detecthittimer = StunLength;
        f.hitdetect = 0;
        f.Aud = f.GetComponent<AudioSource>();
        f.gameObjectCollider = f.GetComponent<Collider>();
        f.Health = kind.MaxHealth;
        f.Deathorno = 0;
        f.RemovalAsked = false;
        f.Flags.Bind(f.TiniZompAnim, kind);

        f.PlaYer = f.Runtime.FindWithTag(Tags.Player);
        f.Realpla = f.PlaYer?.Transform;
        f.pla = f.Realpla;
        if (f.pla != null) f.dist = ZombieCore.Reach(f.pla.Position, f.transform.Position);

        if (f.agent != null)
        {
            f.agent.Enabled = true;
            f.agent.speed = AgentStartSpeed;
        }

        Save.Load(kind.DeathKey, ref f.PermanentlyDead);
        if (f.PermanentlyDead == 1) f.gameObject.SetActive(false);
    }

    /// <summary>One fixed step of a follower, in its order.</summary>
    public static void Step(Follower f)
    {
        var kind = f.Kind;
        var dt = f.Time.DeltaTime;
        var own = f.transform.Position;
        ref var flags = ref f.Flags;
        var inCar = PlayerOrCar.PlOrCar == 1;

        // 1. Health bar.
        if (f.HealthBar != null) f.HealthBar.fillAmount = f.Health / kind.MaxHealth;

        // 2. Riding.
        if (inCar && f.Command == 1)
        {
            f.sbros = 0;
            Enable(f.agent, false);
            SetKinematic(f.rbtest, true);
            if (f.gameObjectCollider != null) f.gameObjectCollider.Enabled = false;
            flags.Only(-1);
            flags.Set(flags.Sit, true);
            if (f.Seat != null) f.transform.Position = f.Seat.Transform.Position;
            f.Shooting = 0;
        }

        // 3. On foot.
        if (!inCar)
        {
            if (f.sbros == 0)
            {
                f.saywait = SayReady;
                f.Command = 1;
                f.EnemyAndPlayer = 0;
                f.wt = f.Random.Range(6, 10);
                f.detecthittimer = StunLength;
                f.hitdetect = 0;
                f.Deathorno = 0;
                Enable(f.agent, true);
                if (f.agent != null) f.agent.speed = AgentStartSpeed;
                f.sbros = 1;
                f.Shooting = 0;
            }
            // A dead follower lies still until it is removed: its agent and solid shape stay off.
            if (f.Deathorno == 0)
            {
                Enable(f.agent, true);
                SetKinematic(f.rbtest, false);
                if (f.gameObjectCollider != null) f.gameObjectCollider.Enabled = true;
            }
            flags.Set(flags.Sit, false);
        }

        // 4. Regeneration.
        if (f.Health < kind.MaxHealth) f.Health += dt;

        // 5. Buttons next to the player. On foot the follow-me and stay buttons are hidden (step 3) unless the player
        // stands within reach; worked out first and set once, so a follower standing at arm's length does not switch
        // them off and on again at every step.
        if (f.Realpla != null) f.PLDist = ZombieCore.Reach(f.Realpla.Position, own);
        if (!inCar)
        {
            var near = f.PLDist < ButtonReach;
            Show(f.zamnoy, near);
            Show(f.stoy, near);
            if (near) Show(f.DanceButton, true);
            if (f.PLDist > ButtonReach) Show(f.DanceButton, false);
        }

        // 6. Speech cooldown.
        if (f.saywait >= SayCooling) f.saywait += dt;
        if (f.saywait > SayCooldownEnd) f.saywait = SayReady;

        // 7. Measure. A fight is over once its zombie has fallen: the follower stands down and follows the player again,
        // instead of standing over the body until it is removed and then wandering off, lost.
        if (f.EnemyAndPlayer == 1 && TargetOf(f) is { } fought && IsDown(fought.GameObject)) StandDown(f);
        var target = TargetOf(f);
        if (target != null) f.dist = ZombieCore.Reach(target.Position, own);

        // 8. Follow logic.
        if (f.Command == 1 && !inCar) FollowLogic(f, target, dt);

        // 9. Stay.
        if (f.Command == 0)
        {
            if (f.agent != null) f.agent.speed = 0f;
            flags.Only(-1);
        }

        // 10. The opening stay of every load.
        if (f.STST == 0)
        {
            Stay(f);
            f.STST = 1;
        }

        // 11. Death.
        if (f.Health <= 1f) Die(f);
    }

    private static void FollowLogic(Follower f, Transform? target, float dt)
    {
        var kind = f.Kind;
        ref var flags = ref f.Flags;

        // 8.1 Pursuit range.
        if (f.dist > PursuitMin && f.dist < PursuitMax && f.hitdetect == 0)
        {
            f.playerDetect = 1;
            SetKinematic(f.rbtest, true);
        }
        if ((f.dist > PursuitMax && f.hitdetect == 0) || f.dist < PursuitMin)
        {
            f.playerDetect = 0;
            SetKinematic(f.rbtest, false);
        }

        // 8.2 Lost: legs straight ahead, a turn of 120 degrees between them.
        if (f.playerDetect == 0 && f.Deathorno == 0 && target == null)
        {
            f.wt -= dt;
            if (f.wt >= 0f)
            {
                if (f.rbtest != null) f.rbtest.Velocity = f.transform.Forward * WanderSpeed;
                flags.Only(flags.Walk);
            }
            else
            {
                f.transform.Rotate(new Vector3(0f, WanderTurn, 0f));
                f.wt = f.Random.Range(6, 10);
            }
        }

        // 8.3 Hit stun. A hurt line is spoken as the stun begins (once a blow, not restarted every step).
        if (f.hitdetect == 1)
        {
            if (f.detecthittimer == StunLength) SayFrom(f, kind.HurtLineFrom, kind.HurtLineTo);
            f.detecthittimer -= dt;
            f.saywait = SayCooling;
            if (f.detecthittimer <= 0f)
            {
                f.hitdetect = 0;
                f.detecthittimer = StunLength;
            }
        }

        // 8.4 Measure again.
        if (f.Deathorno == 0 && target != null) f.dist = ZombieCore.Reach(target.Position, f.transform.Position);
        if (f.Deathorno == 1) f.dist = DeadDistance;

        var eligible = f.hitdetect == 0 && f.playerDetect == 1;
        var d = f.dist;

        // 8.5 Following the player: later bands override earlier ones.
        if (f.EnemyAndPlayer == 0)
        {
            if (f.Deathorno == 0) Enable(f.agent, true);
            if (d > PursuitMin && d < kind.RunBand && eligible) Chase(f, target, RunSpeed, flags.Run);
            if (d > PursuitMin && d < kind.WalkBand && eligible) Chase(f, target, WalkSpeed, flags.Walk);
            if (d > PursuitMin && d < kind.StandBand && eligible) Chase(f, target, 0f, -1);
            if (d <= PursuitMin && f.hitdetect == 0)
            {
                if (f.agent != null) f.agent.speed = 0f;
                flags.Only(flags.Walk);
            }
            if (kind.Armed)
            {
                BatOnBack(f);
                // The rifle goes back over her shoulder too once it has stopped, instead of staying raised on the walk.
                if (f.Shooting == 0) RifleOnBack(f);
            }
        }

        // 8.6 Engaging an enemy.
        if (f.EnemyAndPlayer == 1)
        {
            if (kind.Armed) EvaEngages(f, target, eligible);
            else EgorEngages(f, target, eligible);
        }
    }

    private static void EvaEngages(Follower f, Transform? target, bool eligible)
    {
        ref var flags = ref f.Flags;
        var d = f.dist;
        if (d > EvaRunInFrom && d < EvaRunInTo && eligible) RunIn(f, target);
        if (target != null) f.destination = target.Position;
        if (d > EvaBatReach && d <= EvaRunInFrom && f.hitdetect == 0 && target != null)
        {
            BatOnBack(f);
            Enable(f.agent, true);
            if (f.agent != null) f.agent.speed = 0f;
            ZombieCore.TurnTowards(f.transform, target.Position);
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
        if (d <= EvaBatReach && f.hitdetect == 0 && target != null)
        {
            Enable(f.agent, true);
            if (f.agent != null) f.agent.speed = WalkSpeed;
            ZombieCore.TurnTowards(f.transform, target.Position);
            RifleOnBack(f);
            f.BatBack?.SetActive(false);
            f.BatHand?.SetActive(true);
            flags.Only(-1);
            flags.Set(flags.Attack2, true);
        }
    }

    /// <summary>Running in on an enemy: the agent at run speed to where it stood last step, the engagement line.</summary>
    private static void RunIn(Follower f, Transform? target)
    {
        Enable(f.agent, true);
        if (f.agent != null) f.agent.speed = RunSpeed;
        f.agent?.SetDestination(f.destination);
        f.Flags.Only(f.Flags.Run);
        EngageLine(f);
        if (target != null) f.destination = target.Position;
    }

    private static void EgorEngages(Follower f, Transform? target, bool eligible)
    {
        ref var flags = ref f.Flags;
        var d = f.dist;
        if (d > PursuitMin && d < EgorRunInTo && eligible) RunIn(f, target);
        if (d > PursuitMin && d < EgorCloseIn && eligible)
        {
            Enable(f.agent, true);
            f.agent?.SetDestination(f.destination);
            if (f.agent != null) f.agent.speed = RunSpeed;
            flags.Only(flags.Walk);
            if (target != null) f.destination = target.Position;
        }
        if (target != null) f.destination = target.Position;
        if (d <= EgorStrike && f.hitdetect == 0 && target != null)
        {
            Enable(f.agent, true);
            ZombieCore.TurnTowards(f.transform, target.Position);
            flags.Only(flags.Attack);
        }
    }

    /// <summary>A following band: speed, the agent sent to the recorded point, one moving flag (or none), then the point refreshed.</summary>
    private static void Chase(Follower f, Transform? target, float speed, int flag)
    {
        if (f.agent != null)
        {
            f.agent.speed = speed;
            f.agent.SetDestination(f.destination);
        }
        f.Flags.Only(flag);
        if (target != null) f.destination = target.Position;
    }

    private static void EngageLine(Follower f)
    {
        if (f.saywait != SayReady) return;
        SayFrom(f, f.Kind.EngageLineFrom, f.Kind.EngageLineTo);
        f.saywait = SayCooling;
    }

    private static void Die(Follower f)
    {
        if (f.rbtest != null)
        {
            // At rest where it fell: with its solid shape off, a falling body would sink through the ground.
            f.rbtest.Velocity = Vector3.Zero;
            f.rbtest.useGravity = false;
            f.rbtest.Sleep();
        }
        f.Aud?.Stop();
        if (f.gameObjectCollider != null) f.gameObjectCollider.isTrigger = true;
        f.Deathorno = 1;
        f.Flags.Set(f.Flags.Death, true);
        Enable(f.agent, false);
        if (f.gameObjectCollider != null) f.gameObjectCollider.Enabled = false;
        if (f.RemovalAsked) return;
        // Once: the key is written and the removal asked for at the death, not again at every later step.
        f.RemovalAsked = true;
        Save.Set(f.Kind.DeathKey, 1);
        Save.Flush();
        f.Runtime.Destroy(f.gameObject, RemovalDelay);
    }

    // ------------------------------------------------------------------ commands

    /// <summary>The follow command: dances off, command 1, a follow line, the player as target, following.</summary>
    public static void Follow(Follower f)
    {
        ref var flags = ref f.Flags;
        flags.Set(flags.Ugroza, false);
        for (var i = 0; i < FollowerFlags.Dances.Length; i++) flags.Set(flags.DanceId(i), false);
        f.Command = 1;
        SayFrom(f, f.Kind.FollowLineFrom, f.Kind.FollowLineTo);
        f.PlaYer = f.Runtime.FindWithTag(Tags.Player);
        f.Realpla = f.PlaYer?.Transform;
        f.playerDetect = 1;
        f.pla = f.Realpla;
        f.EnemyAndPlayer = 0;
    }

    /// <summary>The stay command: the rifle stops, command 0, a stay line.</summary>
    public static void Stay(Follower f)
    {
        f.Shooting = 0;
        f.Command = 0;
        SayFrom(f, f.Kind.StayLineFrom, f.Kind.StayLineTo);
        f.playerDetect = 0;
    }

    /// <summary>Eva's dance command: command 0, the moving flags off and one of the five dance flags on (the others kept).</summary>
    public static void Dance(Follower f)
    {
        ref var flags = ref f.Flags;
        f.Command = 0;
        var n = f.Random.Range(0, FollowerFlags.Dances.Length);
        flags.Only(-1);
        flags.Set(flags.DanceId(n), true);
    }

    /// <summary>Stand-down (a "stopkill" in the locator's volume): the player as target again; Eva's rifle back and silent.</summary>
    public static void StandDown(Follower f)
    {
        f.PlaYer = f.Runtime.FindWithTag(Tags.Player);
        f.pla = f.PlaYer?.Transform;
        f.EnemyAndPlayer = 0;
        if (!f.Kind.Armed) return;
        RifleOnBack(f);
        f.Shooting = 0;
        f.Flags.Set(f.Flags.Attack2, false);
    }

    /// <summary>What the locator reports: an enemy becomes the target while health is above the threshold; "stopkill" stands down.</summary>
    public static void Locate(Follower? f, GameObject other)
    {
        if (f == null) return;
        if (other.CompareTag(Tags.Enemy) && f.Health > f.Kind.EngageAbove && !IsDown(other))
        {
            f.pla = other.Transform;
            f.EnemyAndPlayer = 1;
        }
        if (other.CompareTag(Tags.stopkill)) StandDown(f);
    }

    /// <summary>
    /// A fallen zombie keeps its tag and its volume until it is removed; reported like a live one, it held a companion's
    /// fire (Eva emptied her rifle into a corpse while the rest of the pack struck Egor). A locator passes it over.
    /// </summary>
    public static bool IsDown(GameObject enemy) => enemy.GetComponent<ZombieBase>() is { Deathorno: 1 };

    /// <summary>An enemy's blow ("EnemyHit") entered the follower: 5 off, the stun, the flinch.</summary>
    public static void Hit(Follower f, GameObject other)
    {
        if (!other.CompareTag(Tags.EnemyHit)) return;
        f.Health -= BlowDamage;
        f.hitdetect = 1;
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
        // A caption only for a line the player can hear: a companion far off in the town says nothing on the screen.
        var audio = voice.Runtime.GetSystem<AudioSystem>();
        if (!audio.HasListener || voice.Volume3D(audio.ListenerPosition) > 0f) Captions.Show(lines[index]);
    }

    private static void SayFrom(Follower f, int from, int to)
    {
        if (to <= from) return;
        Say(f.Aud, f.Voices, f.Random.Range(from, to));
    }

    // ------------------------------------------------------------------ helpers

    private static void Show(GameObject? o, bool on)
    {
        if (o != null && o.ActiveSelf != on) o.SetActive(on);
    }

    private static void RifleOnBack(Follower f)
    {
        f.RifleBack?.SetActive(true);
        f.RifleHands?.SetActive(false);
    }

    private static void BatOnBack(Follower f)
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
