/*
 * Assembles each building out of boxes, tilted slabs, triangles and cylinders collected in a new
 * Kit, then turns that Kit into a Piece with Build as the last step. Boxes are given by centre and
 * full size in metres, which is why heights appear as halves and half-sums, while spots are given
 * at the surface where things rest. The private helpers add doors, windows and furniture to the
 * caller's Kit and return nothing, so a building is simply the sum of the calls made before Build.
 * No state outlives a call, and the same arguments give the same shapes.
 */
using System.Numerics;
using Vyzhit.Engine;
using static Vyzhit.Content.World.Kit;

namespace Vyzhit.Content.World;

/// <summary>
/// Low-poly buildings. Each model stands on its own origin (ground level, the footprint centred), its front (the door)
/// faces +Z, and it comes with the boxes its walls collide with. Enterable ones have a door gap, a floor and furniture
/// whose tops are <see cref="Piece.Spots"/> where supplies sit.
/// </summary>
public static class Buildings
{
    /// <summary>
    /// Width of the gap FrontWithDoor leaves in a wall; the closed leaf is 0.2 narrower. The shed
    /// and the garage have openings of their own and do not follow this value.
    /// </summary>
    public const float DoorWidth = 1.5f;
    /// <summary>
    /// Measured from the model's ground, not from its floor: in a house, whose floor top is at
    /// 0.14, the clear opening is 2.16 high. Walls passed to FrontWithDoor must be taller than
    /// this, or the piece over the door gets a height of zero or less.
    /// </summary>
    public const float DoorHeight = 2.3f;

