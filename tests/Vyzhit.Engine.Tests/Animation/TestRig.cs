using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Engine.Tests.Animation;

/// <summary>
/// Small animation sets for the engine's tests, made with the engine's clip and blow machinery: a figure driven by flags
/// (with a swept blow), a swing played by name, a looping shot and a paced camera. The game's own sets live in content.
/// </summary>
public static class TestRig
{
    public const string Body = "Body", Head = "Head", LeftArm = "LeftArm", RightArm = "RightArm", LeftLeg = "LeftLeg", RightLeg = "RightLeg";
    public const string Blow = "Blow", Weapon = "Weapon", Blade = "AxeBlade";
    public static readonly string[] Limbs = [LeftArm, RightArm, LeftLeg, RightLeg, Head];

    /// <summary>The figure's strike: one second, the blow live from 0.35 to 0.6 and carried 0.9 forward.</summary>
    public const float StrikeStart = 0.35f, StrikeEnd = 0.6f, StrikeLength = 1f;
    public static readonly Vector3 StrikeReach = new(0f, 0f, 0.9f);

    /// <summary>The swing: 0.6 seconds, the blade live from 0.12 to 0.3.</summary>
    public const float SwingStart = 0.12f, SwingEnd = 0.3f, SwingLength = 0.6f;
    public static readonly Vector3 SwingReach = new(0f, -0.2f, 1.4f), SwingFrom = new(0f, 0.3f, 0.2f);

    public static ProceduralClip Still(string name = "idle") => new ProceduralClip(name, 2f)
        .Sine(Head, TrackChannel.Rotation, new Vector3(2f, 3f, 0f));

    /// <summary>The head thrown back 25 degrees and back to rest in half a second.</summary>
    public static ProceduralClip Flinch() => new ProceduralClip("flinch", 0.5f)
        .Rotate(Head, (0f, 0f, 0f, 0f), (0.08f, -25f, 0f, 0f), (0.5f, 0f, 0f, 0f));

    /// <summary>Idle by default; Death over Hit over Attack over Run over Walk, each on the flag of its own name.</summary>
    public static AnimationSet Figure()
    {
        var set = new AnimationSet("figure") { DefaultState = "Idle" };
        set.Named("Idle", Still("figure_idle"));
        set.Flag("Death", "Death", 100, new ProceduralClip("fall", 1f).Rotate(Body, (0f, 0f, 0f, 0f), (1f, -90f, 0f, 0f)), loop: false, interrupts: true);
        set.Flag("Hit", "Hit", 80, Flinch(), loop: false);
        set.Flag("Attack", "Attack", 60, new ProceduralClip("strike", StrikeLength)
            .Rotate(RightArm, (0f, 0f, 0f, 0f), (0.3f, -150f, 0f, 0f), (1f, 0f, 0f, 0f))
            .Blow(Blow, StrikeStart, StrikeEnd, new Vector3(0f, 0.3f, 0.1f), StrikeReach));
        set.Flag("Run", "Run", 40, new ProceduralClip("run", 0.6f).Sine(LeftLeg, TrackChannel.Rotation, new Vector3(50f, 0f, 0f)));
        set.Flag("Walk", "Walk", 20, new ProceduralClip("walk", 1f).Sine(LeftLeg, TrackChannel.Rotation, new Vector3(30f, 0f, 0f)));
        return set;
    }

    /// <summary>"idle", and "AxeHit" played once by name, sweeping <see cref="Blade"/>.</summary>
    public static AnimationSet Swing() => new AnimationSet("swing") { DefaultState = "idle" }
        .Named("idle", Still())
        .Named("AxeHit", new ProceduralClip("chop", SwingLength)
            .Rotate(Weapon, (0f, 0f, 0f, 0f), (0.3f, 60f, 0f, 0f), (SwingLength, 0f, 0f, 0f))
            .Blow(Blade, SwingStart, SwingEnd, SwingFrom, SwingReach), loop: false);

    /// <summary>"idle", "AKShoot" looping and "AKreload" once, all by name.</summary>
    public static AnimationSet Shots() => new AnimationSet("shots") { DefaultState = "idle" }
        .Named("idle", Still())
        .Named("AKShoot", new ProceduralClip("kick", 0.15f).Rotate(Weapon, (0f, 0f, 0f, 0f), (0.03f, -4f, 0f, 0f), (0.15f, 0f, 0f, 0f)))
        .Named("AKreload", new ProceduralClip("reload", 2f), loop: false);

    /// <summary>One pass lasts this long at a "Speedwalk" of 1.</summary>
    public const float PaceLength = 5f;

    /// <summary>"still", and "walk" on its flag at the pace of the "Speedwalk" parameter.</summary>
    public static AnimationSet Pacer()
    {
        var set = new AnimationSet("pacer") { DefaultState = "still" }.Named("still", new ProceduralClip("still", 1f));
        set.Add(new AnimationState { Name = "walk", Condition = "walk", Priority = 10, Clip = new ProceduralClip("bob", 1f).Sine(Head, TrackChannel.Position, new Vector3(0f, 0.04f, 0f)), SpeedParameter = "Speedwalk", Length = PaceLength });
        return set;
    }
}
