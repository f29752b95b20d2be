using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>What the two kinds of zombie spawn point share: the player's distance and the choice among four templates.</summary>
public static class ZombieSpawn
{
    public const float ArmDistance = 30f;

    public static float Distance(Component self, Transform? player) =>
        player == null ? 0f : Vector3.Distance(player.Position, self.transform.Position);

    /// <summary>Clones template 0 to 3 at the point's own position and rotation; the clone, or null when that template is missing.</summary>
    public static GameObject? Create(Component self, int which, GameObject? z1, GameObject? z2, GameObject? z3, GameObject? z4)
    {
        var template = which switch { 0 => z1, 1 => z2, 2 => z3, 3 => z4, _ => null };
        return template == null ? null : self.Runtime.Clone(template, self.transform.Position, self.transform.Rotation);
    }
}

/// <summary>
/// A world spawn point: each crossing of its 30-unit circle by the player gives one attempt, under a cap on the live
/// zombie count that rises with the days survived (15, 30, 40); by day on the first two days one attempt in two spawns.
/// </summary>
public class zombiespawner : Component, IFixedStep
{
    /// <summary>The live zombie count shared by every world spawn point; each zombie it counted lowers it once, at its death or despawn.</summary>
    [Live] public static int maxzombie;

    public GameObject? Zomb1, Zomb2, Zomb3, Zomb4;
    public int spawntime;
    public int spawntimeStop;
    public float dist;
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public int spawnchance;
    public int SpawnZombor;
    /// <summary>The current day number, read from the store at every step (the template's value until one is stored).</summary>
    public int day = 1;

    protected override void Alive()
    {
        SpawnZombor = 0;
        spawntimeStop = 0;
        pla = SpawnPoint.FindPlayer(Runtime, out PlaYer);
        maxzombie = 0;
        spawntime = 0;
    }

    /// <summary>The cap of the day: an attempt is made only while this holds.</summary>
    public static bool UnderCap(int day, int live) => day <= 2 ? live <= 14 : day <= 4 ? live < 30 : live < 40;

    public void FixedStep()
    {
        Save.Load(Keys.DaySurvive, ref day);
        if (pla == null) return;
        dist = ZombieSpawn.Distance(this, pla);
        if (dist < ZombieSpawn.ArmDistance) spawntime = 1;
        if (dist > ZombieSpawn.ArmDistance) spawntimeStop = 0;
        if (spawntime != 1 || spawntimeStop != 0 || !UnderCap(day, maxzombie)) return;

        var timer = AltSunCikle.dayCicletimer;
        if (AltSunCikle.IsNightAt(timer)) spawnchance = 3;
        else if (AltSunCikle.IsDayAt(timer)) spawnchance = day <= 2 ? Random.Range(1, 3) : 3;
        SpawnZombor = Random.Range(0, 4);
        if (day <= 2 && spawnchance == 0) spawnchance = 3;
        if (spawnchance >= 2 && ZombieSpawn.Create(this, SpawnZombor, Zomb1, Zomb2, Zomb3, Zomb4) is { } zombie)
        {
            maxzombie += 1;
            // The zombie takes itself out again when it dies or despawns.
            if (zombie.GetComponent<ZombieBase>() is { } z) z.InLiveCount = true;
        }
        spawntime = 0;
        spawntimeStop = 1;
    }
}

/// <summary>
/// A raid point near the base: at most one attempt a night (one in four spawns), armed by the player passing within
/// 30, unblocked beyond 40, and at most 30 attempts while it lives.
/// </summary>
public class BaseZombSpawn : Component, IFrame
{
    public const float UnblockDistance = 40f;
    public const int MaxAttempts = 30;

    public GameObject? Zomb1, Zomb2, Zomb3, Zomb4;
    public int spawntime;
    public int spawntimeStop;
    public float dist;
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public int spawnchance;
    public int SpawnZombor;
    /// <summary>Its own attempt count (not the shared live count).</summary>
    public int maxzombie;
    /// <summary>1 after the night's attempt, until the next cycle begins.</summary>
    public int StopAllSpawn;

    protected override void Alive()
    {
        SpawnZombor = 0;
        StopAllSpawn = 0;
        spawntimeStop = 0;
        pla = SpawnPoint.FindPlayer(Runtime, out PlaYer);
        spawntime = 0;
        maxzombie = 0;
    }

    public void Frame()
    {
        if (pla == null) return;
        dist = ZombieSpawn.Distance(this, pla);
        if (dist < ZombieSpawn.ArmDistance) spawntime = 1;
        if (dist > UnblockDistance) spawntimeStop = 0;
        var timer = AltSunCikle.dayCicletimer;
        if (timer > 0f && timer < 10f) StopAllSpawn = 0;
        if (spawntime != 1 || maxzombie >= MaxAttempts || spawntimeStop != 0 || !AltSunCikle.IsNightAt(timer) || StopAllSpawn != 0) return;

        spawnchance = Random.Range(1, 5);
        SpawnZombor = Random.Range(0, 4);
        if (spawnchance > 3) ZombieSpawn.Create(this, SpawnZombor, Zomb1, Zomb2, Zomb3, Zomb4);
        StopAllSpawn = 1;
        maxzombie += 1;
        spawntime = 0;
        spawntimeStop = 1;
    }
}

/// <summary>The reduced zombie: walks at the player within 7, strikes within 0.8, stands beyond; never hurt, never counted.</summary>
public class EnemyNorm : Component, IFrame
{
    /// <summary>Nothing hurts it and it needs no locator: it always goes for the player.</summary>
    public static readonly ZombieKind Rule = new(ZombieModel.Reduced, "", "", "", "") { Name = nameof(EnemyNorm), Hits = [] };

    public const float RemoveDistance = 50f;

    [RuntimeState] public NavAgent? agent;
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public Vector3 destination;
    public GameObject? miaco;
    public float dist;
    /// <summary>Played by name: "WalkNorm", "AttackNorm", "StayNorm".</summary>
    public Animator? TiniZompAnim;
    public float enemy1Health;

    protected override void Alive()
    {
        enemy1Health = ZombieCore.StartHealth;
        PlaYer = Runtime.FindWithTag(Tags.Player);
        pla = PlaYer?.Transform;
        agent = GetComponent<NavAgent>();
        if (pla != null) dist = ZombieCore.Reach(pla.Position, transform.Position);
    }

    public void Frame()
    {
        if (pla == null) return;
        dist = ZombieCore.Reach(pla.Position, transform.Position);
        if (dist > ZombieCore.StrikeDistance && dist < ZombieCore.NoticeDistance)
        {
            agent?.SetDestination(destination);
            TiniZompAnim?.Play("WalkNorm");
            destination = pla.Position;
        }
        if (dist <= ZombieCore.StrikeDistance) TiniZompAnim?.Play("AttackNorm");
        if (dist > ZombieCore.NoticeDistance) TiniZompAnim?.Play("StayNorm");
        if (dist > RemoveDistance && !gameObject.IsDestroyed)
        {
            Runtime.Destroy(gameObject);
            Enabled = false;
        }
    }
}
