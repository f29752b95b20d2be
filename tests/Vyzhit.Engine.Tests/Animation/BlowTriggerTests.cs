/*
 * Plays a strike against real colliders and counts trigger entries, to show that the moving blow
 * volume hits what stands ahead and misses what stands behind. Target places kinematic boxes whose
 * HitLog records each entry and exit. The flag stays set for three seconds of frames, and the logs
 * are read only afterwards.
 */
using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Engine.Tests.Animation;

/// <summary>The swept blow volume reaches what stands in front through real trigger entries.</summary>
public class BlowTriggerTests
{
    [Fact]
    public void A_held_attack_enters_a_target_in_front_once_per_swing_and_never_one_behind()
    {
        var rt = new Runtime(11) { RethrowComponentErrors = true };
        rt.BeginScene("test");
        var zombie = rt.CreateObject("Zombie");
        rt.CreateObject(TestRig.RightArm, zombie.Transform);
        var blow = rt.CreateObject(TestRig.Blow, zombie.Transform);
        blow.Tag = "EnemyHit";
        blow.Transform.LocalPosition = new Vector3(0f, 1.2f, 0.2f);
        var volume = blow.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.radius = 0.25f;
        var anim = zombie.AddComponent<Animator>();
        anim.Set = TestRig.Figure();

        // The box is 0.4 deep, so its near face is at z = 1.0. At rest the blow reaches only 0.2 +
        // 0.25 = 0.45, so it must be carried forward to touch it.
        var inFront = Target(rt, "Player", new Vector3(0f, 1.2f, 1.2f));
        var behind = Target(rt, "Behind", new Vector3(0f, 1.2f, -1.2f));

        rt.Frame(0.02f);
        anim.SetBool("Attack", true);
        for (var i = 0; i < 150; i++) rt.Frame(0.02f); // three swings of one second at one fixed step a frame

        Assert.Equal(3, inFront.Count("enter " + TestRig.Blow));
        // Matching exits show that the volume leaves between swings; without them a later swing
        // could not enter again.
        Assert.Equal(3, inFront.Count("exit " + TestRig.Blow));
        Assert.Empty(behind.Log);
    }

    private sealed class HitLog : Component, ITriggerEnter, ITriggerExit
    {
        public readonly List<string> Log = new();
        public void TriggerEnter(GameObject other) => Log.Add("enter " + other.Name);
        public void TriggerExit(GameObject other) => Log.Add("exit " + other.Name);
        public int Count(string entry) => Log.FindAll(e => e == entry).Count;
    }

    private static HitLog Target(Runtime rt, string name, Vector3 position)
    {
        var o = rt.CreateObject(name);
        o.Transform.Position = position;
        var body = o.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(0.6f, 1.8f, 0.4f);
        return o.AddComponent<HitLog>();
    }
}
