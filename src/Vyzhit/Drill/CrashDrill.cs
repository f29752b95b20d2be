using System.Diagnostics;
using System.Globalization;
using Vyzhit.Engine;

namespace Vyzhit.Drill;

/// <summary>
/// Kills a process that writes and flushes the store as fast as it can, at a random moment, with SIGKILL; then the
/// store must open without a word of damage and hold at least the last value the process reported as flushed,
/// with the values that were written together still together.
/// </summary>
public static class CrashDrill
{
    public const string ChildCommand = "crash-child";

    public static void Run(DrillReport report, int trials, ulong seed)
    {
        var random = new Random((int)(seed % int.MaxValue));
        var profile = Drill.TempFolder("crash");
        try
        {
            long lastSeen = 0;
            for (var trial = 1; trial <= trials; trial++)
            {
                report.Trial();
                var psi = SelfProcess.Start("drill", ChildCommand, profile);
                psi.RedirectStandardOutput = true;
                psi.RedirectStandardError = true;
                using var child = Process.Start(psi)!;
                long reported = 0;
                var lines = 0;
                child.OutputDataReceived += (_, e) =>
                {
                    if (e.Data != null && long.TryParse(e.Data, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                    {
                        Interlocked.Exchange(ref reported, n);
                        Interlocked.Increment(ref lines);
                    }
                };
                child.BeginOutputReadLine();
                var stderr = child.StandardError.ReadToEndAsync();
                // Wait until it writes, then a random while more, so the kill lands anywhere in a flush.
                var started = Stopwatch.StartNew();
                while (Volatile.Read(ref lines) == 0 && !child.HasExited && started.Elapsed.TotalSeconds < 30) Thread.Sleep(1);
                Thread.Sleep(random.Next(0, 120));
                if (child.HasExited)
                {
                    report.Fail(trial, $"the writer ended by itself (status {child.ExitCode}): {stderr.Result.Trim()}");
                    continue;
                }
                child.Kill();
                child.WaitForExit();
                var flushed = Interlocked.Read(ref reported);

                var store = PrefsStore.Open(profile);
                var n = store.GetInt("n", -1);
                if (store.StartupMessage != null) report.Fail(trial, "the store said: " + store.StartupMessage);
                else if (n < flushed) report.Fail(trial, $"lost: the writer had flushed n = {flushed}, the store holds {n}");
                else if (n > flushed + 1) report.Fail(trial, $"the store holds n = {n}, beyond the {flushed} + 1 the writer reached");
                else if (store.GetString("s") != Together(n) || store.GetFloat("f") != n * 0.5f)
                    report.Fail(trial, $"values flushed together came apart: n = {n}, s = {store.GetString("s")}, f = {store.GetFloat("f")}");
                else if (n < lastSeen) report.Fail(trial, $"went back from {lastSeen} to {n}");
                else report.Count(n == flushed ? "held the last reported flush" : "held one flush beyond the last report");
                lastSeen = Math.Max(lastSeen, n);
            }
            report.Line($"the writer flushed {lastSeen} times in all");
        }
        finally
        {
            Drill.Delete(profile);
        }
    }

    private static string Together(int n) => "value " + n.ToString(CultureInfo.InvariantCulture) + new string('.', n % 200);

    /// <summary>The writer: sets three keys and flushes, for ever, printing each number once it is flushed.</summary>
    public static int Child(string profile, TextWriter output)
    {
        var store = PrefsStore.Open(profile);
        for (var n = store.GetInt("n") + 1; ; n++)
        {
            store.SetInt("n", n);
            store.SetString("s", Together(n));
            store.SetFloat("f", n * 0.5f);
            store.Flush();
            if (store.LastFlushError != null)
            {
                Console.Error.WriteLine("vyzhit drill: the writer could not flush: " + store.LastFlushError);
                return 3;
            }
            output.WriteLine(n.ToString(CultureInfo.InvariantCulture));
            output.Flush();
        }
    }
}

/// <summary>How to start this program again as a child process (the executable, or the runtime with its assembly under a test host).</summary>
public static class SelfProcess
{
    public static ProcessStartInfo Start(params string[] args)
    {
        var psi = new ProcessStartInfo { UseShellExecute = false };
        var path = Environment.ProcessPath;
        if (path != null && Path.GetFileNameWithoutExtension(path) == "vyzhit") psi.FileName = path;
        else
        {
            psi.FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
