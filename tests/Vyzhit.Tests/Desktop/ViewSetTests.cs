/*
 * Checks what a ViewSet picks for one frame: the dynamic visuals and static cells in view, nearest
 * first, which visuals belong to the overlay of a ViewModel, and which lights get the few slots.
 * Tests fill a world through Part and Lamp, call CollectDynamic, CollectCells or ChooseLights with
 * the shared View frustum and an eye position, and read the results by index. Each collecting call
 * replaces the results of the one before, so a ViewSet can be reused from frame to frame. Static
 * parts must first be merged with RebuildDirtyCells, or there are no cells to collect.
 */
using System.Numerics;
using Vyzhit.Desktop;
using Vyzhit.Engine;
using Vyzhit.Testing;

namespace Vyzhit.Tests.Desktop;

public class ViewSetTests
{
    // The camera at the origin looking along +Z, as the renderer builds its view.
    private static readonly Frustum View = Frustum.FromCamera(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.1f, 100f);

    private static (Runtime rt, RenderWorld world) NewWorld()
    {
        var rt = new Runtime(1) { RethrowComponentErrors = true };
        rt.BeginScene("view");
        return (rt, RenderWorld.Of(rt));
    }

    /// <summary>
    /// The size is the full edge of the box, so a part reaches half of it to each side of its
    /// position.
    /// </summary>
    private static Visual Part(Runtime rt, string name, Vector3 at, bool isStatic = false, float size = 1f)
    {
        var o = rt.CreateObject(name);
        o.Transform.Position = at;
        return o.AddVisual(VisualShape.Box, new Vector3(size), Color.White, isStatic);
    }

    /// <summary>
    /// The type is set in every case because a new Light is directional, and such a light takes no
    /// slot.
    /// </summary>
    private static Light Lamp(Runtime rt, string name, Vector3 at, LightType type = LightType.Point, float range = 5f)
    {
        var o = rt.CreateObject(name);
        o.Transform.Position = at;
        var l = o.AddComponent<Light>();
        l.type = type;
        l.range = range;
        return l;
    }

    [Fact]
    public void VisualsOnOrUnderALiveViewModel_AreTheOverlay_AndOnlyWhileItLives()
    {
        var (rt, world) = NewWorld();
        var hands = rt.CreateObject("Hands");
        var model = hands.AddComponent<ViewModel>();
        hands.AddVisual(VisualShape.Box, Vector3.One, Color.White, false);
        hands.Transform.Position = new Vector3(0, 0, 3);
        var weapon = Part(rt, "weapon", new Vector3(0.3f, 0, 3));
        // The weapon hangs under the hands and the sight under the weapon, so the overlay has to
        // be found through more than one level of parents. The zombie has no ViewModel above it
        // and must stay out.
        weapon.transform.SetParent(hands.Transform);
        var sight = Part(rt, "sight", new Vector3(0.3f, 0.2f, 3));
        sight.transform.SetParent(weapon.transform);
        Part(rt, "zombie", new Vector3(0, 0, 6));
        var second = rt.CreateObject("Second");
        second.Transform.Position = new Vector3(-1, 0, 5);
        var secondModel = second.AddComponent<ViewModel>();
        // Disabled from the start, so the part under it counts as an ordinary visual in the first
        // case.
        secondModel.Enabled = false;
        Part(rt, "held by the second", new Vector3(-1, 0.5f, 5)).transform.SetParent(second.Transform);

        // Collects into a new ViewSet each time, so nothing is carried over between cases.
        // HasOverlay must agree with the flags of the single visuals, and the names are sorted
        // because the view itself orders by distance.
        string[] Overlay()
        {
            var view = new ViewSet();
            view.CollectDynamic(world, View, 2, Vector3.Zero, 65535, 65535);
            Assert.Equal(Enumerable.Range(0, view.DynamicCount).Any(view.IsOverlay), view.HasOverlay);
            return Enumerable.Range(0, view.DynamicCount).Where(view.IsOverlay).Select(k => view.Visual(k).gameObject.Name).Order().ToArray();
        }

        // The cases run in order on one scene and each builds on the changes before it, so rows
        // can't be moved or dropped alone. In the fifth, for example, only "Hands" is left,
        // because the second object is still inactive from the fourth and the weapon has lost its
        // parent.
        var cases = new (string what, Action change, string[] overlay)[]
        {
            ("the hands, the weapon in them and its sight", () => { }, ["Hands", "sight", "weapon"]),
            ("the second model enabled too", () => secondModel.Enabled = true, ["Hands", "held by the second", "sight", "weapon"]),
            ("the first model disabled", () => model.Enabled = false, ["held by the second"]),
            ("the second's object inactive", () => second.SetActive(false), []),
            ("the first enabled again, the weapon dropped", () => { model.Enabled = true; weapon.transform.SetParent(null); }, ["Hands"]),
            ("the weapon picked up by the second, shown again", () => { second.SetActive(true); weapon.transform.SetParent(second.Transform); },
                ["Hands", "held by the second", "sight", "weapon"]),
            ("the first model removed", () => hands.RemoveComponent(model), ["held by the second", "sight", "weapon"]),
        };
        foreach (var (what, change, overlay) in cases)
        {
            change();
            Assert.True(overlay.SequenceEqual(Overlay()), $"{what}: [{string.Join(", ", Overlay())}], not [{string.Join(", ", overlay)}]");
        }
    }

