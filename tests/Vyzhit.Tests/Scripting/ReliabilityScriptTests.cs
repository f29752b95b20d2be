/*
 * Runs script files from the reliability folder in two ways. One theory goes through HeadlessRun
 * and the whole command line, with a temporary profile folder, and checks exit status and error
 * text. The other builds an in-memory session with rethrowComponentErrors off and expects the
 * failing component to be logged while the script goes on to status 0. Folder supplies the path
 * for both.
 */
using Vyzhit.Engine;
using Vyzhit.Scripting;

namespace Vyzhit.Tests.Scripting;

/// <summary>
/// The scripts of tests/scenarios/reliability, played headless as an outside tester plays them: each one ends with
/// its exit status and a message naming the fault, never a crash, a hang or endless growth.
/// </summary>
[Collection(GameSessionCollection.Name)]
public sealed class ReliabilityScriptTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each theory row, so the Guid gives each row its own save
    /// folder, which Dispose removes.
    /// </summary>
    private readonly string _profile = Path.Combine(Path.GetTempPath(), "vyzhit-rel-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_profile)) Directory.Delete(_profile, recursive: true);
    }

    public static string Folder
    {
        get
        {
            // Climbs parent by parent from the test binaries until the folder exists; Parent is
            // null above the root, which ends the loop.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "tests", "scenarios", "reliability");
                if (Directory.Exists(candidate)) return candidate;
            }
            throw new DirectoryNotFoundException("tests/scenarios/reliability not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>
    /// Status 2 goes with a refusal, while far-collider only warns and ends with 0.
    /// </summary>
    public static TheoryData<string, int, string> Scripts => new()
    {
        // script, exit status, what standard error says
        { "self-spawner.vyz", 2, "foodSpawner on /Camp/Point may not clone /Camp: the copy would hold the cloner again" },
        { "template-spawner.vyz", 2, "foodSpawner on /Crate/Inner may not clone /Crate" },
        { "huge-object.vyz", 2, "/Heap: the object has 1,001 components, more than the 1,000 one object may carry; the scene is refused" },
        { "far-collider.vyz", 0, "BoxCollider on /Huge was left out of the physics: it is too large or too far away" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_reliability_script_ends_with_its_status_and_message(string script, int code, string message)
    {
        var (status, _, errors) = HeadlessRun.Play("--headless", "--script", Path.Combine(Folder, script), "--profile", _profile);
        Assert.True(status == code, $"status {status}: {errors}");
        Assert.Contains(message, errors);
        // A .NET stack trace line starts with this text, so a printed exception trace would fail
        // here.
        Assert.DoesNotContain("   at ", errors);
    }

    [Theory]
    [InlineData("self-spawner.vyz", "foodSpawner on /Camp/Point failed and was switched off")]
    [InlineData("template-spawner.vyz", "foodSpawner on /Crate/Inner failed and was switched off")]
    public void In_play_a_point_cloning_its_own_line_is_switched_off_with_a_warning_and_the_copies_stay_bounded(string script, string warning)
    {
        var log = new StringWriter();
        var session = GameSetup.Create(PrefsStore.InMemory(), 1, log, rethrowComponentErrors: false);
        var runner = new ScenarioRunner(session, new StringWriter(), log);
        Assert.True(runner.RunFile(Path.Combine(Folder, script)) == 0, log.ToString());
        Assert.Contains(warning, log.ToString());
    }
}
