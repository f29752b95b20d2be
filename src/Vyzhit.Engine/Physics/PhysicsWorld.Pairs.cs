using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Vyzhit.Engine;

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
}
