using System.Numerics;
using Vyzhit.Content.World;

namespace Vyzhit.Content;

/// <summary>
/// Where everything of the base stands, in world units (x, z on the ground; <see cref="Y"/> is the yard's height).
/// The compound is a ring fence of radius <see cref="Radius"/> round <see cref="Centre"/>: 35 slots, the door in the
/// west slot (where the road from the town arrives) and the 34 segments in the others, counted anticlockwise seen
/// from above, starting north of the door. Scenes and other content read the places from here.
/// </summary>
public static class BaseLayout
{
    public static readonly Vector2 Centre = new(120f, 120f);
    public const float Radius = 25f;
    public const int Slots = 35;
    public const int Segments = 34;
    public const float FenceHeight = 2.6f;
    public const float FenceThickness = 0.25f;

    public static float Y => Terrain.BaseHeight;

    /// <summary>The angle (radians, 0 = +x, anticlockwise from above towards +z) of the door's slot: west.</summary>
    public const float DoorAngle = MathF.PI;

    /// <summary>Length of one slot along the ring.</summary>
    public static float SlotLength => 2f * Radius * MathF.Sin(MathF.PI / Slots);

    /// <summary>The middle of slot <paramref name="slot"/> (0 is the door) on the ring.</summary>
    public static Vector2 SlotCentre(int slot)
    {
        var a = SlotAngle(slot);
        return Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (Radius * MathF.Cos(MathF.PI / Slots));
    }

    /// <summary>Clockwise from the door seen from above means towards -z from the west: slot n sits n slots round.</summary>
    public static float SlotAngle(int slot) => DoorAngle - slot * MathF.Tau / Slots;

    /// <summary>Segment i (0 to 33) stands in slot i + 1.</summary>
    public static Vector2 Segment(int i) => SlotCentre(i + 1);

    public static Vector2 Door => SlotCentre(0);

    /// <summary>Inside the fence, by the door: the player's place when arriving at the base.</summary>
    public static readonly Vector2 StartPoint = new(101f, 118f);
    /// <summary>The volume that tells the base has been reached: just inside the door.</summary>
    public static readonly Vector2 ArrivalTrigger = new(100f, 120f);
    /// <summary>Where companions stand when they live at the base.</summary>
    public static readonly Vector2[] CompanionSpawns = [new(112f, 126f), new(114f, 110f)];
    /// <summary>Places inside where a companion's fight ends ("stopkill").</summary>
    public static readonly Vector2[] StopKill = [new(110f, 120f), new(126f, 128f), new(126f, 110f)];

    public static readonly Vector2 Chest = new(108f, 126f);
    /// <summary>The board with the build, tower and repair controls, facing the door.</summary>
    public static readonly Vector2 Workbench = new(103f, 113.5f);
    public static readonly Vector2 GeneratorPlace = new(119f, 137f);
    public static readonly Vector2 Garden = new(129f, 116f);
    public static readonly Vector2 SeedsPlace = new(123.5f, 114f);
    public static readonly Vector2 ShovelPlace = new(123.5f, 118f);
    public static readonly Vector2[] Beds = [new(137f, 124f), new(137f, 127f)];

    /// <summary>Where the generator, the seeds and the shovel lie before they are brought.</summary>
    public static readonly Vector2 GeneratorFound = new(70f, 128f);
    public static readonly Vector2 SeedsFound = new(-118f, 56f);
    /// <summary>The seeds lie on the farm's table.</summary>
    public const float SeedsLift = 1f;
    public static readonly Vector2 ShovelFound = new(126f, 131f);

    /// <summary>The four watchtowers just inside the ring, one by the door.</summary>
    public static Vector2 Tower(int i)
    {
        var a = (75f + i * 90f) * MathF.PI / 180f;
        return Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (Radius - 4.5f);
    }

    /// <summary>The six lamps round the yard.</summary>
    public static Vector2 Lamp(int i)
    {
        var a = (15f + i * 60f) * MathF.PI / 180f;
        return Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 15f;
    }

    /// <summary>Raid points some 5 to 8 beyond the fence: a player in the yard near that side keeps what comes out of
    /// them (zombies vanish beyond 40 from the player) and is noticed through the fence (within 7), so the raid walks
    /// into the fence.</summary>
    public static readonly Vector2[] RaidPoints =
    [
        Around(200f, 31f), Around(255f, 31f), Around(315f, 32f), Around(40f, 31f), Around(120f, 33f),
    ];

    /// <summary>A point at <paramref name="degrees"/> (0 = east, 90 = north) and <paramref name="distance"/> from the centre.</summary>
    public static Vector2 Around(float degrees, float distance)
    {
        var a = degrees * MathF.PI / 180f;
        return Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * distance;
    }

    /// <summary>A point inside the fence.</summary>
    public static bool Inside(Vector2 p) => Vector2.Distance(p, Centre) < Radius - FenceThickness;

    public static Vector3 At(Vector2 p, float lift = 0f) => new(p.X, Y + lift, p.Y);
}
