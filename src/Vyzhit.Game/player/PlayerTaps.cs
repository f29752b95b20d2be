using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// The player's taps along the view: the interact key, the crosshair, a click on the world and the HUD's prompts share
/// this reach and mask, so what the crosshair shows is exactly what the key would do (see <see cref="Taps"/>).
/// </summary>
public static class PlayerTaps
{
    /// <summary>How far a tap reaches from the eyes; each component may ask for less (a supply item takes a tap from 1.5).</summary>
    public const float Reach = 4f;

    /// <summary>Every layer but the player's own: the view starts inside the player's body.</summary>
    public const int RayMask = ~(1 << Player.PlayerLayer);

    /// <summary>The object the interact key would tap now (along the main camera's view), or null.</summary>
    public static GameObject? Target(Runtime rt) => Taps.AlongView(rt, Reach, RayMask);

    /// <summary>The object the interact key would tap now and that would take the tap, or null: what the crosshair and
    /// the prompts show. Allocates nothing.</summary>
    public static GameObject? Usable(Runtime rt)
    {
        var target = Target(rt);
        return Taps.IsUsable(target) ? target : null;
    }
}
