using System.Numerics;

namespace Vyzhit.Engine;

/// <summary>An engine subsystem stepped by the runtime (physics, navigation, animation, audio).</summary>
public interface IEngineSystem
{
    /// <summary>Lower runs first within a fixed step or a frame.</summary>
    int Order { get; }
    /// <summary>After the components' fixed-step hooks.</summary>
    void FixedStep(float dt);
    /// <summary>After the components' frame hooks, before late-frame hooks.</summary>
    void Frame(float dt);
    /// <summary>The scene ended: drop everything that belonged to it.</summary>
    void SceneEnded();
}

/// <summary>
/// The engine: one loaded scene, its objects and components, the clock, random source, input and settings,
/// and the subsystems. Everything runs on one thread.
///
/// One frame (<see cref="Frame"/>) runs in this order:
/// 1. input has been written by the host (which has delivered the player's taps through <see cref="Taps"/> as it read
///    the devices);
/// 2. components that became live come alive;
/// 3. fixed steps from the accumulator of scaled time (none while the time scale is 0), each:
///    newly live components come alive, <see cref="IFixedStep"/> hooks, subsystems in order (navigation, then the
///    physics step, which delivers trigger and contact events), then queued removals;
/// 4. the frame: <see cref="IFrame"/> hooks, the <see cref="IProximityFrame"/> hooks due, subsystems' frame work
/// (animation, audio), <see cref="ILateFrame"/> hooks;
/// 5. removals that are due (queued and delayed), a requested scene load, and the end of one-frame input edges.
/// </summary>
public sealed class Runtime
{
    private readonly HookList<IFrame> _frame = new();
    private readonly HookList<IFixedStep> _fixed = new();
    private readonly HookList<ILateFrame> _late = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<(GameObject obj, double due)> _delayedDestroy = new();
    private readonly List<IEngineSystem> _systems = new();
    private readonly ProximityPass _proximity = new();
    private double _accumulator;
    private string? _pendingScene;

    public Runtime(ulong seed = 1)
    {
        Random = new GameRandom(seed);
        _frame.SlotMoved = static (c, s) => c.FrameSlot = s;
        _fixed.SlotMoved = static (c, s) => c.FixedSlot = s;
        _late.SlotMoved = static (c, s) => c.LateSlot = s;
    }

    public GameTime Time { get; } = new();
    public GameRandom Random { get; }
    public InputState Input { get; } = new();
    public EngineSettings Settings { get; } = new();
    public ObjectRegistry Objects { get; } = new();
    public Scene? ActiveScene { get; private set; }

    /// <summary>Bumped whenever a component becomes live or stops being live (what remembers an answer about the scene
    /// between two asks in a frame compares it).</summary>
    public int LiveEpoch { get; private set; }

    internal readonly Taps.ViewMemo ViewTap = new();

    /// <summary>Builds a scene by name into the given empty scene (set by the content/loader layer).</summary>
    public Action<Runtime, Scene>? SceneProvider { get; set; }

    /// <summary>Checks a scene by name before the current one ends; throws to refuse it (the current scene then stays).</summary>
    public Action<string>? SceneCheck { get; set; }

    /// <summary>Where problems are reported (a component that threw, a refused link).</summary>
    public Action<string> Log { get; set; } = static _ => { };

