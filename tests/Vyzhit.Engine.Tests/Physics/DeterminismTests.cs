/*
 * Builds the same small physics world from scratch for each run, drives it with fixed inputs and
 * boils the outcome down to one 64-bit number. Runs are compared with each other, not with a
 * stored value, so a change in physics behaviour passes as long as it repeats.
 */
using System.Numerics;

namespace Vyzhit.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>Crates dropped at seeded places on a terrain, a walker, a car and a trigger; a hash of every pose and event.</summary>
    private static ulong Run(ulong seed, int steps)
    {
        var s = new PhysicsScene(seed);
        s.Terrain(30);
        var zone = s.Box("Zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true).AddComponent<EventRecorder>();
        var bodies = new List<Transform>();
        for (var i = 0; i < 25; i++)
        {
            // Draw order is part of the result: three position draws, then two angles per crate,
            // so an added or reordered draw shifts the later ones. Heights start at 2, the zone's
            // top, so crates fall into it.
            var p = new Vector3(s.Rt.Random.Range(-6f, 6f), s.Rt.Random.Range(2f, 8f), s.Rt.Random.Range(-6f, 6f));
            var crate = s.Box("Crate" + i, p, new Vector3(0.6f, 0.6f, 0.6f));
            crate.Transform.EulerAngles = new Vector3(s.Rt.Random.Range(0f, 90f), s.Rt.Random.Range(0f, 90f), 0);
            crate.AddComponent<Rigidbody>().mass = 10f;
            bodies.Add(crate.Transform);
        }
        var walker = s.Rt.CreateObject("Walker");
        walker.Transform.Position = new Vector3(-8, 0.1f, -8);
        var mover = walker.AddComponent<CharacterMover>();
        bodies.Add(walker.Transform);
        var car = WheelTests.Build(s, new Vector3(8, 1f, -8));
        bodies.Add(car.Body.transform);

        for (var i = 0; i < steps; i++)
        {
            mover.SimpleMove(new Vector3(1.5f, 0, 2f));
            foreach (var w in car.Back) w.motorTorque = 300f;
            foreach (var w in car.Front) w.steerAngle = 10f;
            s.Step();
        }

        var h = 1469598103934665603UL;
        // Hashes raw bits with no tolerance: even 0 and -0 differ. Xor before multiply makes the
        // order of values count.
        void Mix(float f) { h ^= (uint)BitConverter.SingleToInt32Bits(f); h *= 1099511628211UL; }
        foreach (var t in bodies)
        {
            var p = t.Position;
            var q = t.Rotation;
            Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
        }
        foreach (var e in zone.Log) foreach (var c in e) { h ^= c; h *= 1099511628211UL; }
        return h;
    }

    [Fact]
    public void The_same_seed_and_steps_give_the_same_world_and_another_seed_does_not()
    {
        var a = Run(11, 200);
        var b = Run(11, 200);
        var c = Run(12, 200);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }
}
