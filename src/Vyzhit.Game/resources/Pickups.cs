using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>What differs between the nine kinds of supply item: how much one gives, the carry limit, the key.</summary>
/// <param name="RefuseAbove">A tap is refused while the carried counter is greater than this; null for no limit.</param>
/// <param name="Name">What the message line calls it ("+1 canned food", "You cannot carry more canned food").</param>
public sealed record PickupRule(int Amount, int? RefuseAbove, SaveKey Key, string Name)
{
    /// <summary>"+1 canned food", made once.</summary>
    public string TakenText { get; } = "+" + Amount + " " + Name;
    public string FullText { get; } = "You cannot carry more " + Name;
}

/// <summary>
/// The one behaviour of every supply item lying in the world: within 1.5 it can be taken by a tap (adding to the
/// carried counter, saved at once); beyond 30 it vanishes. Either way its kind's spawn counter is lowered.
/// The nine pickup classes keep their own fields and call this.
/// </summary>
public static class SupplyItem
{
    public const float Reach = 1.5f;
    public const float VanishDistance = 30f;

    /// <summary>One frame of an item; returns the distance measured. The item removes itself beyond 30.</summary>
    public static float Frame(Component self, Transform? player, ref int playerOn, ref int spawnCounter)
    {
        if (player == null) return 0f;
        var d = Vector3.Distance(player.Position, self.transform.Position);
        if (d < Reach) playerOn = 1;
        if (d > Reach) playerOn = 0;
        if (d > VanishDistance && !self.gameObject.IsDestroyed)
        {
            spawnCounter -= 1;
            self.Runtime.Destroy(self.gameObject);
            self.Enabled = false; // one count per item, even if the removal waits for the end of the frame
        }
        return d;
    }

    /// <summary>Whether a tap takes the item now: within reach and under the carry limit.</summary>
    public static bool CanTake(PickupRule rule, int playerOn, int carried) =>
        playerOn == 1 && !(rule.RefuseAbove is { } limit && carried > limit);

    /// <summary>The message line's word when a tap comes from beyond the reach.</summary>
    public const string TooFarText = "Too far";

    /// <summary>The player's tap: takes the item when <see cref="CanTake"/>, and says on the message line what happened.</summary>
    public static void Tap(Component self, PickupRule rule, int playerOn, ref int carried, ref int spawnCounter)
    {
        if (!CanTake(rule, playerOn, carried))
        {
            messages.Post(playerOn != 1 ? TooFarText : rule.FullText);
            return;
        }
        messages.Post(rule.TakenText);
        carried += rule.Amount;
        spawnCounter -= 1;
        Save.Set(rule.Key, carried);
        Save.Flush();
        self.Runtime.Destroy(self.gameObject);
        self.Enabled = false;
    }
}

public class foodcliceron : Component, IFrame, ITapped
{
    private static readonly PickupRule Rule = new(1, 9, Keys.foodcall, "canned food");
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public int playerOn;
    public float dist;
    /// <summary>The six alternative looks of a can.</summary>
    public GameObject?[] foods = new GameObject?[6];
    public int whattspFood;

    protected override void Alive()
    {
        playerOn = 0;
        pla = SpawnPoint.FindPlayer(Runtime, out PlaYer);
        whattspFood = Random.Range(0, 6);
    }

    public void Frame()
    {
        for (var i = 0; i < foods.Length; i++) foods[i]?.SetActive(i == whattspFood);
        dist = SupplyItem.Frame(this, pla, ref playerOn, ref foodSpawner.fmaxFood);
    }

    public void Tapped() => SupplyItem.Tap(this, Rule, playerOn, ref inventory.foodcall, ref foodSpawner.fmaxFood);
    public bool AcceptsTap => SupplyItem.CanTake(Rule, playerOn, inventory.foodcall);
}

public class watercliceron : Component, IFrame, ITapped
{
    private static readonly PickupRule Rule = new(1, 9, Keys.watercall, "water");
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public int playerOn;
    public float dist;

    protected override void Alive() { playerOn = 0; pla = SpawnPoint.FindPlayer(Runtime, out PlaYer); }
    public void Frame() => dist = SupplyItem.Frame(this, pla, ref playerOn, ref WaterSpawneR.Wmaxwater);
    public void Tapped() => SupplyItem.Tap(this, Rule, playerOn, ref inventory.watercall, ref WaterSpawneR.Wmaxwater);
    public bool AcceptsTap => SupplyItem.CanTake(Rule, playerOn, inventory.watercall);
}

public class AidCkicer : Component, IFrame, ITapped
{
    private static readonly PickupRule Rule = new(1, 10, Keys.medkitcall, "medkit");
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public int playerOn;
    public float dist;

    protected override void Alive() { playerOn = 0; pla = SpawnPoint.FindPlayer(Runtime, out PlaYer); }
    public void Frame() => dist = SupplyItem.Frame(this, pla, ref playerOn, ref AidSpawner.AmaxAID);
    public void Tapped() => SupplyItem.Tap(this, Rule, playerOn, ref inventory.medkitcall, ref AidSpawner.AmaxAID);
    public bool AcceptsTap => SupplyItem.CanTake(Rule, playerOn, inventory.medkitcall);
}

