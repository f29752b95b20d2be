/*
 * Drives a character mover over flat ground, terrain, walls and steps, and checks where it ends up
 * and whether it counts as grounded. Walker builds a scene with one settled mover. From there a
 * test either asks for a speed with SimpleMove before each step, or goes through MoveInStep, which
 * has a helper component call Move from inside the fixed step. Steps last 0.02 s, so distances are
 * speed times steps times 0.02.
 */
using System.Numerics;

namespace Vyzhit.Engine.Tests.Physics;

public class CharacterMoverTests
{
    /// <summary>
    /// The centre sits at half the height, so the transform is at the capsule's feet and reads Y 0
    /// on the ground. Ten steps have already run on return: a walker placed on the ground is
    /// grounded, one placed high is already falling.
    /// </summary>
    private static (PhysicsScene s, CharacterMover m) Walker(Vector3 at, bool terrain = false)
    {
        var s = new PhysicsScene();
        if (terrain) s.Terrain(40);
        else s.Ground();
        var o = s.Rt.CreateObject("Walker");
        o.Transform.Position = at;
        var m = o.AddComponent<CharacterMover>();
        m.height = 1.8f;
        m.radius = 0.4f;
        m.center = new Vector3(0, 0.9f, 0);
        s.Step(10);
        return (s, m);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Walks_at_the_asked_speed_on_flat_ground_and_stands_still_after(bool terrain)
    {
        var (s, m) = Walker(new Vector3(0.3f, 0, 0.3f), terrain);
        Assert.True(m.IsGrounded);
        var start = m.transform.Position;
        for (var i = 0; i < 50; i++) { m.SimpleMove(new Vector3(0, 0, 5)); s.Step(); }
        var walked = m.transform.Position - start;
        Assert.Equal(5f, walked.Z, 1);
        Assert.Equal(0f, walked.Y, 1);
        Assert.True(m.IsGrounded);

        m.Stop();
        var stopAt = m.transform.Position;
        s.Step(25);
        // Half a second at the old 5 m/s would be 2.5 m, so 2 cm leaves no room for coasting.
        Assert.True(Vector3.Distance(stopAt, m.transform.Position) < 0.02f);
    }

    [Fact]
    public void Stops_at_a_wall_and_slides_along_it()
    {
        var (s, m) = Walker(Vector3.Zero);
        s.Box("Wall", new Vector3(0, 1, 3), new Vector3(10, 2, 0.5f));
        // Two seconds would give 4 m along X and 10 m along Z if nothing were in the way. The wall
        // reaches to X 5, so the walker cannot slip round its end.
        for (var i = 0; i < 100; i++) { m.SimpleMove(new Vector3(2, 0, 5)); s.Step(); }
        var p = m.transform.Position;
        Assert.InRange(p.Z, 2.2f, 2.4f); // wall face at 2.75, radius 0.4
        Assert.True(p.X > 3.5f, $"slid to {p}"); // no friction against the wall: the side part goes on
    }

    [Fact]
    public void Falls_while_not_grounded_and_lands()
    {
        var (s, m) = Walker(new Vector3(0, 4, 0));
        Assert.False(m.IsGrounded);
        s.Step(80);
        Assert.True(m.IsGrounded);
        Assert.Equal(0f, m.transform.Position.Y, 1);
        Assert.Equal(1f, m.GroundNormal.Y, 2);
    }

    [Fact]
    public void Move_takes_the_callers_gravity_and_jump()
    {
        var (s, m) = Walker(Vector3.Zero);
        var vy = 0f;
        var peak = 0f;
        var leftGround = false;
        for (var i = 0; i < 150; i++)
        {
            if (i == 5 && m.IsGrounded) vy = 8f;
            // Gravity is added only off the ground, so the take-off speed stays 8 until the mover
            // reports leaving it. The flight lasts about 2·8/20 = 0.8 s, or 40 steps, well within
            // the 150.
            if (!m.IsGrounded) { vy -= 20f * 0.02f; leftGround = true; }
            MoveInStep(s, m, new Vector3(0, vy, 0) * 0.02f);
            peak = MathF.Max(peak, m.transform.Position.Y);
        }
        Assert.True(leftGround);
        Assert.InRange(peak, 1.4f, 2.0f); // 8² / (2·20) = 1.6, plus the caller's step-wise integration
        Assert.True(m.IsGrounded);
        Assert.Equal(0f, m.transform.Position.Y, 1);
    }

    /// <summary>
    /// Calls Move from within the fixed step. The displacement stays set until overwritten, so each
    /// further step would apply it again.
    /// </summary>
    private sealed class Mover : Component, IFixedStep
    {
        public CharacterMover Target = null!;
        public Vector3 Displacement;
        public void FixedStep() => Target.Move(Displacement);
    }

    private static void MoveInStep(PhysicsScene s, CharacterMover m, Vector3 displacement)
    {
        // The driver is reused, since a second one on the same object would move the mover twice
        // in a step.
        var driver = m.GetComponent<Mover>() ?? m.gameObject.AddComponent<Mover>();
        driver.Target = m;
        driver.Displacement = displacement;
        s.Step();
    }

    [Fact]
    public void Climbs_a_low_step_but_not_a_high_one()
    {
        var (s, m) = Walker(Vector3.Zero);
        s.Box("Kerb", new Vector3(-3, 0.1f, 3), new Vector3(4, 0.2f, 2));
        s.Box("Ledge", new Vector3(3, 0.4f, 3), new Vector3(4, 0.8f, 2));
        var other = s.Rt.CreateObject("Other");
        other.Transform.Position = new Vector3(3, 0, 0);
        var m2 = other.AddComponent<CharacterMover>();
        m2.height = 1.8f; m2.radius = 0.4f; m2.center = new Vector3(0, 0.9f, 0);
        m.transform.Position = new Vector3(-3, 0, 0);
        // Lets both movers settle, the first after being shifted in front of the kerb, before
        // either is asked to walk.
        s.Step(10);
        for (var i = 0; i < 100; i++)
        {
            m.SimpleMove(new Vector3(0, 0, 2));
            m2.SimpleMove(new Vector3(0, 0, 2));
            s.Step();
        }
        Assert.Equal(0.2f, m.transform.Position.Y, 1);
        Assert.True(m.transform.Position.Z > 2.5f);
        // The ledge's front face is at Z 2, so a capsule of radius 0.4 held by it stops near 1.6.
        Assert.True(m2.transform.Position.Z < 1.7f, $"went over the ledge to {m2.transform.Position}");
    }

    [Fact]
    public void A_request_lapses_when_nobody_asks_for_a_frame()
    {
        var (s, m) = Walker(Vector3.Zero);
        m.SimpleMove(new Vector3(0, 0, 3));
        s.Rt.Frame(0.02f); // this frame's steps use the request
        var moved = m.transform.Position.Z;
        Assert.True(moved > 0.03f);
        s.Rt.Frame(0.02f);
        s.Rt.Frame(0.02f);
        var after = m.transform.Position.Z;
        // A long frame, with time for five steps: a request still alive at 3 m/s would show as up
        // to 0.3 m.
        s.Rt.Frame(0.1f);
        Assert.Equal(after, m.transform.Position.Z, 2);
    }
}
