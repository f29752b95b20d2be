using System.Numerics;

namespace Vyzhit.Engine.Tests.UI;

public class UiLayoutTests
{
    public static TheoryData<int, int, RectF, RectF, RectF> Windows => new()
    {
        // window, bottom-left 200x100 at (20, 20), top-right 100x50 inset 10, stretched child of a centred 400x300 parent
        { 1280, 720, new RectF(20, 600, 200, 100), new RectF(1170, 10, 100, 50), new RectF(450, 250, 360, 240) },
        { 1920, 1080, new RectF(30, 900, 300, 150), new RectF(1755, 15, 150, 75), new RectF(675, 375, 540, 360) },
        // wider than the design: the canvas grows sideways and the corner controls stay in their corners
        { 2560, 720, new RectF(20, 600, 200, 100), new RectF(2450, 10, 100, 50), new RectF(1090, 250, 360, 240) },
        // taller than the design: scale stays 1 and the canvas grows upwards
        { 1280, 1024, new RectF(20, 904, 200, 100), new RectF(1170, 10, 100, 50), new RectF(450, 402, 360, 240) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Anchors_place_controls_in_pixels_scaled_with_the_window(int w, int h, RectF bottomLeft, RectF topRight, RectF child)
    {
        var f = new UiFixture(w, h);
        var bl = f.Rect("bl", Vector2.Zero, Vector2.Zero, new Vector2(20, 20), new Vector2(200, 100));
        var tr = f.Rect("tr", Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(100, 50));
        var parent = f.Rect("panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        var inner = f.Rect("inner", Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, parent.gameObject);
        inner.Stretch(left: 10, bottom: 20, right: 30, top: 40);

        AssertRect(bottomLeft, bl.ScreenRect);
        AssertRect(topRight, tr.ScreenRect);
        AssertRect(child, inner.ScreenRect);
    }

    [Fact]
    public void Layout_is_kept_until_the_screen_a_field_or_an_ancestor_changes()
    {
        var f = new UiFixture();
        var parent = f.Rect("p", Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(300, 200));
        var child = f.Rect("c", Vector2.One, Vector2.One, Vector2.Zero, new Vector2(50, 50), parent.gameObject);

        AssertRect(new RectF(350, 420, 50, 50), child.ScreenRect);
        var computed = child.LayoutCount;
        _ = child.ScreenRect;
        f.Ui.Frame(0.016f);
        Assert.Equal(computed, child.LayoutCount);

        parent.sizeDelta = new Vector2(400, 200); // the child hangs on the parent's top-right corner
        AssertRect(new RectF(450, 420, 50, 50), child.ScreenRect);

        f.Ui.SetScreenSize(2560, 1440);
        AssertRect(new RectF(900, 840, 100, 100), child.ScreenRect);

        f.Ui.SetScreenSize(0, 0); // minimised: keep the last layout
        AssertRect(new RectF(900, 840, 100, 100), child.ScreenRect);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1600, 720)]
    public void Screen_points_convert_to_local_units_from_the_pivot_with_y_up(int w, int h)
    {
        var f = new UiFixture(w, h);
        // a 200x200 joystick background centred 150 units from the bottom-left corner
        var joy = f.Rect("joy", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(200, 200));
        var s = f.Ui.Scale;
        var centre = new Vector2(150 * s, h - 150 * s);

        Assert.True(joy.ScreenToLocal(centre, out var atCentre));
        AssertNear(Vector2.Zero, atCentre);

        // 50 units right and 100 up (the finger moves towards the top of the screen: screen y decreases)
        Assert.True(joy.ScreenToLocal(centre + new Vector2(50 * s, -100 * s), out var local));
        AssertNear(new Vector2(50, 100), local);
        AssertNear(centre + new Vector2(50 * s, -100 * s), joy.LocalToScreen(local));
        Assert.Equal(new Vector2(200, 200), joy.Size);
    }

    [Fact]
    public void Local_coordinates_follow_a_pivot_off_centre_and_a_parent()
    {
        var f = new UiFixture();
        var parent = f.Rect("p", Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 400));
        var r = f.Rect("r", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Vector2(80, 40), parent.gameObject);

        // the pivot is r's bottom-left corner, at the parent's centre: (300, 300) units from the screen's bottom-left
        Assert.True(r.ScreenToLocal(UiFixture.At(310, 320), out var local));
        AssertNear(new Vector2(10, 20), local);
        AssertRect(new RectF(300, 380, 80, 40), r.ScreenRect);
    }

    internal static void AssertRect(RectF expected, RectF actual)
    {
        var ok = MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f
            && MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
