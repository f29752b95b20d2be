using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// The generator project: once the fence stands, the place for a generator is shown; a carried object ("Parts")
/// brought into the place installs the generator for good.
/// </summary>
public class KvestNaGenerator : Component, IFrame
{
    [Live] public static int GeneratorStroika;

    public GameObject? Genka;
    public GameObject? GenkaTrig;
    public ZaborController? ZaborC;
    /// <summary>The generator as it lies before it is brought; hidden once the generator is installed.</summary>
    public GameObject? GenaCarry;

    protected override void Alive()
    {
        GenkaTrig?.SetActive(false);
        GeneratorStroika = 0;
        Save.Load(Keys.GenaStoit, ref GeneratorStroika);
    }

    public void Frame()
    {
        if (GeneratorStroika == 1)
        {
            Genka?.SetActive(true);
            GenkaTrig?.SetActive(false);
            GenaCarry?.SetActive(false);
        }
        else if (GeneratorStroika == 0 && ZaborC is { StroykaZabora: 1 })
        {
            Genka?.SetActive(false);
            GenkaTrig?.SetActive(true);
        }
    }
}

/// <summary>The generator's place: what the player brings into it (tagged "Parts") installs the generator.</summary>
public class TrigGenaPrinesti : Component, ITriggerEnter
{
    public void TriggerEnter(GameObject other)
    {
        if (!other.CompareTag(Tags.Parts)) return;
        KvestNaGenerator.GeneratorStroika = 1;
        Save.Set(Keys.GenaStoit, 1);
        Save.Flush();
        Delivered.Hand(other);
    }
}

/// <summary>What becomes of a carried object once it is delivered: it is used up, so the hands let it go.</summary>
public static class Delivered
{
    public static void Hand(GameObject item)
    {
        if (playerlife.PodborPredmet == item) playerlife.PodborPredmet = null;
        item.Transform.SetParent(null, true);
        item.SetActive(false);
    }
}

/// <summary>The player's presence at the generator: shows the refuel icon and lets the generator and the refuel act.</summary>
public partial class GenaTrig : Component, ITriggerStay, ITriggerExit
{
    public GameObject? IconZapravka;

    protected override void Alive() => uGena = 0;

    public void TriggerStay(GameObject other) => RefuelSpot.Stay(other, IconZapravka, ref uGena);
    public void TriggerExit(GameObject other) => RefuelSpot.Left(other, IconZapravka, ref uGena);

    protected override void Hidden() => uGena = 0;
}

/// <summary>
/// The generator: switched on and off by a tap at it, it burns 0.03 fuel a second, lights the six base lamps and plays
/// its start-up sound, then its running sound afresh every 4 seconds; dry, it switches itself off.
/// </summary>
public partial class Generator : Component, IFixedStep, ITapped
{
    public const float Burn = 0.03f;
    public const float SoundEvery = 4f;

    public UiLabel? textGFuel;
    public AudioSource? AudG;
    public AudioClip?[] GenaS = new AudioClip?[2];
    public float zapuskTimer;
    public int index;
    public Animator? anim;
    public int turnon;
    public GameObject?[] Lamp = new GameObject?[6];

    protected override void Alive()
    {
        index = 0;
        GeneratorFuel = 10f;
        Save.Load(Keys.GeneratorFuel, ref GeneratorFuel);
        FuelKnown = true;
        zapuskTimer = 1f;
        turnon = 0;
    }

    /// <summary>Plays clip <paramref name="clip"/> of <see cref="GenaS"/> from its start.</summary>
    public void Gena(int clip)
    {
        if (AudG == null) return;
        AudG.Stop();
        AudG.clip = (uint)clip < (uint)GenaS.Length ? GenaS[clip] : null;
        AudG.Play();
    }

    public bool AcceptsTap => GenaTrig.uGena == 1;

    public void Tapped()
    {
        if (GenaTrig.uGena != 1) return;
        turnon = turnon == 0 ? 1 : 0;
        if (turnon != 1) return;
        index = 0;
        Gena(0);
        zapuskTimer = SoundEvery;
        if (AudG != null) AudG.loop = false;
    }

    public void FixedStep()
    {
        var dt = Time.DeltaTime;
        textGFuel?.SetNumber(GeneratorFuel);
        if (turnon == 0) Off();
        if (turnon == 1) zapuskTimer -= dt;
        if (zapuskTimer <= 0f)
        {
            AudG?.Stop();
            index = 1;
            Gena(1);
            if (AudG != null) AudG.loop = true;
            zapuskTimer = SoundEvery;
        }
        if (GeneratorFuel >= -1f && turnon == 1)
        {
            anim?.SetBool("Start", true);
            GeneratorFuel -= Burn * dt;
            Lamps(true);
        }
        if (GeneratorFuel <= 0f)
        {
            turnon = 0;
            Off();
        }
    }

    private void Off()
    {
        AudG?.Stop();
        anim?.SetBool("Start", false);
        Lamps(false);
    }

    private void Lamps(bool on)
    {
        foreach (var l in Lamp) l?.SetActive(on);
    }
}