    /// <summary>A one-storey house with a gable roof; enterable (door gap, floor, table and cabinet inside) or shut.</summary>
    public static Piece House(string name, Rgba walls, Rgba roof, bool enterable, float width = 8f, float depth = 7f)
    {
        var k = new Kit();
        const float h = 3f, t = 0.22f, floorTop = 0.14f;
        // Front windows sit 1.5 in from the corners, so the width has a lower limit. At width 6 a
        // window frame's inner edge is at 3 - 1.5 - 0.65 = 0.85, just where the door's frame ends;
        // anything narrower makes them overlap.
        float hw = width / 2f, hd = depth / 2f;

        k.Part(V(0, 0.06f, 0), V(width + 0.12f, 0.12f, depth + 0.12f), Pal.DarkConcrete);
        k.Part(V(0, 0.13f, 0), V(width - 2 * t, 0.02f, depth - 2 * t), Pal.FloorWood);
        // One box covers both floor layers, 0 to 0.12 and 0.12 to 0.14, so the surface walked on
        // is exactly floorTop, the height the furniture and the floor spot start from.
        k.Collide(V(0, floorTop / 2, 0), V(width, floorTop, depth));

        k.Solid(V(0, h / 2, -hd + t / 2), V(width, h, t), walls);
        // Side walls are shorter by two wall thicknesses because the back and front walls run the
        // full width; this way the corners meet without overlapping faces.
        k.Solid(V(-hw + t / 2, h / 2, 0), V(t, h, depth - 2 * t), walls);
        k.Solid(V(hw - t / 2, h / 2, 0), V(t, h, depth - 2 * t), walls);
        FrontWithDoor(k, width, h, hd - t / 2, t, walls, enterable);

        // Windows: framed dark panes through the wall, so they read from inside too.
        foreach (var x in new[] { -hw + 1.5f, hw - 1.5f }) Window(k, V(x, 1.6f, hd - t / 2), 1.1f, 1.0f, t, alongX: true);
        foreach (var x in new[] { -1.8f, 1.8f }) Window(k, V(x, 1.6f, -hd + t / 2), 1.1f, 1.0f, t, alongX: true);
        foreach (var s in new[] { -1f, 1f }) Window(k, V(s * (hw - t / 2), 1.6f, 0), 1.1f, 1.0f, t, alongX: false);

        // Gable roof, ridge along X, eaves over the front and the back.
        const float rise = 1.7f, over = 0.45f;
        var pitch = MathF.Atan2(rise, hd);
        // Length of a roof slab along its slope, from the ridge to the eave's edge. With depth 7,
        // hd is 3.5, the pitch is atan(1.7 / 3.5), about 25.9 degrees, and the slope is 3.95 /
        // 0.90, about 4.39.
        var slope = (hd + over) / MathF.Cos(pitch);
        foreach (var side in new[] { 1f, -1f })
        {
            var ridge = V(0, h + rise, 0);
            // The eave drops below the wall top by the overhang times the slope, about 0.22 at
            // depth 7, so the line from the ridge at 4.7 passes through the wall top (height 3 at
            // z = 3.5) instead of cutting into the wall or floating over it.
            var eave = V(0, h - over * MathF.Tan(pitch), side * (hd + over));
            // The slab's centre is the middle of the ridge-eave line, raised by half its 0.12
            // thickness so that its underside, not its middle, lies near the wall tops. A positive
            // turn about X lowers the +Z end, hence the sign follows the side.
            k.Tilted((ridge + eave) / 2 + V(0, 0.06f, 0), V(width + 0.7f, 0.12f, slope), Quaternion.CreateFromAxisAngle(Vector3.UnitX, side * pitch), roof);
        }
        // The gable triangles have no thickness, so each end gets one on the wall's outer face and
        // one on its inner face, t apart; the inner pair closes the gable as seen from the room,
        // which has no ceiling.
        foreach (var x in new[] { -hw, hw - t, -hw + t, hw })
            k.Tri2(V(x, h, -hd), V(x, h, hd), V(x, h + rise, 0), walls);
        k.Part(V(hw * 0.45f, h + rise * 0.8f, -hd * 0.35f), V(0.6f, 1.6f, 0.6f), Pal.C(120, 70, 56, SurfacePattern.Bricks));

        // A shut house offers only the "porch" spot; "table", "cabinet" and "floor" exist only
        // when it is enterable, so whoever places supplies by spot name must know which kind was
        // built.
        if (enterable)
        {
            Table(k, V(-hw + 1.4f, floorTop, -hd + 1.3f), "table");
            Cabinet(k, V(hw - 1.1f, floorTop, -hd + t + 0.3f), 1.6f, "cabinet", walls);
            k.Part(V(0, floorTop + 0.01f, 0.4f), V(2.2f, 0.02f, 1.6f), Pal.Cloth);
            k.Spot("floor", V(0.6f, floorTop, 0.9f));
        }
        // Outside the front wall, so its height is the ground's 0 and not floorTop.
        k.Spot("porch", V(hw - 0.8f, 0, hd + 0.9f));
        return k.Build(name);
    }

