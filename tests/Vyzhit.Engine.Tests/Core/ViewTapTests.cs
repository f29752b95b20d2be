using System.Numerics;
using Vyzhit.Engine.Tests.Physics;

namespace Vyzhit.Engine.Tests.Core;

/// <summary>
/// What the view meets (<see cref="Taps.AlongView"/>) is asked several times in a frame (the crosshair, the prompt, the
/// interact key) and answered again from the last ray while nothing can have changed: each change between two asks of
/// one frame must give the answer a new ray gives.
/// </summary>
public class ViewTapTests
{
    private const int Hidden = 5;

    private sealed class View
    {
        public readonly PhysicsScene S = new();
        public readonly GameObject Camera, Can, Wall, Holder;

        public View()
        {
            Camera = S.Rt.CreateObject("Camera");
            Camera.Transform.Position = new Vector3(0, 1, 0);
            Camera.AddComponent<CameraView>();
            Wall = S.Box("Wall", new Vector3(0, 1, 6), new Vector3(4, 2, 0.2f));
            Wall.AddComponent<TapCounter>();
            Holder = S.Rt.CreateObject("Holder");
            Holder.AddComponent<TapCounter>();
            Can = S.Box("Can", new Vector3(0, 1, 3), new Vector3(0.5f, 0.5f, 0.5f));
            Can.AddComponent<TapCounter>();
        }

        public GameObject? Ask() => Taps.AlongView(S.Rt, 10f, ~(1 << Hidden));
    }

    public static TheoryData<string, string?, string?> Changes() => new()
    {
        { "nothing", "Can", "Can" },
        { "turn away", "Can", null },
        { "step aside", "Can", "Wall" },
        { "hide the can", "Can", "Wall" },
        { "switch its handler off", "Can", null },
        { "switch its handler on", null, "Can" },
        { "put it on a layer the view skips", "Can", "Wall" },
        { "put it under an object that hears taps", null, "Holder" },
        { "destroy it", "Can", "Wall" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_between_two_asks_of_a_frame_gives_the_new_answer(string change, string? before, string? after)
    {
        var v = new View();
        // A can nobody hears taps on stops the view: nothing is tapped.
        if (change is "switch its handler on" or "put it under an object that hears taps") v.Can.GetComponent<TapCounter>()!.Enabled = false;
        Assert.Equal(before, v.Ask()?.Name);
        switch (change)
        {
            case "switch its handler on": v.Can.GetComponent<TapCounter>()!.Enabled = true; break;
            case "turn away": v.Camera.Transform.Rotation = EulerMath.FromEuler(0f, 180f, 0f); break;
            case "step aside": v.Camera.Transform.Position = new Vector3(1.5f, 1, 0); break;
            case "hide the can": v.Can.SetActive(false); break;
            case "switch its handler off": v.Can.GetComponent<TapCounter>()!.Enabled = false; break;
            case "put it on a layer the view skips": v.Can.Layer = Hidden; break;
            case "put it under an object that hears taps": v.Can.Transform.SetParent(v.Holder.Transform); break;
            case "destroy it": v.S.Rt.DestroyNow(v.Can); break;
        }
        Assert.Equal(after, v.Ask()?.Name);
    }
}
