/*
 * Pins the order in which ProfilePaths picks the profile folder: the command line, then
 * VYZHIT_PROFILE, then the platform's settings folder. Variables come from a lookup function, so
 * no test changes the real environment.
 */
namespace Vyzhit.Engine.Tests.Prefs;

public class ProfilePathsTests
{
    /// <summary>
    /// An absent name finds the default tuple, whose Value is null, just as an unset variable
    /// reads.
    /// </summary>
    static Func<string, string?> Env(params (string Key, string Value)[] vars) =>
        k => vars.FirstOrDefault(v => v.Key == k).Value;

    [Fact]
    public void Explicit_dir_wins()
    {
        var env = Env(("VYZHIT_PROFILE", "/env/p"), ("XDG_CONFIG_HOME", "/xdg"), ("HOME", "/home/u"));
        Assert.Equal("/cli/p", ProfilePaths.Resolve("/cli/p", env));
    }

    [Fact]
    public void Env_var_comes_next()
    {
        var env = Env(("VYZHIT_PROFILE", "/env/p"), ("XDG_CONFIG_HOME", "/xdg"), ("HOME", "/home/u"));
        Assert.Equal("/env/p", ProfilePaths.Resolve(null, env));
        // An empty argument counts as not given.
        Assert.Equal("/env/p", ProfilePaths.Resolve("", env));
    }

    [Fact]
    public void Linux_uses_xdg_config_home_then_dot_config()
    {
        Assert.Equal("/xdg/vyzhit", ProfilePaths.Resolve(null, Env(("XDG_CONFIG_HOME", "/xdg"), ("HOME", "/home/u"))));
        Assert.Equal("/home/u/.config/vyzhit", ProfilePaths.Resolve(null, Env(("HOME", "/home/u"))));
        Assert.Equal("/home/u/.config/vyzhit", ProfilePaths.Resolve(null, Env(("XDG_CONFIG_HOME", ""), ("HOME", "/home/u"))));
        // A relative XDG_CONFIG_HOME is ignored, as the XDG base-directory rules say.
        Assert.Equal("/home/u/.config/vyzhit", ProfilePaths.Resolve(null, Env(("XDG_CONFIG_HOME", "rel"), ("HOME", "/home/u"))));
    }

    [Fact]
    public void Elsewhere_uses_application_data()
    {
        // XDG_CONFIG_HOME is set here to show that it is ignored off Linux.
        string result = ProfilePaths.Resolve(null, Env(("XDG_CONFIG_HOME", "/xdg")), isLinux: false, appData: () => "/appdata");
        // The full path is taken because on Windows "/appdata" gains a drive.
        Assert.Equal(Path.GetFullPath(Path.Combine("/appdata", "Vyzhit")), result);
    }

    [Fact]
    public void Relative_explicit_dir_becomes_full()
    {
        Assert.Equal(Path.GetFullPath("prof"), ProfilePaths.Resolve("prof", Env()));
    }

    [Fact]
    public void Profile_argument_is_parsed()
    {
        Assert.Equal("/a", ProfilePaths.FromArgs(["--profile", "/a"]));
        Assert.Equal("/b", ProfilePaths.FromArgs(["x", "--profile=/b"]));
        // A flag without a value gives null, not an exception.
        Assert.Null(ProfilePaths.FromArgs(["--profile"]));
        Assert.Null(ProfilePaths.FromArgs([]));
    }
}
