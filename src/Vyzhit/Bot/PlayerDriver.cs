using System.Globalization;
using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;
using Vyzhit.Scripting;

namespace Vyzhit.Bot;

/// <summary>The bot (or a playthrough test) cannot go on: <see cref="Exception.Message"/> says where and why.</summary>
public sealed class BotStuckException(string message) : Exception(message);

/// <summary>
/// Plays the game with only the player's controls: W and D held, drags across the look pad, key presses and clicks
/// on screen buttons, all sent as scenario-runner lines. It reads the scene only as a player sees it — where things
/// stand, what the crosshair rests on, where the compass strip's marker sits — to decide where to walk and look.
/// One tick is five fixed steps (a tenth of a second of game time).
/// </summary>
public sealed class PlayerDriver
{
    private const string Marker = "/HUD/Compass/Goal";
    private const string Strip = "/HUD/Compass";
    private const string ChestPanel = "/BaseHUD/Chest";
    private const string ChestInUse = ChestPanel + "/InUse";
    private const string LookPad = "/HUD/LookPad";

    private readonly ScenarioRunner _runner;
    private readonly Runtime _rt;

    public PlayerDriver(ScenarioRunner runner, Runtime runtime)
    {
        _runner = runner;
        _rt = runtime;
    }

    public Runtime Runtime => _rt;

    /// <summary>Game seconds the driver's own ticks have played.</summary>
    public float Seconds { get; private set; }

    /// <summary>
    /// Called after every walking or looking tick; returns true when it took the controls for the tick (a fight, a
    /// meal), so the walk does not count the time as being stuck. Null: nothing watches.
    /// </summary>
    public Func<bool>? Watch { get; set; }

    /// <summary>Run (Shift held) on the straight stretches of a walk while there is stamina, instead of walking.</summary>
    public bool Hurry { get; set; }

    private bool _running;

    /// <summary>Told why a way round a corner that held the walk up did not get through (for the progress lines).</summary>
    public Action<string>? Escaped { get; set; }

    /// <summary>The player's body, also while it sits in the car (a child of it then).</summary>
    public Transform Player => (_rt.FindWithTag(Tags.Player) ?? Find("/Player")).Transform;
    public Vector3 Eye => Find("/Player/Head/Eye").Transform.Position;

    public GameObject Find(string path) => _rt.Find(path) ?? throw new BotStuckException($"the scene \"{SceneName}\" has no {path}");

    public string SceneName => _rt.ActiveScene?.Name ?? "";

    public bool Active(string path) => _rt.Find(path) is { ActiveInHierarchy: true };

    /// <summary>Plays the lines; a line the runner refuses is a fault of the driver, not of the game.</summary>
    public void Do(params string[] lines)
    {
        foreach (var line in lines)
        {
            if (_rt.QuitRequested) throw new BotStuckException("the game was closed");
            var result = _runner.Execute(line);
            if (result.Status != ScriptStatus.Ok) throw new InvalidOperationException($"'{line}': {result.Message}");
        }
    }

    /// <summary>Lets the game run for the given game seconds with the keys let go.</summary>
    public void Wait(float seconds)
    {
        var steps = Math.Max(1, (int)MathF.Round(seconds / _rt.Time.FixedDeltaTime));
        Do("key up W", "key up D", "step " + steps.ToString(CultureInfo.InvariantCulture));
        Seconds += steps * _rt.Time.FixedDeltaTime;
    }

    /// <summary>Lets the game run for <paramref name="steps"/> fixed steps with the keys as they are held.</summary>
    public void Hold(int steps)
    {
        Do("step " + steps.ToString(CultureInfo.InvariantCulture));
        Seconds += steps * _rt.Time.FixedDeltaTime;
    }

    /// <summary>Clicks a shown screen button, then lets one frame pass.</summary>
    public void Click(string path)
    {
        if (!Active(path)) throw new BotStuckException($"the button {path} is not shown");
        Do("ui click " + path, "step 1");
    }

    public void WalkPath(params (float X, float Z)[] points)
    {
        foreach (var (x, z) in points) WalkTo(x, z, 0.6f);
    }

