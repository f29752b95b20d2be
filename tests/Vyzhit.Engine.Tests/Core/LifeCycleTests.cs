/*
 * Pins the order in which the runtime calls a component's hooks, from Created to Removed. Recorded
 * makes an object with a component that writes "name.Hook" lines to _log; a test then drives the
 * runtime and checks the log. Many tests clear the log midway, so that only the calls after that
 * point count. xUnit makes a new instance of the class for each test case, so _log starts empty.
 */
using static Vyzhit.Engine.Tests.Core.CoreKit;

namespace Vyzhit.Engine.Tests.Core;

public class LifeCycleTests
{
    private readonly List<string> _log = new();

    [Fact]
    public void A_new_component_is_created_shown_and_alive_before_its_first_step_and_frame()
    {
        var rt = NewRuntime();
        Recorded(rt, _log, "a");
        // Created and Shown come during the add itself; Alive waits for the next frame or fixed
        // step.
        Assert.Equal(["a.Created", "a.Shown"], _log);

        // A frame of 0.02 s holds one fixed step, so each hook is expected once.
        rt.Frame(0.02f);

        Assert.Equal(["a.Created", "a.Shown", "a.Alive", "a.FixedStep", "a.Frame", "a.LateFrame"], _log);
    }

    [Fact]
    public void A_fixed_step_run_on_its_own_brings_new_components_alive_first()
    {
        var rt = NewRuntime();
        Recorded(rt, _log, "a");
        _log.Clear();

        rt.FixedStepOnce();
        rt.FixedStepOnce();

        Assert.Equal(["a.Alive", "a.FixedStep", "a.FixedStep"], _log);
    }

    [Fact]
    public void Hiding_and_showing_an_object_calls_hidden_and_shown_but_never_created_or_alive_again()
    {
        var rt = NewRuntime();
        var (o, _) = Recorded(rt, _log, "a");
        rt.Frame(0.02f);
        _log.Clear();

        o.SetActive(false);
        // This frame runs while the object is hidden and must leave nothing in the log between
        // Hidden and Shown.
        rt.Frame(0.02f);
        o.SetActive(true);
        rt.Frame(0.02f);

        Assert.Equal(["a.Hidden", "a.Shown", "a.FixedStep", "a.Frame", "a.LateFrame"], _log);
    }

    [Fact]
    public void A_destroyed_object_is_hidden_and_removed_at_the_end_of_the_frame_children_first()
    {
        var rt = NewRuntime();
        var (parent, _) = Recorded(rt, _log, "p");
        Recorded(rt, _log, "c", parent.Transform);
        rt.Frame(0.02f);
        _log.Clear();

        rt.Destroy(parent);
        Assert.True(parent.Exists());
        rt.Frame(0.01f); // too short for a fixed step, which would remove it at its own end

        // The frame hooks run in the order of adding, p then c, but removal goes the other way: c
        // is hidden and removed before its parent.
        Assert.Equal(["p.Frame", "c.Frame", "p.LateFrame", "c.LateFrame", "c.Hidden", "c.Removed", "p.Hidden", "p.Removed"], _log);
        Assert.False(parent.Exists());
        Assert.Null(rt.Find("/p"));
        Assert.Empty(rt.Objects.All);
    }

    [Theory]
    [InlineData(false)] // the object itself starts inactive
    [InlineData(true)]  // its parent does
    public void A_component_of_an_inactive_object_comes_to_life_only_when_first_shown(bool parentInactive)
    {
        var rt = NewRuntime();
        var parent = rt.CreateObject("P");
        if (parentInactive) parent.SetActive(false);
        // Just one of the two is inactive in each case: when the parent is, the object itself is
        // active and only the parent keeps it hidden.
        var (o, _) = Recorded(rt, _log, "a", parent.Transform, active: parentInactive);
        for (var i = 0; i < 5; i++) rt.Frame(0.02f);
        Taps.Tap(o);
        // Neither frames nor a tap may wake it: even Created has to wait for the first showing.
        Assert.Empty(_log);

        (parentInactive ? parent : o).SetActive(true);
        Assert.Equal(["a.Created", "a.Shown"], _log);
        rt.Frame(0.02f);

        Assert.Equal(["a.Created", "a.Shown", "a.Alive", "a.FixedStep", "a.Frame", "a.LateFrame"], _log);
    }

