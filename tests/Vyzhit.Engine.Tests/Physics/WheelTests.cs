/*
 * Drives a four-wheeled car built from a Rigidbody, a box chassis and WheelColliders, and checks
 * how it rests, speeds up, brakes, steers and holds a speed. Build assembles the car; Parked sets
 * it on the ground and lets it settle, so that the driving tests start from rest. The tests then
 * set torques and steering angles on the wheels, step the scene, and read the body's velocity and
 * the wheels' rpm. The airborne test calls Build directly, since it needs no ground.
 */
using System.Numerics;

namespace Vyzhit.Engine.Tests.Physics;

public class WheelTests
{
    internal sealed class TestCar
    {
        public Rigidbody Body = null!;
        public WheelCollider[] Front = null!;
        public WheelCollider[] Back = null!;
        public IEnumerable<WheelCollider> All => Front.Concat(Back);
        /// <summary>
        /// A length, so it is never negative and also counts sideways and vertical motion.
        /// </summary>
        public float Speed => Body.Velocity.Length();
    }

    /// <summary>A 1000 kg car: a box chassis with a low centre of mass on four wheels, facing +Z.</summary>
    internal static TestCar Build(PhysicsScene s, Vector3 at)
    {
        var car = s.Rt.CreateObject("Car");
        car.Transform.Position = at;
        var rb = car.AddComponent<Rigidbody>();
        rb.mass = 1000f;
        rb.centerOfMass = new Vector3(0, -0.3f, 0);
        car.AddComponent<BoxCollider>().size = new Vector3(1.6f, 0.5f, 3.6f);
        // Wheels are children of the car and so act on its body. They are placed symmetrically
        // about the origin, which is why each is expected to carry the same load.
        WheelCollider Wheel(string name, float x, float z)
        {
            var w = s.Rt.CreateObject(name, car.Transform);
            w.Transform.LocalPosition = new Vector3(x, -0.2f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.35f;
            return wc;
        }
        return new TestCar
        {
            Body = rb,
            Front = [Wheel("FL", 0.75f, 1.3f), Wheel("FR", -0.75f, 1.3f)],
            Back = [Wheel("BL", 0.75f, -1.3f), Wheel("BR", -0.75f, -1.3f)],
        };
    }

    private static (PhysicsScene s, TestCar car) Parked()
    {
        var s = new PhysicsScene();
        s.Ground(400f);
        // The wheel centres start at 0.6, above their radius of 0.35, so the car drops a little;
        // the 100 steps let the springs come to rest.
        var car = Build(s, new Vector3(0, 0.8f, 0));
        s.Step(100);
        return (s, car);
    }

    [Fact]
    public void A_parked_car_rests_on_its_springs()
    {
        var (s, car) = Parked();
        Assert.True(car.Speed < 0.05f);
        foreach (var w in car.All)
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Equal(0f, hit.point.Y, 2);
            Assert.Equal(1f, hit.normal.Y, 2);
            // 9810 / 4 = 2452.5 N, with about 100 N of room on either side.
            Assert.InRange(hit.force, 2350f, 2550f); // each wheel carries a quarter of 9810 N
            Assert.InRange(MathF.Abs(w.rpm), 0f, 1f);
        }
        var y = car.Body.transform.Position.Y;
        s.Step(50);
        Assert.Equal(y, car.Body.transform.Position.Y, 2);
    }

