using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>The generator's fuel as the rest of the game sees it.</summary>
public partial class Generator : Component
{
    /// <summary>Fuel in the generator; saved as "GeneratorFuel".</summary>
    [Live] public static float GeneratorFuel;

    /// <summary>True once <see cref="GeneratorFuel"/> was loaded or set by its owner in this run.</summary>
    [Live] public static bool FuelKnown;

    /// <summary>The fuel of a generator nobody has filled or run.</summary>
    public const float StartFuel = 10f;

    public static void EnsureFuelLoaded() => Save.LoadOnce(Keys.GeneratorFuel, ref GeneratorFuel, ref FuelKnown, StartFuel);

    /// <summary>A new game: the starting fuel, and nothing loaded yet.</summary>
    public static void ForgetFuel()
    {
        GeneratorFuel = StartFuel;
        FuelKnown = false;
    }
}

/// <summary>The player's presence at the generator.</summary>
public partial class GenaTrig : Component
{
    /// <summary>1 while the player stands at the generator.</summary>
    [Live] public static int uGena;
}
