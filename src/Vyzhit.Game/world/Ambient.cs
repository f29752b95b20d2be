using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>A rain that ends by itself; each showing lasts its own time, drawn from [10, 700) seconds.</summary>
public class Rain : Component, IFixedStep
{
    public float Raintimer;

    protected override void Shown() => Raintimer = Random.Range(10, 700);

    public void FixedStep()
    {
        Raintimer -= Time.DeltaTime;
        if (Raintimer <= 0f)
        {
            AltSunCikle.StopR = 0;
            gameObject.SetActive(false);
        }
    }
}

/// <summary>
/// Sends out one of two cloud templates every 100 seconds: a cloud of that template that has left the sky (hidden by
/// its timer) goes out again, so the sky is not made of new objects for ever. At its start it makes, hidden, as many of
/// each as can be out at once (a cloud lives 400 seconds: five, the fifth going out in the step the first leaves).
/// </summary>
public class CloadSpawner : Component, IFixedStep
{
    public const float Period = 100f;
    /// <summary>Clouds of one template that can be out at once from one spawner.</summary>
    public const int MostOut = (int)(CloadDestroer.Life / Period) + 1;

    public float cloadTimer;
    public int CloadChanse;
    public GameObject? Cload1;
    public GameObject? Cload2;

    protected override void Alive()
    {
        cloadTimer = Period;
        Reserve(Cload1);
        if (Cload2 != Cload1) Reserve(Cload2);
    }

    private void Reserve(GameObject? template)
    {
        if (template != null) Runtime.ActiveScene?.Pool(template).Reserve(MostOut);
    }

    public void FixedStep()
    {
        CloadChanse = Random.Range(0, 2);
        cloadTimer -= Time.DeltaTime;
        if (cloadTimer > 0f) return;
        var template = CloadChanse == 0 ? Cload1 : Cload2;
        if (template != null) Runtime.ActiveScene?.Pool(template).Take(transform.Position, transform.Rotation);
        cloadTimer = Period;
    }
}

/// <summary>A cloud drifting backwards along its own forward axis.</summary>
public class CloadSky : Component, IFixedStep
{
    public void FixedStep() => transform.Position -= transform.Forward * (2f * Time.DeltaTime);
}

/// <summary>A cloud that vanishes 400 seconds after it appears: hidden, so that its spawner can send it out again.</summary>
public class CloadDestroer : Component, IFixedStep
{
    public const float Life = 400f;
    [RuntimeState] public float left;

    protected override void Shown() => left = Life;

    public void FixedStep()
    {
        left -= Time.DeltaTime;
        if (left <= 0f) gameObject.SetActive(false);
    }
}

/// <summary>Grass shown only while the player stands in its volume.</summary>
public class GrassLod : Component, ITriggerStay, ITriggerExit
{
    public GameObject? Grass;

    protected override void Alive() => Grass?.SetActive(false);

    public void TriggerStay(GameObject other)
    {
        if (other.Tag == Tags.Player) Grass?.SetActive(true);
    }

    public void TriggerExit(GameObject other)
    {
        if (other.Tag == Tags.Player) Grass?.SetActive(false);
    }
}

/// <summary>
/// A simple tree that brings out its detailed version when the player comes within 45: a detailed tree of its kind left
/// hidden by a tree the player went off from is shown again where this one stands (a new clone only while every one of
/// that kind is out, so the forest needs as many as the player can stand near at once).
/// Of the hundreds of trees only those whose 45 the player may be crossing look at the distance in a frame (the others
/// whenever the player moves into another cell of the engine's grid): <see cref="Wodist"/> is the distance they last saw.
/// </summary>
public class WoodLOD : Component, IProximityFrame
{
    public const float DetailDistance = 45f;
    public GameObject? WoodL;
    public int Wospawntime;
    public int WospawntimeStop;
    public float Wodist;
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    /// <summary>The detailed tree it brought out last.</summary>
    [RuntimeState] public GameObject? detail;

    protected override void Alive()
    {
        WospawntimeStop = 0;
        Wospawntime = 0;
        PlaYer = Runtime.FindWithTag(Tags.Player);
        pla = PlaYer?.Transform;
    }

    /// <summary>Called near its 45, and at the frame after it brought out its tree (which marks the next one due).</summary>
    public Proximity Proximity => new(pla, DetailDistance, DetailDistance, Wospawntime == 0 && WospawntimeStop == 1 && Wodist < DetailDistance);
    void IProximityFrame.ProximityFrame() => Frame();

