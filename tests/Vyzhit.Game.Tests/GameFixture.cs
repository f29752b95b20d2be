using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Game.Tests;

/// <summary>A headless runtime with a fresh application state and an in-memory store, for component tests.</summary>
public sealed class GameFixture
{
    public GameFixture(ulong seed = 7)
    {
        GameState.ResetForTests();
        Runtime = new Runtime(seed) { RethrowComponentErrors = true };
        Runtime.BeginScene("test");
    }

    public Runtime Runtime { get; }

    public GameObject Object(string name, Vector3 position = default, string tag = "")
    {
        var o = Runtime.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = position;
        return o;
    }

    public GameObject Player(Vector3 position = default) => Object("Player", position, "Player");

    /// <summary>Runs fixed steps, each followed by a frame of the step's length (as the runner's `step`).</summary>
    public void Steps(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Runtime.FixedStepOnce();
            Runtime.Frame(Runtime.Time.FixedDeltaTime, runFixedSteps: false);
        }
    }

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (var i = 0; i < n; i++) Runtime.Frame(dt);
    }
}
