/*
 * Checks what the runtime does when a component throws: with RethrowComponentErrors off the
 * failure is logged once and the component is switched off, and with it on the exception reaches
 * whoever called Frame.
 */
using static Vyzhit.Engine.Tests.Core.CoreKit;

namespace Vyzhit.Engine.Tests.Core;

public class FailureTests
{
    [Theory]
    [InlineData("Frame", 1)]
    [InlineData("Alive", 0)]
    public void A_component_that_throws_is_reported_and_switched_off_while_others_go_on(string where, int framesRun)
    {
        var rt = NewRuntime();
        rt.RethrowComponentErrors = false;
        var reports = new List<string>();
        rt.Log = reports.Add;
        var bad = rt.CreateObject("Bad");
        var thrower = bad.AddComponent<Thrower>();
        thrower.ThrowIn = where;
        var log = new List<string>();
        Recorded(rt, log, "good");

        for (var i = 0; i < 3; i++) rt.Frame(0.02f);

        // A throw in Frame comes after the count has reached 1; a throw in Alive leaves it at 0,
        // so Frame is not run once Alive has failed.
        Assert.Equal(framesRun, thrower.Frames);
        Assert.False(thrower.Enabled);
        var report = Assert.Single(reports);
        Assert.Contains("Thrower", report);
        Assert.Contains("/Bad", report);
        Assert.Contains("boom", report);
        Assert.Equal(3, log.Count(static l => l == "good.Frame"));
    }

    [Fact]
    public void With_errors_rethrown_the_exception_reaches_the_caller()
    {
        var rt = NewRuntime();
        rt.CreateObject("Bad").AddComponent<Thrower>();

        Assert.Throws<InvalidOperationException>(() => rt.Frame(0.02f));
    }
}