    /// <summary>Turns towards the point on the look pad and walks with W until within <paramref name="arrive"/>,
    /// stepping aside (D) when something stops the walk.</summary>
    /// <param name="bothWays">Step aside to the left (A) every second time instead of always to the right.</param>
    /// <param name="heldUpTicks">Gives up once the walk has not got closer for this many ticks of its own.</param>
    public void WalkTo(float x, float z, float arrive, int maxTicks = 1500, bool bothWays = false, int heldUpTicks = int.MaxValue)
    {
        var closest = float.MaxValue;
        var sinceCloser = 0;
        var stuckFor = 0f;
        var sidestep = 0f;
        var left = false;
        var holdUps = 0;
        var last = Player.Position;
        for (var tick = 0; tick < maxTicks; tick++)
        {
            var to = new Vector2(x - Player.Position.X, z - Player.Position.Z);
            if (to.Length() < arrive)
            {
                _running = false;
                Do("key up W", "key up D", "key up A", "key up LeftShift");
                return;
            }
            var bearing = Bearing(new Vector3(to.X, 0f, to.Y));
            var forward = MathF.Abs(bearing) < 60f;
            // Running on a straight stretch while the stamina lasts (from half of it, down to a tenth).
            _running = Hurry && forward && MathF.Abs(bearing) < 20f && to.Length() > 4f && Game.Player.Vinoslivost > (_running ? 10f : 50f);
            Tick(forward, sidestep > 0f && !left, bearing, sidestep > 0f && left);
            sidestep -= 0.1f;
            var handled = Moved(ref last, ref stuckFor, 0.03f, forward);
            if (handled || to.Length() < closest - 0.3f)
            {
                closest = MathF.Min(closest, to.Length());
                sinceCloser = 0;
            }
            else if (++sinceCloser > heldUpTicks)
            {
                _heldUp = true;
                break;
            }
            if (stuckFor > 0.8f)
            {
                sidestep = 0.6f;
                stuckFor = 0f;
                left = bothWays && !left;
                // Held up again after a step aside: jump, as off a step or whatever the feet have got onto.
                if (++holdUps % 2 == 0) Do("key press Space");
            }
        }
        _running = false;
        Do("key up LeftShift");
        throw new BotStuckException($"could not walk to ({x:0.#}, {z:0.#}); stopped at {Where()} after {Seconds:0} s");
    }

    /// <summary>
    /// Walks to the point along the streets: the way is planned over the walkable ground the world is baked into (as a
    /// player who knows the place would pick it), cut to the few turns where a straight walk no longer clears, and each
    /// leg walked with <see cref="WalkTo"/>. Without a walkable grid (or off it) the walk is straight.
    /// </summary>
    public void WalkRoute(float x, float z, float arrive, int maxTicks = 1500)
    {
        for (var attempt = 0; ; attempt++)
        {
            _heldUp = false;
            try
            {
                WalkRouteOnce(x, z, arrive, maxTicks);
                return;
            }
            catch (BotStuckException) when (Replan && _heldUp && attempt < 3 && playerlife.playerhp >= 1f)
            {
                // Held up on the way (a follower in a doorway, something the walkable ground does not know): back off
                // a few steps and plan again from there.
                Escaped?.Invoke($"held up at {Where()} on the way to ({x:0.#}, {z:0.#}); planning again");
                Do("key up W", "key up D", "key up A", "key up LeftShift", "key down S", "step 40", "key up S");
                Seconds += 40 * _rt.Time.FixedDeltaTime;
            }
        }
    }

    /// <summary>Gives up a walk held up for fifteen seconds and plans it again from where it got to (three times at
    /// most), instead of walking on against what holds it up until the walk's time runs out.</summary>
    public bool Replan { get; set; }

    private bool _heldUp;

    /// <summary>Asked when no walkable ground joins the player to the point: takes the player through a door that
    /// stands between them (true), or does nothing (false). Null: there is no such door.</summary>
    public Func<float, float, bool>? Doorway { get; set; }

