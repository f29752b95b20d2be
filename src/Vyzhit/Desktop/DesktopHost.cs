using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vyzhit.Content.TestScenes;
using Vyzhit.Controls;
using Vyzhit.Engine;
using Vyzhit.Scripting;
using Ray = Vyzhit.Controls.Ray;
using RColor = Raylib_cs.Color;

namespace Vyzhit.Desktop;

/// <summary>
/// The windowed game: a resizable 1280x720 window, the engine loop driven by real time, the renderer, the screen
/// controls, the keyboard-and-mouse scheme, screenshots and the host's own help panel.
/// <code>
/// vyzhit [--scene NAME] [--script FILE] [--profile DIR] [--seed N] [-- --measure-frames N]
/// </code>
/// Keys of the host itself: F1 help and key bindings, ` or F2 the developer console, F3 frame statistics, F11 fullscreen,
/// F12 screenshot.
/// The window's settings are settings of our own (<see cref="Game.Options"/>, in the settings file beside the store):
/// "desktop.window" (0 windowed, 1 borderless, 2 fullscreen), "desktop.fps" (frame cap, 0 = none; 60),
/// "desktop.vsync" (0/1, 1), "desktop.renderScale" (0.5 to 1, 1), "desktop.pauseUnfocused" (0/1, 1); each applies at once.
/// </summary>
public static class DesktopHost
{
    public const string KeyFrameCap = "desktop.fps";
    public const string KeyVsync = "desktop.vsync";
    public const string KeyPauseUnfocused = "desktop.pauseUnfocused";

    /// <summary>A frame longer than this (a stall, a debugger) advances the game by this much only.</summary>
    public const float MaxFrameSeconds = 0.1f;

    public static int Run(HostOptions options)
    {
        var measureFrames = 0;
        foreach (var extra in options.Extra)
        {
            const string prefix = "--measure-frames=";
            if (extra.StartsWith(prefix, StringComparison.Ordinal)
                && int.TryParse(extra.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                measureFrames = n;
                continue;
            }
            Console.Error.WriteLine($"vyzhit: unknown argument '{extra}'");
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Script != null && !File.Exists(options.Script))
        {
            Console.Error.WriteLine($"vyzhit: no script file '{options.Script}'");
            return 2;
        }

        var session = GameSetup.Create(options, Console.Error, options.Seed ?? GameSetup.ClockSeed());
        AddTestScenes(session.Scenes);
        var first = options.Scene ?? (options.Script != null ? null : session.Scenes.Contains("menu") ? "menu" : DesktopTestScene.Name);
        if (first != null) session.Scenes.Prepare(first); // built while the window opens
        using var window = new DesktopWindow(session, scriptMode: options.Script != null);
        window.Open();
        try
        {
            if (options.Script != null)
            {
                if (options.Scene != null) window.LoadScene(options.Scene);
                return window.RunScript(options.Script);
            }
            window.LoadScene(first!);
            return window.Play(measureFrames);
        }
        finally
        {
            window.Shutdown();
        }
    }

    /// <summary>The renderer's own test scenes, loadable by name ("desktoptest", "desktopbench").</summary>
    public static void AddTestScenes(SceneCatalog scenes)
    {
        if (!scenes.Contains(DesktopTestScene.Name)) scenes.Add(DesktopTestScene.Name, DesktopTestScene.Describe);
        if (!scenes.Contains(DesktopTestScene.BenchName)) scenes.Add(DesktopTestScene.BenchName, DesktopTestScene.DescribeBench);
    }
}

/// <summary>One open window over a game session. Main thread only.</summary>
internal sealed partial class DesktopWindow : IDisposable
{
    private readonly GameSession _session;
    private readonly Runtime _rt;
    private readonly bool _scriptMode;
    private readonly KeyBindings _bindings;
    private readonly ControlScheme _scheme;
    private readonly DesktopInput _input = new();
    private readonly Func<Key, bool> _rawDown;
    private readonly Func<Key, bool> _liveDown;
    private readonly DevConsole _console;
    private DevConsoleView? _consoleView;
    private WorldRenderer? _world;
    private UiRenderer? _ui;
    private RaylibAudio? _audio;
    private HelpPanel? _help;
    private bool _open;
    private bool _cursorLocked;
    private bool _showStats;
    private string? _pendingShot;
    private readonly TextBuffer _notice = new();
    private double _noticeUntil;
    private readonly TextBuffer _pausedText = new("Paused while the window is in the background");
    private readonly StatsText _stats = new();