    [Fact]
    public void A_disabled_component_gets_no_calls_until_enabled_again()
    {
        var rt = NewRuntime();
        var (o, r) = Recorded(rt, _log, "a");
        rt.Frame(0.02f);
        _log.Clear();

        r.Enabled = false;
        rt.Frame(0.02f);
        Assert.Null(Taps.Tap(o));
        Assert.False(r.IsActiveAndEnabled);
        r.Enabled = true;
        rt.Frame(0.02f);

        Assert.Equal(["a.Hidden", "a.Shown", "a.FixedStep", "a.Frame", "a.LateFrame"], _log);
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_comes_alive_when_enabled()
    {
        var rt = NewRuntime();
        var (_, r) = Recorded(rt, _log, "a");
        // Switched off after Shown but before Alive, so Alive stays due and must come after the
        // second Shown.
        r.Enabled = false;
        rt.Frame(0.02f);
        Assert.Equal(["a.Created", "a.Shown", "a.Hidden"], _log);
        _log.Clear();

        r.Enabled = true;
        rt.Frame(0.02f);

        Assert.Equal(["a.Shown", "a.Alive", "a.FixedStep", "a.Frame", "a.LateFrame"], _log);
    }

    [Fact]
    public void A_component_hidden_by_another_during_the_frame_pass_misses_that_frame()
    {
        var rt = NewRuntime();
        var (_, first) = Recorded(rt, _log, "a");
        var (second, _) = Recorded(rt, _log, "b");
        // a was added first and runs first, so its hook hides b before the pass gets to b.
        first.OnFrame = _ => second.SetActive(false);
        rt.Frame(0.02f);

        Assert.DoesNotContain("b.Frame", _log);
        Assert.DoesNotContain("b.LateFrame", _log);

        first.OnFrame = null;
        second.SetActive(true);
        // Clearing after SetActive drops b.Shown and leaves a plain frame. There is no b.Alive in
        // it, since b came alive in the first frame.
        _log.Clear();
        rt.Frame(0.02f);
        Assert.Equal(["a.FixedStep", "b.FixedStep", "a.Frame", "b.Frame", "a.LateFrame", "b.LateFrame"], _log);
    }

    [Fact]
    public void A_component_added_during_a_frame_comes_alive_at_the_next_frame()
    {
        var rt = NewRuntime();
        var (_, spawner) = Recorded(rt, _log, "a");
        spawner.OnFrame = s =>
        {
            // The hook takes itself off, or the second frame would add another n.
            s.OnFrame = null;
            Recorded(s.Runtime, _log, "n");
        };
        rt.Frame(0.02f);
        // n gets no LateFrame in the frame that made it, although that pass starts after the add.
        Assert.Equal(["a.Created", "a.Shown", "a.Alive", "a.FixedStep", "a.Frame", "n.Created", "n.Shown", "a.LateFrame"], _log);
        _log.Clear();

        rt.Frame(0.02f);

        Assert.Equal(["n.Alive", "a.FixedStep", "n.FixedStep", "a.Frame", "n.Frame", "a.LateFrame", "n.LateFrame"], _log);
    }

    [Fact]
    public void A_component_that_destroys_its_own_object_in_its_frame_is_removed_after_the_pass()
    {
        var rt = NewRuntime();
        var (_, self) = Recorded(rt, _log, "a");
        Recorded(rt, _log, "b");
        self.OnFrame = s => s.Runtime.Destroy(s.gameObject);
        rt.Frame(0.02f);
        // Drops the calls of the first frame, at whose end a goes; the second frame must show b
        // alone.
        _log.Clear();

        rt.Frame(0.02f);

        Assert.Equal(["b.FixedStep", "b.Frame", "b.LateFrame"], _log);
    }

    [Fact]
    public void Ending_the_scene_removes_every_component_once()
    {
        var rt = NewRuntime();
        var (p, _) = Recorded(rt, _log, "p");
        Recorded(rt, _log, "c", p.Transform);
        // Added inactive, it never got Created, so it must get neither Hidden nor Removed.
        Recorded(rt, _log, "off", active: false);
        _log.Clear();

        rt.EndScene();

        Assert.Equal(["c.Hidden", "c.Removed", "p.Hidden", "p.Removed"], _log);
        Assert.Empty(rt.Objects.All);
    }

    [Fact]
    public void An_object_destroyed_before_a_fixed_step_is_gone_at_the_end_of_that_step()
    {
        var rt = NewRuntime();
        var (o, _) = Recorded(rt, _log, "a");
        rt.Frame(0.02f);
        _log.Clear();

        rt.Destroy(o);
        // This frame is long enough for a fixed step, and the removal at the end of that step
        // leaves a without Frame and LateFrame.
        rt.Frame(0.02f);

        Assert.Equal(["a.FixedStep", "a.Hidden", "a.Removed"], _log);
    }
}
