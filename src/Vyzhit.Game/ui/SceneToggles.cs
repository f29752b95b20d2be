using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

// The small components level designers put on scene objects to show and hide things: by the player's presence, by
// taps, by timers and by the journey's stage. Each is a condition and then a show or a hide of objects the scene sets.

/// <summary>A room's furniture, shown only while the player stands in this volume.</summary>
public class Activatormebeli : Component, ITriggerStay, ITriggerExit
{
    public GameObject? Mebel;

    protected override void Alive() => Mebel?.SetActive(false);

    public void TriggerStay(GameObject other)
    {
        if (other.CompareTag(Tags.Player)) Mebel?.SetActive(true);
    }

    public void TriggerExit(GameObject other)
    {
        if (other.CompareTag(Tags.Player)) Mebel?.SetActive(false);
    }
}

/// <summary>A curtain that draws aside while the player is within 1.5; a tap on it shows the base's inventory panel.</summary>
public class Zanaveska : Component, IFrame, ITapped
{
    public const float Reach = 1.5f;

    public GameObject? ZanaveskA;
    public GameObject? BaseInventory;
    public float distZ;
    [RuntimeState] public Transform? PlaYer;

    protected override void Alive() => PlaYer = Runtime.FindWithTag(Tags.Player)?.Transform;

    public void Frame()
    {
        if (PlaYer == null) return;
        distZ = Vector3.Distance(PlaYer.Position, transform.Position);
        if (distZ < Reach) ZanaveskA?.SetActive(false);
        else if (distZ > Reach) ZanaveskA?.SetActive(true);
    }

    public void Tapped() => BaseInventory?.SetActive(true);
}

/// <summary>One link of a chain of quest hints: entering shows its text and arms the next link, then this one goes.</summary>
public class Vkluchateltexta : Component, ITriggerEnter
{
    public GameObject? textkvesta;
    public GameObject? selfObjTrig;
    public GameObject? NextObjTrig;

    public void TriggerEnter(GameObject other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        textkvesta?.SetActive(true);
        NextObjTrig?.SetActive(true);
        selfObjTrig?.SetActive(false);
    }
}

/// <summary>The last link of a chain of quest hints: entering shows its text and this link goes.</summary>
public class zAVERHATEL : Component, ITriggerEnter
{
    public GameObject? textkvesta;
    public GameObject? selfObjTrig;

    public void TriggerEnter(GameObject other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        textkvesta?.SetActive(true);
        selfObjTrig?.SetActive(false);
    }
}

/// <summary>Hides <see cref="obj"/> once the journey's stage has reached <see cref="nomerkvesta"/>.</summary>
public class OtklObJectL : Component, IFrame
{
    public GameObject? obj;
    public int nomerkvesta;

    public void Frame()
    {
        if (BloknotController.progressZadaniy >= nomerkvesta) obj?.SetActive(false);
    }
}

/// <summary>Shows <see cref="obj"/> once the journey's stage has reached <see cref="nomerkvesta"/>.</summary>
public class VkluchatelObj : Component, IFrame
{
    public GameObject? obj;
    public int nomerkvesta;

    public void Frame()
    {
        if (BloknotController.progressZadaniy >= nomerkvesta) obj?.SetActive(true);
    }
}

/// <summary>A part (a limb, a bottle) that a shell, a rifle round or the axe knocks off: it hides itself when one enters.</summary>
public class KonechnostyOFF : Component, ITriggerEnter
{
    public void TriggerEnter(GameObject other)
    {
        if (other.CompareTag(Tags.bullet) || other.CompareTag(Tags.Axe) || other.CompareTag(Tags.AKbullet)) gameObject.SetActive(false);
    }
}

/// <summary>Hides its object about four seconds after it comes alive (the timer starts at 5 and stops at 1).</summary>
public class Otkluchatel : Component, IFixedStep
{
    private float timer;

    protected override void Alive() => timer = 5f;

    public void FixedStep()
    {
        timer -= Time.FixedDeltaTime;
        if (timer <= 1f) gameObject.SetActive(false);
    }
}

/// <summary>Hides its object three seconds after each showing (a sound, a short hint): the timer starts again every time.</summary>
public class ZvukVikl : Component, IFixedStep
{
    private float timer;

    protected override void Alive() => timer = 3f;

