/*
 * Exercises how UiSystem routes pointers: which control a point hits, which control holds a
 * pressed pointer, and what buttons and pointer receivers are told. Each test builds its own
 * UiFixture, places controls by hand, feeds in pointer, key-action or script calls and reads the
 * outcome from a CallLog, a PointerProbe or the system's own queries. A press ties the pointer id
 * to the control under it, and later moves and the release go to that control wherever the pointer
 * is. The last test checks that the steady path allocates nothing.
 */
using System.Numerics;
using Vyzhit.Testing;

namespace Vyzhit.Engine.Tests.UI;

/// <summary>
/// The fixture's default screen is 1280x720, where one reference unit is one pixel. Positions are
/// written with y up and UiFixture.At flips them: At(150, 150) is the pixel (150, 570).
/// </summary>
public class UiPointerTests
{
    [Fact]
    public void Hit_test_picks_the_topmost_shown_control_and_skips_hidden_ones_and_plain_labels()
    {
        var f = new UiFixture();
        var back = f.Button("back", 100, 100, 200, 200);
        // The squares span 100 to 300 and 150 to 350, so (160, 160) lies in both while (250, 120)
        // is below the lower edge of "front" and hits only "back".
        var front = f.Button("front", 150, 150, 200, 200);         // a later sibling draws over "back"
        // Placed from the parent's bottom-left corner, so it covers 110 to 140 on screen and (115,
        // 115) falls inside it.
        var child = f.Button("child", 10, 10, 30, 30, back.gameObject); // a child draws over its parent
        var label = f.Rect("label", Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 400));
        label.gameObject.AddComponent<UiLabel>();                   // a label alone does not catch pointers

        Assert.Same(front.Rect, f.Ui.HitTest(UiFixture.At(160, 160)));
        Assert.Same(back.Rect, f.Ui.HitTest(UiFixture.At(250, 120)));
        Assert.Same(child.Rect, f.Ui.HitTest(UiFixture.At(115, 115)));
        Assert.Null(f.Ui.HitTest(UiFixture.At(50, 50)));

        front.gameObject.SetActive(false);
        Assert.Same(back.Rect, f.Ui.HitTest(UiFixture.At(160, 160)));
        back.gameObject.SetActive(false);                           // hides its child too
        Assert.Null(f.Ui.HitTest(UiFixture.At(115, 115)));
        Assert.False(f.Ui.IsPointerOverUi(UiFixture.At(160, 160)));

