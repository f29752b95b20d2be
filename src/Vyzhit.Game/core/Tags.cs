namespace Vyzhit.Game;

/// <summary>
/// Every object tag the game sets or reads, spelled once. Tags are exact strings (case matters) that scene data and
/// scenario scripts (<c>#Player</c>) name as they are, so each constant is called after its own text.
/// </summary>
public static class Tags
{
    /// <summary>The player's body.</summary>
    public const string Player = "Player";

    /// <summary>A companion: zombies hunt it as they hunt the player.</summary>
    public const string attack = "attack";

    /// <summary>A volume that ends a companion's fight when it stands in the companion's locator (inside the base).</summary>
    public const string stopkill = "stopkill";

    /// <summary>A zombie's body.</summary>
    public const string Enemy = "Enemy";

    /// <summary>A zombie's blow volume, swept by its strike: it hurts the player and the fence.</summary>
    public const string EnemyHit = "EnemyHit";

    /// <summary>The shotgun's shell.</summary>
    public const string bullet = "bullet";

    /// <summary>The rifle's round.</summary>
    public const string AKbullet = "AKbullet";

    /// <summary>The axe's blade.</summary>
    public const string Axe = "Axe";

    /// <summary>The car's ram.</summary>
    public const string CarDavilka = "CarDavilka";

    /// <summary>The car's body, which the repair area notices.</summary>
    public const string Car = "Car";

    /// <summary>Ground the axe thuds into.</summary>
    public const string Ground = "Ground";

    /// <summary>A door zombies break down.</summary>
    public const string DestrDoor = "DestrDoor";

    /// <summary>A volume that kills the player on entering (the quarry's drop).</summary>
    public const string death = "death";

    /// <summary>A volume of deadly fog (the swamp).</summary>
    public const string deathfog = "deathfog";

    /// <summary>Volumes of the final quest's three steps.</summary>
    public const string FinalKvest1 = "FinalKvest1", FinalKvest2 = "FinalKvest2", FinalKvest3 = "FinalKvest3";

    /// <summary>A part carried in the hands; the numbered ones (<see cref="Parts2"/> to "Parts10") are parts of one kind each.</summary>
    public const string Parts = "Parts", Parts2 = "Parts2", Parts3 = "Parts3", Parts4 = "Parts4", Parts5 = "Parts5",
        Parts6 = "Parts6", Parts7 = "Parts7", Parts8 = "Parts8", Parts9 = "Parts9", Parts10 = "Parts10";

    /// <summary>A scavenging point of the open world (the object of its spawner), whatever it spawns.</summary>
    public const string ScavengingPoint = "ScavengingPoint";

    // Supplies lying in the world, each tagged with its kind.
    public const string foodkonserv = "foodkonserv";
    public const string water = "water";
    public const string aidkit = "aidkit";
    public const string ammo = "ammo";
    public const string AKammo = "AKammo";
    public const string batareiki = "batareiki";
    public const string fuel = "fuel";
    public const string Doski = "Doski";
    public const string Metal = "Metal";
}
