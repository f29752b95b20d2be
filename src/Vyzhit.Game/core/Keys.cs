namespace Vyzhit.Game;

/// <summary>The value type of a save key (whole, real, string).</summary>
public enum KeyType { Int, Float, String }

/// <summary>
/// One row of the key catalogue. <paramref name="Default"/> is the value the owner uses when the key is absent
/// (a boxed int, float or string matching <paramref name="Type"/>); null means <i>kept</i>: the owner sets no value
/// of its own, so the live value stays as it was. <paramref name="Owner"/> is the class of the owning component.
/// </summary>
public sealed record SaveKey(string Name, KeyType Type, object? Default, string Owner)
{
    public bool IsKept => Default is null;
    public override string ToString() => Name;
}

/// <summary>
/// The 114 keys of the preferences store, as one table: the rows below, in declaration order, are
/// <see cref="All"/>. Key names are spelled exactly as stored (case matters:
/// <see cref="fuelcall"/> is scrap metal, <see cref="FuelCall"/> fuel canisters). Numbered families are reached
/// with <see cref="Hp"/>, <see cref="Parts"/> and <see cref="Zapiska"/>.
/// </summary>
public static class Keys
{
    const KeyType I = KeyType.Int, F = KeyType.Float, S = KeyType.String;

    // Must stay first: the rows below register themselves here, in textual (= initialisation) order.
    static readonly List<SaveKey> Table = new(114);

    static SaveKey K(string name, KeyType type, object? @default, string owner)
    {
        var row = new SaveKey(name, type, @default, owner);
        Table.Add(row);
        return row;
    }

    static SaveKey[] Family(string prefix, int count, KeyType type, object? @default, string owner)
    {
        var rows = new SaveKey[count];
        for (int n = 1; n <= count; n++) rows[n - 1] = K(prefix + n, type, @default, owner);
        return rows;
    }

    static SaveKey[] Family(string prefix, int count, KeyType type, object? @default, Func<int, string> owner)
    {
        var rows = new SaveKey[count];
        for (int n = 1; n <= count; n++) rows[n - 1] = K(prefix + n, type, @default, owner(n));
        return rows;
    }

    /// <summary>The consent record written when nothing has been answered yet.</summary>
    public const string FreshConsentRecord =
        "{\"PersonalizationAdsUser_Statement\":false,\"PersonalizationAdsUser_Answer\":false}";

    // ---- Player vitals, day and world
    public static readonly SaveKey hp = K("hp", F, 100f, "playerlife");
    public static readonly SaveKey food = K("food", F, 30f, "playerlife");
    public static readonly SaveKey water = K("water", F, 30f, "playerlife");
    public static readonly SaveKey Jam = K("Jam", I, 0, "playerlife");
    public static readonly SaveKey SunCikletimer = K("SunCikletimer", F, 0f, "AltSunCikle");
    public static readonly SaveKey DaySurvive = K("DaySurvive", I, 1, "AltSunCikle");
    public static readonly SaveKey QuaX = K("QuaX", F, null, "Suncicle");
    public static readonly SaveKey nightmere = K("nightmere", I, 0, "nightmere");

    // ---- Carried supplies: whole, kept
    public static readonly SaveKey foodcall = K("foodcall", I, null, "inventory");
    public static readonly SaveKey watercall = K("watercall", I, null, "inventory");
    public static readonly SaveKey medkitcall = K("medkitcall", I, null, "inventory");
    public static readonly SaveKey ammocall = K("ammocall", I, null, "inventory");
    public static readonly SaveKey AKammocall = K("AKammocall", I, null, "inventory");
    public static readonly SaveKey striokacall = K("striokacall", I, null, "inventory");
    public static readonly SaveKey fuelcall = K("fuelcall", I, null, "inventory");
    public static readonly SaveKey FuelCall = K("FuelCall", I, null, "inventory");
    public static readonly SaveKey batareikicall = K("batareikicall", I, null, "inventory");

    // ---- Weapons
    public static readonly SaveKey ButtonWeapon = K("ButtonWeapon", I, 0, "ALLganControlller");
    public static readonly SaveKey WeaponZapiska = K("WeaponZapiska", I, 0, "RshotgunAct");
    public static readonly SaveKey ammo = K("ammo", I, 5, "gunshot");
    public static readonly SaveKey loadammo = K("loadammo", I, 1, "gunshot");
    public static readonly SaveKey AKammo = K("AKammo", I, 90, "AKGUN");
    public static readonly SaveKey AKloadammo = K("AKloadammo", I, 30, "AKGUN");