    private void WalkRouteOnce(float x, float z, float arrive, int maxTicks)
    {
        var heldUp = Replan ? 150 : int.MaxValue;
        var grid = _rt.GetSystem<NavigationSystem>().Grid;
        var me = Player.Position;
        var start = grid?.CellAt(me.X, me.Z) ?? -1;
        if (grid == null || start < 0 || !grid.IsWalkable(start))
        {
            start = grid?.Nearest(me.X, me.Z, 0, 8) ?? -1;
            if (start < 0)
            {
                WalkTo(x, z, arrive, maxTicks, heldUpTicks: heldUp);
                return;
            }
        }
        var goal = grid!.Nearest(x, z, grid.RegionOf(start), 24);
        if (goal < 0 && (Doorway?.Invoke(x, z) == true || StepOffPatch(grid, me, x, z) || Retrace(grid, x, z)))
        {
            me = Player.Position;
            start = grid.Nearest(me.X, me.Z, 0, 8);
            if (start >= 0) goal = grid.Nearest(x, z, grid.RegionOf(start), 24);
        }
        if (goal < 0) throw new BotStuckException($"({x:0.#}, {z:0.#}) cannot be walked to from {Where()}: no walkable ground joins them");
        var n = Search(grid, start, goal);
        if (n == 0) throw new BotStuckException($"no way found from {Where()} to ({x:0.#}, {z:0.#})");
        _turns.Clear();
        var from = grid.Center(start);
        for (var i = 1; i < n; i++)
        {
            var next = grid.Center(_path[i]);
            if (grid.LineClear(from, next)) continue;
            from = grid.Center(_path[i - 1]);
            _turns.Add(from);
        }
        var ticks = maxTicks;
        // A copy: a detour on the way (a fight, an item) plans a route of its own.
        foreach (var t in _turns.ToArray()) WalkTo(t.X, t.Z, 0.7f, ticks, bothWays: true, heldUpTicks: heldUp);
        WalkTo(x, z, arrive, ticks, bothWays: true, heldUpTicks: heldUp);
    }

    /// <summary>On a patch of walkable ground the rest does not join (a porch, a doorstep the grid cut off): a few
    /// steps straight onto the ground the goal lies on, where that is close by. False when it is not.</summary>
    private bool StepOffPatch(NavGrid grid, Vector3 me, float x, float z)
    {
        var mine = grid.RegionOf(grid.Nearest(me.X, me.Z, 0, 8));
        var best = -1;
        var bestD = float.MaxValue;
        _tried.Clear();
        for (var dz = -8; dz <= 8; dz++)
            for (var dx = -8; dx <= 8; dx++)
            {
                var cell = grid.CellAt(me.X + dx * grid.CellSize, me.Z + dz * grid.CellSize);
                if (cell < 0 || !grid.IsWalkable(cell)) continue;
                var region = grid.RegionOf(cell);
                if (region == mine || !Joins(grid, region, x, z)) continue;
                var d = dx * dx + dz * dz;
                if (d < bestD) { bestD = d; best = cell; }
            }
        if (best < 0) return false;
        var c = grid.Center(best);
        try
        {
            WalkTo(c.X, c.Z, 0.3f, maxTicks: 60, bothWays: true);
        }
        catch (BotStuckException)
        {
            return false;
        }
        return true;
    }

    private readonly Dictionary<int, bool> _tried = new();

    /// <summary>Where the player last stood on the open ground: the largest stretch of walkable ground there is.</summary>
    private Vector3? _lastOpen;
    private NavGrid? _sizedGrid;
    private int _openRegion;

    private bool OnTheOpenGround(Vector3 p)
    {
        var grid = _rt.GetSystem<NavigationSystem>().Grid;
        if (grid == null) return false;
        if (grid != _sizedGrid)
        {
            // Once per walkable grid: which region is the largest.
            _sizedGrid = grid;
            var sizes = new int[grid.RegionCount + 1];
            for (var c = 0; c < grid.CellCount; c++)
                if (grid.IsWalkable(c) && (uint)grid.RegionOf(c) < (uint)sizes.Length) sizes[grid.RegionOf(c)]++;
            _openRegion = Array.IndexOf(sizes, sizes.Max());
            _lastOpen = null;
        }
        var cell = grid.CellAt(p.X, p.Z);
        return cell >= 0 && grid.IsWalkable(cell) && grid.RegionOf(cell) == _openRegion;
    }

    /// <summary>Whether the goal can be walked to over the region's ground (the answer kept for this search).</summary>
    private bool Joins(NavGrid grid, int region, float x, float z)
    {
        if (!_tried.TryGetValue(region, out var joins)) _tried[region] = joins = grid.Nearest(x, z, region, 24) >= 0;
        return joins;
    }

