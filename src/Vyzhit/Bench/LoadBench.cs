using System.Diagnostics;
using System.Globalization;
using Vyzhit.Desktop;

namespace Vyzhit.Bench;

/// <summary>
/// `bench load`: from starting the <c>vyzhit</c> process to its first frame of the scene (child processes started
/// with <c>--first-frame-exit</c>, in the window when there is a display, else headless), and in this process the
/// scene's load time, cold (the first load) and warm (the loads after it).
/// </summary>
public static class LoadBench
{
    public sealed record Options(int Loads = 6, int Starts = 3, ulong Seed = 1, string Scene = BenchWorld.DefaultScene, bool Window = true);

    public static BenchReport Run(Options o, TextWriter errors)
    {
        var report = new BenchReport("load");
        report.Add("scene", o.Scene);

        // Whole processes first, so this process has not yet warmed the disk cache for them more than a run would.
        var starts = new List<double>();
        var childLoads = new List<double>();
        for (var i = 0; i < o.Starts; i++)
        {
            var r = StartChild(o, errors);
            if (r == null) break;
            starts.Add(r.Value.startToFirstFrame);
            childLoads.Add(r.Value.load);
        }
        report.Add("start_mode", o.Window ? "window" : "headless");
        if (starts.Count > 0)
        {
            var s = new Spread(starts.ToArray());
            report.Add("process_starts", starts.Count, "", "0")
                .Add("start_to_first_frame_ms_median", s.Median, "ms", "0", "<= 1500 ms")
                .Add("start_to_first_frame_ms_max", s.Max, "ms", "0")
                .Add("child_scene_load_ms_median", new Spread(childLoads.ToArray()).Median, "ms", "0");
        }
        else report.Note("no child process reported its first frame");

        using var world = BenchWorld.Create(o.Seed, errors);
        if (!world.Session.Scenes.Contains(o.Scene))
        {
            report.Add("error", $"no scene '{o.Scene}' in the catalogue");
            return report;
        }
        var rt = world.Runtime;
        var loads = new double[o.Loads];
        var firstFrames = new double[o.Loads];
        for (var i = 0; i < o.Loads; i++)
        {
            var start = Stopwatch.GetTimestamp();
            rt.LoadSceneNow(o.Scene);
            var loaded = Stopwatch.GetTimestamp();
            rt.Frame(rt.Time.FixedDeltaTime); // one frame with one fixed step: everything comes alive, paths are asked for
            var framed = Stopwatch.GetTimestamp();
            loads[i] = (loaded - start) * 1000.0 / Stopwatch.Frequency;
            firstFrames[i] = (framed - loaded) * 1000.0 / Stopwatch.Frequency;
        }
        var warm = new Spread(loads.AsSpan(1));
        var warmFirst = new Spread(firstFrames.AsSpan(1));
        report.Add("loads", o.Loads, "", "0")
            .Add("cold_load_ms", loads[0], "ms", "0.0")
            .Add("cold_first_frame_ms", firstFrames[0], "ms", "0.0")
            .Add("warm_load_ms_median", warm.Median, "ms", "0.0")
            .Add("warm_load_ms_max", warm.Max, "ms", "0.0")
            .Add("warm_first_frame_ms_median", warmFirst.Median, "ms", "0.0")
            .Add("warm_load_and_first_frame_ms", warm.Median + warmFirst.Median, "ms", "0.0", "<= 1000 ms");
        return report;
    }