    /// <summary>
    /// A two-storey town block with a flat roof. <paramref name="shop"/> opens the ground floor (door, shop window,
    /// counter and cabinets); <paramref name="police"/> adds the blue band, the light bar and desks.
    /// </summary>
    public static Piece Block(string name, Rgba walls, Rgba band, bool shop, bool police = false, float width = 11f, float depth = 9f)
    {
        var k = new Kit();
        const float h = 7f, ground = 3.4f, t = 0.3f;
        float hw = width / 2f, hd = depth / 2f;
        var trim = Pal.C(214, 208, 196);

        if (!shop)
        {
            // A closed block is one filled box, with the door and windows laid on its faces. It
            // has no interior and no spots at all.
            k.Solid(V(0, h / 2, 0), V(width, h, depth), walls);
            Door(k, V(0, DoorHeight / 2, hd), false);
        }
        else
        {
            // The shop is stacked in three layers that meet without overlapping: ground-floor
            // walls from 0 to 3.4, a slab from 3.4 to 3.6, and the upper storey as a filled box
            // from 3.6 to 7.
            k.Solid(V(0, (ground + h) / 2 + 0.1f, 0), V(width, h - ground - 0.2f, depth), walls);
            k.Solid(V(0, ground + 0.1f, 0), V(width, 0.2f, depth), Pal.Concrete);
            k.Solid(V(0, ground / 2, -hd + t / 2), V(width, ground, t), walls);
            k.Solid(V(-hw + t / 2, ground / 2, 0), V(t, ground, depth - 2 * t), walls);
            k.Solid(V(hw - t / 2, ground / 2, 0), V(t, ground, depth - 2 * t), walls);
            FrontWithDoor(k, width, ground, hd - t / 2, t, walls, true);
            // The floor's top is at 0.05, the base height passed to every table, counter and
            // cabinet below; change them together.
            k.Solid(V(0, 0.025f, 0), V(width - 2 * t, 0.05f, depth - 2 * t), Pal.FloorTiles);
            // Shop windows either side of the door.
            foreach (var x in new[] { -hw / 2 - 0.4f, hw / 2 + 0.4f }) Window(k, V(x, 1.55f, hd - t / 2), 2.6f, 1.7f, t, alongX: true);
            k.Part(V(0, 2.95f, hd + 0.05f), V(width - 1f, 0.6f, 0.12f), band); // the sign board

            // The fittings are chosen inside the shop branch, so police without shop changes only
            // the outside.
            if (police)
            {
                Table(k, V(-hw + 2f, 0.05f, -0.6f), "desk1", 1.6f, 0.8f);
                Table(k, V(hw - 2.2f, 0.05f, -0.6f), "desk2", 1.6f, 0.8f);
                Cabinet(k, V(-hw + 1.2f, 0.05f, -hd + t + 0.3f), 2f, "locker", Pal.C(90, 100, 112));
                Cabinet(k, V(1.4f, 0.05f, -hd + t + 0.3f), 2.4f, "rack", Pal.C(70, 76, 82));
                Counter(k, V(0, 0.05f, hd - 2.2f), 3.2f, "counter");
            }
            else
            {
                Counter(k, V(0.8f, 0.05f, -hd + 1.8f), 4.2f, "counter");
                Cabinet(k, V(-hw + t + 0.3f, 0.05f, -0.5f), 3.6f, "shelfL", Pal.C(150, 140, 120), alongZ: true);
                Cabinet(k, V(hw - t - 0.3f, 0.05f, 0.2f), 3.6f, "shelfR", Pal.C(150, 140, 120), alongZ: true);
            }
            k.Spot("floor", V(-1.2f, 0.05f, 0.8f));
        }

        // Upper-storey windows all round, ground-floor windows on the sides and back of closed blocks.
        for (var i = 0; i < 4; i++)
        {
            var x = -hw + width * (i + 0.5f) / 4f;
            FlatWindow(k, V(x, 5.1f, hd), 1.2f, 1.4f, 0f);
            FlatWindow(k, V(x, 5.1f, -hd), 1.2f, 1.4f, MathF.PI);
            // Keeps the door clear. At width 11 the columns are at -4.125, -1.375, 1.375 and
            // 4.125, so only the outer two get a ground-floor window; a column beyond 1.5 has its
            // frame start at 0.8 or more, past the leaf's edge at 0.65.
            if (!shop && MathF.Abs(x) > 1.5f) FlatWindow(k, V(x, 1.8f, hd), 1.2f, 1.4f, 0f);
            if (!shop) FlatWindow(k, V(x, 1.8f, -hd), 1.2f, 1.4f, MathF.PI);
        }
        for (var i = 0; i < 3; i++)
        {
            var z = -hd + depth * (i + 0.5f) / 3f;
            FlatWindow(k, V(hw, 5.1f, z), 1.2f, 1.4f, MathF.PI / 2);
            FlatWindow(k, V(-hw, 5.1f, z), 1.2f, 1.4f, -MathF.PI / 2);
            if (!shop)
            {
                FlatWindow(k, V(hw, 1.8f, z), 1.2f, 1.4f, MathF.PI / 2);
                FlatWindow(k, V(-hw, 1.8f, z), 1.2f, 1.4f, -MathF.PI / 2);
            }
        }

        k.Part(V(0, 0.3f, 0), V(width + 0.08f, 0.6f, depth + 0.08f), Pal.DarkConcrete);
        // Slightly taller and wider than the slab between the storeys, so it wraps the slab's edge
        // and hides the joint.
        k.Part(V(0, ground + 0.1f, 0), V(width + 0.12f, 0.22f, depth + 0.12f), police ? Pal.C(40, 70, 150) : trim);
        k.Part(V(0, h + 0.03f, 0), V(width - 0.1f, 0.06f, depth - 0.1f), Pal.RoofDark);
        k.Part(V(0, h + 0.25f, hd - 0.12f), V(width, 0.5f, 0.24f), trim);
        k.Part(V(0, h + 0.25f, -hd + 0.12f), V(width, 0.5f, 0.24f), trim);
        k.Part(V(hw - 0.12f, h + 0.25f, 0), V(0.24f, 0.5f, depth), trim);
        k.Part(V(-hw + 0.12f, h + 0.25f, 0), V(0.24f, 0.5f, depth), trim);
        k.Part(V(hw * 0.4f, h + 0.5f, -hd * 0.3f), V(1.4f, 1f, 1f), Pal.Metal);
        if (police)
        {
            k.Part(V(0, ground + 0.45f, hd + 0.12f), V(1.6f, 0.22f, 0.22f), Pal.C(60, 110, 255, glow: true));
            // Same outline as the sign board, but its front is at hd + 0.17 against the board's hd
            // + 0.11, so on a police shop this colour shows in place of band.
            k.Part(V(0, 2.95f, hd + 0.12f), V(width - 1f, 0.6f, 0.1f), Pal.C(232, 232, 236));
        }
        return k.Build(name);
    }

