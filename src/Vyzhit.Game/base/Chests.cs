using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// One kind of supply the base chests keep: its chest key, the carried counter's key, and which chest stores it.
/// <paramref name="Index"/> is the kind's place in <see cref="ChestKinds.All"/> (the order of the carried counters).
/// </summary>
public sealed record ChestKind(int Index, string Caption, string Op, SaveKey ChestKey, SaveKey CarriedKey, bool InLidChest, bool TakenOutOfPanelChest)
{
    /// <summary>The put-in operation's name (for the panel's controls).</summary>
    public string PutOp => "chestPlus" + Op;
    /// <summary>The take-out operation's name.</summary>
    public string TakeOp => "chestMinus" + Op;
}

/// <summary>
/// The nine kinds as one table, and the one put-in / take-out rule both chest components follow: one unit at a time,
/// refused from an empty side, both keys written (chest first) and flushed. Taking out has no carry limit.
/// </summary>
public static class ChestKinds
{
    public static readonly ChestKind Food = new(0, "Canned food", "Food", Keys.chestfood, Keys.foodcall, true, true);
    public static readonly ChestKind Water = new(1, "Water", "Water", Keys.chestwater, Keys.watercall, true, true);
    public static readonly ChestKind Medkit = new(2, "Medkits", "Medkit", Keys.chestmedkit, Keys.medkitcall, true, true);
    public static readonly ChestKind Ammo = new(3, "Shotgun shells", "Ammo", Keys.chestammo, Keys.ammocall, true, true);
    public static readonly ChestKind AKAmmo = new(4, "Rifle rounds", "AKAmmo", Keys.chestAKammo, Keys.AKammocall, true, true);
    public static readonly ChestKind Boards = new(5, "Boards", "Strioka", Keys.cheststroyka, Keys.striokacall, true, true);
    /// <summary>Scrap metal goes into the panel chest for good: only the car repair spends it.</summary>
    public static readonly ChestKind Scrap = new(6, "Scrap metal", "Fuel", Keys.chestfuel, Keys.fuelcall, true, false);
    public static readonly ChestKind Fuel = new(7, "Fuel canisters", "FueLLL", Keys.chestFueLLL, Keys.FuelCall, false, true);
    public static readonly ChestKind Batteries = new(8, "Batteries", "Batareiki", Keys.chestBatareiki, Keys.batareikicall, false, true);

    public static readonly ChestKind[] All = [Food, Water, Medkit, Ammo, AKAmmo, Boards, Scrap, Fuel, Batteries];

    /// <summary>The carried counter of <see cref="inventory"/> a kind exchanges with.</summary>
    public static ref int Carried(ChestKind kind)
    {
        switch (kind.Index)
        {
            case 0: return ref inventory.foodcall;
            case 1: return ref inventory.watercall;
            case 2: return ref inventory.medkitcall;
            case 3: return ref inventory.ammocall;
            case 4: return ref inventory.AKammocall;
            case 5: return ref inventory.striokacall;
            case 6: return ref inventory.fuelcall;
            case 7: return ref inventory.FuelCall;
            case 8: return ref inventory.batareikicall;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind.Index, "no such chest kind");
        }
    }

    /// <summary>One unit from the hands into the chest; false (and nothing written) when none is carried.</summary>
    public static bool Put(ChestKind kind, ref int chest)
    {
        ref var carried = ref Carried(kind);
        if (carried <= 0) return false;
        carried -= 1;
        chest += 1;
        Written(kind, chest, carried);
        return true;
    }

    /// <summary>One unit from the chest into the hands; false (and nothing written) when the chest holds none.</summary>
    public static bool Take(ChestKind kind, ref int chest)
    {
        if (chest <= 0) return false;
        ref var carried = ref Carried(kind);
        carried += 1;
        chest -= 1;
        Written(kind, chest, carried);
        return true;
    }

    /// <summary>
    /// Spends from a chest's count outside the panel (the fence, the repair): lowered, the chest key written and every
    /// chest told; the caller flushes. False when fewer than <paramref name="amount"/> are there.
    /// </summary>
    public static bool Spend(ChestKind kind, ref int chest, int amount)
    {
        if (chest < amount) return false;
        chest -= amount;
        Save.Set(kind.ChestKey, chest);
        Mirror(kind, chest);
        return true;
    }

    private static void Written(ChestKind kind, int chest, int carried)
    {
        Save.Set(kind.ChestKey, chest);
        Save.Set(kind.CarriedKey, carried);
        Save.Flush();
        Mirror(kind, chest);
    }

    /// <summary>
    /// Both chest components keep the same keys. A scene holding both would otherwise let one write a count the other
    /// has already changed (a medkit put in through one lost at the next move of the other): every live chest takes the
    /// stored count of the kind after any change.
    /// </summary>
    private static void Mirror(ChestKind kind, int chest)
    {
        if (kind.InLidChest) BaseChestNew.Counter(kind) = chest;
        BaseNewChest.MirrorAll(kind, chest);
    }

    /// <summary>The stored count of a kind, or 0 when the store has none.</summary>
    public static int Stored(ChestKind kind)
    {
        var v = 0;
        Save.Load(kind.ChestKey, ref v);
        return v;
    }
}

