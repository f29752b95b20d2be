using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// Shows the main menu's Continue button only once a game has begun (the store holds "Progress" or "DaySurvive").
/// Sits on an object that stays shown and switches <see cref="button"/> (its own object when none is set).
/// </summary>
public class ContinueButton : Component
{
    public GameObject? button;

    protected override void Alive() => Refresh();

    /// <summary>Looks at the store again (after a new game deleted every key).</summary>
    public void Refresh()
    {
        var begun = Save.Has(Keys.Progress) || Save.Has(Keys.DaySurvive);
        (button ?? gameObject).SetActive(begun);
    }
}
