/*
 * Supplies the components and helpers that the core tests build their scenes from. A test makes a
 * runtime with an open scene, adds recorders that write their hook calls into one list, runs
 * frames and then reads the list or the recorded delta times. Because recorders can share a list,
 * its order is the order of calls across objects.
 */
namespace Vyzhit.Engine.Tests.Core;

/// <summary>Writes every call it gets into a shared log as "name.Call".</summary>
public sealed class Recorder : Component, IFrame, IFixedStep, ILateFrame, ITapped
{
    private readonly List<string> _log;
    private readonly string _name;

    /// <summary>
    /// Lets the component be added by type alone, as templates do; the log is then a private list
    /// that no test reads.
    /// </summary>
    public Recorder() : this(new List<string>(), "r") { }

    public Recorder(List<string> log, string name)
    {
        // The list is kept by reference, not copied, so the caller sees entries as they are added.
        _log = log;
        _name = name;
    }

    public Action<Recorder>? OnFrame;
    /// <summary>
    /// Starts at -1 so that a hook that has not run can be told from one that saw a delta of 0
    /// while paused.
    /// </summary>
    public float SeenDeltaInFrame = -1;
    public float SeenDeltaInStep = -1;

    protected internal override void Created() => _log.Add(_name + ".Created");
    protected internal override void Shown() => _log.Add(_name + ".Shown");
    protected internal override void Alive() => _log.Add(_name + ".Alive");
    protected internal override void Hidden() => _log.Add(_name + ".Hidden");
    protected internal override void Removed() => _log.Add(_name + ".Removed");

    public void Frame()
    {
        SeenDeltaInFrame = Time.DeltaTime;
        _log.Add(_name + ".Frame");
        // Called after the entry is written, so whatever the callback sets off is logged behind
        // this frame's own line.
        OnFrame?.Invoke(this);
    }

    public void FixedStep()
    {
        SeenDeltaInStep = Time.DeltaTime;
        _log.Add(_name + ".FixedStep");
    }

    public void LateFrame() => _log.Add(_name + ".LateFrame");
    public void Tapped() => _log.Add(_name + ".Tapped");
}

/// <summary>Throws from the hook it is told to.</summary>
public sealed class Thrower : Component, IFrame
{
    /// <summary>
    /// Compared by exact text with "Alive" and "Frame"; with another value nothing is thrown.
    /// </summary>
    public string ThrowIn = "Frame";
    public int Frames;

    protected internal override void Alive() { if (ThrowIn == "Alive") throw new InvalidOperationException("boom in Alive"); }

    public void Frame()
    {
        // Counted before the throw, so frames that fail are included.
        Frames++;
        if (ThrowIn == "Frame") throw new InvalidOperationException("boom");
    }
}

/// <summary>Holds scene-set fields of the kinds the cloner treats specially.</summary>
public sealed class Holder : Component
{
    public List<int> numbers = new();
    public int[] array = [];
    public List<GameObject> objects = new();
    public GameObject? target;
    public Transform? place;
    public Component? part;
    public string label = "";
    /// <summary>
    /// The attribute marks run-time state, which cloning leaves at its default while the fields
    /// above are carried over.
    /// </summary>
    [RuntimeState] public int liveCount;
}

internal static class CoreKit
{
    public static Runtime NewRuntime()
    {
        // Rethrowing lets an exception from a component's hook reach the test and fail it. The
        // fixed seed keeps runs repeatable, and the scene must be open before tests use
        // ActiveScene.
        var rt = new Runtime(seed: 3) { RethrowComponentErrors = true };
        rt.BeginScene("test");
        return rt;
    }

    /// <summary>An object with a recorder whose calls land in <paramref name="log"/>.</summary>
    public static (GameObject obj, Recorder rec) Recorded(Runtime rt, List<string> log, string name, Transform? parent = null, bool active = true)
    {
        var o = rt.CreateObject(name, parent);
        // Switched off before the recorder is added, so the recorder joins an object that is
        // already inactive and logs no hooks from a short active spell.
        if (!active) o.SetActive(false);
        var r = (Recorder)o.AddComponent(new Recorder(log, name));
        return (o, r);
    }
}
