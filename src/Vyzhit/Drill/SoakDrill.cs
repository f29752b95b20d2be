using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vyzhit.Bench;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Drill;

/// <summary>
/// Plays the open world for some game minutes, the player walking the bench's route, set down at the next spawn
/// point every half minute and kept alive, the spawners and the day doing what they do. Every game minute it prints the game time, the scene's objects, the live
/// zombies, the working set and the managed heap. Fails on an exception, on objects or memory growing through the
/// run (the second half's highest beyond one and a half times the first half's, with some slack), or when a replay
/// of the first minutes with the same seed does not give the same game state at every sample.
/// </summary>
public static class SoakDrill
{
    private const float Frame = 1f / 60f;

    private sealed record Sample(int Minute, int Objects, int Zombies, double WorkingSetMb, double HeapMb, string State);

    public static void Run(DrillReport report, int minutes, ulong seed)
    {
        report.Trial();
        var samples = Play(report, minutes, seed, print: true);
        if (samples == null) return;

        var half = samples.Count / 2;
        if (half > 0)
        {
            var first = samples.Take(half).ToArray();
            var second = samples.Skip(half).ToArray();
            var objectsLimit = first.Max(s => s.Objects) * 1.5 + 500;
            var memoryLimit = first.Max(s => s.WorkingSetMb) * 1.5 + 100;
            if (second.Max(s => s.Objects) > objectsLimit)
                report.Fail(1, $"objects grew: {second.Max(s => s.Objects)} in the second half against at most {first.Max(s => s.Objects)} in the first");
            else report.Count("objects bounded");
            if (second.Max(s => s.WorkingSetMb) > memoryLimit)
                report.Fail(1, $"memory grew: {second.Max(s => s.WorkingSetMb):0} MB in the second half against at most {first.Max(s => s.WorkingSetMb):0} MB in the first");
            else report.Count("memory flat");
        }

        report.Trial();
        var replayMinutes = Math.Min(minutes, 2);
        var replay = Play(report, replayMinutes, seed, print: false);
        if (replay == null) return;
        for (var i = 0; i < replay.Count; i++)
        {
            if (replay[i].State == samples[i].State) continue;
            report.Fail(2, $"the replay with seed {seed} differs at minute {replay[i].Minute}: {samples[i].State} against {replay[i].State}");
            return;
        }
        report.Count($"replay of the first {replayMinutes} minutes identical");
    }

    private static List<Sample>? Play(DrillReport report, int minutes, ulong seed, bool print)
    {
        var log = new StringWriter();
        var samples = new List<Sample>();
        try
        {
            using var world = BenchWorld.Create(seed, log);
            world.Load(BenchWorld.DefaultScene);
            var rt = world.Runtime;
            var framesPerMinute = (int)Math.Round(60 / Frame);
            var stops = SpawnPoints(rt);
            var wall = Stopwatch.StartNew();
            for (var minute = 1; minute <= minutes; minute++)
            {
                for (var f = 0; f < framesPerMinute; f++)
                {
                    // Every half minute the player is set down at the next spawn point, so the soak goes round the
                    // whole map: points fire, zombies come and go, supplies appear and are left behind.
                    if (f % (framesPerMinute / 2) == 0 && (minute > 1 || f > 0) && stops.Count > 0 && rt.FindWithTag(Tags.Player) is { } player)
                    {
                        var stop = stops[((minute - 1) * 2 + f / (framesPerMinute / 2)) % stops.Count];
                        player.Transform.Position = OnGround(rt, stop);
                    }
                    BenchWorld.KeepPlayerAlive();
                    world.Follow();
                    world.Route?.Update(rt.Input, Frame);
                    rt.Frame(Frame);
                }
                using var self = Process.GetCurrentProcess();
                var sample = new Sample(minute, rt.Objects.All.Count, zombiespawner.maxzombie,
                    self.WorkingSet64 / 1048576.0, GC.GetTotalMemory(false) / 1048576.0, State(rt));
                samples.Add(sample);
                if (print)
                {
                    report.Line(string.Create(CultureInfo.InvariantCulture,
                        $"minute {minute}: objects {sample.Objects}, working set {sample.WorkingSetMb:0} MB, heap {sample.HeapMb:0} MB, wall {wall.Elapsed.TotalSeconds:0} s, {sample.State}"));
                }
            }
            var switchedOff = log.ToString().Split('\n').Count(l => l.Contains("failed and was switched off"));
            if (switchedOff > 0) report.Fail(1, $"{switchedOff} components threw during the soak: {log.ToString().Split('\n').First(l => l.Contains("failed"))}");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            report.Fail(1, $"{e.GetType().Name}: {e.Message}");
            return null;
        }
        return samples;
    }

    /// <summary>A little above the highest ground under <paramref name="at"/> (the point itself when nothing is hit).</summary>
    private static System.Numerics.Vector3 OnGround(Runtime rt, System.Numerics.Vector3 at)
    {
        var up = System.Numerics.Vector3.UnitY;
        if (rt.FindSystem<PhysicsWorld>() is { } physics
            && physics.Raycast(at + up * 200.013f + new System.Numerics.Vector3(0.013f, 0f, 0.017f), -up, 400f, out var hit, ~(1 << Player.PlayerLayer)))
            return hit.point + up * 1.5f;
        return at + up * 2f;
    }

    /// <summary>Where the scene's spawn points stand (supplies and zombies), in path order.</summary>
    private static List<System.Numerics.Vector3> SpawnPoints(Runtime rt)
    {
        var points = new List<(string Path, System.Numerics.Vector3 At)>();
        foreach (var o in rt.Objects.All)
        {
            foreach (var c in o.Components)
            {
                if (!c.GetType().Name.Contains("spawn", StringComparison.OrdinalIgnoreCase)) continue;
                points.Add((o.Path, o.Transform.Position));
                break;
            }
        }
        return points.OrderBy(p => p.Path, StringComparer.Ordinal).Select(p => p.At).ToList();
    }

    /// <summary>The state a replay must repeat: the player's place, the day and the vitals, the objects and zombies.</summary>
    private static string State(Runtime rt)
    {
        var sb = new StringBuilder();
        var p = rt.FindWithTag(Tags.Player)?.Transform.Position ?? default;
        sb.Append(CultureInfo.InvariantCulture, $"zombies {zombiespawner.maxzombie}, player ({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00}), day {AltSunCikle.DaySurvive} at {AltSunCikle.dayCicletimer:0.0} s, food {playerlife.food:0.00}, water {playerlife.water:0.00}, objects {rt.Objects.All.Count}");
        return sb.ToString();
    }
}
