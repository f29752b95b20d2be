/*
 * Reads and writes the settings held by the static Options, not the runner's own _store that the
 * prefs commands use. Settings handles writing itself and sends reading through Print, which
 * reaches SettingsQuery by way of QueryMore.
 */
using System.Globalization;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Scripting;

// The settings of our own (the settings file beside the store): "settings set KEY VALUE", "settings get KEY",
// "settings dump".
public sealed partial class ScenarioRunner
{
    private ScriptResult? Settings(string line, List<Token> t, int at)
    {
        var n = t.Count - at;
        // `get` goes on with any number of words, so a missing or extra one is reported by
        // SettingsQuery.
        if (n >= 2 && t[at + 1].Text == "get" || n == 2 && t[at + 1].Text == "dump") return Print(line, t, at);
        Need(n >= 4 && t[at + 1].Text == "set", "settings set KEY VALUE");
        var key = t[at + 2].Text;
        var store = Options.Store;
        if (Options.ByKey(key) is { } option)
        {
            // An option takes one number, so extra words are refused; a binding below takes the
            // rest of the line.
            Need(n == 4, "settings set KEY VALUE");
            var v = (float)ValueParser.Real(t[at + 3].Text);
            Options.Set(option, v);
        }
        else if (key.StartsWith("bind.", StringComparison.Ordinal) || key.StartsWith("bind2.", StringComparison.Ordinal))
        {
            store.SetString(key, ScriptText.Rest(line, t, at + 3));
            // The binding was written straight to the store, so it is flushed here.
            store.Flush();
        }
        else throw new ScriptException($"no setting '{key}' (the settings are {string.Join(", ", SettingKeys())} and bind.ACTION)");
        return ScriptResult.Ok;
    }

    private ScriptValue? SettingsQuery(List<Token> t, int at, int end)
    {
        var n = end - at;
        if (n == 2 && t[at + 1].Text == "dump")
        {
            // Holds stored keys only; ordinal sorting makes the order independent of the culture.
            var keys = new List<string>(Options.Store.Keys);
            keys.Sort(StringComparer.Ordinal);
            var lines = new List<string>();
            foreach (var k in keys) lines.Add(k + "=" + SettingValue(k).ToString());
            return ScriptValue.From(lines);
        }
        Need(n == 3 && t[at + 1].Text == "get", "settings get KEY");
        return SettingValue(t[at + 2].Text);
    }

    private static ScriptValue SettingValue(string key)
    {
        // Float is tried first, then int, then string. A key with no stored value gives Absent,
        // even when an option of that name exists.
        var s = Options.Store;
        if (s.TryGetFloat(key, out var f)) return ScriptValue.Float(f);
        if (s.TryGetInt(key, out var i)) return ScriptValue.Int(i);
        if (s.TryGetString(key, out var str)) return ScriptValue.String(str);
        return ScriptValue.Absent;
    }

    private static IEnumerable<string> SettingKeys()
    {
        foreach (var o in Options.All) yield return o.Key;
    }
}
