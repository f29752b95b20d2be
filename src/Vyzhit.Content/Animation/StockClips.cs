using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Content;

/// <summary>
/// The game's character and first-person weapon clips, built on the engine's procedural clips and blow sweeps, with
/// the strike windows and reach of the zombies' blow and the axe blade.
/// Humanoids are animated through child parts named <see cref="Body"/>, <see cref="Head"/>, the four limbs and an optional
/// <see cref="WeaponPart"/>; strikes sweep a child blow volume named <see cref="BlowPart"/> (tagged by the scene, e.g. "EnemyHit").
/// First-person weapons move <see cref="WeaponPart"/> (the model), <see cref="PumpPart"/> (the shotgun's fore-end) and
/// <see cref="MagazinePart"/>; the axe sweeps <see cref="AxeBladePart"/> (tagged "Axe") through the space in front of the camera.
/// Angles are offsets from the rest pose in degrees (pitch positive swings a hanging limb backwards, negative forwards).
/// </summary>
public static class StockClips
{
    public const string Body = "Body";
    public const string Head = "Head";
    public const string LeftArm = "LeftArm";
    public const string RightArm = "RightArm";
    public const string LeftLeg = "LeftLeg";
    public const string RightLeg = "RightLeg";
    public const string WeaponPart = "Weapon";
    public const string PumpPart = "Pump";
    public const string MagazinePart = "Magazine";
    public const string BlowPart = "Blow";
    public const string AxeBladePart = "AxeBlade";

    /// <summary>Seconds into <see cref="Attack"/> at which the blow volume is furthest forward.</summary>
    public const float AttackStrikeStart = 0.35f, AttackStrikeEnd = 0.6f, AttackLength = 1f;
    /// <summary>Where the blow volume ends up in front of the character at the end of the strike (local offset from its rest).</summary>
    public static readonly Vector3 AttackReach = new(0f, 0f, 0.9f);

    public const float AxeStrikeStart = 0.12f, AxeStrikeEnd = 0.3f, AxeLength = 0.6f;
    public static readonly Vector3 AxeReach = new(0f, -0.2f, 1.4f);

    // ---------------------------------------------------------------- humanoid

    public static ProceduralClip Idle() => new ProceduralClip("idle", 3f)
        .Sine(Body, TrackChannel.Position, new Vector3(0f, 0.015f, 0f), cycles: 1f)
        .Sine(Head, TrackChannel.Rotation, new Vector3(2f, 4f, 0f), cycles: 1f, phaseDegrees: 90f)
        .Sine(LeftArm, TrackChannel.Rotation, new Vector3(2f, 0f, 1f), cycles: 1f, bias: new Vector3(0f, 0f, 4f))
        .Sine(RightArm, TrackChannel.Rotation, new Vector3(2f, 0f, -1f), cycles: 1f, bias: new Vector3(0f, 0f, -4f));

    /// <summary>One stride each side per pass; <paramref name="footstepMethod"/> (if any) runs at each footfall.</summary>
    public static ProceduralClip Walk(string? footstepMethod = null) => Gait("walk", 1f, 30f, 20f, 0.03f, footstepMethod);

    public static ProceduralClip Run(string? footstepMethod = null)
    {
        var clip = Gait("run", 0.6f, 55f, 45f, 0.06f, footstepMethod);
        clip.Rotate(Body, (0f, 12f, 0f, 0f)); // lean into the run
        return clip;
    }

    private static ProceduralClip Gait(string name, float length, float legSwing, float armSwing, float bob, string? footstep)
    {
        var clip = new ProceduralClip(name, length)
            .Sine(LeftLeg, TrackChannel.Rotation, new Vector3(legSwing, 0f, 0f))
            .Sine(RightLeg, TrackChannel.Rotation, new Vector3(-legSwing, 0f, 0f))
            .Sine(LeftArm, TrackChannel.Rotation, new Vector3(-armSwing, 0f, 0f))
            .Sine(RightArm, TrackChannel.Rotation, new Vector3(armSwing, 0f, 0f))
            .Sine(Body, TrackChannel.Position, new Vector3(0f, bob, 0f), cycles: 2f, phaseDegrees: 90f)
            .Sine(Body, TrackChannel.Rotation, new Vector3(0f, 4f, 0f));
        if (footstep != null) clip.Event(0f, footstep).Event(length * 0.5f, footstep);
        return clip;
    }

