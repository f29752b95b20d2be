/*
 * Exercises PrefsStore against profile folders and files that are blocked, damaged or of the wrong
 * kind. Most tests write good files with one store, spoil them on disk, then open a second store
 * on the same folder and check its values, its messages and what was set aside. The order of saves
 * fixes which value lies where: the first Flush writes a snapshot, later ones add journal lines,
 * and Compact writes a new snapshot and keeps the previous one as the backup. Each expected number
 * below follows from that order.
 */
using System.Runtime.InteropServices;

namespace Vyzhit.Engine.Tests.Prefs;

/// <summary>The store's answers to a profile, files and a disk that are not what it expects.</summary>
public partial class PrefsStoreFailureTests
{
    /// <summary>
    /// Makes a named pipe, whose open for reading blocks until a writer comes. It returns 0 on
    /// success, so callers assert on 0 before they rely on the pipe being there.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MkFifo(string path, uint mode);

    /// <summary>Opens the store on another thread, so a start that blocks (a FIFO) fails the test instead of hanging it.</summary>
    private static PrefsStore OpenGuarded(string folder)
    {
        // Only the wait is bounded. On a timeout the blocked task is left behind, and the
        // assertion fails before Result could block the test thread too.
        var open = Task.Run(() => PrefsStore.Open(folder));
        Assert.True(open.Wait(TimeSpan.FromSeconds(60)), "opening the store did not return");
        return open.Result;
    }

    /// <summary>
    /// The blocker is made at "profile" in each row. When the folder asked for is that path, the
    /// reason says "it is"; when the folder lies below it, the reason must name the ancestor in the
    /// way, even two levels up as with "profile/under/deeper".
    /// </summary>
    public static TheoryData<string, string, string> UnusableProfiles => new()
    {
        // what is made at the path, the profile asked for (relative to the temp folder), the reason given
        { "file", "profile", "it is a file, not a folder" },
        { "file", "profile/under", "profile is a file, not a folder" },
        { "file", "profile/under/deeper", "profile is a file, not a folder" },
        { "fifo", "profile", "it is a FIFO (named pipe), not a folder" },
    };

    [Theory]
    [MemberData(nameof(UnusableProfiles))]
    public void An_unusable_profile_folder_gives_an_in_memory_store_that_says_which_path_and_why(string made, string asked, string why)
    {
        using var dir = new TempFolder();
        var blocker = dir.File("profile");
        // The mode 0x1b6 is octal 666, read and write for all before the umask; C# has no octal
        // literals.
        if (made == "fifo") Assert.Equal(0, MkFifo(blocker, 0x1b6));
        else File.WriteAllText(blocker, "not a folder");
        var folder = Path.Combine(dir.Path, asked);

        var s = OpenGuarded(folder);
        Assert.NotNull(s.StartupMessage);
        Assert.Contains(folder, s.StartupMessage);
        Assert.Contains(why, s.StartupMessage);
        Assert.True(s.SavesFailing);
        // Taking a problem also clears it, so the second call further down must give null although
        // saves are still off.
        var shown = s.TakeNewProblem();
        Assert.NotNull(shown);
        Assert.Contains(folder, shown);
        Assert.StartsWith("Saves are off", shown);
        Assert.Null(s.TakeNewProblem());

        // The store still serves as memory for the session: values can be set and read back, and
        // Flush neither throws nor clears SavesFailing.
        s.SetInt("a", 4);
        s.Flush();
        Assert.Equal(4, s.GetInt("a"));
        Assert.True(s.SavesFailing);
        // The user's file must survive untouched. The FIFO is left out because reading it would
        // block.
        if (made == "file") Assert.Equal("not a folder", File.ReadAllText(blocker));
    }

