namespace Vyzhit.Tests.Scripting;

/// <summary>The game's command line in this process, on another thread, so a run that hangs fails the test instead of stopping the suite.</summary>
public static class HeadlessRun
{
    public static (int code, string output, string errors) Play(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var run = Task.Run(() => Program.Run(args, output, errors, _ => null));
        Assert.True(run.Wait(TimeSpan.FromSeconds(120)), "the game did not finish: " + errors);
        return (run.Result, output.ToString(), errors.ToString());
    }
}
