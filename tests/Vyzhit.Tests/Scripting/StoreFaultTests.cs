using System.Runtime.InteropServices;
using Vyzhit.Scripting;

namespace Vyzhit.Tests.Scripting;

/// <summary>
/// A headless game over a profile whose folder or files are damaged or are not what they should be: the game says
/// what is wrong, keeps what it can and plays on, never ending in a stack trace or a hang.
/// </summary>
[Collection(GameSessionCollection.Name)]
public sealed partial class StoreFaultTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vyzhit-store-" + Guid.NewGuid().ToString("N"));

    public StoreFaultTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MkFifo(string path, uint mode);

    /// <summary>Plays <paramref name="lines"/> headless over <paramref name="profile"/>; a run that does not end fails the test.</summary>
    private (int code, string output, string errors) Play(string profile, params string[] lines)
    {
        var script = Path.Combine(_root, "s" + Guid.NewGuid().ToString("N") + ".vyz");
        File.WriteAllLines(script, lines);
        return HeadlessRun.Play("--headless", "--script", script, "--profile", profile);
    }

    /// <summary>A profile with a good store (name = "one") and a newer main file (name = "two").</summary>
    private string ProfileWithBackup()
    {
        var profile = Path.Combine(_root, "profile");
        var (code, _, errors) = Play(profile, "prefs set name string one", "prefs set name string two");
        Assert.True(code == 0, errors);
        return profile;
    }

    public static TheoryData<string, string> UnusableProfiles => new()
    {
        { "profile", "it is a file, not a folder" },
        { "profile/sub", "is a file, not a folder" },
    };

    [Theory]
    [MemberData(nameof(UnusableProfiles))]
    public void An_unusable_profile_is_named_with_its_reason_and_the_game_plays_on_without_saving(string asked, string why)
    {
        File.WriteAllText(Path.Combine(_root, "profile"), "x");
        var profile = Path.Combine(_root, asked);
        var (code, output, errors) = Play(profile,
            "prefs set k int 3",
            "expect prefs get k == 3",
            "scene load menu",
            "step 1",
            "expect active /Menu/SaveStatus/Mark == true",
            "expect active /Menu/SaveStatus/Message == true",
            // the message is told once; the mark stays in every scene
            "scene load openworld",
            "step 1",
            "expect active /HUD/SaveStatus/Mark == true",
            "expect active /HUD/SaveStatus/Message == false");
        Assert.True(code == 0, errors + output);
        Assert.Contains($"The profile folder {profile} cannot be used", errors);
        Assert.Contains(why, errors);
        Assert.DoesNotContain("   at ", errors);
    }

    public static TheoryData<string, string, string> Damage => new()
    {
        // what is damaged, how, what the message names
        { "section", "strin", "strin" },
        { "section", "Int", "Int" },
        { "stray", "\u0007", "corrupt" },
        { "fifo", PrefsFile, "FIFO" },
        { "zero", PrefsFile, "not a regular file" },
        { "folder", PrefsFile, "a folder" },
        { "folder", PrefsFile + ".bak", "a folder" },
        { "folder", PrefsFile + ".tmp", "a folder" },
    };

    private const string PrefsFile = "prefs.json";

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_special_store_file_is_moved_aside_reported_and_the_last_good_copy_played(string kind, string how, string named)
    {
        var profile = ProfileWithBackup();
        var main = Path.Combine(profile, PrefsFile);
        var expected = "one";
        switch (kind)
        {
            case "section":
                File.WriteAllText(main, File.ReadAllText(main).Replace("\"string\"", "\"" + how + "\""));
                break;
            case "stray":
                File.WriteAllText(main, File.ReadAllText(main).Replace("\"string\":", "\"string\":" + how));
                break;
            default:
                var path = Path.Combine(profile, how);
                if (File.Exists(path)) File.Delete(path);
                if (kind == "fifo") Assert.Equal(0, MkFifo(path, 0x1b6));
                else if (kind == "zero") File.CreateSymbolicLink(path, "/dev/zero");
                else Directory.CreateDirectory(path);
                if (how != PrefsFile) expected = "two";
                break;
        }

        var (code, output, errors) = Play(profile,
            $"expect prefs get name == {expected}",
            "prefs set after int 1",
            "scene load openworld",
            "step 1",
            "expect active /HUD/SaveStatus/Mark == false",
            "expect active /HUD/SaveStatus/Message == true");
        Assert.True(code == 0, errors + output);
        Assert.Contains(named, errors);
        Assert.NotEmpty(Directory.GetFileSystemEntries(profile, "prefs.corrupt-*"));

        // Nothing more is lost: the next start reads what this one saved, without a word.
        var again = Play(profile, $"expect prefs get name == {expected}", "expect prefs get after == 1");
        Assert.True(again.code == 0, again.errors);
        Assert.DoesNotContain("corrupt", again.errors);
    }

    [Fact]
    public void Failing_saves_are_shown_once_marked_while_they_fail_and_retried_until_the_values_reach_the_disk()
    {
        var profile = Path.Combine(_root, "disk");
        var store = global::Vyzhit.Engine.PrefsStore.Open(profile);
        var errors = new StringWriter();
        var output = new StringWriter();
        var session = GameSetup.Create(store, 1, errors, rethrowComponentErrors: true);
        var runner = new ScenarioRunner(session, output, errors);
        int Run(params string[] lines) => runner.Run(lines, "inline");

        Assert.Equal(0, Run("scene load openworld", "step 1",
            "expect active /HUD/SaveStatus/Mark == false", "expect active /HUD/SaveStatus/Message == false"));

        // The disk refuses: folders sit where the next save is written (the journal, and the new copy of the whole
        // store that a save after a failure writes).
        var blocker = Path.Combine(profile, "prefs.json.tmp");
        var journal = Path.Combine(profile, "prefs.json.journal");
        Directory.CreateDirectory(Path.Combine(blocker, "x"));
        if (File.Exists(journal)) File.Delete(journal);
        Directory.CreateDirectory(Path.Combine(journal, "x"));
        Assert.True(Run("prefs set foodcall int 7", "run 0.1",
            "expect active /HUD/SaveStatus/Mark == true", "expect active /HUD/SaveStatus/Message == true",
            "prefs set watercall int 3",
            "expect prefs get foodcall == 7", "expect prefs get watercall == 3",
            // the message goes after a while; the mark stays for as long as saves fail
            "get /HUD/SaveStatus/Message/Text UiLabel.text",
            "run 10",
            "expect active /HUD/SaveStatus/Message == false", "expect active /HUD/SaveStatus/Mark == true") == 0, errors.ToString());

        Assert.Contains("The game cannot be saved", output.ToString());

        // The disk is usable again: a retry saves both values without any other change, and the mark goes.
        Directory.Delete(blocker, recursive: true);
        Directory.Delete(journal, recursive: true);
        Assert.True(Run("run 6", "expect active /HUD/SaveStatus/Mark == false",
            "expect get /HUD/SaveStatus/Message/Text UiLabel.text == \"The game is saved again.\"") == 0, errors.ToString());
        var saved = new global::Vyzhit.Engine.PrefsStore(profile);
        Assert.Equal(7, saved.GetInt("foodcall"));
        Assert.Equal(3, saved.GetInt("watercall"));
    }

    public static TheoryData<string, string, bool> JournalFaults => new()
    {
        // what happens to the journal, the name then played, whether the game says so
        { "torn", "two", false },
        { "damaged", "two", true },
        { "no snapshot", "absent", true },
    };

    [Theory]
    [MemberData(nameof(JournalFaults))]
    public void A_torn_or_damaged_journal_or_one_without_its_store_plays_on_from_the_last_good_save(string fault, string expected, bool reported)
    {
        // A session that ended without a word (killed): the snapshot holds one, the journal two saves after it.
        var profile = Path.Combine(_root, "journal");
        var store = global::Vyzhit.Engine.PrefsStore.Open(profile);
        store.SetString("name", "one");
        store.Flush();
        store.SetString("name", "two");
        store.Flush();
        store.SetString("name", "three");
        store.Flush();
        var journal = Path.Combine(profile, "prefs.json.journal");
        var bytes = File.ReadAllBytes(journal);
        switch (fault)
        {
            case "torn": File.WriteAllBytes(journal, bytes[..^3]); break;
            case "damaged": bytes[^5] ^= 2; File.WriteAllBytes(journal, bytes); break;
            default: File.Delete(Path.Combine(profile, PrefsFile)); break;
        }

        var (code, output, errors) = Play(profile,
            $"expect prefs get name == {expected}",
            "scene load openworld",
            "step 1",
            $"expect active /HUD/SaveStatus/Message == {(reported ? "true" : "false")}",
            "prefs set after int 1");
        Assert.True(code == 0, errors + output);
        Assert.Equal(reported, errors.Contains("prefs.json.journal"));
        Assert.DoesNotContain("   at ", errors);
        var again = Play(profile, $"expect prefs get name == {expected}", "expect prefs get after == 1");
        Assert.True(again.code == 0, again.errors);
        Assert.DoesNotContain("damaged", again.errors);
    }
}