/// <summary>
/// The chest with a lid at the base: standing in its volume opens the lid and shows the panel. Seven kinds, kept in
/// class-wide counters, with class-wide moves (the panel and <see cref="CHPlusAid"/> call them without a chest).
/// </summary>
public class BaseChestNew : Component, IFrame, ITriggerStay, ITriggerExit
{
    public int playerOnchest;
    public GameObject? chestclose;
    public GameObject? chestopen;
    public GameObject? chestpanel;

    [Live] public static int chestfood;
    [Live] public static int chestwater;
    [Live] public static int chestmedkit;
    [Live] public static int chestammo;
    [Live] public static int chestAKammo;
    [Live] public static int cheststroyka;
    [Live] public static int chestfuel;

    public UiLabel? chestfoodText;
    public UiLabel? chestwaterText;
    public UiLabel? chestmedkitText;
    public UiLabel? chestammoText;
    public UiLabel? chestAKammoText;
    public UiLabel? cheststroykaText;
    public UiLabel? chestfuelText;

    public static ref int Counter(ChestKind kind)
    {
        switch (kind.Index)
        {
            case 0: return ref chestfood;
            case 1: return ref chestwater;
            case 2: return ref chestmedkit;
            case 3: return ref chestammo;
            case 4: return ref chestAKammo;
            case 5: return ref cheststroyka;
            case 6: return ref chestfuel;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind.Caption, "the lidded chest does not keep it");
        }
    }

    protected override void Alive()
    {
        playerOnchest = 0;
        foreach (var kind in ChestKinds.All)
        {
            if (!kind.InLidChest) continue;
            ref var c = ref Counter(kind);
            c = 0;
            Save.Load(kind.ChestKey, ref c);
        }
    }

    public void Frame()
    {
        chestfoodText?.SetNumber(chestfood);
        chestwaterText?.SetNumber(chestwater);
        chestmedkitText?.SetNumber(chestmedkit);
        chestammoText?.SetNumber(chestammo);
        chestAKammoText?.SetNumber(chestAKammo);
        cheststroykaText?.SetNumber(cheststroyka);
        chestfuelText?.SetNumber(chestfuel);
    }

    public void TriggerStay(GameObject other)
    {
        if (other.CompareTag(Tags.Player)) Open(true);
    }

    public void TriggerExit(GameObject other)
    {
        if (other.CompareTag(Tags.Player)) Open(false);
    }

    /// <summary>The player at the chest: lid up and the panel shown; gone: lid down and the panel put away.</summary>
    private void Open(bool open)
    {
        playerOnchest = open ? 1 : 0;
        chestclose?.SetActive(!open);
        chestopen?.SetActive(open);
        chestpanel?.SetActive(open);
    }

    private static void Put(ChestKind kind) => ChestKinds.Put(kind, ref Counter(kind));
    private static void Take(ChestKind kind) => ChestKinds.Take(kind, ref Counter(kind));

    public static void chestPlusFood() => Put(ChestKinds.Food);
    public static void chestMinusFood() => Take(ChestKinds.Food);
    public static void chestPlusWater() => Put(ChestKinds.Water);
    public static void chestMinusWater() => Take(ChestKinds.Water);
    public static void chestPlusMedkit() => Put(ChestKinds.Medkit);
    public static void chestMinusMedkit() => Take(ChestKinds.Medkit);
    public static void chestPlusAmmo() => Put(ChestKinds.Ammo);
    public static void chestMinusAmmo() => Take(ChestKinds.Ammo);
    public static void chestPlusAKAmmo() => Put(ChestKinds.AKAmmo);
    public static void chestMinusAKAmmo() => Take(ChestKinds.AKAmmo);
    public static void chestPlusStrioka() => Put(ChestKinds.Boards);
    public static void chestMinusStrioka() => Take(ChestKinds.Boards);
    public static void chestPlusFuel() => Put(ChestKinds.Scrap);
    public static void chestMinusFuel() => Take(ChestKinds.Scrap);
}