    /// <summary>
    /// An overhead swing of the right arm; the blow volume sweeps forward during the strike window. A looping strike
    /// lands once per pass, so <paramref name="length"/> (seconds) is the time between blows; the swing and its strike
    /// window stretch with it.
    /// </summary>
    public static ProceduralClip Attack(string name = "attack", float length = AttackLength)
    {
        var k = length / AttackLength;
        return new ProceduralClip(name, length)
            .Rotate(RightArm, (0f, 0f, 0f, 0f), (0.3f * k, -150f, 0f, -10f), (0.55f * k, -40f, 0f, 5f), (length, 0f, 0f, 0f))
            .Rotate(LeftArm, (0f, 0f, 0f, 0f), (0.3f * k, -60f, 0f, 10f), (0.55f * k, -30f, 0f, 0f), (length, 0f, 0f, 0f))
            .Rotate(Body, (0f, 0f, 0f, 0f), (0.3f * k, -8f, 10f, 0f), (0.55f * k, 15f, -10f, 0f), (length, 0f, 0f, 0f))
            .Blow(BlowPart, AttackStrikeStart * k, AttackStrikeEnd * k, new Vector3(0f, 0.3f, 0.1f), AttackReach);
    }

    /// <summary>A quick flinch backwards that settles back to rest.</summary>
    public static ProceduralClip Hit() => new ProceduralClip("hit", 0.5f)
        .Rotate(Body, (0f, 0f, 0f, 0f), (0.1f, -18f, 0f, 6f), (0.5f, 0f, 0f, 0f))
        .Rotate(Head, (0f, 0f, 0f, 0f), (0.08f, -25f, 0f, 0f), (0.5f, 0f, 0f, 0f))
        .Rotate(LeftArm, (0f, 0f, 0f, 0f), (0.1f, -35f, 0f, 20f), (0.5f, 0f, 0f, 0f))
        .Rotate(RightArm, (0f, 0f, 0f, 0f), (0.1f, -35f, 0f, -20f), (0.5f, 0f, 0f, 0f));

    /// <summary>Falls over backwards and stays down (play once).</summary>
    public static ProceduralClip Death() => new ProceduralClip("death", 1.2f)
        .Rotate(Body, (0f, 0f, 0f, 0f), (0.2f, 10f, 0f, 0f), (1f, -88f, 0f, 5f), (1.2f, -90f, 0f, 5f))
        .Move(Body, (0f, 0f, 0f, 0f), (1f, 0f, -0.7f, -0.4f), (1.2f, 0f, -0.75f, -0.45f))
        .Rotate(LeftArm, (0f, 0f, 0f, 0f), (1f, -120f, 0f, 40f))
        .Rotate(RightArm, (0f, 0f, 0f, 0f), (1f, -110f, 0f, -45f))
        .Rotate(LeftLeg, (0f, 0f, 0f, 0f), (0.6f, -30f, 0f, 0f), (1.2f, -10f, 0f, 5f))
        .Rotate(RightLeg, (0f, 0f, 0f, 0f), (0.6f, -20f, 0f, 0f), (1.2f, -5f, 0f, -5f));

    /// <summary>Seated: thighs forward, body lowered.</summary>
    public static ProceduralClip Sit() => new ProceduralClip("sit", 2f)
        .Rotate(LeftLeg, (0f, -90f, 0f, 0f))
        .Rotate(RightLeg, (0f, -90f, 0f, 0f))
        .Rotate(LeftArm, (0f, -30f, 0f, 5f))
        .Rotate(RightArm, (0f, -30f, 0f, -5f))
        .Move(Body, (0f, 0f, -0.45f, 0f))
        .Sine(Head, TrackChannel.Rotation, new Vector3(3f, 6f, 0f));

