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
    /// <summary>The reduced zombie (<see cref="EnemyNorm"/>): plays its states by name, never hurt, never counted.</summary>
    Reduced,
}

/// <summary>What a hit by an object of one tag costs; <see cref="ClearsAttack"/> also switches the attack flag off.</summary>
public readonly record struct ZombieHit(string Tag, float Amount, bool ClearsAttack = false);

/// <summary>
/// The constants of one zombie kind: its animation flags, the numbers its template is built with and what hits cost it.
/// </summary>
public sealed record ZombieKind(ZombieModel Model, string Run, string Attack, string Hit, string Death, string? Walk = null)
{
    /// <summary>The kind's class name; its template is "Zombie_" and this.</summary>
    public string Name { get; init; } = "";
    /// <summary>The figure, its capsules, blow volume and agent radius are this many times the basic size.</summary>
    public float Scale { get; init; } = 1f;
    /// <summary>The agent's chase speed.</summary>
    public float Speed { get; init; } = 1.8f;
    /// <summary>The pitch of its groan.</summary>
    public float VoicePitch { get; init; } = 1f;
    /// <summary>The class name of its locator; null: it needs none.</summary>
    public string? Locator { get; init; }
    /// <summary>The tags that hurt it, with their amounts.</summary>
    public ZombieHit[] Hits { get; init; } = ZombieCore.Hits;

    public bool Wanders => Model is ZombieModel.Basic or ZombieModel.Full or ZombieModel.Mutant or ZombieModel.Woodcutter;
    /// <summary>A physics body moves it while it wanders; the others are moved by their agent alone.</summary>
    public bool HasBody => Wanders;
    public bool HeldByDoor => Model is ZombieModel.Full or ZombieModel.Mutant;
    public bool LeavesLoot => Model is ZombieModel.Full or ZombieModel.Mutant;
    public bool RemovedAfterDeath => Wanders;

    /// <summary>The row of <see cref="Hits"/> for the tag, if the tag hurts this kind.</summary>
    public bool HitBy(string tag, out ZombieHit hit) => ZombieCore.HitIn(Hits, tag, out hit);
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
/// The one behaviour of the six full zombie kinds, evaluated every fixed step: wander while nothing is near, notice a
/// target within 7 (by the distance of the previous step), chase it, strike within 0.8, flinch for a second at a hit,
/// die at 1 health or less, leave remains (and at night loot), and vanish beyond 40 from the player.
/// A zombie a world spawn point counted in takes itself out of the live count at its death or despawn, once.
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
    // The woodcutter's bands.
    public const float WoodcutterRun = 8f, WoodcutterWalk = 3f, WoodcutterRunSpeed = 1f, WoodcutterWalkSpeed = 0.5f;

    /// <summary>What hits cost a zombie: a shell, the axe blade, the car's ram, a rifle round.</summary>
    public static readonly ZombieHit[] Hits = [new(Tags.bullet, 60f), new(Tags.Axe, 20f), new(Tags.CarDavilka, 200f), new(Tags.AKbullet, 30f)];

    /// <summary>As <see cref="Hits"/>; the woodcutter's strike is broken off by everything but the car's ram.</summary>
    public static readonly ZombieHit[] WoodcutterHits =
        [new(Tags.bullet, 60f, ClearsAttack: true), new(Tags.Axe, 20f, ClearsAttack: true), new(Tags.CarDavilka, 200f), new(Tags.AKbullet, 30f, ClearsAttack: true)];

    /// <summary>The row of a hit table for the tag, if the tag is listed.</summary>
    public static bool HitIn(ZombieHit[] hits, string tag, out ZombieHit hit)
    {
        foreach (var h in hits)
        {
            if (!string.Equals(h.Tag, tag, StringComparison.Ordinal)) continue;
            hit = h;
            return true;
        }
        hit = default;
        return false;
    }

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

    /// <summary>The target, or null when there is none or it has been removed from the scene.</summary>
    public static Transform? TargetOf(Transform? t) => t != null && !t.GameObject.IsDestroyed ? t : null;

