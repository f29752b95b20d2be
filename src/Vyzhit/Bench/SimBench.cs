/*
 * Plays the scene without drawing it and measures how fast the simulation runs and how much it
 * allocates. Run does the engine's fixed-step bookkeeping itself: it adds up game time, runs each
 * due step under its own timer, then asks the runtime for the rest of the frame with fixed steps
 * switched off. Raw ticks and bytes go into arrays sized beforehand, and are converted and
 * summarised after the loop. A warm-up span is simulated but kept out of the steady figures, while
 * the overall totals cover the whole run.
 */
using System.Diagnostics;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Bench;

/// <summary>
/// `bench sim`: the scene without a window, in frames of 1/60 s with the fixed steps run one by one (each timed and
/// its managed allocation counted), the player on the scripted route and the crowd chasing, for a span of game time.
/// </summary>
public static class SimBench
{
    /// <summary>
    /// Also the game time FrameBench passes to each window tick, so a change here alters both
    /// benchmarks.
    /// </summary>
    public const float FrameLength = 1f / 60f;

    /// <param name="AllocTypes">Also sample which types are allocated after the warm-up (the sampling itself allocates a little).</param>
    public sealed record Options(int Zombies = 40, double Seconds = 1900, ulong Seed = 1, string Scene = BenchWorld.DefaultScene, bool AllocTypes = false);