    /// <summary>Starts <c>vyzhit --scene S --first-frame-exit</c>; the time to its report line, and the load it reported.</summary>
    private static (double startToFirstFrame, double load)? StartChild(Options o, TextWriter errors)
    {
        var profile = Directory.CreateTempSubdirectory("vyzhit-bench-load-").FullName;
        try
        {
            var psi = ChildStart();
            if (psi == null)
            {
                errors.WriteLine("vyzhit bench: the vyzhit executable was not found beside this program");
                return null;
            }
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            psi.UseShellExecute = false;
            foreach (var a in new[] { "--scene", o.Scene, "--profile", profile, "--seed", o.Seed.ToString(CultureInfo.InvariantCulture), FirstFrame.Flag })
                psi.ArgumentList.Add(a);
            if (!o.Window) psi.ArgumentList.Add("--headless");

            var clock = Stopwatch.StartNew();
            using var child = Process.Start(psi);
            if (child == null) return null;
            child.ErrorDataReceived += static (_, _) => { }; // drained: audio back ends are chatty without a device
            child.BeginErrorReadLine();
            double? seen = null, load = null;
            string? line;
            while ((line = child.StandardOutput.ReadLine()) != null)
            {
                if (!line.StartsWith(FirstFrame.Prefix, StringComparison.Ordinal)) continue;
                seen = clock.Elapsed.TotalMilliseconds;
                load = FirstFrame.Field(line, "load_ms");
            }
            if (!child.WaitForExit(60_000)) child.Kill(entireProcessTree: true);
            if (seen == null || child.ExitCode != 0)
            {
                errors.WriteLine($"vyzhit bench: the child process ended with {child.ExitCode} without its first-frame line");
                return null;
            }
            return (seen.Value, load ?? double.NaN);
        }
        finally
        {
            try { Directory.Delete(profile, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>How to start the executable this bench belongs to: its own launcher, or the runtime with its assembly.</summary>
    internal static ProcessStartInfo? ChildStart()
    {
        var dir = AppContext.BaseDirectory;
        var launcher = Path.Combine(dir, OperatingSystem.IsWindows() ? "vyzhit.exe" : "vyzhit");
        if (File.Exists(launcher)) return new ProcessStartInfo(launcher);
        var dll = Path.Combine(dir, "vyzhit.dll");
        if (!File.Exists(dll)) return null;
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(dll);
        return psi;
    }
}

/// <summary>
/// <c>vyzhit --scene S --first-frame-exit</c>: start as a player would, load the scene, play and draw one frame, print
/// one line with the timings and exit. Used by <c>bench load</c>.
/// </summary>
public static class FirstFrame
{
    public const string Flag = "--first-frame-exit";
    public const string Prefix = "first-frame ";

    public static int Run(HostOptions options, TextWriter output, TextWriter errors, bool window)
    {
        var scene = options.Scene ?? BenchWorld.DefaultScene;
        using var self = Process.GetCurrentProcess();
        var toMain = (DateTime.Now - self.StartTime).TotalMilliseconds;
        var setupStart = Stopwatch.GetTimestamp();
        var session = GameSetup.Create(options, errors, options.Seed ?? 1);
        var setupMs = Ms(Stopwatch.GetTimestamp() - setupStart);
        double windowMs = 0;
        if (!session.Scenes.Contains(scene))
        {
            errors.WriteLine($"vyzhit: no scene '{scene}'");
            return 2;
        }
        double loadMs, frameMs;
        if (window)
        {
            // For this run only (not flushed): the window keeps running while another one has the focus.
            Vyzhit.Game.Options.Store.SetFloat(Vyzhit.Game.Options.PauseUnfocused.Key, 0);
            var windowStart = Stopwatch.GetTimestamp();
            session.Scenes.Prepare(scene);
            using var w = new DesktopWindow(session, scriptMode: true);
            w.Open();
            windowMs = Ms(Stopwatch.GetTimestamp() - windowStart);
            try
            {
                var t0 = Stopwatch.GetTimestamp();
                w.LoadScene(scene);
                var t1 = Stopwatch.GetTimestamp();
                w.Tick(session.Runtime.Time.FixedDeltaTime);
                var t2 = Stopwatch.GetTimestamp();
                loadMs = Ms(t1 - t0);
                frameMs = Ms(t2 - t1);
            }
            finally
            {
                w.Shutdown();
            }
        }
        else
        {
            var rt = session.Runtime;
            var t0 = Stopwatch.GetTimestamp();
            rt.LoadSceneNow(scene);
            var t1 = Stopwatch.GetTimestamp();
            rt.Frame(rt.Time.FixedDeltaTime);
            var t2 = Stopwatch.GetTimestamp();
            loadMs = Ms(t1 - t0);
            frameMs = Ms(t2 - t1);
            rt.EndScene();
        }
        var sinceStart = (DateTime.Now - self.StartTime).TotalMilliseconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Prefix}scene={scene} window={(window ? 1 : 0)} load_ms={loadMs:0.0} frame_ms={frameMs:0.0} since_start_ms={sinceStart:0} to_main_ms={toMain:0} setup_ms={setupMs:0.0} window_ms={windowMs:0.0}"));
        output.Flush();
        return 0;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>A number after "<paramref name="name"/>=" in a report line, or null.</summary>
    public static double? Field(string line, string name)
    {
        var key = " " + name + "=";
        var at = line.IndexOf(key, StringComparison.Ordinal);
        if (at < 0) return null;
        var rest = line.AsSpan(at + key.Length);
        var end = rest.IndexOf(' ');
        if (end >= 0) rest = rest[..end];
        return double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }
}