    public DesktopWindow(GameSession session, bool scriptMode)
    {
        _session = session;
        _rt = session.Runtime;
        _scriptMode = scriptMode;
        _bindings = new KeyBindings(Game.Options.Store);
        _scheme = new ControlScheme(_bindings);
        _rawDown = _input.IsRawDown;
        _liveDown = k => Raylib.IsKeyDown(DesktopInput.ToRaylibKey(k));
        _console = new DevConsole(session);
        // The runtime's messages (the advertising service's requests among them) show in the console as well.
        var log = _rt.Log;
        _rt.Log = line =>
        {
            log(line);
            _console.Add(line, ConsoleLineKind.Output);
        };
        _console.Runner.AfterFrame = () =>
        {
            UpdateScreenSize();
            if (Raylib.WindowShouldClose()) _rt.Quit();
            DrawFrame();
        };
        _console.Runner.ScreenshotHook = file =>
        {
            UpdateScreenSize();
            var ok = false;
            DrawFrame(beforeEnd: () => ok = Screenshots.SaveCurrentFrame(file));
            return ok;
        };
        _scheme.TapRay = ControlScheme.WorldTap(_rt);
    }

    public UiSystem Ui => _rt.GetSystem<UiSystem>();
    internal WorldRenderer? World => _world;
    internal RenderStats LastStats => _world?.Stats ?? default;

    /// <summary>Where the last frame's time went (the bench reports it).</summary>
    internal FramePhases Phases;
    internal ControlScheme Scheme => _scheme;
    internal DevConsole DeveloperConsole => _console;

    /// <summary>Where the frame statistics (F3) were last drawn, in screen pixels; empty while they are off.</summary>
    internal RectF StatsArea { get; private set; }

    private PrefsStore Store => _session.Store;

    public void Open(int width = 1280, int height = 720, bool hidden = false)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (Game.Options.Vsync.On && !_scriptMode) flags |= ConfigFlags.VSyncHint;
        if (RenderQuality.For(Store.GetInt(Game.Keys.QSettings.Name, (int)Game.Keys.QSettings.Default!)).Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        NativeLog.Install();
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Vyzhit");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        WindowIcon.Set();
        _open = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        ApplyWindowOptions();
        _world = new WorldRenderer();
        _ui = new UiRenderer();
        // The tip is the window's own choice: it draws nothing from the game's random source, so a seed plays the same.
        var loading = new LoadingScreen(_ui, new Random());
        _rt.LoadProgress = (scene, fraction) => loading.Draw(scene, fraction, Ui.Scale);
        _help = new HelpPanel(_bindings, _ui);
        _consoleView = new DevConsoleView(_console, _ui);
        _audio = RaylibAudio.TryOpen();
        if (_audio != null) _rt.GetSystem<AudioSystem>().SetBackend(_audio);
        UpdateScreenSize();
        // A desktop starts in keyboard play: the touch pads and buttons show once the screen is touched.
        Ui.TouchControlsShown = false;
        _bindings.ShowHints(Ui);
    }

    public void LoadScene(string name)
    {
        _scheme.ReleaseAll(Ui);
        _ui?.Clear();
        _rt.LoadSceneNow(name);
    }

    // ---------------------------------------------------------------- play

