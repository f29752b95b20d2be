/*
 * Carries out further script words for the runner, working on the token list that the main
 * dispatcher has already split. Dispatch calls DispatchMore last and treats null as an unknown
 * command, while Query asks QueryMore first and treats null as leave to go on to its own words.
 * Words that only read a value go from DispatchMore to Print, which comes back through Query to
 * QueryMore, so printing stays in one place. Repeat calls Dispatch again on the words after its
 * count.
 */
using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Scripting;

// The commands and queries outside testers asked for: touches, showing and hiding, cloning templates, repeating a
// command, whether the world is drawn, and the rotation, animator parameters, component types and stored types of things,
// and how many objects match, hidden ones included.
public sealed partial class ScenarioRunner
{
    /// <summary>The most times <c>repeat</c> runs its command.</summary>
    public const int MaxRepeat = 100_000;

    /// <summary>Runs the commands of this file; null when the word is none of them.</summary>
    private ScriptResult? DispatchMore(string line, List<Token> t, int at)
    {
        // Counts the command word itself, so a command with one argument has n == 2.
        var n = t.Count - at;
        switch (t[at].Text)
        {
            case "touch":
                Touch(t, at);
                return ScriptResult.Ok;
            case "show" or "hide":
                Need(n == 2, $"{t[at].Text} SELECTOR");
                One(t[at + 1].Text).SetActive(t[at].Text == "show");
                return ScriptResult.Ok;
            case "clone":
                CloneTemplate(t, at);
                return ScriptResult.Ok;
            case "repeat":
                return Repeat(line, t, at);
            // These only read, so Print evaluates them through Query and writes the JSON line;
            // their word counts are checked in QueryMore.
            case "rot" or "anim" or "comps" or "type" or "total":
                return Print(line, t, at);
            case "settings":
                return Settings(line, t, at);
            case "quality":
                return Print(line, t, at);
            case "render":
                Need(n == 2 && t[at + 1].Text is "on" or "off", "render on|off");
                RenderWorld.Of(_rt).Drawn = t[at + 1].Text == "on";
                return ScriptResult.Ok;
            default:
                return null;
        }
    }

    /// <summary>Evaluates the queries of this file in words [at, end); null when the word is none of them.</summary>
    private ScriptValue? QueryMore(string line, List<Token> t, int at, int end)
    {
        // Counts only up to end, because expect passes the words before its operator and the
        // tokens after them belong to the comparison.
        var n = end - at;
        switch (t[at].Text)
        {
            case "settings":
                return SettingsQuery(t, at, end);
            case "quality":
                Need(n == 1, "quality");
                return ScriptValue.Int(_rt.Settings.QualityLevel);
            case "rot":
                Need(n == 2, "rot SELECTOR");
                return ScriptValue.From(One(t[at + 1].Text).Transform.Rotation);
            case "anim":
            {
                Need(n == 3, "anim SELECTOR FLAG");
                var o = One(t[at + 1].Text);
                // A missing Animator is marked noMatch, so `try` skips the line; the unknown
                // parameter below is not, and stays an error even under `try`.
                var animator = o.GetComponent<Animator>() ?? throw new ScriptException($"{o.Path} has no Animator", noMatch: true);
                var name = t[at + 2].Text;
                if (!animator.HasParameter(name)) throw new ScriptException($"the Animator on {o.Path} has no flag or value '{name}'");
                return ScriptValue.Float(animator.GetFloat(name));
            }
            case "total":
            {
                // Every match, shown or hidden: what a pool of hidden clones holds, beside `count`'s active ones.
                Need(n == 2, "total SELECTOR");
                // Collect fills the list without demanding a match, so a selector that finds
                // nothing gives 0 here, where One is not involved.
                var list = new List<GameObject>();
                Selector.Parse(t[at + 1].Text).Collect(_rt, _types, list);
                return ScriptValue.Int(list.Count);
            }
            case "comps":
            {
                Need(n == 2, "comps SELECTOR");
                var names = new List<string>();
                // Lists short type names without their namespace, the same form FindComponent
                // compares with, in the order the object holds its components.
                foreach (var c in One(t[at + 1].Text).Components) names.Add(c.GetType().Name);
                return ScriptValue.From(names);
            }
            // The guard takes only `prefs type KEY`; `prefs get KEY` falls to the default, returns
            // null and is answered by Query.
            case "prefs" when n == 3 && t[at + 1].Text == "type":
            {
                var v = PrefsValue(t[at + 2].Text);
                // An absent value is passed on as it is, so a missing key stays absent instead of
                // becoming a string that names a type.
                return v.IsAbsent ? v : ScriptValue.String(v.Type);
            }
            case "type":
            {
                if (n < 2) throw Usage("type QUERY");
                // Evaluates the inner query from the next word to the same end: `type pos Door`
                // runs `pos Door` and then keeps only the type of its value. Errors of the inner
                // query pass through unchanged.
                var v = Query(line, t, at + 1, end);
                return v.IsAbsent ? v : ScriptValue.String(v.Type);
            }
            default:
                return null;
        }
    }

