/*
 * Pins the catalogue of save keys: its size, order, types, defaults and owners. The tests read
 * Keys.All by index, look rows up through Keys.ByName, and reach numbered families through methods
 * such as Keys.Hp. They touch no store and share no changing state, so they can run in any order.
 * A key that is added, moved or retyped has to be matched by the counts and indexes here.
 */
namespace Vyzhit.Game.Tests.core;

public class KeysTests
{
    [Fact]
    public void Catalogue_has_114_unique_names()
    {
        Assert.Equal(114, Keys.All.Count);
        Assert.Equal(114, Keys.All.Select(k => k.Name).Distinct(StringComparer.Ordinal).Count());
        foreach (SaveKey k in Keys.All)
        {
            Assert.Same(k, Keys.ByName(k.Name));
            Assert.False(string.IsNullOrEmpty(k.Owner));
            switch (k.Type)
            {
                case KeyType.Int: Assert.True(k.Default is null or int, k.Name); break;
                case KeyType.Float: Assert.True(k.Default is null or float, k.Name); break;
                case KeyType.String: Assert.True(k.Default is null or string, k.Name); break;
            }
        }
        // Lookup is case-sensitive: fuelcall and FuelCall are both real rows, but this third
        // spelling finds nothing.
        Assert.Null(Keys.ByName("FUELCALL"));
    }

    /// <summary>
    /// Each index fixes the start or end of a run of rows. Hp1 at 34 and Hp34 at 67 leave room for
    /// exactly 34 rows, and Parts1 at 74 with DostupCar1 at 84 leaves ten.
    /// </summary>
    [Fact]
    public void Order_follows_the_tables()
    {
        Assert.Equal("hp", Keys.All[0].Name);
        Assert.Equal("nightmere", Keys.All[7].Name);
        Assert.Equal("foodcall", Keys.All[8].Name);
        Assert.Equal("batareikicall", Keys.All[16].Name);
        Assert.Equal("ButtonWeapon", Keys.All[17].Name);
        Assert.Equal("chestfood", Keys.All[23].Name);
        Assert.Equal("Hp1", Keys.All[34].Name);
        Assert.Equal("Hp34", Keys.All[67].Name);
        Assert.Equal("Parts1", Keys.All[74].Name);
        Assert.Equal("DostupCar1", Keys.All[84].Name);
        Assert.Equal("Zapiska15", Keys.All[108].Name);
        Assert.Equal("PersonalizationAdsUser_Statement", Keys.All[113].Name);
    }

    /// <summary>
    /// A null default means the row supplies no value of its own, as for QuaX and the two fuel
    /// counters.
    /// </summary>
    public static TheoryData<string, KeyType, object?> Rows => new()
    {
        { "hp", KeyType.Float, 100f },
        { "food", KeyType.Float, 30f },
        { "Jam", KeyType.Int, 0 },
        { "SunCikletimer", KeyType.Float, 0f },
        { "DaySurvive", KeyType.Int, 1 },
        { "QuaX", KeyType.Float, null },
        { "fuelcall", KeyType.Int, null },
        { "FuelCall", KeyType.Int, null },
        { "ammo", KeyType.Int, 5 },
        { "AKammo", KeyType.Int, 90 },
        { "AKloadammo", KeyType.Int, 30 },
        { "chestFueLLL", KeyType.Int, 0 },
        { "Hp17", KeyType.Float, 200f },
        { "GeneratorFuel", KeyType.Float, 10f },
        { "CarHealth", KeyType.Int, 2000 },
        { "FuelCar", KeyType.Float, 50f },
        { "Parts10", KeyType.Int, 0 },
        { "PerDeath", KeyType.Int, 0 },
        { "Zapiska3", KeyType.Int, 0 },
        { "sens", KeyType.Float, 0.2f },
        { "Klipp", KeyType.Int, 50 },
        { "QSettings", KeyType.Int, 2 },
        { "PersonalizationAdsUser_Statement", KeyType.String,
          "{\"PersonalizationAdsUser_Statement\":false,\"PersonalizationAdsUser_Answer\":false}" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Spot_check_rows(string name, KeyType type, object? def)
    {
        SaveKey? k = Keys.ByName(name);
        Assert.NotNull(k);
        Assert.Equal(type, k.Type);
        Assert.Equal(def, k.Default);
    }

    [Fact]
    public void Families_and_fields()
    {
        Assert.Equal("Hp1", Keys.Hp(1).Name);
        Assert.Equal("Hp34", Keys.Hp(34).Name);
        Assert.Equal("Parts7", Keys.Parts(7).Name);
        Assert.Equal("Zapiska15", Keys.Zapiska(15).Name);
        Assert.Equal("ActZap15", Keys.Zapiska(15).Owner);
        // Family numbers start at 1, so 0 and the first number past the end must both throw rather
        // than return a neighbouring row.
        Assert.Throws<ArgumentOutOfRangeException>(() => Keys.Hp(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Keys.Hp(35));
        Assert.Throws<ArgumentOutOfRangeException>(() => Keys.Parts(11));
        Assert.Throws<ArgumentOutOfRangeException>(() => Keys.Zapiska(16));
        Assert.Equal("fuelcall", Keys.fuelcall.Name);
        Assert.Equal("FuelCall", Keys.FuelCall.Name);
        Assert.Equal("playerlife", Keys.hp.Owner);
        // The ordinal comparison keeps the separate key "hp" out of this count, leaving Hp1 to
        // Hp34.
        Assert.Equal(34, Keys.All.Count(k => k.Name.StartsWith("Hp", StringComparison.Ordinal)));
        Assert.Equal(9, Keys.All.Count(k => k.Owner == "inventory" && k.IsKept));
        Assert.Equal(10, Keys.All.Count(k => k.IsKept)); // nine supplies + QuaX
        Assert.Single(Keys.All, k => k.Type == KeyType.String);
        // hp, food, water, SunCikletimer, QuaX, Hp1..Hp34, GeneratorFuel, FuelCar, sens
        Assert.Equal(5 + 34 + 3, Keys.All.Count(k => k.Type == KeyType.Float));
        // The three types account for the whole catalogue: 42 floats, 71 ints and 1 string make
        // 114.
        Assert.Equal(71, Keys.All.Count(k => k.Type == KeyType.Int));
    }
}