    /// <summary>The game loop until the window closes or the game quits. With <paramref name="measureFrames"/>, runs
    /// that many frames uncapped and prints the median and 99th-percentile frame times.</summary>
    public int Play(int measureFrames = 0)
    {
        double[]? times = null;
        if (measureFrames > 0)
        {
            times = new double[measureFrames];
            Raylib.SetTargetFPS(0);
        }
        var frame = 0;
        long allocStart = 0;
        var clock = Stopwatch.StartNew();
        while (!Raylib.WindowShouldClose() && !_rt.QuitRequested)
        {
            var start = clock.Elapsed.TotalMilliseconds;
            Tick(Math.Clamp(Raylib.GetFrameTime(), 0f, DesktopHost.MaxFrameSeconds));
            if (times == null) continue;
            // Skip the first frames (scene upload, caches warming up).
            if (frame >= 10) times[frame - 10] = clock.Elapsed.TotalMilliseconds - start;
            if (frame == 9) allocStart = GC.GetAllocatedBytesForCurrentThread();
            frame++;
            if (frame - 10 == measureFrames) break;
        }
        if (times != null) PrintMeasure(times, Math.Max(0, Math.Min(measureFrames, frame - 10)), GC.GetAllocatedBytesForCurrentThread() - allocStart);
        return 0;
    }