    /// <summary>A small metal shed with a lean-to roof, a door gap and a workbench.</summary>
    public static Piece Shed(string name, Rgba walls)
    {
        var k = new Kit();
        const float w = 4f, d = 3.4f, h = 2.6f, t = 0.12f;
        k.Solid(V(0, 0.05f, 0), V(w, 0.1f, d), Pal.Concrete);
        k.Solid(V(0, h / 2, -d / 2 + t / 2), V(w, h, t), walls);
        k.Solid(V(-w / 2 + t / 2, h / 2, 0), V(t, h, d - 2 * t), walls);
        k.Solid(V(w / 2 - t / 2, h / 2, 0), V(t, h, d - 2 * t), walls);
        // Width of the wall on each side of a 1.6 gap: (4 - 1.6) / 2 = 1.2. The piece over the gap
        // then fills 2.15 to 2.6.
        var side = (w - 1.6f) / 2f;
        k.Solid(V(-w / 2 + side / 2, h / 2, d / 2 - t / 2), V(side, h, t), walls);
        k.Solid(V(w / 2 - side / 2, h / 2, d / 2 - t / 2), V(side, h, t), walls);
        k.Solid(V(0, (2.15f + h) / 2, d / 2 - t / 2), V(1.6f, h - 2.15f, t), walls);
        // The negative angle lifts the door side: over the slab's 4 m depth the front edge ends
        // near 3.04 and the back edge near 2.56.
        k.Tilted(V(0, h + 0.2f, 0), V(w + 0.5f, 0.08f, d + 0.6f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.12f), Pal.RoofTin);
        var bench = Pal.WoodDark;
        k.Solid(V(0, 0.47f, -d / 2 + 0.5f), V(2.6f, 0.06f, 0.7f), bench);
        foreach (var x in new[] { -1.2f, 1.2f }) k.Part(V(x, 0.25f, -d / 2 + 0.5f), V(0.08f, 0.45f, 0.6f), bench);
        k.Spot("bench", V(-0.6f, 0.5f, -d / 2 + 0.5f));
        k.Spot("floor", V(1f, 0.1f, 0.2f));
        k.Spot("outside", V(w / 2 + 0.7f, 0, 0.6f));
        return k.Build(name);
    }

