using Vyzhit.Engine;
using Vyzhit.Scripting;

namespace Vyzhit;

public static class Program
{
    public static int Main(string[] args)
    {
        FileSizeLimit.ReportInsteadOfDying();
        if (args.Length > 0 && args[0] is "bench" or "drill" or "bot" or "--version" or "--help" or "-h")
            return Run(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable);
        // A play (window or script) keeps a log of the run in the profile folder, and a crash report there if it fails.
        using var log = RunLog.Open(ProfilePaths.Resolve(ProfilePaths.FromArgs(args)), Console.Error);
        Console.SetError(TextWriter.Synchronized(log.Errors));
        try
        {
            return Run(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Crash(e);
            return 3;
        }
    }

    /// <summary>
    /// The command line: <c>vyzhit bench ...</c> runs the benchmarks; <c>--headless</c> plays a script without a window;
    /// anything else opens the window (playing <c>--script</c> there when given).
    /// </summary>
    /// <param name="env">Environment lookup, so tests can pretend there is no display.</param>
    public static int Run(string[] args, TextWriter output, TextWriter errors, Func<string, string?> env)
    {
        if (args.Length > 0 && args[0] == "bench") return Bench.Bench.Run(args[1..], output, errors, env);
        if (args.Length > 0 && args[0] == "drill") return Drill.Drill.Run(args[1..], output, errors);
        if (args.Length > 0 && args[0] == "bot") return Bot.BotCommand.Run(args[1..], output, errors, env);

        if (!HostOptions.TryParse(args, out var options, out var error))
        {
            errors.WriteLine($"vyzhit: {error}");
            errors.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            output.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            output.WriteLine("vyzhit " + Vyzhit.Game.GameVersion.Text);
            return 0;
        }
        if (options.FirstFrameExit) return Bench.FirstFrame.Run(options, output, errors, window: !options.Headless && HasDisplay(env));
        if (options.Headless) return HeadlessHost.Run(options, output, errors);

        if (!HasDisplay(env))
        {
            errors.WriteLine("vyzhit: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); to play a script without a window, run with --headless --script FILE");
            return 1;
        }
        return Desktop.DesktopHost.Run(options);
    }

    /// <summary>On Linux and the BSDs a window needs an X11 or Wayland display; elsewhere one is assumed.</summary>
    public static bool HasDisplay(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
    }
}
