/*
 * Asks the terrain's height function and chunk meshes directly, with no scene or physics loaded.
 */
using Vyzhit.Content.World;

namespace Vyzhit.Game.Tests.Content;

public sealed class TerrainTests
{
    [Theory]
    [InlineData(-26f, -46f)]
    [InlineData(20f, 0f)]
    [InlineData(66f, 46f)]
    [InlineData(100f, -40f)] // the gas station's yard
    public void The_town_is_level(float x, float z) => Assert.Equal(Terrain.TownHeight, Terrain.HeightAt(x, z), 0.001f);

    /// <summary>
    /// Compares heights 4 to either side of the centre line, so the road may climb along its length
    /// but not tilt across it.
    /// </summary>
    [Theory]
    [InlineData(-150f)]
    [InlineData(-90f)]
    [InlineData(-60f)]
    public void The_road_north_is_level_from_verge_to_verge(float z) =>
        Assert.Equal(Terrain.HeightAt(-4f, z), Terrain.HeightAt(4f, z), 0.01f);

    [Fact]
    public void The_lake_holds_water_and_the_quarry_is_a_drop()
    {
        Assert.True(Terrain.HeightAt(Terrain.LakeCenter.X, Terrain.LakeCenter.Y) < Terrain.WaterLevel - 2f);
        // 32 from the centre the ground must already be above the water, which bounds the lake on
        // that side.
        Assert.True(Terrain.HeightAt(Terrain.LakeCenter.X + 32f, Terrain.LakeCenter.Y) > Terrain.WaterLevel);
        var floor = Terrain.HeightAt(Terrain.QuarryCenter.X, Terrain.QuarryCenter.Y);
        var rim = Terrain.HeightAt(Terrain.QuarryCenter.X - Terrain.QuarryRimRadius - 3f, Terrain.QuarryCenter.Y);
        Assert.True(rim - floor > Terrain.QuarryDepth - 1f, $"rim {rim}, floor {floor}");
    }

    [Fact]
    public void Chunks_cover_the_map_within_the_draw_limits()
    {
        Assert.Equal(Terrain.Chunks * Terrain.Chunks, Terrain.AllChunks.Count);
        foreach (var c in Terrain.AllChunks)
        {
            // Keeps each vertex index within 16 bits.
            Assert.True(c.Mesh.VertexCount <= 65535);
            Assert.Equal(Terrain.ChunkSize, c.Mesh.BoundsMax.X - c.Mesh.BoundsMin.X, 0.001f);
            // Three indices to a triangle, so the collider has as many triangles as the drawn
            // mesh.
            Assert.Equal(c.Mesh.TriangleCount * 3, c.ColliderIndices.Length);
        }
    }
}
