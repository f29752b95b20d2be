/*
 * Checks what PrefsStore promises in ordinary use and after common damage. Tests of lookup rules
 * use an in-memory store, while tests of saving use a temp folder and open a second store on it,
 * because the first would answer from memory. A reopened store combines snapshot and journal, so a
 * test that needs to know what one file holds goes through PrefsStoreTestsHelpers.OpenFile. Flush
 * and Compact are not interchangeable here: only a new snapshot moves the previous one to the
 * backup.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Vyzhit.Engine.Tests.Prefs;

public class PrefsStoreTests
{
    [Fact]
    public void Types_are_kept_apart()
    {
        var s = PrefsStore.InMemory();
        // A key has one value of one type. Asking for another type behaves as if the key were
        // absent, although HasKey is true.
        s.SetInt("k", 7);
        Assert.True(s.HasKey("k"));
        Assert.True(s.TryGetInt("k", out int i));
        Assert.Equal(7, i);
        Assert.False(s.TryGetFloat("k", out _));
        Assert.False(s.TryGetString("k", out _));
        Assert.Equal(-1f, s.GetFloat("k", -1f));
        Assert.Equal("x", s.GetString("k", "x"));

        // Setting a float under the same key replaces the int instead of standing beside it.
        s.SetFloat("k", 2.5f);
        Assert.False(s.TryGetInt("k", out _));
        Assert.Equal(99, s.GetInt("k", 99));
        Assert.Equal(2.5f, s.GetFloat("k"));
    }

    [Fact]
    public void Absent_keys_give_the_fallback()
    {
        var s = PrefsStore.InMemory();
        Assert.False(s.HasKey("nope"));
        Assert.Equal(0, s.GetInt("nope"));
        Assert.Equal(5, s.GetInt("nope", 5));
        Assert.Equal(0f, s.GetFloat("nope"));
        Assert.Equal("", s.GetString("nope"));
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        var s = PrefsStore.InMemory();
        s.SetInt("fuelcall", 3);
        s.SetInt("FuelCall", 8);
        Assert.Equal(3, s.GetInt("fuelcall"));
        Assert.Equal(8, s.GetInt("FuelCall"));
        Assert.False(s.HasKey("FUELCALL"));
        // Must remove only the exact spelling; the other key stays.
        s.DeleteKey("FuelCall");
        Assert.True(s.HasKey("fuelcall"));
        Assert.False(s.HasKey("FuelCall"));
    }

    [Fact]
    public void Delete_all_removes_every_key_and_persists()
    {
        using var dir = new TempFolder();
        var s = new PrefsStore(dir.Path);
        s.SetInt("a", 1); s.SetFloat("b", 2); s.SetString("c", "3");
        s.Flush();
        s.DeleteAll();
        Assert.Equal(0, s.Count);
        Assert.False(s.HasKey("a"));
        // The removal is only in memory until this flush; without it the reopened store would
        // still find the three keys.
        s.Flush();
        Assert.Equal(0, new PrefsStore(dir.Path).Count);
    }

    [Fact]
    public void Flush_and_reopen_round_trips_exactly()
    {
        using var dir = new TempFolder();
        // Chosen for what text tends to lose: the largest and smallest magnitudes, the sign of
        // zero, fractions with no exact decimal form, and NaN and the infinities, which JSON has
        // no number for.
        float[] reals = [0.1f, 1e-7f, float.MaxValue, float.MinValue, float.Epsilon, -0f, 1f / 3f, 40f, 123456.789f,
                         float.NaN, float.PositiveInfinity, float.NegativeInfinity];
        var s = new PrefsStore(dir.Path);
        for (int n = 0; n < reals.Length; n++) s.SetFloat("r" + n, reals[n]);
        s.SetInt("min", int.MinValue);
        s.SetInt("max", int.MaxValue);
        s.SetString("json", "{\"PersonalizationAdsUser_Statement\":false,\"PersonalizationAdsUser_Answer\":false}");
        // Mixes characters that must be escaped in JSON with Cyrillic and an emoji that takes two
        // UTF-16 units.
        s.SetString("odd", "квадрат \"q\" \\ \n\t\u0001 😀 end");
        s.SetString("empty", "");
        s.SetString("ключ", "значение");
        s.Flush();

        var r = new PrefsStore(dir.Path);
        Assert.Null(r.StartupMessage);
        for (int n = 0; n < reals.Length; n++)
        {
            Assert.True(r.TryGetFloat("r" + n, out float v), "r" + n);
            // Compares bits because -0f equals 0f as a float, so a lost sign would go unseen.
            Assert.Equal(BitConverter.SingleToInt32Bits(reals[n]), BitConverter.SingleToInt32Bits(v));
        }
        Assert.Equal(int.MinValue, r.GetInt("min"));
        Assert.Equal(int.MaxValue, r.GetInt("max"));
        Assert.Equal(s.GetString("json"), r.GetString("json"));
        Assert.Equal(s.GetString("odd"), r.GetString("odd"));
        // GetString gives "" for an absent key too, so only TryGetString shows that the empty
        // string was stored.
        Assert.True(r.TryGetString("empty", out string e));
        Assert.Equal("", e);
        Assert.Equal("значение", r.GetString("ключ"));
        Assert.Equal(s.Count, r.Count);
    }

    [Fact]
    public void File_is_readable_json_with_three_sections()
    {
        using var dir = new TempFolder();
        var s = new PrefsStore(dir.Path);
        s.SetFloat("hp", 40);
        s.SetInt("foodcall", 2);
        s.SetString("t", "x");
        s.Flush();
        // JsonDocument with default options accepts neither comments nor trailing commas, so the
        // store must write strict JSON even though it reads a looser form.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dir.File(PrefsStore.FileName)));
        Assert.Equal(40, doc.RootElement.GetProperty("float").GetProperty("hp").GetSingle());
        Assert.Equal(2, doc.RootElement.GetProperty("int").GetProperty("foodcall").GetInt32());
        Assert.Equal("x", doc.RootElement.GetProperty("string").GetProperty("t").GetString());
    }

    [Fact]
    public void Unflushed_values_are_not_persisted()
    {
        using var dir = new TempFolder();
        var s = new PrefsStore(dir.Path);
        s.SetInt("flushed", 1);
        s.Flush();
        s.SetInt("late", 2);
        s.SetInt("flushed", 5);
        // Opened while the first store is still in use, so it can see only what was flushed: 1 and
        // not 5.
        var r = new PrefsStore(dir.Path);
        Assert.Equal(1, r.GetInt("flushed"));
        Assert.False(r.HasKey("late"));
    }

    [Fact]
    public void Flush_without_changes_is_a_no_op()
    {
        using var dir = new TempFolder();
        var s = new PrefsStore(dir.Path);
        s.SetInt("a", 1);
        s.Flush();
        Assert.False(s.IsDirty);
        // A date far in the past, so that any rewrite of the file would show as a newer time.
        var stamp = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(dir.File(PrefsStore.FileName), stamp);
        s.Flush();
        s.SetInt("a", 1); // same value: no change
        s.Flush();
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(dir.File(PrefsStore.FileName)));
        // A backup appears when a second snapshot is written, so its absence confirms that none
        // was.
        Assert.False(File.Exists(dir.File(PrefsStore.BackupFileName)));
    }

    [Fact]
    public void A_flush_adds_what_changed_to_the_journal_and_compacting_keeps_the_previous_snapshot_as_the_last_good_copy()
    {
        using var dir = new TempFolder();
        var s = new PrefsStore(dir.Path);
        s.SetInt("a", 1);
        s.SetInt("b", 7);
        s.Flush(); // the first flush of a session writes the snapshot
        Assert.False(File.Exists(dir.File(PrefsStore.JournalFileName)));
        s.SetInt("a", 2);
        s.Flush();
        // A removal and a new value in one flush make one journal line. The line break in the text
        // must be escaped, or the count of lines below would be off.
        s.DeleteKey("b");
        s.SetString("c", "line\nbreak");
        s.Flush();
        // OpenFile copies the main file without its journal, so it shows the snapshot as first
        // written, while the reopened store further down sees a = 2.
        Assert.Equal(1, PrefsStoreTestsHelpers.OpenFile(dir, PrefsStore.FileName).GetInt("a"));
        Assert.Equal(3, File.ReadAllLines(dir.File(PrefsStore.JournalFileName)).Length); // its first line and two saves
        var reopened = new PrefsStore(dir.Path);
        Assert.Null(reopened.StartupMessage);
        Assert.Equal(2, reopened.GetInt("a"));
        Assert.False(reopened.HasKey("b"));
        Assert.Equal("line\nbreak", reopened.GetString("c"));

        // Takes the journal into a new snapshot, after which neither the journal nor the temp file
        // may remain.
        s.Compact();
        Assert.False(File.Exists(dir.File(PrefsStore.TempFileName)));
        Assert.False(File.Exists(dir.File(PrefsStore.JournalFileName)));
        var bak = PrefsStoreTestsHelpers.OpenFile(dir, PrefsStore.BackupFileName);
        Assert.Equal(1, bak.GetInt("a"));
        Assert.Equal(7, bak.GetInt("b"));
        var main = PrefsStoreTestsHelpers.OpenFile(dir, PrefsStore.FileName);
        Assert.Equal(2, main.GetInt("a"));
        // Only a and c are left; a count of 3 would mean that the removal of b was lost on the way
        // from the journal.
        Assert.Equal(2, main.Count);
        s.Compact(); // nothing new: no new snapshot
        // A second snapshot would have pushed a = 2 into the backup, so 1 shows that this Compact
        // did nothing.
        Assert.Equal(1, PrefsStoreTestsHelpers.OpenFile(dir, PrefsStore.BackupFileName).GetInt("a"));
    }

    [Fact]
    public void Neither_a_journal_line_nor_a_whole_snapshot_allocates()
    {
        using var dir = new TempFolder();
        var s = new PrefsStore(dir.Path);
        for (var i = 0; i < 114; i++) s.SetFloat("key" + i, i); // the size of the game's store
        // Writes the first snapshot before measuring, so the flushes in the first measurement add
        // journal lines.
        s.Flush();
        var v = 0f;
        // The value must change on each run, because setting the same value makes Flush do nothing
        // and the measurement would prove nothing.
        Assert.Equal(0, Vyzhit.Testing.Allocations.Steady(() => { s.SetFloat("key3", v += 1f); s.SetFloat("key4", v); s.Flush(); }));
        Assert.Equal(0, Vyzhit.Testing.Allocations.Steady(() => { s.SetFloat("key3", v += 1f); s.Compact(); }));
        // Confirms that the measured saves really reached the disk, up to the last value of v.
        Assert.Equal(v, new PrefsStore(dir.Path).GetFloat("key3"));
    }

    [Fact]
    public void Leftover_or_torn_temp_file_is_ignored()
    {
        using var dir = new TempFolder();
        var s = new PrefsStore(dir.Path);
        s.SetInt("a", 1);
        s.Flush();
        // Cut off in the middle of a key, as a write that was interrupted would leave it. Neither
        // its 99 nor its b may show up.
        File.WriteAllText(dir.File(PrefsStore.TempFileName), "{\"int\":{\"a\":99,\"b\"");
        var r = new PrefsStore(dir.Path);
        Assert.Null(r.StartupMessage);
        Assert.Equal(1, r.GetInt("a"));
        Assert.False(r.HasKey("b"));
        r.SetInt("a", 3);
        r.Flush();
        Assert.Equal(3, new PrefsStore(dir.Path).GetInt("a"));
        // The stale file must not get in the way of the next snapshot, nor be left behind by it.
        Assert.False(File.Exists(dir.File(PrefsStore.TempFileName)));
    }

    [Fact]
    public void Main_file_missing_but_backup_present_loads_the_backup()
    {
        using var dir = new TempFolder();
        var s = new PrefsStore(dir.Path);
        s.SetInt("a", 1);
        s.Flush();
        s.SetInt("a", 2);
        s.Compact();
        File.Delete(dir.File(PrefsStore.FileName)); // as if killed between the two renames
        // Compact had removed the journal, so the backup's a = 1 is the newest value left.
        var r = new PrefsStore(dir.Path);
        Assert.Equal(1, r.GetInt("a"));
        r.SetInt("a", 4);
        r.Flush();
        Assert.Equal(4, new PrefsStore(dir.Path).GetInt("a"));
        // There was no main file to move, so the flush must leave the only good copy as it was.
        Assert.Equal(1, PrefsStoreTestsHelpers.OpenFile(dir, PrefsStore.BackupFileName).GetInt("a"));
    }

    /// <summary>
    /// Valid JSON is not enough: an array at the top, a fraction among the ints or plain text among
    /// the floats makes the whole file corrupt, not just the one key.
    /// </summary>
    [Theory]
    [InlineData("{\"int\":{\"a\":5")]            // torn
    [InlineData("")]                              // empty
    [InlineData("[1,2]")]                         // wrong shape
    [InlineData("{\"int\":{\"a\":1.5}}")]         // wrong type in a section
    [InlineData("{\"float\":{\"a\":\"x\"}}")]
    [InlineData("\u0000\u0001garbage")]
    public void Corrupt_main_file_is_moved_aside_and_the_backup_loaded(string corrupt)
    {
        using var dir = new TempFolder();
        var s = new PrefsStore(dir.Path);
        s.SetInt("a", 1);
        s.Flush();
        s.SetInt("a", 2);
        s.Compact(); // a new snapshot: .bak holds a = 1
        File.WriteAllText(dir.File(PrefsStore.FileName), corrupt);

        var r = new PrefsStore(dir.Path);
        Assert.NotNull(r.StartupMessage);
        Assert.Equal(1, r.GetInt("a"));
        string[] aside = Directory.GetFiles(dir.Path, "prefs.corrupt-*.json");
        Assert.Single(aside);
        // Setting aside must keep the content exactly, so that the data could still be recovered
        // by hand.
        Assert.Equal(corrupt, File.ReadAllText(aside[0]));
        // Loading the backup does not write a new main file; that waits for the next flush.
        Assert.False(File.Exists(dir.File(PrefsStore.FileName)));

        // The last good copy is not replaced by the first flush after recovery.
        r.SetInt("a", 3);
        r.Flush();
        Assert.Equal(1, PrefsStoreTestsHelpers.OpenFile(dir, PrefsStore.BackupFileName).GetInt("a"));

        var again = new PrefsStore(dir.Path);
        Assert.Null(again.StartupMessage); // the message is set once, for the load that recovered
        Assert.Equal(3, again.GetInt("a"));
        // Still one: the second start found a sound file and set nothing more aside.
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.corrupt-*.json"));
    }

    [Fact]
    public void Corrupt_main_file_without_backup_starts_fresh()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(PrefsStore.FileName), "not json at all");
        var r = new PrefsStore(dir.Path);
        Assert.NotNull(r.StartupMessage);
        // The word "fresh" tells this outcome from a start that loaded a backup.
        Assert.Contains("fresh", r.StartupMessage);
        Assert.Equal(0, r.Count);
        string aside = Assert.Single(Directory.GetFiles(dir.Path, "prefs.corrupt-*.json"));
        Assert.Equal("not json at all", File.ReadAllText(aside));
        r.SetInt("a", 1);
        r.Flush();
        Assert.Equal(1, new PrefsStore(dir.Path).GetInt("a"));
    }

    [Fact]
    public void Corrupt_main_and_backup_are_both_kept_and_the_store_starts_fresh()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(PrefsStore.FileName), "{bad");
        File.WriteAllText(dir.File(PrefsStore.BackupFileName), "{worse");
        var r = new PrefsStore(dir.Path);
        Assert.NotNull(r.StartupMessage);
        Assert.Equal(0, r.Count);
        // Both files match one pattern in one folder, so their new names must differ or one would
        // overwrite the other.
        Assert.Equal(2, Directory.GetFiles(dir.Path, "prefs.corrupt-*.json").Length);
    }

    [Fact]
    public void Fresh_folder_has_no_message_and_no_keys()
    {
        using var dir = new TempFolder();
        // Neither folder exists yet, which must count as a first start and not as a problem.
        var nested = Path.Combine(dir.Path, "a", "b");
        var s = new PrefsStore(nested);
        Assert.Null(s.StartupMessage);
        Assert.Equal(0, s.Count);
        s.Flush(); // nothing changed: no file
        Assert.False(File.Exists(Path.Combine(nested, PrefsStore.FileName)));
    }

    /// <summary>
    /// Shows how much a person's edits may bend the format: a line comment, a trailing comma, an
    /// unknown entry and NaN as quoted text. Other text among the floats, such as "x", is refused
    /// as corrupt.
    /// </summary>
    [Fact]
    public void Hand_edited_file_with_unknown_sections_loads()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(PrefsStore.FileName),
            "{ // note\n \"comment\": \"x\", \"int\": {\"a\": 1,}, \"float\": {\"b\": 1e-7, \"n\": \"NaN\"} }");
        var r = new PrefsStore(dir.Path);
        Assert.Null(r.StartupMessage);
        Assert.Equal(1, r.GetInt("a"));
        Assert.Equal(1e-7f, r.GetFloat("b"));
        Assert.True(float.IsNaN(r.GetFloat("n")));
    }
}

static class PrefsStoreTestsHelpers
{
    /// <summary>Reads one file of the folder as a store, through a copy in a separate folder.</summary>
    public static PrefsStore OpenFile(TempFolder dir, string name)
    {
        // The random name keeps tests that run in parallel out of each other's folders.
        string other = Path.Combine(Path.GetTempPath(), "vyzhit-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(other);
        try
        {
            // Copied under the main file's name, so a backup is read by the same path as a
            // snapshot. No journal or backup comes with it that could change or repair the result.
            File.Copy(dir.File(name), Path.Combine(other, PrefsStore.FileName));
            var s = new PrefsStore(other);
            // Makes a damaged file fail the calling test instead of passing as an empty store.
            Assert.Null(s.StartupMessage);
            return s;
        }
        finally { Directory.Delete(other, true); }
    }
}
