/*
 * Checks how a scene's visuals are prepared for drawing: static ones are merged into pieces per
 * square area (a cell), dynamic ones are kept in a list, and the sun is picked from the lights.
 * Most tests take a runtime and its world from NewWorld, add objects, call RebuildDirtyCells with
 * a quality level and then read Cells. Changes to static visuals only mark cells dirty; the
 * rebuild does the merging and returns how many cells it redid. The last two tests need no scene
 * and check the view frustum and the winding of the built-in shapes.
 */
using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Tests.Desktop;

public class RenderWorldTests
{
    /// <summary>
    /// The scene is begun before the world is fetched. Objects made on the runtime afterwards reach
    /// the world by themselves, so tests never register a visual by hand.
    /// </summary>
    private static (Runtime rt, RenderWorld world) NewWorld()
    {
        var rt = new Runtime(1) { RethrowComponentErrors = true };
        rt.BeginScene("render");
        return (rt, RenderWorld.Of(rt));
    }

    /// <summary>
    /// The position is set before the visual is added, so a static box is already in its place when
    /// the world first hears of it.
    /// </summary>
    private static Visual Box(Runtime rt, Vector3 at, bool isStatic = true, Color? color = null)
    {
        var o = rt.CreateObject("box");
        o.Transform.Position = at;
        return o.AddVisual(VisualShape.Box, Vector3.One, color ?? Color.White, isStatic);
    }

    [Fact]
    public void StaticVisualsOfOneArea_MergeIntoOnePiece_WithTheirTintAndPlace()
    {
        var (rt, world) = NewWorld();
        Box(rt, new Vector3(1, 0, 1), color: new Color(1, 0, 0));
        Box(rt, new Vector3(5, 0, 5), color: new Color(0, 0, 1));

        Assert.Equal(1, world.RebuildDirtyCells(2));
        var cell = Assert.Single(world.Cells);
        var piece = Assert.Single(cell.Pieces);
        Assert.Equal(2 * Primitives.Get(VisualShape.Box).VertexCount, piece.VertexCount);
        // The tint is written into the vertex colours as bytes, 1 becoming 255, which is how a red
        // and a blue box can share one piece.
        Assert.Contains(piece.Colors, c => c.R == 255 && c.B == 0);
        Assert.Contains(piece.Colors, c => c.B == 255 && c.R == 0);
        // Unit boxes reach half a unit from their centres, so centres at 1 and 5 give bounds from
        // 0.5 to 5.5 on X and Z.
        Assert.Equal(new Vector3(0.5f, -0.5f, 0.5f), cell.BoundsMin);
        Assert.Equal(new Vector3(5.5f, 0.5f, 5.5f), cell.BoundsMax);
        Assert.Empty(world.Dynamic);
    }

    [Fact]
    public void HidingAStaticVisual_RebuildsOnlyItsArea()
    {
        var (rt, world) = NewWorld();
        var near = Box(rt, new Vector3(1, 0, 1));
        Box(rt, new Vector3(1, 0, 2));
        // A centre exactly on the edge at three cell sizes belongs to the cell that begins there,
        // X = 3.
        Box(rt, new Vector3(RenderWorld.CellSize * 3, 0, 1));
        world.RebuildDirtyCells(2);
        var cellA = world.Cells.Single(c => c.X == 0);
        var cellB = world.Cells.Single(c => c.X == 3);
        int va = cellA.Version, vb = cellB.Version;

        // Hiding the box only marks its cell. The rebuild then raises that cell's version by one
        // and leaves the other's alone, so a version tells whether a cell's geometry has changed.
        near.gameObject.SetActive(false);
        Assert.True(world.HasDirtyCells);
        Assert.Equal(1, world.RebuildDirtyCells(2));
        Assert.Equal(va + 1, cellA.Version);
        Assert.Equal(vb, cellB.Version);
        Assert.Equal(Primitives.Get(VisualShape.Box).VertexCount, cellA.Pieces.Sum(p => p.VertexCount));
        Assert.Equal(0, world.RebuildDirtyCells(2));
    }

