using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Bench;

/// <summary>
/// A game session for one benchmark run: its own fresh profile folder (deleted at the end), the scene loaded by name,
/// the player walking a fixed route and a crowd of zombies cloned from the scene's own templates, kept at strength.
/// Everything is drawn from the seed, so two runs with the same seed play the same way.
/// </summary>
public sealed class BenchWorld : IDisposable
{
    public const string DefaultScene = "openworld";

    private readonly List<GameObject> _templates = new();
    private readonly List<GameObject> _crowd = new();
    private readonly GameRandom _random;
    private readonly CountingLog _log;
    private ScriptedRoute? _route;

    private BenchWorld(GameSession session, string profile, ulong seed, CountingLog log)
    {
        Session = session;
        Profile = profile;
        _random = new GameRandom(seed ^ 0x5EED_BE7C_0000_0001UL);
        _log = log;
    }

    public GameSession Session { get; }
    public Runtime Runtime => Session.Runtime;
    public string Profile { get; }

    /// <summary>Lines the game reported on its log (components that threw and were switched off).</summary>
    public int LoggedProblems => _log.Lines;

    /// <summary>The names of the templates the crowd is cloned from, in cloning order.</summary>
    public IReadOnlyList<GameObject> ZombieTemplates => _templates;

    /// <summary>Zombies cloned after the first crowd, to replace ones the game removed (despawned or dead).</summary>
    public int Replacements { get; private set; }

    public ScriptedRoute? Route => _route;

    /// <summary>Makes a session over a new temporary profile folder. <paramref name="errors"/> hears the game's log.</summary>
    public static BenchWorld Create(ulong seed, TextWriter errors)
    {
        var profile = Directory.CreateTempSubdirectory("vyzhit-bench-").FullName;
        var log = new CountingLog(errors);
        var options = new HostOptions { Profile = profile, Seed = seed };
        var session = GameSetup.Create(options, log, seed);
        return new BenchWorld(session, profile, seed, log);
    }

    /// <summary>Loads the scene, finds the zombie templates, starts the route and brings the scene to its first frame.</summary>
    /// <param name="loader">How the scene is loaded (the window clears its screen state first); the runtime's by default.</param>
    public void Load(string scene, Action<string>? loader = null)
    {
        if (loader != null) loader(scene);
        else Runtime.LoadSceneNow(scene);
        Adopt();
    }

    /// <summary>Scenes the game loaded by itself during the run (a respawn reloads the world).</summary>
    public int SceneReloads { get; private set; }

    private Scene? _scene;

    /// <summary>Called every frame: after a scene load by the game, the route and crowd start again in the new scene.</summary>
    public void Follow()
    {
        if (Runtime.ActiveScene == _scene) return;
        SceneReloads++;
        Adopt();
    }

    private void Adopt()
    {
        _scene = Runtime.ActiveScene;
        _crowd.Clear();
        FindZombieTemplates();
        var player = Runtime.FindWithTag(Tags.Player);
        _route = player != null ? new ScriptedRoute(player) : null;
    }

    /// <summary>
    /// Bakes the walkable grid now, when the scene has navigation and it is not baked yet; the milliseconds it took
    /// (0 when there was nothing to do). Otherwise the first path asked for in play pays for it, inside a measured step.
    /// </summary>
    public double BakeNavigation()
    {
        var nav = Runtime.FindSystem<NavigationSystem>();
        if (nav == null || nav.IsBaked) return 0;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        nav.Bake();
        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Templates whose object, or a child of it, carries a zombie behaviour, sorted by name.</summary>
    private void FindZombieTemplates()
    {
        _templates.Clear();
        var scene = Runtime.ActiveScene;
        if (scene == null) return;
        foreach (var t in scene.Templates.Values)
            if (t.GetComponentInChildren<ZombieBase>(includeInactive: true) != null) _templates.Add(t);
        _templates.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
    }

    /// <summary>
    /// Clones zombies in front of the player (within 60 degrees of the view, 3 to 6.5 away, inside noticing range)
    /// until <paramref name="count"/> of the bench's own are in the scene. Returns how many were cloned.
    /// </summary>
    public int FillCrowd(int count, bool replacing)
    {
        for (var i = _crowd.Count - 1; i >= 0; i--)
            if (!_crowd[i].Exists()) _crowd.RemoveAt(i);
        if (_templates.Count == 0) return 0;
        var player = Runtime.FindWithTag(Tags.Player);
        if (player == null) return 0;
        var made = 0;
        var physics = Runtime.FindSystem<PhysicsWorld>();
        var yaw = EulerMath.YawOf(player.Transform.Forward);
        while (_crowd.Count < count)
        {
            var template = _templates[(_crowd.Count + Replacements) % _templates.Count];
            var angle = yaw + _random.Range(-60f, 60f);
            var distance = _random.Range(3f, 6.5f);
            var dir = Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(0f, angle, 0f));
            var at = player.Transform.Position + dir * distance;
            at = Grounded(physics, at, player.Transform.Position.Y);
            var facing = EulerMath.FromEuler(0f, angle + 180f, 0f); // towards the player
            _crowd.Add(Runtime.Clone(template, at, facing));
            made++;
            if (replacing) Replacements++;
        }
        return made;
    }

