using System.Numerics;

namespace Vyzhit.Engine.Tests.Physics;

/// <summary>
/// The solver's table of candidate pairs stays small: it is cut below the library's own minimum while it holds few
/// pairs, and it grows and shrinks again without losing a contact.
/// </summary>
public class PairTableTests
{
    private static (int Size, int Count) Table(PhysicsScene s) => s.World.Jitter.DynamicTree.HashSetInfo;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_world_of_static_colliders_keeps_the_small_table_and_a_crate_still_lands_among_them(bool terrain)
    {
        var s = new PhysicsScene();
        if (terrain) s.Terrain(16); else s.Ground();
        // Posts standing in the ground: each overlaps the ground's shapes (dozens of triangles on the terrain).
        for (var i = 0; i < 12; i++) s.Box("Post" + i, new Vector3(-6 + i, 0.5f, 3f), new Vector3(0.3f, 2f, 0.3f));
        s.Step();
        Assert.Equal((PhysicsWorld.SmallPairTable, 0), Table(s));

        var crate = s.Box("Crate", new Vector3(0.2f, 2f, -2f), Vector3.One);
        crate.AddComponent<Rigidbody>().mass = 5f;
        s.Step(100);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        // Once the crate sleeps on the ground its pair may be pruned (both sides at rest), sooner or later with the
        // order the library walks its table in: what matters is that the table never filled.
        Assert.InRange(Table(s).Count, 0, 64);
        Assert.Equal(PhysicsWorld.SmallPairTable, Table(s).Size);
    }

    [Fact]
    public void A_table_grown_by_a_pile_of_pairs_shrinks_back_once_they_are_gone_and_bodies_keep_their_contacts()
    {
        var s = new PhysicsScene();
        s.Terrain(40);
        // One wide slab over ~2,000 triangles: more pairs than the small table has room for.
        var slab = s.Box("Slab", new Vector3(0.1f, 0.6f, 0.1f), new Vector3(30f, 1f, 30f));
        slab.AddComponent<Rigidbody>().mass = 100f;
        var crate = s.Box("Crate", new Vector3(-18.3f, 1.5f, -18.2f), Vector3.One);
        crate.AddComponent<Rigidbody>().mass = 5f;
        s.Step(60);
        var shrinks = s.World.PairTableShrinks;
        Assert.True(Table(s).Size > PhysicsWorld.SmallPairTable, $"table {Table(s)}");
        Assert.Equal(0.5f, slab.Transform.Position.Y, 1);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);

        slab.SetActive(false);
        s.Step(2);
        Assert.Equal(PhysicsWorld.SmallPairTable, Table(s).Size);
        Assert.Equal(shrinks + 1, s.World.PairTableShrinks);

        // The crate still rests on the terrain, and a new slab lands as the first did (the table grows again).
        crate.GetComponent<Rigidbody>()!.AddForce(new Vector3(0, 10f, 0), ForceMode.Impulse);
        slab.SetActive(true);
        s.Step(100);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        Assert.Equal(0.5f, slab.Transform.Position.Y, 1);
        Assert.True(Table(s).Size > PhysicsWorld.SmallPairTable);
    }
}
