/*
 * Checks the script language of ScenarioRunner from the outside: lines of text go in through
 * RunnerFixture.Run, and exit status, error text, JSON output and the state of the hand-built
 * scene come out. Each test builds its own RunnerFixture, so scene, store and output start fresh,
 * and several Run calls on one fixture continue the same game. The static Probe.counter outlives a
 * fixture, so the tests that read it set it to 0 first.
 */
using Vyzhit.Engine;
using Vyzhit.Scripting;

namespace Vyzhit.Tests.Scripting;

/// <summary>
/// Statuses used throughout: 0 when the script ran to its end, 1 when an expect was false, 2 when a
/// line could not be understood or carried out. A script stops at its first 1 or 2.
/// </summary>
[Collection(GameSessionCollection.Name)]
public sealed class ScenarioRunnerTests
{
    public static TheoryData<string[], int, string> Statuses => new()
    {
        { ["# comment", "", "   ", "step 1", "expect count #Box == 2"], 0, "" },
        { ["step 1", "expect get /Room/Crate Probe.hp == 11"], 1, "t:2: expect failed: get /Room/Crate Probe.hp == 11: the value is 10, expected == 11" },
        { ["expect prefs get nothing > 3"], 1, "t:1: expect failed: prefs get nothing > 3: the value is absent" },
        { ["step 1", "jump 3"], 2, "t:2: unknown command 'jump'" },
        { ["tap Crate"], 2, "t:1: bad selector 'Crate'" },
        { ["tap /Room/Crate[x]"], 2, "t:1: bad selector '/Room/Crate[x]'" },
        { ["get @Nope.field Probe.hp"], 2, "t:1: unknown component type 'Nope'" },
        { ["get @Probe.nofield Probe.hp"], 2, "t:1: bad selector '@Probe.nofield': Probe has no field 'nofield'" },
        { ["tap #Missing"], 2, "t:1: nothing matches #Missing" },
        { ["tap /Room/Crate[5]"], 2, "t:1: nothing matches /Room/Crate[5]" },
        { ["scene load nowhere"], 2, "t:1: missing scene or scene refused: 'nowhere'" },
        { ["scene load nowhere.json"], 2, "t:1: missing scene: no file 'nowhere.json'" },
        { ["expect count #Box"], 2, "t:1: usage: expect QUERY OP VALUE" },
        { ["expect step 1 == 1"], 2, "t:1: 'step' is not a query" },
        { ["expect active /Lamp < 1"], 2, "t:1: a bool value can only be compared with == or !=" },
        { ["call /Room Probe.Boom"], 2, "t:1: the game failed: InvalidOperationException: boom" },
        { ["call /Room Probe.Add many"], 2, "t:1: Probe.Add:" },
        { ["screenshot shot.png"], 2, "t:1: screenshot needs a window" },
        { ["try tap #Missing", "try get /Lamp Probe.hp", "expect scene == hand"], 0, "" },
        { ["try jump"], 2, "t:1: unknown command 'jump'" },
        { ["try expect get /Room/Crate Probe.hp == 99"], 1, "t:1: expect failed" },
        { ["tap /Room/Crate[1]"], 2, "t:1: /Room/Crate is hidden and cannot be tapped" },
        { ["tap /Lamp"], 2, "t:1: /Lamp has nothing on it or above it that answers a tap" },
        { ["prefs set k bool 1"], 2, "t:1: 'bool' is not a store type" },
        { ["prefs set k int 1.5"], 2, "t:1: '1.5' is not a whole number" },
        { ["live Probe.notLive"], 2, "t:1: Probe.notLive is not live state" },
        { ["key press Hyper"], 2, "t:1: unknown key 'Hyper'" },
        { ["axis Sideways 1"], 2, "t:1: unknown axis 'Sideways'" },
        { ["ui release /Button"], 2, "t:1: /Button is not held" },
        { ["touch up 0 10 10"], 2, "t:1: touch 0 is not down: use touch down first" },
        { ["touch down 0 10 10", "touch down 0 20 20"], 2, "t:2: touch 0 is already down" },
        { ["touch down 10 10 10"], 2, "t:1: '10' is not a whole number" },
        { ["touch press 0 10 10"], 2, "t:1: usage: touch down|move|up ID X Y" },
        { ["clone Nope at /Room"], 2, "t:1: the scene 'hand' has no template 'Nope'" },
        { ["place /Room/Shelf 0 0 0 90", "expect rot /Room/Shelf ~= 0 90 0", "expect rot /Room/Shelf ~= 0 0 0"], 1, "t:3: expect failed: rot /Room/Shelf ~= 0 0 0" },
        { ["clone Nope /Room"], 2, "t:1: usage: clone TEMPLATE at SELECTOR [DX DY DZ]" },
        { ["try anim /Room walk", "anim /Room walk"], 2, "t:2: /Room has no Animator" },
        { ["hide /Nowhere"], 2, "t:1: nothing matches /Nowhere" },
        { ["repeat x step 1"], 2, "t:1: 'x' is not a whole number" },
        { ["repeat 2 jump"], 2, "t:1: unknown command 'jump'" },
        { ["repeat 3 call /Room/Crate Probe.Add 1", "expect get /Room/Crate Probe.hp == 13", "repeat 2 expect get /Room/Crate Probe.hp == 99"], 1, "t:3: expect failed" },
        { ["repeat 0 expect scene == nowhere", "expect type scene == string"], 0, "" },
        { ["prefs set k float 1.5", "expect prefs type k == float", "expect prefs type k == int"], 1, "t:3: expect failed: prefs type k == int: the value is float" },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void Scripts_end_with_the_status_and_message_of_their_first_problem(string[] lines, int status, string message)
    {
        var f = new RunnerFixture();
        Assert.Equal(status, f.Run(lines));
        var errors = f.Errors.ToString();
        // Any text starts with the empty string, so a row without a message needs the exact
        // comparison to prove that nothing was written.
        if (message.Length == 0) Assert.Equal("", errors);
        else Assert.StartsWith(message, errors);
    }

    [Fact]
    public void A_failed_expect_stops_the_script()
    {
        // The store shows whether the second line ran: its key would be there if the script had
        // gone on after status 1.
        var f = new RunnerFixture();
        Assert.Equal(1, f.Run("expect scene == other", "prefs set after int 1"));
        Assert.False(f.Session.Store.HasKey("after"));
    }

    public static TheoryData<string, string> Queries => new()
    {
        { "count /Room/Crate", """{"query":"count /Room/Crate","type":"int","value":1}""" },
        { "get /Room/Crate[1] Probe.hp", """{"query":"get /Room/Crate[1] Probe.hp","type":"int","value":20}""" },
        { "get #Box Probe.hp", """{"query":"get #Box Probe.hp","type":"int","value":10}""" },
        { "pos #Box[1]", """{"query":"pos #Box[1]","type":"vector3","value":[3,0,4]}""" },
        { "count #Box", """{"query":"count #Box","type":"int","value":2}""" },
        { "count @Probe", """{"query":"count @Probe","type":"int","value":2}""" },
        { "get @Probe[2] Probe.hp", """{"query":"get @Probe[2] Probe.hp","type":"int","value":20}""" },
        { "active @Probe[2]", """{"query":"active @Probe[2]","type":"bool","value":false}""" },
        { "pos @Probe.target", """{"query":"pos @Probe.target","type":"vector3","value":[0,0,0]}""" },
        { "count @Probe.items", """{"query":"count @Probe.items","type":"int","value":2}""" },
        { "pos @Probe.items[1]", """{"query":"pos @Probe.items[1]","type":"vector3","value":[3,0,4]}""" },
        { "get /Room Probe.target", """{"query":"get /Room Probe.target","type":"object","value":"/Room/Shelf"}""" },
        { "get /Room Probe.items", """{"query":"get /Room Probe.items","type":"list","value":["/Room/Crate","/Lamp"]}""" },
        { "get /Room/Crate Probe.speed", """{"query":"get /Room/Crate Probe.speed","type":"float","value":2.5}""" },
        { "get /Room/Crate Probe.label", """{"query":"get /Room/Crate Probe.label","type":"string","value":"crate"}""" },
        { "get /Room/Crate Probe.mood", """{"query":"get /Room/Crate Probe.mood","type":"enum","value":"Calm"}""" },
        { "get /Room/Crate Probe.offset", """{"query":"get /Room/Crate Probe.offset","type":"vector3","value":[1,2,3]}""" },
        { "get /Room/Crate Probe.target", """{"query":"get /Room/Crate Probe.target","type":"null","value":null}""" },
        { "dist /Room /Lamp", """{"query":"dist /Room /Lamp","type":"float","value":5}""" },
        { "active /Room/Shelf", """{"query":"active /Room/Shelf","type":"bool","value":true}""" },
        { "scene", """{"query":"scene","type":"string","value":"hand"}""" },
        { "timescale", """{"query":"timescale","type":"float","value":1}""" },
        { "live Probe.counter", """{"query":"live Probe.counter","type":"int","value":0}""" },
        { "prefs get none", """{"query":"prefs get none","absent":true}""" },
        { "prefs type none", """{"query":"prefs type none","absent":true}""" },
        { "type get /Room/Crate Probe.speed", """{"query":"type get /Room/Crate Probe.speed","type":"string","value":"float"}""" },
        { "type get /Room/Crate Probe.target", """{"query":"type get /Room/Crate Probe.target","type":"string","value":"null"}""" },
        { "comps /Room", """{"query":"comps /Room","type":"list","value":["Probe"]}""" },
        { "comps /Lamp", """{"query":"comps /Lamp","type":"list","value":[]}""" },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Each_query_prints_one_json_line(string query, string json)
    {
        // The counter is static and another test leaves it at 7, while the live row expects 0.
        Probe.counter = 0;
        var f = new RunnerFixture();
        Assert.Equal(0, f.Run(query));
        Assert.Equal([json], f.OutputLines);
    }

    [Fact]
    public void Store_values_keep_their_types_and_texts_keep_their_spaces()
    {
        // The name has blanks before, inside and after the text, and only the inner two survive.
        // Quotes and backslash escapes are decoded, and keys are case-sensitive, so Hp is absent
        // while hp is 40.
        var f = new RunnerFixture();
        Assert.Equal(0, f.Run(
            "prefs set hp float 40",
            "prefs set DaySurvive int 3",
            "prefs set name string  two  words ",
            "prefs set quoted string \"say \\\"hi\\\"\"",
            "prefs get hp",
            "prefs get DaySurvive",
            "prefs get name",
            "prefs get quoted",
            "prefs get Hp",
            "expect prefs get hp == 40",
            "expect prefs get DaySurvive >= 3",
            "expect prefs get name == two  words",
            "prefs dump"));
        // The sets print nothing. Each expect prints the JSON line of its query without the word
        // expect, which is why the hp, DaySurvive and name lines come a second time before the
        // dump.
        Assert.Equal(
        [
            """{"query":"prefs get hp","type":"float","value":40}""",
            """{"query":"prefs get DaySurvive","type":"int","value":3}""",
            """{"query":"prefs get name","type":"string","value":"two  words"}""",
            """{"query":"prefs get quoted","type":"string","value":"say \"hi\""}""",
            """{"query":"prefs get Hp","absent":true}""",
            """{"query":"prefs get hp","type":"float","value":40}""",
            """{"query":"prefs get DaySurvive","type":"int","value":3}""",
            """{"query":"prefs get name","type":"string","value":"two  words"}""",
            """{"query":"prefs dump","type":"prefs","value":{"int":{"DaySurvive":3},"float":{"hp":40},"string":{"name":"two  words","quoted":"say \"hi\""}}}""",
        ], f.OutputLines);
        Assert.False(f.Session.Store.IsDirty); // every set is flushed

        Assert.Equal(0, f.Run("profile clear", "expect prefs get hp == absent"));
        Assert.Equal(0, f.Session.Store.Count);
    }

    /// <summary>
    /// The boolean says whether the expect holds. The ~= rows bracket the tolerance: 2.5009 is
    /// 0.0009 away from 2.5 and passes, 2.502 is 0.002 away and fails. An int compares with a real,
    /// so 10 &gt;= 10.5 is false, and 0 is accepted as false for a bool. A missing prefs key equals
    /// the word absent, and a null object field equals the word null.
    /// </summary>
    public static TheoryData<string, bool> Comparisons => new()
    {
        { "expect get /Room/Crate Probe.speed == 2.5", true },
        { "expect get /Room/Crate Probe.speed ~= 2.5009", true },
        { "expect get /Room/Crate Probe.speed ~= 2.502", false },
        { "expect get /Room/Crate Probe.speed != 2.5", false },
        { "expect get /Room/Crate Probe.hp < 11", true },
        { "expect get /Room/Crate Probe.hp <= 10", true },
        { "expect get /Room/Crate Probe.hp > 10", false },
        { "expect get /Room/Crate Probe.hp >= 10.5", false },
        { "expect get /Room/Crate Probe.open == false", true },
        { "expect get /Room/Crate Probe.open == 0", true },
        { "expect get /Room/Crate Probe.label == crate", true },
        { "expect get /Room/Crate Probe.label != crate", false },
        { "expect get /Room/Crate Probe.mood == Calm", true },
        { "expect get /Room/Crate Probe.offset ~= 1.0004 2 3", true },
        { "expect get /Room/Crate Probe.offset == 1 2 3.1", false },
        { "expect get /Room Probe.target == /Room/Shelf", true },
        { "expect get /Room/Crate Probe.target == null", true },
        { "expect get /Room Probe.target == null", false },
        { "expect prefs get none == absent", true },
        { "expect prefs get none != absent", false },
        { "expect count #Nothing == 0", true },
        { "expect scene == hand", true },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void Expect_compares_with_each_operator(string line, bool passes)
    {
        var f = new RunnerFixture();
        // A false comparison must give 1 and not 2, which would mean that the line itself was
        // refused.
        Assert.Equal(passes ? 0 : 1, f.Run(line));
    }

    [Fact]
    public void Step_runs_fixed_steps_each_followed_by_a_frame_of_the_step_length()
    {
        var f = new RunnerFixture();
        var time = f.Session.Runtime.Time;
        Assert.Equal(0, f.Run("step 5"));
        // One step is 0.02 s of game time, so five give five fixed steps, five frames and 0.1 s on
        // the clock.
        Assert.Equal(5, time.FixedStepCount);
        Assert.Equal(5, time.FrameCount);
        Assert.Equal(0.1, time.Now, 6);
        Assert.Equal(0, f.Run("expect get /Room/Crate Probe.fixedSteps == 5", "expect get /Room/Crate Probe.frames == 5"));

        // Paused: frames go on, fixed steps and game time do not.
        Assert.Equal(0, f.Run("timescale 0", "step 3", "expect get /Room/Crate Probe.fixedSteps == 5", "expect get /Room/Crate Probe.frames == 8"));
        Assert.Equal(0.1, time.Now, 6);
    }

    /// <summary>
    /// The frame rate sets the number of frames, and the 0.02 s step sets the fixed steps. At the
    /// default rate run 1 gives 60 frames and 1 / 0.02 = 50 fixed steps. With timescale 2 the same
    /// 60 frames cover 2 s of game time and so 100 fixed steps: run counts unscaled seconds.
    /// </summary>
    [Theory]
    [InlineData("run 1", 60, 50)]
    [InlineData("run 0.5", 30, 25)]
    [InlineData("fps 50\nrun 1", 50, 50)]
    [InlineData("timescale 2\nrun 1", 60, 100)]
    public void Run_plays_frames_with_fixed_steps_from_the_accumulator(string script, int frames, int fixedSteps)
    {
        var f = new RunnerFixture();
        Assert.Equal(0, f.Run(script.Split('\n')));
        Assert.Equal(frames, f.Session.Runtime.Time.FrameCount);
        Assert.Equal(fixedSteps, f.Session.Runtime.Time.FixedStepCount);
    }

    [Fact]
    public void Key_press_holds_the_key_for_the_next_frame_only()
    {
        var f = new RunnerFixture();
        Assert.Equal(0, f.Run("key press Space", "step 3", "expect get /Room/Crate Probe.framesWithSpace == 1"));
        // The same fixture goes on from a count of 1: two frames with the key held make 3, and the
        // two after key up add none. The lower-case space shows that key names ignore case.
        Assert.Equal(0, f.Run("key down space", "step 2", "key up Space", "step 2", "expect get /Room/Crate Probe.framesWithSpace == 3"));
    }

    [Fact]
    public void A_key_presses_the_shown_control_of_its_action_and_a_touch_on_a_control_clicks_it()
    {
        var f = new RunnerFixture();
        // Tab is the key that reaches a control with this action, so the press below clicks the
        // button without a pointer. The fixture wires that click to Probe.Hit on the room, which
        // raises calls.
        f.Button.GetComponent<UiButton>()!.action = "backpack";
        var probe = f.Room.GetComponent<Probe>()!;
        var c = f.Button.GetComponent<UiRect>()!.ScreenRect.Center;
        // The coordinates go into script text, so they are written with a decimal point whatever
        // the culture of the machine.
        var at = FormattableString.Invariant($"{c.X} {c.Y}");
        Assert.Equal(0, f.Run("key press Tab", "step 2"));
        Assert.Equal(1, probe.calls);
        Assert.Equal(0, f.Run("hide /Button", "key press Tab", "step 2", "show /Button"));
        Assert.Equal(1, probe.calls); // hidden, its key does nothing
        Assert.Equal(0, f.Run("touch down 3 " + at, "step 1"));
        Assert.Equal(1, f.Session.Runtime.Input.TouchCount);
        // GetTouch takes a position among the current touches, so the touch with script ID 3 is at
        // index 0.
        Assert.Equal(TouchPhase.Began, f.Session.Runtime.Input.GetTouch(0).Phase);
        Assert.Equal(0, f.Run("touch up 3 " + at, "step 1"));
        Assert.Equal(2, probe.calls);
        // An ended touch stays readable for the frame of its release and is gone after the next
        // step.
        Assert.Equal(TouchPhase.Ended, f.Session.Runtime.Input.GetTouch(0).Phase);
        Assert.Equal(0, f.Run("step 1"));
        Assert.Equal(0, f.Session.Runtime.Input.TouchCount);
    }

    [Fact]
    public void Clone_makes_a_template_live_beside_an_object_and_repeat_runs_a_command_n_times()
    {
        var f = new RunnerFixture();
        var rt = f.Session.Runtime;
        // The template itself is not counted: after three clones /Mark matches exactly three
        // objects.
        rt.CreateTemplate("Mark", rt.ActiveScene!).AddComponent<Probe>();
        // The clones stand at the lamp's (3, 0, 4) plus the offset (0, 1, 0), so at (3, 1, 4). The
        // step comes before the frames query, so a clone that was not live would not read 1.
        Assert.Equal(0, f.Run("repeat 3 clone Mark at /Lamp 0 1 0", "step 1", "expect count /Mark == 3", "expect pos /Mark[2] == 3 1 4",
            "expect get /Mark[1] Probe.frames == 1"));
    }

    [Fact]
    public void Axis_names_with_a_space_are_held_at_the_value()
    {
        var f = new RunnerFixture();
        // The last word is the value and the words before it are the name, so Mouse X needs no
        // quotes. No step is run: the axis has its value at once.
        Assert.Equal(0, f.Run("axis Mouse X 0.5", "axis Vertical -1"));
        Assert.Equal(0.5f, f.Session.Runtime.Input.GetAxis("Mouse X"));
        Assert.Equal(-1f, f.Session.Runtime.Input.GetAxis("Vertical"));
    }

    [Fact]
    public void Set_live_call_place_and_tap_change_the_game()
    {
        Probe.counter = 0;
        var f = new RunnerFixture();
        // The results are read from the objects and not through queries, so a wrong write cannot
        // be hidden by an equally wrong query. The order counts: hp is set to 12 before Add 3
        // makes it 15, and the shelf moves before the lamp is placed at it.
        Assert.Equal(0, f.Run(
            "set /Room/Crate Probe.hp 12",
            "set /Room/Crate Probe.mood angry",
            "set /Room/Crate Probe.offset 4 5 6",
            "set /Room/Crate Probe.target /Lamp",
            "live Probe.counter 7",
            "call /Room/Crate Probe.Add 3",
            "call /Room/Crate Probe.Rename box 2",
            "place /Room/Shelf 1 2 3 90",
            "place /Lamp at /Room/Shelf 0 1 0",
            "step 1",
            "tap #Box",
            "tap /Room/Shelf",
            "ui click /Button"));
        var crate = f.Crate.GetComponent<Probe>()!;
        Assert.Equal(15, crate.hp);
        Assert.Equal(Mood.Angry, crate.mood);
        Assert.Equal(new System.Numerics.Vector3(4, 5, 6), crate.offset);
        Assert.Same(f.Lamp, crate.target);
        Assert.Equal("box", crate.label);
        Assert.Equal(5f, crate.speed);
        Assert.Equal(7, Probe.counter);
        // Here #Box stands for its first active match, the shown crate; the lamp has the same tag
        // but nothing that answers a tap.
        Assert.Equal(1, crate.taps);
        Assert.Equal(1, f.Room.GetComponent<Probe>()!.calls);
        Assert.Equal(1, f.Room.GetComponent<Probe>()!.taps); // the shelf has no handler: its parent answers
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), f.Shelf.Transform.Position);
        Assert.Equal(90f, f.Shelf.Transform.EulerAngles.Y, 3);
        // The shelf's new position (1, 2, 3) plus the offset (0, 1, 0).
        Assert.Equal(new System.Numerics.Vector3(1, 3, 3), f.Lamp.Transform.Position);
    }

    [Fact]
    public void Execute_serves_a_console_line_by_line()
    {
        // Unlike Run, Execute takes one line and returns status and message as a value, so the
        // caller decides whether to go on after a bad line.
        var f = new RunnerFixture();
        Assert.Equal(ScriptResult.Ok, f.Runner.Execute("step 1"));
        var bad = f.Runner.Execute("expect count #Box == 3");
        Assert.Equal(ScriptStatus.ExpectFailed, bad.Status);
        Assert.Contains("the value is 2", bad.Message);
        Assert.Equal(ScriptStatus.Ok, f.Runner.Execute("count #Box").Status); // the runner goes on after a failure
    }

    [Fact]
    public void Screenshot_goes_through_the_window_hook_with_a_full_path()
    {
        var f = new RunnerFixture();
        string? saved = null;
        // The hook takes the place of a window: it records the path and writes no file. Its return
        // value tells the runner whether the screenshot succeeded.
        f.Runner.ScreenshotHook = path => { saved = path; return true; };
        Assert.Equal(0, f.Run("screenshot shots/a.png"));
        Assert.Equal(Path.GetFullPath("shots/a.png"), saved);

        // A hook that returns false ends the script with status 2, the same status as a runner
        // with no hook has in Statuses.
        f.Runner.ScreenshotHook = _ => false;
        Assert.Equal(2, f.Run("screenshot b.png"));
    }
}