    /// <summary>Where the player stood, a step apart, over the last hundred and twenty steps (a ring): the way it came.</summary>
    private readonly Vector3[] _cameBy = new Vector3[120];
    private int _cameCount, _cameAt;
    private bool _retracing;

    /// <summary>Walked into a place the ground the goal lies on does not join (a shop's back room, a yard behind a
    /// wall): back the way it came until it stands on that ground again. False when the steps back do not get there.</summary>
    private bool Retrace(NavGrid grid, float x, float z)
    {
        if (_cameCount == 0) return false;
        _tried.Clear();
        _retracing = true;
        try
        {
            for (var k = 1; k <= _cameCount + 1; k++)
            {
                // Last of all, straight back to where it last stood on the open ground.
                if (k > _cameCount)
                {
                    if (_lastOpen is not { } open) break;
                    try
                    {
                        WalkTo(open.X, open.Z, 0.5f, maxTicks: 600, bothWays: true, heldUpTicks: 150);
                    }
                    catch (BotStuckException)
                    {
                        break;
                    }
                    var at = Player.Position;
                    var c = grid.CellAt(at.X, at.Z);
                    return c >= 0 && grid.IsWalkable(c) && Joins(grid, grid.RegionOf(c), x, z);
                }
                var p = _cameBy[(_cameAt - k + _cameBy.Length) % _cameBy.Length];
                try
                {
                    WalkTo(p.X, p.Z, 0.5f, maxTicks: 80, bothWays: true);
                }
                catch (BotStuckException)
                {
                    continue; // that step back is not to be had: the one before it
                }
                var me = Player.Position;
                var cell = grid.CellAt(me.X, me.Z);
                if (cell >= 0 && grid.IsWalkable(cell) && Joins(grid, grid.RegionOf(cell), x, z)) return true;
            }
        }
        finally
        {
            _retracing = false;
        }
        return false;
    }

    private int[] _path = new int[256];
    private int[] _cameFrom = [];
    private readonly Queue<int> _open = new();
    private readonly List<Vector3> _turns = new();

    /// <summary>A breadth-first search over the walkable cells (four ways); the cells from start to goal go into
    /// <see cref="_path"/>, and their count comes back (0 when the goal cannot be reached).</summary>
    private int Search(NavGrid grid, int start, int goal)
    {
        if (_cameFrom.Length != grid.CellCount) _cameFrom = new int[grid.CellCount];
        Array.Fill(_cameFrom, -1);
        _open.Clear();
        _cameFrom[start] = start;
        _open.Enqueue(start);
        while (_open.Count > 0 && _cameFrom[goal] < 0)
        {
            var c = _open.Dequeue();
            int cx = grid.CellX(c), cz = grid.CellZ(c);
            for (var k = 0; k < 4; k++)
            {
                int nx = cx + (k == 0 ? 1 : k == 1 ? -1 : 0), nz = cz + (k == 2 ? 1 : k == 3 ? -1 : 0);
                if (nx < 0 || nz < 0 || nx >= grid.Width || nz >= grid.Depth) continue;
                var nc = nz * grid.Width + nx;
                if (_cameFrom[nc] >= 0 || !grid.IsWalkable(nc)) continue;
                _cameFrom[nc] = c;
                _open.Enqueue(nc);
            }
        }
        if (_cameFrom[goal] < 0) return 0;
        var n = 0;
        for (var c = goal; ; c = _cameFrom[c])
        {
            if (n == _path.Length) Array.Resize(ref _path, n * 2);
            _path[n++] = c;
            if (c == start) break;
        }
        Array.Reverse(_path, 0, n);
        return n;
    }

