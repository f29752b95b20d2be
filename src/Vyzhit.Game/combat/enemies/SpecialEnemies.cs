using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>The constants of the boss or the monster: its health when it comes alive, what standing close costs the player a second, what hurts it.</summary>
public sealed record MonsterKind(string Name, float Health, float DrainPerSecond)
{
    /// <summary>Only shotgun shells hurt these two: 40 a hit (rifle rounds and the axe do nothing).</summary>
    public ZombieHit[] Hits { get; init; } = MonsterCore.Hits;
}

/// <summary>
/// The behaviour the boss and the monster share, every fixed step: chase the player from 0.9 to 7 away with the zombies'
/// chase step, drain the player's health while within 1 (no strike, no blow volume: the drain is the whole attack),
/// and die at 0 health or less, leaving remains. Neither takes part in the live zombie count.
/// </summary>
public static class MonsterCore
{
    public const float ChaseFrom = 0.9f, ChaseTo = 7f, DrainReach = 1f;

    public static readonly ZombieHit[] Hits = [new(Tags.bullet, 40f)];

    public static void Alive(MonsterBase m)
    {
        m.agent = m.GetComponent<NavAgent>();
        if (m.pla != null) m.dist = ZombieCore.Reach(m.pla.Position, m.transform.Position);
        m.monsterhp = m.Kind.Health;
    }

    public static void Step(MonsterBase m)
    {
        if (m.gameObject.IsDestroyed) return;
        var target = ZombieCore.TargetOf(m.pla);
        if (target != null)
        {
            // 1. Measure, 2. chase, 3. drain.
            m.dist = ZombieCore.Reach(target.Position, m.transform.Position);
            if (m.dist > ChaseFrom && m.dist < ChaseTo) ZombieCore.Chase(m.agent, ref m.destination, target);
            if (m.dist < DrainReach) playerlife.playerhp -= m.Kind.DrainPerSecond * m.Time.DeltaTime;
        }

        // 4. Death.
        if (m.monsterhp > 0f) return;
        m.Dying();
        ZombieCore.LeaveRemains(m, m.miaco);
        m.Runtime.DestroyNow(m.gameObject);
    }

    /// <summary>An object entered its volume: what its hit table lists costs it that much health.</summary>
    public static void Hit(MonsterBase m, GameObject other)
    {
        if (ZombieCore.HitIn(m.Kind.Hits, other.Tag, out var hit)) m.monsterhp -= hit.Amount;
    }
}

/// <summary>The fields the boss and the monster share, under the names content and scripts use.</summary>
public abstract class MonsterBase : Component, IFixedStep, ITriggerEnter
{
    [RuntimeState] public NavAgent? agent;
    /// <summary>Its target, the player (set by the scene).</summary>
    public Transform? pla;
    /// <summary>The target's position recorded at the last chase step.</summary>
    public Vector3 destination;
    /// <summary>Distance to the target, measured every step.</summary>
    public float dist;
    public float monsterhp;
    /// <summary>The remains left where it dies.</summary>
    public GameObject? miaco;

    public abstract MonsterKind Kind { get; }

    /// <summary>What happens at its death before the remains are left and it is removed.</summary>
    protected internal virtual void Dying() { }

    protected override void Alive() => MonsterCore.Alive(this);
    public void FixedStep() => MonsterCore.Step(this);
    public void TriggerEnter(GameObject other) => MonsterCore.Hit(this, other);
}

/// <summary>
/// The final opponent: waits inactive until its trigger (<see cref="bossspawn"/>) wakes it, drains 50 health a second
/// within 1, takes 15 shells; its death stops the world and shows the finishing screen.
/// </summary>
public class boss : MonsterBase
{
    public static readonly MonsterKind Rule = new(nameof(boss), 600f, 50f);

    /// <summary>The finishing screen, shown at its death.</summary>
    public GameObject? finish;

    public override MonsterKind Kind => Rule;

    protected internal override void Dying()
    {
        // The game stays continuable from the main menu: the day count is in the store even when no autosave came yet.
        Save.Set(Keys.DaySurvive, AltSunCikle.DaySurvive);
        Save.Flush();
        Time.TimeScale = 0f;
        finish?.SetActive(true);
        Input.CursorLocked = false;
        Input.CursorVisible = true;
    }
}

