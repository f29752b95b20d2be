/*
 * Exercises typed reading and writing of saved values through Save, which checks each call against
 * the key's declared type. The store behind it is global, so the class joins the "Save" collection
 * and resets the game state around each test. In-memory behaviour is covered first: defaults, type
 * mismatches and case-sensitive names. The last test swaps in a store backed by a folder to follow
 * values to disk and back.
 */
using Vyzhit.Engine;

namespace Vyzhit.Game.Tests.core;

[Collection("Save")] // Save.Store is global
public class SaveTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this and Dispose run before and after every
    /// one, and no stored key leaks into the next.
    /// </summary>
    public SaveTests() => GameState.ResetForTests();
    public void Dispose() => GameState.ResetForTests();

    [Fact]
    public void Absent_keys_give_the_row_default_and_load_keeps()
    {
        Assert.False(Save.Has(Keys.hp));
        Assert.Equal(100f, Save.GetFloat(Keys.hp));
        Assert.Equal(1, Save.GetInt(Keys.DaySurvive));
        Assert.Equal(0, Save.GetInt(Keys.foodcall)); // kept row
        Assert.Equal(Keys.FreshConsentRecord, Save.GetString(Keys.PersonalizationAdsUser_Statement));

        int carried = 7;
        // Load reports whether it found a value and leaves the variable alone when it did not, so
        // 7 survives here and becomes 3 only once the key is set.
        Assert.False(Save.Load(Keys.foodcall, ref carried));
        Assert.Equal(7, carried);
        Save.Set(Keys.foodcall, 3);
        Assert.True(Save.Load(Keys.foodcall, ref carried));
        Assert.Equal(3, carried);

        float hp = 100;
        Save.Set(Keys.hp, 40f);
        Save.Load(Keys.hp, ref hp);
        Assert.Equal(40f, hp);

        string rec = "";
        Save.Set(Keys.PersonalizationAdsUser_Statement, "r");
        Save.Load(Keys.PersonalizationAdsUser_Statement, ref rec);
        Assert.Equal("r", rec);
    }

    [Fact]
    public void Mistyped_use_throws()
    {
        // The literal 40 is an int and hp is a float key; Save refuses it instead of converting.
        Assert.Throws<ArgumentException>(() => Save.Set(Keys.hp, 40));
        Assert.Throws<ArgumentException>(() => Save.Set(Keys.foodcall, 1f));
        Assert.Throws<ArgumentException>(() => Save.Set(Keys.sens, "x"));
        Assert.Throws<ArgumentException>(() => Save.GetInt(Keys.hp));
        int v = 0;
        Assert.Throws<ArgumentException>(() => Save.Load(Keys.food, ref v));
    }

    [Fact]
    public void Int_stored_under_a_real_key_counts_as_absent()
    {
        // Writing straight to the store bypasses the type check in Save.Set. Has then sees the
        // name, but the typed reads ignore the int and fall back to 100, or to the caller's 55.
        Save.Store.SetInt("hp", 40);
        Assert.True(Save.Has(Keys.hp));
        Assert.Equal(100f, Save.GetFloat(Keys.hp));
        float hp = 55;
        Assert.False(Save.Load(Keys.hp, ref hp));
        Assert.Equal(55, hp);
    }

    [Fact]
    public void Case_sensitive_counters_are_separate()
    {
        Save.Set(Keys.fuelcall, 2);
        Save.Set(Keys.FuelCall, 9);
        Assert.Equal(2, Save.GetInt(Keys.fuelcall));
        Assert.Equal(9, Save.GetInt(Keys.FuelCall));
    }

    [Fact]
    public void Delete_all_and_flush_through_a_file_store()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vyzhit-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            Save.Store = new PrefsStore(dir);
            Save.Set(Keys.Hp(5), 123.25f);
            Save.Set(Keys.Progress, 2);
            Save.Flush();
            // A second store on the same folder can know these values only from what Flush wrote.
            var reopened = new PrefsStore(dir);
            Assert.Equal(123.25f, reopened.GetFloat("Hp5"));
            Assert.Equal(2, reopened.GetInt("Progress"));
            Save.DeleteAll();
            Assert.False(Save.Has(Keys.Progress));
            Save.Flush();
            Assert.Equal(0, new PrefsStore(dir).Count);
        }
        finally
        {
            // The reset replaces the global store first, so Save no longer points at the folder
            // when it is deleted.
            GameState.ResetForTests();
            Directory.Delete(dir, true);
        }
    }
}
