using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>Which variant of the shared zombie behaviour a kind follows.</summary>
public enum ZombieModel
{
    /// <summary>The basic zombie: bands and death only while it has noticed a target, a head zone.</summary>
    Basic,
    /// <summary>Every feature: wander, noticing, door hold, night loot.</summary>
    Full,
    /// <summary>As <see cref="Full"/>, but its strike slows the agent to 1 instead of sending it.</summary>
    Mutant,
    /// <summary>Runs at 1 from 3 to 8 away, walks in at 0.5, a walk flag; the door does not stop its chase.</summary>
    Woodcutter,
    /// <summary>No body, no wander or noticing; turns to strike; the corpse stays until despawned.</summary>
    Hospital,
    /// <summary>As <see cref="Hospital"/>, but does not turn to strike; its corpse turns towards its last target.</summary>
    Nurse,
}

/// <summary>The constants of one zombie kind: its animation flags and what it does at death.</summary>
public sealed record ZombieKind(ZombieModel Model, string Run, string Attack, string Hit, string Death, string? Walk = null)
{
    public bool Wanders => Model is ZombieModel.Basic or ZombieModel.Full or ZombieModel.Mutant or ZombieModel.Woodcutter;
    public bool HeldByDoor => Model is ZombieModel.Full or ZombieModel.Mutant;
    public bool LeavesLoot => Model is ZombieModel.Full or ZombieModel.Mutant;
    public bool RemovedAfterDeath => Wanders;
}

/// <summary>Animator parameter ids of one zombie, looked up once so the step hashes no strings.</summary>
public struct ZombieFlags
{
    public Animator? Anim;
    public int Run, Attack, Hit, Death, Walk;

    public void Bind(Animator? anim, ZombieKind kind)
    {
        Anim = anim;
        if (anim == null) return;
        Run = anim.ParameterId(kind.Run);
        Attack = anim.ParameterId(kind.Attack);
        Hit = anim.ParameterId(kind.Hit);
        Death = anim.ParameterId(kind.Death);
        Walk = kind.Walk != null ? anim.ParameterId(kind.Walk) : -1;
    }

    public readonly void Set(int id, bool on)
    {
        if (Anim != null && id >= 0) Anim.SetBool(id, on);
    }

    /// <summary>Run on; attack and hit off.</summary>
    public readonly void RunFlags() { Set(Run, true); Set(Attack, false); Set(Hit, false); }
    /// <summary>Attack on; hit and run off.</summary>
    public readonly void AttackFlags() { Set(Attack, true); Set(Hit, false); Set(Run, false); }
    /// <summary>Attack, run and hit off.</summary>
    public readonly void AllOff() { Set(Attack, false); Set(Run, false); Set(Hit, false); }
}

/// <summary>
/// The fields of a zombie kind that the shared behaviour reads and writes. Each kind keeps its own named fields and
/// hands them out by reference; a kind without one of them hands out a scratch field.
/// </summary>
public interface IZombie
{
    ZombieKind Kind { get; }
    ref ZombieFlags Flags { get; }
    /// <summary>The removal 30 seconds after death has been asked for.</summary>
    ref bool RemovalAsked { get; }

    ref NavAgent? Agent { get; }
    ref Transform? Target { get; }
    ref Vector3 Destination { get; }
    ref float Dist { get; }
    ref float PlayerDist { get; }
    ref Transform? ThePlayer { get; }
    Animator? Anim { get; }
    ref float Health { get; }
    ref int Dead { get; }
    ref Collider? OwnCollider { get; }
    ref int Stunned { get; }
    ref float StunLeft { get; }
    ref Rigidbody? Body { get; }
    ref AudioSource? Voice { get; }
    ref int Noticed { get; }
    ref float WanderLeft { get; }
    ref int Counted { get; }
    ref int DoorHeld { get; }
    ref float DoorLeft { get; }
    GameObject? Remains { get; }
    GameObject? Loot(int item);
    ref int LootDrawn { get; }
    GameObject? HiddenAtDeath1 { get; }
    GameObject? HiddenAtDeath2 { get; }
}