    /// <summary>When true (tests, scripts), an exception in a component propagates instead of switching the component off.</summary>
    public bool RethrowComponentErrors { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>A request from the game to the window it runs in ("keys": show the key-binding panel); the host takes
    /// it and sets it back to null. A host without such a thing ignores it.</summary>
    public string? HostRequest { get; set; }
    public void Quit() => QuitRequested = true;

    /// <summary>Opens an http or https address with the operating system; anything else is refused.</summary>
    public Func<Uri, bool> UrlOpener { get; set; } = static _ => false;

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log($"refused to open '{url}': only http and https links are opened");
            return false;
        }
        return UrlOpener(uri);
    }

    /// <summary>Opens one page the game ships (a file beside it) with the operating system; the only file ever opened.</summary>
    public bool OpenLocalPage(string path)
    {
        if (!Path.IsPathFullyQualified(path) || !File.Exists(path))
        {
            Log($"refused to open '{path}': no such page");
            return false;
        }
        return UrlOpener(new Uri(path));
    }

    // ---------------------------------------------------------------- systems

    public IReadOnlyList<IEngineSystem> Systems => _systems;

    /// <summary>The subsystem of this type, created on first use.</summary>
    public T GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        var made = (T)Activator.CreateInstance(typeof(T), this)!;
        AddSystem(made);
        return made;
    }

    public T? FindSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    public void AddSystem(IEngineSystem system)
    {
        _systems.Add(system);
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    // ---------------------------------------------------------------- objects

    internal GameObject NewObject(string name, Scene? scene) => new(this, name, scene);

    /// <summary>Creates an object in the loaded scene; it is active and its components come alive as they are added.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var o = NewObject(name, ActiveScene);
        Register(o, parent);
        return o;
    }

    /// <summary>Creates an object that nothing calls until <see cref="FinishBuild"/> (scene loaders).</summary>
    public GameObject CreateObjectForBuild(string name, Transform? parent, Scene scene)
    {
        var o = NewObject(name, scene);
        o.UnderConstruction = true;
        Register(o, parent);
        return o;
    }

    /// <summary>Creates a template: kept out of the world, found by name through the scene, only cloned.</summary>
    public GameObject CreateTemplate(string name, Scene scene, Transform? parent = null)
    {
        var o = NewObject(name, scene);
        o.IsTemplate = true;
        if (parent != null) o.Transform.SetParent(parent, false);
        else scene.AddTemplate(o);
        return o;
    }

    private void Register(GameObject o, Transform? parent)
    {
        if (o.IsTemplate) return;
        Objects.Add(o);
        if (parent != null) o.Transform.SetParent(parent, false);
        else o.Scene?.AddRoot(o);
    }

    /// <summary>Ends construction of a built hierarchy: components are created and shown in scene order.</summary>
    public void FinishBuild(GameObject root)
    {
        SetConstruction(root, false);
        RefreshSubtree(root);
    }

    private static void SetConstruction(GameObject o, bool value)
    {
        o.UnderConstruction = value;
        foreach (var c in o.Transform.Children) SetConstruction(c.GameObject, value);
    }

    /// <summary>Clones a template or live object at a world position and rotation, optionally under a parent.</summary>
    public GameObject Clone(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Clone(original, position, rotation, parent, hidden: false);

    /// <param name="hidden">The copy's root starts hidden: nothing of it is created or started until it is shown (a pool's reserve).</param>
    internal GameObject Clone(GameObject original, Vector3 position, Quaternion rotation, Transform? parent, bool hidden)
    {
        var generation = CheckCloneLine(original);
        var copy = Cloner.Clone(this, original, ActiveScene);
        if (hidden) copy.SetActiveRaw(false);
        copy.ClonedFrom = original;
        copy.CloneGeneration = generation;
        RegisterTree(copy);
        if (parent != null) copy.Transform.SetParent(parent, false);
        else ActiveScene?.AddRoot(copy);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        FinishBuild(copy);
        return copy;
    }

    /// <summary>How many copies deep a line of cloners may go (a spawner's zombie dropping loot is two).</summary>
    public const int MaxCloneGeneration = 32;

    /// <summary>
    /// Refuses a clone that would copy the component asking for it: cloning its own object or an ancestor, or the
    /// original its own copy came from, gives a copy that clones again, for ever. Returns the copy's generation.
    /// </summary>
    private int CheckCloneLine(GameObject original)
    {
        var by = _running?.gameObject;
        if (by == null) return 1;
        var generation = 0;
        for (var t = by.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject;
            if (g == original || g.ClonedFrom == original)
                throw new InvalidOperationException(
                    $"{_running!.GetType().Name} on {by.Path} may not clone {original.Path}: the copy would hold the cloner again and grow without end");
            if (g.CloneGeneration > generation) generation = g.CloneGeneration;
        }
        if (generation >= MaxCloneGeneration)
            throw new InvalidOperationException(
                $"{_running!.GetType().Name} on {by.Path} may not clone {original.Path}: {MaxCloneGeneration} generations of copies making copies is the limit");
        return generation + 1;
    }

    public GameObject Clone(GameObject original) =>
        Clone(original, original.Transform.Position, original.Transform.Rotation);

    private void RegisterTree(GameObject o)
    {
        Objects.Add(o);
        foreach (var c in o.Transform.Children) RegisterTree(c.GameObject);
    }

    /// <summary>Removes an object (and its children) at the end of the current step or frame, or after a delay of game time.</summary>
    public void Destroy(GameObject? o, float delay = 0f)
    {
        if (!o.Exists()) return;
        if (delay > 0f) _delayedDestroy.Add((o!, Time.Now + delay));
        else if (!_destroyQueue.Contains(o!)) _destroyQueue.Add(o!);
    }

    /// <summary>Removes an object now: its components are hidden and removed, children first.</summary>
    public void DestroyNow(GameObject? o)
    {
        if (!o.Exists()) return;
        RemoveTree(o!);
        var parent = o!.Transform.Parent;
        if (parent != null) o.Transform.SetParentSilently(null);
        else o.Scene?.RemoveRoot(o);
    }

    /// <param name="unregister">False when the whole registry is cleared afterwards (the end of a scene): removing
    /// each object from it one by one would cost the square of the scene's size.</param>
    private void RemoveTree(GameObject o, bool unregister = true)
    {
        for (var i = o.Transform.ChildCount - 1; i >= 0; i--) RemoveTree(o.Transform.GetChild(i).GameObject, unregister);
        foreach (var c in o.ComponentList) RetireComponent(c);
        o.IsDestroyed = true;
        if (unregister) Objects.Remove(o);
    }

    internal void RetireComponent(Component c)
    {
        if (c.IsRemoved) return;
        SetLive(c, false);
        c.IsRemoved = true;
        c.StartPending = false;
        if (c.WasCreated) Guard(c, c.gameObject, static (x, _) => x.Removed());
    }

    /// <summary>The first active object with the tag.</summary>
    public GameObject? FindWithTag(string tag) => Objects.FindWithTag(tag);
    public void FindAllWithTag(string tag, List<GameObject> into) => Objects.FindAllWithTag(tag, into);
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Objects.FindObjectOfType<T>(includeInactive);
    public GameObject? Find(string path) => ActiveScene?.Find(path);

    // ---------------------------------------------------------------- life cycle

    internal void RefreshSubtree(GameObject o)
    {
        if (o.UnderConstruction) return;
        foreach (var c in o.ComponentList) RefreshLive(c);
        // Children may be re-parented by a callback: walk a stable index range.
        for (var i = 0; i < o.Transform.ChildCount; i++) RefreshSubtree(o.Transform.GetChild(i).GameObject);
    }

    internal void RefreshLive(Component c)
    {
        if (c.IsRemoved || c.gameObject.UnderConstruction) return;
        var go = c.gameObject;
        var objectActive = go.ActiveInHierarchy;
        if (objectActive && !c.WasCreated)
        {
            c.WasCreated = true;
            Guard(c, go, static (x, _) => x.Created());
            objectActive = go.ActiveInHierarchy && !c.IsRemoved;
        }
        SetLive(c, objectActive && c.Enabled);
    }

    private void SetLive(Component c, bool live)
    {
        if (c.IsLive == live) return;
        c.IsLive = live;
        LiveEpoch++;
        if (live)
        {
            if (c is IFrame f) c.FrameSlot = _frame.Add(f, c);
            if (c is IFixedStep s) c.FixedSlot = _fixed.Add(s, c);
            if (c is ILateFrame l) c.LateSlot = _late.Add(l, c);
            if (c is IProximityFrame p) _proximity.Add(p, c);
            Guard(c, c.gameObject, static (x, _) => x.Shown());
            if (c.IsLive && !c.HasStarted && !c.StartPending)
            {
                c.StartPending = true;
                _startQueue.Add(c);
            }
        }
        else
        {
            _frame.RemoveAt(c.FrameSlot); c.FrameSlot = -1;
            _fixed.RemoveAt(c.FixedSlot); c.FixedSlot = -1;
            _late.RemoveAt(c.LateSlot); c.LateSlot = -1;
            if (c is IProximityFrame) _proximity.Remove(c);
            if (c.WasCreated && !c.IsRemoved) Guard(c, c.gameObject, static (x, _) => x.Hidden());
        }
    }

    /// <summary>Components that became live since the last call come alive now (those hidden meanwhile wait until shown).</summary>
    public void RunPendingStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startBatch)
            {
                c.StartPending = false;
                if (!c.IsLive || c.HasStarted) continue;
                c.HasStarted = true;
                Guard(c, c.gameObject, static (x, _) => x.Alive());
            }
            _startBatch.Clear();
        }
    }

    // ---------------------------------------------------------------- the loop

    /// <summary>Advances the game by one frame of <paramref name="realDelta"/> real seconds.</summary>
    /// <param name="runFixedSteps">False for a frame that runs no fixed steps and leaves the accumulator alone
    /// (the scenario runner's `step`, which runs its fixed steps itself through <see cref="FixedStepOnce"/>).</param>
    public void Frame(float realDelta, bool runFixedSteps = true)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        Time.UnscaledDeltaTime = realDelta;
        Time.RealNow += realDelta;

        RunPendingStarts();

        var scaled = realDelta * Time.TimeScale;
        if (runFixedSteps && Time.TimeScale > 0)
        {
            _accumulator += scaled;
            var steps = 0;
            var fixedDt = Time.FixedDeltaTime;
            while (_accumulator >= fixedDt - 1e-7 && steps < Time.MaxFixedStepsPerFrame)
            {
                _accumulator -= fixedDt;
                FixedStepOnce();
                steps++;
            }
            if (steps == Time.MaxFixedStepsPerFrame && _accumulator > fixedDt) _accumulator = 0; // drop what we cannot catch up
            if (_accumulator < 0) _accumulator = 0;
        }

        Time.DeltaTime = scaled;
        Time.Now += scaled;
        RunPendingStarts();
        RunHooks<IFrame, FrameCall>(_frame);
        _proximity.Run(this);
        for (var i = 0; i < _systems.Count; i++) _systems[i].Frame(scaled);
        RunHooks<ILateFrame, LateFrameCall>(_late);

        ProcessDelayedDestroys();
        ProcessDestroyQueue();
        Time.FrameCount++;
        Input.EndFrame();

        if (_pendingScene != null)
        {
            var name = _pendingScene;
            _pendingScene = null;
            try
            {
                LoadSceneNow(name);
            }
            catch (Exception e) when (!RethrowComponentErrors && ActiveScene != null)
            {
                Log($"scene '{name}' was not loaded: {e.Message}");
            }
        }
    }

    /// <summary>Runs exactly one fixed step (scripts' `step`, tests).</summary>
    public void FixedStepOnce()
    {
        var dt = Time.FixedDeltaTime;
        Time.InFixedStep = true;
        Time.DeltaTime = dt;
        try
        {
            RunPendingStarts();
            RunHooks<IFixedStep, FixedStepCall>(_fixed);
            for (var i = 0; i < _systems.Count; i++) _systems[i].FixedStep(dt);
            ProcessDestroyQueue();
        }
        finally
        {
            Time.InFixedStep = false;
            Time.FixedStepCount++;
        }
    }

    // The per-frame and per-step hooks are called through these (one specialised loop each, no delegate per call).
    private interface IHookCall<in T> { void Call(T hook); }
    private readonly struct FrameCall : IHookCall<IFrame> { public void Call(IFrame hook) => hook.Frame(); }
    private readonly struct FixedStepCall : IHookCall<IFixedStep> { public void Call(IFixedStep hook) => hook.FixedStep(); }
    private readonly struct LateFrameCall : IHookCall<ILateFrame> { public void Call(ILateFrame hook) => hook.LateFrame(); }

    /// <summary>Calls each live, started hook of the list, as <see cref="Guard"/> does: every item present when visited,
    /// those added during the pass included; one that is hidden or destroyed by a call leaves a hole.</summary>
    private void RunHooks<T, TCall>(HookList<T> list) where T : class where TCall : struct, IHookCall<T>
    {
        list.BeginPass();
        try
        {
            for (var i = 0; i < list.Slots; i++)
            {
                var hook = list.ItemAt(i);
                if (hook == null) continue;
                var c = list.OwnerAt(i)!;
                if (!c.HasStarted) continue;
                var outer = _running;
                _running = c;
                try
                {
                    default(TCall).Call(hook);
                }
                catch (Exception e) when (!RethrowComponentErrors)
                {
                    SwitchOff(c, e);
                }
                finally
                {
                    _running = outer;
                }
            }
        }
        finally
        {
            list.EndPass();
        }
    }

    private void ProcessDelayedDestroys()
    {
        if (_delayedDestroy.Count == 0) return;
        for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (obj, due) = _delayedDestroy[i];
            if (!obj.Exists()) { _delayedDestroy.RemoveAt(i); continue; }
            if (Time.Now + 1e-9 < due) continue;
            _delayedDestroy.RemoveAt(i);
            DestroyNow(obj);
        }
    }

    private void ProcessDestroyQueue()
    {
        for (var i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    // ---------------------------------------------------------------- scenes

    /// <summary>Loads a scene at the end of the current frame (what components call).</summary>
    public void LoadScene(string name) => _pendingScene = name;

    /// <summary>
    /// Told how far a scene load has got, from 0 to 1, with the scene's name: at its start, after the old scene ended,
    /// after the new one is built, while its objects join (at most every 40 ms of real time) and at the end. The window
    /// draws its loading screen from it; called on the loading thread, in the middle of the load.
    /// </summary>
    public Action<string, float>? LoadProgress;

    /// <summary>Ends the current scene and loads another now.</summary>
    public Scene LoadSceneNow(string name)
    {
        if (SceneProvider == null) throw new InvalidOperationException("No scene provider is set.");
        LoadProgress?.Invoke(name, 0f);
        SceneCheck?.Invoke(name);
        EndScene();
        LoadProgress?.Invoke(name, 0.2f);
        var scene = new Scene(name);
        ActiveScene = scene;
        SceneProvider(this, scene);
        scene.IsLoaded = true;
        LoadProgress?.Invoke(name, 0.6f);
        var roots = scene.Roots.ToArray();
        var clock = LoadProgress != null ? System.Diagnostics.Stopwatch.StartNew() : null;
        for (var i = 0; i < roots.Length; i++)
        {
            FinishBuild(roots[i]);
            if (clock is { ElapsedMilliseconds: >= 40 })
            {
                LoadProgress?.Invoke(name, 0.6f + 0.4f * (i + 1) / roots.Length);
                clock.Restart();
            }
        }
        LoadProgress?.Invoke(name, 1f);
        return scene;
    }

    /// <summary>Makes a scene built by hand (tests) the loaded one, ending the previous.</summary>
    public Scene BeginScene(string name)
    {
        EndScene();
        var scene = new Scene(name) { IsLoaded = true };
        ActiveScene = scene;
        return scene;
    }

    /// <summary>True while the scene's objects are being torn down: systems send no events then.</summary>
    public bool IsEndingScene { get; private set; }

    public void EndScene()
    {
        var old = ActiveScene;
        if (old == null) return;
        IsEndingScene = true;
        try { foreach (var root in old.Roots.ToArray()) RemoveTree(root, unregister: false); }
        finally { IsEndingScene = false; }
        foreach (var t in old.Templates.Values) t.IsDestroyed = true;
        old.IsLoaded = false;
        Objects.Clear();
        _frame.Clear();
        _fixed.Clear();
        _late.Clear();
        _proximity.Clear();
        _startQueue.Clear();
        _destroyQueue.Clear();
        _delayedDestroy.Clear();
        foreach (var s in _systems) s.SceneEnded();
        ActiveScene = null;
    }

    // ---------------------------------------------------------------- failures

    /// <summary>Runs a component callback; a component that throws is reported and switched off (unless errors are rethrown).</summary>
    internal void Guard<T>(T handler, GameObject? arg, Action<T, GameObject> call) where T : class
    {
        var outer = _running;
        _running = (Component)(object)handler;
        try
        {
            call(handler, arg!);
        }
        catch (Exception e) when (!RethrowComponentErrors)
        {
            SwitchOff((Component)(object)handler, e);
        }
        finally
        {
            _running = outer;
        }
    }

    private void SwitchOff(Component c, Exception e)
    {
        Log($"{c.GetType().Name} on {c.gameObject.Path} failed and was switched off: {e.GetType().Name}: {e.Message}");
        c.SetEnabledRaw(false);
        SetLive(c, false);
    }

    /// <summary>The component whose callback is running (null outside callbacks: scripts, the host).</summary>
    private Component? _running;
}
