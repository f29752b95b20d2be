using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// The notebook and the main quest stage: the overlay with its three pages (tasks, notes, info), which task buttons,
/// goal markers and guard objects each stage shows, and the stage setters the journey volumes call.
/// </summary>
public class BloknotController : Component, IFrame
{
    public const int TaskCount = 16;
    /// <summary>The last stage the notebook knows; it shows all sixteen tasks.</summary>
    public const int LastStage = 14;

    /// <summary>Main quest stage, 0 to 14; saved as "Progress".</summary>
    [Live] public static int progressZadaniy;

    public GameObject? Bloknot;
    public GameObject? panelZadach;
    public GameObject? panelZapisok;
    public GameObject? panelInfo;
    /// <summary>The sixteen task buttons, in order.</summary>
    public GameObject?[] knopkiZadach = new GameObject?[TaskCount];
    /// <summary>Egor's and Eva's base arrival as stored when the notebook came alive (shown from the next load).</summary>
    public int EgorBaseKSpawn;
    public int EVABaseKSpawn;
    public GameObject? Kvest1Pribitie;
    public GameObject? Kvest2Sity;
    public GameObject? Kvest3Vbase;
    /// <summary>0 and 1: the guards' objects; 2: Egor at the base; 3: Eva at the base.</summary>
    public GameObject?[] prohiOleg = new GameObject?[4];
    public GameObject? BaseChest;

    protected override void Alive()
    {
        Bloknot?.SetActive(false);
        StoredProgress();
        EgorBaseKSpawn = 0;
        Save.Load(Keys.EgorBaseSpawn, ref EgorBaseKSpawn);
        EVABaseKSpawn = 0;
        Save.Load(Keys.EvaBaseSpawn, ref EVABaseKSpawn);
    }

    /// <summary>
    /// The stage as stored ("Progress", 0 when absent), made the live value too: a reader coming alive (the player's
    /// start point) sees the stored stage whether or not the notebook came alive before it.
    /// </summary>
    public static int StoredProgress() => progressZadaniy = Save.GetInt(Keys.Progress);

    public void Frame()
    {
        Show(prohiOleg, 2, EgorBaseKSpawn == 1);
        Show(prohiOleg, 3, EVABaseKSpawn == 1);

        var s = progressZadaniy;
        if (s < 0 || s > LastStage) return;
        var lastButton = s == LastStage ? TaskCount - 1 : s;
        for (var i = 0; i < knopkiZadach.Length; i++) knopkiZadach[i]?.SetActive(i <= lastButton);

        switch (s)
        {
            case 0:
                Kvest1Pribitie?.SetActive(true);
                Kvest2Sity?.SetActive(false);
                break;
            case 1:
            case 2:
                Kvest1Pribitie?.SetActive(false);
                Kvest2Sity?.SetActive(true);
                break;
            case 3:
                Kvest1Pribitie?.SetActive(false);
                Kvest2Sity?.SetActive(false);
                Kvest3Vbase?.SetActive(true);
                break;
        }
        var guards = s >= 3;
        ShowGuard(0, guards, Keys.ProhorPerDeath);
        ShowGuard(1, guards, Keys.OlegPerDeath);
    }

    /// <summary>A guard dead for good is left as it is (falling, or switched off as it came alive) until a respawn clears its key.</summary>
    private void ShowGuard(int index, bool guards, SaveKey deathKey)
    {
        if (guards && Save.GetInt(deathKey) == 1) return;
        Show(prohiOleg, index, guards);
    }

    private static void Show(GameObject?[] objects, int index, bool shown)
    {
        if (index < objects.Length) objects[index]?.SetActive(shown);
    }

    public void BloknotOpen() => Bloknot?.SetActive(true);
    public void BloknotClose() => Bloknot?.SetActive(false);

    /// <summary>The notebook key: opens the overlay when it is closed and closes it when it is open.</summary>
    public void BloknotToggle()
    {
        if (Bloknot == null) return;
        if (Bloknot.ActiveSelf) BloknotClose(); else BloknotOpen();
    }

    public void ZadachiOpenClose() => ShowPage(panelZadach);
    public void ZametkiOpenClose() => ShowPage(panelZapisok);
    public void InfoOpenClose() => ShowPage(panelInfo);

    private void ShowPage(GameObject? page)
    {
        panelZadach?.SetActive(page == panelZadach);
        panelZapisok?.SetActive(page == panelZapisok);
        panelInfo?.SetActive(page == panelInfo);
    }

    public void BaseChestON() => BaseChest?.SetActive(true);
    public void BaseChestOff() => BaseChest?.SetActive(false);

    public static void Progress1() => SetProgress(1);
    public static void Progress2() => SetProgress(2);
    public static void Progress3() => SetProgress(3);
    public static void Progress4() => SetProgress(4);

    private static void SetProgress(int stage)
    {
        progressZadaniy = stage;
        Save.Set(Keys.Progress, stage);
        Save.Flush();
    }
}

/// <summary>The task texts of the notebook: one shown at a time, chosen by the task buttons.</summary>
public class BloknotTextKvest : Component
{
    public GameObject?[] textKvestov = new GameObject?[BloknotController.TaskCount];

    protected override void Alive()
    {
        if (textKvestov.Length > 0) textKvestov[0]?.SetActive(true);
    }

    /// <summary>Shows task text <paramref name="n"/> (counting from 1) and hides the others.</summary>
    public void ShowText(int n)
    {
        for (var i = 0; i < textKvestov.Length; i++) textKvestov[i]?.SetActive(i == n - 1);
    }

    public void textKV1() => ShowText(1);
    public void textKV2() => ShowText(2);
    public void textKV3() => ShowText(3);
    public void textKV4() => ShowText(4);
    public void textKV5() => ShowText(5);
    public void textKV6() => ShowText(6);
    public void textKV7() => ShowText(7);
    public void textKV8() => ShowText(8);
    public void textKV9() => ShowText(9);
    public void textKV10() => ShowText(10);
    public void textKV11() => ShowText(11);
    public void textKV12() => ShowText(12);
    public void textKV13() => ShowText(13);
    public void textKV14() => ShowText(14);
    public void textKV15() => ShowText(15);
    public void textKV16() => ShowText(16);
}

/// <summary>The level-one pipes: swapped once the player has used an interaction point.</summary>
public class lvl1controller : Component, IFrame
{
    public GameObject? truba1;
    public GameObject? truba2;
    public GameObject? truba3;

    public void Frame()
    {
        if (point.actorno != 1) return;
        truba1?.SetActive(false);
        truba2?.SetActive(true);
        truba3?.SetActive(true);
    }
}