    public void FixedStep()
    {
        timer -= Time.FixedDeltaTime;
        if (timer > 0f) return;
        timer = 3f;
        gameObject.SetActive(false);
    }
}

/// <summary>Removes its object 20 seconds after it comes alive (a text shown once).</summary>
public class Vikluchatelteksta : Component
{
    public const float Life = 20f;

    protected override void Alive() => Runtime.Destroy(gameObject, Life);
}

/// <summary>Keeps its object turned from where it stands towards the object tagged "attack" (a companion).</summary>
public class Povertelkatexta : Component, IFrame
{
    [RuntimeState] public Transform? target;

    protected override void Shown() => target = Runtime.FindWithTag(Tags.attack)?.Transform;

    public void Frame()
    {
        if (target != null) transform.LookAt(target.Position);
    }
}

/// <summary>Hides its own object when tapped (a cobweb across a door, a sheet over something).</summary>
public class test : Component, ITapped
{
    public void Tapped() => gameObject.SetActive(false);
}

/// <summary>
/// The safe of the opening errand: before its keys are found a tap shows the locked-safe hint; with the keys (stage 3)
/// it opens and the errand moves to stage 4; afterwards it does nothing.
/// </summary>
public class Tikalkanaobject : Component, ITapped
{
    public GameObject? Savedoorclose;
    public GameObject? Savedooropen;
    public GameObject? TextSave;

    public void Tapped()
    {
        var stage = KvestController.KvestAllController;
        if (stage <= 2)
        {
            TextSave?.SetActive(true);
            messages.Post("The safe is locked");
            return;
        }
        if (stage != 3) return;
        KvestController.SetStage(4);
        Savedoorclose?.SetActive(false);
        Savedooropen?.SetActive(true);
        messages.Post("The safe is open");
    }
}

/// <summary>
/// A gate: a tap opens or closes it; blows tagged "EnemyHit" cost it 10 health each, with a creak while it holds
/// above 70 and a crack below; at 0 it breaks (a broken gate and a crash are left in its place).
/// </summary>
public class Vkluchatel : Component, IFrame, ITapped, ITriggerEnter
{
    public const float Reach = 1.5f;
    public const float StartHp = 200f, Blow = 10f, SoundChange = 70f;

    /// <summary>1 closed, 0 open.</summary>
    public int Gate;
    public GameObject? Vverh;
    public GameObject? Vverh1;
    public GameObject? doorclose;
    public GameObject? Vniz;
    public GameObject? Vniz1;
    public GameObject? dooropen;
    public float DoorHp;
    public GameObject? BrokenDoor;
    public GameObject? DoorSound1;
    public GameObject? DoorSound2;
    public GameObject? DoorSound3;
    public int playerOndoor;
    public float fdist;
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;

    protected override void Alive()
    {
        Gate = 1;
        DoorHp = StartHp;
        PlaYer = Runtime.FindWithTag(Tags.Player);
        pla = PlaYer?.Transform;
        playerOndoor = 0;
    }

    public void Tapped()
    {
        if (Gate == 0) Gate = 1;
        else Gate -= 1;
    }

    public void Frame()
    {
        var closed = Gate == 1;
        if (Gate == 1 || Gate == 0)
        {
            Vverh?.SetActive(closed);
            Vverh1?.SetActive(closed);
            doorclose?.SetActive(closed);
            Vniz?.SetActive(!closed);
            Vniz1?.SetActive(!closed);
            dooropen?.SetActive(!closed);
        }
        if (DoorHp <= 0f && gameObject.ActiveSelf)
        {
            Leave(BrokenDoor);
            Leave(DoorSound3);
            gameObject.SetActive(false);
        }
        if (pla == null) return;
        fdist = Vector3.Distance(pla.Position, transform.Position);
        if (fdist < Reach) playerOndoor = 1;
        else if (fdist > Reach) playerOndoor = 0;
    }

    public void TriggerEnter(GameObject other)
    {
        if (!other.CompareTag(Tags.EnemyHit)) return;
        DoorHp -= Blow;
        if (DoorHp > SoundChange) Leave(DoorSound1);
        else if (DoorHp < SoundChange) Leave(DoorSound2);
    }

    private void Leave(GameObject? template)
    {
        if (template != null) Runtime.Clone(template, transform.Position, transform.Rotation);
    }
}
