using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;
using Vyzhit.Scripting;

namespace Vyzhit.Game.Tests.Scenarios;

/// <summary>A game session over an in-memory store, as the headless host makes it, with its script runner.</summary>
public sealed class ScenarioSession
{
    public ScenarioSession(ulong seed = 1)
    {
        Session = GameSetup.Create(PrefsStore.InMemory(), seed, Errors, rethrowComponentErrors: true);
        Runner = new ScenarioRunner(Session, Output, Errors);
    }

    public GameSession Session { get; }
    public ScenarioRunner Runner { get; }
    public StringWriter Output { get; } = new();
    public StringWriter Errors { get; } = new();
    public Runtime Runtime => Session.Runtime;
    public UiSystem Ui => Runtime.GetSystem<UiSystem>();

    /// <summary>Runs script lines; fails the test with the runner's messages when a line fails.</summary>
    public void Run(params string[] lines)
    {
        var status = Runner.Run(lines, "inline");
        Assert.True(status == 0, $"script status {status}:\n{Errors}\n{Tail(Output)}");
    }

    public void RunFile(string path)
    {
        var status = Runner.RunFile(path);
        Assert.True(status == 0, $"{Path.GetFileName(path)}: status {status}:\n{Errors}\n{Tail(Output)}");
    }

    public GameObject Find(string path) => Runtime.Find(path) ?? throw new InvalidOperationException($"no {path}");

    /// <summary>Where the control's centre is on the screen (pixels, y down).</summary>
    public Vector2 CentreOf(string path)
    {
        var r = Find(path).GetComponent<UiRect>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>One frame without fixed steps (the pads are read per frame).</summary>
    public void Frame() => Runtime.Frame(Runtime.Time.FixedDeltaTime, runFixedSteps: false);

    private static string Tail(StringWriter w)
    {
        var s = w.ToString();
        return s.Length > 3000 ? s[^3000..] : s;
    }

    /// <summary>The open world's scripts: tests/scenarios/openworld.</summary>
    public static string ScriptFolder => ScriptsIn("openworld");

    /// <summary>A folder of scenario scripts, tests/scenarios/<paramref name="name"/>.</summary>
    public static string ScriptsIn(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "scenarios", name);
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException($"tests/scenarios/{name} not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Every script of the folder by file name, found by pattern so that a new one cannot be left out.</summary>
    public static TheoryData<string> ScriptNames(string folder)
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(ScriptsIn(folder), "*.vyz").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }
}

/// <summary>The opening: the village's errand and gate, the depot, and the roads between them (tests/scenarios/opening).</summary>
public class OpeningScenarioTests
{
    public static TheoryData<string> Scripts() => ScenarioSession.ScriptNames("opening");

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Script_runs_to_the_end(string script)
    {
        var s = new ScenarioSession();
        s.RunFile(Path.Combine(ScenarioSession.ScriptsIn("opening"), script));
    }
}

/// <summary>The survival loop in the real "openworld" scene, driven by the scenario scripts and by pointer input.</summary>
public class OpenWorldScenarioTests
{
    public static TheoryData<string> Scripts() => ScenarioSession.ScriptNames("openworld");

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Script_runs_to_the_end(string script)
    {
        var s = new ScenarioSession();
        s.RunFile(Path.Combine(ScenarioSession.ScriptFolder, script));
    }

    [Fact]
    public void Fog_comes_on_a_drawn_night_and_the_morning_clears_it()
    {
        var s = new ScenarioSession();
        s.RunFile(Path.Combine(ScenarioSession.ScriptFolder, "weather.vyz"));
        Assert.True(s.Runtime.Settings.Fog);
        s.Run("live AltSunCikle.dayCicletimer 10", "step 1");
        Assert.False(s.Runtime.Settings.Fog);
    }

    [Fact]
    public void Movement_pad_has_a_dead_zone_for_fingers_only_and_moves_the_player()
    {
        var s = new ScenarioSession();
        s.Run("profile clear", "scene load openworld", "step 5");
        var pad = s.Find("/HUD/MovePad").GetComponent<JoyPanel>()!;
        var start = s.CentreOf("/HUD/MovePad");
        var input = s.Runtime.Input;

        // A finger (touch index 0): 15 pixels to the right is inside the dead zone, 21 is out of it, 400 is the rim.
        foreach (var (dx, expected) in new[] { (15f, 0f), (21f, 0.14f), (400f, 1f), (-400f, -1f) })
        {
            input.ClearTouches();
            input.AddTouch(new Touch(0, start, Vector2.Zero, TouchPhase.Began));
            Assert.True(s.Ui.PointerDown(0, start));
            var p = start + new Vector2(dx, 0f);
            input.ClearTouches();
            input.AddTouch(new Touch(0, p, new Vector2(dx, 0f), TouchPhase.Moved));
            s.Ui.PointerMove(0, p);
            s.Frame();
            Assert.Equal(expected, pad.DX, 3);
            s.Ui.PointerUp(0, p);
            input.ClearTouches();
            s.Frame();
            Assert.Equal(0f, pad.DX);
        }

        // The mouse (no touches) has no dead zone: 15 pixels gives 0.1; up the screen is forward.
        s.Ui.PointerDown(0, start);
        input.MousePosition = start + new Vector2(15f, -100f);
        s.Ui.PointerMove(0, input.MousePosition);
        s.Frame();
        Assert.Equal(0.1f, pad.DX, 3);
        Assert.Equal(0.5f, pad.DY, 3);

        // Held there, the player walks forward and to the side.
        var before = s.Find("/Player").Transform.Position;
        s.Run("step 50");
        var moved = s.Find("/Player").Transform.Position - before;
        Assert.InRange(new Vector2(moved.X, moved.Z).Length(), 0.5f, 1.6f);
        s.Ui.PointerUp(0, input.MousePosition);
        s.Frame();
        Assert.Equal(Vector2.Zero, pad.TouchDist);
    }

