namespace Vyzhit.Game;

/// <summary>Values of the build that a player or a packager may change (outside the save keys).</summary>
public static class GameConfig
{
    /// <summary>The community page opened from the main menu.</summary>
    public static string CommunityPageUrl { get; set; } = "https://vk.com/vyzhit_game";

    /// <summary>The rewarded-advert unit identifier.</summary>
    public static string AdUnitId { get; set; } = "vyzhit-rewarded-1";
}