    [Fact]
    public void Motor_torque_drives_it_forward_and_brakes_stop_it()
    {
        var (s, car) = Parked();
        // Two wheels at 400 N·m and radius 0.35 push with about 2286 N, or 2.3 m/s² for 1000 kg,
        // and so reach just under 7 m/s in 3 s.
        foreach (var w in car.Back) w.motorTorque = 400f;
        s.Step(150); // 3 s at about 2.3 m/s²
        var v = car.Body.Velocity;
        Assert.InRange(v.Z, 4f, 8f);
        Assert.True(MathF.Abs(v.X) < 0.1f);
        Assert.True(car.Back[0].rpm > 100f); // rolling: v / r · 60 / 2π
        var rolling = v.Z / 0.35f * 60f / (2f * MathF.PI);
        // The front wheels have no motor and are turned by the road alone, so they must match the
        // car's speed to within 3%.
        Assert.InRange(car.Front[0].rpm, rolling * 0.97f, rolling * 1.03f);

        foreach (var w in car.Back) w.motorTorque = 0f;
        foreach (var w in car.All) w.brakeTorque = 1500f;
        s.Step(150);
        Assert.True(car.Speed < 0.05f, $"still at {car.Speed}");
        var stopped = car.Body.transform.Position;
        s.Step(50);
        Assert.True(Vector3.Distance(stopped, car.Body.transform.Position) < 0.02f, $"crept from {stopped} to {car.Body.transform.Position}"); // held
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(-20f)]
    public void Steering_turns_the_car_towards_the_steered_side(float steer)
    {
        var (s, car) = Parked();
        foreach (var w in car.Back) w.motorTorque = 250f;
        foreach (var w in car.Front) w.steerAngle = steer;
        s.Step(200);
        var heading = car.Body.transform.Forward;
        var yaw = EulerMath.YawOf(heading); // turning right is positive
        // The yaw must have the sign of the steering angle, so the two cases together rule out a
        // car that always turns one way.
        Assert.True(MathF.Sign(yaw) == MathF.Sign(steer) && MathF.Abs(yaw) > 20f, $"yaw {yaw}");
        Assert.True(car.Body.transform.Up.Y > 0.95f); // on its wheels
    }

    [Fact]
    public void The_car_logic_torque_rule_holds_speed_near_five()
    {
        // The car's logic: motor torque 25 below 5 units per second; above it a brake torque of 50 while the
        // motor keeps its last value. With gearing that moves a full-sized car, the brake wins above 5.
        var (s, car) = Parked();
        foreach (var w in car.All) w.torqueScale = 20f;
        var samples = new List<float>();
        for (var i = 0; i < 750; i++)
        {
            var mag = car.Speed;
            foreach (var w in car.Back)
            {
                // The brake is released first in each pass and set again only above 5, or it would
                // stay on after the car has slowed. At exactly 5 neither condition holds and the
                // motor torque is kept.
                w.brakeTorque = 0f;
                if (mag < 5f) w.motorTorque = 25f;
                if (mag > 5f) w.brakeTorque = 50f;
            }
            s.Step();
            if (i == 150) Assert.True(car.Speed > 4f, $"slow start: {car.Speed}");
            // The first 250 steps are left for getting up to speed; the other 500 must stay in the
            // band.
            if (i >= 250) samples.Add(car.Speed);
        }
        Assert.InRange(samples.Min(), 4.6f, 5.1f);
        Assert.InRange(samples.Max(), 4.9f, 5.4f);

        // Joystick released: brake 50 on the back wheels stops it.
        foreach (var w in car.Back) { w.brakeTorque = 50f; }
        // The motor torque was never set back to zero, so the brake has to stop the car against
        // it.
        s.Step(250);
        Assert.True(car.Speed < 0.1f, $"still at {car.Speed}");
    }

    [Fact]
    public void A_wheel_in_the_air_has_no_ground_and_its_motor_spins_it_up()
    {
        var s = new PhysicsScene();
        var car = Build(s, new Vector3(0, 50f, 0));
        car.Body.useGravity = false;
        foreach (var w in car.Back) w.motorTorque = 10f;
        s.Step(10);
        Assert.All(car.All, w => Assert.False(w.isGrounded));
        Assert.True(car.Back[0].rpm > 0f);
        // Exactly zero: the front wheels have no torque and touch no ground that could turn them.
        Assert.Equal(0f, car.Front[0].rpm);
    }
}