    /// <summary>
    /// The damage covers a lost letter, a changed case, a non-ASCII letter and a trailing space, so
    /// section names must match exactly. Not every extra name is refused, though: a "comment" entry
    /// in a hand-edited file loads without a message.
    /// </summary>
    [Theory]
    [InlineData("strin")]
    [InlineData("Int")]
    [InlineData("floa\u00e9")]
    [InlineData("int ")]
    public void A_damaged_section_name_makes_the_file_corrupt_and_the_backup_is_loaded(string damaged)
    {
        using var dir = new TempFolder();
        var s = new PrefsStore(dir.Path);
        s.SetString("name", "one");
        s.SetInt("a", 1);
        s.SetFloat("f", 1.5f);
        s.Flush();
        s.SetString("name", "two");
        s.Compact(); // a new snapshot: .bak holds name = "one"
        var text = File.ReadAllText(dir.File(PrefsStore.FileName));
        // Picks the section that the damaged name came from; "Int" and "int " both fall through to
        // the last case.
        var section = damaged.StartsWith("str") ? "\"string\"" : damaged.StartsWith("flo") ? "\"float\"" : "\"int\"";
        // Without this check a change of file layout would make the Replace below do nothing, and
        // the cause of the failure would be hard to see.
        Assert.Contains(section, text);
        File.WriteAllText(dir.File(PrefsStore.FileName), text.Replace(section, "\"" + damaged + "\""));

        var r = new PrefsStore(dir.Path);
        Assert.NotNull(r.StartupMessage);
        Assert.Contains(damaged, r.StartupMessage);
        // The damaged main file held "two", so "one" can only come from the backup.
        Assert.Equal("one", r.GetString("name"));
        Assert.Equal(1, r.GetInt("a"));
        Assert.Equal(1.5f, r.GetFloat("f"));
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.corrupt-*.json"));
        // The text for the player is fixed and short, while StartupMessage carries the detail,
        // here the damaged name.
        Assert.Equal("The saved game was damaged: it was set aside and the last good copy loaded.", r.TakeNewProblem());
    }

    /// <summary>
    /// The stray character lands before a value, inside a section and inside a section name.
    /// </summary>
    [Theory]
    [InlineData("\"int\":{", "\"int\":\u0001{")]
    [InlineData("\"string\":{", "\"string\":{\u00ff")]
    [InlineData("\"float\"", "\"fl\u0000oat\"")]
    public void A_stray_byte_anywhere_is_a_corrupt_file(string at, string with)
    {
        using var dir = new TempFolder();
        var s = new PrefsStore(dir.Path);
        s.SetString("name", "one");
        s.SetFloat("f", 2f);
        s.Flush();
        // Gives Compact something new to write, so that the first snapshot becomes the backup.
        // Both snapshots hold the same name and f, so the message and the file set aside are what
        // show that the damage was noticed.
        s.SetInt("n", 1);
        s.Compact();
        var text = File.ReadAllText(dir.File(PrefsStore.FileName));
        File.WriteAllText(dir.File(PrefsStore.FileName), text.Replace(at, with));

        var r = new PrefsStore(dir.Path);
        Assert.NotNull(r.StartupMessage);
        Assert.Equal("one", r.GetString("name"));
        Assert.Equal(2f, r.GetFloat("f"));
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.corrupt-*"));
    }