    /// <summary>The garage by the gas station: a tall metal hall with a wide open front.</summary>
    public static Piece Garage(string name)
    {
        var k = new Kit();
        const float w = 12f, d = 10f, h = 5f, t = 0.2f;
        var walls = Pal.C(150, 156, 160, SurfacePattern.Ribs);
        k.Solid(V(0, 0.05f, 0), V(w, 0.1f, d), Pal.DarkConcrete);
        k.Solid(V(0, h / 2, -d / 2 + t / 2), V(w, h, t), walls);
        k.Solid(V(-w / 2 + t / 2, h / 2, 0), V(t, h, d - 2 * t), walls);
        k.Solid(V(w / 2 - t / 2, h / 2, 0), V(t, h, d - 2 * t), walls);
        // These two walls and the beam over them are written for w = 12 and h = 5: they leave an
        // opening from x = -4 to 4 and up to 4 high. Changing the hall's size means recalculating
        // them by hand.
        k.Solid(V(-5f, h / 2, d / 2 - t / 2), V(2f, h, t), walls);
        k.Solid(V(5f, h / 2, d / 2 - t / 2), V(2f, h, t), walls);
        k.Solid(V(0, 4.5f, d / 2 - t / 2), V(8f, 1f, t), walls);
        k.Part(V(0, h + 0.1f, 0), V(w + 0.4f, 0.2f, d + 0.4f), Pal.RoofDark);
        k.Part(V(0, 4.6f, d / 2 + 0.02f), V(7f, 0.5f, 0.1f), Pal.C(200, 60, 40));
        k.Solid(V(-w / 2 + 0.7f, 0.9f / 2 + 0.1f, -1f), V(1f, 0.9f, 4f), Pal.WoodDark);
        k.Spot("bench", V(-w / 2 + 0.7f, 1.0f, -0.4f));
        k.Spot("bench2", V(-w / 2 + 0.7f, 1.0f, -2.2f));
        Cabinet(k, V(3f, 0.1f, -d / 2 + t + 0.3f), 3f, "shelf", Pal.C(120, 70, 50));
        for (var i = 0; i < 3; i++)
        {
            var c = V(w / 2 - 0.7f, 0.1f, -3f + i * 0.75f);
            k.M.AddCylinder(c, 0.32f, 0.32f, 0.9f, 10, i == 1 ? Pal.C(60, 90, 150, SurfacePattern.Ribs) : Pal.C(150, 50, 40, SurfacePattern.Ribs));
            // A cylinder goes straight into the mesh and is placed by its base, while a collision
            // box is placed by its centre; hence the separate box, raised by half the barrel's 0.9
            // height.
            k.Collide(c + V(0, 0.45f, 0), V(0.64f, 0.9f, 0.64f));
        }
        // On the middle barrel: i = 1 gives z = -3 + 0.75 = -2.25, and its top is at 0.1 + 0.9 =
        // 1.0.
        k.Spot("barrel", V(w / 2 - 0.7f, 1.01f, -2.25f));
        for (var i = 0; i < 4; i++)
            k.M.AddCylinder(V(-2f, 0.1f + i * 0.22f, -3.6f), 0.42f, 0.42f, 0.22f, 10, Pal.Rubber);
        // One box for the whole stack: four tyres of 0.22 reach 0.98, and the box runs from 0.1 to
        // 1.0, where the "tyres" spot lies.
        k.Collide(V(-2f, 0.55f, -3.6f), V(0.84f, 0.9f, 0.84f));
        k.Spot("tyres", V(-2f, 1.0f, -3.6f));
        k.Part(V(0.5f, 0.11f, 1f), V(3f, 0.01f, 4f), Pal.C(50, 48, 46));
        return k.Build(name);
    }

