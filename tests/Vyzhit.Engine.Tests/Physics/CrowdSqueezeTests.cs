using System.Numerics;

namespace Vyzhit.Engine.Tests.Physics;

/// <summary>
/// A walking character (dynamic capsule, rotation locked, velocity set every step) standing on one-sided terrain while
/// code-moved bodies (kinematic or bodiless colliders whose transforms are written each step, as walking agents do)
/// crowd into it. Caught between such a body and the ground it must be pushed aside, never through the terrain.
/// </summary>
public sealed class CrowdSqueezeTests
{
    private const float FeetOffset = 0.95f; // pivot above the capsule's lowest point

    private const float WalkStep = 1.8f * 0.02f;

    public enum Crowder { KinematicBody, BodilessCollider }

    [Theory]
    // Crowders start this far from the character and walk (1.8 a second) to this far from its centre.
    [InlineData(Crowder.KinematicBody, 0.0f, 0.0f)]     // put right inside it, and kept there
    [InlineData(Crowder.KinematicBody, 1.2f, 0.0f)]     // walking all the way in
    [InlineData(Crowder.KinematicBody, 1.2f, 0.02f)]    // nearly on its axis
    [InlineData(Crowder.KinematicBody, 1.2f, 0.35f)]    // deep into its side
    [InlineData(Crowder.BodilessCollider, 1.2f, 0.0f)]
    [InlineData(Crowder.BodilessCollider, 1.2f, 0.02f)]
    public void Character_crowded_by_code_moved_bodies_stays_above_the_ground(Crowder kind, float startDistance, float stopDistance)
    {
        var s = new PhysicsScene();
        s.Terrain(60);
        var player = s.Rt.CreateObject("Player");
        player.Transform.Position = new Vector3(0.31f, FeetOffset, 0.27f); // off the grid's edges
        var body = player.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.freezeRotation = true;
        var cap = player.AddComponent<CapsuleCollider>();
        cap.radius = 0.3f;
        cap.height = 1.5f;
        cap.center = new Vector3(0f, -0.2f, 0f);

        var crowd = new List<GameObject>();
        for (var i = 0; i < 3; i++)
        {
            var z = s.Rt.CreateObject("Crowder" + i);
            var c = z.AddComponent<CapsuleCollider>();
            c.radius = 0.32f;
            c.height = 1.75f;
            c.center = new Vector3(0f, 0.9f, 0f);
            if (kind == Crowder.KinematicBody)
            {
                var rb = z.AddComponent<Rigidbody>();
                rb.mass = 60f;
                rb.isKinematic = true;
                rb.keepUpright = true;
                rb.freezeRotation = true;
            }
            crowd.Add(z);
        }

        for (var i = 0; i < crowd.Count; i++) crowd[i].Transform.Position = Around(player.Transform.Position, i, startDistance);

        var lowest = float.MaxValue;
        for (var step = 0; step < 400; step++)
        {
            // The character holds still (its vertical speed is left to the solver), as when it is cornered.
            body.Velocity = new Vector3(0f, body.Velocity.Y, 0f);
            var p = player.Transform.Position;
            for (var i = 0; i < crowd.Count; i++)
            {
                // Feet on the ground, a step of at most 1.8 m/s towards its place by the character.
                var at = crowd[i].Transform.Position;
                var to = Around(p, i, stopDistance) - at;
                to.Y = 0f;
                var len = to.Length();
                if (len > WalkStep) to *= WalkStep / len;
                crowd[i].Transform.Position = new Vector3(at.X + to.X, 0f, at.Z + to.Z);
            }
            s.Step();
            lowest = MathF.Min(lowest, player.Transform.Position.Y - FeetOffset);
        }

        Assert.True(lowest > -0.15f, $"the character's feet went {-lowest:0.00} below the ground");
    }

    /// <summary>A point on the ground at a distance from the character, in one of three directions.</summary>
    private static Vector3 Around(Vector3 centre, int index, float distance)
    {
        var angle = index * 2.1f;
        return new Vector3(centre.X + distance * MathF.Cos(angle), 0f, centre.Z + distance * MathF.Sin(angle));
    }
}
