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

/// <summary>The base's night-mode switch: a tap turns night mode on when it is off and off when it is on, as the
/// settings' choice does; its lamp shows red while night mode is on.</summary>
public sealed class NightSwitch : Component, ITapped, IFrame
{
    public nightmere? mode;
    public GameObject? onLamp;

    public bool AcceptsTap => mode != null;

    public void Tapped()
    {
        if (mode == null) return;
        if (nightmere.nightmereok == 1) mode.nightoff();
        else mode.nighton();
    }

    public void Frame()
    {
        var on = nightmere.nightmereok == 1;
        if (onLamp != null && onLamp.ActiveSelf != on) onLamp.SetActive(on);
    }
}
