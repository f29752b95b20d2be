/*
 * Builds the meshes, collision boxes and named spots for the outdoor props and the supply items. A
 * builder starts its own Kit, adds shapes to it and hands back the finished Piece under the
 * caller's name, so no state passes from one call to the next. Solid and Collide give a model
 * something to bump into, while Part, Tilted and direct calls on the mesh builder only draw.
 * Cylinders that must lie down or turn are added under a temporary Placement, which has to be
 * restored before the next shape. Variation comes from Terrain.Hash with fixed inputs, so equal
 * arguments repeat the same shape, and grass and road markings also read the terrain's heights and
 * roads.
 */
using System.Numerics;
using Vyzhit.Engine;
using static Vyzhit.Content.World.Kit;

namespace Vyzhit.Content.World;

/// <summary>
/// Low-poly props and nature: wrecked cars, trees (a simple one for the distance and a detailed one that encloses it),
/// rocks, fences, the campfire and its flames, clouds, the bed, crates, lamps, water, mist, grass, rain and the supply
/// items. Models stand on their origin and face +Z, like the buildings.
/// </summary>
public static class Props
{
    // ------------------------------------------------------------------ cars

    public static readonly Rgba[] CarPaints = [Pal.C(150, 46, 40), Pal.C(60, 92, 130), Pal.C(196, 186, 150), Pal.C(72, 110, 78)];

