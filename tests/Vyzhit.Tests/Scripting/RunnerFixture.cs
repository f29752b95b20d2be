using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Scripting;

namespace Vyzhit.Tests.Scripting;

/// <summary>
/// Tests that build a game session share the process-wide save binding and live state, so they never run in
/// parallel with each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameSessionCollection
{
    public const string Name = "game session";
}

public enum Mood { Calm, Angry }

/// <summary>A component with one field of each kind a script reads and writes.</summary>
public sealed class Probe : Component, ITapped, IFrame, IFixedStep
{
    public int hp = 40;
    public float speed = 2.5f;
    public string label = "crate";
    public bool open;
    public Mood mood;
    public Vector3 offset = new(1, 2, 3);
    public GameObject? target;
    public List<GameObject> items = new();

    [Live] public static int counter;
    public static int notLive;

    [RuntimeState] public int taps, frames, fixedSteps, framesWithSpace, calls;

    public void Tapped() => taps++;
    public void Frame() { frames++; if (Input.GetKey(Key.Space)) framesWithSpace++; }
    public void FixedStep() => fixedSteps++;

    public void Add(int n) => hp += n;
    public void Rename(string text, float scale) { label = text; speed *= scale; }
    public void Hit() => calls++;
    public void Boom() => throw new InvalidOperationException("boom");
}

/// <summary>
/// A session over an in-memory store with a hand-built scene:
/// <code>
/// /Room                         Probe (target = /Room/Shelf, items = [/Room/Crate, /Lamp])
/// /Room/Crate   #Box            Probe
/// /Room/Crate   #Box (hidden)   Probe
/// /Room/Shelf
/// /Lamp         #Box            (no components)
/// /Button                       UiRect + UiButton (onClick: /Room Probe.Hit)
/// </code>
/// </summary>
public sealed class RunnerFixture
{
    public readonly GameSession Session;
    public readonly StringWriter Output = new();
    public readonly StringWriter Errors = new();
    public readonly ScenarioRunner Runner;
    public readonly GameObject Room, Crate, HiddenCrate, Shelf, Lamp, Button;

    public RunnerFixture()
    {
        Session = GameSetup.Create(PrefsStore.InMemory(), 1, Errors, rethrowComponentErrors: true);
        Runner = new ScenarioRunner(Session.Runtime, Output, Session.Store,
            [.. Session.Assemblies, typeof(Probe).Assembly], Errors);
        var rt = Session.Runtime;
        rt.BeginScene("hand");
        Room = rt.CreateObject("Room");
        Crate = rt.CreateObject("Crate", Room.Transform);
        Crate.Tag = "Box";
        HiddenCrate = rt.CreateObject("Crate", Room.Transform);
        HiddenCrate.Tag = "Box";
        Shelf = rt.CreateObject("Shelf", Room.Transform);
        Lamp = rt.CreateObject("Lamp");
        Lamp.Tag = "Box";
        Lamp.Transform.Position = new Vector3(3, 0, 4);

        var roomProbe = Room.AddComponent<Probe>();
        roomProbe.target = Shelf;
        roomProbe.items.Add(Crate);
        roomProbe.items.Add(Lamp);
        Crate.AddComponent<Probe>().hp = 10;
        HiddenCrate.AddComponent<Probe>().hp = 20;
        HiddenCrate.SetActive(false);

        Button = rt.CreateObject("Button");
        Button.AddComponent<UiRect>();
        Button.AddComponent<UiButton>().onClick.Add(new ComponentCall(Room, "Probe", "Hit"));
    }

    public int Run(params string[] lines) => Runner.Run(lines, "t");

    public string[] OutputLines => Output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