    [Fact]
    public void LargeStaticMesh_IsCutIntoAreas_KeepingEveryTriangleOnce()
    {
        var (rt, world) = NewWorld();
        // 41 by 41 points, 5 apart, span -100 to 100 on both axes and give 40 * 40 * 2 = 3200
        // triangles.
        var heights = new float[41 * 41];
        var b = new MeshBuilder();
        b.AddHeightField(new Vector3(-100, 0, -100), heights, 41, 5f, (_, _) => Rgba.White);
        var ground = b.Build();
        world.Meshes.Register("ground", ground);
        rt.CreateObject("ground").AddMeshVisual("ground", Color.White, isStatic: true);

        world.RebuildDirtyCells(2);
        Assert.True(world.Cells.Count >= 25);
        // Equal totals rule out a triangle lost at a border as well as one put into two
        // neighbouring cells.
        Assert.Equal(ground.TriangleCount, world.Cells.Sum(c => c.Pieces.Sum(p => p.TriangleCount)));
        foreach (var cell in world.Cells)
        {
            // Triangles are put by their centre, so a cell's geometry reaches at most one grid step past its edges.
            Assert.True(cell.BoundsMin.X >= cell.X * RenderWorld.CellSize - 5.01f);
            Assert.True(cell.BoundsMax.X <= (cell.X + 1) * RenderWorld.CellSize + 5.01f);
        }
    }

    [Fact]
    public void AnAreaWithMoreThan65535Vertices_IsSplitIntoSeveralPieces()
    {
        var (rt, world) = NewWorld();
        var sphere = Primitives.Get(VisualShape.Sphere);
        // The division gives the number of whole spheres that fit in one piece; five more are sure
        // to overflow it.
        var count = RenderWorld.MaxPieceVertices / sphere.VertexCount + 5;
        for (var i = 0; i < count; i++)
        {
            var o = rt.CreateObject("s" + i);
            // Spheres fill a grid of 30 by 30 from 5 to 34 on X and Z, which keeps them in one
            // cell; sphere 65 lands at (10, 0, 7). Past 900 the grid starts over and spheres share
            // places, which does not matter for counting vertices.
            o.Transform.Position = new Vector3(5 + i % 30, 0, 5 + i / 30 % 30);
            o.AddVisual(VisualShape.Sphere, Vector3.One, Color.White, isStatic: true);
        }
        world.RebuildDirtyCells(2);
        var cell = Assert.Single(world.Cells);
        Assert.True(cell.Pieces.Count >= 2);
        Assert.All(cell.Pieces, p => Assert.True(p.VertexCount <= RenderWorld.MaxPieceVertices));
        Assert.Equal(count * sphere.VertexCount, cell.Pieces.Sum(p => p.VertexCount));
    }

    /// <summary>
    /// A visual is merged when its minQuality is not above the quality asked for: level 0 takes
    /// only the plain box, 2 adds the second, 5 takes all three.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 3)]
    public void DetailVisuals_AreMergedOnlyFromTheirQualityLevel(int quality, int expectedBoxes)
    {
        var (rt, world) = NewWorld();
        Box(rt, Vector3.Zero);
        Box(rt, new Vector3(2, 0, 0)).minQuality = 2;
        Box(rt, new Vector3(4, 0, 0)).minQuality = 5;
        world.RebuildDirtyCells(quality);
        // A box has 24 vertices, four for each of its six faces.
        Assert.Equal(expectedBoxes * 24, world.Cells.Sum(c => c.Pieces.Sum(p => p.VertexCount)));
    }

    [Fact]
    public void ChangingTheQuality_RebuildsEveryArea()
    {
        var (rt, world) = NewWorld();
        Box(rt, Vector3.Zero);
        Box(rt, new Vector3(RenderWorld.CellSize * 2, 0, 0));
        world.RebuildDirtyCells(2);
        Assert.Equal(0, world.RebuildDirtyCells(2));
        // No visual has changed here; a different quality alone makes both cells out of date.
        Assert.Equal(2, world.RebuildDirtyCells(5));
    }

