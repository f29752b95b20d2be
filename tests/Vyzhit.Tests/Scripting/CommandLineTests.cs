/*
 * Runs the program's entry point with string writers for its two outputs and a made-up
 * environment, then checks the exit status, the text and what is left in the profile folder. The
 * run log and the option parser are also tested directly, without going through that entry point.
 * xunit builds a new instance for each test case, so each has a profile path of its own, which
 * Dispose removes afterwards.
 */
using Vyzhit.Scripting;

namespace Vyzhit.Tests.Scripting;

[Collection(GameSessionCollection.Name)]
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Only a path is made here, not the folder: a test that writes into it before the program or
    /// the log has run must create it first.
    /// </summary>
    private readonly string _profile = Path.Combine(Path.GetTempPath(), "vyzhit-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_profile)) Directory.Delete(_profile, recursive: true);
    }

    /// <summary>
    /// Walks up from the test binaries to the folder holding Vyzhit.slnx, so the result does not
    /// depend on the working directory.
    /// </summary>
    private static string RepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vyzhit.slnx"))) return Path.Combine(dir.FullName, relative);
        throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The lookup answers for DISPLAY alone and gives null for any other name, so the machine's
    /// real variables do not come in through it. Passing null for display plays a machine without
    /// one.
    /// </summary>
    private static (int code, string output, string errors) Vyzhit(string[] args, string? display = ":0")
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Program.Run(args, output, errors, name => name == "DISPLAY" ? display : null);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void Version_prints_the_games_version_and_touches_no_profile()
    {
        var (code, output, _) = Vyzhit(["--version", "--profile", _profile]);
        Assert.Equal(0, code);
        Assert.Equal("vyzhit " + global::Vyzhit.Game.GameVersion.Text, output.Trim());
        Assert.False(Directory.Exists(_profile));
    }

    [Fact]
    public void The_run_log_starts_with_the_version_and_the_system_and_keeps_what_goes_to_standard_error()
    {
        var console = new StringWriter();
        // The block closes the log before the file is read back below.
        using (var log = RunLog.Open(_profile, console))
        {
            log.Errors.WriteLine("vyzhit: something to tell");
        }
        var lines = File.ReadAllLines(Path.Combine(_profile, RunLog.FileName));
        Assert.StartsWith("Vyzhit " + global::Vyzhit.Game.GameVersion.Text + " on ", lines[0]);
        Assert.Equal("vyzhit: something to tell", lines[1]);
        Assert.Equal("vyzhit: something to tell", console.ToString().Trim()); // standard error still gets it

        using (RunLog.Open(_profile, new StringWriter())) { }
        Assert.Single(File.ReadAllLines(Path.Combine(_profile, RunLog.FileName))); // replaced at every start: the last run only
    }

    [Fact]
    public void A_failure_leaves_a_crash_report_beside_the_log_and_a_folder_that_cannot_be_written_leaves_none()
    {
        var console = new StringWriter();
        string? report;
        using (var log = RunLog.Open(_profile, console))
            report = log.Crash(new InvalidOperationException("the boiler burst"));
        Assert.NotNull(report);
        Assert.Equal(_profile, Path.GetDirectoryName(report));
        var text = File.ReadAllText(report!);
        Assert.StartsWith("Vyzhit " + global::Vyzhit.Game.GameVersion.Text, text);
        Assert.Contains("InvalidOperationException: the boiler burst", text);
        // The failure must be in the run log too, not just in the report.
        Assert.Contains("the boiler burst", File.ReadAllText(Path.Combine(_profile, RunLog.FileName)));
        Assert.Contains("crash report was saved to " + report, console.ToString());

        // A file where the folder should be: the game runs without a log and says so.
        var blocked = Path.Combine(_profile, "blocked");
        // This write needs the profile folder, which opening the first log has already created.
        File.WriteAllText(blocked, "");
        var quiet = new StringWriter();
        using var none = RunLog.Open(blocked, quiet);
        // With no log file, Errors is the very writer passed in, so messages still reach standard
        // error.
        Assert.Same(quiet, none.Errors);
        Assert.Null(none.Crash(new InvalidOperationException("again")));
        Assert.Contains("no log of this run", quiet.ToString());
    }

    [Fact]
    public void The_example_script_plays_headless_and_leaves_the_tap_in_the_profile()
    {
        var (code, output, errors) = Vyzhit(["--headless", "--script", RepoFile("examples/hello.vyz"), "--profile", _profile, "--seed", "3"]);
        Assert.True(code == 0, errors);
        Assert.Contains("""{"query":"prefs get example.taps","type":"int","value":1}""", output);

        // A second store opened on the same folder shows that the tap reached the disk, not just
        // the session's memory.
        var saved = new global::Vyzhit.Engine.PrefsStore(_profile);
        Assert.Equal(1, saved.GetInt("example.taps"));
    }

    [Fact]
    public void A_failing_script_returns_its_status_and_names_the_line()
    {
        var script = Path.Combine(_profile, "bad.vyz");
        Directory.CreateDirectory(_profile);
        // The scene holds one #Counter, so expecting 2 fails on the third line: hence status 1 and
        // bad.vyz:3 in the message.
        File.WriteAllLines(script, ["scene load example", "step 1", "expect count #Counter == 2"]);
        var (code, _, errors) = Vyzhit(["--headless", "--script", script, "--profile", _profile]);
        Assert.Equal(1, code);
        Assert.Contains("bad.vyz:3: expect failed: count #Counter == 2: the value is 1", errors);
    }

    [Fact]
    public void A_scene_file_beside_the_script_loads_by_its_relative_path()
    {
        // The script sits in a subfolder that is not the working directory, so room.json is found
        // only if it is looked up beside the script. The script checks its own count of two taps,
        // which leaves the test just the exit status to check.
        var folder = Path.Combine(_profile, "scripts");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "room.json"),
            """{"scene":"room","objects":[{"name":"Box","tag":"Counter","components":[{"type":"TapCounter","fields":{"key":"room.taps"}}]}]}""");
        var script = Path.Combine(folder, "room.vyz");
        File.WriteAllLines(script, ["scene load room.json", "step 1", "tap /Box", "tap /Box", "expect prefs get room.taps == 2"]);
        var (code, _, errors) = Vyzhit(["--headless", "--script", script, "--profile", _profile]);
        Assert.True(code == 0, errors);
    }

    /// <summary>
    /// Status 1 is for a missing display, 2 for a command line that is wrong in itself. A script
    /// given without a display must be answered with a hint at --headless.
    /// </summary>
    public static TheoryData<string[], string?, int, string> Lines => new()
    {
        { [], null, 1, "no display found" },
        { ["--script", "x.vyz"], null, 1, "--headless" },
        { ["--headless"], ":0", 2, "--headless needs --script FILE" },
        { ["--headless", "--script", "missing.vyz"], ":0", 2, "no script file 'missing.vyz'" },
        { ["--headless", "--script", "x.vyz", "--fast"], ":0", 2, "unknown argument '--fast'" },
        { ["--seed", "-4"], ":0", 2, "--seed needs a whole number" },
        { ["--profile"], ":0", 2, "--profile needs a value" },
        { ["bench"], ":0", 2, "usage: vyzhit bench" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_command_line_refuses_what_it_cannot_do(string[] args, string? display, int code, string message)
    {
        var result = Vyzhit(args, display);
        Assert.Equal(code, result.code);
        Assert.Contains(message, result.errors);
    }

    /// <summary>
    /// After the arguments come the expected script, seed, profile, headless, scene and extra. The
    /// second row has a space in a value and the largest seed a ulong holds. In the third,
    /// --headless stands after the bare --, so it lands in extra and headless stays false; the --
    /// itself is dropped.
    /// </summary>
    public static TheoryData<string[], string?, ulong?, string?, bool, string?, string[]> Options => new()
    {
        { ["--headless", "--script", "a.vyz", "--seed", "7"], "a.vyz", 7UL, null, true, null, [] },
        { ["--script=a b.vyz", "--seed=18446744073709551615", "--profile=/p"], "a b.vyz", ulong.MaxValue, "/p", false, null, [] },
        { ["--scene", "openworld", "--fullscreen", "--", "--headless"], null, null, null, false, "openworld", ["--fullscreen", "--headless"] },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void Options_are_read_in_both_spellings(string[] args, string? script, ulong? seed, string? profile, bool headless, string? scene, string[] extra)
    {
        Assert.True(HostOptions.TryParse(args, out var o, out var error), error);
        Assert.Equal(script, o.Script);
        Assert.Equal(seed, o.Seed);
        Assert.Equal(profile, o.Profile);
        Assert.Equal(headless, o.Headless);
        Assert.Equal(scene, o.Scene);
        Assert.Equal(extra, o.Extra);
    }
}