    [Fact]
    public void Look_pad_reports_movement_per_frame_and_turns_the_player()
    {
        var s = new ScenarioSession();
        s.Run("profile clear", "scene load openworld", "step 5");
        var look = s.Find("/HUD/LookPad").GetComponent<FixedTouchField>()!;
        var player = s.Find("/Player").GetComponent<Player>()!;
        var input = s.Runtime.Input;
        var at = new Vector2(s.Ui.ScreenWidth * 0.75f, s.Ui.ScreenHeight * 0.5f);
        Assert.Same(look.gameObject, s.Ui.HitTest(at)?.gameObject);

        input.MousePosition = at;
        Assert.True(s.Ui.PointerDown(0, at));
        input.MousePosition = at + new Vector2(30f, -10f);
        s.Frame();
        Assert.Equal(new Vector2(30f, 10f), look.TouchDist);
        var yaw = s.Find("/Player").Transform.EulerAngles.Y;

        // The finger rests: no movement from the next frame on, and the player turns once by the distance times the
        // sensitivity (the controller reads the pad a frame later, as it comes before the HUD in the scene).
        s.Run("step 1");
        Assert.Equal(Vector2.Zero, look.TouchDist);
        s.Run("step 1");
        var turned = EulerMath.Wrap(s.Find("/Player").Transform.EulerAngles.Y - yaw);
        Assert.Equal(30f * player.sensitivity, turned, 2);
        s.Run("step 5");
        Assert.Equal(turned, EulerMath.Wrap(s.Find("/Player").Transform.EulerAngles.Y - yaw), 3);
        s.Ui.PointerUp(0, input.MousePosition);
    }

    [Fact]
    public void Look_and_tap_rays_never_hit_the_players_own_body_at_any_pitch()
    {
        var s = new ScenarioSession();
        // Out in the open, so nothing else is within reach of the rays.
        s.Run("profile clear", "scene load openworld", "step 1", "place /Player -185 40 185", "step 150");
        var physics = s.Runtime.FindSystem<PhysicsWorld>()!;
        var player = s.Find("/Player");
        var eye = s.Find("/Player/Head/Eye").Transform;
        for (var pitch = -60; pitch <= 60; pitch += 5)
        {
            s.Run($"set /Player Player.angle {pitch}", "step 1");
            Assert.Equal(pitch, s.Find("/Player/Head").Transform.LocalEulerAngles.X is var x && x > 180f ? x - 360f : x, 1);
            foreach (var length in new[] { 1f, 4f })
            {
                if (physics.Raycast(eye.Position, eye.Forward, length, out var hit))
                    Assert.False(hit.gameObject == player || hit.gameObject.Transform.IsChildOf(player.Transform),
                        $"pitch {pitch}: the {length} ray hit the player's own {hit.gameObject.Path}");
            }
        }
    }

    [Fact]
    public void Cursor_is_locked_in_play_and_freed_by_the_panels()
    {
        var s = new ScenarioSession();
        s.Run("profile clear", "scene load openworld", "step 2");
        var input = s.Runtime.Input;
        Assert.True(input.CursorLocked);

        s.Run("ui click /HUD/Controls/Bag", "step 1");
        Assert.False(input.CursorLocked);
        s.Run("ui click /HUD/Backpack/Close", "step 1");
        Assert.True(input.CursorLocked);

        s.Run("ui click /HUD/Controls/Pause", "step 1");
        Assert.Equal(0f, s.Runtime.Time.TimeScale);
        Assert.False(input.CursorLocked);
        s.Run("ui click /HUD/PauseMenu/Window/SettingsButton", "ui click /HUD/PauseMenu/Window/Resume", "step 1");
        Assert.Equal(1f, s.Runtime.Time.TimeScale);
        Assert.False(input.CursorLocked); // the settings window is still open
        s.Run("ui click /HUD/Settings/Window/Back", "step 1");
        Assert.True(input.CursorLocked);

        s.Run("live playerlife.playerhp 0", "step 1");
        Assert.False(input.CursorLocked);

        // Back in the main menu the cursor is free.
        s.Run("scene load menu", "step 1");
        Assert.False(input.CursorLocked);
    }
}