    /// <summary>
    /// Follows the compass strip's goal marker — its offset from the strip's centre is the bearing — with W held,
    /// stepping aside when a wall stops the walk, until <paramref name="done"/> holds or the time runs out.
    /// </summary>
    /// <param name="goalAt">Where the goal lies, when the player knows it: a walk held up for long goes there along the
    /// walkable ground instead of backing out of the corner.</param>
    public void FollowCompass(Func<bool> done, float maxSeconds, string goal, Transform? goalAt = null)
    {
        var marker = Find(Marker).GetComponent<UiRect>()!;
        var strip = Find(Strip).GetComponent<UiRect>()!;
        var last = Player.Position;
        var stuckFor = 0f;
        var sidestep = 0f;
        var until = Seconds + maxSeconds;
        var anchor = last;
        var anchorAt = Seconds;
        var escapes = 0;
        while (!done())
        {
            if (Seconds > until) throw new BotStuckException($"following the compass to {goal} for {maxSeconds:0} s did not get there; at {Where()}");
            var bearing = marker.gameObject.ActiveInHierarchy ? marker.anchoredPosition.X / (strip.sizeDelta.X * 0.5f) * 90f : 0f;
            Tick(forward: true, sidestep > 0f, bearing);
            sidestep -= 0.1f;
            var before = Seconds;
            if (Moved(ref last, ref stuckFor, 0.05f, counts: true))
            {
                // A fight or a detour took the time: the walk has not been held up, and has that much longer.
                until += Seconds - before;
                anchor = last;
                anchorAt = Seconds;
                escapes = 0;
            }
            if (stuckFor > 1f && sidestep <= 0f) { sidestep = 2f; stuckFor = 0f; }
            if (Flat(Player.Position - anchor) > 4f)
            {
                anchor = Player.Position;
                anchorAt = Seconds;
                escapes = 0;
            }
            else if (Seconds - anchorAt > 60f)
            {
                throw new BotStuckException($"trapped: following the compass to {goal}, the player has not got 4 units away from {Where()} in 60 s"
                    + (Game.Player.stay != 0 ? " (an open panel holds the player still)" : ""));
            }
            else if (Seconds - anchorAt > 15f * (escapes + 1))
            {
                // Caught in a corner the side step does not clear: back out to the left and try again from there.
                escapes++;
                Do("key up W", "key up D", "key down S", "key down A", "step 60", "key up S", "key up A");
                Seconds += 60 * _rt.Time.FixedDeltaTime;
                if (goalAt != null)
                {
                    try
                    {
                        WalkRoute(goalAt.Position.X, goalAt.Position.Z, 3f, maxTicks: 600);
                    }
                    catch (BotStuckException e)
                    {
                        Escaped?.Invoke(e.Message); // back to the marker from wherever the route got to
                    }
                }
            }
        }
        Do("key up W", "key up D");
    }

    /// <summary>Looks at the object (drags on the look pad until the crosshair rests on it) and presses E.</summary>
    public void Use(string path) => Use(Find(path), path);

    public void Use(GameObject target, string name)
    {
        for (var tick = 0; tick < 200; tick++)
        {
            if (PlayerTaps.Usable(_rt) == target)
            {
                Do("key press E", "step 2");
                return;
            }
            LookAt(target.Transform.Position + new Vector3(0f, 0.08f, 0f));
        }
        throw new BotStuckException($"could not look at {name} from {Where()}; the crosshair rests on {PlayerTaps.Target(_rt)?.Name ?? "nothing"}");
    }

    /// <summary>One drag on the look pad towards the point (turning and tilting the view), keys let go.</summary>
    public void LookAt(Vector3 point)
    {
        var to = point - Eye;
        var yaw = Bearing(to);
        var pitchWanted = -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * 180f / MathF.PI;
        var pitch = Find("/Player").GetComponent<Player>()!.angle;
        var dx = (int)Math.Clamp(yaw * 2.5f, -150f, 150f);
        var dy = (int)Math.Clamp((pitchWanted - pitch) * 2.5f, -150f, 150f);
        var (x, y) = PadPoint();
        Do("key up W", "key up D", $"touch down 0 {x} {y}", "step 1", $"touch move 0 {x + dx} {y + dy}", "step 1", $"touch up 0 {x + dx} {y + dy}", "step 1");
        Seconds += 3 * _rt.Time.FixedDeltaTime;
    }

    /// <summary>How far off the view's centre the point is, in degrees (turn and tilt together).</summary>
    public float AimError(Vector3 point)
    {
        var to = point - Eye;
        var pitchWanted = -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * 180f / MathF.PI;
        var pitch = Find("/Player").GetComponent<Player>()!.angle;
        return MathF.Abs(Bearing(to)) + MathF.Abs(pitchWanted - pitch);
    }

    /// <summary>Degrees from where the player faces to the direction, positive to the right.</summary>
    public float Bearing(Vector3 dir) => Bearing(Player, dir);