    /// <summary>The filling station: a canopy on four posts over two pumps, with a small kiosk behind.</summary>
    public static Piece GasStation(string name)
    {
        var k = new Kit();
        var red = Pal.C(196, 52, 40);
        k.Part(V(0, 0.04f, 0), V(14f, 0.08f, 9f), Pal.Concrete);
        foreach (var x in new[] { -5.5f, 5.5f })
            foreach (var z in new[] { -3f, 3f })
                k.Solid(V(x, 2.3f, z), V(0.35f, 4.6f, 0.35f), Pal.White);
        k.Part(V(0, 4.8f, 0), V(13f, 0.5f, 8f), Pal.White);
        // Only 0.025 larger than the canopy on each side, which makes it a stripe round the edge.
        k.Part(V(0, 4.8f, 0), V(13.05f, 0.2f, 8.05f), red);
        foreach (var x in new[] { -2.2f, 2.2f })
        {
            k.Solid(V(x, 0.8f, 0), V(0.7f, 1.6f, 0.45f), red);
            k.Part(V(x, 1.25f, 0.24f), V(0.45f, 0.35f, 0.02f), Pal.Glass);
            k.Part(V(x, 1.65f, 0), V(0.75f, 0.12f, 0.5f), Pal.White);
            k.Part(V(x + 0.38f, 0.9f, 0.1f), V(0.06f, 0.7f, 0.06f), Pal.Rubber);
        }
        k.Solid(V(0, 0.25f, 0), V(6f, 0.5f, 1f), Pal.Concrete);
        // The kiosk with a serving window; its sill holds what is left behind.
        const float kz = -7.5f;
        // The origin is the middle of the canopy, so the kiosk lies wholly behind the concrete
        // pad: its front face is at z = -5.75 and its roof reaches back to -9.45. Allow for that
        // when placing the station.
        k.Solid(V(0, 1.5f, kz), V(5f, 3f, 3.5f), Pal.C(222, 212, 186, SurfacePattern.Noise));
        k.Part(V(0, 3.1f, kz), V(5.4f, 0.2f, 3.9f), red);
        FlatWindow(k, V(0, 1.6f, kz + 1.75f), 2.2f, 1.0f, 0f);
        k.Solid(V(0, 1.05f, kz + 1.95f), V(2.4f, 0.1f, 0.4f), Pal.Frame);
        k.Spot("sill", V(0.5f, 1.1f, kz + 2.0f));
        k.Spot("island", V(-1f, 0.5f, 0.1f));
        return k.Build(name);
    }

    /// <summary>The bus stop at the arrival: a shelter with a bench, a roof and the stop sign.</summary>
    public static Piece BusStop(string name)
    {
        var k = new Kit();
        var frame = Pal.C(70, 110, 150, SurfacePattern.Ribs);
        k.Part(V(0, 0.06f, 0), V(5f, 0.12f, 2.4f), Pal.Concrete);
        k.Solid(V(0, 1.3f, -0.8f), V(4f, 2.2f, 0.08f), Pal.C(80, 104, 112));
        foreach (var x in new[] { -2f, 2f })
        {
            k.Solid(V(x, 1.25f, -0.2f), V(0.1f, 2.5f, 1.3f), frame);
        }
        k.Tilted(V(0, 2.6f, -0.1f), V(4.5f, 0.1f, 1.8f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.08f), frame);
        k.Solid(V(0, 0.47f, -0.45f), V(3.4f, 0.08f, 0.5f), Pal.WoodDark);
        foreach (var x in new[] { -1.5f, 1.5f }) k.Part(V(x, 0.25f, -0.45f), V(0.08f, 0.42f, 0.4f), Pal.Metal);
        k.Solid(V(3.2f, 1.3f, 0.6f), V(0.1f, 2.6f, 0.1f), Pal.Metal);
        k.Part(V(3.2f, 2.5f, 0.6f), V(0.7f, 0.7f, 0.06f), Pal.C(240, 200, 40));
        // Smaller than the yellow plate but thicker, so it stands out on both faces of the sign.
        k.Part(V(3.2f, 2.5f, 0.6f), V(0.45f, 0.45f, 0.08f), Pal.C(40, 110, 60));
        k.Part(V(-1.2f, 1.6f, -0.75f), V(1f, 1.2f, 0.03f), Pal.White);
        k.Spot("bench", V(0.9f, 0.52f, -0.45f));
        k.Spot("bench2", V(-1.1f, 0.52f, -0.45f));
        return k.Build(name);
    }

