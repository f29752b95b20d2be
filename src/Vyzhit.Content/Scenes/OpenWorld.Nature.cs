/*
 * Dresses the open world's land: trees, boulders and the lake, then the swamp and the quarry with
 * their deadly trigger boxes, and the night-mode object. Placement loops walk a grid, a line or a
 * ring, shift most points by Terrain.Hash of whole numbers with a salt, and drop those that fall
 * on reserved ground. TreeBlocked is the shared test for that ground, used for most trees and the
 * scattered boulders. Swamp and quarry groups stand at their centre with height zero, so their
 * children take X and Z as offsets but Y as a world height.
 */
using System.Numerics;
using Vyzhit.Content.World;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Content;

public static partial class OpenWorld
{
    private static void AddWoods(SceneBuilder b)
    {
        // One detailed template per simple tree model; a simple tree clones its own when the player comes near.
        var details = new ObjectBuilder[WorldModels.TreeModels.Length];
        // Slot i must match TreeModels[i], because Tree uses one index for both arrays, and that
        // index runs from 0 to 3.
        for (var i = 0; i < details.Length; i++)
        {
            var model = WorldModels.TreeModels[i] + WorldModels.Detailed;
            var t = b.Template("TreeDetail" + i);
            t.With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = model; });
            // The detailed model's boxes become colliders on the template; Tree itself gives the
            // simple tree only a visual and a WoodLOD.
            foreach (var box in WorldModels.Get(model).Boxes) t.With<BoxCollider>(c => { c.center = box.Center; c.size = box.Size; });
            t.With<WoodLOADDEST>();
            details[i] = t;
        }

        var forest = b.Object("Forest");
        var count = 0;
        // Tests nothing about the spot, so callers check TreeBlocked first where it matters. The
        // captured count rises only for trees really placed, which keeps the names unique across
        // all the loops below.
        void Tree(float x, float z, bool pines)
        {
            var h = Terrain.Hash((int)(x * 7f), (int)(z * 7f), 600);
            // With h = 0.5 a pine spot takes kind 1 and any other spot kind 2. Kind 1 comes up
            // only for pines, which take kinds 0 and 1 for h below 0.72.
            var kind = pines ? (h < 0.72f ? (h < 0.36f ? 0 : 1) : (h < 0.86f ? 2 : 3)) : (h < 0.25f ? 0 : h < 0.62f ? 2 : 3);
            var yaw = 360f * Terrain.Hash((int)x, (int)z, 601);
            var o = forest.Child("Tree" + count++).At(Ground(x, z, 0.1f)).Euler(0f, yaw);
            o.With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = WorldModels.TreeModels[kind]; v.isStatic = true; });
            o.Add<WoodLOD>().Set(nameof(WoodLOD.WoodL), details[kind]);
        }

        // The forest: a jittered grid with clearings, kept off the roads, the lake, the swamp and the yards.
        var f = Terrain.ForestArea;
        for (var gx = f.X0; gx < f.X1; gx += 8f)
            for (var gz = f.Z0; gz < f.Z1; gz += 8f)
            {
                var ix = (int)gx;
                var iz = (int)gz;
                // Each decision has its own salt, so whether a cell is left empty does not also
                // steer where its tree would stand.
                if (Terrain.Hash(ix, iz, 610) < 0.14f) continue;
                // For a hash between 0 and 1 the shift stays within 6 of the 8-unit cell, so trees
                // of neighbouring cells keep about 2 units apart along the grid.
                var x = gx + 6f * Terrain.Hash(ix, iz, 611);
                var z = gz + 6f * Terrain.Hash(ix, iz, 612);
                // The woods thin out towards the east edge.
                if (x > f.X1 - 20f && Terrain.Hash(ix, iz, 613) < 0.5f) continue;
                if (TreeBlocked(x, z)) continue;
                Tree(x, z, pines: true);
            }

        // Lone trees over the open country, and a belt of pines along the rim that closes the view.
        for (var gx = -192f; gx < 192f; gx += 22f)
            for (var gz = -192f; gz < 192f; gz += 22f)
            {
                var ix = (int)gx;
                var iz = (int)gz;
                var x = gx + 14f * Terrain.Hash(ix, iz, 621);
                var z = gz + 14f * Terrain.Hash(ix, iz, 622);
                // Cells whose shifted point lies beyond 176 on either axis skip the thinning below
                // and get pines; inland cells with a hash under 0.6 stay empty.
                var rim = MathF.Max(MathF.Abs(x), MathF.Abs(z)) > 176f;
                if (!rim && Terrain.Hash(ix, iz, 620) < 0.6f) continue;
                // The first grid has already planted this rectangle, so a second pass here would
                // double the trees.
                if (x >= f.X0 && x <= f.X1 && z >= f.Z0 && z <= f.Z1) continue;
                if (TreeBlocked(x, z)) continue;
                Tree(x, z, pines: rim);
            }
        for (var s = -188f; s < 188f; s += 11f)
        {
            var i = (int)s;
            // One step of s plants along all four edges at once. The shift is at most 2 either
            // way, so the outermost line, -190, stays inside TreeBlocked's limit of 194.
            foreach (var (x, z) in new[] { (s, 186f), (s, -190f), (188f, s), (-189f, s) })
            {
                var jx = x + 4f * (Terrain.Hash(i, (int)z, 630) - 0.5f);
                var jz = z + 4f * (Terrain.Hash((int)x, i, 631) - 0.5f);
                if (!TreeBlocked(jx, jz)) Tree(jx, jz, pines: true);
            }
        }

        // Verge trees along the road north, and yard trees at the town's corners.
        for (var z = -160f; z < -56f; z += 13f)
            foreach (var side in new[] { -1f, 1f })
            {
                // Multiplying by side gives the two verges opposite keys, so they differ in gaps
                // and offsets instead of mirroring each other.
                var iz = (int)z * (int)side;
                if (Terrain.Hash(iz, 5, 614) < 0.35f) continue;
                var x = side * (11f + 6f * Terrain.Hash(iz, 6, 614));
                var zz = z + 5f * Terrain.Hash(iz, 7, 614);
                if (!TreeBlocked(x, zz)) Tree(x, zz, pines: false);
            }
        // These hand-picked spots go to Tree without the TreeBlocked test, so check a moved one
        // against roads and buildings by eye.
        foreach (var (x, z) in new[] { (-24f, -46f), (-25f, 45f), (64f, 46f), (64f, -46f), (20f, 46f), (-25f, -10f) })
            Tree(x, z, pines: false);

        // Boulders: in the woods, on the open hills, and round the quarry.
        var rocks = b.Object("Rocks");
        // Shared by both boulder loops, so the quarry's names carry on from the last scattered
        // rock.
        var r = 0;
        for (var i = 0; i < 46; i++)
        {
            var x = -190f + 380f * Terrain.Hash(i, 1, 640);
            var z = -190f + 380f * Terrain.Hash(i, 2, 640);
            // A refused spot is not tried again, so 46 is the upper limit and not the number
            // placed.
            if (TreeBlocked(x, z) || Terrain.InTown(x, z)) continue;
            var yaw = 360f * Terrain.Hash(i, 3, 640);
            Model(rocks, "Rock" + r++, WorldModels.Rock + (i % 4), Ground(x, z, 0.3f), yaw);
        }
        for (var i = 0; i < 10; i++)
        {
            var a = MathF.Tau * i / 10f + 0.3f;
            var rad = 25f + 5f * Terrain.Hash(i, 4, 640);
            var x = Terrain.QuarryCenter.X + MathF.Cos(a) * rad;
            var z = Terrain.QuarryCenter.Y + MathF.Sin(a) * rad;
            // The ring lies 25 to 30 from the quarry's centre, inside the 34 that TreeBlocked
            // refuses, so only the road is tested here.
            if (Terrain.OnRoad(x, z, 2f)) continue;
            Model(rocks, "Rock" + r++, WorldModels.Rock + (i % 4), Ground(x, z, 0.3f), 37f * i);
        }

        // The lake's water bobs gently.
        var lake = b.Object("Lake").At(Terrain.LakeCenter.X, Terrain.WaterLevel - 0.1f, Terrain.LakeCenter.Y);
        // Not marked static, unlike the swamp's puddles, because this water moves.
        lake.With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = WorldModels.Lake; v.castsShadow = false; });
        lake.With<WaterSimulatorr>();
    }

    /// <summary>True where no tree may stand: roads and their verges, the town, the base, the plant, the lake, the swamp, yards and the quarry.</summary>
    private static bool TreeBlocked(float x, float z)
    {
        if (MathF.Abs(x) > 194f || MathF.Abs(z) > 194f) return true;
        if (Terrain.OnRoad(x, z, 5f)) return true;
        if (LandmarkBlocked(x, z)) return true;
        foreach (var a in Terrain.TownAreas)
            if (Terrain.RectDistance(x, z, a.X0, a.X1, a.Z0, a.Z1) < 6f) return true;
        var ba = Terrain.BaseArea;
        if (Terrain.RectDistance(x, z, ba.X0, ba.X1, ba.Z0, ba.Z1) < 4f) return true;
        var bs = Terrain.BusStopArea;
        if (Terrain.RectDistance(x, z, bs.X0, bs.X1, bs.Z0, bs.Z1) < 2f) return true;
        var pa = Terrain.PlantArea;
        if (Terrain.RectDistance(x, z, pa.X0, pa.X1, pa.Z0, pa.Z1) < 4f) return true;
        var p = new Vector2(x, z);
        // The 34 for the lake and the quarry is written out here, while the swamp's margin follows
        // SwampRadius; resizing either of the first two means changing this number too.
        if (Vector2.Distance(p, Terrain.LakeCenter) < 34f) return true;
        if (Vector2.Distance(p, Terrain.SwampCenter) < Terrain.SwampRadius + 2f) return true;
        if (Vector2.Distance(p, Terrain.QuarryCenter) < 34f) return true;
        // The cabins and the farm stand on these clearings, so their surroundings stay open.
        foreach (var c in Terrain.Clearings)
            if (Vector2.Distance(p, c) < 15f) return true;
        return false;
    }

    private static void AddSwampAndQuarry(SceneBuilder b)
    {
        // The swamp: brown water between hummocks under a close green fog (the fog that kills).
        var swamp = b.Object("Swamp").At(Terrain.SwampCenter.X, 0f, Terrain.SwampCenter.Y);
        for (var i = 0; i < 9; i++)
        {
            var a = MathF.Tau * i / 9f + 0.5f;
            // The first puddle sits at the centre; the rest lie 8 to 22 out, 40 degrees apart.
            var d = i == 0 ? 0f : 8f + 14f * Terrain.Hash(i, 1, 650);
            var x = MathF.Cos(a) * d;
            var z = MathF.Sin(a) * d;
            var s = 0.8f + 0.9f * Terrain.Hash(i, 2, 650);
            swamp.Child("Puddle" + i).At(x, Terrain.SwampHeight + 0.12f, z).Scale(new Vector3(s, 1f, s * 0.8f)).Euler(0f, 40f * i)
                .With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = WorldModels.Puddle; v.isStatic = true; v.castsShadow = false; });
        }
        for (var i = 0; i < 9; i++)
        {
            var a = MathF.Tau * Terrain.Hash(i, 8, 650);
            var d = 4f + 24f * Terrain.Hash(i, 9, 650);
            var x = MathF.Cos(a) * d;
            var z = MathF.Sin(a) * d;
            // Ground gives a world position, so the centre is taken off to make it local to the
            // swamp; the extra 0.3 sinks the trunk's foot into the soil.
            var at = Terrain.Ground(Terrain.SwampCenter.X + x, Terrain.SwampCenter.Y + z) - new Vector3(Terrain.SwampCenter.X, 0.3f, Terrain.SwampCenter.Y);
            Model(swamp, "DeadTree" + i, WorldModels.DeadTree, at, 70f * i, 0f, 6f * (Terrain.Hash(i, 10, 650) - 0.5f));
        }
        var fog = swamp.Child("DeathFog").Tag(Tags.deathfog).At(0f, Terrain.SwampHeight + 3f, 0f);
        // The box reaches 0.75 of the radius from the centre along each axis, so the swamp's outer
        // edge is free of it there. In height it spans from 1 below SwampHeight to 7 above.
        fog.With<BoxCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.PlayerMask; c.size = new Vector3(Terrain.SwampRadius * 1.5f, 8f, Terrain.SwampRadius * 1.5f); });
        fog.With<SwampMist>();

        // The quarry: a deadly drop, fenced on the side the track comes from.
        var quarry = b.Object("Quarry").At(Terrain.QuarryCenter.X, 0f, Terrain.QuarryCenter.Y);
        var drop = quarry.Child("Drop").Tag(Tags.death).At(0f, Terrain.QuarryFloorHeight + 2f, 0f);
        // Spans from 0.5 below the quarry floor to 4.5 above it and 2 past the floor's radius on
        // each side, so it catches a fall before or at the bottom.
        drop.With<BoxCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.PlayerMask; c.size = new Vector3(Terrain.QuarryFloorRadius * 2f + 4f, 5f, Terrain.QuarryFloorRadius * 2f + 4f); });
        const float fenceRadius = Terrain.QuarryRimRadius + 1.6f;
        var k = 0;
        // The arc runs from about 112 to 248 degrees, centred on the -X side. A step of 3 /
        // fenceRadius radians is 3 units along the arc, the same spacing as the farm's fence
        // panels, whatever the radius.
        for (var a = MathF.PI * 0.62f; a < MathF.PI * 1.38f; a += 3f / fenceRadius)
        {
            var x = Terrain.QuarryCenter.X + MathF.Cos(a) * fenceRadius;
            var z = Terrain.QuarryCenter.Y + MathF.Sin(a) * fenceRadius;
            // At a = pi this gives 270, a panel running along Z like the farm's west and east
            // fences at 90.
            var yaw = a * 180f / MathF.PI + 90f;
            Model(quarry, "Fence" + k++, WorldModels.Fence, Terrain.Ground(x, z) - new Vector3(Terrain.QuarryCenter.X, 0f, Terrain.QuarryCenter.Y), yaw);
        }
    }

    private static void AddBase(SceneBuilder b)
    {
        // The base compound itself is added after the player and the HUD (AddBaseCompound).
        // Night mode darkens the world: a near-black sky and a faint moon shown while it is on.
        var night = b.Object("NightMode");
        // Sky and moonlight share this one object, so activating it switches both together. It
        // starts inactive, and nightmere receives it through its night field.
        var dark = night.Child("Dark").Inactive();
        dark.With<SkySettings>(s => { s.top = new Color(0.004f, 0.005f, 0.012f); s.horizon = new Color(0.012f, 0.014f, 0.025f); s.ambient = new Color(0.012f, 0.014f, 0.022f); });
        dark.Euler(50f, 140f).With<Light>(l => { l.type = LightType.Directional; l.color = new Color(0.3f, 0.36f, 0.6f); l.intensity = 0.05f; });
        night.Add<nightmere>().Set(nameof(nightmere.night), dark);
    }
}