    /// <summary>Arms raised and waving overhead, hips swaying.</summary>
    public static ProceduralClip ArmDance(string name = "dance_arms") => new ProceduralClip(name, 1.6f)
        .Sine(LeftArm, TrackChannel.Rotation, new Vector3(0f, 0f, 35f), cycles: 2f, bias: new Vector3(-150f, 0f, 20f))
        .Sine(RightArm, TrackChannel.Rotation, new Vector3(0f, 0f, 35f), cycles: 2f, phaseDegrees: 180f, bias: new Vector3(-150f, 0f, -20f))
        .Sine(Body, TrackChannel.Rotation, new Vector3(0f, 0f, 8f), cycles: 2f)
        .Sine(Body, TrackChannel.Position, new Vector3(0.05f, 0.04f, 0f), cycles: 2f)
        .Sine(Head, TrackChannel.Rotation, new Vector3(8f, 0f, 0f), cycles: 4f);

    /// <summary>A twisting step dance: the body turns side to side, knees bouncing.</summary>
    public static ProceduralClip TwistDance(string name = "dance_twist") => new ProceduralClip(name, 1.2f)
        .Sine(Body, TrackChannel.Rotation, new Vector3(0f, 30f, 0f), cycles: 2f)
        .Sine(Body, TrackChannel.Position, new Vector3(0f, 0.06f, 0f), cycles: 4f, phaseDegrees: 90f, bias: new Vector3(0f, -0.06f, 0f))
        .Sine(LeftLeg, TrackChannel.Rotation, new Vector3(20f, 0f, 0f), cycles: 2f, bias: new Vector3(-15f, 0f, 0f))
        .Sine(RightLeg, TrackChannel.Rotation, new Vector3(-20f, 0f, 0f), cycles: 2f, bias: new Vector3(-15f, 0f, 0f))
        .Sine(LeftArm, TrackChannel.Rotation, new Vector3(0f, 25f, 0f), cycles: 2f, bias: new Vector3(-70f, 0f, 0f))
        .Sine(RightArm, TrackChannel.Rotation, new Vector3(0f, 25f, 0f), cycles: 2f, bias: new Vector3(-70f, 0f, 0f));

    /// <summary>Standing guard with the weapon raised (a threat stance).</summary>
    public static ProceduralClip Threat() => new ProceduralClip("threat", 2f)
        .Rotate(RightArm, (0f, -80f, 10f, 0f))
        .Rotate(LeftArm, (0f, -70f, -25f, 0f))
        .Sine(Body, TrackChannel.Position, new Vector3(0f, 0.01f, 0f), cycles: 2f);

    /// <summary>Camera bob of the first-person view: a bounce and sway per stride, the footstep method at each footfall.</summary>
    public static ProceduralClip CameraBob(string? footstepMethod = null)
    {
        var clip = new ProceduralClip("camera_walk", 1f)
            .Sine(WeaponPart, TrackChannel.Position, new Vector3(0.02f, 0.03f, 0f), cycles: 1f)
            .Sine(Head, TrackChannel.Position, new Vector3(0f, 0.04f, 0f), cycles: 2f, phaseDegrees: 90f)
            .Sine(Head, TrackChannel.Rotation, new Vector3(0f, 0f, 1f), cycles: 1f);
        if (footstepMethod != null) clip.Event(0.25f, footstepMethod).Event(0.75f, footstepMethod);
        return clip;
    }

    // ---------------------------------------------------------------- first-person weapons

    public static ProceduralClip WeaponIdle() => new ProceduralClip("weapon_idle", 3f)
        .Sine(WeaponPart, TrackChannel.Position, new Vector3(0.003f, 0.006f, 0f), cycles: 1f)
        .Sine(WeaponPart, TrackChannel.Rotation, new Vector3(0.6f, 0.4f, 0f), cycles: 1f, phaseDegrees: 90f);

    public static ProceduralClip WeaponMove() => new ProceduralClip("weapon_move", 0.8f)
        .Sine(WeaponPart, TrackChannel.Position, new Vector3(0.025f, 0.015f, 0f), cycles: 1f)
        .Sine(WeaponPart, TrackChannel.Rotation, new Vector3(1.5f, 2f, 1f), cycles: 1f, phaseDegrees: 90f);

    /// <summary>Shotgun shot: a hard kick up and back, then the pump is worked and the gun settles.</summary>
    public static ProceduralClip ShotgunShoot() => new ProceduralClip("shotgun_shoot", 1f)
        .Rotate(WeaponPart, (0f, 0f, 0f, 0f), (0.05f, -14f, 0f, 2f), (0.3f, -3f, 0f, 0f), (0.45f, 4f, 0f, -6f), (0.75f, 4f, 0f, -6f), (1f, 0f, 0f, 0f))
        .Move(WeaponPart, (0f, 0f, 0f, 0f), (0.05f, 0f, 0.02f, -0.09f), (0.3f, 0f, 0f, -0.01f), (1f, 0f, 0f, 0f))
        .Move(PumpPart, (0f, 0f, 0f, 0f), (0.45f, 0f, 0f, 0f), (0.58f, 0f, 0f, -0.12f), (0.72f, 0f, 0f, 0f));

