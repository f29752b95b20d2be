/*
 * Checks the transform maths: Euler angles to rotations and back, world values worked out through
 * parents, re-parenting and LookAt. The expected values fix the conventions: an unturned object
 * looks along +Z with -X to its right, so a positive yaw turns right and a positive pitch looks
 * down. Near and SameRotation compare with a tolerance, because float results carry rounding
 * errors.
 */
using System.Numerics;
using static Vyzhit.Engine.Tests.Core.CoreKit;

namespace Vyzhit.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The tolerance covers the distance between the points, not each component. Angles are not
    /// wrapped here: 359.99 against 0 counts as almost 360 apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped. For unit quaternions the dot is the cosine of half the angle between them, so
    /// 0.99999 allows about half a degree.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    public static TheoryData<Vector3, Vector3, Vector3> Axes => new()
    {
        // Euler degrees, forward, right
        { Vector3.Zero, Vector3.UnitZ, -Vector3.UnitX },
        { new(0, 90, 0), -Vector3.UnitX, -Vector3.UnitZ },   // turning right: forward becomes the old right
        { new(0, -90, 0), Vector3.UnitX, Vector3.UnitZ },
        { new(0, 180, 0), -Vector3.UnitZ, Vector3.UnitX },
        { new(90, 0, 0), -Vector3.UnitY, -Vector3.UnitX },   // pitching down by 90 looks at the ground
        { new(-45, 0, 0), Vector3.Normalize(new(0, 1, 1)), -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void Euler_angles_turn_the_axes_the_game_expects(Vector3 euler, Vector3 forward, Vector3 right)
    {
        var rt = NewRuntime();
        var t = rt.CreateObject("o").Transform;
        t.EulerAngles = euler;

        Near(forward, t.Forward);
        Near(right, t.Right);
        Near(Vector3.Cross(t.Forward, t.Up), t.Right); // right = forward x up
    }

    /// <summary>
    /// The inputs lie in [0, 360) with a pitch short of straight up or down (330 is -30), so the
    /// same three angles can be expected back.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(330, 200, 0)]
    [InlineData(45, 270, 10)]
    [InlineData(0, 359.5f, 0)]
    [InlineData(80, 135, 300)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var back = EulerMath.ToEuler(EulerMath.FromEuler(x, y, z));
        Near(new Vector3(x, y, z), back, 1e-2f);
    }

    [Theory]
    [InlineData(-30, -90, 0, 330, 270, 0)] // negatives come back in [0, 360)
    [InlineData(370, 0, 0, 10, 0, 0)]
    public void Euler_angles_come_back_wrapped(float x, float y, float z, float ex, float ey, float ez) =>
        Near(new Vector3(ex, ey, ez), EulerMath.ToEuler(EulerMath.FromEuler(x, y, z)), 1e-2f);

    /// <summary>
    /// At a pitch of 90 or -90, yaw and roll turn about the same axis, so many sets of angles give
    /// one rotation. That is why rotations are compared here and not angles.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(-90, 200, 0)]
    public void Looking_straight_up_or_down_keeps_the_rotation(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        SameRotation(q, EulerMath.FromEuler(EulerMath.ToEuler(q)));
    }

    [Fact]
    public void Children_follow_the_parent_position_rotation_and_scale()
    {
        var rt = NewRuntime();
        var parent = rt.CreateObject("P").Transform;
        var child = rt.CreateObject("C", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(0, 0, 1), child.Position); // world value cached here ...

        parent.Position = new Vector3(1, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2);

        // Local (0, 0, 1) is scaled to (0, 0, 2), turned by yaw 90 to (-2, 0, 0) and moved by (1,
        // 0, 0) to (-1, 0, 0).
        Near(new Vector3(-1, 0, 0), child.Position); // ... and refreshed after the parent moved
        Near(new Vector3(0, 90, 0), child.EulerAngles);
        Near(new Vector3(2), child.LossyScale);
        // The child's own position is zero in its local space, so only the added (0, 0, 1) is
        // left.
        Near(new Vector3(0, 0, 1), child.InverseTransformPoint(child.Position) + new Vector3(0, 0, 1));
    }

    [Fact]
    public void Setting_world_values_under_a_turned_scaled_parent_reads_them_back()
    {
        var rt = NewRuntime();
        var parent = rt.CreateObject("P").Transform;
        parent.Position = new Vector3(3, 1, -2);
        parent.EulerAngles = new Vector3(20, 60, 10);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = rt.CreateObject("C", parent).Transform;
        var rot = EulerMath.FromEuler(5, 300, 0);

        // The setters have to undo the parent's position, turn and scale to find local values that
        // give these world values.
        child.Position = new Vector3(7, 8, 9);
        child.Rotation = rot;

        Near(new Vector3(7, 8, 9), child.Position);
        SameRotation(rot, child.Rotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Re_parenting_keeps_the_world_pose_or_the_local_values(bool keepWorld)
    {
        var rt = NewRuntime();
        var parent = rt.CreateObject("P").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2);
        var o = rt.CreateObject("O").Transform;
        o.Position = new Vector3(1, 2, 3);
        o.EulerAngles = new Vector3(0, 45, 0);

        o.SetParent(parent, keepWorld);

        if (keepWorld)
        {
            Near(new Vector3(1, 2, 3), o.Position);
            Near(new Vector3(0, 45, 0), o.EulerAngles);
            // Under a parent of scale 2, a world scale of 1 means the local scale has become 0.5.
            Near(Vector3.One, o.LossyScale);
        }
        else
        {
            Near(new Vector3(1, 2, 3), o.LocalPosition);
            // The local yaw of 45 now comes on top of the parent's 90.
            Near(new Vector3(0, 135, 0), o.EulerAngles);
            Near(parent.TransformPoint(new Vector3(1, 2, 3)), o.Position);
        }
    }

    [Fact]
    public void An_object_cannot_become_a_child_of_its_own_descendant()
    {
        var rt = NewRuntime();
        var a = rt.CreateObject("A").Transform;
        var b = rt.CreateObject("B", a).Transform;

        // A cycle would leave any walk up to the root without an end. The refused calls must also
        // leave the parent as it was.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Null(a.Parent);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        var rt = NewRuntime();
        var t = rt.CreateObject("o").Transform;
        t.Position = new Vector3(1, 1, 1);

        t.LookAt(new Vector3(-9, 1, 1));

        Near(-Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
        Assert.Equal(90f, EulerMath.YawOf(t.Forward), 3); // -X is to the right of +Z
        Assert.Equal(90f, t.EulerAngles.Y, 3);
    }
}
