namespace Vyzhit.Tests.Scripting;

/// <summary>The game's command line in this process, on another thread, so a run that hangs fails the test instead of stopping the suite.</summary>
public static class HeadlessRun
{
    public static (int code, string output, string errors) Play(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var run = Task.Run(() => Program.Run(args, output, errors, _ => null));
        // A guard against a hang, not a time budget: the whole-game bot takes 40 s on a quiet machine and over 100 s on a busy one.
        Assert.True(run.Wait(TimeSpan.FromSeconds(400)), "the game did not finish: " + errors);
        return (run.Result, output.ToString(), errors.ToString());
    }
}