/// <summary>The lesser creature in the hospital's basement: drains 30 a second within 1, takes 3 shells.</summary>
public class monster : MonsterBase
{
    public static readonly MonsterKind Rule = new(nameof(monster), 100f, 30f);

    public override MonsterKind Kind => Rule;
}

/// <summary>The boss's trigger: the player entering wakes the boss; the trigger's own object goes a second later.</summary>
public class bossspawn : Component, ITriggerEnter
{
    public const float RemoveDelay = 1f;

    public GameObject? boss;

    private bool _fired;

    public void TriggerEnter(GameObject other)
    {
        if (_fired || !other.CompareTag(Tags.Player)) return;
        _fired = true;
        boss?.SetActive(true);
        Runtime.Destroy(gameObject, RemoveDelay);
    }
}

/// <summary>
/// The farm dog, on the player's side: runs after a player within 7, sits when it has caught up (within 1), sits where
/// it is when the player gets away beyond 7, and follows again once they are back within 7. It cannot be hurt.
/// </summary>
public class Dog : Component, IFixedStep
{
    public const float NoticeFrom = 0.8f, NoticeTo = 7f, FollowFrom = 1f, FollowTo = 10f, StandTo = 39f;

    [RuntimeState] public NavAgent? agent;
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    /// <summary>The player's position recorded at the last follow step.</summary>
    public Vector3 destination;
    /// <summary>Distance to the player as last measured.</summary>
    public float dist;
    /// <summary>1 while following (the player was within 7 at the last measure); starts at the scene's value.</summary>
    public int playerDetect;
    /// <summary>Flags "run" and "sit"; the trigger "bark" at each bark.</summary>
    public Animator? DogAnim;
    /// <summary>Created at each bark (its sound).</summary>
    public GameObject? GavOb;

    private int _run = -1, _sit = -1, _bark = -1;

    protected override void Alive()
    {
        agent = GetComponent<NavAgent>();
        PlaYer = Runtime.FindWithTag(Tags.Player);
        pla = PlaYer?.Transform;
        if (pla != null) dist = ZombieCore.Reach(pla.Position, transform.Position);
        if (DogAnim != null)
        {
            _run = DogAnim.ParameterId("run");
            _sit = DogAnim.ParameterId("sit");
            _bark = DogAnim.ParameterId("bark");
        }
    }

    public void FixedStep()
    {
        var player = ZombieCore.TargetOf(pla);
        if (player == null) return;
        // 1. Noticing, by the distance of the previous step.
        if (dist > NoticeFrom && dist < NoticeTo) playerDetect = 1;
        if (dist > NoticeTo) playerDetect = 0;
        // 2. Measure.
        dist = ZombieCore.Reach(player.Position, transform.Position);
        // 3. Follow.
        if (dist > FollowFrom && dist < FollowTo && playerDetect == 1)
        {
            ZombieCore.Chase(agent, ref destination, player);
            Flags(run: true);
        }
        // 4. Caught up, 5. left behind: it sits where it is (the last order is dropped, so it does not slide on sitting).
        if (dist <= FollowFrom || dist > NoticeTo && dist < StandTo && playerDetect == 1)
        {
            Flags(run: false);
            agent?.ResetPath();
        }
    }

    private void Flags(bool run)
    {
        if (DogAnim == null) return;
        DogAnim.SetBool(_run, run);
        DogAnim.SetBool(_sit, !run);
    }

    /// <summary>One bark: the bark object is created at the dog.</summary>
    public void GavGav()
    {
        if (GavOb != null) Runtime.Clone(GavOb, transform.Position, transform.Rotation);
        DogAnim?.SetBool(_bark, true); // a trigger: used up by the state it starts
    }
}

/// <summary>The dog's alert volume: each object tagged "Enemy" that enters it makes the dog bark once.</summary>
public class dogAlert : Component, ITriggerEnter
{
    public Dog? dog;

    public void TriggerEnter(GameObject other)
    {
        if (other.CompareTag(Tags.Enemy)) dog?.GavGav();
    }
}
