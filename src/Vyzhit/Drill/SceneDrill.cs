using System.Text;
using System.Text.RegularExpressions;
using Vyzhit.Engine;

namespace Vyzhit.Drill;

/// <summary>
/// Damages the game's own scenes as JSON text (a flipped, inserted or deleted byte, a number or a text replaced by
/// another of the scene's or by an extreme one) and loads and plays each for half a second. A scene must either be
/// refused with the loader's message or load and play; anything else the engine throws, and any hang, is a failure.
/// The open world is one scene in ten (its load takes most of a second).
/// </summary>
public static partial class SceneDrill
{
    private static readonly string[] Numbers = ["0", "-0", "-1", "1e30", "-1e30", "1e300", "2147483648", "1e-30", "0.5", "100000", "-100000", "3"];
    private const string Inserted = "{}[],:\"0-e\\";
    private static readonly string[] Texts = ["", "/", "@", "template:", "/HUD", "#", "Player", "template:Nothing", "/Player@Nothing", "\u00e9\u00e9"];

    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][-+]?\d+)?")]
    private static partial Regex NumberToken();

    [GeneratedRegex("\"(\\\\.|[^\"\\\\])*\"")]
    private static partial Regex TextToken();

    public static void Run(DrillReport report, int trials, ulong seed)
    {
        var random = new Random((int)(seed % int.MaxValue));
        var log = new StringWriter();
        var session = GameSetup.Create(PrefsStore.InMemory(), seed, log, rethrowComponentErrors: false);
        var rt = session.Runtime;
        var names = session.Scenes.Names.OrderBy(n => n, StringComparer.Ordinal).ToArray();
        var small = names.Where(n => n != "openworld").ToArray();
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);

        for (var trial = 1; trial <= trials; trial++)
        {
            report.Trial();
            var name = trial % 10 == 0 && names.Contains("openworld") ? "openworld" : small[random.Next(small.Length)];
            if (!texts.TryGetValue(name, out var json)) texts[name] = json = SceneJson.Write(session.Scenes.Describe(name));
            var how = random.Next(5);
            var mutated = Mutate(json, how, random);
            var kind = how switch { 0 => "flip", 1 => "insert", 2 => "delete", 3 => "number", _ => "text" };
            log.GetStringBuilder().Clear();

            var outcome = "";
            if (!Drill.Within(60, () => outcome = LoadAndPlay(session, rt, mutated), out var thrown))
            {
                report.Fail(trial, $"{name}, {kind}: loading and playing did not end within a minute");
                return; // the runtime is still busy on the stuck thread: no later trial can use it
            }
            if (thrown != null)
            {
                report.Fail(trial, $"{name}, {kind}: {thrown.GetType().Name}: {thrown.Message}");
                try { rt.EndScene(); } catch (Exception e) when (e is not OutOfMemoryException) { }
                continue;
            }
            report.Count(outcome);
            var switchedOff = log.ToString().Split('\n').Count(l => l.Contains("failed and was switched off"));
            if (switchedOff > 0) report.Count("components that threw on their damaged values and were switched off");
        }
        try { rt.EndScene(); } catch (Exception e) when (e is not OutOfMemoryException) { report.Line("ending the last scene failed: " + e.Message); }
    }

    private static string LoadAndPlay(GameSession session, Runtime rt, string json)
    {
        SceneDescription d;
        try
        {
            d = SceneJson.Read(json, "drill.json");
            session.Scenes.Loader.Load(rt, d);
        }
        catch (SceneLoadException)
        {
            return "refused by the loader with its message";
        }
        for (var i = 0; i < 30; i++) rt.Frame(1f / 60f);
        return "loaded and played";
    }

    private static string Mutate(string json, int how, Random random)
    {
        var sb = new StringBuilder(json);
        var at = random.Next(json.Length);
        switch (how)
        {
            case 0: sb[at] = (char)(sb[at] ^ (1 << random.Next(7))); return sb.ToString();
            case 1: sb.Insert(at, Inserted[random.Next(Inserted.Length)]); return sb.ToString();
            case 2: sb.Remove(at, Math.Min(random.Next(1, 20), json.Length - at)); return sb.ToString();
            case 3:
            {
                var numbers = NumberToken().Matches(json);
                if (numbers.Count == 0) return json;
                var m = numbers[random.Next(numbers.Count)];
                var with = random.Next(2) == 0 ? Numbers[random.Next(Numbers.Length)] : numbers[random.Next(numbers.Count)].Value;
                return json[..m.Index] + with + json[(m.Index + m.Length)..];
            }
            default:
            {
                var strings = TextToken().Matches(json);
                if (strings.Count == 0) return json;
                var m = strings[random.Next(strings.Count)];
                var with = random.Next(2) == 0 ? "\"" + Texts[random.Next(Texts.Length)] + "\"" : strings[random.Next(strings.Count)].Value;
                return json[..m.Index] + with + json[(m.Index + m.Length)..];
            }
        }
    }
}
