using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vyzhit.Engine;

/// <summary>
/// Keeps code-moved bodies from pressing dynamic bodies down into the ground.
/// <para>
/// A kinematic body, or a bodiless collider whose transform code writes (a walking agent writes its object's position every
/// step), goes where it is put whatever is in the way; against a dynamic body it acts with infinite mass. Two capsules
/// standing almost on one axis are separated along the line between their centres, which is then nearly vertical: when
/// the code-moved one is the taller, the contact presses the dynamic body straight down. Caught between that and the
/// terrain (one-sided triangles, which do not push back once it is past them) the dynamic body sinks a little each
/// step and falls out of the world.
/// </para>
/// <para>
/// So for a contact between a dynamic body and a code-moved one that would push the dynamic body downward, the push is
/// turned horizontal with the same depth: out along the contact normal's horizontal part, or along the line between the
/// two bodies when that part is too small to trust, or along +X when they stand exactly on one axis. Everything else goes
/// to the filter that was installed before (the triangle edge filter, which keeps bodies sliding over terrain steady).
/// </para>
/// </summary>
internal sealed class PushedContactFilter : INarrowPhaseFilter
{
    /// <summary>Below this the horizontal part of a normal is noise, and the bodies' offset decides the direction.</summary>
    private const float MinHorizontal = 0.25f;

    private readonly INarrowPhaseFilter? _next;

    public PushedContactFilter(INarrowPhaseFilter? next) => _next = next;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (_next != null && !_next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        var a = shapeA.RigidBody;
        var b = shapeB.RigidBody;
        if (a == null || b == null) return true;

        // The contact pushes B along the normal and A against it.
        RigidBody moved, pusher;
        JVector push;
        if (b.MotionType == MotionType.Dynamic && IsCodeMoved(a)) { moved = b; pusher = a; push = normal; }
        else if (a.MotionType == MotionType.Dynamic && IsCodeMoved(b)) { moved = a; pusher = b; push = -normal; }
        else return true;
        if (push.Y >= 0f) return true;

        var h = new JVector(push.X, 0f, push.Z);
        var len = h.Length();
        if (len < MinHorizontal)
        {
            var d = moved.Position - pusher.Position;
            h = new JVector(d.X, 0f, d.Z);
            len = h.Length();
            if (len < 1e-4f) { h = JVector.UnitX; len = 1f; }
        }
        h *= 1f / len;

        var n = ReferenceEquals(moved, b) ? h : -h;
        var depth = MathF.Max(penetration, 0f);
        var mid = (pointA + pointB) * 0.5f;
        pointA = mid + n * (0.5f * depth);
        pointB = mid - n * (0.5f * depth);
        normal = n;
        return true;
    }

    /// <summary>Kinematic bodies, and static colliders that code has moved about (level geometry never moves).</summary>
    private static bool IsCodeMoved(RigidBody body) => body.MotionType switch
    {
        MotionType.Kinematic => true,
        MotionType.Static => body.Tag is BodyLink { Roams: true },
        _ => false,
    };
}
