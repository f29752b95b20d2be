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

    public void Frame()
    {
        var open = pause != null && pause.ActiveInHierarchy;
        var any = Row(EvaRow, Keys.EvaPerDeath, open);
        any |= Row(EgorRow, Keys.PerDeath, open);
        any |= Row(ProhorRow, Keys.ProhorPerDeath, open);
        any |= Row(OlegRow, Keys.OlegPerDeath, open);
        Show(window, any);
    }

    private static bool Row(GameObject? row, SaveKey deathKey, bool open)
    {
        var dead = open && Save.GetInt(deathKey) == 1;
        Show(row, dead);
        return dead;
    }

    private static void Show(GameObject? o, bool on)
    {
        if (o != null && o.ActiveSelf != on) o.SetActive(on);
    }
}