    /// <summary>Just the pump stroke.</summary>
    public static ProceduralClip ShotgunPump() => new ProceduralClip("shotgun_pump", 0.5f)
        .Rotate(WeaponPart, (0f, 0f, 0f, 0f), (0.1f, 3f, 0f, -6f), (0.4f, 3f, 0f, -6f), (0.5f, 0f, 0f, 0f))
        .Move(PumpPart, (0f, 0f, 0f, 0f), (0.15f, 0f, 0f, -0.12f), (0.3f, 0f, 0f, 0f));

    /// <summary>Shotgun reload: tilted over, shells fed one by one (a dip per shell), pumped, brought back.</summary>
    public static ProceduralClip ShotgunReload() => new ProceduralClip("shotgun_reload", 2f)
        .Rotate(WeaponPart, (0f, 0f, 0f, 0f), (0.3f, 10f, 0f, 35f), (1.6f, 10f, 0f, 35f), (1.8f, 3f, 0f, -6f), (2f, 0f, 0f, 0f))
        .Keys(WeaponPart, TrackChannel.Position,
            new Keyframe(0f, Vector3.Zero), new Keyframe(0.3f, new Vector3(-0.04f, -0.05f, 0f)),
            new Keyframe(0.5f, new Vector3(-0.04f, -0.07f, 0f)), new Keyframe(0.7f, new Vector3(-0.04f, -0.05f, 0f)),
            new Keyframe(0.9f, new Vector3(-0.04f, -0.07f, 0f)), new Keyframe(1.1f, new Vector3(-0.04f, -0.05f, 0f)),
            new Keyframe(1.3f, new Vector3(-0.04f, -0.07f, 0f)), new Keyframe(1.6f, new Vector3(-0.04f, -0.05f, 0f)),
            new Keyframe(2f, Vector3.Zero))
        .Move(PumpPart, (0f, 0f, 0f, 0f), (1.6f, 0f, 0f, 0f), (1.7f, 0f, 0f, -0.12f), (1.8f, 0f, 0f, 0f));

    /// <summary>One rifle round: a short kick, looped while the trigger is held (0.15 s, the rate of fire).</summary>
    public static ProceduralClip RifleShoot() => new ProceduralClip("rifle_shoot", 0.15f)
        .Rotate(WeaponPart, (0f, 0f, 0f, 0f), (0.03f, -4f, 0.8f, 0f), (0.15f, 0f, 0f, 0f))
        .Move(WeaponPart, (0f, 0f, 0f, 0f), (0.03f, 0f, 0.005f, -0.035f), (0.15f, 0f, 0f, 0f));

    /// <summary>Rifle reload: tilt, magazine out and in, a slap, back.</summary>
    public static ProceduralClip RifleReload() => new ProceduralClip("rifle_reload", 2.2f)
        .Rotate(WeaponPart, (0f, 0f, 0f, 0f), (0.3f, 8f, -10f, -30f), (1.8f, 8f, -10f, -30f), (1.9f, 2f, -4f, -20f), (2.2f, 0f, 0f, 0f))
        .Move(MagazinePart, (0f, 0f, 0f, 0f), (0.4f, 0f, 0f, 0f), (0.7f, 0f, -0.25f, 0f), (1.2f, 0f, -0.25f, 0f), (1.55f, 0f, 0f, 0f));

    /// <summary>Axe swing: wound up over the shoulder, chopped down and across; the blade volume sweeps forward during the chop.</summary>
    public static ProceduralClip AxeSwing() => new ProceduralClip("axe_swing", AxeLength)
        .Rotate(WeaponPart, (0f, 0f, 0f, 0f), (0.1f, -45f, -20f, 15f), (0.3f, 60f, 25f, -20f), (0.6f, 0f, 0f, 0f))
        .Move(WeaponPart, (0f, 0f, 0f, 0f), (0.1f, -0.05f, 0.1f, -0.05f), (0.3f, 0.1f, -0.1f, 0.2f), (0.6f, 0f, 0f, 0f))
        .Blow(AxeBladePart, AxeStrikeStart, AxeStrikeEnd, new Vector3(0f, 0.3f, 0.2f), AxeReach);
}