    // ------------------------------------------------------------------ parts

    private static void FrontWithDoor(Kit k, float width, float h, float z, float t, Rgba walls, bool open)
    {
        float hw = width / 2f, dw = DoorWidth / 2f;
        // Wall left on each side of the gap. A house of width 8 gives 4 - 0.75 = 3.25, so the left
        // piece runs from -4 to -0.75. The z passed in is the middle of the wall's thickness.
        var side = hw - dw;
        k.Solid(V(-hw + side / 2, h / 2, z), V(side, h, t), walls);
        k.Solid(V(hw - side / 2, h / 2, z), V(side, h, t), walls);
        k.Solid(V(0, (DoorHeight + h) / 2, z), V(DoorWidth, h - DoorHeight, t), walls);
        k.Part(V(0, DoorHeight + 0.06f, z), V(DoorWidth + 0.2f, 0.12f, t + 0.06f), Pal.Frame);
        Door(k, V(0, DoorHeight / 2, z), open, t);
    }

    /// <summary>A closed door (which blocks) or one standing open inwards.</summary>
    private static void Door(Kit k, Vector3 centre, bool open, float wallT = 0.3f)
    {
        if (!open)
        {
            k.Part(centre + V(0, 0, 0.02f), V(DoorWidth - 0.2f, DoorHeight - 0.1f, 0.06f), Pal.DoorWood);
            return;
        }
        // The leaf stands at right angles to the wall by the +X jamb, starting at the wall's inner
        // face and reaching 1.2 into the room. Only this case uses wallT.
        k.Part(centre + V(DoorWidth / 2 - 0.05f, 0, -wallT / 2 - 0.6f), V(0.05f, DoorHeight - 0.1f, 1.2f), Pal.DoorWood);
    }

    private static void Window(Kit k, Vector3 centre, float w, float h, float wallT, bool alongX)
    {
        // No hole is cut in the wall. Frame, pane and bar share one centre and are each thicker
        // than the last, standing 0.02, 0.035 and 0.045 out of both faces, so each shows over the
        // one before.
        var frame = alongX ? V(w + 0.2f, h + 0.2f, wallT + 0.04f) : V(wallT + 0.04f, h + 0.2f, w + 0.2f);
        var pane = alongX ? V(w, h, wallT + 0.07f) : V(wallT + 0.07f, h, w);
        k.Part(centre, frame, Pal.Frame);
        k.Part(centre, pane, Pal.Glass);
        k.Part(centre, alongX ? V(0.06f, h, wallT + 0.09f) : V(wallT + 0.09f, h, 0.06f), Pal.Frame);
    }

    /// <summary>A window on a solid wall's face, turned by <paramref name="yaw"/> radians from facing +Z.</summary>
    internal static void FlatWindow(Kit k, Vector3 centre, float w, float h, float yaw)
    {
        var keep = k.M.Placement;
        // Vectors multiply from the left, so a point is turned first, then moved to the window's
        // centre, then put through the placement already in force. The old placement must be
        // restored at the end, or everything added later would be turned and moved too.
        k.M.Placement = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(centre) * keep;
        k.M.AddBox(Vector3.Zero, V(w + 0.2f, h + 0.2f, 0.06f), Pal.Frame);
        k.M.AddBox(V(0, 0, 0.01f), V(w, h, 0.07f), Pal.Glass);
        k.M.AddBox(V(0, -h / 2 - 0.1f, 0.06f), V(w + 0.3f, 0.08f, 0.14f), Pal.Frame);
        k.M.Placement = keep;
    }

