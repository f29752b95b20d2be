/*
 * Tests that scenes built in code or read from JSON load with the right values, references and
 * calls, and that faulty ones are refused with messages naming the source, object path and field.
 * RichScene supplies the scene for most success tests, while OneProbe wraps a snippet of field
 * JSON in a small scene for the conversion and refusal theories. Loaders and runtimes come fresh
 * from SceneTestKit, so tests do not affect one another. Most refusal tests stop at Validate;
 * those concerned with the world call Load and then inspect the runtime.
 */
using System.Numerics;
using static Vyzhit.Engine.Tests.Scenes.SceneTestKit;

namespace Vyzhit.Engine.Tests.Scenes;

public class SceneLoaderTests
{
    /// <summary>A scene using every kind of value: objects, children, templates, references and calls.</summary>
    private static SceneBuilder RichScene()
    {
        var b = new SceneBuilder("rich");
        var ui = b.Object("UI").Layer(5);
        // With returns the object's builder, so button stands for the object Eat and not for its
        // component.
        var button = ui.Child("Eat").With<sceneButton>();
        // Add returns the component's builder instead, so Inactive applies to the object and
        // Disabled to the component; Object then leads back to the object.
        var spare = ui.Child("Spare").Inactive().Add<sceneOther>(o => o.x = 3).Disabled().Object;
        var can = b.Template("Can").Tag("Food").Scale(0.5f);
        var canMesh = can.Child("Mesh").With<sceneOther>();
        // Three kinds of reference leave the template: to its own child, to a world object created
        // on the spot, and to a component given by its object.
        // References_resolve_to_objects_transforms_components_and_templates checks all three.
        can.Add<sceneProbe>(p => p.hp = 1).Set("other", canMesh).Set("place", b.Object("World").Ref()).Set("button", button);
        // Plain values are assigned on a prototype in the lambda. References, calls, the turn
        // given as Euler angles and the private field tuned go through Set by name, since the
        // lambda cannot express them.
        b.Object("Player").Tag("Player").At(0, 1.5f, -2).Euler(10, 90, 0)
            .Add<sceneProbe>(p =>
            {
                p.hp = 40;
                // Needs more than 32 bits (1,099,511,627,776), so a path through int would lose
                // it.
                p.big = 1L << 40;
                p.speed = 0.1f;
                // Has no short decimal form, so it survives the JSON only if enough digits are
                // written.
                p.exact = 1.0 / 3.0;
                // Mixes Cyrillic letters with quotation marks: the quotes must be escaped in the
                // JSON while the letters stay readable.
                p.label = "Ёжик \"в\" тумане";
                p.on = true;
                p.mood = ProbeMood.Angry;
                p.size = new Vector2(2, 3);
                p.offset = new Vector3(-1, 0.25f, 7);
                p.tint = new Color(1, 0.5f, 0, 0.25f);
                p.counts.AddRange([3, 1, 4]);
                p.weights = [0.5f, 1e-3f];
                p.names = ["a", "b"];
            })
            .Set("turn", new Vector3(0, 45, 0))
            .Set("other", can)
            .Set("place", spare)
            .Set("button", button.Ref<sceneButton>())
            .Set("anyPart", spare.Ref<sceneOther>())
            .Set("targets", new object[] { ui, spare, can })
            .Set("press", SceneBuilder.Call(button, "sceneButton.Add", 2, 1.5f))
            .Set("events", new[] { SceneBuilder.Call(button, "sceneButton.Press"), SceneBuilder.Call(button, "sceneButton.Say", "hi", true) })
            .Set("tuned", 9);
        return b;
    }

    [Fact]
    public void Builder_and_its_json_load_to_the_same_world()
    {
        // One description takes two routes, straight into a runtime and through JSON text into
        // another; both worlds must dump to the same text.
        var built = RichScene().Build();
        var direct = Runtime();
        Loader().Load(direct, built);

        var json = SceneJson.Write(built);
        var read = SceneJson.Read(json, "rich.json");
        var viaFile = Runtime();
        Loader().Load(viaFile, read);

        Assert.Equal(Dump(direct), Dump(viaFile));
        // Writing what was read must give the same text again, so a scene file does not change
        // merely by being opened and saved.
        Assert.Equal(json, SceneJson.Write(read));
        Assert.Contains("Ёжик", json); // texts stay readable in files
    }

