using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>What differs between the nine kinds of scavenging point.</summary>
public sealed record SpawnRule(int Limit, float RearmDistance, int RollMin, int RollMaxExclusive, int Success);

/// <summary>
/// The one behaviour of every scavenging point: a visit (the player within 30 after having been beyond the re-arm
/// distance) gives one roll; a success clones the kind's template here and counts it in the kind's class-wide counter.
/// The nine spawner classes keep their own fields and counters and call this.
/// </summary>
public static class SpawnPoint
{
    public const float VisitDistance = 30f;

    public static readonly SpawnRule Common = new(14, 30f, 1, 3, 2);
    public static readonly SpawnRule Medkit = new(14, 40f, 1, 3, 2);
    public static readonly SpawnRule RifleRounds = new(4, 30f, 1, 8, 7);
    public static readonly SpawnRule Scarce = new(9, 30f, 1, 3, 2);

    /// <summary>The player's object (tagged "Player") and its transform, for the spawn points and items; null when absent.</summary>
    public static Transform? FindPlayer(Runtime rt, out GameObject? player)
    {
        player = rt.FindWithTag(Tags.Player);
        return player?.Transform;
    }

    /// <summary>
    /// When a point's frame matters: the player crossing 30 or the kind's re-arm distance; a due roll waiting for the
    /// kind's count to drop; and the frame after a roll, which marks the next one due (within 30) or re-arms (beyond the
    /// re-arm distance). Between those the engine does not call it, so the distance field is the one last seen.
    /// </summary>
    public static Proximity Proximity(Transform? player, SpawnRule rule, int spawntime, int spawntimeStop, float dist) =>
        new(player, VisitDistance, rule.RearmDistance,
            (spawntime == 1 && spawntimeStop == 0) || (spawntime == 0 && spawntimeStop == 1 && (dist < VisitDistance || dist > rule.RearmDistance)));

    /// <summary>One frame of a point: measures the distance, arms or rolls.</summary>
    public static void Frame(Component self, SpawnRule rule, GameObject? template, Transform? player,
        ref int spawntime, ref int spawntimeStop, ref float dist, ref int chance, ref int counter)
    {
        if (player == null) return;
        var own = self.transform.Position;
        var d = Vector3.Distance(player.Position, own);
        dist = d;
        if (d < VisitDistance) spawntime = 1;
        if (d > rule.RearmDistance) spawntimeStop = 0;
        // A due roll waits for the point to re-arm (or the kind's count to drop) and is then made wherever the player
        // is; an item placed while the player is beyond 30 removes itself in its first frame, giving its place back.
        if (spawntime != 1 || spawntimeStop != 0 || counter > rule.Limit) return;

        var r = self.Random.Range(rule.RollMin, rule.RollMaxExclusive);
        chance = r;
        if (r == rule.Success && template != null)
        {
            self.Runtime.Clone(template, own, self.transform.Rotation);
            counter += 1;
        }
        spawntime = 0;
        spawntimeStop = 1;
    }
}

public class foodSpawner : Component, IProximityFrame
{
    [Live] public static int fmaxFood;
    public GameObject? foood;
    public int fspawntime, fspawntimeStop;
    public float fdist;
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public int fspawnchance;

    protected override void Alive() { fspawntimeStop = 0; pla = SpawnPoint.FindPlayer(Runtime, out PlaYer); fmaxFood = 0; fspawntime = 0; }
    public Proximity Proximity => SpawnPoint.Proximity(pla, SpawnPoint.Common, fspawntime, fspawntimeStop, fdist);
    void IProximityFrame.ProximityFrame() => Frame();
    public void Frame() => SpawnPoint.Frame(this, SpawnPoint.Common, foood, pla, ref fspawntime, ref fspawntimeStop, ref fdist, ref fspawnchance, ref fmaxFood);
}

public class WaterSpawneR : Component, IProximityFrame
{
    [Live] public static int Wmaxwater;
    public GameObject? Waterr;
    public int Wspawntime, WspawntimeStop;
    public float Wdist;
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public int Wspawnchance;

    protected override void Alive() { WspawntimeStop = 0; pla = SpawnPoint.FindPlayer(Runtime, out PlaYer); Wmaxwater = 0; Wspawntime = 0; }
    public Proximity Proximity => SpawnPoint.Proximity(pla, SpawnPoint.Common, Wspawntime, WspawntimeStop, Wdist);
    void IProximityFrame.ProximityFrame() => Frame();
    public void Frame() => SpawnPoint.Frame(this, SpawnPoint.Common, Waterr, pla, ref Wspawntime, ref WspawntimeStop, ref Wdist, ref Wspawnchance, ref Wmaxwater);
}

public class AidSpawner : Component, IProximityFrame
{
    [Live] public static int AmaxAID;
    public GameObject? AID;
    public int Aspawntime, AspawntimeStop;
    public float Adist;
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public int Aspawnchance;

    protected override void Alive() { AspawntimeStop = 0; pla = SpawnPoint.FindPlayer(Runtime, out PlaYer); AmaxAID = 0; Aspawntime = 0; }
    public Proximity Proximity => SpawnPoint.Proximity(pla, SpawnPoint.Medkit, Aspawntime, AspawntimeStop, Adist);
    void IProximityFrame.ProximityFrame() => Frame();
    public void Frame() => SpawnPoint.Frame(this, SpawnPoint.Medkit, AID, pla, ref Aspawntime, ref AspawntimeStop, ref Adist, ref Aspawnchance, ref AmaxAID);
}

