using System.Numerics;

namespace Vyzhit.Engine.Tests.Physics;

/// <summary>Static colliders laid over one another (terrain chunks along their seams) file no pairs with each other.</summary>
public class StaticPairsTests
{
    [Fact]
    public void Overlapping_static_meshes_leave_no_pairs_to_prune_and_a_ball_still_lands_on_them()
    {
        var s = new PhysicsScene();
        // Two triangle grids on top of each other: every triangle of one overlaps several of the other, some 20,000
        // neighbouring pairs if they were filed, which the broad phase would prune over the next hundred steps,
        // shrinking its pair table (hundreds of kilobytes) as it went.
        s.Terrain(40);
        s.Terrain(40).Transform.Position = new Vector3(0.5f, 0f, 0.5f);
        var ball = s.Ball("Ball", new Vector3(0.3f, 0.3f, 0.2f), 0.25f, kinematic: false);
        s.Step(10); // the ball settles: its first contacts are made

        var before = GC.GetAllocatedBytesForCurrentThread();
        s.Step(200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A shrink of the table alone is 128 KB; the bound leaves room for the runtime's own now and then.
        Assert.True(allocated < 32 * 1024, $"{allocated} B over 200 steps");
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f); // resting on the grids, not through them
    }
}