    /// <summary>
    /// A main file that cannot be used costs one snapshot, while the other rows cost no values.
    /// Even the temp file is reported when it is not a regular file, unlike a torn regular one,
    /// which is ignored silently.
    /// </summary>
    public static TheoryData<string, string> SpecialFiles => new()
    {
        // which of the three files, what is put in its place
        { PrefsStore.FileName, "fifo" },
        { PrefsStore.FileName, "zero" },
        { PrefsStore.FileName, "folder" },
        { PrefsStore.FileName, "huge" },
        { PrefsStore.BackupFileName, "fifo" },
        { PrefsStore.BackupFileName, "zero" },
        { PrefsStore.BackupFileName, "folder" },
        { PrefsStore.TempFileName, "fifo" },
        { PrefsStore.TempFileName, "folder" },
        { PrefsStore.TempFileName, "zero" },
        { PrefsStore.JournalFileName, "fifo" },
        { PrefsStore.JournalFileName, "folder" },
        { PrefsStore.JournalFileName, "zero" },
    };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void Only_regular_files_of_a_sane_size_are_read_and_the_rest_is_moved_aside_with_a_message(string which, string thing)
    {
        using var dir = new TempFolder();
        var s = new PrefsStore(dir.Path);
        s.SetInt("a", 1);
        s.Flush();
        s.SetInt("a", 2);
        s.Compact(); // main a = 2, .bak a = 1
        // With the main file gone the backup answers with 1; in the other cases the main file is
        // intact and gives 2.
        var expected = which == PrefsStore.FileName ? 1 : 2;
        var path = dir.File(which);
        // After Compact there is no journal or temp file, and File.Delete accepts a missing path,
        // so the same line serves each row.
        File.Delete(path);
        switch (thing)
        {
            case "fifo": Assert.Equal(0, MkFifo(path, 0x1b6)); break;
            // A read that followed this link would never reach an end.
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // The inner folder keeps the path from being removed by a plain, non-recursive delete.
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            default:
                // One byte over the limit is the smallest size that must be refused. SetLength
                // gives the file that size without writing content.
                using (var f = File.Create(path)) f.SetLength(PrefsStore.MaxFileBytes + 1);
                break;
        }

        var r = OpenGuarded(dir.Path);
        Assert.NotNull(r.StartupMessage);
        Assert.Equal(expected, r.GetInt("a"));
        // Looks for entries rather than files, because what was moved aside can be a folder.
        Assert.Single(Directory.GetFileSystemEntries(dir.Path, "prefs.corrupt-*"));

        // Saves work again at once, and keep working from one start to the next.
        r.SetInt("a", 3);
        // The first flush writes a snapshot through the temp file and the next one writes the
        // journal, so two flushes try each path that was blocked.
        r.Flush();
        Assert.Null(r.LastFlushError);
        r.SetInt("a", 4);
        r.Flush();
        Assert.Null(r.LastFlushError);
        var again = OpenGuarded(dir.Path);
        // A message here would mean that the obstacle had been left in place or was being reported
        // again.
        Assert.Null(again.StartupMessage);
        Assert.Equal(4, again.GetInt("a"));
    }

    [Fact]
    public void A_failing_flush_keeps_the_values_says_so_once_and_succeeds_once_the_disk_is_usable_again()
    {
        using var dir = new TempFolder();
        var s = new PrefsStore(dir.Path);
        s.SetInt("a", 1);
        // This flush writes the snapshot, which makes the journal the target of the next one.
        s.Flush();
        Assert.Null(s.TakeNewProblem());

        // Folders where a flush writes: the journal, and the temp file of the snapshot written after a failure.
        Directory.CreateDirectory(Path.Combine(dir.File(PrefsStore.TempFileName), "blocker"));
        Directory.CreateDirectory(Path.Combine(dir.File(PrefsStore.JournalFileName), "blocker"));
        s.SetInt("a", 2);
        s.Flush();
        Assert.True(s.SavesFailing);
        Assert.True(s.IsDirty);
        var told = s.TakeNewProblem();
        Assert.NotNull(told);
        Assert.Contains("cannot be saved", told);
        s.SetInt("b", 5);
        s.Flush();
        Assert.Null(s.TakeNewProblem()); // the same trouble is not told twice
        Assert.Equal(2, s.GetInt("a"));
        // The failed flushes must leave the last good snapshot whole, so it still holds 1.
        Assert.Equal(1, PrefsStoreTestsHelpers.OpenFile(dir, PrefsStore.FileName).GetInt("a"));

        Directory.Delete(dir.File(PrefsStore.TempFileName), recursive: true);
        Directory.Delete(dir.File(PrefsStore.JournalFileName), recursive: true);
        // Nothing is set before this call: the store has stayed dirty, so Flush tries again with
        // what it still holds.
        s.Flush();
        Assert.False(s.SavesFailing);
        Assert.False(s.IsDirty);
        Assert.Equal("The game is saved again.", s.TakeNewProblem());
        // Only the main file is read here, so finding both values shows that the recovery wrote a
        // whole snapshot and not a journal line.
        var saved = PrefsStoreTestsHelpers.OpenFile(dir, PrefsStore.FileName);
        Assert.Equal(2, saved.GetInt("a"));
        Assert.Equal(5, saved.GetInt("b"));
    }

