using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// The car's ten missing parts, told apart by their tags ("Parts", "Parts2" … "Parts10"). A loose part carried into the
/// car's volume is fitted for good: its flag and key go to 1, its fitted look shows and the loose part goes. Once all
/// ten are fitted the car is complete ("DostupCar1") and this component's object goes away.
/// </summary>
public class Detali : Component, IFrame, ITriggerEnter
{
    public const int Count = 10;

    /// <summary>The tag of part n (1-based) at index n − 1.</summary>
    public static readonly string[] PartTags =
        [Tags.Parts, Tags.Parts2, Tags.Parts3, Tags.Parts4, Tags.Parts5, Tags.Parts6, Tags.Parts7, Tags.Parts8, Tags.Parts9, Tags.Parts10];

    public int parts1ok, parts2ok, parts3ok, parts4ok, parts5ok, parts6ok, parts7ok, parts8ok, parts9ok, parts10ok;
    /// <summary>The fitted look of each part.</summary>
    public GameObject?[] metki = new GameObject?[Count];
    /// <summary>The loose parts lying in the world.</summary>
    public GameObject?[] PARTSS = new GameObject?[Count];
    [RuntimeState] public int SummaParts;

    /// <summary>The flag of part <paramref name="n"/> (1-based).</summary>
    public ref int Flag(int n)
    {
        switch (n)
        {
            case 1: return ref parts1ok;
            case 2: return ref parts2ok;
            case 3: return ref parts3ok;
            case 4: return ref parts4ok;
            case 5: return ref parts5ok;
            case 6: return ref parts6ok;
            case 7: return ref parts7ok;
            case 8: return ref parts8ok;
            case 9: return ref parts9ok;
            case 10: return ref parts10ok;
            default: throw new ArgumentOutOfRangeException(nameof(n), n, "a car part is 1 to 10");
        }
    }

    protected override void Alive()
    {
        for (var n = 1; n <= Count; n++)
        {
            ref var flag = ref Flag(n);
            flag = 0;
            Save.Load(Keys.Parts(n), ref flag);
        }
    }

    public void TriggerEnter(GameObject other)
    {
        for (var n = 1; n <= Count; n++)
        {
            if (!other.CompareTag(PartTags[n - 1])) continue;
            // Only the car's own part fits: another carried thing with the same tag (the generator) is not it.
            var loose = PARTSS[n - 1];
            if (loose != null && loose != other) continue;
            Flag(n) = 1;
            Save.Set(Keys.Parts(n), 1);
            Save.Flush();
            Delivered.Hand(other);
        }
    }

    public void Frame()
    {
        var sum = 0;
        for (var n = 1; n <= Count; n++)
        {
            ref var flag = ref Flag(n);
            Save.Load(Keys.Parts(n), ref flag);
            if (flag == 0) metki[n - 1]?.SetActive(false);
            if (flag == 1)
            {
                metki[n - 1]?.SetActive(true);
                PARTSS[n - 1]?.SetActive(false);
            }
            sum += flag;
        }
        SummaParts = sum;
        if (sum != Count) return;
        for (var n = 1; n <= Count; n++)
            if (Flag(n) != 1) return;
        Car1Sodrana();
        gameObject.SetActive(false);
    }

    /// <summary>The car is complete: it can be entered from now on.</summary>
    public void Car1Sodrana()
    {
        Save.Set(Keys.DostupCar1, 1);
        PlayerOrCar.CarDostup = 1;
    }
}

/// <summary>The repair area: notes that the car has stood in it.</summary>
public class CarRepairTrig : Component, ITriggerStay
{
    [Live] public static int Remont;

    protected override void Alive() => Remont = 0;

    public void TriggerStay(GameObject other)
    {
        if (other.CompareTag(Tags.Car)) Remont = 1;
    }
}

/// <summary>
/// The repair control: with the car in the repair area and the player at the control, a tap takes 10 scrap metal from
/// the base chest and puts the car back at full health.
/// </summary>
public class RemontAvto : Component, ITapped, ITriggerStay
{
    public const int Cost = 10;

    public AudioSource? Aud;
    public BaseNewChest? BaseNewChest;
    public Car? Car;
    [RuntimeState] public int PLREM;

    public void TriggerStay(GameObject other)
    {
        if (other.CompareTag(Tags.Player)) PLREM = CarRepairTrig.Remont + 1;
    }

    public bool AcceptsTap => PLREM == 2 && Car != null && BaseNewChest is { chestfuel: >= Cost };

    public void Tapped()
    {
        if (!AcceptsTap || Car == null || BaseNewChest == null) return;
        // Spending writes "chestfuel" and shows the chest's new count on every chest object.
        if (!BaseNewChest.Spend(ChestKinds.Scrap, Cost)) return;
        Aud?.Play();
        Car.CarHealth = Game.Car.FullHealth;
        Save.Set(Keys.CarHealth, Car.CarHealth);
        Save.Flush();
        messages.Post(RepairedText);
    }

    public const string RepairedText = "Car repaired (-10 scrap metal)";
}

/// <summary>The car's filler at the gas station: while the player stands at it the refuel icon shows and refuelling works.</summary>
public partial class Zapravka : ITriggerStay, ITriggerExit
{
    public GameObject? IconZapravka;

    protected override void Alive() => uavto = 0;
    public void TriggerStay(GameObject other) => RefuelSpot.Stay(other, IconZapravka, ref uavto);
    public void TriggerExit(GameObject other) => RefuelSpot.Left(other, IconZapravka, ref uavto);
    protected override void Hidden() => uavto = 0;
}

/// <summary>A place the player refuels something at (the car's filler, the generator): its icon and flag follow the player's presence.</summary>
public static class RefuelSpot
{
    public static void Stay(GameObject other, GameObject? icon, ref int at)
    {
        if (!other.CompareTag(Tags.Player)) return;
        icon?.SetActive(true);
        at = 1;
    }

    public static void Left(GameObject other, GameObject? icon, ref int at)
    {
        if (!other.CompareTag(Tags.Player)) return;
        icon?.SetActive(false);
        at = 0;
    }
}
