namespace Vyzhit.Engine.Tests.Prefs;

public class CachePathsTests
{
    [Theory]
    // XDG_CACHE_HOME, HOME, Linux -> the cache folder
    [InlineData("/x/cache", "/home/a", true, "/x/cache/vyzhit")]
    [InlineData("relative/cache", "/home/a", true, "/home/a/.cache/vyzhit")] // a relative XDG value is not used
    [InlineData("", "/home/a", true, "/home/a/.cache/vyzhit")]
    [InlineData(null, "/home/a", true, "/home/a/.cache/vyzhit")]
    [InlineData("/x/cache", "/home/a", false, "/local/Vyzhit/cache")] // elsewhere the local application data
    public void The_cache_folder_follows_the_platform_rules(string? xdg, string home, bool linux, string expected)
    {
        string? Env(string name) => name switch { "XDG_CACHE_HOME" => xdg, "HOME" => home, _ => null };
        Assert.Equal(Path.GetFullPath(expected), CachePaths.Resolve(Env, linux, () => "/local"));
    }
}
