using System.Reflection;

namespace Vyzhit.Game;

/// <summary>
/// Values of the build (MSBuild properties VyzhitAdUnitId and VyzhitCommunityPage, kept in the game assembly's
/// metadata) that a packager may set; the host may still change them before play.
/// </summary>
public static class GameConfig
{
    /// <summary>The file name of the community page the game ships, in the content folder beside the executable.</summary>
    public const string ShippedPageName = "community.html";

    /// <summary>The community page opened from the main menu: an http(s) address, or "" for the page the game ships
    /// (how to report a bug, how to contribute, where the releases are).</summary>
    public static string CommunityPageUrl { get; set; } = BuildValue("VyzhitCommunityPage", "");

    /// <summary>The rewarded-advert unit identifier.</summary>
    public static string AdUnitId { get; set; } = BuildValue("VyzhitAdUnitId", "vyzhit-rewarded-1");

    /// <summary>Where the shipped community page lies.</summary>
    public static string ShippedPagePath => Path.Combine(AppContext.BaseDirectory, "content", ShippedPageName);

    private static string BuildValue(string key, string fallback)
    {
        foreach (var a in typeof(GameConfig).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == key) return a.Value ?? fallback;
        return fallback;
    }
}