    /// <summary>
    /// Saves count up to the first damaged one. With the second save damaged, a = 2 is kept and b
    /// stays 1, and the sound third save is dropped as well, giving "2 1 -". A journal that merely
    /// ends early is not reported, while a changed byte is. A journal is also of no use without the
    /// snapshot it continues, so "snapshot damaged" falls back to a = 0 alone.
    /// </summary>
    public static TheoryData<string, string, bool> JournalFaults => new()
    {
        // what happens to the files, the store then loaded (a, b, c; "-" absent), whether the start says so.
        // The snapshot holds a = 1, b = 1 (its last good copy a = 0); the journal three saves: a = 2, b = 3, c = 4.
        { "none", "2 3 4", false },
        { "torn last save", "2 3 -", false },          // killed while that flush was being written: it never returned
        { "torn first write", "1 1 -", false },
        { "save repeated", "2 3 4", false },
        { "stale journal", "2 3 4", false },           // killed after a snapshot took the journal in
        { "main lost between renames", "2 3 4", false }, // killed in the middle of writing a snapshot
        { "second save damaged", "2 1 -", true },
        { "first save damaged", "1 1 -", true },
        { "first line damaged", "1 1 -", true },
        { "no snapshot", "- - -", true },
        { "snapshot damaged", "0 - -", true },
    };

    [Theory]
    [MemberData(nameof(JournalFaults))]
    public void A_torn_damaged_or_orphaned_journal_loses_nothing_saved_before_the_damage_and_says_so_when_it_drops_a_save(
        string fault, string expected, bool reported)
    {
        using var dir = new TempFolder();
        var s = new PrefsStore(dir.Path);
        // This snapshot, a = 0, becomes the backup when Compact writes a = 1, b = 1. The three
        // flushes after that add one journal line each.
        s.SetInt("a", 0);
        s.Flush();
        s.SetInt("a", 1);
        s.SetInt("b", 1);
        s.Compact();
        s.SetInt("a", 2);
        s.Flush();
        s.SetInt("b", 3);
        s.Flush();
        s.SetInt("c", 4);
        s.Flush();

        string journal = dir.File(PrefsStore.JournalFileName), main = dir.File(PrefsStore.FileName);
        // Read before any fault is made, because the "stale journal" case puts these bytes back
        // after Compact has removed the file.
        byte[] bytes = File.ReadAllBytes(journal);
        var lines = File.ReadAllLines(journal);
        // One opening line and three saves: lines[1] is a = 2, lines[2] is b = 3 and lines[3] is c
        // = 4.
        Assert.Equal(4, lines.Length);
        // Gives the byte offset of line n, counted from 0, so LineStart(2) is the start of the
        // second save. It holds while each character takes one byte and each line ends in a single
        // newline.
        int LineStart(int n) => lines.Take(n).Sum(l => l.Length + 1);
        switch (fault)
        {
            case "torn last save": File.WriteAllBytes(journal, bytes[..(bytes.Length - 4)]); break;
            case "torn first write": File.WriteAllBytes(journal, bytes[..10]); break;
            // The second save appears twice. The repeat must neither change the result nor stop
            // the third save from being applied.
            case "save repeated": File.WriteAllLines(journal, [.. lines[..3], lines[2], lines[3]]); break;
            case "stale journal": s.Compact(); File.WriteAllBytes(journal, bytes); break;
            // The backup is now the snapshot a = 1, b = 1 that the journal continues, so all three
            // saves still apply. In "snapshot damaged" the backup is the older a = 0, and they do
            // not.
            case "main lost between renames": File.Move(main, dir.File(PrefsStore.BackupFileName), overwrite: true); break;
            // Flipping one bit leaves the length and the line breaks in place, so the damage must
            // be found in the content of the line.
            case "second save damaged": bytes[LineStart(2) + 20] ^= 1; File.WriteAllBytes(journal, bytes); break;
            case "first save damaged": bytes[LineStart(1) + 3] ^= 4; File.WriteAllBytes(journal, bytes); break;
            case "first line damaged": bytes[2] = (byte)'X'; File.WriteAllBytes(journal, bytes); break;
            case "no snapshot": File.Delete(main); File.Delete(dir.File(PrefsStore.BackupFileName)); break;
            case "snapshot damaged": File.WriteAllText(main, "{\"int\":{\"a\":"); break;
        }

        // Prints an absent key as "-", which keeps it apart from a stored 0 as in "0 - -".
        string State(PrefsStore p) => string.Join(" ", new[] { "a", "b", "c" }.Select(k => p.TryGetInt(k, out int v) ? v.ToString() : "-"));
        var r = new PrefsStore(dir.Path);
        Assert.Equal(expected, State(r));
        Assert.Equal(reported, r.StartupMessage != null);
        if (reported)
        {
            Assert.Contains(PrefsStore.JournalFileName, r.StartupMessage);
            Assert.NotNull(r.TakeNewProblem());
            // The pattern counts journals only, since a damaged snapshot is set aside as well,
            // under a .json name.
            Assert.Single(Directory.GetFiles(dir.Path, "prefs.corrupt-*.journal"));
        }

        // A second start before any flush finds the same store without a word, and saves go on from there.
        var second = new PrefsStore(dir.Path);
        Assert.Null(second.StartupMessage);
        Assert.Equal(expected, State(second));
        // Two flushes, so that saving is tried both right after the recovery and once more in the
        // same session.
        second.SetInt("after", 1);
        second.Flush();
        second.SetInt("after", 2);
        second.Flush();
        Assert.Null(second.LastFlushError);
        var third = new PrefsStore(dir.Path);
        Assert.Null(third.StartupMessage);
        Assert.Equal(expected, State(third));
        Assert.Equal(2, third.GetInt("after"));
    }

