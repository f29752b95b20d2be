using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>The car's filler.</summary>
public partial class Zapravka : Component
{
    /// <summary>1 while the player stands at the car's filler.</summary>
    [Live] public static int uavto;
}

/// <summary>Whether the player is driving.</summary>
public partial class PlayerOrCar : Component
{
    /// <summary>1 while the player is in the car.</summary>
    [Live] public static int PlOrCar;
    [Live] public static int FaryON;
    [Live] public static int CarDostup;
}