    private void PrintMeasure(double[] times, int count, long allocated)
    {
        if (count == 0) return;
        var sorted = times[..count];
        Array.Sort(sorted);
        var median = sorted[count / 2];
        var p99 = sorted[Math.Min(count - 1, (int)Math.Ceiling(count * 0.99) - 1)];
        var s = LastStats;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames {count} at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}: median {median:0.00} ms, p99 {p99:0.00} ms; " +
            $"draw calls {s.DrawCalls}, cells {s.CellsDrawn}/{s.CellsTotal}, dynamic {s.DynamicDrawn}/{s.DynamicTotal}, vertices {s.Vertices}; allocated {allocated} bytes"));
    }

    /// <summary>One frame of play: host keys, devices, the control scheme, the engine, drawing.</summary>
    internal void Tick(float dt)
    {
        var mark = Stopwatch.GetTimestamp();
        UpdateScreenSize();
        HostKeys();
        var ui = Ui;
        ApplyWindowOptions();
        var focused = Raylib.IsWindowFocused() || !Game.Options.PauseUnfocused.On;
        var helpOpen = _help!.IsOpen;
        // The console reads its keys before the game's devices; while it has the keyboard the game gets none.
        _consoleView!.Update(mayOpen: !helpOpen);
        var consoleKeys = _console.TakesKeys(_liveDown);
        var locked = _scheme.WantsLock(_rt.Input, ui, focused, helpOpen || _console.IsOpen, _rawDown);
        ApplyCursor(locked);
        var overConsole = _console.IsOpen && Raylib.GetMousePosition().Y < _consoleView.Bottom;
        _input.Read(consoleKeys ? _console.Sink : _rt.Input, _bindings, ui, locked,
            routeMousePointer: !locked && !helpOpen && !overConsole, dt);
        if (helpOpen) _help.Update(_input, Raylib.GetMousePosition(), Raylib.IsMouseButtonPressed(MouseButton.Left));
        if (helpOpen) _bindings.ShowHints(ui); // a key may just have been bound anew

        var mousePos = Raylib.GetMousePosition();
        var mr = Raylib.GetScreenToWorldRay(mousePos, _world!.Camera);
        _scheme.Update(ui, _rawDown, locked, ControlScheme.ViewRay(_rt), new Ray(mr.Position, mr.Direction), _input.MousePointerOnUi(ui),
            acceptKeys: focused && !helpOpen && !consoleKeys);

        if (!focused) _scheme.ReleaseAll(ui);
        var scene = _rt.ActiveScene;
        Phases.Input = FramePhases.Lap(ref mark);
        if (focused && !helpOpen) _rt.Frame(dt);
        Phases.Game = FramePhases.Lap(ref mark);
        // A scene loaded at the end of this frame has not come alive yet (every HUD panel still shown): the loading
        // screen stays up until the next frame has started it.
        if (!ReferenceEquals(scene, _rt.ActiveScene)) return;
        DrawFrame(paused: !focused);
    }

    private void HostKeys()
    {
        if (_help == null) return;
        if (_rt.HostRequest == "keys" && !_help.IsOpen) _help.Toggle();
        _rt.HostRequest = null;
        if (Raylib.IsKeyPressed(KeyboardKey.F1))
        {
            _help.Toggle();
            if (_help.IsOpen) _console.Close();
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            _showStats = !_showStats;
            if (!_showStats) StatsArea = default;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            // Windowed and borderless take turns; from fullscreen it goes back to a window.
            Game.Options.Set(Game.Options.WindowMode, Game.Options.WindowMode.Index == 0 ? 1 : 0);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            var folder = Screenshots.PicturesFolder(Store.Folder ?? AppContext.BaseDirectory, Environment.GetEnvironmentVariable);
            _pendingShot = Screenshots.NextFile(folder, DateTime.Now);
        }
    }


    private void ApplyCursor(bool locked)
    {
        if (locked != _cursorLocked)
        {
            _cursorLocked = locked;
            if (locked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            _input.SkipNextDelta();
        }
        if (!locked)
        {
            var hide = !_rt.Input.CursorVisible && !_help!.IsOpen && !_console.IsOpen && !Ui.CursorFreed;
            if (hide && !Raylib.IsCursorHidden()) Raylib.HideCursor();
            else if (!hide && Raylib.IsCursorHidden()) Raylib.ShowCursor();
        }
    }

    private void UpdateScreenSize() => Ui.SetScreenSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    // ---------------------------------------------------------------- drawing

    /// <summary>Draws the current state of the game (nothing advances).</summary>
    internal void DrawFrame(bool paused = false, string? screenshotTo = null, Func<bool>? beforeEnd = null)
    {
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        var mark = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        Raylib.BeginDrawing();
        DrawWorld(w, h);
        Phases.World = FramePhases.Lap(ref mark, drawing: true);
        _ui!.Draw(Ui);
        if (_cursorLocked) DrawCrosshair(w, h);
        if (_showStats) DrawStats();
        if (paused)
        {
            var size = 26f * Ui.Scale;
            var m = _ui.Measure(_pausedText, size);
            Raylib.DrawRectangle(0, 0, w, h, new RColor(0, 0, 0, 110));
            _ui.DrawText(_pausedText, new Vector2((w - m.X) / 2, (h - m.Y) / 2), size, RColor.RayWhite);
        }
        _consoleView!.Draw(w, Ui.Scale);
        _help!.Draw(w, h, Ui.Scale);
        if (_rt.Time.RealNow < _noticeUntil)
        {
            var size = 20f * Ui.Scale;
            _ui.DrawText(_notice, new Vector2(16 * Ui.Scale, h - (_showStats ? 74 : 36) * Ui.Scale), size, new RColor(255, 255, 220, 230));
        }
        beforeEnd?.Invoke();
        if (_pendingShot != null)
        {
            var path = _pendingShot;
            _pendingShot = null;
            var ok = Screenshots.SaveCurrentFrame(path);
            _notice.Prepare(ok ? "Screenshot saved: " + path : "The screenshot could not be saved to " + path);
            _noticeUntil = _rt.Time.RealNow + 4;
        }
        Phases.Interface = FramePhases.Lap(ref mark, drawing: true);
        Raylib.EndDrawing();
        Phases.Present = FramePhases.Lap(ref mark);
        Phases.DrawBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
    }

    private void DrawCrosshair(int w, int h)
    {
        // The ring shows exactly when the interact key would do something (the same question the HUD's crosshair asks).
        var onTarget = Vyzhit.Game.PlayerTaps.Usable(_rt) != null;
        var c = new Vector2(w * 0.5f, h * 0.5f);
        var s = Math.Max(1f, Ui.Scale);
        Raylib.DrawCircleV(c, 2.5f * s, new RColor(0, 0, 0, 120));
        Raylib.DrawCircleV(c, 1.6f * s, new RColor(255, 255, 255, 220));
        if (onTarget) Raylib.DrawRing(c, 9f * s, 11.5f * s, 0, 360, 32, new RColor(255, 230, 160, 220));
    }

    private void DrawStats()
    {
        var s = _world!.Stats;
        _stats.Update(Raylib.GetFrameTime() * 1000f, s);
        var size = 18f * Ui.Scale;
        // Bottom left, clear of the vitals panel and the weapon slots (the touch pad there hides in keyboard play).
        var y = Raylib.GetRenderHeight() - (int)(38 * Ui.Scale);
        StatsArea = new RectF(8, y, 520 * Ui.Scale, 30 * Ui.Scale);
        Raylib.DrawRectangle(8, y, (int)(520 * Ui.Scale), (int)(30 * Ui.Scale), new RColor(0, 0, 0, 140));
        _ui!.DrawText(_stats.Buffer, new Vector2(14, y + 4), size, RColor.RayWhite);
    }

    // ---------------------------------------------------------------- scripts

    /// <summary>Plays a scenario script with every frame it advances drawn; `screenshot FILE` saves the frame.</summary>
    public int RunScript(string path) => DrawingRunner().RunFile(path);

    /// <summary>A script runner that draws every frame it advances (and saves screenshots) in this window.</summary>
    public ScenarioRunner DrawingRunner()
    {
        return new ScenarioRunner(_session, Console.Out, Console.Error)
        {
            AfterFrame = () =>
            {
                UpdateScreenSize();
                if (Raylib.WindowShouldClose()) _rt.Quit();
                DrawFrame();
            },
            ScreenshotHook = file =>
            {
                UpdateScreenSize();
                var ok = false;
                DrawFrame(beforeEnd: () => ok = Screenshots.SaveCurrentFrame(file));
                return ok;
            },
        };
    }

    // ---------------------------------------------------------------- shutdown

    public void Shutdown()
    {
        Store.Compact();
        Game.Options.Store.Compact(); // the settings file, kept the same way
        if (Store.LastFlushError != null) Console.Error.WriteLine($"vyzhit: the store could not be saved: {Store.LastFlushError}");
        try
        {
            _rt.EndScene();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"vyzhit: ending the scene failed: {e.Message}");
        }
        Dispose();
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _world?.Dispose();
        DisposeScaledTarget();
        _ui?.Dispose();
        if (_audio != null) _rt.GetSystem<AudioSystem>().SetBackend(new NullAudioBackend());
        _audio?.Dispose();
        _world = null;
        _ui = null;
        _audio = null;
        Raylib.CloseWindow();
    }
}

