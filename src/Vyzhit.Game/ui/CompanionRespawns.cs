using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// The companions' respawn rows beside the pause menu: while the menu is open, each companion that is dead for good
/// (its death key is 1) shows its row with the medkit respawn (and the advert twin, once adverts are offered); the
/// window shows only when some row does.
/// </summary>
public class CompanionRespawns : Component, IFrame
{
    /// <summary>The pause menu; the rows show only while it is open.</summary>
    public GameObject? pause;
    public GameObject? window;
    public GameObject? EvaRow, EgorRow, ProhorRow, OlegRow;
    /// <summary>Where the first shown row stands in the window, and the step down to the next.</summary>
    public float firstRow = -64f, rowStep = -64f;

    public void Frame()
    {
        var open = pause != null && pause.ActiveInHierarchy;
        var shown = 0;
        Row(EvaRow, Keys.EvaPerDeath, open, ref shown);
        Row(EgorRow, Keys.PerDeath, open, ref shown);
        Row(ProhorRow, Keys.ProhorPerDeath, open, ref shown);
        Row(OlegRow, Keys.OlegPerDeath, open, ref shown);
        Show(window, shown > 0);
    }

    /// <summary>Shows the row of a companion dead for good, in the next free place from the top.</summary>
    private void Row(GameObject? row, SaveKey deathKey, bool open, ref int shown)
    {
        var dead = open && Save.GetInt(deathKey) == 1;
        Show(row, dead);
        if (!dead || row == null) return;
        var rect = row.GetComponent<UiRect>();
        var y = firstRow + shown * rowStep;
        if (rect != null && rect.anchoredPosition.Y != y) rect.anchoredPosition = new System.Numerics.Vector2(rect.anchoredPosition.X, y);
        shown++;
    }

    private static void Show(GameObject? o, bool on)
    {
        if (o != null && o.ActiveSelf != on) o.SetActive(on);
    }
}
