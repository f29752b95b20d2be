/*
 * Drives a game session through a real desktop window and turns per-frame timings, allocations and
 * drawing statistics into a benchmark report. Run builds a BenchWorld, opens the window, loads the
 * scene through it, fills the crowd and bakes navigation, and only then enters the frame loop.
 * Each pass does its upkeep first and then measures a single window tick, whose phase figures are
 * read back from the window straight after. Arrays indexed by frame collect the results, which are
 * reduced to medians and other summary figures once the window has shut down.
 */
using System.Diagnostics;
using Vyzhit.Desktop;

namespace Vyzhit.Bench;

/// <summary>
/// `bench frame`: the scene played and drawn in a 1280x720 window, one frame of 1/60 s of game time after another,
/// uncapped, with the crowd cloned in front of the player; each whole frame (input, game, drawing, presenting) timed.
/// </summary>
public static class FrameBench
{
    public const int Width = 1280, Height = 720;
    /// <summary>
    /// At 1/60 s a frame this is one second of game time, played but left out of the figures.
    /// </summary>
    public const int WarmupFrames = 60;

    /// <param name="AllocTypes">Also sample which types are allocated after the warm-up (the sampling itself allocates a little).</param>
    /// <param name="SyncPhases">Wait for the driver after each drawing phase, so the phase figures include the pixels it drew.</param>
    public sealed record Options(int Frames = 1200, int Zombies = 40, ulong Seed = 1, string Scene = BenchWorld.DefaultScene, bool AllocTypes = false,
        bool SyncPhases = false);