    /// <summary>Degrees from where <paramref name="t"/> faces to the direction, across the ground, positive to its right.</summary>
    public static float Bearing(Transform t, Vector3 dir)
    {
        var fwd = t.Forward;
        var right = t.Right;
        fwd.Y = 0f;
        right.Y = 0f;
        return MathF.Atan2(Vector3.Dot(dir, Vector3.Normalize(right)), Vector3.Dot(dir, Vector3.Normalize(fwd))) * 180f / MathF.PI;
    }

    public string Where()
    {
        var p = Player.Position;
        return string.Create(CultureInfo.InvariantCulture, $"({p.X:0.#}, {p.Z:0.#}; height {p.Y:0.#}) in \"{SceneName}\"");
    }

    /// <summary>A tenth of a second: W (and D) as asked, and a drag across the look pad of half the bearing.</summary>
    private void Tick(bool forward, bool sidestep, float bearing, bool stepLeft = false)
    {
        // E beside the base chest takes its panel into use, and then the walking keys choose its rows: put it away.
        if (Active(ChestInUse)) Do("ui click " + ChestInUse + "/Close", "step 1");
        // A drag across the look pad turns the view (a fifth of a degree per pixel): half the bearing each time.
        var drag = (int)Math.Clamp(bearing * 2.5f, -200f, 200f);
        var (x, y) = PadPoint();
        Do(forward ? "key down W" : "key up W", sidestep ? "key down D" : "key up D", stepLeft ? "key down A" : "key up A", _running ? "key down LeftShift" : "key up LeftShift",
            $"touch down 0 {x} {y}", "step 1", $"touch move 0 {x + drag} {y}", "step 3", $"touch up 0 {x + drag} {y}", "step 1");
        Seconds += 0.1f;
    }

    /// <summary>After a walking tick: the watcher's turn, then the time the walk has not got on (less than
    /// <paramref name="minMove"/> a tick while <paramref name="counts"/>) added up in <paramref name="stuckFor"/>.
    /// True when the watcher took the tick.</summary>
    private bool Moved(ref Vector3 last, ref float stuckFor, float minMove, bool counts)
    {
        var here = Player.Position;
        if (!_retracing && OnTheOpenGround(here)) _lastOpen = here;
        if (!_retracing && (_cameCount == 0 || Flat(here - _cameBy[(_cameAt - 1 + _cameBy.Length) % _cameBy.Length]) > 1f))
        {
            _cameBy[_cameAt] = here;
            _cameAt = (_cameAt + 1) % _cameBy.Length;
            _cameCount = Math.Min(_cameCount + 1, _cameBy.Length);
        }
        var handled = Watch?.Invoke() == true;
        var moved = Flat(Player.Position - last);
        stuckFor = !handled && counts && moved < minMove ? stuckFor + 0.1f : 0f;
        last = Player.Position;
        return handled;
    }

    /// <summary>The panels over the look pad that take a touch themselves: the base chest's and the followers' command
    /// buttons (shown while the player stands by one of them).</summary>
    private static readonly string[] Overlays = [ChestPanel, "/CompanionHUD/Eva", "/CompanionHUD/Egor"];

    /// <summary>Where a drag on the look pad may start: its middle, or its left edge, clear of the panels on the right.</summary>
    private static readonly (int X, int Y)[] PadPoints = [(960, 360), (668, 360)];

    /// <summary>Where a drag on the look pad starts: the first of <see cref="PadPoints"/> on the pad that no shown panel
    /// covers (a touch on a panel would press its buttons instead of turning the view: on a follower's Wait button it
    /// held the view still, so a walk that had to turn could not).</summary>
    private (int X, int Y) PadPoint()
    {
        var pad = _rt.Find(LookPad)?.GetComponent<UiRect>();
        foreach (var p in PadPoints)
        {
            var at = new Vector2(p.X, p.Y);
            if (pad != null && !pad.ScreenRect.Contains(at)) continue;
            if (!Covered(at)) return p;
        }
        return PadPoints[0];
    }

    private bool Covered(Vector2 at)
    {
        foreach (var path in Overlays)
            if (_rt.Find(path) is { ActiveInHierarchy: true } o && o.GetComponent<UiRect>() is { } r && r.ScreenRect.Contains(at)) return true;
        return false;
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
