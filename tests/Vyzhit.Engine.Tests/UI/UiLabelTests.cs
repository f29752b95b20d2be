using System.Globalization;
using System.Numerics;

namespace Vyzhit.Engine.Tests.UI;

public class UiLabelTests
{
    [Theory]
    [InlineData(2.5f, "3")]
    [InlineData(3.5f, "4")]     // half away from zero, not to even
    [InlineData(-2.5f, "-3")]
    [InlineData(0.5f, "1")]
    [InlineData(99.5f, "100")]
    [InlineData(2.49f, "2")]
    [InlineData(0.4f, "0")]
    [InlineData(-0.4f, "0")]    // never "-0"
    [InlineData(-17.6f, "-18")]
    [InlineData(1234567f, "1234567")]
    [InlineData(float.NaN, "NaN")]
    public void Whole_numbers_round_half_away_from_zero(float value, string expected) =>
        Assert.Equal(expected, UiFormat.Whole(value));

    [Fact]
    public void Whole_agrees_with_the_dotnet_zero_format_over_the_values_labels_show()
    {
        var ci = CultureInfo.InvariantCulture;
        for (var i = -1200; i <= 4000; i++)
        {
            var v = i * 0.25f;
            var expected = v.ToString("0", ci);
            if (expected == "-0") expected = "0";
            Assert.Equal(expected, UiFormat.Whole(v));
        }
    }

    [Theory]
    // value, format: the kept texts of whole values must read as the format would write them
    [InlineData(15f, "0 m")]
    [InlineData(0f, "0 m")]
    [InlineData(-100f, "0 m")]
    [InlineData(1000f, "0 m")]
    [InlineData(1001f, "0 m")]     // past the kept range
    [InlineData(12.5f, "0 m")]     // not whole: written each time
    [InlineData(7f, "0.00")]
    [InlineData(7f, "G7")]
    [InlineData(0.25f, "G7")]
    [InlineData(float.NaN, "0 m")]
    public void Formatted_numbers_read_as_the_dotnet_format_writes_them(float value, string format)
    {
        var ci = CultureInfo.InvariantCulture;
        Assert.Equal(value.ToString(format, ci), UiFormat.Format(value, format));
        Assert.Equal(value.ToString(format, ci), UiFormat.Format(value, format)); // a kept one the second time
        Assert.Equal((-0f).ToString(format, ci), UiFormat.Format(-0f, format)); // "-0 m": not the text of 0
    }

    [Fact]
    public void A_distance_counting_down_in_a_format_makes_no_garbage()
    {
        var f = new UiFixture();
        var label = f.Rect("d", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 30)).gameObject.AddComponent<UiLabel>();
        label.SetNumber(999f, "0 m");
        var d = 900f;
        Assert.Equal(0, Vyzhit.Testing.Allocations.Steady(() => { for (var i = 0; i < 20; i++) label.SetNumber(d -= 1f, "0 m"); }));
        Assert.Equal("740 m", label.text); // 160 values, each seen for the first time
    }

    [Fact]
    public void Set_number_rebuilds_the_text_only_when_the_shown_value_changes()
    {
        var f = new UiFixture();
        var label = f.Rect("l", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 30)).gameObject.AddComponent<UiLabel>();

        label.SetNumber(12345.4f); // outside the small-number cache: a fresh string each time it is built
        var first = label.text;
        var version = label.Version;
        Assert.Equal("12345", first);

        label.SetNumber(12345.2f);
        label.SetNumber(12344.5f);
        Assert.Same(first, label.text);
        Assert.Equal(version, label.Version);

        label.SetNumber(12345.5f);
        Assert.Equal("12346", label.text);
        Assert.NotEqual(version, label.Version);

        label.SetText(new string("12346".AsSpan())); // same words, other instance: nothing to do
        var shown = label.text;
        version = label.Version;
        label.SetNumber(12346f);
        Assert.Same(shown, label.text);
        Assert.Equal(version, label.Version);

        label.text = "ready"; // assigned directly by game code: the renderer still notices
        Assert.NotEqual(version, label.Version);
        label.SetNumber(12346f); // the number must come back although it equals the last one set
        Assert.Equal("12346", label.text);

        label.SetNumber(0.205f, "0.000");
        Assert.Equal("0.205", label.text);
        label.SetNumber(12346.2f);
        Assert.Equal("12346", label.text);
    }

    [Fact]
    public void Linear_fills_keep_their_starting_edge_in_screen_pixels()
    {
        var f = new UiFixture();
        var r = f.Rect("bar", Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 20));
        var img = r.gameObject.AddComponent<UiImage>();
        img.fillMethod = UiFillMethod.Horizontal;
        img.fillAmount = 0.25f;
        UiLayoutTests.AssertRect(new RectF(100, 600, 50, 20), img.FilledScreenRect);
        img.fillReversed = true;
        UiLayoutTests.AssertRect(new RectF(250, 600, 50, 20), img.FilledScreenRect);

        img.fillMethod = UiFillMethod.Vertical;
        img.fillReversed = false;
        img.fillAmount = 0.5f; // fills up from the bottom edge (screen y 620)
        UiLayoutTests.AssertRect(new RectF(100, 610, 200, 10), img.FilledScreenRect);

        img.fillAmount = 1.7f;
        Assert.Equal(1f, img.Fill);
        img.fillAmount = float.NaN;
        Assert.Equal(0f, img.Fill);
    }
}
