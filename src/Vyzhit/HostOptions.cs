using System.Globalization;

namespace Vyzhit;

/// <summary>
/// What the command line asked for. Parsed once in <see cref="Program"/> and handed to the desktop or headless host.
/// <code>
/// vyzhit [--headless] [--script FILE] [--profile DIR] [--seed N] [--scene NAME] [--first-frame-exit] [-- EXTRA...]
/// vyzhit bench [ARGS...]
/// </code>
/// Options take their value as the next argument or after '=' (<c>--seed=7</c>). Options this parser does not know
/// are kept in <see cref="Extra"/> for the desktop host; the headless host refuses them.
/// </summary>
public sealed class HostOptions
{
    public const string Usage =
        "usage: vyzhit [--headless] [--script FILE] [--profile DIR] [--seed N] [--scene NAME]\n" +
        "       vyzhit --version\n" +
        "       vyzhit bench [ARGS...]\n" +
        "       vyzhit bot [--seed N] [--timescale N] [--headless] [--profile DIR] [--until LEG] [--skip LEG,...]\n" +
        "       vyzhit drill crash|store|scenes|scripts|disk|soak [--trials N] [--seed N]";

    /// <summary>The profile folder (<c>--profile DIR</c>); null to use VYZHIT_PROFILE or the platform's config folder.</summary>
    public string? Profile { get; set; }

    /// <summary>The random source's seed (<c>--seed N</c>); null lets the host choose.</summary>
    public ulong? Seed { get; set; }

    /// <summary>A scenario script to run (<c>--script FILE</c>).</summary>
    public string? Script { get; set; }

    /// <summary>Run without a window (<c>--headless</c>).</summary>
    public bool Headless { get; set; }

    /// <summary>The scene to start in instead of the main menu (<c>--scene NAME</c>).</summary>
    public string? Scene { get; set; }

    /// <summary>Arguments this parser does not know, and everything after <c>--</c>.</summary>
    public List<string> Extra { get; } = new();

    /// <summary>Load the scene, play and draw one frame, print the timings and exit (<c>--first-frame-exit</c>, for <c>bench load</c>).</summary>
    public bool FirstFrameExit { get; set; }

    /// <summary>True for <c>--help</c> / <c>-h</c>.</summary>
    public bool Help { get; set; }

    /// <summary>True for <c>--version</c>: print the version and exit.</summary>
    public bool Version { get; set; }

    /// <summary>Parses the command line (without the <c>bench</c> sub-command, which <see cref="Program"/> routes first).</summary>
    public static bool TryParse(IReadOnlyList<string> args, out HostOptions options, out string error)
    {
        options = new HostOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == "--")
            {
                for (i++; i < args.Count; i++) options.Extra.Add(args[i]);
                break;
            }
            string name = arg, value = "";
            var hasInlineValue = false;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
                hasInlineValue = true;
            }
            switch (name)
            {
                case "--headless":
                    if (hasInlineValue) { error = "--headless takes no value"; return false; }
                    options.Headless = true;
                    continue;
                case "--first-frame-exit":
                    if (hasInlineValue) { error = "--first-frame-exit takes no value"; return false; }
                    options.FirstFrameExit = true;
                    continue;
                case "--help" or "-h":
                    options.Help = true;
                    continue;
                case "--version":
                    options.Version = true;
                    continue;
                case "--script" or "--profile" or "--seed" or "--scene":
                    if (!hasInlineValue)
                    {
                        if (i + 1 >= args.Count) { error = $"{name} needs a value"; return false; }
                        value = args[++i];
                    }
                    if (value.Length == 0) { error = $"{name} needs a value"; return false; }
                    break;
                default:
                    options.Extra.Add(arg);
                    continue;
            }
            switch (name)
            {
                case "--script": options.Script = value; break;
                case "--profile": options.Profile = value; break;
                case "--scene": options.Scene = value; break;
                case "--seed":
                    if (!ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"--seed needs a whole number from 0 to {ulong.MaxValue}, not '{value}'";
                        return false;
                    }
                    options.Seed = seed;
                    break;
            }
        }
        return true;
    }
}