/// <summary>
/// The panel chest: nine kinds in counters of its own object. The fence and the car repair spend its boards and scrap.
/// Scrap metal can be put in but not taken out.
/// </summary>
public class BaseNewChest : Component, IFixedStep
{
    private static readonly List<BaseNewChest> Live = new();

    public int chestfood;
    public int chestwater;
    public int chestmedkit;
    public int chestammo;
    public int chestAKammo;
    public int cheststroyka;
    public int chestfuel;
    public int chestFueLLL;
    public int chestBatareiki;

    public UiLabel? chestfoodText;
    public UiLabel? chestwaterText;
    public UiLabel? chestmedkitText;
    public UiLabel? chestammoText;
    public UiLabel? chestAKammoText;
    public UiLabel? cheststroykaText;
    public UiLabel? chestfuelText;
    public UiLabel? chestFueLLLText;
    public UiLabel? chestBatareikiText;

    /// <summary>The carried counts beside the chest's own, one per kind in the table's order (the panel shows both sides).</summary>
    public UiLabel?[] carriedText = new UiLabel?[9];

    public ref int Counter(ChestKind kind)
    {
        switch (kind.Index)
        {
            case 0: return ref chestfood;
            case 1: return ref chestwater;
            case 2: return ref chestmedkit;
            case 3: return ref chestammo;
            case 4: return ref chestAKammo;
            case 5: return ref cheststroyka;
            case 6: return ref chestfuel;
            case 7: return ref chestFueLLL;
            case 8: return ref chestBatareiki;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind.Index, "no such chest kind");
        }
    }

    public UiLabel? Label(ChestKind kind) => kind.Index switch
    {
        0 => chestfoodText, 1 => chestwaterText, 2 => chestmedkitText, 3 => chestammoText, 4 => chestAKammoText,
        5 => cheststroykaText, 6 => chestfuelText, 7 => chestFueLLLText, 8 => chestBatareikiText, _ => null,
    };

    protected override void Alive()
    {
        foreach (var kind in ChestKinds.All)
        {
            ref var c = ref Counter(kind);
            c = 0;
            Save.Load(kind.ChestKey, ref c);
        }
    }

    protected override void Shown() { if (!Live.Contains(this)) Live.Add(this); }
    protected override void Hidden() => Live.Remove(this);
    protected override void Removed() => Live.Remove(this);

    internal static void MirrorAll(ChestKind kind, int chest)
    {
        foreach (var c in Live) c.Counter(kind) = chest;
    }

    public void FixedStep()
    {
        foreach (var kind in ChestKinds.All)
        {
            Label(kind)?.SetNumber(Counter(kind));
            if (kind.Index < carriedText.Length) carriedText[kind.Index]?.SetNumber(ChestKinds.Carried(kind));
        }
    }

    /// <summary>Spends boards or scrap for building and repairs: see <see cref="ChestKinds.Spend"/>.</summary>
    public bool Spend(ChestKind kind, int amount) => ChestKinds.Spend(kind, ref Counter(kind), amount);

    public void Put(ChestKind kind) => ChestKinds.Put(kind, ref Counter(kind));
    public void Take(ChestKind kind)
    {
        if (kind.TakenOutOfPanelChest) ChestKinds.Take(kind, ref Counter(kind));
    }

    public void chestPlusFood() => Put(ChestKinds.Food);
    public void chestMinusFood() => Take(ChestKinds.Food);
    public void chestPlusWater() => Put(ChestKinds.Water);
    public void chestMinusWater() => Take(ChestKinds.Water);
    public void chestPlusMedkit() => Put(ChestKinds.Medkit);
    public void chestMinusMedkit() => Take(ChestKinds.Medkit);
    public void chestPlusAmmo() => Put(ChestKinds.Ammo);
    public void chestMinusAmmo() => Take(ChestKinds.Ammo);
    public void chestPlusAKAmmo() => Put(ChestKinds.AKAmmo);
    public void chestMinusAKAmmo() => Take(ChestKinds.AKAmmo);
    public void chestPlusStrioka() => Put(ChestKinds.Boards);
    public void chestMinusStrioka() => Take(ChestKinds.Boards);
    public void chestPlusFuel() => Put(ChestKinds.Scrap);
    public void chestPlusFueLLL() => Put(ChestKinds.Fuel);
    public void chestMinusFueLLL() => Take(ChestKinds.Fuel);
    public void chestPlusBatareiki() => Put(ChestKinds.Batteries);
    public void chestMinusBatareiki() => Take(ChestKinds.Batteries);
}

