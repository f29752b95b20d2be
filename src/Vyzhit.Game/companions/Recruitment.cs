using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// The base-arrival trigger: the first time a follower comes within 20 of it, that follower starts at the base in every
/// later load. Once both have arrived it switches itself off for good. A follower that is not in play (dead, or removed
/// after dying) does not count as brought.
/// </summary>
public class TrigNPSSpawn : Component, IFrame
{
    public const float ArrivalReach = 20f;

    public GameObject? Eva, Egor;
    public float Evadist, EgorDist;
    public int ei, ei2;

    protected override void Alive()
    {
        Save.Load(Keys.EgorBaseSpawn, ref ei2);
        Save.Load(Keys.EvaBaseSpawn, ref ei);
        Measure();
    }

    public void Frame()
    {
        Measure();
        if (Evadist <= ArrivalReach && ei == 0 && InPlay(Eva))
        {
            Save.Set(Keys.EvaBaseSpawn, 1);
            Save.Flush();
            ei = 1;
        }
        if (EgorDist <= ArrivalReach && ei2 == 0 && InPlay(Egor))
        {
            Save.Set(Keys.EgorBaseSpawn, 1);
            Save.Flush();
            ei2 = 1;
        }
        if (ei == 1 && ei2 == 1) gameObject.SetActive(false);
    }

    private void Measure()
    {
        var own = transform.Position;
        if (InPlay(Eva)) Evadist = Vector3.Distance(Eva!.Transform.Position, own);
        if (InPlay(Egor)) EgorDist = Vector3.Distance(Egor!.Transform.Position, own);
    }

    private static bool InPlay(GameObject? o) => o != null && !o.IsDestroyed && o.ActiveInHierarchy;
}

/// <summary>
/// A test character: shuffles after the player from 0.8 to 7 away, takes 60 a shotgun shell, 40 a rifle round and 20 an
/// axe blow, leaves its remains where it falls, and goes when the player is beyond 50.
/// </summary>
public class TestNPS : Component, IFrame, ITriggerEnter
{
    public const float StartHealth = 100f;
    public const float FollowFrom = 0.8f, FollowTo = 7f, LeaveBeyond = 50f;

    [RuntimeState] public NavAgent? agent;
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public Vector3 destination;
    public GameObject? miaco;
    public float dist;
    public float enemy1Health;

    protected override void Alive()
    {
        enemy1Health = StartHealth;
        PlaYer = Runtime.FindWithTag(Tags.Player);
        pla = PlaYer?.Transform;
        agent = GetComponent<NavAgent>();
        if (pla != null) dist = ZombieCore.Reach(pla.Position, transform.Position);
    }

    public void Frame()
    {
        if (pla == null || gameObject.IsDestroyed) return;
        dist = ZombieCore.Reach(pla.Position, transform.Position);
        if (dist > FollowFrom && dist < FollowTo)
        {
            agent?.SetDestination(destination);
            destination = pla.Position;
        }
        if (enemy1Health <= 1f)
        {
            if (miaco != null) Runtime.Clone(miaco, transform.Position, transform.Rotation);
            Runtime.DestroyNow(gameObject);
            return;
        }
        if (dist > LeaveBeyond) Runtime.DestroyNow(gameObject);
    }

    public void TriggerEnter(GameObject other)
    {
        if (other.CompareTag(Tags.bullet)) enemy1Health -= 60f;
        if (other.CompareTag(Tags.Axe)) enemy1Health -= 20f;
        if (other.CompareTag(Tags.AKbullet)) enemy1Health -= 40f;
    }
}

/// <summary>Switches a hit volume on and off from an attack animation's events, so the volume exists only during the blow.</summary>
public class iventZgirlcollof : Component
{
    public GameObject? hitcoll;

    public void HitCallon() => hitcoll?.SetActive(true);
    public void HitCalloff() => hitcoll?.SetActive(false);
}
