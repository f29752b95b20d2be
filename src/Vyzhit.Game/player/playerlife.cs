using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// Keeps the player alive: health, food and water run down, show on the HUD with warnings, take hits and deadly
/// places, open the death panel, and save the vitals (with the day cycle and both fuels) every 19 seconds.
/// Also carries one loose object (a car part, the generator, seeds, the shovel) in the hands.
/// </summary>
public class playerlife : Component, IFrame, IFixedStep, ITriggerEnter, ITriggerStay, ITriggerExit
{
    [Live] public static float playerhp;
    [Live] public static float food;
    [Live] public static float water;
    [Live] public static int FlashJam;
    /// <summary>The carriable object offered to or held by the player.</summary>
    [Live] public static GameObject? PodborPredmet;

    public int fog;
    public GameObject? paleno;
    public int palenoact;
    /// <summary>Scene loaded when the player enters a volume tagged "death".</summary>
    public string reslvl = "openworld";
    public UiLabel? Hptext;
    public UiLabel? foodtext;
    public UiLabel? watertext;
    [RuntimeState] public float savetimer;
    public GameObject? fanarik;
    public GameObject? DeathPanel;
    public GameObject? needFood;
    public GameObject? needWater;
    public GameObject? needHealth;
    public GameObject? bloodHitpanel;
    public int bloodofft;
    public float bloodofftimer;
    public Transform? Ruki;
    [RuntimeState] public Rigidbody? TRig;
    [RuntimeState] public Collider? Coll;

    /// <summary>The object currently offered or held, or null when it no longer exists (e.g. its scene ended).</summary>
    public static GameObject? Offered => PodborPredmet.Exists() ? PodborPredmet : null;

    protected override void Alive()
    {
        bloodofft = 0;
        bloodofftimer = 1f;
        bloodHitpanel?.SetActive(false);
        savetimer = 20f;

        water = 30f;
        food = 30f;
        playerhp = 100f;
        Save.Load(Keys.water, ref water);
        Save.Load(Keys.food, ref food);
        Save.Load(Keys.hp, ref playerhp);
        if (playerhp <= 40f) playerhp = 40f;

        fanarik?.SetActive(nightmere.Stored() == 1);

        Time.TimeScale = 1f;
        fog = 0;
        palenoact = 0;

        FlashJam = 0;
        Save.Load(Keys.Jam, ref FlashJam);

        if (food < 10f) food = 15f;
        if (water < 10f) water = 15f;

        // The autosave writes both fuels: make sure they hold stored values even in a scene without a car or generator.
        Car.EnsureFuelLoaded();
        Generator.EnsureFuelLoaded();
    }

    public void Frame()
    {
        if (water <= 10f) needWater?.SetActive(true);
        else if (water >= 11f) needWater?.SetActive(false);
        if (food <= 10f) needFood?.SetActive(true);
        else if (food >= 11f) needFood?.SetActive(false);
        if (playerhp <= 20f) needHealth?.SetActive(true);
        else if (playerhp >= 21f) needHealth?.SetActive(false);

        if (bloodofft == 1)
        {
            bloodofftimer -= Time.DeltaTime;
            if (bloodofftimer <= 0.5f)
            {
                bloodHitpanel?.SetActive(false);
                bloodofft = 0;
                bloodofftimer = 1f;
            }
        }
    }

    public void FixedStep()
    {
        var t = Time.DeltaTime;

        savetimer -= t;
        if (savetimer <= 1f)
        {
            Autosave();
            savetimer = 20f;
        }

        foodtext?.SetNumber(food);
        watertext?.SetNumber(water);

        if (water <= 0f && playerhp > -1f) playerhp -= 1f * t;
        if (food <= 0f && playerhp > -1f) playerhp -= 0.5f * t;
        if (food > 0f) playerhp += 0.5f * t;
        if (food > 0f) food -= 0.04f * t;
        if (water > 0f) water -= 0.06f * t;

        // Dead, the panel says 0 (health goes on changing underneath and may fall below 0).
        Hptext?.SetNumber(playerhp < 1f ? 0f : playerhp);

        if (playerhp < 1f) DeathPanel?.SetActive(true);
        if (fog == 1) playerhp -= 3f * t;
        paleno?.SetActive(palenoact == 1);
        if (playerhp > 100f) playerhp -= 1f * t;
    }

    /// <summary>The timed save of the vitals, the day cycle and both fuels, in the order the store expects.</summary>
    public static void Autosave()
    {
        Save.Set(Keys.water, water);
        Save.Set(Keys.food, food);
        Save.Set(Keys.hp, playerhp);
        Save.Set(Keys.SunCikletimer, AltSunCikle.dayCicletimer);
        Save.Set(Keys.DaySurvive, AltSunCikle.DaySurvive);
        if (Car.FuelKnown) Save.Set(Keys.FuelCar, Car.Fuel);
        if (Generator.FuelKnown) Save.Set(Keys.GeneratorFuel, Generator.GeneratorFuel);
        Save.Flush();
    }

    public void TriggerEnter(GameObject other)
    {
        switch (other.Tag)
        {
            case Tags.EnemyHit:
                playerhp -= 10f;
                bloodHitpanel?.SetActive(true);
                bloodofft = 1;
                damageMarkers.Blow(transform, Striker(other).Position);
                break;
            case Tags.FinalKvest1: BloknotController.Progress1(); break;
            case Tags.FinalKvest2: BloknotController.Progress2(); break;
            case Tags.FinalKvest3: BloknotController.Progress3(); break;
        }
    }

    /// <summary>Who struck: the blow volume's topmost object (a zombie's arm swings well to the side of where it stands).</summary>
    private static Transform Striker(GameObject blow)
    {
        var t = blow.Transform;
        while (t.Parent != null) t = t.Parent;
        return t;
    }

    public void TriggerStay(GameObject other)
    {
        var tag = other.Tag;
        if (tag == Tags.Parts && Offered == null) PodborPredmet = other;
        if (tag == Tags.death)
        {
            playerhp = 0f;
            Runtime.LoadScene(reslvl);
        }
        fog = tag == Tags.deathfog ? 1 : 0;
    }

    public void TriggerExit(GameObject other)
    {
        if (other.Tag == Tags.deathfog) fog = 0;
    }

    /// <summary>Takes the offered object into the hands: it follows them and stops colliding.</summary>
    public void Podbor()
    {
        var item = Offered;
        if (item == null || Ruki == null) return;
        item.Transform.SetParent(Ruki, true);
        item.Transform.Position = Ruki.Position;
        Coll = item.GetComponent<Collider>();
        if (Coll != null) Coll.isTrigger = true;
        TRig = item.GetComponent<Rigidbody>();
        if (TRig != null) TRig.isKinematic = true;
    }

    /// <summary>Lets the held object go: it collides again and falls.</summary>
    public void PodborOFF()
    {
        var item = Offered;
        if (item == null) return;
        item.Transform.SetParent(null, true);
        // The offered object's own collider and body: what was remembered may belong to an object taken earlier.
        var coll = Coll != null && Coll.gameObject == item ? Coll : item.GetComponent<Collider>();
        if (coll != null) coll.isTrigger = false;
        var body = TRig != null && TRig.gameObject == item ? TRig : item.GetComponent<Rigidbody>();
        if (body != null) body.isKinematic = false;
        Coll = null;
        TRig = null;
        PodborPredmet = null;
    }
}