    [Fact]
    public void Loaded_values_reach_the_fields()
    {
        var rt = Runtime();
        Loader().Load(rt, RichScene().Build());
        var player = rt.Find("/Player")!;
        var p = player.GetComponent<sceneProbe>()!;

        Assert.Equal("Player", player.Tag);
        Assert.Equal(new Vector3(0, 1.5f, -2), player.Transform.LocalPosition);
        // Compared to three decimals because the angle is recovered from a rotation and may carry
        // rounding error.
        Assert.Equal(90f, player.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(5, rt.Find("/UI")!.Layer);
        Assert.False(rt.Find("/UI/Spare")!.ActiveSelf);
        Assert.False(rt.Find("/UI/Spare")!.GetComponent<sceneOther>()!.Enabled);
        Assert.Equal(3, rt.Find("/UI/Spare")!.GetComponent<sceneOther>()!.x);

        Assert.Equal(40, p.hp);
        Assert.Equal(40, p.HpWhenCreated); // fields are set before the component is created
        // This number and the two below are compared exactly, without a tolerance.
        Assert.Equal(1L << 40, p.big);
        Assert.Equal(0.1f, p.speed);
        Assert.Equal(1.0 / 3.0, p.exact);
        Assert.Equal("Ёжик \"в\" тумане", p.label);
        Assert.True(p.on);
        Assert.Equal(ProbeMood.Angry, p.mood);
        Assert.Equal(new Vector2(2, 3), p.size);
        Assert.Equal(new Vector3(-1, 0.25f, 7), p.offset);
        Assert.Equal(new Color(1, 0.5f, 0, 0.25f), p.tint);
        Assert.Equal([3, 1, 4], p.counts);
        Assert.Equal([0.5f, 1e-3f], p.weights);
        Assert.Equal(["a", "b"], p.names);
        Assert.Equal(9, p.Tuned);
        // The scene gave this rotation as Euler angles (0, 45, 0) although the field is a
        // Quaternion, so the loader must convert it.
        Assert.Equal(45f, EulerMath.ToEuler(p.turn).Y, 3);
    }

    [Fact]
    public void References_resolve_to_objects_transforms_components_and_templates()
    {
        var rt = Runtime();
        Loader().Load(rt, RichScene().Build());
        var p = rt.Find("/Player")!.GetComponent<sceneProbe>()!;
        var eat = rt.Find("/UI/Eat")!;
        var spare = rt.Find("/UI/Spare")!;
        var can = rt.ActiveScene!.Template("Can")!;

        // The field holds the template itself, not a clone of it.
        Assert.Same(can, p.other);
        Assert.Same(spare.Transform, p.place);
        // The scene names an object together with a component type here, and the field must
        // receive that very component.
        Assert.Same(eat.GetComponent<sceneButton>(), p.button);
        Assert.Same(spare.GetComponent<sceneOther>(), p.anyPart);
        // A list of references keeps its order and may mix world objects with a template.
        Assert.Equal([rt.Find("/UI")!, spare, can], p.targets);

        // Inside a template: a reference into the template itself, one to the world, one to a world component.
        var inCan = can.GetComponent<sceneProbe>()!;
        Assert.Same(can.Transform.Find("Mesh")!.GameObject, inCan.other);
        Assert.Same(rt.Find("/World")!.Transform, inCan.place);
        Assert.Same(eat.GetComponent<sceneButton>(), inCan.button);
    }

    [Fact]
    public void Wired_calls_reach_their_operations_with_their_arguments()
    {
        var rt = Runtime();
        Loader().Load(rt, RichScene().Build());
        var p = rt.Find("/Player")!.GetComponent<sceneProbe>()!;
        var button = rt.Find("/UI/Eat")!.GetComponent<sceneButton>()!;

        // Invoke must report true, which tells a call that reached its target from one that did
        // not.
        Assert.True(p.press!.Invoke());
        Assert.True(p.events[0].Invoke());
        Assert.True(p.events[1].Invoke());

        // The press call adds 2 and the first event adds 1, which makes 3. Only Add touches the
        // total, and Say with loud set to true turns "hi" into "HI".
        Assert.Equal(3, button.presses);
        Assert.Equal(1.5f, button.total);
        Assert.Equal("HI", button.lastText);
    }

    [Fact]
    public void A_template_cloned_twice_gives_clones_with_their_own_lists_and_references()
    {
        var b = new SceneBuilder("clones");
        var world = b.Object("World");
        var t = b.Template("Crate");
        var lid = t.Child("Lid");
        // The template holds a list of numbers, a reference to its own child, and a list mixing a
        // world object with that child, so that cloning has to treat inner and outer references
        // differently.
        t.Add<sceneProbe>(p => p.counts.Add(1)).Set("other", lid).Set("targets", new[] { world, lid });
        var rt = Runtime();
        Loader().Load(rt, b.Build());
        var template = rt.ActiveScene!.Template("Crate")!;

        var a = rt.Clone(template, Vector3.Zero, Quaternion.Identity).GetComponent<sceneProbe>()!;
        var c = rt.Clone(template, Vector3.One, Quaternion.Identity).GetComponent<sceneProbe>()!;
        // Only the first clone is changed; the second clone and the template must not notice.
        a.counts.Add(2);
        a.targets.Clear();

        Assert.Equal([1], c.counts);
        Assert.Equal([1], template.GetComponent<sceneProbe>()!.counts);
        Assert.Equal(2, c.targets.Count);
        // A reference into the template must point at the clone's own Lid.
        Assert.Same(c.gameObject.Transform.Find("Lid")!.GameObject, c.other);
        // A reference to the world outside the template stays the same object, while the inner
        // entry after it follows the clone.
        Assert.Same(rt.Find("/World"), c.targets[0]);
        Assert.Same(c.other, c.targets[1]);
    }

    [Fact]
    public void Loading_a_description_twice_does_not_share_lists()
    {
        // Both loads use the same description object, so a loader that handed its list or array
        // straight to the component would link the two worlds.
        var d = RichScene().Build();
        var rt1 = Runtime();
        var rt2 = Runtime();
        Loader().Load(rt1, d);
        Loader().Load(rt2, d);
        var p1 = rt1.Find("/Player")!.GetComponent<sceneProbe>()!;
        var p2 = rt2.Find("/Player")!.GetComponent<sceneProbe>()!;

        // Adding to the list and overwriting an array element cover both kinds of collection; the
        // second world must keep 3, 1, 4 and 0.5.
        p1.counts.Add(99);
        p1.weights[0] = 7;

        Assert.Equal([3, 1, 4], p2.counts);
        Assert.Equal(0.5f, p2.weights[0]);
    }

    /// <summary>
    /// Each row is a field as JSON and the value expected after loading, with null and lists
    /// written as text to match what the test builds. Some rows hold a rule: -2e3 is a whole number
    /// and fits an int, a string field keeps "/Not/A/Ref" as text, and a colour without alpha gets
    /// alpha 1. In "#ff000080" the last pair is the alpha, hex 80 being 128.
    /// </summary>
    public static TheoryData<string, object> Constants => new()
    {
        { "\"hp\": 3", 3 },
        { "\"hp\": -2e3", -2000 },
        { "\"speed\": 7", 7f },
        { "\"speed\": 0.1", 0.1f },
        { "\"label\": \"/Not/A/Ref\"", "/Not/A/Ref" },
        { "\"label\": null", "(null)" },
        { "\"on\": false", false },
        { "\"mood\": \"Angry\"", ProbeMood.Angry },
        { "\"size\": [1, 2]", new Vector2(1, 2) },
        { "\"tint\": [1, 0, 0]", new Color(1, 0, 0, 1) },
        { "\"tint\": \"#ff000080\"", Color.FromBytes(255, 0, 0, 128) },
        { "\"tint\": \"#00FF00\"", new Color(0, 1, 0, 1) },
        { "\"counts\": []", "[]" },
        { "\"counts\": [5, 6]", "[5,6]" },
        { "\"weights\": [0.25]", "[0.25]" },
        { "\"targets\": null", "(null)" },
        { "\"other\": null", "(null)" },
    };

    [Theory]
    [MemberData(nameof(Constants))]
    public void Json_values_convert_to_the_field_type(string field, object expected)
    {
        var rt = Runtime();
        Loader().Load(rt, SceneJson.Read(OneProbe(field), "one.json"));
        var p = rt.Find("/Root")!.GetComponent<sceneProbe>()!;
        // Cuts the name from between the first two quotation marks: in "hp": 3 the second one is
        // at index 3, so the range 1..3 gives hp.
        var name = field[1..field.IndexOf('"', 1)];
        // Finds public fields only, so a row for a private one would fail here.
        var value = typeof(sceneProbe).GetField(name)!.GetValue(p);
        // Lists and arrays are turned into text such as [5,6], because the expected column holds
        // plain objects. Strings are kept out of that arm since they can be enumerated too.
        var shown = value switch
        {
            null => "(null)",
            System.Collections.IEnumerable e and not string => "[" + string.Join(",", e.Cast<object>().Select(static x => Convert.ToString(x, System.Globalization.CultureInfo.InvariantCulture))) + "]",
            _ => value,
        };
        Assert.Equal(expected, shown);
    }

    /// <summary>
    /// Builds a scene with a Root that carries the probe and a Child that carries a sceneOther for
    /// references to aim at. With two dollar signs, double braces insert a value and single braces
    /// are plain JSON. The extra objects follow Root directly, so their text must begin with a
    /// comma.
    /// </summary>
    private static string OneProbe(string fields, string extraObjects = "", string templates = "[]") => $$"""
        {
          "scene": "one",
          "objects": [
            { "name": "Root", "components": [ { "type": "sceneProbe", "fields": { {{fields}} } } ],
              "children": [ { "name": "Child", "components": [ { "type": "sceneOther" } ] } ] }
            {{extraObjects}}
          ],
          "templates": {{templates}}
        }
        """;

    /// <summary>
    /// Each row breaks one rule. 3000000000 is above the int maximum of 2,147,483,647, and the mood
    /// "1" is refused because enum values go by name. List positions in messages count from zero,
    /// so the bad second entry is counts[1], but call arguments count from one, so 1.5 for an int
    /// parameter is argument 1. The paths /Twin and /Btn exist only through the extra objects that
    /// the test adds.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        // fields json, field named in the message, what the message says
        { "\"hpp\": 1", "sceneProbe.hpp", "no such field" },
        { "\"liveOnly\": 1", "sceneProbe.liveOnly", "run-time state" },
        { "\"secret\": 1", "sceneProbe.secret", "private" },
        { "\"hp\": 2.5", "sceneProbe.hp", "whole number" },
        { "\"hp\": \"40\"", "sceneProbe.hp", "whole number" },
        { "\"hp\": 3000000000", "sceneProbe.hp", "whole number" },
        { "\"speed\": true", "sceneProbe.speed", "real number" },
        { "\"on\": 1", "sceneProbe.on", "true or false" },
        { "\"mood\": \"Furious\"", "sceneProbe.mood", "Calm, Angry" },
        { "\"mood\": \"1\"", "sceneProbe.mood", "Calm, Angry" },
        { "\"offset\": [1, 2]", "sceneProbe.offset", "3 numbers" },
        { "\"tint\": \"#12345\"", "sceneProbe.tint", "colour" },
        { "\"counts\": [1, \"x\"]", "sceneProbe.counts[1]", "whole number" },
        { "\"counts\": 4", "sceneProbe.counts", "list" },
        { "\"nested\": [[1]]", "sceneProbe.nested", "lists of lists" },
        { "\"table\": null", "sceneProbe.table", "cannot be set" },
        { "\"other\": \"/Nowhere\"", "sceneProbe.other", "points at nothing" },
        { "\"other\": \"Root/Child\"", "sceneProbe.other", "must be a path" },
        { "\"other\": \"template:Missing\"", "sceneProbe.other", "points at nothing" },
        { "\"other\": \"/Root/Child@sceneOther\"", "sceneProbe.other", "names a component" },
        { "\"targets\": [\"/Root\", \"/Root/Gone\"]", "sceneProbe.targets[1]", "points at nothing" },
        { "\"button\": \"/Root/Child\"", "sceneProbe.button", "has no sceneButton" },
        { "\"button\": \"/Root/Child@sceneOther\"", "sceneProbe.button", "the field holds a sceneButton" },
        { "\"anyPart\": \"/Root/Child@noSuchPart\"", "sceneProbe.anyPart", "unknown component type 'noSuchPart'" },
        { "\"other\": \"/Twin\"", "sceneProbe.other", "ambiguous" },
        { "\"press\": \"/Root\"", "sceneProbe.press", "component call" },
        { "\"press\": { \"target\": \"/Root/Child\", \"call\": \"sceneButton.Press\" }", "sceneProbe.press", "has no sceneButton" },
        { "\"press\": { \"target\": \"/Btn\", \"call\": \"sceneButton.Jump\" }", "sceneProbe.press", "no public operation Jump" },
        { "\"press\": { \"target\": \"/Btn\", \"call\": \"sceneButton.Add\", \"args\": [1.5, 2] }", "sceneProbe.press", "argument 1" },
        { "\"press\": { \"target\": \"/Btn\", \"call\": \"Press\" }", "sceneProbe.press", "\"Type.Method\"" },
        { "\"press\": { \"target\": \"/Gone\", \"call\": \"sceneButton.Press\" }", "sceneProbe.press", "points at nothing" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_bad_field_is_refused_naming_file_path_and_field(string fields, string field, string says)
    {
        // Two objects may share the name Twin; only a reference to that path is ambiguous. Rows
        // that do not mention these objects therefore still give a single problem.
        const string extra = """
            , { "name": "Twin" }, { "name": "Twin" },
              { "name": "Btn", "components": [ { "type": "sceneButton" } ] }
            """;
        // Read stands outside the assertion, so it has to accept these values; refusing them is
        // left to Validate, which knows the field types.
        var d = SceneJson.Read(OneProbe(fields, extra), "bad.json");

        var e = Assert.Throws<SceneLoadException>(() => Loader().Validate(d));

        var line = Assert.Single(e.Problems);
        // Pins the whole start of the message: source name, object path, then component and field,
        // with the list index where there is one.
        Assert.StartsWith("bad.json: /Root: " + field + ": ", line);
        Assert.Contains(says, line);
        // The exception's own text must carry the problem too, for whoever sees only the message.
        Assert.Contains(line, e.Message);
    }

    /// <summary>
    /// These rows spoil the scene's structure rather than one field's type. A misspelt key is
    /// reported instead of being ignored, and a field given twice is refused rather than letting
    /// the last value win. Range matters as well: 1e400 is beyond a double, and 1e39 is beyond a
    /// float, whose largest value is about 3.4e38.
    /// </summary>
    public static TheoryData<string, string> ShapeRefusals => new()
    {
        // whole scene json, expected start of the problem line
        { """{ "scene": "s", "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "nosuchThing" } ] } ] } ] }""",
          "s.json: /A/B: unknown component type 'nosuchThing'" },
        { """{ "scene": "s", "objects": [], "templates": [ { "name": "T" }, { "name": "T" } ] }""",
          "s.json: template:T: a second template is named 'T'" },
        { """{ "scene": "s", "objects": [ { "name": "A/B" } ] }""", "s.json: /A/B: object name 'A/B' may not contain" },
        { """{ "scene": "s", "objects": [ { "name": "A", "positon": [0, 0, 0] } ] }""", "s.json: /A: unknown key 'positon'" },
        { """{ "scene": "s", "objects": [ { "name": "A", "scale": [1, 1] } ] }""", "s.json: /A: 'scale' must be three numbers" },
        { """{ "scene": "s", "objects": [ { "name": "A", "components": [ { "type": "sceneProbe", "fields": { "hp": 1, "hp": 2 } } ] } ] }""",
          "s.json: /A: sceneProbe.hp: the field is set twice" },
        { """{ "scene": "s", "objects": [ { "name": "A", "active": 0 } ] }""", "s.json: /A: 'active' must be true or false" },
        { """{ "scene": "s", "objects": [ { "name": "A" ] }""", "s.json: not valid JSON" },
        { """{ "objects": [] }""", "s.json: the scene has no name" },
        { """{ "scene": "s", "objects": [ { "name": "A", "components": [ { "type": "sceneProbe", "fields": { "exact": 1e400 } } ] } ] }""",
          "s.json: /A: sceneProbe.exact: the number 1e400 is out of range" },
        { """{ "scene": "s", "objects": [ { "name": "A", "position": [0, 1e39, 0] } ] }""", "s.json: /A: 'position' must be three numbers" },
    };

    [Theory]
    [MemberData(nameof(ShapeRefusals))]
    public void A_badly_shaped_scene_is_refused_naming_file_and_path(string json, string starts)
    {
        // Read is inside the lambda here, unlike in the field theory, because broken JSON may
        // already be refused while reading; a refusal from either step counts.
        var e = Assert.Throws<SceneLoadException>(() => Loader().Validate(SceneJson.Read(json, "s.json")));
        // Only the first problem is compared, so a row may cause further ones.
        Assert.StartsWith(starts, e.Problems[0]);
    }

    [Fact]
    public void Every_problem_of_a_scene_is_listed()
    {
        var b = new SceneBuilder("many");
        // Two faults on one component, a wrong value type and an unknown field; the unknown class
        // on B makes the third. A loader that stopped at the first fault, or at the first object,
        // would list fewer.
        b.Object("A").Add<sceneProbe>().Set("hp", "x").Set("nope", 1);
        // Adding by name accepts a class that does not exist, so the fault surfaces at validation.
        b.Object("B").Add("ghost");

        var e = Assert.Throws<SceneLoadException>(() => Loader().Validate(b.Build()));

        Assert.Equal(3, e.Problems.Count);
        // A scene made in code has no file, so its name followed by "(built in)" stands where the
        // file name would.
        Assert.All(e.Problems, static p => Assert.StartsWith("many (built in): /", p));
    }

    /// <summary>Objects with components of one class more than once; the problems the loader lists for them.</summary>
    public static TheoryData<string, Action<SceneBuilder>, string[]> DoubledComponents => new()
    {
        { "two on a root", static b => b.Object("A").With<sceneOther>().With<sceneProbe>().With<sceneOther>(),
          ["d (built in): /A: a second sceneOther component; an object carries one sceneOther (the class does not allow several)"] },
        { "three, told once", static b => b.Object("A").With<sceneOther>().With<sceneOther>().With<sceneOther>(),
          ["d (built in): /A: a second sceneOther component; an object carries one sceneOther (the class does not allow several)"] },
        { "in a template's child", static b => b.Template("T").Child("Lid").With<sceneProbe>().With<sceneProbe>(),
          ["d (built in): template:T/Lid: a second sceneProbe component; an object carries one sceneProbe (the class does not allow several)"] },
        { "one each on two objects", static b => { b.Object("A").With<sceneOther>(); b.Object("A").Child("B").With<sceneOther>(); }, [] },
        { "colliders allow several", static b => b.Object("Wall").With<BoxCollider>().With<BoxCollider>().With<SphereCollider>().With<SphereCollider>(), [] },
    };

    [Theory]
    [MemberData(nameof(DoubledComponents))]
    public void A_second_component_of_a_class_is_refused_unless_the_class_allows_several(string what, Action<SceneBuilder> build, string[] problems)
    {
        var b = new SceneBuilder("d");
        build(b);

        // Gives null when nothing is thrown, so one test body serves both the accepted and the
        // refused rows.
        var e = Record.Exception(() => Loader().Validate(b.Build()));

        // An empty list means that the scene must be accepted. Otherwise the whole list is
        // compared, which is how the row with three components proves that the object is reported
        // once and not twice.
        if (problems.Length == 0) Assert.True(e == null, what + ": " + e?.Message);
        else Assert.Equal(problems, Assert.IsType<SceneLoadException>(e).Problems);
    }

    [Fact]
    public void A_scene_file_with_a_doubled_component_is_refused_naming_the_object()
    {
        // The second component sets a field of its own, yet it is still refused and not merged
        // into the first.
        var json = """{ "scene": "s", "objects": [ { "name": "Sky", "children": [ { "name": "Cycle", "components": [ { "type": "sceneOther" }, { "type": "sceneOther", "fields": { "x": 2 } } ] } ] } ] }""";
        var rt = Runtime();

        var e = Assert.Throws<SceneLoadException>(() => Loader().Load(rt, SceneJson.Read(json, "s.json")));

        Assert.StartsWith("s.json: /Sky/Cycle: a second sceneOther component", Assert.Single(e.Problems));
        // Looks at inactive objects too, so a half-built one could not hide: the refusal must come
        // before anything is created.
        Assert.Null(rt.FindObjectOfType<sceneOther>(includeInactive: true));
    }

    [Fact]
    public void The_builder_gets_the_component_added_earlier_and_never_adds_one()
    {
        var b = new SceneBuilder("g");
        var a = b.Object("A");
        a.Add<sceneProbe>(p => p.hp = 3);
        // Get must return the component that Add made, so this value joins the hp set above.
        a.Get<sceneProbe>().Set("speed", 2f);
        var rt = Runtime();
        Loader().Load(rt, b.Build());
        var probes = new List<sceneProbe>();
        rt.Find("/A")!.GetComponents(probes);
        var probe = Assert.Single(probes);
        // Both values sit on the one probe, which shows that Get neither made a second component
        // nor dropped the earlier value.
        Assert.Equal((3, 2f), (probe.hp, probe.speed));

        // A missing component is an error at once; Get does not create it.
        var none = Assert.Throws<InvalidOperationException>(() => b.Object("B").With<sceneOther>().Get<sceneProbe>());
        Assert.Contains("/B has no sceneProbe", none.Message);
        // With several colliders Get cannot tell which is meant, so it throws. The count of 2
        // checked below shows that it added nothing.
        var two = b.Object("C").With<BoxCollider>().With<BoxCollider>();
        Assert.Contains("/C has several BoxCollider", Assert.Throws<InvalidOperationException>(() => two.Get<BoxCollider>()).Message);
        Assert.Equal(2, two.Description.Components.Count);
    }

    [Fact]
    public void A_refused_scene_leaves_the_loaded_one_untouched()
    {
        var rt = Runtime();
        var good = new SceneBuilder("good");
        good.Object("Keep").With<sceneOther>();
        Loader().Load(rt, good.Build());
        var bad = new SceneBuilder("bad");
        // A sound object comes before the broken one, so a loader that built objects while
        // checking them would leave New behind.
        bad.Object("New").With<sceneOther>();
        bad.Object("Broken").Add<sceneProbe>().Set("other", "/Nowhere");

        Assert.Throws<SceneLoadException>(() => Loader().Load(rt, bad.Build()));

        // The old scene must still be active with its object in place, so checking has to finish
        // before the current scene is unloaded.
        Assert.Equal("good", rt.ActiveScene!.Name);
        Assert.NotNull(rt.Find("/Keep"));
        Assert.Null(rt.FindObjectOfType<sceneProbe>(includeInactive: true));
        // Exactly one object remains, Keep, so nothing from the refused scene was left in the
        // runtime.
        Assert.Single(rt.Objects.All);
    }

    [Fact]
    public void Prototype_values_write_only_the_fields_that_changed()
    {
        var b = new SceneBuilder("proto");
        // The speed assigned here equals the field's default, so it must not be written. That
        // leaves hp, and counts, which changed by gaining an element.
        var c = b.Object("A").Add<sceneProbe>(p => { p.hp = 5; p.counts.Add(2); p.speed = 1f; });

        Assert.Equal(["hp", "counts"], c.Description.Fields.Select(static f => f.Name));
    }

    [Fact]
    public void Live_objects_cannot_be_written_into_a_scene()
    {
        var rt = Runtime();
        rt.BeginScene("x");
        // An object living in a runtime has no place in a description, which has to be loadable
        // into any runtime.
        var live = rt.CreateObject("Live");
        var b = new SceneBuilder("s");

        // Both ways into a description are covered, Set by name and assignment on a prototype.
        // Each must throw while the scene is being built, without waiting for validation.
        Assert.Throws<ArgumentException>(() => b.Object("A").Add<sceneProbe>().Set("other", live));
        Assert.Throws<ArgumentException>(() => b.Object("B").Add<sceneProbe>(p => p.other = live));
    }

    [Fact]
    public void Component_names_that_two_assemblies_share_must_be_written_in_full()
    {
        // Registering the whole assembly brings in both classes named sceneProbe, which the kit
        // avoids by registering single types.
        var types = new ComponentTypes().Register(typeof(sceneProbe).Assembly);

        // A short name is enough as long as one registered class bears it.
        Assert.Same(typeof(sceneButton), types.Find("sceneButton"));
        // For a shared short name Find returns null and gives the reason, rather than picking one
        // of the two; the full names below still lead to each class.
        Assert.Null(types.Find("sceneProbe", out var why));
        Assert.Contains("ambiguous", why);
        Assert.Same(typeof(Ambiguous.sceneProbe), types.Find("Vyzhit.Engine.Tests.Scenes.Ambiguous.sceneProbe"));
        Assert.Same(typeof(sceneProbe), types.Find("Vyzhit.Engine.Tests.Scenes.sceneProbe"));
    }
}