/// <summary>
/// The one behaviour of the six full zombie kinds, evaluated every fixed step: wander while nothing is near, notice a
/// target within 7 (by the distance of the previous step), chase it, strike within 0.8, flinch for a second at a hit,
/// die at 1 health or less, leave remains (and at night loot), and vanish beyond 40 from the player.
/// Every death and every despawn lowers the live zombie count of the world spawn points.
/// </summary>
public static class ZombieCore
{
    public const float StartHealth = 100f;
    public const float NoticeDistance = 7f;
    public const float StrikeDistance = 0.8f;
    public const float StandDistance = 39f;
    public const float DespawnDistance = 40f;
    public const float StunLength = 1f;
    public const float DoorHold = 5f;
    public const float WanderSpeed = 1f;
    public const float WanderTurn = 120f;
    public const float RemovalDelay = 30f;
    public const float TurnBlend = 0.2f;
    public const float NightStart = 1200f, NightEnd = 1900f;
    // The woodcutter's bands.
    public const float WoodcutterRun = 8f, WoodcutterWalk = 3f, WoodcutterRunSpeed = 1f, WoodcutterWalkSpeed = 0.5f;

    /// <summary>Height differences up to this are the characters' own pivots (feet, body centre), not a floor between them.</summary>
    public const float PivotAllowance = 1.5f;

