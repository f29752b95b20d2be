using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// A picture book: shows one object of <see cref="pages"/> at a time and hides the rest. The Back button is hidden on
/// the first page and the Next button on the last, and the page label reads "2 / 6".
/// </summary>
public class HistoryPages : Component
{
    public GameObject[] pages = [];
    /// <summary>The page shown first; afterwards the page being shown.</summary>
    public int page;
    public GameObject? nextButton;
    public GameObject? backButton;
    public UiLabel? pageLabel;

    private string[] _labels = [];

    protected override void Alive()
    {
        _labels = new string[pages.Length];
        for (var i = 0; i < pages.Length; i++) _labels[i] = (i + 1) + " / " + pages.Length;
        page = pages.Length == 0 ? 0 : Math.Clamp(page, 0, pages.Length - 1);
        Show();
    }

    public void next()
    {
        if (page >= pages.Length - 1) return;
        page++;
        Show();
    }

    public void prev()
    {
        if (page <= 0) return;
        page--;
        Show();
    }

    private void Show()
    {
        // Every other page goes first, so the shown page's camera, sun and sky are the ones drawn.
        for (var i = 0; i < pages.Length; i++)
            if (i != page) pages[i]?.SetActive(false);
        if (page < pages.Length) pages[page]?.SetActive(true);
        backButton?.SetActive(page > 0);
        nextButton?.SetActive(page < pages.Length - 1);
        if (page < _labels.Length) pageLabel?.SetText(_labels[page]);
    }
}