    /// <summary>The bench's zombies now in the scene.</summary>
    public int CrowdAlive
    {
        get
        {
            var n = 0;
            foreach (var z in _crowd) if (z.Exists()) n++;
            return n;
        }
    }

    /// <summary>The point on the ground (static colliders) under <paramref name="at"/>, or at the player's height.</summary>
    private static Vector3 Grounded(PhysicsWorld? physics, Vector3 at, float fallbackY)
    {
        if (physics != null)
        {
            // From a little above the player's height, so roofs and tree tops nearby are not taken for the ground;
            // nudged off the terrain grid's edges, where rays slip through.
            var from = new Vector3(at.X + 0.013f, fallbackY + 2.5f, at.Z + 0.017f);
            if (physics.Raycast(from, -Vector3.UnitY, 12f, out var hit, ~(1 << Player.PlayerLayer)))
                return new Vector3(at.X, hit.point.Y + 0.05f, at.Z);
        }
        return new Vector3(at.X, fallbackY, at.Z);
    }

    /// <summary>The bench does not measure dying: health stays topped up, whatever the crowd does.</summary>
    public static void KeepPlayerAlive()
    {
        if (playerlife.playerhp < 100f) playerlife.playerhp = 100f;
    }

    public void Dispose()
    {
        try { Runtime.EndScene(); }
        catch (Exception e) when (e is not OutOfMemoryException) { _log.WriteLine($"vyzhit bench: ending the scene failed: {e.Message}"); }
        try { Directory.Delete(Profile, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Forwards the game's log and counts its lines.</summary>
    private sealed class CountingLog(TextWriter inner) : TextWriter
    {
        public int Lines;
        public override System.Text.Encoding Encoding => inner.Encoding;
        public override void WriteLine(string? value)
        {
            Lines++;
            if (Lines <= 20) inner.WriteLine(value);
            else if (Lines == 21) inner.WriteLine("vyzhit bench: further game log lines are counted, not shown");
        }
        public override void Write(char value) => inner.Write(value);
    }
}

/// <summary>
/// The player's fixed walk: forward on the "Vertical" axis at half the pad, turning towards the next of four waypoints laid out from
/// where the player starts (60 ahead, 6 to the right, back, home), round and round. A player held up by something
/// for 5 seconds goes on to the next waypoint.
/// </summary>
public sealed class ScriptedRoute
{
    /// <summary>Degrees per second the walk turns at, at most.</summary>
    public const float TurnRate = 120f;

    /// <summary>Half the walking pad: slower than the zombies run, so the crowd keeps up and keeps chasing.</summary>
    public const float WalkAxis = 0.5f;

    private readonly GameObject _player;
    private readonly Vector3[] _points = new Vector3[4];
    private int _next;
    private Vector3 _last;
    private float _stuckFor;

    public ScriptedRoute(GameObject player)
    {
        _player = player;
        var t = player.Transform;
        var start = t.Position;
        var forward = Flat(t.Forward);
        if (forward == Vector3.Zero) forward = Vector3.UnitZ;
        var right = Vector3.Cross(forward, Vector3.UnitY);
        _points[0] = start + forward * 60f;
        _points[1] = start + forward * 60f + right * 6f;
        _points[2] = start + right * 6f;
        _points[3] = start;
        _last = start;
    }

    /// <summary>Horizontal distance walked so far.</summary>
    public float Walked { get; private set; }

    public int WaypointsReached { get; private set; }

    /// <summary>Holds the walk axis and turns the player for one frame of <paramref name="dt"/> seconds.</summary>
    public void Update(InputState input, float dt)
    {
        if (!_player.Exists()) return;
        input.HoldAxis("Vertical", WalkAxis);
        var t = _player.Transform;
        var pos = t.Position;
        var moved = Flat(pos - _last).Length();
        Walked += moved;
        _last = pos;
        _stuckFor = moved < 0.5f * dt ? _stuckFor + dt : 0f;

        var to = Flat(_points[_next] - pos);
        if (to.Length() < 1.5f || _stuckFor > 5f)
        {
            _next = (_next + 1) % _points.Length;
            _stuckFor = 0f;
            WaypointsReached++;
            to = Flat(_points[_next] - pos);
        }
        if (to == Vector3.Zero) return;
        var delta = Wrap(EulerMath.YawOf(to) - EulerMath.YawOf(t.Forward));
        var most = TurnRate * dt;
        t.Rotate(new Vector3(0f, Math.Clamp(delta, -most, most), 0f));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
