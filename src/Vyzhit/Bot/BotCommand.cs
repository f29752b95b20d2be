using System.Diagnostics;
using System.Globalization;
using Vyzhit.Engine;
using Vyzhit.Scripting;

namespace Vyzhit.Bot;

/// <summary>
/// <c>vyzhit bot [--seed N] [--timescale N] [--headless] [--profile DIR] [--until LEG] [--skip LEG,...]</c>: the bot plays from the
/// main menu. Without <c>--profile</c> it plays on a store in memory, so a person's saves are never touched. In the
/// window the game runs at most <c>--timescale</c> times real time (1 by default); headless it runs as fast as it can
/// unless a time scale is given. Exit status 0 when every leg asked for was played, 1 when the bot got stuck, 2 for a
/// bad command line, 3 when the run failed with an error.
/// </summary>
public static class BotCommand
{
    public const string Usage = "usage: vyzhit bot [--seed N] [--timescale N] [--headless] [--profile DIR] [--until LEG] [--skip LEG,...]";

    public static int Run(string[] args, TextWriter output, TextWriter errors, Func<string, string?> env)
    {
        ulong seed = 1;
        double? scale = null;
        var headless = false;
        string? profile = null, until = null;
        var skip = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string? Value() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--headless": headless = true; break;
                case "--seed" when Value() is { } v && ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var s): seed = s; break;
                case "--timescale" when Value() is { } v && double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) && t > 0 && t <= 1000: scale = t; break;
                case "--profile" when Value() is { Length: > 0 } v: profile = v; break;
                case "--skip" when Value() is { } v && v.Split(',').All(l => Array.IndexOf(GameBot.Legs, l) >= 0): skip.UnionWith(v.Split(',')); break;
                case "--until" when Value() is { } v && Array.IndexOf(GameBot.Legs, v) >= 0: until = v; break;
                default:
                    errors.WriteLine($"vyzhit bot: bad or unknown argument '{a}' (legs: {string.Join(", ", GameBot.Legs)}; time scale from 0 to 1000)");
                    errors.WriteLine(Usage);
                    return 2;
            }
        }

        var options = new HostOptions { Profile = profile, Seed = seed, Headless = headless };
        var session = profile != null
            ? GameSetup.Create(options, errors, seed)
            : GameSetup.Create(PrefsStore.InMemory(), seed, errors, rethrowComponentErrors: true);
        if (headless) return Play(new ScenarioRunner(session, output, errors), session, scale, until, skip, output);

        if (!Program.HasDisplay(env))
        {
            errors.WriteLine("vyzhit: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); run the bot with --headless");
            return 1;
        }
        using var window = new Desktop.DesktopWindow(session, scriptMode: true);
        window.Open();
        try
        {
            return Play(window.DrawingRunner(), session, scale ?? 1.0, until, skip, output);
        }
        finally
        {
            window.Shutdown();
        }
    }

    /// <summary>Plays the legs; prints the summary line (or the stuck line) and returns the exit status.</summary>
    public static int Play(ScenarioRunner runner, GameSession session, double? scale, string? until, IReadOnlyCollection<string> skip, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        var rt = session.Runtime;
        if (scale is { } n)
        {
            // Game time runs at most n times the wall clock: the runner waits after a frame that got ahead.
            var draw = runner.AfterFrame;
            var start = rt.Time.Now;
            var drawn = -1.0;
            runner.AfterFrame = () =>
            {
                // At most sixty drawn frames a second, so that a time scale above one is not held back by the drawing.
                if (draw != null && clock.Elapsed.TotalSeconds - drawn >= 1.0 / 60.0)
                {
                    drawn = clock.Elapsed.TotalSeconds;
                    draw();
                }
                var ahead = (rt.Time.Now - start) / n - clock.Elapsed.TotalSeconds;
                if (ahead > 0.002) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            };
        }
        var bot = new GameBot(new PlayerDriver(runner, rt), output);
        try
        {
            bot.Play(until, skip);
        }
        catch (BotStuckException e)
        {
            output.WriteLine(bot.StuckLine(e.Message));
            output.WriteLine(Summary(bot, rt, clock));
            return 1;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault of the bot or the game, not a place the bot cannot get past: said as such, with its trace.
            output.WriteLine(bot.StuckLine("the run failed: " + e));
            output.WriteLine(Summary(bot, rt, clock));
            return 3;
        }
        finally
        {
            session.Store.Flush();
        }
        output.WriteLine(Summary(bot, rt, clock));
        return 0;
    }

    private static string Summary(GameBot bot, Runtime rt, Stopwatch clock) =>
        string.Create(CultureInfo.InvariantCulture,
            $"bot: played {string.Join(", ", bot.Done)}; {rt.Time.Now:0} s of game time in {clock.Elapsed.TotalSeconds:0.0} s; {bot.Taken} supplies picked up, {bot.Kills} zombies struck down");
}
