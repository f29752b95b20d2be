namespace Vyzhit.Content;

/// <summary>
/// The object layers the content uses, and the trigger masks built from them (bit n for layer n). A trigger whose
/// handlers listen for one kind of object takes the mask of the layers that kind lives on, so the physics step never
/// pairs it with anything else (a crowd's locators over each other and over the level cost most of a step otherwise).
/// Whatever a masked trigger listens for must stay on the layer named here.
/// </summary>
public static class Layers
{
    /// <summary>Everything not named below.</summary>
    public const int Default = 0;

    /// <summary>The player's object and everything it carries (look and tap rays leave this layer out).</summary>
    public const int Player = Vyzhit.Game.Player.PlayerLayer;

    /// <summary>Companions: objects tagged "attack", which zombies hunt as they hunt the player.</summary>
    public const int Companions = Vyzhit.Game.FollowerCore.CompanionLayer;

    public const int PlayerMask = 1 << Player;

    /// <summary>What a zombie's locator and blow look for: the player and companions.</summary>
    public const int ZombieTargetsMask = PlayerMask | (1 << Companions);

    /// <summary>The base's fence segments and doors: what zombie blows wear down besides the player and companions.</summary>
    public const int BaseStructures = 10;

    /// <summary>What a zombie's blow strikes: its targets, the base's fence and doors, and the car.</summary>
    public const int ZombieBlowMask = ZombieTargetsMask | (1 << BaseStructures) | (1 << Vehicle);

    /// <summary>The car: its ram ("CarDavilka") is what zombies' hit volumes listen for; blows wear its body down.</summary>
    public const int Vehicle = 12;

    /// <summary>What the fence's and doors' hit volumes listen for: blows, which ride on the zombies' own layer.</summary>
    public const int BlowsMask = 1 << Default;

    /// <summary>The guns' projectiles (tagged "bullet" and "AKbullet"), whoever fires them.</summary>
    public const int Projectiles = 11;


    /// <summary>
    /// What a zombie's hit volume listens for: projectiles, the axe blade (on the player's layer), the car's ram, the
    /// base's fence and doors ("DestrDoor", which hold it), and companions. Left open, every hit capsule of a crowd met
    /// the ground under its feet and the bodies round it at every step.
    /// </summary>
    public const int ZombieHitMask = ZombieTargetsMask | (1 << Projectiles) | (1 << Vehicle) | (1 << BaseStructures);

    /// <summary>What the basic zombie's head zone listens for: projectiles and the axe blade.</summary>
    public const int HeadZoneMask = PlayerMask | (1 << Projectiles);
}