    /// <summary>
    /// One chase step: the agent is sent to the position recorded at the previous step, then the target's current
    /// position is recorded (so the agent always runs one step behind).
    /// </summary>
    public static void Chase(NavAgent? agent, ref Vector3 destination, Transform target)
    {
        agent?.SetDestination(destination);
        destination = target.Position;
    }

    /// <summary>Coming alive: fresh health, stun, counting and door state; the player, body, agent, sound and collider looked up.</summary>
    public static void Alive(ZombieBase z)
    {
        if (z is LootingZombie l) l.WhatIsSpawn = 0;
        z.stopsp = 0;
        if (z is DoorZombie d)
        {
            d.doorchek = 0;
            d.doorchecSbros = DoorHold;
        }
        if (z is WanderingZombie w)
        {
            w.rbtest = z.GetComponent<Rigidbody>();
            w.wt = z.Random.Range(6, 10);
        }
        z.hitdetect = 0;
        z.detecthittimer = StunLength;
        z.Aud = z.GetComponent<AudioSource>();
        z.gameObjectCollider = z.GetComponent<Collider>();
        z.RealPlayer = z.Runtime.FindWithTag(Tags.Player)?.Transform;
        z.pla = null;
        z.enemy1Health = StartHealth;
        z.Deathorno = 0;
        z.agent = z.GetComponent<NavAgent>();
        if (z.RealPlayer != null) z.Pdist = Reach(z.RealPlayer.Position, z.transform.Position);
        z.Flags.Bind(z.TiniZompAnim, z.Kind);
        z.RemovalAsked = false;
    }

    /// <summary>One fixed step of a zombie, in the order its kind follows.</summary>
    public static void Step(ZombieBase z)
    {
        var kind = z.Kind;
        var dt = z.Time.DeltaTime;
        var own = z.transform.Position;
        ref var f = ref z.Flags;

        // 1. The player's distance.
        if (z.RealPlayer != null) z.Pdist = Reach(z.RealPlayer.Position, own);

        // 2. No target.
        var target = TargetOf(z.pla);
        if (target == null)
        {
            switch (kind.Model)
            {
                case ZombieModel.Basic or ZombieModel.Full or ZombieModel.Mutant: f.RunFlags(); break;
                case ZombieModel.Hospital or ZombieModel.Nurse: f.AllOff(); break;
            }
        }

        if (z is WanderingZombie w)
        {
            // 3. The door hold lapses 5 seconds after it began.
            if (w is DoorZombie d && d.doorchek == 1)
            {
                d.doorchecSbros -= dt;
                if (d.doorchecSbros <= 0f) { d.doorchek = 0; d.doorchecSbros = DoorHold; }
            }

            // 4. Noticing, by the distance of the previous step, only while not stunned.
            if (z.hitdetect == 0)
            {
                var dd = z.dist;
                if (dd > StrikeDistance && dd < NoticeDistance) { w.playerDetect = 1; SetKinematic(w.rbtest, true); }
                if (dd > NoticeDistance) { w.playerDetect = 0; SetKinematic(w.rbtest, false); }
            }

            // 5. Wander: a leg straight ahead, then a turn of 120 degrees.
            if (w.playerDetect == 0 && z.Deathorno == 0)
            {
                w.wt -= dt;
                if (w.wt >= 0f)
                {
                    if (w.rbtest != null) w.rbtest.Velocity = z.transform.Forward * WanderSpeed;
                    if (kind.Model == ZombieModel.Woodcutter) WalkFlags(f); else f.RunFlags();
                }
                else
                {
                    z.transform.Rotate(new Vector3(0f, WanderTurn, 0f));
                    w.wt = z.Random.Range(6, 10);
                }
            }
        }

        // 6. Stun.
        if (z.hitdetect == 1)
        {
            z.detecthittimer -= dt;
            if (z.detecthittimer <= 0f) { z.hitdetect = 0; z.detecthittimer = StunLength; }
        }

        // 7. Measure.
        if (z.Deathorno == 0 && target != null) z.dist = Reach(target.Position, own);

        // 8 and 9. Bands and death.
        switch (kind.Model)
        {
            case ZombieModel.Full or ZombieModel.Mutant:
                if (z.Deathorno == 1) z.dist = DespawnDistance;
                else FullBands(z, target);
                Death(z, target);
                break;
            case ZombieModel.Woodcutter:
                if (z.Deathorno == 1) z.dist = DespawnDistance;
                else WoodcutterBands(z, target);
                Death(z, target);
                break;
            case ZombieModel.Basic:
                var basic = (WanderingZombie)z;
                if (z.Deathorno == 1)
                {
                    z.dist = DespawnDistance;
                    if (basic.rbtest != null) basic.rbtest.Velocity = Vector3.Zero;
                }
                if (basic.playerDetect == 1)
                {
                    BasicBands(z, target);
                    Death(z, target);
                }
                break;
            case ZombieModel.Hospital or ZombieModel.Nurse:
                if (z.Deathorno == 1) z.dist = DespawnDistance;
                else StillBands(z, target);
                if (z.dist > NoticeDistance && z.dist < StandDistance && z.hitdetect == 0) f.AllOff();
                Death(z, target);
                break;
        }

        // 10. Despawn beyond 40, dead or alive: out of the live count unless its death took it out already. Gone at
        // once, so its volumes take no part in this step's physics (no projectile bleeds on a zombie already uncounted).
        if (z.Pdist > DespawnDistance && !z.gameObject.IsDestroyed)
        {
            Uncount(z);
            z.Runtime.DestroyNow(z.gameObject);
        }
    }

