using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Vyzhit.Engine;

/// <summary>
/// The solver's table of candidate pairs. Its broad phase keeps every two shapes whose padded boxes overlap in an
/// open-addressed table, and its narrow phase walks every slot of that table at each step, full or empty.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The broad phase's pair filter: the library's own (no pair within one body), and no pair of two static colliders'
    /// shapes either. Two such bodies never touch in the solver (a contact needs a dynamic body) and never become
    /// anything but static, yet the broad phase would file every neighbouring pair of their shapes as they are added:
    /// the terrain's triangles along the chunks' seams came to ~22,000 pairs at each load, which the library then
    /// prunes a few at a time over the next hundred steps, shrinking its pair table twice (~390 KB) as it goes.
    /// </summary>
    private static bool BroadPhasePair(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        World.DefaultDynamicTreeFilter(a, b) && !(IsStaticCollider(a) && IsStaticCollider(b));

    private static bool IsStaticCollider(IDynamicTreeProxy p) =>
        p is RigidBodyShape { RigidBody.Tag: BodyLink { Kind: BodyKind.Static } };

    /// <summary>
    /// Slots of the small candidate-pair table: room for 1,024 pairs before the library grows it. The library never
    /// makes it smaller than 16,384 slots (128 KB), and walking that many slots was most of the solver's step with the
    /// player and a car awake (a handful of pairs); 2,048 slots cost an eighth of that.
    /// </summary>
    internal const int SmallPairTable = 2048;

    // The library's table and its resize (there is no public way to shrink it). Looked up once; if a later version
    // renames them, the table is simply left at the library's own size.
    private static readonly FieldInfo? PairTableField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly MethodInfo? PairTableResize =
        PairTableField?.FieldType.GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(int)]);

    /// <summary>Times the table was cut down to the small size (tests).</summary>
    internal int PairTableShrinks { get; private set; }

    /// <summary>
    /// After a step: a large table holding few pairs (under an eighth of the small size) is cut down to the small size.
    /// Rare: it happens once at the first step and then only after pairs piled up past half of it and went again (many
    /// dynamic bodies on the ground at once), and it allocates the small table.
    /// </summary>
    private void TrimPairTable()
    {
        var (size, count) = _world.DynamicTree.HashSetInfo;
        if (size <= SmallPairTable || count * 8 >= SmallPairTable || PairTableResize == null) return;
        PairTableResize.Invoke(PairTableField!.GetValue(_world.DynamicTree), [SmallPairTable]);
        PairTableShrinks++;
    }
}
