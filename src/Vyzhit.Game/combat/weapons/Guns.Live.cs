using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>The shotgun's magazine.</summary>
public partial class gunshot : Component
{
    /// <summary>Shells in the magazine; saved as "ammo".</summary>
    [Live] public static int ammo;
    /// <summary>1 while a shell is chambered; saved as "loadammo".</summary>
    [Live] public static int loadammo;

    /// <summary>Loads the magazine from the store if no gun has yet in this run (the backpack can load shells before the gun is seen).</summary>
    public static void EnsureLoaded()
    {
        if (Loaded) return;
        ammo = 5;
        Save.Load(Keys.ammo, ref ammo);
        loadammo = 1;
        Save.Load(Keys.loadammo, ref loadammo);
        Loaded = true;
    }

    [Live] internal static bool Loaded;
}

/// <summary>The rifle's magazine.</summary>
public partial class AKGUN : Component
{
    /// <summary>Rifle reserve value, written back unchanged; saved as "AKammo".</summary>
    [Live] public static int AKammo;
    /// <summary>Rounds in the magazine; saved as "AKloadammo".</summary>
    [Live] public static int AKloadammo;
    /// <summary>1 while firing, 0 while reloading: carried rounds load only at 0.</summary>
    [Live] public static int ReloadMag;

    public static void EnsureLoaded()
    {
        if (Loaded) return;
        AKammo = 90;
        Save.Load(Keys.AKammo, ref AKammo);
        AKloadammo = 30;
        Save.Load(Keys.AKloadammo, ref AKloadammo);
        ReloadMag = 1;
        Loaded = true;
    }

    [Live] internal static bool Loaded;
}

/// <summary>The weapon in hand and the unlock level.</summary>
public partial class ALLganControlller : Component
{
    /// <summary>Highest weapon unlocked: 0 hands, 1 axe, 2 shotgun, 3 rifle; saved as "ButtonWeapon".</summary>
    [Live] public static int buttonWeaponChoise;
}

public partial class ALLganControlller
{
    /// <summary>The weapon in hand: 0 hands, 1 shotgun, 2 rifle, 3 axe. Not saved: every load of the scene starts with hands.</summary>
    public int ChuseGun;
}