    /// <summary>Takes a zombie a world spawn point counted out of the live count, once.</summary>
    private static void Uncount(ZombieBase z)
    {
        if (!z.InLiveCount) return;
        z.InLiveCount = false;
        zombiespawner.maxzombie -= 1;
    }

    private static bool Chasing(ZombieBase z, Transform? target) =>
        target != null && z.dist > StrikeDistance && z.dist < NoticeDistance && z.hitdetect == 0;

    private static bool Striking(ZombieBase z, Transform? target) =>
        target != null && z.dist <= StrikeDistance && z.hitdetect == 0;

    private static void FullBands(ZombieBase z, Transform? target)
    {
        ref var f = ref z.Flags;
        var d = (DoorZombie)z;
        if (Chasing(z, target) && d.playerDetect == 1 && (d.doorchek == 0 || !z.Kind.HeldByDoor))
        {
            Chase(z.agent, ref z.destination, target!);
            f.RunFlags();
        }
        if (Striking(z, target))
        {
            TurnTowards(z.transform, target!.Position);
            if (z.Kind.Model == ZombieModel.Mutant) { if (z.agent != null) z.agent.speed = 1f; }
            else z.agent?.SetDestination(z.destination);
            f.AttackFlags();
        }
        if (z.dist > NoticeDistance && z.dist < StandDistance && z.hitdetect == 0 && d.playerDetect == 1) f.AllOff();
    }

    private static void BasicBands(ZombieBase z, Transform? target)
    {
        ref var f = ref z.Flags;
        if (Chasing(z, target))
        {
            Chase(z.agent, ref z.destination, target!);
            f.RunFlags();
        }
        if (Striking(z, target))
        {
            TurnTowards(z.transform, target!.Position);
            f.AttackFlags();
        }
        if (z.dist > NoticeDistance && z.dist < StandDistance && z.hitdetect == 0) f.AllOff();
    }

    private static void WoodcutterBands(ZombieBase z, Transform? target)
    {
        ref var f = ref z.Flags;
        var agent = z.agent;
        var free = z.hitdetect == 0;
        var noticed = ((WanderingZombie)z).playerDetect == 1;
        if (target != null && free && noticed && z.dist > StrikeDistance && z.dist < WoodcutterRun)
        {
            if (agent != null) agent.speed = WoodcutterRunSpeed;
            Chase(agent, ref z.destination, target);
            f.RunFlags();
            f.Set(f.Walk, false);
        }
        if (target != null && free && noticed && z.dist > StrikeDistance && z.dist < WoodcutterWalk)
        {
            Chase(agent, ref z.destination, target);
            if (agent != null) agent.speed = WoodcutterWalkSpeed;
            WalkFlags(f);
        }
        if (Striking(z, target))
        {
            TurnTowards(z.transform, target!.Position);
            if (agent != null) agent.speed = WoodcutterRunSpeed;
            f.AttackFlags();
            f.Set(f.Walk, false);
        }
        if (free && noticed && z.dist > NoticeDistance && z.dist < StandDistance)
        {
            if (agent != null) agent.speed = WoodcutterWalkSpeed;
            f.AllOff();
            f.Set(f.Walk, false);
        }
    }

