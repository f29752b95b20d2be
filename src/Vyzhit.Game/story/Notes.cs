using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// The fifteen notes: counts the notes found, opens the next page when one is taken (whichever note it was — the
/// count decides the page) and keeps the notebook's diary showing one entry per note found.
/// </summary>
public class upravlenieZapiskami : Component, IFrame
{
    public const int NoteCount = 15;

    /// <summary>The note pages, in the order they are revealed.</summary>
    public GameObject?[] zapiska = new GameObject?[NoteCount];
    /// <summary>The diary entries on the notebook's notes page, one per page.</summary>
    public GameObject?[] zapiskaDnevnik = new GameObject?[NoteCount];
    /// <summary>Switched on whenever a note is found (a page's close control puts it out).</summary>
    public GameObject? pointlight;
    /// <summary>Notes found; saved as "IndexZapisok".</summary>
    public int IndexZapisok;

    protected override void Alive()
    {
        IndexZapisok = 0;
        Save.Load(Keys.IndexZapisok, ref IndexZapisok);
    }

    public void Frame()
    {
        var n = IndexZapisok;
        if (n < 1 || n > NoteCount) return;
        for (var i = 0; i < n && i < zapiskaDnevnik.Length; i++) zapiskaDnevnik[i]?.SetActive(true);
    }

    /// <summary>One more note found: counted and saved, and the next page opens over whatever is open.</summary>
    public void pluskZapiske()
    {
        IndexZapisok += 1;
        Save.Set(Keys.IndexZapisok, IndexZapisok);
        Save.Flush();
        var n = IndexZapisok;
        if (n < 1 || n > NoteCount) return;
        if (n - 1 < zapiska.Length) zapiska[n - 1]?.SetActive(true);
        pointlight?.SetActive(true);
    }

    /// <summary>Shows note page <paramref name="i"/> (counting from 1) alone.</summary>
    public void ShowPage(int i)
    {
        for (var p = 0; p < zapiska.Length; p++) zapiska[p]?.SetActive(p == i - 1);
    }

    public void ZapickaB1() => ShowPage(1);
    public void ZapickaB2() => ShowPage(2);
    public void ZapickaB3() => ShowPage(3);
    public void ZapickaB4() => ShowPage(4);
    public void ZapickaB5() => ShowPage(5);
    public void ZapickaB6() => ShowPage(6);
    public void ZapickaB7() => ShowPage(7);
    public void ZapickaB8() => ShowPage(8);
    public void ZapickaB9() => ShowPage(9);
    public void ZapickaB10() => ShowPage(10);
    public void ZapickaB11() => ShowPage(11);
    public void ZapickaB12() => ShowPage(12);
    public void ZapickaB13() => ShowPage(13);
    public void ZapickaB14() => ShowPage(14);
    public void ZapickaB15() => ShowPage(15);
}

/// <summary>
/// The one behaviour of the fifteen note objects: a note already taken removes itself at every load; a tap marks it
/// taken (written without a flush of its own: the note's counter flushes right after).
/// </summary>
public static class NoteObject
{
    public static void Alive(Component self, int number, ref int taken)
    {
        taken = 0;
        Save.Load(Keys.Zapiska(number), ref taken);
        if (taken == 1) self.gameObject.SetActive(false);
    }

    public static void Tapped(int number, ref int taken)
    {
        taken = 1;
        Save.Set(Keys.Zapiska(number), 1);
    }
}

public class ActZap1 : Component, ITapped { public int Zp1; protected override void Alive() => NoteObject.Alive(this, 1, ref Zp1); public void Tapped() => NoteObject.Tapped(1, ref Zp1); }
public class ActZap2 : Component, ITapped { public int Zp1; protected override void Alive() => NoteObject.Alive(this, 2, ref Zp1); public void Tapped() => NoteObject.Tapped(2, ref Zp1); }
public class ActZap3 : Component, ITapped { public int Zp1; protected override void Alive() => NoteObject.Alive(this, 3, ref Zp1); public void Tapped() => NoteObject.Tapped(3, ref Zp1); }
public class ActZap4 : Component, ITapped { public int Zp1; protected override void Alive() => NoteObject.Alive(this, 4, ref Zp1); public void Tapped() => NoteObject.Tapped(4, ref Zp1); }
public class ActZap5 : Component, ITapped { public int Zp1; protected override void Alive() => NoteObject.Alive(this, 5, ref Zp1); public void Tapped() => NoteObject.Tapped(5, ref Zp1); }
public class ActZap6 : Component, ITapped { public int Zp1; protected override void Alive() => NoteObject.Alive(this, 6, ref Zp1); public void Tapped() => NoteObject.Tapped(6, ref Zp1); }
public class ActZap7 : Component, ITapped { public int Zp1; protected override void Alive() => NoteObject.Alive(this, 7, ref Zp1); public void Tapped() => NoteObject.Tapped(7, ref Zp1); }
public class ActZap8 : Component, ITapped { public int Zp1; protected override void Alive() => NoteObject.Alive(this, 8, ref Zp1); public void Tapped() => NoteObject.Tapped(8, ref Zp1); }
public class ActZap9 : Component, ITapped { public int Zp1; protected override void Alive() => NoteObject.Alive(this, 9, ref Zp1); public void Tapped() => NoteObject.Tapped(9, ref Zp1); }
public class ActZap10 : Component, ITapped { public int Zp1; protected override void Alive() => NoteObject.Alive(this, 10, ref Zp1); public void Tapped() => NoteObject.Tapped(10, ref Zp1); }
public class ActZap11 : Component, ITapped { public int Zp1; protected override void Alive() => NoteObject.Alive(this, 11, ref Zp1); public void Tapped() => NoteObject.Tapped(11, ref Zp1); }
public class ActZap12 : Component, ITapped { public int Zp1; protected override void Alive() => NoteObject.Alive(this, 12, ref Zp1); public void Tapped() => NoteObject.Tapped(12, ref Zp1); }
public class ActZap13 : Component, ITapped { public int Zp1; protected override void Alive() => NoteObject.Alive(this, 13, ref Zp1); public void Tapped() => NoteObject.Tapped(13, ref Zp1); }
public class ActZap14 : Component, ITapped { public int Zp1; protected override void Alive() => NoteObject.Alive(this, 14, ref Zp1); public void Tapped() => NoteObject.Tapped(14, ref Zp1); }
public class ActZap15 : Component, ITapped { public int Zp1; protected override void Alive() => NoteObject.Alive(this, 15, ref Zp1); public void Tapped() => NoteObject.Tapped(15, ref Zp1); }

/// <summary>Takes its note: counts it with the notes' manager and removes the note from the world.</summary>
public class ActivatorZapisok : Component, ITapped
{
    public upravlenieZapiskami? UZ;

    public void Tapped()
    {
        UZ?.pluskZapiske();
        gameObject.SetActive(false);
        if (UZ != null) messages.Post($"Note found ({Math.Min(UZ.IndexZapisok, upravlenieZapiskami.NoteCount)} of {upravlenieZapiskami.NoteCount}): kept in your notebook");
    }
}

/// <summary>A close control: a tap hides it and puts out its light.</summary>
public class VikluchatelZapisok : Component, ITapped
{
    public GameObject? lightP;

    public void Tapped()
    {
        lightP?.SetActive(false);
        gameObject.SetActive(false);
    }
}