    // ---- Base
    public static readonly SaveKey chestfood = K("chestfood", I, 0, "BaseChestNew");
    public static readonly SaveKey chestwater = K("chestwater", I, 0, "BaseChestNew");
    public static readonly SaveKey chestmedkit = K("chestmedkit", I, 0, "BaseChestNew");
    public static readonly SaveKey chestammo = K("chestammo", I, 0, "BaseChestNew");
    public static readonly SaveKey chestAKammo = K("chestAKammo", I, 0, "BaseChestNew");
    public static readonly SaveKey cheststroyka = K("cheststroyka", I, 0, "BaseChestNew");
    public static readonly SaveKey chestfuel = K("chestfuel", I, 0, "BaseChestNew");
    public static readonly SaveKey chestFueLLL = K("chestFueLLL", I, 0, "BaseNewChest");
    public static readonly SaveKey chestBatareiki = K("chestBatareiki", I, 0, "BaseNewChest");
    public static readonly SaveKey ZaborStoit = K("ZaborStoit", I, 0, "ZaborController");
    public static readonly SaveKey vishkiStroika = K("vishkiStroika", I, 0, "ZaborController");
    static readonly SaveKey[] HpRows = Family("Hp", 34, F, 200f, "ZaborController");
    public static readonly SaveKey GeneratorFuel = K("GeneratorFuel", F, 10f, "Generator");
    public static readonly SaveKey GenaStoit = K("GenaStoit", I, 0, "KvestNaGenerator");
    public static readonly SaveKey LopataEst = K("LopataEst", I, 0, "OgorodController");
    public static readonly SaveKey SemenaEst = K("SemenaEst", I, 0, "OgorodController");

    // ---- Vehicle
    public static readonly SaveKey CarHealth = K("CarHealth", I, 2000, "Car");
    public static readonly SaveKey FuelCar = K("FuelCar", F, 50f, "Car");
    static readonly SaveKey[] PartsRows = Family("Parts", 10, I, 0, "Detali");
    public static readonly SaveKey DostupCar1 = K("DostupCar1", I, 0, "Detali");

    // ---- Companions
    public static readonly SaveKey EgorBaseSpawn = K("EgorBaseSpawn", I, 0, "TrigNPSSpawn");
    public static readonly SaveKey EvaBaseSpawn = K("EvaBaseSpawn", I, 0, "TrigNPSSpawn");
    public static readonly SaveKey PerDeath = K("PerDeath", I, 0, "FrendlyEgor");
    public static readonly SaveKey EvaPerDeath = K("EvaPerDeath", I, 0, "NPSGirlEVA");
    public static readonly SaveKey ProhorPerDeath = K("ProhorPerDeath", I, 0, "SalerNPS");
    public static readonly SaveKey OlegPerDeath = K("OlegPerDeath", I, 0, "mechanolegcontr");

    // ---- Story
    public static readonly SaveKey AllKvestController = K("AllKvestController", I, 0, "KvestController");
    public static readonly SaveKey Progress = K("Progress", I, 0, "BloknotController");
    public static readonly SaveKey IndexZapisok = K("IndexZapisok", I, 0, "upravlenieZapiskami");
    static readonly SaveKey[] ZapiskaRows = Family("Zapiska", 15, I, 0, n => "ActZap" + n);

    // ---- Settings and advertising consent
    public static readonly SaveKey sens = K("sens", F, 0.2f, "Player");
    public static readonly SaveKey Klipp = K("Klipp", I, 50, "Player");
    public static readonly SaveKey QSettings = K("QSettings", I, 2, "SetQ");
    public static readonly SaveKey grass = K("grass", I, 0, "SetQ");
    public static readonly SaveKey PersonalizationAdsUser_Statement =
        K("PersonalizationAdsUser_Statement", S, FreshConsentRecord, "PersonalizeQuestionsAds");

    // Must stay last: built once every row above has registered.
    static readonly Dictionary<string, SaveKey> ByNameMap = BuildIndex();

    /// <summary>Every key, exactly 114 rows, in the catalogue's order.</summary>
    public static IReadOnlyList<SaveKey> All => Table;

    /// <summary>"Hp1" to "Hp34": health of fence segment <paramref name="n"/> (1-based).</summary>
    public static SaveKey Hp(int n) => Pick(HpRows, n);

    /// <summary>"Parts1" to "Parts10": car part <paramref name="n"/> fitted (1-based).</summary>
    public static SaveKey Parts(int n) => Pick(PartsRows, n);

    /// <summary>"Zapiska1" to "Zapiska15": note <paramref name="n"/> taken (1-based).</summary>
    public static SaveKey Zapiska(int n) => Pick(ZapiskaRows, n);

    /// <summary>The row of a stored key name (case-sensitive), or null.</summary>
    public static SaveKey? ByName(string name) => ByNameMap.GetValueOrDefault(name);

    static SaveKey Pick(SaveKey[] rows, int n) =>
        (uint)(n - 1) < (uint)rows.Length ? rows[n - 1] : throw new ArgumentOutOfRangeException(nameof(n), n, $"1..{rows.Length}");

    static Dictionary<string, SaveKey> BuildIndex()
    {
        var map = new Dictionary<string, SaveKey>(Table.Count, StringComparer.Ordinal);
        foreach (SaveKey k in Table) map.Add(k.Name, k); // throws on a duplicate name
        return map;
    }
}
