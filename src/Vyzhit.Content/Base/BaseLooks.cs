using Vyzhit.Content.Sounds;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Content;

/// <summary>Gives the door's control its opening and closing sounds (made sounds, set when the door is first shown).</summary>
public sealed class BaseDoorSounds : Component
{
    protected override void Created()
    {
        var control = GetComponent<DoorEnab>();
        if (control == null) return;
        control.openSound = ClipFactory.Get(ClipFactory.AxeThud);
        control.closeSound = ClipFactory.Get(ClipFactory.DoorKnock);
    }
}

/// <summary>The generator's look while it runs: its sounds (start-up, running) and the running light.</summary>
public sealed class GeneratorLook : Component, IFrame
{
    public GameObject? running;
    [RuntimeState] public Generator? generator;

    protected override void Created()
    {
        generator = GetComponent<Generator>();
        if (generator != null) generator.GenaS = [ClipFactory.Get(ClipFactory.GeneratorStart), ClipFactory.Get(ClipFactory.GeneratorRun)];
    }

    public void Frame() => running?.SetActive(generator is { turnon: 1 });
}
