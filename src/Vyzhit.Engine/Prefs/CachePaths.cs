namespace Vyzhit.Engine;

/// <summary>
/// Where the game keeps what it can always make again (baked walkable grids): on Linux <c>$XDG_CACHE_HOME/vyzhit</c>
/// (an absolute XDG_CACHE_HOME only), else <c>$HOME/.cache/vyzhit</c>; elsewhere the local application-data folder +
/// <c>Vyzhit/cache</c>. Nothing kept there is needed: deleting the folder only makes the next start slower.
/// </summary>
public static class CachePaths
{
    public static string Resolve() =>
        Resolve(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(),
            () => Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    /// <summary>Pure form for tests.</summary>
    public static string Resolve(Func<string, string?> env, bool isLinux, Func<string> localAppData)
    {
        if (isLinux)
        {
            var xdg = env("XDG_CACHE_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.GetFullPath(Path.Combine(xdg, "vyzhit"));
            var home = env("HOME");
            if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.GetFullPath(Path.Combine(home, ".cache", "vyzhit"));
        }
        return Path.GetFullPath(Path.Combine(localAppData(), "Vyzhit", "cache"));
    }
}