/// <summary>Animation sets made from <see cref="StockClips"/>, with the usual priority Death > Hit > Attack > Run > Walk > Idle.</summary>
public static class StockSets
{
    public const int DeathPriority = 100, HitPriority = 80, AttackPriority = 60, RunPriority = 40, WalkPriority = 20;

    /// <summary>
    /// A character driven by flags; pass the flag names its behaviour uses (null leaves a state out).
    /// The death state interrupts states played by name and holds its last pose; the flinch plays once while its flag stays on.
    /// </summary>
    public static AnimationSet Humanoid(string name, string? run = "Run", string? attack = "Attack", string? hit = "Hit",
        string? death = "Death", string? walk = "Walk", string? footstepMethod = null, float attackLength = StockClips.AttackLength)
    {
        var set = new AnimationSet(name);
        set.Named("Idle", StockClips.Idle());
        if (death != null) set.Flag("Death", death, DeathPriority, StockClips.Death(), loop: false, interrupts: true);
        if (hit != null) set.Flag("Hit", hit, HitPriority, StockClips.Hit(), loop: false);
        if (attack != null) set.Flag("Attack", attack, AttackPriority, StockClips.Attack(length: attackLength));
        if (run != null) set.Flag("Run", run, RunPriority, StockClips.Run(footstepMethod));
        if (walk != null) set.Flag("Walk", walk, WalkPriority, StockClips.Walk(footstepMethod));
        set.DefaultState = "Idle";
        return set;
    }

    /// <summary>The shotgun view: flags "shoot", "reload", "move", "Stay".</summary>
    public static AnimationSet Shotgun() => new AnimationSet("shotgun") { DefaultState = "Stay" }
        .Flag("shoot", "shoot", 30, StockClips.ShotgunShoot(), loop: false)
        .Flag("reload", "reload", 20, StockClips.ShotgunReload(), loop: false)
        .Flag("move", "move", 10, StockClips.WeaponMove())
        .Flag("Stay", "Stay", 0, StockClips.WeaponIdle());

    /// <summary>The rifle view: states "idle", "AKShoot" and "AKreload" played by name.</summary>
    public static AnimationSet Rifle() => new AnimationSet("rifle") { DefaultState = "idle" }
        .Named("idle", StockClips.WeaponIdle())
        .Named("AKShoot", StockClips.RifleShoot())
        .Named("AKreload", StockClips.RifleReload(), loop: false);

    /// <summary>The axe view: "AxeHit" played by name, once, then back to "idle".</summary>
    public static AnimationSet Axe() => new AnimationSet("axe") { DefaultState = "idle" }
        .Named("idle", StockClips.WeaponIdle())
        .Named("AxeHit", StockClips.AxeSwing(), loop: false);

    /// <summary>One camera stride pair lasts this long at "Speedwalk" 1; at a walk of 2.5 (Speedwalk 5) that is a pass a second.</summary>
    public const float CameraPaceLength = 5f;

    /// <summary>The first-person camera: "walk" flag, pace from the "Speedwalk" parameter, the footstep method at each footfall.</summary>
    public static AnimationSet Camera(string? footstepMethod = null)
    {
        var set = new AnimationSet("camera") { DefaultState = "still" }
            .Named("still", new ProceduralClip("camera_still", 1f));
        set.Add(new AnimationState { Name = "walk", Condition = "walk", Priority = 10, Clip = StockClips.CameraBob(footstepMethod), SpeedParameter = "Speedwalk", Length = CameraPaceLength });
        // Head bob switched off: the paces and their footsteps without the bounce.
        var steady = new ProceduralClip("camera_walk_steady", 1f);
        if (footstepMethod != null) steady.Event(0.25f, footstepMethod).Event(0.75f, footstepMethod);
        set.Add(new AnimationState { Name = "walkSteady", Condition = "walkSteady", Priority = 10, Clip = steady, SpeedParameter = "Speedwalk", Length = CameraPaceLength });
        return set;
    }
}