    private static void Table(Kit k, Vector3 at, string spot, float w = 1.3f, float d = 0.8f)
    {
        const float top = 0.78f;
        k.Part(at + V(0, top - 0.03f, 0), V(w, 0.06f, d), Pal.Wood);
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sz in new[] { -1f, 1f })
                k.Part(at + V(sx * (w / 2 - 0.07f), (top - 0.06f) / 2, sz * (d / 2 - 0.07f)), V(0.06f, top - 0.06f, 0.06f), Pal.WoodDark);
        // A single box up to the table top, so the space between the legs is blocked as well.
        k.Collide(at + V(0, top / 2, 0), V(w, top, d));
        k.Spot(spot, at + V(w * 0.2f, top, 0));
    }

    private static void Counter(Kit k, Vector3 at, float length, string spot)
    {
        k.Solid(at + V(0, 0.5f, 0), V(length, 1f, 0.7f), Pal.C(120, 84, 60, SurfacePattern.Planks));
        k.Part(at + V(0, 1.02f, 0), V(length + 0.1f, 0.04f, 0.8f), Pal.C(200, 190, 170));
        k.Spot(spot, at + V(length * 0.25f, 1.04f, 0));
        // The second spot's name is made from the first, so "counter" also takes "counter2"; do
        // not use that name elsewhere in the same building.
        k.Spot(spot + "2", at + V(-length * 0.3f, 1.04f, 0));
    }

    /// <summary>A low cabinet (its top is the spot) with an open shelf above it against the wall.</summary>
    private static void Cabinet(Kit k, Vector3 at, float length, string spot, Rgba color, bool alongZ = false)
    {
        // S orders a size and O an offset, so the code below can think in length and depth
        // whichever way the cabinet runs.
        Vector3 S(float l, float hgt, float dep) => alongZ ? V(dep, hgt, l) : V(l, hgt, dep);
        Vector3 O(float along, float y, float back) => alongZ ? V(back, y, along) : V(along, y, back);
        // Sends the shelves towards the wall behind. Along X that is always -Z. Along Z the side
        // comes from the cabinet's own x: at -4.9 the shelves shift to -X, at 4.9 to +X, so such a
        // cabinet must stand off the centre line.
        var backSign = alongZ ? -MathF.Sign(at.X) : 1f;
        k.Solid(at + V(0, 0.45f, 0), S(length, 0.9f, 0.5f), color);
        k.Part(at + V(0, 0.91f, 0), S(length + 0.04f, 0.03f, 0.54f), Pal.Shade(color, 0.8f));
        foreach (var y in new[] { 1.45f, 1.95f })
            k.Part(at + O(0, y, -0.1f * backSign), S(length, 0.04f, 0.3f), Pal.Shade(color, 0.9f));
        for (var i = 0; i < 5; i++)
        {
            // Middles of five equal parts of the length: for length 3 they are -1.2, -0.6, 0, 0.6
            // and 1.2. The goods are 0.3 wide, so a cabinet shorter than 1.5 would make them
            // overlap.
            var along = -length / 2 + length * (i + 0.5f) / 5f;
            var tint = Pal.C((byte)(120 + 25 * i), (byte)(170 - 20 * i), (byte)(90 + 30 * (i % 2)));
            // Centre 1.6 less half of 0.26 is 1.47, the top of the lower shelf, so the goods stand
            // on it.
            k.Part(at + O(along, 1.6f, -0.1f * backSign), S(0.3f, 0.26f, 0.2f), tint);
        }
        k.Spot(spot, at + O(length * 0.2f, 0.93f, 0));
    }
}
