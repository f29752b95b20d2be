using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// The garden: seeds ("Parts") and a shovel ("Parts2") brought to their places; with both, the bed shows, and carrots
/// come up in the first 2 seconds of every day cycle.
/// </summary>
public class OgorodController : Component, IFrame
{
    /// <summary>The carrots come up: the group shows, and every carrot harvested since grows again.</summary>
    private void Sprout()
    {
        if (Morkovka == null) return;
        Morkovka.SetActive(true);
        var t = Morkovka.Transform;
        for (var i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(true);
    }

    public const float SproutWindow = 2f;

    [Live] public static int SemenaEst;
    [Live] public static int LopataEst;

    public GameObject? LopataTrig;
    public GameObject? SemenaTrig;
    public GameObject? Lopata;
    public GameObject? Semena;
    public GameObject? Ogorod;
    public GameObject? Morkovka;

    protected override void Alive()
    {
        Morkovka?.SetActive(false);
        Ogorod?.SetActive(false);
        SemenaEst = 0;
        LopataEst = 0;
        Save.Load(Keys.SemenaEst, ref SemenaEst);
        Save.Load(Keys.LopataEst, ref LopataEst);
    }

    public void Frame()
    {
        if (SemenaEst == 0)
        {
            SemenaTrig?.SetActive(true);
            Semena?.SetActive(true);
        }
        else if (SemenaEst == 1)
        {
            SemenaTrig?.SetActive(false);
            Semena?.SetActive(false);
        }
        if (LopataEst == 0)
        {
            LopataTrig?.SetActive(true);
            Lopata?.SetActive(true);
        }
        else if (LopataEst == 1)
        {
            LopataTrig?.SetActive(false);
            Lopata?.SetActive(false);
            if (SemenaEst == 1)
            {
                Ogorod?.SetActive(true);
                var t = AltSunCikle.dayCicletimer;
                if (t > 0f && t < SproutWindow) Sprout();
            }
        }
    }
}

/// <summary>The seeds' place in the garden.</summary>
public class SemenaTrig : Component, ITriggerEnter
{
    public void TriggerEnter(GameObject other)
    {
        if (!other.CompareTag(Tags.Parts)) return;
        OgorodController.SemenaEst = 1;
        Save.Set(Keys.SemenaEst, 1);
        Save.Flush();
        Delivered.Hand(other);
    }
}

/// <summary>The shovel's place in the garden.</summary>
public class LopataTrig : Component, ITriggerEnter
{
    public void TriggerEnter(GameObject other)
    {
        if (!other.CompareTag(Tags.Parts2)) return;
        OgorodController.LopataEst = 1;
        Save.Set(Keys.LopataEst, 1);
        Save.Flush();
        Delivered.Hand(other);
    }
}

/// <summary>
/// A carrot of the garden: a tap gives one can of food while fewer than 10 are carried. A carrot that gave food is
/// harvested: it is hidden until the garden shows it again at the start of the next day cycle.
/// </summary>
public class MorkovkaEda : Component, ITapped
{
    public bool AcceptsTap => inventory.foodcall <= 9;

    public void Tapped()
    {
        if (inventory.foodcall > 9) return;
        inventory.foodcall += 1;
        Save.Set(Keys.foodcall, inventory.foodcall);
        Save.Flush();
        gameObject.SetActive(false);
    }
}

/// <summary>Something the hungry player walks into and it is gone (food below 50); it changes no counter.</summary>
public class fooddestroer : Component, ITriggerEnter
{
    public void TriggerEnter(GameObject other)
    {
        if (other.CompareTag(Tags.Player) && playerlife.food < 50f) gameObject.SetActive(false);
    }
}
