using static Vyzhit.Engine.Tests.Core.CoreKit;

namespace Vyzhit.Engine.Tests.Core;

/// <summary>
/// The hook lists squeeze out the components that left them and move the rest down; each component must then still
/// be found at its own slot, or switching it off would take a neighbour out and leave it running.
/// </summary>
public class HookCompactionTests
{
    private static readonly string[] Names = ["a", "b", "c", "d", "e", "f"];

    /// <summary>
    /// Steps of switching, each followed by frames: "x" switches x's component off, "X" back on, "~x" destroys x's
    /// object; a step starting with "!" is done by a's frame hook, in the middle of the pass.
    /// </summary>
    public static TheoryData<string, string[]> Orders => new()
    {
        { "the first, then the last", ["a", "f"] },
        { "from the front, one at a time", ["b", "c", "d", "e"] },
        { "two at once, then one moved down by both", ["b c", "e"] },
        { "off and on again, then its old neighbours", ["c", "C", "d", "f", "c"] },
        { "destroyed objects", ["~b", "~d", "f", "e"] },
        { "during a pass, then after it", ["!b d", "c", "e"] },
        { "during a pass, the one running", ["!a e", "f", "b"] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void After_any_removals_exactly_the_enabled_components_run_every_hook(string what, string[] steps)
    {
        var rt = NewRuntime();
        var log = new List<string>();
        var recs = new Dictionary<string, Recorder>();
        foreach (var n in Names) recs[n] = Recorded(rt, log, n).rec;
        var live = new SortedSet<string>(Names, StringComparer.Ordinal);
        rt.Frame(0.02f);

        foreach (var step in steps)
        {
            var inPass = step.StartsWith('!');
            var ops = step.TrimStart('!').Split(' ');
            void Apply()
            {
                foreach (var op in ops)
                {
                    var name = op.TrimStart('~').ToLowerInvariant();
                    if (op.StartsWith('~')) { rt.DestroyNow(recs[name].gameObject); live.Remove(name); }
                    else if (char.IsUpper(op[0])) { recs[name].Enabled = true; live.Add(name); }
                    else { recs[name].Enabled = false; live.Remove(name); }
                }
            }
            if (inPass) recs["a"].OnFrame = r => { r.OnFrame = null; Apply(); };
            else Apply();
            rt.Frame(0.02f);
            log.Clear();
            rt.Frame(0.02f);

            foreach (var hook in new[] { "FixedStep", "Frame", "LateFrame" })
            {
                var ran = log.Where(l => l.EndsWith("." + hook, StringComparison.Ordinal)).Select(l => l[..l.IndexOf('.')]).Order(StringComparer.Ordinal);
                Assert.True(live.SequenceEqual(ran), $"{what}, after '{step}': {hook} ran [{string.Join(" ", ran)}], enabled are [{string.Join(" ", live)}]");
            }
        }
    }
}