/// <summary>A tap target that puts one carried medkit into the lidded chest.</summary>
public class CHPlusAid : Component, ITapped
{
    public bool AcceptsTap => inventory.medkitcall > 0;
    public void Tapped() => BaseChestNew.chestPlusMedkit();
}

/// <summary>A tap target that moves the opening quest on from stage 2 to 3, once.</summary>
public class Nazhimalka : Component, ITapped
{
    public bool AcceptsTap => KvestController.KvestAllController == 2;

    public void Tapped()
    {
        if (KvestController.KvestAllController != 2) return;
        KvestController.SetStage(3);
        gameObject.SetActive(false);
    }
}

/// <summary>Marks the chest the notebook's chest toggle shows and hides; it has no behaviour of its own.</summary>
public class NazhimalkaChest : Component
{
}

/// <summary>
/// The chest panel worked from a keyboard and mouse: E at the chest takes the panel into use (the cursor is freed and
/// the player stands still); then the arrows, W and S or the mouse wheel choose a row, and Right, D or Enter put one
/// unit of it into the chest, Left, A or Backspace take one out. E again, or leaving the chest, puts it away.
/// Clicks on the row buttons work as well, in use or not.
/// </summary>
public class ChestPanel : Component, IFrame
{
    /// <summary>The chest whose moves the rows make.</summary>
    public BaseNewChest? chest;
    /// <summary>The lidded chest whose presence flag says the player is at it.</summary>
    public BaseChestNew? lid;
    /// <summary>Shown while the panel is in use (frees the cursor).</summary>
    public GameObject? inUse;
    /// <summary>The highlight of each row, in the order of <see cref="ChestKinds.All"/>.</summary>
    public GameObject?[] rows = new GameObject?[9];
    public int selected;
    public int taken;

    protected override void Alive() { selected = 0; Show(); }

    protected override void Hidden() => Use(false);

    public void Frame()
    {
        var input = Input;
        if (input.GetKeyDown(Key.E) && lid is { playerOnchest: 1 }) Use(taken == 0);
        if (taken == 0) return;

        var step = 0;
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W) || input.MouseWheel > 0f) step = -1;
        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S) || input.MouseWheel < 0f) step = 1;
        if (step != 0)
        {
            selected = (selected + step + ChestKinds.All.Length) % ChestKinds.All.Length;
            Show();
        }
        if (chest == null) return;
        var kind = ChestKinds.All[selected];
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) || input.GetKeyDown(Key.Enter)) chest.Put(kind);
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) || input.GetKeyDown(Key.Backspace)) chest.Take(kind);
    }

    /// <summary>Takes the panel into use or puts it away (the screen control of the panel's close button).</summary>
    public void Use(bool on)
    {
        var was = taken;
        taken = on ? 1 : 0;
        inUse?.SetActive(on);
        if (on) Player.stay = 1;
        else if (was == 1) Player.stay = 0;
        Show();
    }

    public void Close() => Use(false);

    private void Show()
    {
        for (var i = 0; i < rows.Length; i++) rows[i]?.SetActive(taken == 1 && i == selected);
    }
}
