/*
 * Drives the story pages in two ways. The first tests open the real history scene from the menu
 * through a ScenarioSession and turn its pages by script, with ShownPage checking after each turn
 * that page, camera, sky, label and buttons agree. The last two build a HistoryPages component in
 * a bare GameFixture, to reach start values and an empty book that the scene does not offer. Each
 * test makes its own session or fixture.
 */
using Vyzhit.Engine;

namespace Vyzhit.Game.Tests.Scenarios;

/// <summary>The story pages: reached from the menu's Story button, turned with Next and Back, left for the menu.</summary>
public class HistorySceneTests
{
    /// <summary>
    /// Must equal the number of pages in the scene, since it bounds the search, the expected label
    /// ("2 / 6") and the page on which Next is hidden.
    /// </summary>
    private const int PageCount = 6;

    private static ScenarioSession OpenHistory()
    {
        var s = new ScenarioSession();
        s.Run("profile clear", "scene load menu", "step 1",
            "ui click /Menu/Buttons/Story", "step 2",
            "expect scene == history");
        return s;
    }

    /// <summary>The one page shown, checking that no other is and that the screen draws its camera and sky.</summary>
    private static int ShownPage(ScenarioSession s)
    {
        // Pages are named from 1, so -1 means none found yet; a second active page finds it above
        // 0 and fails.
        var shown = -1;
        for (var i = 1; i <= PageCount; i++)
        {
            // Find throws on a missing path, so hidden pages must exist too.
            if (!s.Find("/Pages/Page" + i).ActiveSelf) continue;
            Assert.True(shown < 0, $"pages {shown} and {i} are both shown");
            shown = i;
        }
        Assert.True(shown > 0, "no page is shown");
        var page = s.Find("/Pages/Page" + shown);
        var world = RenderWorld.Of(s.Runtime);
        Assert.Same(page.Transform.Find("View")!.GameObject, world.MainCamera?.gameObject);
        Assert.Same(page.Transform.Find("Sun")!.GameObject, world.Sky?.gameObject);
        Assert.Equal(shown + " / " + PageCount, s.Find("/History/PageNumber").GetComponent<UiLabel>()!.text);
        // On page 1 only Next shows, on page 6 only Back, and on pages 2 to 5 both.
        Assert.Equal(shown > 1, s.Find("/History/Back").ActiveSelf);
        Assert.Equal(shown < PageCount, s.Find("/History/Next").ActiveSelf);
        return shown;
    }

    [Fact]
    public void Story_button_opens_the_first_page()
    {
        var s = OpenHistory();
        Assert.Equal(1, ShownPage(s));
        Assert.Empty(s.Errors.ToString());
    }

    [Fact]
    public void Pages_turn_forward_and_back_and_stop_at_either_end()
    {
        var s = OpenHistory();
        for (var expected = 2; expected <= PageCount; expected++)
        {
            s.Run("ui click /History/Next", "step 1");
            Assert.Equal(expected, ShownPage(s));
        }
        // Past the last page (the button is hidden there, the operation still holds).
        s.Run("call /History HistoryPages.next", "step 1");
        Assert.Equal(PageCount, ShownPage(s));

        for (var expected = PageCount - 1; expected >= 1; expected--)
        {
            s.Run("ui click /History/Back", "step 1");
            Assert.Equal(expected, ShownPage(s));
        }
        s.Run("call /History HistoryPages.prev", "step 1");
        Assert.Equal(1, ShownPage(s));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_to_menu_loads_the_menu_by_click_or_by_its_key(bool byKey)
    {
        var s = OpenHistory();
        s.Run("ui click /History/Next", "ui click /History/Next", "step 1");
        if (byKey)
        {
            // Escape presses the shown button whose action is "pause".
            s.Ui.PressAction("pause");
            // A frame has to run while the action is held, before the release, for the press to be
            // seen.
            s.Frame();
            s.Ui.ReleaseAction("pause");
        }
        else s.Run("ui click /History/Menu");
        s.Run("step 2", "expect scene == menu", "expect timescale == 1",
            "expect active /Menu/Buttons/Story == true");
        // The story's fog went with its scene without taking the menu's own.
        Assert.True(s.Runtime.Settings.Fog);
        Assert.Equal(120f, s.Runtime.Settings.FogEnd);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(99, 3)]
    public void A_start_page_out_of_range_is_brought_to_the_nearest_page(int start, int shown)
    {
        var f = new GameFixture();
        // Indexes here run from 0 to 3, unlike the scene's names, so 99 ends at 3 and -3 at 0.
        var pages = new GameObject[4];
        for (var i = 0; i < pages.Length; i++) pages[i] = f.Object("Page" + i);
        var book = new HistoryPages { pages = pages, page = start };
        f.Object("Book").AddComponent(book);
        // The start page is set before the component is added, and the result is read only after
        // one step.
        f.Steps(1);
        Assert.Equal(shown, book.page);
        for (var i = 0; i < pages.Length; i++) Assert.Equal(i == shown, pages[i].ActiveSelf);
    }

    [Fact]
    public void A_book_without_pages_turns_without_failing()
    {
        // The pages field is left unassigned, and page must stay 0 through both turns.
        var f = new GameFixture();
        var book = new HistoryPages();
        f.Object("Book").AddComponent(book);
        f.Steps(1);
        book.next();
        book.prev();
        Assert.Equal(0, book.page);
    }
}
