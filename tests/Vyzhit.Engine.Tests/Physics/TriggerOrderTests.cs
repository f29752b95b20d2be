/*
 * Keeps four kinematic balls inside one trigger box, moves some of them before each step, and
 * checks that the stays still come in the order the balls were made.
 */
using System.Numerics;

namespace Vyzhit.Engine.Tests.Physics;

/// <summary>A step's trigger events go out in the order of the colliders' numbers, whichever of them moved.</summary>
public class TriggerOrderTests
{
    [Theory]
    [InlineData(new[] { 1, 3 })]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 0, 1, 2, 3 })]
    [InlineData(new[] { 3, 2 })]
    public void Stays_keep_the_colliders_order_when_some_of_the_objects_move(int[] moving)
    {
        var s = new PhysicsScene();
        var zone = s.Box("Zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true).AddComponent<EventRecorder>();
        var names = new[] { "A", "B", "C", "D" };
        var balls = names.Select((n, i) => s.Ball(n, new Vector3(-1.5f + i, 1f, 0f), 0.2f, kinematic: true)).ToArray();
        s.Step(2);
        zone.Log.Clear();

        for (var step = 0; step < 3; step++)
        {
            // Three moves add up to 0.15, so the balls stay inside the box and only stays are due.
            foreach (var i in moving) balls[i].Transform.Position += new Vector3(0f, 0f, 0.05f);
            s.Step();
            // Compared unsorted, because the order is what is tested.
            Assert.Equal(names.Select(n => "stay " + n), zone.Take());
        }
    }
}
