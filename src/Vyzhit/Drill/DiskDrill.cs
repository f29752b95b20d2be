/*
 * Plays a game and a settings store against storage that refuses writes, and checks that they
 * report it and recover. Each case gets a fresh temporary folder and returns a string: null for a
 * pass, a text starting with "skipped" when the machine cannot stage it, anything else for a
 * failure. Two cases start this program as a child process and judge its exit status and standard
 * error. The other two use PrefsStore inside this process on a tmpfs disk, which must be mounted
 * before the case and unmounted before the folder is deleted.
 */
using System.Diagnostics;
using Vyzhit.Engine;

namespace Vyzhit.Drill;

/// <summary>
/// Disks that refuse: the game played with a file-size limit below its store, a full and a read-only disk (small
/// memory disks, mounted when the drill may mount), and a profile path that cannot be a folder. The game must play
/// on, say once that it cannot save, keep the values in memory and save them once the disk takes them again;
/// never a stack trace.
/// </summary>
public static class DiskDrill
{
    public static void Run(DrillReport report, int trials, ulong seed)
    {
        // Each case counts itself as a trial, so one round here adds four to the report: --trials
        // 2 ends with "8 trials" in the summary.
        for (var trial = 1; trial <= trials; trial++)
        {
            Case(report, trial, "file-size limit", SizeLimit);
            Case(report, trial, "unusable profile", UnusableProfile);
            Case(report, trial, "full disk", FullDisk);
            Case(report, trial, "read-only disk", ReadOnlyDisk);
        }
    }

    /// <summary>
    /// Turns the result of a case into a report entry. A hang or an exception becomes a failure
    /// text as well, so one broken case does not stop those after it.
    /// </summary>
    private static void Case(DrillReport report, int trial, string name, Func<string, string?> run)
    {
        report.Trial();
        var folder = Drill.TempFolder("disk");
        try
        {
            string? problem = null;
            if (!Drill.Within(120, () => problem = run(folder), out var thrown)) problem = "did not end within two minutes";
            else if (thrown != null) problem = $"{thrown.GetType().Name}: {thrown.Message}";
            // The "skipped" prefix is a contract with the cases: such a result is counted as an
            // outcome and not as a failure, so lacking the right to mount does not fail the drill.
            if (problem == null) report.Count(name + ": played on, said so, saved later");
            else if (problem.StartsWith("skipped", StringComparison.Ordinal)) report.Count($"{name}: {problem}");
            else report.Fail(trial, $"{name}: {problem}");
        }
        finally
        {
            Drill.Delete(folder);
        }
    }

    /// <summary>
    /// Runs the program to its end, under a file-size limit if one is given, and returns its status
    /// with all it wrote. The start info from SelfProcess only supplies the file name and the
    /// leading arguments.
    /// </summary>
    private static (int code, string output, string errors) Game(string? limitBlocks, params string[] args)
    {
        var self = SelfProcess.Start(args);
        var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (limitBlocks != null)
        {
            psi.FileName = "/bin/sh";
            psi.ArgumentList.Add("-c");
            // The argument after the -c text becomes $0 and the rest become $@, so paths and
            // scripts with spaces arrive unsplit. exec puts the game in the shell's place, keeping
            // the limit, and && stops the game from running without it.
            psi.ArgumentList.Add($"ulimit -f {limitBlocks} && exec \"$0\" \"$@\"");
            psi.ArgumentList.Add(self.FileName);
            // The runtime maps its code through a memory file, which the limit would stop; it can do without.
            psi.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        }
        else psi.FileName = self.FileName;
        foreach (var a in self.ArgumentList) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs; waiting first could block for ever once the
        // child had filled one of them.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, output.Result, errors.Result);
    }

    private static string Script(string folder, params string[] lines)
    {
        // The unique name keeps several scripts in one folder apart; SizeLimit writes three.
        var path = Path.Combine(folder, "drill-" + Guid.NewGuid().ToString("N") + ".vyz");
        File.WriteAllLines(path, lines);
        return path;
    }

    private static string? Played((int code, string output, string errors) run, string mustSay)
    {
        // Looked for before the status, because a crash also ends with a non-zero status and the
        // trace is the more telling finding. "   at " is how .NET begins the frames of a stack
        // trace.
        if (run.errors.Contains("   at ") || run.errors.Contains("Unhandled")) return "a stack trace: " + run.errors;
        if (run.code != 0) return $"status {run.code}: {run.errors}";
        if (!run.errors.Contains(mustSay)) return $"standard error does not say \"{mustSay}\": {run.errors}";
        return null;
    }