    /// <summary>The hospital zombie and the nurse: chase and strike need no noticing.</summary>
    private static void StillBands(ZombieBase z, Transform? target)
    {
        ref var f = ref z.Flags;
        if (Chasing(z, target))
        {
            Chase(z.agent, ref z.destination, target!);
            f.RunFlags();
        }
        if (Striking(z, target))
        {
            if (z.Kind.Model == ZombieModel.Hospital) TurnTowards(z.transform, target!.Position);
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
    private static void Death(ZombieBase z, Transform? target)
    {
        if (z.enemy1Health > 1f) return;
        var kind = z.Kind;
        var t = z.transform;

        if (z is LootingZombie l && AltSunCikle.IsNight)
        {
            if (l.WhatIsSpawn == 0) l.WhatIsSpawn = z.Random.Range(0, 4);
            if (l.WhatIsSpawn is >= 1 and <= 3)
            {
                var item = l.Loot(l.WhatIsSpawn);
                if (item != null) z.Runtime.Clone(item, t.Position, t.Rotation);
                l.WhatIsSpawn = 5;
            }
        }

        if (z.stopsp == 0)
        {
            LeaveRemains(z, z.miaco);
            Uncount(z);
            z.stopsp = 1;
        }

        if (kind.Model == ZombieModel.Nurse && target != null) TurnTowards(t, target.Position);
        z.HideAtDeath();
        z.Aud?.Stop();
        if (z is WanderingZombie { rbtest: { } body })
        {
            // At rest where it fell: with its solid collider off, a falling corpse would sink through the ground.
            body.Velocity = Vector3.Zero;
            body.useGravity = false;
            body.Sleep();
        }
        if (z.gameObjectCollider != null) z.gameObjectCollider.Enabled = false;
        z.Deathorno = 1;
        ref var f = ref z.Flags;
        if (kind.Model == ZombieModel.Woodcutter) { f.AllOff(); f.Set(f.Walk, false); }
        f.Set(f.Death, true);
        if (z.agent != null) z.agent.Enabled = false;
        if (kind.RemovedAfterDeath && !z.RemovalAsked)
        {
            z.RemovalAsked = true;
            z.Runtime.Destroy(z.gameObject, RemovalDelay);
        }
    }

    /// <summary>Clones the remains template where the creature stands.</summary>
    public static void LeaveRemains(Component self, GameObject? remains)
    {
        var t = self.transform;
        if (remains != null) self.Runtime.Clone(remains, t.Position, t.Rotation);
    }

    /// <summary>
    /// A tagged object entered the zombie's volume: what its kind's hit table lists hurts and stuns it. A corpse takes
    /// no hits (the car's ram switched on again over it counts as a new entry).
    /// </summary>
    public static void Hit(ZombieBase z, GameObject other)
    {
        if (z.Deathorno != 0 || !z.Kind.HitBy(other.Tag, out var hit)) return;
        z.enemy1Health -= hit.Amount;
        damageMarkers.Hit(); // the hit marker at the crosshair: the blow told
        z.hitdetect = 1;
        ref var f = ref z.Flags;
        f.Set(f.Hit, true);
        if (hit.ClearsAttack) f.Set(f.Attack, false);
    }

    /// <summary>A door ("DestrDoor") stays in the zombie's volume: it strikes the door and, for most kinds, holds there.</summary>
    public static void Door(DoorZombie z, GameObject other)
    {
        if (!other.CompareTag(Tags.DestrDoor)) return;
        z.doorchek = 1;
        ref var f = ref z.Flags;
        f.AttackFlags();
        f.Set(f.Walk, false);
    }

    /// <summary>A locator's volume holds an object: companions ("attack") and the player become the target.</summary>
    public static void Locate(ZombieBase? z, GameObject other)
    {
        if (z == null) return;
        if (other.CompareTag(Tags.attack) || other.CompareTag(Tags.Player)) z.pla = other.Transform;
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