    /// <summary>
    /// An unknown scene returns a report holding just an error entry, before a window is opened. An
    /// exception during the run still shuts the window down, but no report is produced.
    /// </summary>
    public static BenchReport Run(Options o, TextWriter errors)
    {
        var report = new BenchReport("frame");
        using var world = BenchWorld.Create(o.Seed, errors);
        if (!world.Session.Scenes.Contains(o.Scene))
        {
            report.Add("error", $"no scene '{o.Scene}' in the catalogue");
            return report;
        }
        // Measure every frame, even when the virtual display never gives the window focus.
        Vyzhit.Game.Options.Store.SetFloat(Vyzhit.Game.Options.PauseUnfocused.Key, 0); // this run only (not flushed)
        var window = new DesktopWindow(world.Session, scriptMode: true);
        var times = new double[o.Frames];
        // One row per phase, in the order input, game, world, interface, present; the loop that
        // fills the rows and the report entries that read them rely on the same order.
        var phases = new double[5][];
        for (var p = 0; p < phases.Length; p++) phases[p] = new double[o.Frames];
        long bytes = 0, drawBytes = 0;
        var rebuilt = 0;
        RenderStats stats;
        double bakeMs;
        var alive = 0;
        // Stays null when type sampling is off; a using declaration accepts null, and later uses
        // are guarded by null checks.
        using var sampler = o.AllocTypes ? new AllocationSampler() : null;
        try
        {
            window.Open(Width, Height);
            world.Load(o.Scene, window.LoadScene);
            if (world.ZombieTemplates.Count == 0) report.Note("no zombie template in the scene: the frames have no crowd");
            world.FillCrowd(o.Zombies, replacing: false);
            bakeMs = world.BakeNavigation();
            FramePhases.Synchronous = o.SyncPhases;
            var rt = world.Runtime;
            // Warm-up frames have negative numbers, so f indexes the result arrays directly once
            // it reaches 0. With the defaults f runs from -60 to 1199: 1260 ticks, 1200 of them
            // recorded.
            for (var f = -WarmupFrames; f < o.Frames && !rt.QuitRequested; f++)
            {
                // Keeping the player alive, following, steering and replacing crowd members all
                // happen before the counters are read, so their cost stays out of the frame's time
                // and bytes.
                BenchWorld.KeepPlayerAlive();
                world.Follow();
                world.Route?.Update(rt.Input, SimBench.FrameLength);
                world.FillCrowd(o.Zombies, replacing: true);
                // Counts managed allocations of this thread alone; work done on other threads does
                // not show in frame_bytes.
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                window.Tick(SimBench.FrameLength);
                var ticks = Stopwatch.GetTimestamp() - start;
                if (f < 0) continue;
                if (f == 0) sampler?.Start();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                // Stopwatch ticks to milliseconds: at a frequency of 10,000,000 per second, 80,000
                // ticks become 8 ms.
                times[f] = ticks * 1000.0 / Stopwatch.Frequency;
                var ph = window.Phases;
                phases[0][f] = FramePhases.Ms(ph.Input);
                phases[1][f] = FramePhases.Ms(ph.Game);
                phases[2][f] = FramePhases.Ms(ph.World);
                phases[3][f] = FramePhases.Ms(ph.Interface);
                phases[4][f] = FramePhases.Ms(ph.Present);
                drawBytes += ph.DrawBytes;
                // Summed over the recorded frames, unlike the other drawing statistics in the
                // report, which describe the last frame only.
                rebuilt += window.LastStats.CellsRebuilt;
            }
            // Taken while the window is still open, since the finally block shuts it down before
            // the report is written.
            stats = window.LastStats;
            alive = world.CrowdAlive;
            sampler?.Stop();
        }
        finally
        {
            // The switch is static and would outlive this run, so it is turned off even after a
            // failure; otherwise later drawing in the process would keep waiting for the driver.
            FramePhases.Synchronous = false;
            window.Shutdown();
        }

        var spread = new Spread(times);
        int over16 = 0, over33 = 0;
        foreach (var t in times)
        {
            // The limits are one and two frames of a 60 Hz display, and the counts overlap: a 40
            // ms frame raises both, a 20 ms frame only the first.
            if (t > 16.7) over16++;
            if (t > 33.3) over33++;
        }
        report.Add("scene", o.Scene)
            .Add("size", $"{Width}x{Height}")
            .Add("nav_bake_ms_before_run", bakeMs, "ms", "0")
            .Add("frames", times.Length, "", "0")
            .Add("zombies_requested", o.Zombies, "", "0")
            .Add("zombies_alive_at_end", alive, "", "0")
            .Add("zombies_replaced", world.Replacements, "", "0")
            .Add("scene_reloads", world.SceneReloads, "", "0")
            .Add("frame_ms_median", spread.Median, "ms", "0.00", "<= 8 ms")
            .Add("frame_ms_p99", spread.P99, "ms", "0.00", "<= 16.7 ms")
            .Add("frame_ms_max", spread.Max, "ms", "0.00")
            .Add("phase_input_ms_median", new Spread(phases[0]).Median, "ms", "0.00")
            .Add("phase_game_ms_median", new Spread(phases[1]).Median, "ms", "0.00")
            .Add("phase_world_ms_median", new Spread(phases[2]).Median, "ms", "0.00")
            .Add("phase_interface_ms_median", new Spread(phases[3]).Median, "ms", "0.00")
            .Add("phase_present_ms_median", new Spread(phases[4]).Median, "ms", "0.00")
            .Add("frames_over_16_7ms", over16, "", "0")
            .Add("frames_over_33ms", over33, "", "0")
            .Add("frame_bytes", times.Length > 0 ? bytes / (double)times.Length : 0, "B/frame", "0.0", "0")
            .Add("draw_bytes", times.Length > 0 ? drawBytes / (double)times.Length : 0, "B/frame", "0.0", "0")
            .Add("static_cells_rebuilt", rebuilt, "", "0")
            .Add("draw_calls_last", stats.DrawCalls, "", "0")
            .Add("vertices_last", stats.Vertices, "", "0")
            .Add("static_cells_drawn_last", stats.CellsDrawn, "", "0")
            .Add("dynamic_drawn_last", stats.DynamicDrawn, "", "0")
            .Add("game_log_lines", world.LoggedProblems, "", "0");
        if (sampler != null) report.Add("allocated_types_sampled", sampler.Top(12));
        return report;
    }
}
