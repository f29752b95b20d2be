/*
 * Drives one kinematic mover in 0.1 m steps along a row of trigger boxes and then reads each box's
 * recorder. The theory runs two kinds of mover against a short and a long row, so that both ways
 * of finding listeners are exercised. The scene is stepped after each move, and the counts are
 * read only once the mover is well past the last box.
 */
using System.Numerics;

namespace Vyzhit.Engine.Tests.Physics;

/// <summary>
/// Movers find the listening volumes near them through one shared query of the box round everything that moved, or,
/// when that box holds many listeners, each through its own: either way every listener passed hears it come and go.
/// </summary>
public class NearListenersTests
{
    public enum Mover { TriggerOnBody, CrowdSolid }

    public static TheoryData<Mover, int> Cases() => new()
    {
        { Mover.TriggerOnBody, 8 }, { Mover.TriggerOnBody, 60 },
        { Mover.CrowdSolid, 8 }, { Mover.CrowdSolid, 60 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_listener_along_a_movers_path_hears_it_enter_and_exit_once(Mover kind, int listeners)
    {
        var s = new PhysicsScene();
        s.FlatNav(60f, 0.5f);
        var logs = new List<EventRecorder>();
        // Boxes 0.2 wide stand 0.6 apart, so a mover of radius 0.2 overlaps one for about 0.6 m,
        // or some six steps.
        for (var i = 0; i < listeners; i++)
            logs.Add(s.Box("Zone" + i, new Vector3(i * 0.6f, 1f, 0f), new Vector3(0.2f, 0.5f, 0.2f), trigger: true).AddComponent<EventRecorder>());

        var mover = s.Rt.CreateObject("Mover");
        mover.Transform.Position = new Vector3(-3f, 0f, 0f);
        var body = mover.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        if (kind == Mover.TriggerOnBody)
        {
            var sphere = mover.AddComponent<SphereCollider>();
            sphere.isTrigger = true;
            sphere.radius = 0.2f;
            sphere.center = new Vector3(0f, 1f, 0f);
            mover.AddComponent<EventRecorder>();
        }
        else
        {
            var cap = mover.AddComponent<CapsuleCollider>();
            cap.radius = 0.2f;
            cap.height = 1.8f;
            cap.center = new Vector3(0f, 0.9f, 0f);
            mover.AddComponent<NavAgent>().crowd = true;
        }
        s.Step(2);
        // Without this check the crowd case could pass with no crowd volume in play.
        if (kind == Mover.CrowdSolid) Assert.True(s.World.CrowdVolumeCount > 0);

        // For 8 listeners the last box is at x = 4.2 and the walk ends at 7.8, far enough for the
        // last exit.
        var end = listeners * 0.6f + 3f;
        while (mover.Transform.Position.X < end)
        {
            mover.Transform.Position += new Vector3(0.1f, 0f, 0f);
            s.Step();
        }
        for (var i = 0; i < listeners; i++)
        {
            Assert.Equal(1, logs[i].Count("enter Mover"));
            Assert.Equal(1, logs[i].Count("exit Mover"));
        }
    }
}
