/*
 * Plays one script to its end and returns a process exit code. The command line is checked before
 * `GameSetup.Create`, so a refused one never opens the profile's store. A scene given with
 * `--scene` is loaded through the same runner that then plays the script, and the closing steps
 * run even if the script throws.
 */
namespace Vyzhit.Scripting;

/// <summary>Plays a scenario script without a window: <c>vyzhit --headless --script FILE [--profile DIR] [--seed N]</c>.</summary>
public static class HeadlessHost
{
    /// <summary>The seed of a headless run without <c>--seed</c>, so the same script plays the same way.</summary>
    public const ulong DefaultSeed = 1;

    public static int Run(HostOptions options, TextWriter output, TextWriter errors)
    {
        if (options.Script == null)
        {
            errors.WriteLine("vyzhit: --headless needs --script FILE");
            return (int)ScriptStatus.Error;
        }
        if (options.Extra.Count > 0)
        {
            errors.WriteLine($"vyzhit: unknown argument '{options.Extra[0]}'");
            errors.WriteLine(HostOptions.Usage);
            return (int)ScriptStatus.Error;
        }
        if (!File.Exists(options.Script))
        {
            errors.WriteLine($"vyzhit: no script file '{options.Script}'");
            return (int)ScriptStatus.Error;
        }

        var session = GameSetup.Create(options, errors, DefaultSeed);
        var runner = new ScenarioRunner(session, output, errors);
        if (options.Scene != null)
        {
            var first = runner.Execute("scene load " + options.Scene);
            if (first.Status != ScriptStatus.Ok)
            {
                errors.WriteLine($"vyzhit: {first.Message}");
                // A scene that does not load ends the run with the status of that command as exit
                // code.
                return (int)first.Status;
            }
        }
        try
        {
            return runner.RunFile(options.Script);
        }
        finally
        {
            // Both stores are compacted before `EndScene`, so a failure while ending the scene
            // cannot prevent it.
            session.Store.Compact();
            Vyzhit.Game.Options.Store.Compact();
            if (session.Store.LastFlushError != null) errors.WriteLine($"vyzhit: the store could not be saved: {session.Store.LastFlushError}");
            try
            {
                session.Runtime.EndScene();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Only reported: an exception leaving the `finally` block would replace the
                // script's exit code or its own exception.
                errors.WriteLine($"vyzhit: ending the scene failed: {e.GetType().Name}: {e.Message}");
            }
            output.Flush();
        }
    }
}