    [Fact]
    public void StaticVisualOfAMeshRegisteredLater_IsMergedOnceTheMeshExists()
    {
        var (rt, world) = NewWorld();
        var logs = new List<string>();
        rt.Log = logs.Add;
        rt.CreateObject("house").AddMeshVisual("house", Color.White, isStatic: true);
        // With the mesh name still unknown, the visual gives no cell and one log line instead of
        // an exception.
        world.RebuildDirtyCells(2);
        Assert.Empty(world.Cells);
        Assert.Single(logs);

        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(4, 3, 4), Rgba.White);
        // Registering the mesh marks the waiting visual's area dirty, so the next rebuild picks it
        // up without the visual being touched.
        world.Meshes.Register("house", b.Build());
        Assert.True(world.HasDirtyCells);
        world.RebuildDirtyCells(2);
        Assert.Equal(24, Assert.Single(world.Cells).Pieces.Sum(p => p.VertexCount));
    }

    [Fact]
    public void TheSun_IsTheLastShownDirectionalLight_AndFallsBackWhenItHides()
    {
        var (rt, world) = NewWorld();
        // A new Light is directional unless told otherwise, so this one counts as a sun. The torch
        // is added later but is a spot light and is passed over.
        var day = rt.CreateObject("day").AddComponent<Light>();
        var torch = rt.CreateObject("torch").AddComponent<Light>();
        torch.type = LightType.Spot;
        Assert.Same(day, world.Sun);

        var night = rt.CreateObject("night").AddComponent<Light>();
        Assert.Same(night, world.Sun);
        night.gameObject.SetActive(false);
        Assert.Same(day, world.Sun);
        day.gameObject.SetActive(false);
        Assert.Null(world.Sun);
    }

    [Fact]
    public void HidingADynamicVisual_KeepsTheOthersListed()
    {
        var (rt, world) = NewWorld();
        var a = Box(rt, Vector3.Zero, isStatic: false);
        var b = Box(rt, Vector3.One, isStatic: false);
        var c = Box(rt, Vector3.UnitX, isStatic: false);
        a.gameObject.SetActive(false);
        // Sorting both sides by hash code compares them as sets, so the order of Dynamic is not
        // part of what is promised.
        Assert.Equal(new[] { b, c }.OrderBy(v => v.GetHashCode()), world.Dynamic.OrderBy(v => v.GetHashCode()));
        rt.DestroyNow(c.gameObject);
        Assert.Same(b, Assert.Single(world.Dynamic));
        a.gameObject.SetActive(true);
        Assert.Equal(2, world.Dynamic.Count);
    }

    [Fact]
    public void EndingTheScene_RetiresItsAreas()
    {
        var (rt, world) = NewWorld();
        Box(rt, Vector3.Zero);
        world.RebuildDirtyCells(2);
        // Kept in a variable because ending the scene empties Cells; whoever still holds a cell
        // learns from IsRetired that it is finished.
        var cell = world.Cells[0];
        rt.EndScene();
        Assert.True(cell.IsRetired);
        Assert.Empty(world.Cells);
        Assert.Empty(world.Dynamic);
    }

    [Theory]
    [InlineData(0, 0, 10, 1, true)]      // ahead
    [InlineData(0, 0, -10, 1, false)]    // behind
    [InlineData(0, 0, 150, 1, false)]    // past the far clip
    [InlineData(0, 0, 150, 60, true)]    // past it, but big enough to reach back in
    [InlineData(30, 0, 10, 1, false)]    // far off to the side
    [InlineData(0, 0, 0.01f, 0.5f, true)] // around the eye
    public void Frustum_KeepsOnlyWhatTheCameraCanSee(float x, float y, float z, float radius, bool visible)
    {
        // The eye is at the origin looking along +Z, with the near plane at 0.1 and the far plane
        // at 100. A radius of 60 at depth 150 reaches back to 90 and is seen; a radius of 1
        // reaches only 149 and is not.
        var f = Frustum.FromCamera(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.1f, 100f);
        Assert.Equal(visible, f.IntersectsSphere(new Vector3(x, y, z), radius));
        var r = new Vector3(radius);
        Assert.Equal(visible, f.IntersectsBox(new Vector3(x, y, z) - r, new Vector3(x, y, z) + r));
    }

    [Fact]
    public void BuiltInShapes_FaceOutwards()
    {
        foreach (var shape in Enum.GetValues<VisualShape>())
        {
            // Mesh stands for a mesh registered by name, so it has no built-in geometry to check.
            if (shape is VisualShape.Mesh) continue;
            var m = Primitives.Get(shape);
            for (var t = 0; t < m.Indices.Length; t += 3)
            {
                Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
                var winding = Vector3.Cross(b - a, c - a);
                var centre = (a + b + c) / 3f;
                // A plane is flat: its triangle centres lie level with the centre of its bounds,
                // so the outward test below would give zero. It has to face up instead.
                if (shape == VisualShape.Plane) { Assert.True(winding.Y > 0); continue; }
                // The cross product follows the winding, and for these shapes a direction away
                // from the centre of the bounds is outwards, so a positive dot product means the
                // triangle faces out.
                Assert.True(Vector3.Dot(winding, centre - m.BoundsCenter) > 0, $"{shape} triangle {t / 3} faces inwards");
            }
        }
    }
}
