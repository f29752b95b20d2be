using System.Reflection;

namespace Vyzhit.Game;

/// <summary>The game's version (set once for every project in Directory.Build.props): `vyzhit --version`, the main
/// menu, the log's first line and the release archives' names show it.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