    [Fact]
    public void DynamicVisualsInView_ComeNearestFirst_MeasuredToTheNearSideOfTheirBounds()
    {
        var (rt, world) = NewWorld();
        Part(rt, "far", new Vector3(0, 0, 40));
        Part(rt, "behind", new Vector3(0, 0, -5));
        Part(rt, "near", new Vector3(1, 0, 3));
        // Its centre is further than "middle", but it is big: its near side is the closest of all.
        Part(rt, "wall", new Vector3(0, 0, 12), size: 16f);
        Part(rt, "middle", new Vector3(-1, 0, 8));
        Part(rt, "off to the side", new Vector3(60, 0, 5));
        Part(rt, "detail", new Vector3(0, 0, 2)).minQuality = 5;

        var view = new ViewSet();
        view.CollectDynamic(world, View, 2, Vector3.Zero, 65535, 65535);

        var names = Enumerable.Range(0, view.DynamicCount).Select(k => view.Visual(k).gameObject.Name).ToArray();
        // The numbers fit a distance to the centre less the radius of a sphere around the box. For
        // "wall" that is 12 - 13.9, below zero; "near" comes to 3.2 - 0.9 = 2.3 and "middle" to
        // 7.2. Measured to its front face, at depth 4, the wall would come after "near".
        Assert.Equal(new[] { "wall", "near", "middle", "far" }, names);
        // Visual, Mesh and Matrix with the same index must describe the same visual, also after
        // the sorting.
        for (var k = 0; k < view.DynamicCount; k++)
        {
            Assert.Same(Primitives.Get(VisualShape.Box), view.Mesh(k));
            Assert.Equal(view.Visual(k).WorldMatrix, view.Matrix(k));
        }

        // Moving changes the order on the next frame; the detail part shows at its quality level.
        world.Dynamic.Single(v => v.gameObject.Name == "far").transform.Position = new Vector3(0, 0, 1.5f);
        view.CollectDynamic(world, View, 5, Vector3.Zero, 65535, 65535);
        names = Enumerable.Range(0, view.DynamicCount).Select(k => view.Visual(k).gameObject.Name).ToArray();
        // By the same measure "far", now at depth 1.5, comes to 0.6 and "detail" to 1.1, both
        // ahead of "near" at 2.3.
        Assert.Equal(new[] { "wall", "far", "detail", "near", "middle" }, names);
    }

    [Fact]
    public void AVisualWithAMissingMesh_OrTooBigToBatch_IsLeftOut_AndAMissingNameIsLoggedOnce()
    {
        var (rt, world) = NewWorld();
        var logs = new List<string>();
        rt.Log = logs.Add;
        rt.CreateObject("ghost").AddMeshVisual("nothing", Color.White).transform.Position = new Vector3(0, 0, 5);
        Part(rt, "box", new Vector3(0, 0, 6));
        var sphere = rt.CreateObject("sphere").AddVisual(VisualShape.Sphere, Vector3.One, Color.White);
        sphere.transform.Position = new Vector3(0, 0, 7);

        var view = new ViewSet();
        // The first limit is exactly the vertex count of a box: a mesh that just reaches it is
        // kept, and the sphere, which has more, is left out.
        view.CollectDynamic(world, View, 2, Vector3.Zero, Primitives.Get(VisualShape.Box).VertexCount, 65535);
        // The second pass is there for the log: the missing mesh is met again but must not be
        // reported again.
        view.CollectDynamic(world, View, 2, Vector3.Zero, Primitives.Get(VisualShape.Box).VertexCount, 65535);

        Assert.Equal(1, view.DynamicCount);
        Assert.Equal("box", view.Visual(0).gameObject.Name);
        Assert.Contains("nothing", Assert.Single(logs));
    }

    [Fact]
    public void StaticCellsInView_ComeNearestFirst()
    {
        var (rt, world) = NewWorld();
        var s = RenderWorld.CellSize;
        // The parts are added out of order, one to a cell, in the cells with Z 2, 0, -2 and 1. The
        // cell at -2 lies behind the camera, so 0, 1, 2 is the whole result.
        Part(rt, "far", new Vector3(5, 0, s * 2 + 5), isStatic: true);
        Part(rt, "near", new Vector3(5, 0, 5), isStatic: true);
        Part(rt, "behind", new Vector3(5, 0, -s - 5), isStatic: true);
        Part(rt, "middle", new Vector3(5, 0, s + 5), isStatic: true);
        world.RebuildDirtyCells(2);

        var view = new ViewSet();
        view.CollectCells(world, View, Vector3.Zero);

        Assert.Equal(new[] { 0, 1, 2 }, Enumerable.Range(0, view.CellCount).Select(k => view.Cell(k).Z).ToArray());
    }

