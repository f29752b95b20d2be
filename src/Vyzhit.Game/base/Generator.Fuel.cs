using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>The generator's fuel as the rest of the game sees it.</summary>
public partial class Generator : Component
{
    /// <summary>Fuel in the generator; saved as "GeneratorFuel".</summary>
    [Live] public static float GeneratorFuel;

    /// <summary>True once <see cref="GeneratorFuel"/> was loaded or set by its owner in this run.</summary>
    [Live] public static bool FuelKnown;

    public static void EnsureFuelLoaded()
    {
        if (FuelKnown) return;
        GeneratorFuel = 10f;
        Save.Load(Keys.GeneratorFuel, ref GeneratorFuel);
        FuelKnown = true;
    }
}

/// <summary>The player's presence at the generator.</summary>
public partial class GenaTrig : Component
{
    /// <summary>1 while the player stands at the generator.</summary>
    [Live] public static int uGena;
}
