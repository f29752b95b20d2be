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
    public const int Companions = 9;

    public const int PlayerMask = 1 << Player;

    /// <summary>What a zombie's locator and blow look for: the player and companions.</summary>
    public const int ZombieTargetsMask = PlayerMask | (1 << Companions);

    /// <summary>The base's fence segments and doors: what zombie blows wear down besides the player and companions.</summary>
    public const int BaseStructures = 10;

    /// <summary>What a zombie's blow strikes: its targets and the base's fence and doors.</summary>
    public const int ZombieBlowMask = ZombieTargetsMask | (1 << BaseStructures);

    /// <summary>What the fence's and doors' hit volumes listen for: blows, which ride on the zombies' own layer.</summary>
    public const int BlowsMask = 1 << Default;
}