public class ammoSpawner : Component, IProximityFrame
{
    [Live] public static int ammaxammo;
    public GameObject? ammo;
    public int amspawntime, amspawntimeStop;
    public float amdist;
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public int amspawnchance;

    protected override void Alive() { amspawntimeStop = 0; pla = SpawnPoint.FindPlayer(Runtime, out PlaYer); ammaxammo = 0; amspawntime = 0; }
    public Proximity Proximity => SpawnPoint.Proximity(pla, SpawnPoint.Common, amspawntime, amspawntimeStop, amdist);
    void IProximityFrame.ProximityFrame() => Frame();
    public void Frame() => SpawnPoint.Frame(this, SpawnPoint.Common, ammo, pla, ref amspawntime, ref amspawntimeStop, ref amdist, ref amspawnchance, ref ammaxammo);
}

public class AkAmmoSpawner : Component, IProximityFrame
{
    [Live] public static int Akmaxammo;
    public GameObject? akammo;
    public int Akspawntime, AkspawntimeStop;
    public float Akdist;
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public int Akspawnchance;

    protected override void Alive() { AkspawntimeStop = 0; pla = SpawnPoint.FindPlayer(Runtime, out PlaYer); Akmaxammo = 0; Akspawntime = 0; }
    public Proximity Proximity => SpawnPoint.Proximity(pla, SpawnPoint.RifleRounds, Akspawntime, AkspawntimeStop, Akdist);
    void IProximityFrame.ProximityFrame() => Frame();
    public void Frame() => SpawnPoint.Frame(this, SpawnPoint.RifleRounds, akammo, pla, ref Akspawntime, ref AkspawntimeStop, ref Akdist, ref Akspawnchance, ref Akmaxammo);
}

public class BatareikiSpawner : Component, IProximityFrame
{
    [Live] public static int BmaxBatareiki;
    public GameObject? Batareiki;
    public int Bspawntime, BspawntimeStop;
    public float Bdist;
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public int Bspawnchance;

    protected override void Alive() { BspawntimeStop = 0; pla = SpawnPoint.FindPlayer(Runtime, out PlaYer); BmaxBatareiki = 0; Bspawntime = 0; }
    public Proximity Proximity => SpawnPoint.Proximity(pla, SpawnPoint.Scarce, Bspawntime, BspawntimeStop, Bdist);
    void IProximityFrame.ProximityFrame() => Frame();
    public void Frame() => SpawnPoint.Frame(this, SpawnPoint.Scarce, Batareiki, pla, ref Bspawntime, ref BspawntimeStop, ref Bdist, ref Bspawnchance, ref BmaxBatareiki);
}

public class FuelSpawnerrr : Component, IProximityFrame
{
    [Live] public static int FmaxFuel;
    public GameObject? Fuel;
    public int Fspawntime, FspawntimeStop;
    public float Fdist;
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public int Fspawnchance;

    protected override void Alive() { FspawntimeStop = 0; pla = SpawnPoint.FindPlayer(Runtime, out PlaYer); FmaxFuel = 0; Fspawntime = 0; }
    public Proximity Proximity => SpawnPoint.Proximity(pla, SpawnPoint.Scarce, Fspawntime, FspawntimeStop, Fdist);
    void IProximityFrame.ProximityFrame() => Frame();
    public void Frame() => SpawnPoint.Frame(this, SpawnPoint.Scarce, Fuel, pla, ref Fspawntime, ref FspawntimeStop, ref Fdist, ref Fspawnchance, ref FmaxFuel);
}

public class DoskiSpawner : Component, IProximityFrame
{
    [Live] public static int DmaxDoski;
    public GameObject? Doski;
    public int Dspawntime, DspawntimeStop;
    public float Ddist;
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public int Dspawnchance;

    protected override void Alive() { DspawntimeStop = 0; pla = SpawnPoint.FindPlayer(Runtime, out PlaYer); DmaxDoski = 0; Dspawntime = 0; }
    public Proximity Proximity => SpawnPoint.Proximity(pla, SpawnPoint.Scarce, Dspawntime, DspawntimeStop, Ddist);
    void IProximityFrame.ProximityFrame() => Frame();
    public void Frame() => SpawnPoint.Frame(this, SpawnPoint.Scarce, Doski, pla, ref Dspawntime, ref DspawntimeStop, ref Ddist, ref Dspawnchance, ref DmaxDoski);
}

public class MetalolomSpawner : Component, IProximityFrame
{
    [Live] public static int MmaxMetal;
    public GameObject? Metal;
    public int Mspawntime, MspawntimeStop;
    public float Mdist;
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public int Mspawnchance;

    protected override void Alive() { MspawntimeStop = 0; pla = SpawnPoint.FindPlayer(Runtime, out PlaYer); MmaxMetal = 0; Mspawntime = 0; }
    public Proximity Proximity => SpawnPoint.Proximity(pla, SpawnPoint.Scarce, Mspawntime, MspawntimeStop, Mdist);
    void IProximityFrame.ProximityFrame() => Frame();
    public void Frame() => SpawnPoint.Frame(this, SpawnPoint.Scarce, Metal, pla, ref Mspawntime, ref MspawntimeStop, ref Mdist, ref Mspawnchance, ref MmaxMetal);
}