/// <summary>The frame statistics line, written into a reused buffer without allocating.</summary>
internal sealed class StatsText
{
    private readonly char[] _chars = new char[160];
    public readonly TextBuffer Buffer = new();
    private double _next;

    public StatsText() => Buffer.Bytes = new byte[_chars.Length * 3 + 1];

    public void Update(float ms, RenderStats s)
    {
        var now = Raylib.GetTime();
        if (now < _next) return;
        _next = now + 0.25;
        var n = 0;
        Put(ref n, "ms "); PutFloat(ref n, ms);
        Put(ref n, "  draws "); PutInt(ref n, s.DrawCalls);
        Put(ref n, "  cells "); PutInt(ref n, s.CellsDrawn); Put(ref n, "/"); PutInt(ref n, s.CellsTotal);
        Put(ref n, "  dynamic "); PutInt(ref n, s.DynamicDrawn); Put(ref n, "/"); PutInt(ref n, s.DynamicTotal);
        Put(ref n, "  verts "); PutInt(ref n, s.Vertices);
        var bytes = System.Text.Encoding.UTF8.GetBytes(_chars, 0, n, Buffer.Bytes!, 0);
        Buffer.Terminate(bytes);
    }

    private void Put(ref int n, string s)
    {
        foreach (var ch in s) if (n < _chars.Length) _chars[n++] = ch;
    }

    private void PutInt(ref int n, int v)
    {
        if (v.TryFormat(_chars.AsSpan(n), out var w, default, CultureInfo.InvariantCulture)) n += w;
    }

    private void PutFloat(ref int n, float v)
    {
        if (v.TryFormat(_chars.AsSpan(n), out var w, "0.0", CultureInfo.InvariantCulture)) n += w;
    }
}
