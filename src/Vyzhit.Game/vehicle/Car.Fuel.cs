using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>The car's fuel as the rest of the game sees it (the driving model owns the rest of the car).</summary>
public partial class Car : Component
{
    /// <summary>Fuel in the car's tank; saved as "FuelCar".</summary>
    [Live] public static float Fuel;

    /// <summary>True once <see cref="Fuel"/> was loaded from the store or set by its owner in this run, so the autosave may write it.</summary>
    [Live] public static bool FuelKnown;

    /// <summary>Engine running (1).</summary>
    [Live] public static int engnstart;

    /// <summary>The fuel of a car nobody has filled or driven.</summary>
    public const float StartFuel = 50f;

    /// <summary>Reads the stored fuel into live state if nobody has yet (scenes without a car still save it faithfully).</summary>
    public static void EnsureFuelLoaded() => Save.LoadOnce(Keys.FuelCar, ref Fuel, ref FuelKnown, StartFuel);

    /// <summary>A new game: the starting fuel, and nothing loaded yet (the old game's value is not the new one's).</summary>
    public static void ForgetFuel()
    {
        Fuel = StartFuel;
        FuelKnown = false;
    }
}