public class ammoclicer : Component, IFrame, ITapped
{
    private static readonly PickupRule Rule = new(5, null, Keys.ammocall, "shotgun shells");
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public int playerOn;
    public float dist;

    protected override void Alive() { playerOn = 0; pla = SpawnPoint.FindPlayer(Runtime, out PlaYer); }
    public void Frame() => dist = SupplyItem.Frame(this, pla, ref playerOn, ref ammoSpawner.ammaxammo);
    public void Tapped() => SupplyItem.Tap(this, Rule, playerOn, ref inventory.ammocall, ref ammoSpawner.ammaxammo);
    public bool AcceptsTap => SupplyItem.CanTake(Rule, playerOn, inventory.ammocall);
}

public class AkAmmoClick : Component, IFrame, ITapped
{
    private static readonly PickupRule Rule = new(30, null, Keys.AKammocall, "rifle rounds");
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public int playerOn;
    public float dist;

    protected override void Alive() { playerOn = 0; pla = SpawnPoint.FindPlayer(Runtime, out PlaYer); }
    public void Frame() => dist = SupplyItem.Frame(this, pla, ref playerOn, ref AkAmmoSpawner.Akmaxammo);
    public void Tapped() => SupplyItem.Tap(this, Rule, playerOn, ref inventory.AKammocall, ref AkAmmoSpawner.Akmaxammo);
    public bool AcceptsTap => SupplyItem.CanTake(Rule, playerOn, inventory.AKammocall);
}

public class BatareikiKliker : Component, IFrame, ITapped
{
    private static readonly PickupRule Rule = new(1, null, Keys.batareikicall, "battery");
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public int playerOn;
    public float dist;

    protected override void Alive() { playerOn = 0; pla = SpawnPoint.FindPlayer(Runtime, out PlaYer); }
    public void Frame() => dist = SupplyItem.Frame(this, pla, ref playerOn, ref BatareikiSpawner.BmaxBatareiki);
    public void Tapped() => SupplyItem.Tap(this, Rule, playerOn, ref inventory.batareikicall, ref BatareikiSpawner.BmaxBatareiki);
    public bool AcceptsTap => SupplyItem.CanTake(Rule, playerOn, inventory.batareikicall);
}

public class FuelClicer : Component, IFrame, ITapped
{
    private static readonly PickupRule Rule = new(1, null, Keys.FuelCall, "fuel canister");
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public int playerOn;
    public float dist;
    /// <summary>A hint shown near the canister while the player is within reach.</summary>
    public GameObject? textw;

    protected override void Alive() { playerOn = 0; pla = SpawnPoint.FindPlayer(Runtime, out PlaYer); }

    public void Frame()
    {
        dist = SupplyItem.Frame(this, pla, ref playerOn, ref FuelSpawnerrr.FmaxFuel);
        if (dist < SupplyItem.Reach) textw?.SetActive(true);
        if (dist > SupplyItem.Reach) textw?.SetActive(false);
    }

    public void Tapped() => SupplyItem.Tap(this, Rule, playerOn, ref inventory.FuelCall, ref FuelSpawnerrr.FmaxFuel);
    public bool AcceptsTap => SupplyItem.CanTake(Rule, playerOn, inventory.FuelCall);
}

public class DoskiClickerON : Component, IFrame, ITapped
{
    private static readonly PickupRule Rule = new(1, null, Keys.striokacall, "board");
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public int playerOn;
    public float dist;

    protected override void Alive() { playerOn = 0; pla = SpawnPoint.FindPlayer(Runtime, out PlaYer); }
    public void Frame() => dist = SupplyItem.Frame(this, pla, ref playerOn, ref DoskiSpawner.DmaxDoski);
    public void Tapped() => SupplyItem.Tap(this, Rule, playerOn, ref inventory.striokacall, ref DoskiSpawner.DmaxDoski);
    public bool AcceptsTap => SupplyItem.CanTake(Rule, playerOn, inventory.striokacall);
}

public class MetalolomClickerOn : Component, IFrame, ITapped
{
    private static readonly PickupRule Rule = new(1, null, Keys.fuelcall, "scrap metal");
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public int playerOn;
    public float dist;

    protected override void Alive() { playerOn = 0; pla = SpawnPoint.FindPlayer(Runtime, out PlaYer); }
    public void Frame() => dist = SupplyItem.Frame(this, pla, ref playerOn, ref MetalolomSpawner.MmaxMetal);
    public void Tapped() => SupplyItem.Tap(this, Rule, playerOn, ref inventory.fuelcall, ref MetalolomSpawner.MmaxMetal);
    public bool AcceptsTap => SupplyItem.CanTake(Rule, playerOn, inventory.fuelcall);
}