        front.gameObject.SetActive(true);
        back.gameObject.SetActive(true);
        // "front" was switched on before "back", so an order taken from activation time would
        // wrongly put "back" on top here.
        Assert.Same(front.Rect, f.Ui.HitTest(UiFixture.At(160, 160))); // showing again keeps hierarchy order
    }

    [Fact]
    public void A_blocking_panel_on_top_keeps_pointers_from_the_controls_below_it()
    {
        var f = new UiFixture();
        var below = f.Button("below", 100, 100, 100, 100);
        var probe = below.gameObject.AddComponent<PointerProbe>();
        var cover = f.Rect("cover", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1280, 720));
        cover.gameObject.AddComponent<UiPanel>();

        // True means the UI took the pointer, not that a button was pressed: the panel swallows it
        // and the probe below stays empty.
        Assert.True(f.Ui.PointerDown(0, UiFixture.At(150, 150)));
        Assert.True(f.Ui.PointerUp(0, UiFixture.At(150, 150)));
        Assert.Empty(probe.Lines);

        // The flag is read at hit time, so clearing it opens the controls below without hiding or
        // rebuilding the panel.
        cover.gameObject.GetComponent<UiPanel>()!.blocksPointer = false;
        Assert.Same(below.Rect, f.Ui.HitTest(UiFixture.At(150, 150)));
    }

    [Fact]
    public void Re_parenting_a_control_moves_it_in_the_draw_order()
    {
        var f = new UiFixture();
        var a = f.Button("a", 100, 100, 100, 100);
        var holder = f.Rect("holder", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1280, 720));
        var b = f.Button("b", 100, 100, 100, 100, holder.gameObject);
        Assert.Same(b.Rect, f.Ui.HitTest(UiFixture.At(150, 150)));

        // The holder starts at the screen's bottom-left corner, so "a" keeps its place at 100 to
        // 200 and only its draw order changes, from a, holder, b to holder, b, a.
        a.transform.SetParent(holder.transform, false); // now the last child of "holder": drawn over "b"
        Assert.Same(a.Rect, f.Ui.HitTest(UiFixture.At(150, 150)));
        Assert.Equal(new[] { "holder", "b", "a" }, Names(f.Ui));
    }

    [Fact]
    public void The_cursor_is_freed_while_a_shown_panel_asks_for_it_however_the_panel_comes_and_goes()
    {
        var f = new UiFixture();
        f.Button("play", 100, 100, 100, 100);
        var window = f.Rect("window", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 300));
        var panel = window.gameObject.AddComponent<UiPanel>();
        panel.freesCursor = true;
        panel.Enabled = false; // a control shown without its panel...
        f.Ui.Frame(0.016f);
        Assert.False(f.Ui.CursorFreed);
        // No Frame call stands between this switch and the check, so CursorFreed must be right at
        // once and not only after the next frame.
        panel.Enabled = true; // ...which is switched on later, the control staying shown
        Assert.True(f.Ui.CursorFreed);
        panel.Enabled = false;
        Assert.False(f.Ui.CursorFreed);
        panel.Enabled = true;

        window.gameObject.SetActive(false);
        Assert.False(f.Ui.CursorFreed);
        window.gameObject.SetActive(true);
        // The window is shown and its panel enabled again, so this flag alone decides the next
        // check.
        panel.freesCursor = false; // the field read as it is now
        Assert.False(f.Ui.CursorFreed);
    }

    /// <summary>
    /// The two cases differ only in where the pointer is let go: (160, 170) is inside the button's
    /// 100 to 200 square and gives a click after the release, (500, 500) is outside and gives the
    /// release alone.
    /// </summary>
    [Theory]
    [InlineData(true, "press,drag,drag,release,click")]
    [InlineData(false, "press,drag,drag,release")]
    public void Press_drag_release_call_the_wired_operations_in_order(bool releaseInside, string expected)
    {
        var f = new UiFixture();
        var log = f.Rt.CreateObject("log").AddComponent<CallLog>();
        var b = f.Button("b", 100, 100, 100, 100);
        b.onPress.Add(new ComponentCall(log.gameObject, nameof(CallLog), nameof(CallLog.Note), "press"));
        b.onDrag.Add(new ComponentCall(log.gameObject, nameof(CallLog), nameof(CallLog.Note), "drag"));
        b.onRelease.Add(new ComponentCall(log.gameObject, nameof(CallLog), nameof(CallLog.Note), "release"));
        b.onClick.Add(new ComponentCall(log.gameObject, nameof(CallLog), nameof(CallLog.Note), "click"));
        var events = new List<string>();
        b.Clicked += _ => events.Add("clicked");
        var probe = b.gameObject.AddComponent<PointerProbe>();

        f.Ui.PointerDown(3, UiFixture.At(150, 150));
        Assert.True(b.IsHeld);
        Assert.Equal(UiButtonState.Pressed, b.State);
        // Two drags are expected from three moves, because this one has a zero delta and must not
        // reach the drag list.
        f.Ui.PointerMove(3, UiFixture.At(150, 150)); // no movement: no drag
        f.Ui.PointerMove(3, UiFixture.At(400, 400)); // leaves the button: still its pointer
        var end = releaseInside ? UiFixture.At(160, 170) : UiFixture.At(500, 500);
        f.Ui.PointerMove(3, end);
        f.Ui.PointerUp(3, end);

        Assert.Equal(expected, string.Join(",", log.Lines));
        Assert.Equal(releaseInside ? 1 : 0, events.Count);
        Assert.False(b.IsHeld);
        // the pad-style receiver on the same object sees the same sequence with the pointer id and the movement
        Assert.Equal("down 3 0 0", probe.Lines[0]);
        // The delta is in screen pixels with y down: from (150, 570) to (400, 320) is 250 right
        // and -250, which is upwards.
        Assert.Equal("drag 3 250 -250", probe.Lines[1]);
        Assert.Equal(releaseInside ? "click" : "up", probe.Lines[^1].Split(' ')[0]);
    }

    [Fact]
    public void Two_pointers_are_each_held_by_the_control_they_pressed()
    {
        var f = new UiFixture();
        // Two bare rects split the screen at x = 640. They have no button or panel; the
        // PointerProbe on each is what makes them catch pointers.
        var moveRect = f.Rect("move", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(640, 720));
        var move = moveRect.gameObject.AddComponent<PointerProbe>();
        var lookRect = f.Rect("look", Vector2.Zero, Vector2.Zero, new Vector2(640, 0), new Vector2(640, 720));
        var look = lookRect.gameObject.AddComponent<PointerProbe>();

        Assert.True(f.Ui.PointerDown(0, UiFixture.At(100, 100)));
        Assert.True(f.Ui.PointerDown(1, UiFixture.At(1000, 300)));
        f.Ui.PointerMove(0, UiFixture.At(900, 100));  // drifts over the look pad: stays with the movement pad
        f.Ui.PointerMove(1, UiFixture.At(1010, 300));
        Assert.True(f.Ui.PointerUp(1, UiFixture.At(1010, 300)));
        f.Ui.PointerMove(0, UiFixture.At(910, 100));

        // Deltas run from the pointer's previous position, not from the press: 100 to 900 gives
        // 800, then 900 to 910 gives 10. The moves of pointer 1 in between must not disturb this.
        Assert.Equal(new[] { "down 0 0 0", "drag 0 800 0", "drag 0 10 0" }, move.Lines);
        Assert.Equal(new[] { "down 1 0 0", "drag 1 10 0", "up 1 0 0", "click 1 0 0" }, look.Lines);
        Assert.Same(moveRect, f.Ui.CapturedBy(0));
        Assert.Null(f.Ui.CapturedBy(1));
        Assert.False(f.Ui.PointerUp(1, UiFixture.At(1010, 300))); // already released
    }

    /// <summary>
    /// Hiding a held control drops the capture without an "up" or "click", so a receiver cannot
    /// count on a release after each "down".
    /// </summary>
    [Fact]
    public void A_hidden_control_gets_nothing_and_lets_its_pointer_go()
    {
        var f = new UiFixture();
        var b = f.Button("b", 100, 100, 100, 100);
        var probe = b.gameObject.AddComponent<PointerProbe>();

        f.Ui.PointerDown(0, UiFixture.At(150, 150));
        b.gameObject.SetActive(false);
        // The point is still within the button's square; the result is false because the button is
        // hidden and nothing else lies there.
        Assert.False(f.Ui.PointerMove(0, UiFixture.At(160, 150)));
        Assert.False(f.Ui.PointerUp(0, UiFixture.At(160, 150)));
        Assert.Equal(new[] { "down 0 0 0" }, probe.Lines);
        Assert.False(f.Ui.Press(b.gameObject));

        b.gameObject.SetActive(true);
        // Showing the control again must not bring back the press it had when it was hidden.
        Assert.False(b.IsHeld);
        Assert.True(f.Ui.Click(b.gameObject));
        Assert.Equal("click", probe.Lines[^1].Split(' ')[0]);
    }

    [Fact]
    public void A_key_action_presses_only_the_shown_interactable_button_with_that_action()
    {
        var f = new UiFixture();
        var log = f.Rt.CreateObject("log").AddComponent<CallLog>();
        var hud = f.Rect("hud", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1280, 720));
        var eatHud = f.Button("eatHud", 100, 100, 50, 50, hud.gameObject, action: "eat");
        var eatBag = f.Button("eatBag", 300, 100, 50, 50, action: "eat");
        var other = f.Button("run", 500, 100, 50, 50, action: "run");
        foreach (var (b, name) in new[] { (eatHud, "hud"), (eatBag, "bag"), (other, "run") })
            b.onClick.Add(new ComponentCall(log.gameObject, nameof(CallLog), nameof(CallLog.Note), name));

        // Both "eat" buttons exist, so hiding the bag's leaves the HUD's as the only candidate for
        // the action.
        eatBag.gameObject.SetActive(false);
        Assert.True(f.Ui.PressAction("eat"));
        Assert.True(eatHud.IsHeld);
        Assert.True(f.Ui.PressAction("eat"));  // key repeat keeps the one press
        // The release completes a click and logs "hud". Had the repeated press counted twice, the
        // second release would also find something to let go.
        Assert.True(f.Ui.ReleaseAction("eat"));
        Assert.False(f.Ui.ReleaseAction("eat"));

        hud.gameObject.SetActive(false);        // the parent hides the HUD button
        Assert.False(f.Ui.PressAction("eat"));
        eatBag.gameObject.SetActive(true);
        eatBag.interactable = false;
        // The HUD button is hidden through its parent and the bag button is shown but not
        // interactable, so neither may answer.
        Assert.False(f.Ui.PressAction("eat"));
        eatBag.interactable = true;
        Assert.True(f.Ui.PressAction("eat"));
        f.Ui.ReleaseAction("eat");

        Assert.Equal(new[] { "hud", "bag" }, log.Lines);
        Assert.False(f.Ui.PressAction("jump"));
    }

    [Fact]
    public void Script_drag_holds_the_control_and_release_clicks_only_if_still_inside()
    {
        var f = new UiFixture();
        var b = f.Button("b", 100, 100, 100, 100);
        var probe = b.gameObject.AddComponent<PointerProbe>();

        // A script drag with nothing held first presses the control at its centre, (150, 150),
        // then moves by the delta in screen pixels, so -10 goes up to (170, 160).
        Assert.True(f.Ui.Drag(b.gameObject, new Vector2(20, -10)));
        Assert.True(b.IsHeld);
        // Index 0 is the "down" that the drag made by itself.
        var drag = probe.Events[1];
        // The negative id keeps the scripted pointer apart from the pointers that these tests
        // number from 0.
        Assert.True(drag.IsVirtual && drag.PointerId < 0);
        Assert.Equal(UiFixture.At(150, 150), drag.PressPosition);
        Assert.Equal(UiFixture.At(170, 160), drag.Position);
        Assert.True(f.Ui.Release(b.gameObject));

        // The button is only 100 wide, so 300 to the right leaves it and the release gives "up"
        // without "click".
        f.Ui.Drag(b.gameObject, new Vector2(300, 0));
        f.Ui.Release(b.gameObject);
        Assert.Equal(new[] { "down", "drag", "up", "click", "down", "drag", "up" }, probe.Lines.Select(l => l.Split(' ')[0]));
        Assert.False(f.Ui.Release(b.gameObject));
    }

    [Fact]
    public void A_receiver_that_throws_is_switched_off_and_reported()
    {
        var f = new UiFixture();
        // The fixture turns rethrowing on so that errors fail a test; here it must be off, or the
        // exception would leave PointerDown before the switching off could be checked.
        f.Rt.RethrowComponentErrors = false;
        var logged = new List<string>();
        f.Rt.Log = logged.Add;
        var b = f.Button("b", 100, 100, 100, 100);
        var probe = b.gameObject.AddComponent<PointerProbe>();
        probe.ThrowOnDown = true;
        var log = f.Rt.CreateObject("log").AddComponent<CallLog>();
        b.onPress.Add(new ComponentCall(log.gameObject, nameof(CallLog), nameof(CallLog.Boom)));
        b.onRelease.Add(new ComponentCall(log.gameObject, nameof(CallLog), nameof(CallLog.Note), "released"));

        f.Ui.PointerDown(0, UiFixture.At(150, 150));
        f.Ui.PointerUp(0, UiFixture.At(150, 150));

        Assert.False(probe.Enabled);
        Assert.False(log.Enabled); // the wired operation threw: its component is switched off like any other
        // One report for Boom and one for the probe. The later release adds none, although it is
        // wired to the component already switched off. Index 1 below also fixes the order: the
        // wired call fails before the probe.
        Assert.Equal(2, logged.Count);
        Assert.Contains("PointerProbe", logged[1]);
    }

    [Fact]
    public void Hover_follows_the_free_pointer_and_shows_in_the_button_colour()
    {
        var f = new UiFixture();
        var b = f.Button("b", 100, 100, 100, 100);
        // With nothing pressed, the result tells whether the pointer is over a control, and the
        // hover colour follows without a Frame call.
        Assert.True(f.Ui.PointerMove(0, UiFixture.At(150, 150)));
        Assert.Equal(b.hoverColor, b.CurrentColor);
        Assert.False(f.Ui.PointerMove(0, UiFixture.At(50, 50)));
        Assert.Equal(b.normalColor, b.CurrentColor);
        b.interactable = false;
        Assert.Equal(UiButtonState.Disabled, b.State);
    }

    [Fact]
    public void Steady_frames_pointer_moves_and_unchanged_labels_allocate_nothing()
    {
        var f = new UiFixture();
        var pad = f.Rect("pad", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(640, 720));
        pad.gameObject.AddComponent<PointerProbe>();
        for (var i = 0; i < 20; i++) f.Button("b" + i, 700 + i * 20, 100, 15, 15);
        var label = f.Rect("hp", Vector2.Zero, Vector2.Zero, new Vector2(900, 600), new Vector2(100, 40)).gameObject.AddComponent<UiLabel>();
        var probeLines = pad.gameObject.GetComponent<PointerProbe>()!;

        // One pass of ordinary work. The pointer goes from the first button, which spans 700 to
        // 715, back to the pad, so hover changes on each pass, and reading each ScreenRect covers
        // the kept layout.
        void Work()
        {
            f.Ui.Frame(0.016f);
            f.Ui.PointerMove(0, UiFixture.At(710, 105));
            f.Ui.PointerMove(0, UiFixture.At(50, 50));
            label.SetNumber(5000.2f); // outside the string cache: a missed change check would allocate
            for (var i = 0; i < f.Ui.DrawCount; i++) _ = f.Ui.GetDrawn(i).ScreenRect;
            _ = label.Version;
        }

        // Warm up past the runtime's tiered compilation, which can allocate on this thread the first few dozen calls.
        for (var i = 0; i < 60; i++) Work();
        probeLines.Lines.Clear();
        // Each measured call makes 100 passes, so even one small allocation per pass shows up.
        Assert.Equal(0, Allocations.Steady(() => { for (var i = 0; i < 100; i++) Work(); }));
    }

    /// <summary>
    /// Lists the drawn controls from bottom to top, so the last name is the one drawn over the
    /// others; bare rects such as "holder" are included.
    /// </summary>
    private static string[] Names(UiSystem ui)
    {
        var names = new string[ui.DrawCount];
        for (var i = 0; i < names.Length; i++) names[i] = ui.GetDrawn(i).gameObject.Name;
        return names;
    }
}
