namespace Vyzhit.Tests.Desktop;

/// <summary>
/// A test that opens the real window. Without a display it is reported as skipped; on a build machine (CI=true) it
/// runs anyway and fails, since a build whose window tests silently did not run is not a green build.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string NoDisplay = "no display (run under xvfb-run to check the window)";

    public WindowFactAttribute()
    {
        if (Decide(Environment.GetEnvironmentVariable) == WindowTestRun.Skip) Skip = NoDisplay;
    }

    /// <summary>Whether a window test runs, is skipped, or must fail, for these environment variables.</summary>
    public static WindowTestRun Decide(Func<string, string?> env)
    {
        if (Program.HasDisplay(env)) return WindowTestRun.Run;
        return string.Equals(env("CI"), "true", StringComparison.OrdinalIgnoreCase) ? WindowTestRun.Fail : WindowTestRun.Skip;
    }

    /// <summary>Called first by a window test: stops it with a failure when it runs without a display.</summary>
    public static void RequireDisplay()
    {
        if (Decide(Environment.GetEnvironmentVariable) == WindowTestRun.Fail)
            Assert.Fail("CI=true and no display could be started (no DISPLAY or WAYLAND_DISPLAY): the window tests cannot run");
    }
}

public enum WindowTestRun { Run, Skip, Fail }

public class WindowFactTests
{
    public static TheoryData<string?, string?, string?, WindowTestRun> Environments => new()
    {
        { ":51", null, null, WindowTestRun.Run },
        { null, "wayland-0", "true", WindowTestRun.Run },
        { null, null, null, WindowTestRun.Skip },
        { "", "", "false", WindowTestRun.Skip },
        { null, null, "true", WindowTestRun.Fail },
        { "", null, "TRUE", WindowTestRun.Fail },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void A_window_test_without_a_display_is_skipped_but_fails_on_a_build_machine(string? display, string? wayland, string? ci, WindowTestRun expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["CI"] = ci };
        var got = WindowFactAttribute.Decide(name => env.GetValueOrDefault(name));
        // Elsewhere than Linux and the BSDs a display is assumed.
        Assert.Equal(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? expected : WindowTestRun.Run, got);
    }
}