    private void Touch(List<Token> t, int at)
    {
        const string usage = "touch down|move|up ID X Y";
        Need(t.Count - at == 5, usage);
        // The finger number and both coordinates are parsed before the action word is looked at,
        // so a bad number is reported ahead of an unknown action.
        var id = (int)ValueParser.Whole(t[at + 2].Text, 0, 9);
        var p = new Vector2((float)ValueParser.Real(t[at + 3].Text), (float)ValueParser.Real(t[at + 4].Text));
        switch (t[at + 1].Text)
        {
            case "down": _input.TouchDown(id, p); break;
            case "move": _input.TouchMove(id, p); break;
            case "up": _input.TouchUp(id, p); break;
            default: throw Usage(usage);
        }
    }

    private void CloneTemplate(List<Token> t, int at)
    {
        var n = t.Count - at;
        // Testing n first keeps t[at + 2] within the list. Four words mean no offset; `clone Crate
        // at Door 0 1 0` has seven.
        Need((n == 4 || n == 7) && t[at + 2].Text == "at", "clone TEMPLATE at SELECTOR [DX DY DZ]");
        var scene = _rt.ActiveScene ?? throw new ScriptException("no scene is loaded");
        var name = t[at + 1].Text;
        // A missing template is marked noMatch so `try` can skip it; having no scene at all is an
        // ordinary script error.
        var template = scene.Template(name)
            ?? throw new ScriptException($"the scene '{scene.Name}' has no template '{name}'", noMatch: true);
        var beside = One(t[at + 3].Text);
        var offset = n == 7 ? ReadVector(t, at + 4) : Vector3.Zero;
        // The offset is added as given, not turned by the other object's rotation, though the
        // clone does take that rotation.
        _rt.Clone(template, beside.Transform.Position + offset, beside.Transform.Rotation);
    }

    private ScriptResult Repeat(string line, List<Token> t, int at)
    {
        if (t.Count - at < 3) throw Usage("repeat N COMMAND ...");
        // With a count of 0 the loop never runs, so the repeated words are not even checked for a
        // known command.
        var times = (int)ValueParser.Whole(t[at + 1].Text, 0, MaxRepeat);
        for (var i = 0; i < times; i++)
        {
            // Each pass runs the same tokens from the word after the count, looking selectors up
            // afresh. An exception ends the whole loop, so `try repeat 3 tap X` gives up at the
            // first miss, while `repeat 3 try tap X` skips each miss and goes on.
            var result = Dispatch(line, t, at + 2);
            if (result.Status != ScriptStatus.Ok) return result;
            // Leaves with Ok, since quitting is not a failure; Run sees the same flag after this
            // line and stops the script there.
            if (_rt.QuitRequested) break;
        }
        return ScriptResult.Ok;
    }
}