    /// <summary>
    /// Setup order matters: the scene must be loaded before the crowd is filled, and both the crowd
    /// and the navigation bake come before the clock starts. An unknown scene ends the run early
    /// with an error entry.
    /// </summary>
    public static BenchReport Run(Options o, TextWriter errors)
    {
        var report = new BenchReport("sim");
        double bakeMs;
        using var world = BenchWorld.Create(o.Seed, errors);
        var rt = world.Runtime;
        // No window draws this world: what only looks (the crowd's swinging limbs) is left unposed, as nobody sees it.
        RenderWorld.Of(rt).Drawn = false;
        if (!world.Session.Scenes.Contains(o.Scene))
        {
            report.Add("error", $"no scene '{o.Scene}' in the catalogue");
            return report;
        }
        world.Load(o.Scene);
        if (world.ZombieTemplates.Count == 0) report.Note("no zombie template in the scene: the run has no crowd");
        if (world.Route == null) report.Note("no object tagged \"Player\" in the scene: nobody walks");

        // Rounded up so that a partial frame still counts; the default 1900 s gives 114,000
        // frames.
        var frames = (long)Math.Ceiling(o.Seconds / FrameLength);
        var fixedDt = rt.Time.FixedDeltaTime;
        // Room for the steps expected at normal time scale plus 16 spare. The stepping loop also
        // stops at this capacity, so a faster time scale cannot write past the arrays.
        var capacity = (int)Math.Min(int.MaxValue, (long)Math.Ceiling(o.Seconds / fixedDt) + 16);
        var stepTicks = new long[capacity];
        var stepBytes = new long[capacity];
        var stepAfterClone = new bool[capacity];
        // The frames between the steps (components' frame hooks, animation, audio, the interface), timed one by one.
        var frameTicks = new long[(int)Math.Min(int.MaxValue, frames)];
        long frameBytesSteady = 0, framesSteady = 0;
        // Warm-up: the first tenth of the run, at most 20 s of game time (code compiled, paths found, pools filled).
        var warmFrames = (long)Math.Min(frames / 10, 20.0 / FrameLength);
        var steps = 0;
        var pausedFrames = 0L;
        double accumulator = 0;
        // Remembers that crowd members were added since the last fixed step, and stays set across
        // frames in which no step runs.
        var cloned = false;

        world.FillCrowd(o.Zombies, replacing: false);
        bakeMs = world.BakeNavigation();
        using var sampler = o.AllocTypes ? new AllocationSampler() : null;
        // Started after loading, the first crowd fill and the navigation bake, so none of them
        // lowers the real-time multiple.
        var wall = Stopwatch.StartNew();
        long steadyStartTicks = 0;
        var steadyStartStep = 0;
        for (long f = 0; f < frames && !rt.QuitRequested; f++)
        {
            // Marks where the steady span begins in wall time and in step number; the two are
            // needed together to work out the steady speed.
            if (f == warmFrames)
            {
                steadyStartTicks = wall.ElapsedTicks;
                steadyStartStep = steps;
                sampler?.Start();
            }
            BenchWorld.KeepPlayerAlive();
            world.Follow();
            world.Route?.Update(rt.Input, FrameLength);
            // Replacing a crowd member costs allocations that belong to cloning, not to ordinary
            // play, so the next step is marked.
            if (world.FillCrowd(o.Zombies, replacing: true) > 0) cloned = true;

            var scale = rt.Time.TimeScale;
            // A time scale of zero means the game is paused: no time accumulates and no step runs,
            // yet the frame below is still played and timed.
            if (scale > 0)
            {
                accumulator += FrameLength * scale;
                // Leftover time carries over to later frames. With a fixed step of 0.02 s, the
                // first frame (0.0167) runs none, the second (0.0333) runs one and keeps 0.0133.
                // The 1e-7 tolerance lets a step run when rounding leaves the sum a hair short.
                while (accumulator >= fixedDt - 1e-7 && steps < capacity)
                {
                    accumulator -= fixedDt;
                    var bytes = GC.GetAllocatedBytesForCurrentThread();
                    var start = Stopwatch.GetTimestamp();
                    rt.FixedStepOnce();
                    stepTicks[steps] = Stopwatch.GetTimestamp() - start;
                    stepBytes[steps] = GC.GetAllocatedBytesForCurrentThread() - bytes;
                    // Only the first step after cloning carries the mark; clearing the flag here
                    // lets further steps in the same frame count as ordinary ones.
                    stepAfterClone[steps] = cloned;
                    cloned = false;
                    steps++;
                }
            }
            else pausedFrames++;

            var before = GC.GetAllocatedBytesForCurrentThread();
            var frameStart = Stopwatch.GetTimestamp();
            // The due steps have already run above, so the runtime must not run them again here.
            rt.Frame(FrameLength, runFixedSteps: false);
            frameTicks[f] = Stopwatch.GetTimestamp() - frameStart;
            if (f >= warmFrames)
            {
                frameBytesSteady += GC.GetAllocatedBytesForCurrentThread() - before;
                framesSteady++;
            }
        }
        wall.Stop();
        sampler?.Stop();

        var wallSeconds = wall.Elapsed.TotalSeconds;
        // Derived from steps actually run rather than frames, so paused frames add no game time.
        var gameSeconds = steps * (double)fixedDt;
        var micros = new double[Math.Max(0, steps - steadyStartStep)];
        long steadyBytes = 0, maxBytes = 0;
        int steadySteps = 0, allocatingSteps = 0, skippedForClones = 0;
        for (var i = steadyStartStep; i < steps; i++)
        {
            // Written before the clone check, so marked steps still count in the step timings and
            // are left out of the allocation figures alone.
            micros[i - steadyStartStep] = stepTicks[i] * 1e6 / Stopwatch.Frequency;
            if (stepAfterClone[i]) { skippedForClones++; continue; }
            steadySteps++;
            steadyBytes += stepBytes[i];
            if (stepBytes[i] > 0) allocatingSteps++;
            maxBytes = Math.Max(maxBytes, stepBytes[i]);
        }
        var spread = new Spread(micros);
        var frameMicros = new double[framesSteady];
        // Steady frames form one unbroken run beginning at warmFrames, hence the offset into the
        // array that covers all frames.
        for (var i = 0; i < framesSteady; i++) frameMicros[i] = frameTicks[warmFrames + i] * 1e6 / Stopwatch.Frequency;
        var frameSpread = new Spread(frameMicros);
        // ElapsedTicks is in Stopwatch units, so it is divided by Stopwatch.Frequency and not by
        // the TimeSpan tick rate.
        var steadyWall = (wall.ElapsedTicks - steadyStartTicks) / (double)Stopwatch.Frequency;
        using var self = Process.GetCurrentProcess();
        self.Refresh();

        // Speed ratios divide by at least 1e-9 so that a run of no measurable length cannot divide
        // by zero. As an example, 1900 game seconds in 9.5 wall seconds give 200x.
        report.Add("scene", o.Scene)
            .Add("seed", o.Seed, "", "0")
            .Add("zombies_requested", o.Zombies, "", "0")
            .Add("zombie_templates", world.ZombieTemplates.Count, "", "0")
            .Add("zombies_alive_at_end", world.CrowdAlive, "", "0")
            .Add("zombies_replaced", world.Replacements, "", "0")
            .Add("scene_reloads", world.SceneReloads, "", "0")
            .Add("nav_bake_ms_before_run", bakeMs, "ms", "0")
            .Add("game_seconds", gameSeconds, "s", "0.0")
            .Add("fixed_steps", steps, "", "0")
            .Add("wall_seconds", wallSeconds, "s", "0.00")
            .Add("steps_per_wall_second", steps / Math.Max(wallSeconds, 1e-9), "", "0")
            .Add("real_time_multiple", gameSeconds / Math.Max(wallSeconds, 1e-9), "x", "0.0", ">= 200x")
            .Add("steady_real_time_multiple", (steps - steadyStartStep) * (double)fixedDt / Math.Max(steadyWall, 1e-9), "x", "0.0", ">= 200x")
            .Add("step_us_median", spread.Median, "us", "0.0")
            .Add("step_us_p99", spread.P99, "us", "0.0")
            .Add("step_us_max", spread.Max, "us", "0.0")
            .Add("step_bytes_steady", steadySteps > 0 ? steadyBytes / (double)steadySteps : 0, "B/step", "0.0", "0")
            .Add("steps_allocating", allocatingSteps, "", "0")
            .Add("step_bytes_max", maxBytes, "B", "0")
            .Add("steps_after_clone_excluded", skippedForClones, "", "0")
            .Add("frame_us_median", frameSpread.Median, "us", "0.0")
            .Add("frame_us_p99", frameSpread.P99, "us", "0.0")
            .Add("frame_bytes_steady", framesSteady > 0 ? frameBytesSteady / (double)framesSteady : 0, "B/frame", "0.0", "0")
            .Add("paused_frames", pausedFrames, "", "0")
            .Add("route_walked", world.Route?.Walked ?? 0, "m", "0")
            .Add("player_at_end", PlayerAt(world))
            .Add("game_log_lines", world.LoggedProblems, "", "0")
            .Add("gen0_collections", GC.CollectionCount(0), "", "0")
            .Add("peak_working_set", self.PeakWorkingSet64 / (1024.0 * 1024.0), "MiB", "0.0");
        if (sampler != null) report.Add("allocated_types_sampled", sampler.Top(12));
        return report;
    }

    /// <summary>Where the player ended, to tell a walk that went wrong (through the ground, off the map) from one that did not.</summary>
    private static string PlayerAt(BenchWorld world)
    {
        // Without a tagged player the lookup yields null and the report says "none" instead of
        // failing.
        var p = world.Runtime.FindWithTag(Tags.Player)?.Transform.Position;
        return p is { } v ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{v.X:0.0} {v.Y:0.0} {v.Z:0.0}") : "none";
    }
}
