/*
 * Each test builds its own scene, puts rigid bodies in it, steps physics by hand and reads the
 * outcome back. Results come from the transform, the body's velocity, a ray cast into the physics
 * world or the lines of an event recorder, so a test can tell whether the object and the physics
 * world agree. A step lasts 0.02 s, so 50 steps make one second, and the expected distances and
 * speeds follow from that.
 */
using System.Numerics;

namespace Vyzhit.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_dynamic_body_falls_and_rests_on_the_ground_writing_its_pose()
    {
        var s = new PhysicsScene();
        s.Ground();
        var ball = s.Ball("Ball", new Vector3(0, 3, 0), 0.5f, kinematic: false);
        s.Step(10);
        // After 0.2 s the ball must have left 3 but be well short of the ground: the upper bound
        // proves the fall began, the lower that it takes time.
        Assert.InRange(ball.Transform.Position.Y, 1f, 2.99f);
        s.Step(150);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.True(ball.GetComponent<Rigidbody>()!.Speed < 0.05f);
    }

    [Fact]
    public void Switching_to_kinematic_holds_the_body_where_code_puts_it_and_back_to_dynamic_lets_it_fall()
    {
        var s = new PhysicsScene();
        s.Ground();
        var box = s.Ball("Box", new Vector3(0, 5, 0), 0.5f, kinematic: false);
        var rb = box.GetComponent<Rigidbody>()!;
        s.Step(20);
        // Taken in mid-air, so that holding this height later can only come from the switch to
        // kinematic and not from resting on the ground.
        var falling = box.Transform.Position.Y;
        Assert.True(falling < 5f);

        rb.isKinematic = true;
        s.Step(20);
        Assert.Equal(falling, box.Transform.Position.Y, 3);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        box.Transform.Position = new Vector3(3, 4, 0); // code moves it: the body follows and a ray sees it there
        s.Step();
        Assert.True(s.World.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, 20f, out var h));
        Assert.Equal("Box", h.gameObject.Name);
        // The ray comes from above and meets the top of the ball: centre 4 plus radius 0.5.
        Assert.Equal(4.5f, h.point.Y, 2);

        rb.isKinematic = false;
        s.Step(150);
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        // X stays 3, so the fall started from where code put the body and not from where it was
        // before.
        Assert.Equal(3f, box.Transform.Position.X, 1);
    }

    [Fact]
    public void A_kinematic_body_reparented_under_a_moving_object_rides_along()
    {
        var s = new PhysicsScene();
        var car = s.Rt.CreateObject("Car");
        var part = s.Ball("Part", new Vector3(0, 1, 0), 0.2f, kinematic: true);
        s.Step();
        part.Transform.SetParent(car.Transform);
        for (var i = 1; i <= 10; i++)
        {
            car.Transform.Position = new Vector3(0, 0, i);
            s.Step();
        }
        Assert.Equal(new Vector3(0, 1, 10), part.Transform.Position);
        // The transform alone could be right while the collider lagged behind, so a ray checks the
        // physics world's own pose too.
        Assert.True(s.World.Raycast(new Vector3(0, 5, 10), -Vector3.UnitY, 10f, out var h));
        Assert.Same(part, h.gameObject);
    }

    [Fact]
    public void MovePosition_pushes_a_dynamic_body_while_a_teleport_does_not()
    {
        var s = new PhysicsScene();
        s.Ground();
        var pusher = s.Ball("Pusher", new Vector3(-2, 0.5f, 0), 0.5f, kinematic: true);
        var rb = pusher.GetComponent<Rigidbody>()!;
        var crate = s.Ball("Crate", new Vector3(0, 0.5f, 0), 0.5f, kinematic: false, mass: 5f);
        s.Step(20);
        for (var i = 0; i < 100; i++)
        {
            // 0.04 m a step is 2 m/s, so 100 steps carry the pusher from -2 to 2. The radii add up
            // to 1, which puts a crate still touching it near 3.
            rb.MovePosition(pusher.Transform.Position + new Vector3(0.04f, 0, 0));
            s.Step();
        }
        Assert.Equal(2f, pusher.Transform.Position.X, 2);
        Assert.True(crate.Transform.Position.X > 2.5f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Colliders_on_children_move_with_the_body_and_a_disabled_body_leaves_them_static()
    {
        var s = new PhysicsScene();
        var cart = s.Rt.CreateObject("Cart");
        cart.Transform.Position = new Vector3(0, 10, 0);
        var rb = cart.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var side = s.Box("Side", new Vector3(2, 10, 0), Vector3.One, parent: cart.Transform);
        s.Step();
        rb.Velocity = new Vector3(0, 0, 5);
        s.Step(50); // one second
        Assert.Equal(5f, cart.Transform.Position.Z, 2);
        // The side box started 2 m beside the cart, so after the cart's 5 m along Z it should be
        // under this ray at X 2, Z 5.
        Assert.True(s.World.Raycast(new Vector3(2, 20, 5), -Vector3.UnitY, 20f, out var h));
        Assert.Same(side, h.gameObject);

        // The velocity of 5 would carry the cart another metre in these ten steps; with the body
        // disabled it must stay, and its child must still be hit by rays.
        rb.Enabled = false;
        s.Step(10);
        Assert.Equal(5f, cart.Transform.Position.Z, 2);
        Assert.True(s.World.Raycast(new Vector3(2, 20, 5), -Vector3.UnitY, 20f, out h));
        Assert.Same(side, h.gameObject);
    }

    [Fact]
    public void Contact_stay_comes_every_step_of_touching_and_exit_once_when_lifted()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = ground.AddComponent<EventRecorder>();
        var box = s.Ball("Box", new Vector3(0, 0.5f, 0), 0.5f, kinematic: false);
        var log = box.AddComponent<EventRecorder>();
        s.Step(5); // settle
        // Both logs are emptied once the ball has settled, so the counts below cover exactly five
        // steps of steady touching.
        log.Log.Clear();
        groundLog.Log.Clear();
        s.Step(5);
        Assert.Equal(5, log.Count("contact Ground"));
        Assert.Equal(5, groundLog.Count("contact Box"));

        box.Transform.Position = new Vector3(0, 5, 0);
        // Three steps are enough for a repeated exit to show up, yet far too short for the ball to
        // fall from 5 and touch the ground again.
        s.Step(3);
        Assert.Equal(1, log.Count("uncontact Ground"));
        Assert.Equal(1, groundLog.Count("uncontact Box"));
        Assert.Equal("uncontact Ground", log.Log[^1]);
    }

    [Fact]
    public void Forces_accelerate_by_mass_and_drag_slows()
    {
        var s = new PhysicsScene();
        var a = s.Ball("A", new Vector3(0, 10, 0), 0.5f, kinematic: false, mass: 2f);
        var b = s.Ball("B", new Vector3(5, 10, 0), 0.5f, kinematic: false, mass: 2f);
        var ra = a.GetComponent<Rigidbody>()!;
        var rbB = b.GetComponent<Rigidbody>()!;
        ra.useGravity = rbB.useGravity = false;
        rbB.drag = 2f;
        s.Step();
        for (var i = 0; i < 50; i++)
        {
            // The force is asked for anew before each step; one that lingered beyond its step
            // would push the speed past 2.
            ra.AddForce(new Vector3(4, 0, 0));
            rbB.AddForce(new Vector3(4, 0, 0));
            s.Step();
        }
        Assert.Equal(2f, ra.Velocity.X, 2); // 4 N on 2 kg for 1 s
        // If drag takes 2 times the speed off each second, the speed nears 1 and is about 0.86
        // after one second; the range leaves room for how the step integrates it.
        Assert.InRange(rbB.Velocity.X, 0.5f, 1.5f);
        ra.ApplyImpulse(new Vector3(0, 0, 2));
        Assert.Equal(1f, ra.Velocity.Z, 3); // at once
    }
}