    [Fact]
    public void A_store_written_before_the_journal_loads_and_goes_on_with_one()
    {
        using var dir = new TempFolder();
        // Exactly as the store wrote its files before it kept a journal: no generation, a last good copy beside.
        File.WriteAllText(dir.File(PrefsStore.FileName),
            "{\n\"int\":{\n \"DaySurvive\":3,\n \"foodcall\":2},\n\"float\":{\n \"hp\":40,\n \"sens\":0.2},\n\"string\":{\n \"t\":\"x\\\"y\"}\n}\n");
        File.WriteAllText(dir.File(PrefsStore.BackupFileName), "{\n\"int\":{\n \"DaySurvive\":2},\n\"float\":{},\n\"string\":{}\n}\n");
        var s = new PrefsStore(dir.Path);
        Assert.Null(s.StartupMessage);
        Assert.Equal(3, s.GetInt("DaySurvive"));
        Assert.Equal(2, s.GetInt("foodcall"));
        Assert.Equal(40f, s.GetFloat("hp"));
        Assert.Equal(0.2f, s.GetFloat("sens"));
        Assert.Equal("x\"y", s.GetString("t"));
        // The first flush turns the old main file into the backup and writes a new snapshot; the
        // second starts the journal.
        s.SetInt("foodcall", 3);
        s.Flush();
        s.SetInt("foodcall", 4);
        s.Flush();
        Assert.True(File.Exists(dir.File(PrefsStore.JournalFileName)));
        // The old backup had 2, so 3 shows that it was replaced by the old main file.
        Assert.Equal(3, PrefsStoreTestsHelpers.OpenFile(dir, PrefsStore.BackupFileName).GetInt("DaySurvive"));
        var r = new PrefsStore(dir.Path);
        Assert.Null(r.StartupMessage);
        Assert.Equal(4, r.GetInt("foodcall"));
        // Two ints, two floats and one string: the upgrade neither loses a key nor shows one of
        // its own.
        Assert.Equal(5, r.Count);
    }
}
