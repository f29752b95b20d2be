namespace Vyzhit.Engine;

/// <summary>
/// Where the one profile (the preferences store) lives. Precedence:
/// 1. an explicit <c>--profile DIR</c> (or <c>--profile=DIR</c>) value;
/// 2. the environment variable <c>VYZHIT_PROFILE</c>;
/// 3. the platform's usual config folder: on Linux <c>$XDG_CONFIG_HOME/vyzhit</c> (an absolute XDG_CONFIG_HOME only,
///    as the XDG base-directory rules ask), else <c>$HOME/.config/vyzhit</c>; on macOS
///    <c>~/Library/Application Support/Vyzhit</c>; on Windows <c>%APPDATA%\Vyzhit</c>.
/// Empty values count as not given. The result is a full path; the folder is not created here.
/// </summary>
public static class ProfilePaths
{
    public const string EnvVar = "VYZHIT_PROFILE";
    public const string ArgName = "--profile";

    /// <summary>Resolves with the real environment and platform.</summary>
    public static string Resolve(string? explicitDir) =>
        Resolve(explicitDir, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(),
            () => OperatingSystem.IsMacOS()
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support")
                : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    /// <summary>Pure form for tests: <paramref name="env"/> looks up an environment variable (null when unset);
    /// <paramref name="appData"/> gives the non-Linux application-data folder.</summary>
    public static string Resolve(string? explicitDir, Func<string, string?> env, bool isLinux = true, Func<string>? appData = null)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        string? fromEnv = env(EnvVar);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        if (isLinux)
        {
            string? xdg = env("XDG_CONFIG_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.GetFullPath(Path.Combine(xdg, "vyzhit"));
            string? home = env("HOME");
            if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.GetFullPath(Path.Combine(home, ".config", "vyzhit"));
        }
        string baseDir = appData?.Invoke() ?? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        return Path.GetFullPath(Path.Combine(baseDir, "Vyzhit"));
    }

    /// <summary>The value of <c>--profile DIR</c> or <c>--profile=DIR</c> in the command line (the last one wins), or null.</summary>
    public static string? FromArgs(IReadOnlyList<string> args)
    {
        string? result = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == ArgName) { if (i + 1 < args.Count) result = args[++i]; }
            else if (a.StartsWith(ArgName + "=", StringComparison.Ordinal)) result = a.Substring(ArgName.Length + 1);
        }
        return result;
    }
}
