using Vyzhit.Engine;

namespace Vyzhit.Game;

public partial class PlayerOrCar
{
    /// <summary>The seats the following companions are pinned to while the player drives.</summary>
    public GameObject? EVASeet, EGseet;
}