    [Fact]
    public void Lights_AreTheNearestWhoseReachEntersTheView_NotTheNearestBehindTheCamera()
    {
        var (rt, world) = NewWorld();
        // With a range of 5 this light reaches only to depth -3, still behind the eye. The next
        // one, at -3, reaches to 2 and so lights something in view.
        var behind = Lamp(rt, "behind", new Vector3(0, 0, -8), range: 5f);
        var reachingIn = Lamp(rt, "reaching in", new Vector3(0, 0, -3), range: 5f);
        var ahead = Lamp(rt, "ahead", new Vector3(0, 1, 20));
        var further = Lamp(rt, "further", new Vector3(0, 1, 30));
        var off = Lamp(rt, "off", new Vector3(0, 1, 10));
        // At distance 10 this lamp would come before "ahead", but a light with no intensity must
        // not use up a slot.
        off.intensity = 0f;
        var torch = Lamp(rt, "torch", new Vector3(0, 0, 0.5f), LightType.Spot);
        rt.CreateObject("sun").AddComponent<Light>();

        var view = new ViewSet();
        view.ChooseLights(world, View, Vector3.Zero, 1, 2);

        // The arrays keep their fixed lengths, four for points and two for spots. Chosen lights
        // fill them from the front, nearest first, and the rest is null. The last argument caps
        // the point lights, which is why the third place is empty here and filled further down.
        Assert.Equal(new Light?[] { reachingIn, ahead, null, null }, view.Points);
        Assert.Equal(new Light?[] { torch, null }, view.Spots);
        Assert.DoesNotContain(behind, view.Points);

        // One slot more: the next one in view, still not the one behind.
        view.ChooseLights(world, View, Vector3.Zero, 1, 3);
        Assert.Equal(new Light?[] { reachingIn, ahead, further, null }, view.Points);
    }

    [Fact]
    public void ANightGlow_GivesItsSlotAwayInDaylight_AndTakesItBackAtDusk()
    {
        var (rt, world) = NewWorld();
        var glow = Lamp(rt, "fire", new Vector3(0, 1, 8));
        glow.nightGlow = true;
        var lamp = Lamp(rt, "lamp", new Vector3(0, 1, 20));
        var view = new ViewSet();

        // There is one point slot. The fire at depth 8 is nearer than the lamp at 20, but with a
        // night glow of 0 it gives no light and the lamp gets the slot; at 0.3 the fire wins it
        // again by distance.
        view.ChooseLights(world, View, Vector3.Zero, 1, 1, nightGlow: 0f);
        Assert.Equal(new Light?[] { lamp, null, null, null }, view.Points);

        view.ChooseLights(world, View, Vector3.Zero, 1, 1, nightGlow: 0.3f);
        Assert.Equal(new Light?[] { glow, null, null, null }, view.Points);
    }

    // The open world's suns (colour times intensity): full day and morning drown a glow, evening and night keep it.
    [Theory]
    [InlineData(1.05f, 1.0185f, 0.945f, 0f)]
    [InlineData(0.95f, 0.76f, 0.57f, 0f)]
    [InlineData(0.9f, 0.495f, 0.252f, 1f)]
    [InlineData(0.0756f, 0.0936f, 0.153f, 1f)]
    [InlineData(0f, 0f, 0f, 1f)]
    public void ANightGlowsShare_FollowsTheSunsBrightness(float r, float g, float b, float expected) =>
        Assert.Equal(expected, Light.NightGlowScale(new Vector3(r, g, b)), 3);

    [Fact]
    public void ChoosingTheView_AllocatesNothingOnceWarm()
    {
        var (rt, world) = NewWorld();
        // Fifteen rows of twenty boxes, X from -2 to 1.8 and depth from 2 to 16, which keeps all
        // 300 in view.
        for (var i = 0; i < 300; i++) Part(rt, "p" + i, new Vector3((i % 20 - 10) * 0.2f, 0, 2 + i / 20));
        for (var i = 0; i < 6; i++) Part(rt, "s" + i, new Vector3(5, 0, 5 + i * RenderWorld.CellSize), isStatic: true);
        // Eight lamps for four point slots, so the choice between them is exercised too.
        for (var i = 0; i < 8; i++) Lamp(rt, "l" + i, new Vector3(i, 1, 4 + i));
        world.RebuildDirtyCells(2);
        var view = new ViewSet();

        void Frame(int k)
        {
            // The eye shifts between 0 and 0.6, so distances differ from frame to frame and the
            // sorting has work to do, while the frustum and so the number of visuals stay the
            // same.
            var eye = new Vector3(0, 0, k % 7 * 0.1f);
            view.CollectDynamic(world, View, 2, eye, 65535, 65535);
            view.CollectCells(world, View, eye);
            view.ChooseLights(world, View, eye, 2, 4);
        }

        // Past tiered compilation first: the runtime's own first calls may allocate.
        for (var k = 0; k < 300; k++) Frame(k);
        Assert.Equal(0, Allocations.Steady(() => { for (var k = 0; k < 50; k++) Frame(k); }));
        // Shows that the measured frames did real work; collecting nothing would allocate nothing
        // either.
        Assert.Equal(300, view.DynamicCount);
    }
}