    public void Frame()
    {
        if (pla == null) return;
        var d = Vector3.Distance(pla.Position, transform.Position);
        Wodist = d;
        if (d < DetailDistance) Wospawntime = 1;
        if (d >= DetailDistance) WospawntimeStop = 0;
        // Cloned only while the player is near: the flag left from the last near frame must not clone a second
        // tree on the way out (one that would stay, beside the first, with the player exactly 45 away).
        if (Wospawntime == 1 && WospawntimeStop == 0 && d < DetailDistance)
        {
            ShowDetail();
            Wospawntime = 0;
            WospawntimeStop = 1;
        }
    }

    /// <summary>A detailed tree of its kind that another tree (or this one) left hidden, or a new one when all are out.</summary>
    private void ShowDetail()
    {
        if (WoodL != null && Runtime.ActiveScene is { } scene) detail = scene.Pool(WoodL).Take(transform.Position, transform.Rotation);
    }
}

/// <summary>
/// A detailed tree that leaves the world once the player is more than 45 away: hidden, so a simple tree of its kind can
/// show it again instead of making another (a clone and its colliders cost memory each time).
/// </summary>
public class WoodLOADDEST : Component, IFrame
{
    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public float dist;

    protected override void Alive()
    {
        PlaYer = Runtime.FindWithTag(Tags.Player);
        pla = PlaYer?.Transform;
    }

    public void Frame()
    {
        if (pla == null) return;
        dist = Vector3.Distance(pla.Position, transform.Position);
        if (dist > 45f) gameObject.SetActive(false);
    }
}

/// <summary>Water that bobs 0.2 up and down in a 4-second cycle.</summary>
public class WaterSimulatorr : Component, IFixedStep
{
    public float watertimer;

    protected override void Alive() => watertimer = 4f;

    public void FixedStep()
    {
        var t = Time.DeltaTime;
        watertimer -= t;
        if (watertimer >= 2f) transform.Position += new Vector3(0f, 0.1f * t, 0f);
        else if (watertimer > 0f) transform.Position -= new Vector3(0f, 0.1f * t, 0f);
        else watertimer = 4f;
    }
}

/// <summary>A fire that burns down in stages; its remaining time also drives the train.</summary>
public class firetimed : Component, IFixedStep
{
    [Live] public static float firelife;

    public GameObject?[] fireobj = new GameObject?[3];

    // The fires of a scene share the one life the train reads: it burns down once a step, however many fires burn.
    private static GameTime? _burntBy;
    private static long _burntStep = -1;

    protected override void Alive() => firelife = 100f;

    public void FixedStep()
    {
        if (_burntBy != Time || _burntStep != Time.FixedStepCount)
        {
            _burntBy = Time;
            _burntStep = Time.FixedStepCount;
            if (firelife > 0f) firelife -= Time.DeltaTime;
        }
        var f = firelife;
        if (f > 70f && f < 100f) Stage(true, true, true);
        else if (f > 50f && f < 70f) Stage(true, true, false);
        else if (f > 5f && f < 30f) Stage(true, false, false);
        else if (f < 1f) Stage(false, false, false);
    }

    private void Stage(bool a, bool b, bool c)
    {
        if (fireobj.Length > 0) fireobj[0]?.SetActive(a);
        if (fireobj.Length > 1) fireobj[1]?.SetActive(b);
        if (fireobj.Length > 2) fireobj[2]?.SetActive(c);
    }
}

/// <summary>Turns its object at constant rates (degrees per second about its own axes).</summary>
public class rotator : Component, IFixedStep
{
    public float rotx;
    public float roty;
    public float rotz;

    public void FixedStep() => transform.Rotate(new Vector3(rotx, roty, rotz) * Time.DeltaTime);
}

/// <summary>Hides its object when the player enters its volume or touches it.</summary>
public class destroyer : Component, ITriggerEnter, IContactStay
{
    public void TriggerEnter(GameObject other)
    {
        if (other.Tag == Tags.Player) gameObject.SetActive(false);
    }

    public void ContactStay(GameObject other)
    {
        if (other.Tag == Tags.Player) gameObject.SetActive(false);
    }
}

/// <summary>Removes its object 2 seconds after it appears.</summary>
public class destroytimer : Component
{
    protected override void Alive() => Runtime.Destroy(gameObject, 2f);
}
