using Vyzhit.Engine;

namespace Vyzhit.Engine.Tests.Navigation;

public sealed class NavGridTests
{
    // 4 cells wide, 3 deep, all walkable at height 0 except:
    //   z=2  [0.45] .  .  .
    //   z=1    .   .  ## .
    //   z=0    .   .  .  .
    // Side steps may climb 0.5, diagonal steps 0.4.
    private static NavGrid Fixture()
    {
        var g = new NavGrid(0f, 0f, 1f, 4, 3, 0.5f, 0.4f);
        for (var c = 0; c < g.CellCount; c++) g.SetCell(c, true, 0f);
        g.SetCell(1 * 4 + 2, false, 0f);
        g.SetCell(2 * 4 + 0, true, 0.45f);
        g.Link();
        return g;
    }

    private static readonly string[] Names = ["+x", "-x", "+z", "-z", "+x+z", "+x-z", "-x+z", "-x-z"];

    [Theory]
    [InlineData(3, 0, "-x +z")]                       // last column: nothing wraps round to the next row
    [InlineData(0, 1, "+x +z -z +x+z +x-z")]          // first column: nothing wraps back to the row before
    [InlineData(1, 0, "+x -x +z -x+z")]               // the diagonal onto the blocked cell is not a step
    [InlineData(3, 1, "+z -z")]                       // beside the blocked cell: no diagonal past its corner
    [InlineData(1, 1, "-x +z -z -x-z")]               // the raised cell is a side step up but too steep a diagonal
    [InlineData(1, 2, "+x -x -z -x-z")]               // top row; the raised cell can be stepped to from the side
    [InlineData(2, 1, "")]                            // blocked
    public void Steps_between_cells(int x, int z, string expected)
    {
        var g = Fixture();
        var cell = z * g.Width + x;
        var got = string.Join(" ", Enumerable.Range(0, 8).Where(d => g.HasLink(cell, d)).Select(d => Names[d]));
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Regions_are_split_by_a_blocked_column_and_joined_round_its_end()
    {
        var g = new NavGrid(0f, 0f, 1f, 5, 4, 0.5f, 0.5f);
        for (var c = 0; c < g.CellCount; c++) g.SetCell(c, c % 5 != 2, 0f);
        g.Link();
        Assert.Equal(2, g.RegionCount);
        Assert.NotEqual(g.RegionOf(0), g.RegionOf(4));
        Assert.Equal(0, g.RegionOf(2));

        // Open the column's top cell: one region.
        g.SetCell(3 * 5 + 2, true, 0f);
        g.Link();
        Assert.Equal(1, g.RegionCount);
        Assert.Equal(g.RegionOf(0), g.RegionOf(4));
    }
}