    private static string? SizeLimit(string folder)
    {
        var profile = Path.Combine(folder, "profile");
        var first = Game(null, "--headless", "--script", Script(folder, "prefs set kept int 7"), "--profile", profile);
        if (first.code != 0) return "preparing the profile failed: " + first.errors;
        // 4 blocks: the small store fits, a 20,000-character value does not.
        var big = new string('x', 20000);
        // The small value is set after the one that cannot be saved, then both it and the older
        // one are read back, so the script goes on past the refused save.
        var limited = Game("4", "--headless", "--script",
            Script(folder, "prefs set big string " + big, "prefs set after int 2", "expect prefs get after == 2", "expect prefs get kept == 7"),
            "--profile", profile);
        var problem = Played(limited, "could not be saved");
        if (problem != null) return problem;
        // A new process without the limit sees only what is on disk. It asks just for the value
        // saved beforehand, since the limited run was not able to save the big one.
        var next = Game(null, "--headless", "--script", Script(folder, "expect prefs get kept == 7"), "--profile", profile);
        if (next.code != 0 || next.errors.Contains("corrupt")) return "the next start lost the saved value or found damage: " + next.errors;
        return null;
    }

    private static string? UnusableProfile(string folder)
    {
        var file = Path.Combine(folder, "profile");
        File.WriteAllText(file, "a file, not a folder");
        // A path below a regular file cannot be created by any user, so this works for root too,
        // where removed permissions would not stop a write.
        var run = Game(null, "--headless", "--script", Script(folder, "prefs set a int 1", "expect prefs get a == 1"), "--profile", Path.Combine(file, "sub"));
        return Played(run, "cannot be used");
    }

    private static string? FullDisk(string folder) => OnSmallDisk(folder, "size=96k", (disk, profile) =>
    {
        var store = PrefsStore.Open(profile);
        store.SetInt("kept", 7);
        store.Flush();
        if (store.LastFlushError != null) return "the first save failed: " + store.LastFlushError;
        var filler = Path.Combine(disk, "filler");
        try
        {
            // Writes until the disk has no room; the IOException is the way out of the loop. The
            // using closes the file before it is deleted below.
            using var f = new FileStream(filler, FileMode.Create);
            var block = new byte[4096];
            while (true) f.Write(block);
        }
        catch (IOException) { }
        store.SetString("big", new string('y', 30000));
        store.Flush();
        if (!store.SavesFailing || store.TakeNewProblem() == null) return "a save onto the full disk was not reported";
        File.Delete(filler);
        // Nothing is set again here, so this succeeds only if the failed flush left its values
        // pending in memory.
        store.Flush();
        if (store.SavesFailing) return "saving after room was made still failed: " + store.LastFlushError;
        // A second store reads from disk, so the check does not lean on what the first one still
        // holds in memory.
        var again = PrefsStore.Open(profile);
        return again.GetString("big").Length == 30000 && again.GetInt("kept") == 7 && again.StartupMessage == null
            ? null : "the values kept in memory did not reach the disk";
    });

    private static string? ReadOnlyDisk(string folder) => OnSmallDisk(folder, "size=1m", (disk, profile) =>
    {
        var store = PrefsStore.Open(profile);
        store.SetInt("kept", 7);
        store.Flush();
        if (!Mount("-o", "remount,ro", disk)) return "skipped (the disk could not be made read-only)";
        // Opened only after the remount, so opening and reading on a read-only disk are tested
        // along with the refused save.
        var reader = PrefsStore.Open(profile);
        if (reader.StartupMessage != null || reader.GetInt("kept") != 7) return "a read-only store did not read: " + reader.StartupMessage;
        reader.SetInt("new", 3);
        reader.Flush();
        var told = reader.TakeNewProblem();
        // The message is taken while the disk still refuses; only then is the disk made writable
        // for the retry.
        Mount("-o", "remount,rw", disk);
        if (!reader.SavesFailing || told == null) return "a save onto the read-only disk was not reported";
        reader.Flush();
        if (reader.SavesFailing) return "saving after the disk was writable again failed: " + reader.LastFlushError;
        return PrefsStore.Open(profile).GetInt("new") == 3 ? null : "the value kept in memory did not reach the disk";
    });

    /// <summary>Runs <paramref name="body"/> over a profile on a small memory disk mounted for it; skipped when mounting is not allowed.</summary>
    private static string? OnSmallDisk(string folder, string size, Func<string, string, string?> body)
    {
        var disk = Path.Combine(folder, "disk");
        Directory.CreateDirectory(disk);
        // The system is checked first, so no mount is tried outside Linux.
        if (!OperatingSystem.IsLinux() || !Mount("-t", "tmpfs", "-o", size, "tmpfs", disk)) return "skipped (needs the right to mount a small disk)";
        try
        {
            return body(disk, Path.Combine(disk, "profile"));
        }
        finally
        {
            // A body may leave while the disk is still read-only, so it is made writable again
            // first. The unmount has to come before Case deletes the folder, as a mount point
            // cannot be removed.
            Mount("-o", "remount,rw", disk);
            Run("umount", disk);
        }
    }

    private static bool Mount(params string[] args) => Run("mount", args);

    /// <summary>
    /// True only for exit status 0. A command that is missing or cannot be started gives false like
    /// one that was refused, which lets callers skip the case.
    /// </summary>
    private static bool Run(string command, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(command) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
