/*
 * Shared material for the scene tests: component classes whose fields cover what a scene may set
 * or must refuse, a button with methods for wired calls, a logger of life-cycle calls, and a
 * static kit. The kit registers the component classes, makes loaders and runtimes, and turns a
 * loaded world into text. A test takes a loader and a runtime from it, loads a scene, then reads
 * component fields or compares two dumps. The kit builds new objects on every call and keeps no
 * state between tests.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;

namespace Vyzhit.Engine.Tests.Scenes;

public enum ProbeMood { Calm, Angry }

/// <summary>A component with one field of every kind a scene can set.</summary>
public sealed class sceneProbe : Component
{
    public int hp;
    public long big;
    /// <summary>
    /// The default is 1 rather than 0 so that a prototype which assigns 1 counts as unchanged;
    /// Prototype_values_write_only_the_fields_that_changed relies on it.
    /// </summary>
    public float speed = 1f;
    public double exact;
    public string label = "";
    public bool on;
    public ProbeMood mood;
    public Vector2 size;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public List<int> counts = new();
    public float[] weights = [];
    public string[] names = [];
    public List<GameObject> targets = new();
    public GameObject? other;
    public Transform? place;
    public sceneButton? button;
    public Component? anyPart;
    public ComponentCall? press;
    public List<ComponentCall> events = new();
    /// <summary>
    /// This field and the table below have types the loader refuses, the table even for a null
    /// value; they exist for the refusal rows.
    /// </summary>
    public List<List<int>> nested = new();
    public Dictionary<string, int> table = new();
#pragma warning disable CS0169, CS0649 // set only by the loader, or present so that setting it can be refused
    /// <summary>
    /// Private, yet a scene may set it because of the attribute; tests read it back through Tuned.
    /// </summary>
    [Field] private int tuned;
    /// <summary>
    /// Has no attribute, so setting it from a scene must be refused as private.
    /// </summary>
    private int secret;
#pragma warning restore CS0169, CS0649
    /// <summary>
    /// Public, but the attribute marks it as run-time state, so a scene that sets it is refused.
    /// </summary>
    [RuntimeState] public int liveOnly;

    public int Tuned => tuned;
    /// <summary>
    /// Starts at -1 so that a Created call that saw hp at 0 can be told from no call at all.
    /// </summary>
    public int HpWhenCreated = -1;

    protected internal override void Created() => HpWhenCreated = hp;
}

/// <summary>A target for wired calls.</summary>
public sealed class sceneButton : Component
{
    public int presses;
    public float total;
    public string lastText = "";

    public void Press() => presses++;
    /// <summary>
    /// The two parameter types differ on purpose: arguments [1.5, 2] must be refused for the first,
    /// an int, while the second would take a whole number.
    /// </summary>
    public void Add(int times, float amount) { presses += times; total += amount; }
    public void Say(string text, bool loud) => lastText = loud ? text.ToUpperInvariant() : text;
}

public sealed class sceneOther : Component
{
    public int x;
}

internal static class SceneTestKit
{
    // The test assembly holds two classes named sceneProbe on purpose (see the ambiguity test), so register by type.
    public static ComponentTypes Types() =>
        new ComponentTypes().Register(typeof(sceneProbe)).Register(typeof(sceneButton)).Register(typeof(sceneOther)).Register(typeof(lifeLogger));

    public static SceneLoader Loader() => new(Types());

    /// <summary>
    /// A fixed seed keeps runs repeatable, and rethrowing lets an exception inside a component fail
    /// the test.
    /// </summary>
    public static Runtime Runtime() => new(seed: 7) { RethrowComponentErrors = true };

    /// <summary>Every object of the loaded scene and its templates, with every scene field, as text (references as paths).</summary>
    public static string Dump(Runtime rt)
    {
        var sb = new StringBuilder();
        var scene = rt.ActiveScene!;
        foreach (var root in scene.Roots) DumpObject(sb, root, "");
        // Sorted by ordinal name, so the text does not depend on the order in which the templates
        // are stored.
        foreach (var (name, t) in scene.Templates.OrderBy(static p => p.Key, StringComparer.Ordinal)) DumpObject(sb, t, "template " + name + " ");
        return sb.ToString();
    }

    private static void DumpObject(StringBuilder sb, GameObject o, string prefix)
    {
        var t = o.Transform;
        sb.Append(prefix).Append(o.Path).Append(" tag=").Append(o.Tag).Append(" layer=").Append(o.Layer).Append(" active=").Append(o.ActiveSelf)
            .Append(" pos=").Append(V(t.LocalPosition)).Append(" rot=").Append(V(t.LocalEulerAngles)).Append(" scale=").Append(V(t.LocalScale)).AppendLine();
        foreach (var c in o.Components)
        {
            sb.Append("  ").Append(c.GetType().Name).Append(" enabled=").Append(c.Enabled).AppendLine();
            // DeclaredOnly leaves out what the base class declares; private and run-time fields
            // are printed too.
            foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                sb.Append("    ").Append(f.Name).Append('=').Append(Show(f.GetValue(c))).AppendLine();
        }
        // The prefix goes down unchanged because Path already names the ancestors.
        foreach (var child in t.Children) DumpObject(sb, child.GameObject, prefix);
    }

    /// <summary>
    /// Rounds to three decimals, so differences below that do not show in a dump.
    /// </summary>
    private static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###},{v.Y:0.###},{v.Z:0.###})");

    /// <summary>
    /// References become paths, which lets worlds from two runtimes compare equal though their
    /// objects differ. The order of the arms matters: a string is also enumerable and would print
    /// as a list of characters if its arm came after the IEnumerable one.
    /// </summary>
    private static string Show(object? v) => v switch
    {
        null => "null",
        GameObject g => "obj:" + (g.IsTemplate ? "T" : "") + g.Path,
        Transform t => "tr:" + t.GameObject.Path,
        Component c => "comp:" + c.gameObject.Path + "@" + c.GetType().Name,
        ComponentCall call => $"call:{Show(call.Target)} {call.Component}.{call.Method}({string.Join(",", call.Args.Select(Show))})",
        string s => "\"" + s + "\"",
        System.Collections.IEnumerable e => "[" + string.Join(",", e.Cast<object?>().Select(Show)) + "]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}

/// <summary>Records its own life-cycle calls.</summary>
public sealed class lifeLogger : Component, IFrame
{
    public int level;
    [RuntimeState] public List<string> Calls = new();

    /// <summary>
    /// Logs the level seen at creation, which shows whether the scene's value had arrived by then.
    /// </summary>
    protected internal override void Created() => Calls.Add("Created " + level);
    protected internal override void Alive() => Calls.Add("Alive");
    public void Frame() => Calls.Add("Frame");
    protected internal override void Removed() => Calls.Add("Removed");
}