    /// <summary>
    /// The distance every band of the zombies is measured by: across the ground, with the first
    /// <see cref="PivotAllowance"/> of height between the two ignored. The zombies stand on their feet and the player's
    /// object sits at its body's centre, almost a metre up; a plain distance never came down to the strike distance
    /// even with the two bodies touching. Someone on a roof above is still far away.
    /// </summary>
    public static float Reach(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        var dy = MathF.Max(MathF.Abs(a.Y - b.Y) - PivotAllowance, 0f);
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    public static bool IsNight => AltSunCikle.dayCicletimer > NightStart && AltSunCikle.dayCicletimer < NightEnd;

    /// <summary>The target, or null when there is none or it has been removed from the scene.</summary>
    public static Transform? TargetOf(IZombie z)
    {
        var t = z.Target;
        return t != null && !t.GameObject.IsDestroyed ? t : null;
    }

    /// <summary>Coming alive: fresh health, stun, counting and door state; the player, body, agent, sound and collider looked up.</summary>
    public static void Alive(Component self, IZombie z)
    {
        var kind = z.Kind;
        z.LootDrawn = 0;
        z.Counted = 0;
        z.DoorHeld = 0;
        z.DoorLeft = DoorHold;
        if (kind.Wanders)
        {
            z.Body = self.GetComponent<Rigidbody>();
            z.WanderLeft = self.Random.Range(6, 10);
        }
        z.Stunned = 0;
        z.StunLeft = StunLength;
        z.Voice = self.GetComponent<AudioSource>();
        z.OwnCollider = self.GetComponent<Collider>();
        z.ThePlayer = self.Runtime.FindWithTag("Player")?.Transform;
        z.Target = null;
        z.Health = StartHealth;
        z.Dead = 0;
        z.Agent = self.GetComponent<NavAgent>();
        if (z.ThePlayer != null) z.PlayerDist = Reach(z.ThePlayer.Position, self.transform.Position);
        z.Flags.Bind(z.Anim, kind);
        z.RemovalAsked = false;
    }

    /// <summary>One fixed step of a zombie, in the order its kind follows.</summary>
    public static void Step(Component self, IZombie z)
    {
        var kind = z.Kind;
        var dt = self.Time.DeltaTime;
        var own = self.transform.Position;
        ref var f = ref z.Flags;

        // 1. The player's distance.
        if (z.ThePlayer != null) z.PlayerDist = Reach(z.ThePlayer.Position, own);

        // 2. No target.
        var target = TargetOf(z);
        if (target == null)
        {
            switch (kind.Model)
            {
                case ZombieModel.Basic or ZombieModel.Full or ZombieModel.Mutant: f.RunFlags(); break;
                case ZombieModel.Hospital or ZombieModel.Nurse: f.AllOff(); break;
            }
        }

        if (kind.Wanders)
        {
            // 3. The door hold lapses 5 seconds after it began.
            if (kind.Model != ZombieModel.Basic && z.DoorHeld == 1)
            {
                z.DoorLeft -= dt;
                if (z.DoorLeft <= 0f) { z.DoorHeld = 0; z.DoorLeft = DoorHold; }
            }

            // 4. Noticing, by the distance of the previous step, only while not stunned.
            if (z.Stunned == 0)
            {
                var d = z.Dist;
                if (d > StrikeDistance && d < NoticeDistance) { z.Noticed = 1; SetKinematic(z.Body, true); }
                if (d > NoticeDistance) { z.Noticed = 0; SetKinematic(z.Body, false); }
            }

            // 5. Wander: a leg straight ahead, then a turn of 120 degrees.
            if (z.Noticed == 0 && z.Dead == 0)
            {
                z.WanderLeft -= dt;
                if (z.WanderLeft >= 0f)
                {
                    if (z.Body != null) z.Body.Velocity = self.transform.Forward * WanderSpeed;
                    if (kind.Model == ZombieModel.Woodcutter) WalkFlags(f); else f.RunFlags();
                }
                else
                {
                    self.transform.Rotate(new Vector3(0f, WanderTurn, 0f));
                    z.WanderLeft = self.Random.Range(6, 10);
                }
            }
        }

        // 6. Stun.
        if (z.Stunned == 1)
        {
            z.StunLeft -= dt;
            if (z.StunLeft <= 0f) { z.Stunned = 0; z.StunLeft = StunLength; }
        }

        // 7. Measure.
        if (z.Dead == 0 && target != null) z.Dist = Reach(target.Position, own);

        // 8 and 9. Bands and death.
        switch (kind.Model)
        {
            case ZombieModel.Full or ZombieModel.Mutant:
                if (z.Dead == 1) z.Dist = DespawnDistance;
                else FullBands(self, z, target);
                Death(self, z, target);
                break;
            case ZombieModel.Woodcutter:
                if (z.Dead == 1) z.Dist = DespawnDistance;
                else WoodcutterBands(self, z, target);
                Death(self, z, target);
                break;
            case ZombieModel.Basic:
                if (z.Dead == 1)
                {
                    z.Dist = DespawnDistance;
                    if (z.Body != null) z.Body.Velocity = Vector3.Zero;
                }
                if (z.Noticed == 1)
                {
                    BasicBands(self, z, target);
                    Death(self, z, target);
                }
                break;
            case ZombieModel.Hospital or ZombieModel.Nurse:
                if (z.Dead == 1) z.Dist = DespawnDistance;
                else StillBands(self, z, target);
                if (z.Dist > NoticeDistance && z.Dist < StandDistance && z.Stunned == 0) f.AllOff();
                Death(self, z, target);
                break;
        }

        // 10. Despawn beyond 40, dead or alive: a corpse counted at its death is counted again here. Gone at once, so
        // its volumes take no part in this step's physics (no projectile bleeds on a zombie already uncounted).
        if (z.PlayerDist > DespawnDistance && !self.gameObject.IsDestroyed)
        {
            zombiespawner.maxzombie -= 1;
            self.Runtime.DestroyNow(self.gameObject);
        }
    }

    private static bool Chasing(IZombie z, Transform? target) =>
        target != null && z.Dist > StrikeDistance && z.Dist < NoticeDistance && z.Stunned == 0;

    private static bool Striking(IZombie z, Transform? target) =>
        target != null && z.Dist <= StrikeDistance && z.Stunned == 0;

    private static void FullBands(Component self, IZombie z, Transform? target)
    {
        ref var f = ref z.Flags;
        if (Chasing(z, target) && z.Noticed == 1 && (z.DoorHeld == 0 || !z.Kind.HeldByDoor))
        {
            z.Agent?.SetDestination(z.Destination);
            f.RunFlags();
            z.Destination = target!.Position;
        }
        if (Striking(z, target))
        {
            TurnTowards(self.transform, target!.Position);
            if (z.Kind.Model == ZombieModel.Mutant) { if (z.Agent != null) z.Agent.speed = 1f; }
            else z.Agent?.SetDestination(z.Destination);
            f.AttackFlags();
        }
        if (z.Dist > NoticeDistance && z.Dist < StandDistance && z.Stunned == 0 && z.Noticed == 1) f.AllOff();
    }

    private static void BasicBands(Component self, IZombie z, Transform? target)
    {
        ref var f = ref z.Flags;
        if (Chasing(z, target))
        {
            z.Agent?.SetDestination(z.Destination);
            f.RunFlags();
            z.Destination = target!.Position;
        }
        if (Striking(z, target))
        {
            TurnTowards(self.transform, target!.Position);
            f.AttackFlags();
        }
        if (z.Dist > NoticeDistance && z.Dist < StandDistance && z.Stunned == 0) f.AllOff();
    }

    private static void WoodcutterBands(Component self, IZombie z, Transform? target)
    {
        ref var f = ref z.Flags;
        var agent = z.Agent;
        var free = z.Stunned == 0;
        if (target != null && free && z.Noticed == 1 && z.Dist > StrikeDistance && z.Dist < WoodcutterRun)
        {
            if (agent != null) agent.speed = WoodcutterRunSpeed;
            agent?.SetDestination(z.Destination);
            f.RunFlags();
            f.Set(f.Walk, false);
            z.Destination = target.Position;
        }
        if (target != null && free && z.Noticed == 1 && z.Dist > StrikeDistance && z.Dist < WoodcutterWalk)
        {
            agent?.SetDestination(z.Destination);
            if (agent != null) agent.speed = WoodcutterWalkSpeed;
            WalkFlags(f);
            z.Destination = target.Position;
        }
        if (Striking(z, target))
        {
            TurnTowards(self.transform, target!.Position);
            if (agent != null) agent.speed = WoodcutterRunSpeed;
            f.AttackFlags();
            f.Set(f.Walk, false);
        }
        if (free && z.Noticed == 1 && z.Dist > NoticeDistance && z.Dist < StandDistance)
        {
            if (agent != null) agent.speed = WoodcutterWalkSpeed;
            f.AllOff();
            f.Set(f.Walk, false);
        }
    }

    /// <summary>The hospital zombie and the nurse: chase and strike need no noticing.</summary>
    private static void StillBands(Component self, IZombie z, Transform? target)
    {
        ref var f = ref z.Flags;
        if (Chasing(z, target))
        {
            z.Agent?.SetDestination(z.Destination);
            f.RunFlags();
            z.Destination = target!.Position;
        }
        if (Striking(z, target))
        {
            if (z.Kind.Model == ZombieModel.Hospital) TurnTowards(self.transform, target!.Position);
            f.AttackFlags();
        }
    }

    /// <summary>The woodcutter comes alive without a target: walking.</summary>
    public static void Wake(ref ZombieFlags f) => WalkFlags(f);

    /// <summary>Run, attack and hit off; walk on (the woodcutter's leg and close-in walk).</summary>
    private static void WalkFlags(in ZombieFlags f)
    {
        f.Set(f.Run, false);
        f.Set(f.Attack, false);
        f.Set(f.Hit, false);
        f.Set(f.Walk, true);
    }

    /// <summary>Tested at every step the kind tests it, also after the death.</summary>
    private static void Death(Component self, IZombie z, Transform? target)
    {
        if (z.Health > 1f) return;
        var kind = z.Kind;
        var t = self.transform;

        if (kind.LeavesLoot && IsNight)
        {
            if (z.LootDrawn == 0) z.LootDrawn = self.Random.Range(0, 4);
            if (z.LootDrawn is >= 1 and <= 3)
            {
                var item = z.Loot(z.LootDrawn);
                if (item != null) self.Runtime.Clone(item, t.Position, t.Rotation);
                z.LootDrawn = 5;
            }
        }

        if (z.Counted == 0)
        {
            if (z.Remains != null) self.Runtime.Clone(z.Remains, t.Position, t.Rotation);
            zombiespawner.maxzombie -= 1;
            z.Counted = 1;
        }

        if (kind.Model == ZombieModel.Nurse && target != null) TurnTowards(t, target.Position);
        z.HiddenAtDeath1?.SetActive(false);
        z.HiddenAtDeath2?.SetActive(false);
        z.Voice?.Stop();
        var body = z.Body;
        if (body != null)
        {
            // At rest where it fell: with its solid collider off, a falling corpse would sink through the ground.
            body.Velocity = Vector3.Zero;
            body.useGravity = false;
            body.Sleep();
        }
        if (z.OwnCollider != null) z.OwnCollider.Enabled = false;
        z.Dead = 1;
        ref var f = ref z.Flags;
        if (kind.Model == ZombieModel.Woodcutter) { f.AllOff(); f.Set(f.Walk, false); }
        f.Set(f.Death, true);
        if (z.Agent != null) z.Agent.Enabled = false;
        if (kind.RemovedAfterDeath && !z.RemovalAsked)
        {
            z.RemovalAsked = true;
            self.Runtime.Destroy(self.gameObject, RemovalDelay);
        }
    }

    /// <summary>A tagged object entered the zombie's volume: projectiles, the axe blade and the car's ram hurt and stun it.</summary>
    public static void Hit(IZombie z, GameObject other)
    {
        float amount;
        switch (other.Tag)
        {
            case "bullet": amount = 60f; break;
            case "Axe": amount = 20f; break;
            case "CarDavilka": amount = 200f; break;
            case "AKbullet": amount = 30f; break;
            default: return;
        }
        z.Health -= amount;
        z.Stunned = 1;
        ref var f = ref z.Flags;
        f.Set(f.Hit, true);
        if (z.Kind.Model == ZombieModel.Woodcutter && amount != 200f) f.Set(f.Attack, false);
    }

    /// <summary>A door ("DestrDoor") stays in the zombie's volume: it strikes the door and, for most kinds, holds there.</summary>
    public static void Door(IZombie z, GameObject other)
    {
        if (!other.CompareTag("DestrDoor")) return;
        z.DoorHeld = 1;
        ref var f = ref z.Flags;
        f.AttackFlags();
        f.Set(f.Walk, false);
    }

    /// <summary>A locator's volume holds an object: companions ("attack") and the player become the target.</summary>
    public static void Locate(IZombie? z, GameObject other)
    {
        if (z == null) return;
        if (other.CompareTag("attack") || other.CompareTag("Player")) z.Target = other.Transform;
    }

    /// <summary>Sets the rotation a blend 0.2 of the way towards facing the point about the vertical axis.</summary>
    public static void TurnTowards(Transform t, Vector3 point)
    {
        var dir = point - t.Position;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-10f) return;
        var want = EulerMath.FromEuler(0f, EulerMath.YawOf(dir), 0f);
        t.LocalRotation = Quaternion.Lerp(t.LocalRotation, want, TurnBlend);
    }

    private static void SetKinematic(Rigidbody? body, bool kinematic)
    {
        if (body != null) body.isKinematic = kinematic;
    }
}