    /// <summary>A wreck: a dented body on flat tyres, glass gone, rust on the bonnet; its bonnet and boot are spots.</summary>
    public static Piece WreckedCar(string name, Rgba paint, bool doorMissing)
    {
        var k = new Kit();
        var dark = Pal.C(30, 32, 34);
        // The body spans heights 0.30 to 0.94, and the numbers below hang on that top: the cabin
        // starts at 0.94 and the bonnet and boot spots sit at 0.96. Raising the body means moving
        // them too.
        k.Solid(V(0, 0.62f, 0), V(1.8f, 0.64f, 4.2f), paint);
        k.Part(V(0, 1.22f, -0.3f), V(1.6f, 0.56f, 2.1f), paint);
        k.Collide(V(0, 1.22f, -0.3f), V(1.6f, 0.56f, 2.1f));
        // This box is 4 cm wider than the cabin but lower and shorter, so it shows only as a dark
        // band 2 cm proud of each side, which reads as empty side windows.
        k.Part(V(0, 1.22f, -0.3f), V(1.64f, 0.4f, 1.7f), dark);
        k.Part(V(0, 1.2f, 0.78f), V(1.45f, 0.42f, 0.08f), dark);
        k.Part(V(0, 1.2f, -1.37f), V(1.45f, 0.4f, 0.08f), dark);
        k.Part(V(0.1f, 0.95f, 1.4f), V(1.1f, 0.02f, 0.9f), Pal.Rust);
        k.Part(V(-0.6f, 0.8f, -1.2f), V(0.02f, 0.4f, 0.8f), Pal.Rust);
        k.Part(V(0, 0.5f, 2.13f), V(1.85f, 0.18f, 0.1f), Pal.Metal);
        k.Part(V(0, 0.5f, -2.13f), V(1.85f, 0.18f, 0.1f), Pal.Metal);
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            k.Part(V(x, 0.75f, 2.11f), V(0.3f, 0.14f, 0.04f), Pal.C(220, 220, 200));
            k.Part(V(x, 0.75f, -2.11f), V(0.3f, 0.14f, 0.04f), Pal.C(150, 30, 30));
        }
        // The missing door is only a dark panel standing 2 cm out of the body's side; the
        // collision boxes are the same with or without it.
        if (doorMissing) k.Part(V(0.9f, 0.85f, -0.2f), V(0.04f, 0.7f, 1.1f), dark);
        foreach (var x in new[] { -0.82f, 0.82f })
            foreach (var z in new[] { -1.35f, 1.35f })
            {
                // Just the wheel at positive X and positive Z is flat: its radius is 0.30 at a
                // centre height of 0.26, so it sinks 4 cm below the origin plane, against 1 cm for
                // the others (0.34 at 0.33).
                var flat = x > 0 && z > 0;
                var keep = k.M.Placement;
                // A cylinder grows along its own Y axis, so it is first laid along X and then
                // moved to the wheel. Swapping the two factors would swing the offset round as
                // well and put the wheel somewhere else.
                k.M.Placement = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(x - 0.12f, flat ? 0.26f : 0.33f, z);
                k.M.AddCylinder(Vector3.Zero, flat ? 0.3f : 0.34f, flat ? 0.3f : 0.34f, 0.26f, 10, Pal.Rubber);
                k.M.AddCylinder(V(0, 0.27f, 0), 0.18f, 0.18f, 0.01f, 8, Pal.Metal);
                // Without this the later shapes of the model would be drawn in the last wheel's
                // frame.
                k.M.Placement = keep;
            }
        k.Spot("bonnet", V(-0.2f, 0.96f, 1.35f));
        k.Spot("boot", V(0.2f, 0.96f, -1.75f));
        // The cabin's top is at 1.22 + 0.28 = 1.50, so this spot is 1 cm above it.
        k.Spot("roof", V(0, 1.51f, -0.4f));
        return k.Build(name);
    }

    // ------------------------------------------------------------------ trees and rocks

    /// <summary>A pine of three tiers; the detailed one encloses it with more tiers, bigger and turned half a facet.</summary>
    public static Piece Pine(string name, float scale, bool detailed)
    {
        var k = new Kit();
        var grow = detailed ? 1.12f : 1f;
        // The detailed trunk is thicker and starts 0.1 lower, so the simple trunk stays inside it
        // when both stand at the same place.
        k.M.AddCylinder(V(0, detailed ? -0.1f : 0f, 0), (detailed ? 0.3f : 0.22f) * scale, (detailed ? 0.2f : 0.16f) * scale, 2f * scale, detailed ? 8 : 6, Pal.Bark);
        (float y, float r, float h)[] tiers = [(1.2f, 2.0f, 2.8f), (2.6f, 1.55f, 2.4f), (3.9f, 1.05f, 2.1f)];
        // Each tier is a cone given by base height, base radius and height. At scale 1 the lowest
        // simple cone has radius 2.0 and its tip at 4.0; the detailed one has radius 2.24, starts
        // at 1.15 and ends near 4.29, so it covers the simple one.
        foreach (var (y, r, h) in tiers)
        {
            var baseY = (y - (detailed ? 0.05f : 0f)) * scale;
            // Eight sides make facets of 45 degrees, and PI / 8 turns the cone by half of one.
            if (detailed) Turned(k, MathF.PI / 8, () => k.M.AddCylinder(V(0, baseY, 0), r * grow * scale, 0f, h * grow * scale, 8, Pal.Pine));
            else k.M.AddCylinder(V(0, baseY, 0), r * scale, 0f, h * scale, 7, Pal.PineDark);
        }
        if (detailed)
        {
            // The two extra cones start between the bases of the main tiers (1.9 between 1.2 and
            // 2.6, 3.25 between 2.6 and 3.9) and use the darker green, which breaks the crown into
            // bands.
            Turned(k, 0.3f, () => k.M.AddCylinder(V(0, 1.9f * scale, 0), 1.95f * scale, 0f, 2.4f * scale, 7, Pal.PineDark));
            Turned(k, 0.9f, () => k.M.AddCylinder(V(0, 3.25f * scale, 0), 1.45f * scale, 0f, 2.2f * scale, 7, Pal.PineDark));
            // Four roots a quarter turn apart, the 0.4 keeping them off the axes.
            for (var i = 0; i < 4; i++)
            {
                var a = i * MathF.PI / 2 + 0.4f;
                var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                // The right-hand rotation acts first: it dips the box's +Z end, then the yaw of PI
                // / 2 - a swings that end onto d. The root therefore points outward and goes down
                // into the ground at its far end.
                k.Tilted(d * 0.35f * scale + V(0, 0.08f, 0), V(0.16f, 0.12f, 0.7f) * scale, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a + MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f), Pal.Bark);
            }
            // Only the detailed pine gets a collision box, and it covers the trunk up to 3 units
            // times the scale, not the crown. The simple pine has none.
            k.Collide(V(0, 1.5f * scale, 0), V(0.6f, 3f, 0.6f) * scale);
        }
        return k.Build(name);
    }

    /// <summary>A broad-leaved tree: a pale trunk under a crown of faceted blobs.</summary>
    public static Piece Leafy(string name, float scale, bool detailed)
    {
        var k = new Kit();
        var grow = detailed ? 1.18f : 1f;
        k.M.AddCylinder(V(0, detailed ? -0.1f : 0f, 0), (detailed ? 0.27f : 0.2f) * scale, (detailed ? 0.18f : 0.14f) * scale, 3.2f * scale, detailed ? 8 : 6, Pal.BirchBark);
        (Vector3 c, Vector3 r)[] blobs = [(V(0, 3.9f, 0), V(1.8f, 1.4f, 1.8f)), (V(0.7f, 4.7f, 0.3f), V(1.2f, 1.1f, 1.2f)), (V(-0.6f, 4.4f, -0.5f), V(1.1f, 1f, 1.1f))];
        // Both versions share the blob centres and differ in radius, so the 1.18 growth (1.8
        // becomes about 2.12) wraps the detailed crown round the simple one. A blob moved in the
        // table moves in both.
        foreach (var (c, r) in blobs)
            k.M.AddSphere(c * scale, r * grow * scale, 3, detailed ? 7 : 6, detailed ? Pal.LeafLight : Pal.Leaf);
        if (detailed)
        {
            k.M.AddSphere(V(-0.9f, 3.4f, 0.8f) * scale, V(1.2f, 0.9f, 1.2f) * scale, 3, 7, Pal.Leaf);
            k.M.AddSphere(V(1.1f, 3.5f, -0.7f) * scale, V(1.1f, 0.9f, 1.1f) * scale, 3, 7, Pal.Leaf);
            // A negative turn about Z leans a box's top towards +X and a positive one towards -X,
            // so each of the two branches leans away from the trunk on the side where it is
            // placed.
            k.Tilted(V(0.5f, 2.6f, 0.2f) * scale, V(0.12f, 1.4f, 0.12f) * scale, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.6f), Pal.BirchBark);
            k.Tilted(V(-0.45f, 2.8f, -0.3f) * scale, V(0.1f, 1.2f, 0.1f) * scale, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f), Pal.BirchBark);
            // As with the pine, the collision box belongs to the detailed tree only and follows
            // the trunk.
            k.Collide(V(0, 1.5f * scale, 0), V(0.5f, 3f, 0.5f) * scale);
        }
        return k.Build(name);
    }

    /// <summary>
    /// Runs the add callback with the mesh turned about the vertical axis and then puts the old
    /// Placement back. The turn is applied before the placement already in force, so it spins the
    /// shape about the model's own axis. Collision boxes and spots are stored without Placement, so
    /// anything added through Kit.Solid here would be drawn turned but collide unturned.
    /// </summary>
    private static void Turned(Kit k, float yaw, Action add)
    {
        var keep = k.M.Placement;
        k.M.Placement = Matrix4x4.CreateRotationY(yaw) * keep;
        add();
        k.M.Placement = keep;
    }

    /// <summary>A boulder: a ball whose facets are pushed in and out by a fixed pattern (<paramref name="seed"/>).</summary>
    public static Piece Rock(string name, Vector3 size, int seed, Rgba? color = null)
    {
        var k = new Kit();
        // The mesh takes radii, so the full size is halved. The collision box below is a plain box
        // of 85 percent of the size, which lets the corners of the box stay closer to the rounded
        // stone.
        AddRock(k.M, V(0, size.Y * 0.35f, 0), size * 0.5f, seed, color ?? Pal.Stone);
        k.Collide(V(0, size.Y * 0.4f, 0), size * 0.85f);
        return k.Build(name);
    }

    /// <summary>
    /// Adds a lumpy ball to any mesh builder, so the campfire can put several stones into one
    /// model. It walks a grid of rings and segments, scales each grid point by its own hash, and
    /// joins neighbours with flat-shaded faces. It records no collision box; the caller adds one if
    /// it wants it.
    /// </summary>
    internal static void AddRock(MeshBuilder m, Vector3 centre, Vector3 radii, int seed, Rgba color)
    {
        const int rings = 4, segments = 7;
        Vector3 P(int r, int s)
        {
            // The last column asks for segment 7, which must be the very same point as segment 0.
            // Without the wrap it would hash differently and leave a crack down the side.
            s %= segments;
            // Ring 0 is the bottom pole at -90 degrees and ring 4 the top pole at +90.
            var lat = MathF.PI * r / rings - MathF.PI / 2;
            var lon = MathF.Tau * s / segments;
            // A hash of 0 gives 0.78 of the radius and a hash of 1 gives 1.18. At the poles the
            // segment is left out of the hash, so all seven copies of a pole fall on one point and
            // the triangles there meet.
            var j = 0.78f + 0.4f * Terrain.Hash(r, r == 0 || r == rings ? 0 : s, (uint)seed);
            var y = MathF.Sin(lat) * radii.Y * j;
            // Ring 1 lies at -45 degrees, where even the factor 0.78 gives about -0.55 of the
            // radius, so it is cut to the same level as the pole and the two rings form the flat
            // base.
            if (y < -radii.Y * 0.45f) y = -radii.Y * 0.45f; // flat-bottomed, sits in the ground
            return centre + new Vector3(MathF.Cos(lat) * MathF.Cos(lon) * radii.X * j, y, MathF.Cos(lat) * MathF.Sin(lon) * radii.Z * j);
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                Vector3 a = P(r, s), b = P(r, s + 1), c = P(r + 1, s + 1), d = P(r + 1, s);
                // The shifted seed draws the brightness from other hash values than the shape, so
                // light and dark facets do not follow the bumps.
                var shade = Pal.Shade(color, 0.9f + 0.2f * Terrain.Hash(r, s, (uint)seed + 5));
                // On the bottom ring a and b are the same pole point, and on the top ring c and d
                // are, so those rows need one triangle per segment; a quad there would contain an
                // empty half.
                if (r == 0) m.AddTriangle(a, d, c, shade);
                else if (r == rings - 1) m.AddTriangle(a, d, b, shade);
                else m.AddQuad(a, d, c, b, shade);
            }
    }

    /// <summary>A dead tree of the swamp: a grey trunk with a few bare branches.</summary>
    public static Piece DeadTree(string name)
    {
        var k = new Kit();
        var wood = Pal.C(96, 92, 84, SurfacePattern.Noise);
        k.M.AddCylinder(V(0, -0.2f, 0), 0.26f, 0.1f, 5f, 6, wood);
        k.Tilted(V(0.45f, 3f, 0), V(0.1f, 1.6f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.8f), wood);
        k.Tilted(V(-0.35f, 3.8f, 0.2f), V(0.08f, 1.2f, 0.08f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.9f), wood);
        // Unlike the two branches above, this one has its upper end at the trunk, so it hangs down
        // towards -Z.
        k.Tilted(V(0.1f, 2.2f, -0.4f), V(0.08f, 1.1f, 0.08f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.9f), wood);
        // Covers the trunk up to height 4; the branches are drawn only.
        k.Collide(V(0, 2f, 0), V(0.45f, 4f, 0.45f));
        return k.Build(name);
    }

    /// <summary>Wooden telegraph poles at the given feet, with sagging wires from each to the next (one mesh, world units).</summary>
    public static Piece Poles(string name, IReadOnlyList<Vector3> feet)
    {
        var k = new Kit();
        var wood = Pal.C(86, 66, 48, SurfacePattern.Noise);
        var wire = Pal.C(30, 30, 32);
        const float h = 7f;
        // The feet are used as they come, so the finished piece belongs at the world's origin. The
        // poles get no collision boxes, and an empty list gives a piece with nothing drawn.
        for (var i = 0; i < feet.Count; i++)
        {
            var f = feet[i];
            k.M.AddCylinder(f, 0.13f, 0.1f, h, 6, wood);
            k.Part(f + V(0, h - 0.5f, 0), V(1.6f, 0.1f, 0.1f), wood);
            // The last pole has no next one to string a wire to, so a single foot gives a pole
            // without wires.
            if (i + 1 >= feet.Count) continue;
            var g = feet[i + 1];
            foreach (var side in new[] { -0.7f, 0.7f })
            {
                // The crossarm's top is at 7 - 0.5 + 0.05 = 6.55 and the wire ends at 6.58, just
                // above it. The 0.7 offset runs along X because the arm does, whichever way the
                // line of poles goes.
                var a = f + V(side, h - 0.42f, 0);
                var b = g + V(side, h - 0.42f, 0);
                // The sag is two straight pieces meeting 0.6 below the middle of the span.
                var mid = (a + b) / 2 - V(0, 0.6f, 0);
                Wire(k, a, mid, wire);
                Wire(k, mid, b, wire);
            }
        }
        return k.Build(name);
    }

    /// <summary>
    /// Draws a thin box from a to b by making it as long as the gap, turning its Z axis along the
    /// direction and centring it between the ends. The ends must differ: equal points give a length
    /// of 0 and a direction that is not a number.
    /// </summary>
    private static void Wire(Kit k, Vector3 a, Vector3 b, Rgba color)
    {
        var d = b - a;
        var len = d.Length();
        var rot = EulerMath.LookRotation(d / len, Vector3.UnitY);
        k.Tilted((a + b) / 2, V(0.025f, 0.025f, len), rot, color);
    }

    // ------------------------------------------------------------------ small structures

    /// <summary>Three units of plank fence along X: two posts and two rails.</summary>
    public static Piece Fence(string name, Rgba? wood = null)
    {
        var k = new Kit();
        var c = wood ?? Pal.WoodGrey;
        foreach (var x in new[] { -1.45f, 1.45f }) k.Part(V(x, 0.6f, 0), V(0.12f, 1.2f, 0.12f), Pal.Shade(c, 0.8f));
        k.Part(V(0, 0.45f, 0.07f), V(3f, 0.14f, 0.04f), c);
        k.Part(V(0, 0.95f, 0.07f), V(3f, 0.14f, 0.04f), c);
        // One box closes the whole panel, so the openings above, below and between the rails block
        // movement too. It ends at 1.5 either side, so panels set 3 units apart leave no gap.
        k.Collide(V(0, 0.6f, 0), V(3f, 1.2f, 0.2f));
        return k.Build(name);
    }

    /// <summary>A plank crate; its lid is the spot.</summary>
    public static Piece Crate(string name, float size = 0.8f)
    {
        var k = new Kit();
        k.Solid(V(0, size / 2, 0), V(size, size, size), Pal.Wood);
        // The two bands stand 1.5 cm out of the sides and stop 1 cm short of the floor and the
        // lid, so the lid stays flat at the height of the spot. They scale in width with the crate
        // but keep their thickness.
        foreach (var y in new[] { 0.05f, size - 0.05f })
        {
            k.Part(V(0, y, 0), V(size + 0.03f, 0.08f, size + 0.03f), Pal.WoodDark);
        }
        k.Spot("top", V(0, size, 0));
        return k.Build(name);
    }

    /// <summary>An outdoor table (yards, the base, the farm).</summary>
    public static Piece PicnicTable(string name)
    {
        var k = new Kit();
        k.Solid(V(0, 0.76f, 0), V(1.8f, 0.06f, 0.8f), Pal.WoodGrey);
        foreach (var x in new[] { -0.75f, 0.75f }) k.Part(V(x, 0.37f, 0), V(0.08f, 0.74f, 0.7f), Pal.WoodDark);
        foreach (var z in new[] { -0.7f, 0.7f }) k.Solid(V(0, 0.42f, z), V(1.8f, 0.05f, 0.3f), Pal.WoodGrey);
        // Fills the space under the table top, so nothing can pass between the legs. The benches
        // collide through their own boxes.
        k.Collide(V(0, 0.38f, 0), V(1.8f, 0.76f, 0.8f));
        k.Spot("top", V(0.3f, 0.79f, 0));
        return k.Build(name);
    }

    /// <summary>
    /// A straight cylinder with two darker hoops 1 cm wider than it. The collision box is square,
    /// 0.6 on a side, so its corners reach about 0.42 from the axis while the barrel ends at 0.3.
    /// The spot is 1 cm above the lid.
    /// </summary>
    public static Piece Barrel(string name, Rgba color)
    {
        var k = new Kit();
        k.M.AddCylinder(Vector3.Zero, 0.3f, 0.3f, 0.9f, 10, color);
        k.M.AddCylinder(V(0, 0.28f, 0), 0.31f, 0.31f, 0.05f, 10, Pal.Shade(color, 0.7f));
        k.M.AddCylinder(V(0, 0.62f, 0), 0.31f, 0.31f, 0.05f, 10, Pal.Shade(color, 0.7f));
        k.Collide(V(0, 0.45f, 0), V(0.6f, 0.9f, 0.6f));
        k.Spot("top", V(0, 0.91f, 0));
        return k.Build(name);
    }

    /// <summary>A lamp post; the glowing head is a separate part so night mode can switch it with its light.</summary>
    public static Piece LampPost(string name)
    {
        var k = new Kit();
        k.Part(V(0, 0.15f, 0), V(0.4f, 0.3f, 0.4f), Pal.DarkConcrete);
        k.M.AddCylinder(Vector3.Zero, 0.08f, 0.06f, 4.2f, 6, Pal.C(60, 64, 70));
        // The arm reaches to Z 0.75 at a height of 4.15. The collision box follows the post and
        // leaves out both the arm and the wider foot.
        k.Part(V(0, 4.15f, 0.35f), V(0.08f, 0.08f, 0.8f), Pal.C(60, 64, 70));
        k.Collide(V(0, 2.1f, 0), V(0.3f, 4.2f, 0.3f));
        return k.Build(name);
    }

    /// <summary>
    /// The lamp's head, with its origin at the head itself and not at the ground, so the caller
    /// must lift it to the arm. The housing spans 0.03 to 0.13 and the glowing part hangs directly
    /// below it, from -0.07 to 0.03, where it can be seen from underneath.
    /// </summary>
    public static Piece LampHead(string name)
    {
        var k = new Kit();
        k.Part(V(0, 0.08f, 0), V(0.45f, 0.1f, 0.3f), Pal.C(60, 64, 70));
        k.Part(V(0, -0.02f, 0), V(0.36f, 0.1f, 0.22f), Pal.C(255, 226, 150, glow: true));
        return k.Build(name);
    }

    /// <summary>A single bed with a headboard, a mattress, a pillow and a blanket; the whole bed is one tappable box.</summary>
    public static Piece Bed(string name)
    {
        var k = new Kit();
        k.Part(V(0, 0.2f, 0), V(1f, 0.3f, 2f), Pal.WoodDark);
        k.Part(V(0, 0.42f, 0), V(0.92f, 0.16f, 1.92f), Pal.Linen);
        k.Part(V(0, 0.54f, -0.72f), V(0.6f, 0.12f, 0.35f), Pal.White);
        k.Part(V(0, 0.52f, 0.3f), V(0.96f, 0.06f, 1.3f), Pal.C(70, 90, 140, SurfacePattern.Cloth));
        k.Part(V(0, 0.55f, -0.98f), V(1.04f, 1.1f, 0.08f), Pal.WoodDark);
        foreach (var x in new[] { -0.45f, 0.45f })
            foreach (var z in new[] { -0.92f, 0.92f })
                k.Part(V(x, 0.05f, z), V(0.08f, 0.1f, 0.08f), Pal.WoodDark);
        // The box ends at 0.6, the top of the pillow, so the headboard rises to 1.1 outside it.
        k.Collide(V(0, 0.3f, 0), V(1f, 0.6f, 2f));
        return k.Build(name);
    }

    /// <summary>The campfire: a ring of stones round ash and crossed logs (the flames are separate stages).</summary>
    public static Piece Campfire(string name)
    {
        var k = new Kit();
        for (var i = 0; i < 9; i++)
        {
            var a = MathF.Tau * i / 9;
            // A different seed for each stone keeps the nine from looking alike. They go straight
            // into the mesh, so the ring does not collide.
            AddRock(k.M, new Vector3(MathF.Cos(a) * 0.75f, 0.08f, MathF.Sin(a) * 0.75f), V(0.16f, 0.14f, 0.16f), 40 + i, Pal.Stone);
        }
        k.M.AddCylinder(V(0, 0, 0), 0.6f, 0.55f, 0.04f, 9, Pal.C(50, 46, 42));
        // Each log is tilted first and then turned by a further 45 degrees. The tilt of 0.25 lifts
        // one end to about 0.32 and drops the other to about 0.04, so the four cross in the middle
        // at 0.18.
        for (var i = 0; i < 4; i++)
            k.Tilted(V(0, 0.18f, 0), V(0.12f, 0.12f, 1.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 4) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f), Pal.C(70, 48, 32));
        // The two logs beside the fire are the only parts of this model that collide.
        foreach (var x in new[] { -1.6f, 1.6f })
            k.Solid(V(x, 0.22f, 0.3f), V(0.35f, 0.35f, 1.4f), Pal.Bark);
        return k.Build(name);
    }

    /// <summary>One flame stage: 2 is the tall blaze, 1 the middle fire, 0 the embers that burn longest.</summary>
    public static Piece Flames(string name, int stage)
    {
        var k = new Kit();
        var hot = Pal.C(255, 200, 70, glow: true);
        var orange = Pal.C(255, 120, 30, glow: true);
        var ember = Pal.C(220, 70, 30, glow: true);
        // Flames are cones with a top radius of 0. Stages other than 0 and 1, not just 2, end in
        // the tall blaze, so an unexpected number draws a fire and does not throw.
        switch (stage)
        {
            case 0:
                k.M.AddCylinder(V(0, 0.04f, 0), 0.45f, 0.35f, 0.06f, 8, ember);
                k.M.AddCylinder(V(0.05f, 0.08f, 0), 0.18f, 0f, 0.45f, 5, orange);
                break;
            case 1:
                k.M.AddCylinder(V(-0.12f, 0.1f, 0.05f), 0.3f, 0f, 0.9f, 6, orange);
                k.M.AddCylinder(V(0.15f, 0.1f, -0.08f), 0.22f, 0f, 0.7f, 5, hot);
                break;
            default:
                k.M.AddCylinder(V(0, 0.1f, 0), 0.45f, 0f, 1.5f, 7, orange);
                k.M.AddCylinder(V(0.1f, 0.1f, 0.1f), 0.28f, 0f, 1.1f, 6, hot);
                k.M.AddCylinder(V(-0.25f, 0.1f, -0.1f), 0.22f, 0f, 0.9f, 5, hot);
                break;
        }
        return k.Build(name);
    }

    /// <summary>A cloud of flattened puffs; <paramref name="big"/> is the long bank, otherwise a small heap.</summary>
    public static Piece Cloud(string name, bool big)
    {
        var k = new Kit();
        var white = Pal.C(246, 246, 250);
        var under = Pal.C(214, 218, 228);
        (Vector3 c, Vector3 r)[] puffs = big
            ? [(V(0, 0, 0), V(14, 5, 9)), (V(11, -1, 3), V(10, 4, 7)), (V(-12, -1, -2), V(11, 4, 8)), (V(4, 3, -3), V(8, 4, 6)), (V(-5, 2, 4), V(7, 3.5f, 6))]
            : [(V(0, 0, 0), V(9, 4, 7)), (V(7, -1, 2), V(6, 3, 5)), (V(-6, 0.5f, -1), V(6, 3, 5))];
        // The puffs are listed as centre and radii. The big bank reaches from -23 to 21 along X,
        // the small heap from -12 to 13.
        foreach (var (c, r) in puffs) k.M.AddSphere(c, r, 3, 7, white);
        k.M.AddCylinder(V(0, -3.2f, 0), big ? 16f : 9f, big ? 16f : 9f, 0.4f, 9, under);
        return k.Build(name);
    }

    // ------------------------------------------------------------------ water, mist, grass, rain

    /// <summary>A flat many-sided water disc.</summary>
    public static Piece WaterDisc(string name, float radius, Rgba color)
    {
        var k = new Kit();
        const int sides = 28;
        for (var i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            // The hash takes only the wedge's index, so discs of different radius and colour share
            // one pattern of lighter and darker wedges.
            var shade = Pal.Shade(color, 0.94f + 0.1f * Terrain.Hash(i, 3, 11));
            // The later angle comes before the earlier one, which makes the triangle face up. The
            // reverse order would turn the surface towards the ground.
            k.M.AddTriangle(Vector3.Zero, V(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius), V(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius), shade);
        }
        return k.Build(name);
    }

    /// <summary>Tufts of grass over a square patch, each standing on the ground (heights from the terrain).</summary>
    public static Piece Grass(string name, Vector2 centre, float size, int seed)
    {
        var k = new Kit();
        var greens = new[] { Pal.C(92, 150, 62), Pal.C(110, 160, 70), Pal.C(80, 132, 56), Pal.C(140, 160, 80) };
        // About 0.55 tufts per square unit, rounded down: a patch of size 10 tries 55, and one of
        // size 1 gets none.
        var count = (int)(size * size * 0.55f);
        for (var i = 0; i < count; i++)
        {
            var x = (Terrain.Hash(i, 1, (uint)seed) - 0.5f) * size;
            var z = (Terrain.Hash(i, 2, (uint)seed) - 0.5f) * size;
            // Two frames are in use: the mesh takes x and z relative to the patch's centre, while
            // the terrain is asked in world units. Since y is the world height, the piece must be
            // placed at the centre with no lift of its own.
            var wx = centre.X + x;
            var wz = centre.Y + z;
            // A tuft on or near a road is dropped and not replaced, so patches by a road hold
            // fewer. The others keep their places, since each is hashed from its own index.
            if (Terrain.OnRoad(wx, wz, 0.5f)) continue;
            var y = Terrain.HeightAt(wx, wz) - 0.02f;
            var h = 0.35f + 0.4f * Terrain.Hash(i, 3, (uint)seed);
            var col = greens[i % greens.Length];
            for (var b = 0; b < 3; b++)
            {
                // Three blades 60 degrees apart, with the whole tuft turned by its own hash so
                // that neighbours do not line up.
                var a = MathF.PI * b / 3f + Terrain.Hash(i, 4, (uint)seed) * 2f;
                var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.09f;
                var lean = new Vector3(MathF.Sin(a * 3f), 0, MathF.Cos(a * 2f)) * 0.1f;
                var p = new Vector3(x, y, z);
                // The base is 0.18 wide and the tip is pushed sideways by the lean. The blade is
                // double-sided because a single triangle would vanish from behind.
                k.Tri2(p - d, p + d, p + lean + new Vector3(0, h, 0), Pal.Shade(col, 0.85f + 0.2f * b / 3f));
            }
        }
        return k.Build(name);
    }

    /// <summary>
    /// Rain streaks in a 36 x 6 x 36 block, repeated once above, so a sheet moved down by any amount modulo
    /// <see cref="RainPeriod"/> looks the same: the streaks fall without a seam.
    /// </summary>
    public static Piece RainStreaks(string name)
    {
        var k = new Kit();
        var c = Pal.C(190, 200, 214);
        for (var i = 0; i < 700; i++)
        {
            var p = new Vector3((Terrain.Hash(i, 1, 500) - 0.5f) * 36f, Terrain.Hash(i, 2, 500) * RainPeriod, (Terrain.Hash(i, 3, 500) - 0.5f) * 36f);
            // The copies fill heights 0 to 6 and 6 to 12. Lowered by 2, the sheet spans -2 to 10
            // and still covers 0 to 6; lowered by 6, the upper copy lies exactly where the lower
            // one began.
            for (var copy = 0; copy < 2; copy++)
            {
                var q = p + new Vector3(0, copy * RainPeriod, 0);
                // Two double-sided slivers cross at right angles, so a streak keeps some width
                // from any side. The shared tip is shifted 0.05 along X, which slants the rain.
                k.Tri2(q + V(-0.012f, 0, 0), q + V(0.012f, 0, 0), q + V(0.05f, 0.75f, 0.02f), c);
                k.Tri2(q + V(0, 0, -0.012f), q + V(0, 0, 0.012f), q + V(0.05f, 0.75f, 0.02f), c);
            }
        }
        return k.Build(name);
    }

    /// <summary>
    /// Both the height over which the streaks are scattered and the distance between the two
    /// copies. The code that moves the sheet must wrap by this same value, or the rain jumps at
    /// each wrap.
    /// </summary>
    public const float RainPeriod = 6f;

    /// <summary>Dashed centre lines of the paved roads, just above the asphalt.</summary>
    public static Piece RoadMarkings(string name)
    {
        var k = new Kit();
        var paint = Pal.C(226, 222, 200);
        foreach (var r in Terrain.Roads)
        {
            if (!r.Paved) continue;
            var ns = r.NorthSouth;
            float from = ns ? r.Z0 : r.X0, to = ns ? r.Z1 : r.X1;
            float mid = ns ? (r.X0 + r.X1) / 2 : (r.Z0 + r.Z1) / 2;
            // A dash covers s to s + 2 and the next starts 6 further on. A road from 0 to 20 gets
            // 2 to 4, 8 to 10 and 14 to 16; one of length 4 or less gets none. The bounds must run
            // from low to high, or the loop never starts.
            for (var s = from + 2f; s + 2f < to; s += 6f)
            {
                var x = ns ? mid : s + 1f;
                var z = ns ? s + 1f : mid;
                // The test uses the middle of the dash, and a dash that fails is left out whole,
                // so the line breaks at junctions.
                if (CrossesOtherRoad(r, x, z)) continue;
                var len = 2f;
                var a = ns ? V(x - 0.1f, 0, z - len / 2) : V(x - len / 2, 0, z - 0.1f);
                var b = ns ? V(x + 0.1f, 0, z + len / 2) : V(x + len / 2, 0, z + 0.1f);
                // Each end takes its height from one corner, so the dash slopes along the road but
                // stays level across its 0.2 width. The 3 cm lift keeps it from flickering against
                // the road surface.
                var ya = Terrain.HeightAt(a.X, a.Z) + 0.03f;
                var yb = Terrain.HeightAt(b.X, b.Z) + 0.03f;
                // Both branches list the corners in the same order, which keeps the face upward.
                // They differ in which corners share a height: those with equal Z on a north-south
                // road, those with equal X otherwise.
                if (ns) k.M.AddQuad(V(a.X, ya, a.Z), V(a.X, yb, b.Z), V(b.X, yb, b.Z), V(b.X, ya, a.Z), paint);
                else k.M.AddQuad(V(a.X, ya, a.Z), V(a.X, ya, b.Z), V(b.X, yb, b.Z), V(b.X, yb, a.Z), paint);
            }
        }
        return k.Build(name);
    }

    /// <summary>
    /// Tells whether a point lies within 2 units of a paved road other than the given one. Unpaved
    /// roads are passed over, so a dirt track joining from the side does not interrupt the centre
    /// line.
    /// </summary>
    private static bool CrossesOtherRoad(Terrain.Road self, float x, float z)
    {
        foreach (var r in Terrain.Roads)
            if (r != self && r.Paved && r.Distance(x, z) < 2f) return true;
        return false;
    }

    // ------------------------------------------------------------------ supplies

    /// <summary>Label colours and shapes of the six cans of food: tall, squat, flat and the rest.</summary>
    public static readonly (Rgba label, float radius, float height)[] CanLooks =
    [
        (Pal.C(200, 50, 44), 0.085f, 0.17f),
        (Pal.C(60, 140, 70), 0.085f, 0.17f),
        (Pal.C(50, 90, 170), 0.11f, 0.12f),
        (Pal.C(230, 190, 50), 0.1f, 0.07f),
        (Pal.C(230, 120, 40), 0.07f, 0.2f),
        (Pal.C(120, 76, 50), 0.11f, 0.12f),
    ];

    /// <summary>
    /// Builds one can from its row in CanLooks, so look must be from 0 to 5; other values throw.
    /// The label runs from 15 to 85 percent of the height, leaving tin visible at both ends. Label
    /// and white band are each slightly wider than the layer beneath, because equal radii would
    /// make the surfaces fight.
    /// </summary>
    public static Piece Can(string name, int look)
    {
        var k = new Kit();
        var (label, r, h) = CanLooks[look];
        var tin = Pal.C(196, 198, 202);
        k.M.AddCylinder(Vector3.Zero, r, r, h, 10, tin);
        k.M.AddCylinder(V(0, h * 0.15f, 0), r + 0.004f, r + 0.004f, h * 0.7f, 10, label);
        k.M.AddCylinder(V(0, h * 0.45f, 0), r + 0.006f, r + 0.006f, h * 0.12f, 10, Pal.White);
        return k.Build(name);
    }

    /// <summary>
    /// Stacks body, shoulder and cap, each starting at the height where the one below ends: 0.24,
    /// then 0.30, for a total of 0.33. Changing one height means shifting the parts above it.
    /// </summary>
    public static Piece WaterBottle(string name)
    {
        var k = new Kit();
        var plastic = Pal.C(120, 180, 230);
        k.M.AddCylinder(Vector3.Zero, 0.07f, 0.07f, 0.24f, 8, plastic);
        k.M.AddCylinder(V(0, 0.24f, 0), 0.07f, 0.025f, 0.06f, 8, plastic);
        k.M.AddCylinder(V(0, 0.3f, 0), 0.027f, 0.027f, 0.03f, 6, Pal.White);
        k.M.AddCylinder(V(0, 0.08f, 0), 0.074f, 0.074f, 0.08f, 8, Pal.C(30, 90, 170));
        return k.Build(name);
    }

    public static Piece Medkit(string name)
    {
        var k = new Kit();
        var red = Pal.C(210, 40, 40);
        k.Part(V(0, 0.11f, 0), V(0.38f, 0.22f, 0.26f), Pal.White);
        // The lid is at 0.22 and the bars reach 0.226, so the cross stands out of it by 6 mm. The
        // one on the front does the same.
        k.Part(V(0, 0.221f, 0), V(0.2f, 0.01f, 0.06f), red);
        k.Part(V(0, 0.221f, 0), V(0.06f, 0.01f, 0.2f), red);
        k.Part(V(0, 0.12f, 0.131f), V(0.14f, 0.04f, 0.01f), red);
        k.Part(V(0, 0.12f, 0.131f), V(0.04f, 0.14f, 0.01f), red);
        k.Part(V(0, 0.25f, 0), V(0.14f, 0.04f, 0.03f), Pal.C(60, 60, 60));
        return k.Build(name);
    }

    public static Piece ShellBox(string name)
    {
        var k = new Kit();
        k.Part(V(0, 0.05f, 0), V(0.24f, 0.1f, 0.15f), Pal.C(170, 40, 36));
        k.Part(V(0, 0.05f, 0), V(0.245f, 0.03f, 0.155f), Pal.C(236, 200, 60));
        for (var i = 0; i < 3; i++)
        {
            var keep = k.M.Placement;
            // Laid down, a shell runs from its start towards -X: the first goes from 0.200 to
            // 0.145 and its brass end on to 0.130, just clear of the box's side at 0.12. The
            // height of 0.013 equals the brass radius, so it rests on the ground.
            k.M.Placement = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.2f + 0.01f * i, 0.013f, -0.06f + i * 0.04f);
            k.M.AddCylinder(Vector3.Zero, 0.012f, 0.012f, 0.055f, 6, Pal.C(200, 40, 40));
            k.M.AddCylinder(V(0, 0.055f, 0), 0.013f, 0.013f, 0.015f, 6, Pal.C(210, 170, 70));
            k.M.Placement = keep;
        }
        return k.Build(name);
    }

    public static Piece RifleRounds(string name)
    {
        var k = new Kit();
        var olive = Pal.C(84, 96, 58, SurfacePattern.Noise);
        k.Part(V(0, 0.09f, 0), V(0.3f, 0.18f, 0.13f), olive);
        k.Part(V(0, 0.19f, 0), V(0.31f, 0.03f, 0.14f), Pal.Shade(olive, 0.8f));
        k.Part(V(0, 0.215f, 0), V(0.12f, 0.02f, 0.03f), Pal.C(40, 40, 40));
        // The label is centred 1 mm outside the front face at 0.065, so 6 mm of it shows.
        k.Part(V(0.1f, 0.1f, 0.066f), V(0.05f, 0.04f, 0.01f), Pal.C(230, 210, 80));
        return k.Build(name);
    }

    public static Piece Batteries(string name)
    {
        var k = new Kit();
        k.Part(V(0, 0.005f, 0), V(0.2f, 0.01f, 0.16f), Pal.C(30, 40, 120));
        for (var i = 0; i < 4; i++)
        {
            var keep = k.M.Placement;
            // This turn is about X, so the cells lie along +Z, from -0.06 to 0.04. At 0.04 apart
            // and 0.036 thick they leave 4 mm between them.
            k.M.Placement = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(-0.06f + i * 0.04f, 0.03f, -0.06f);
            k.M.AddCylinder(Vector3.Zero, 0.018f, 0.018f, 0.1f, 8, Pal.C(40, 40, 44));
            k.M.AddCylinder(V(0, 0.07f, 0), 0.0185f, 0.0185f, 0.03f, 8, Pal.C(220, 150, 40));
            k.M.AddCylinder(V(0, 0.1f, 0), 0.007f, 0.007f, 0.006f, 6, Pal.Metal);
            k.M.Placement = keep;
        }
        return k.Build(name);
    }

    public static Piece FuelCan(string name)
    {
        var k = new Kit();
        var red = Pal.C(190, 36, 30);
        k.Part(V(0, 0.22f, 0), V(0.34f, 0.44f, 0.16f), red);
        // One box slightly deeper than the can shows as a darker panel on both the front and the
        // back.
        k.Part(V(0, 0.22f, 0), V(0.2f, 0.28f, 0.17f), Pal.Shade(red, 0.8f));
        k.Part(V(-0.05f, 0.48f, 0), V(0.2f, 0.05f, 0.05f), Pal.Shade(red, 0.7f));
        k.Tilted(V(0.13f, 0.49f, 0), V(0.05f, 0.1f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f), Pal.C(200, 180, 60));
        return k.Build(name);
    }

    /// <summary>The hint over a fuel canister: a glowing marker that turns slowly.</summary>
    public static Piece Marker(string name)
    {
        var k = new Kit();
        // Centred on the origin and not standing on it, so it turns in place and the caller sets
        // its height.
        k.M.AddSphere(Vector3.Zero, V(0.09f, 0.14f, 0.09f), 2, 4, Pal.C(255, 214, 70, glow: true));
        return k.Build(name);
    }

    public static Piece Boards(string name)
    {
        var k = new Kit();
        // The boards twist by 0, -0.06, 0.12 and -0.18 radians, so the stack looks loosely piled.
        // Each is 0.045 thick at steps of 0.05, and the strap is tall enough to wrap all four.
        for (var i = 0; i < 4; i++)
            k.Tilted(V(0, 0.025f + i * 0.05f, 0), V(0.2f, 0.045f, 1.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, (i % 2 == 0 ? 1 : -1) * 0.06f * i), i % 2 == 0 ? Pal.Wood : Pal.WoodGrey);
        k.Part(V(0, 0.1f, 0.3f), V(0.22f, 0.21f, 0.04f), Pal.C(40, 40, 40));
        return k.Build(name);
    }

    public static Piece Scrap(string name)
    {
        var k = new Kit();
        k.Tilted(V(0, 0.06f, 0), V(0.5f, 0.02f, 0.35f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.15f), Pal.Rust);
        var keep = k.M.Placement;
        // The pipe starts at X 0.2 and runs to -0.3, lying across the rusty sheet. Placement is
        // put back before the disc, which is meant to stay upright.
        k.M.Placement = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.2f, 0.1f, 0.05f);
        k.M.AddCylinder(Vector3.Zero, 0.035f, 0.035f, 0.5f, 6, Pal.Metal);
        k.M.Placement = keep;
        k.M.AddCylinder(V(-0.1f, 0.07f, -0.08f), 0.1f, 0.1f, 0.04f, 9, Pal.C(110, 110, 116));
        k.Part(V(0.05f, 0.14f, -0.05f), V(0.14f, 0.08f, 0.1f), Pal.Metal);
        return k.Build(name);
    }
}
