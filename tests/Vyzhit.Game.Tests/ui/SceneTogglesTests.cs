/*
 * Checks components that hide, show or turn objects according to the story stage, elapsed time, a
 * companion's position or the tag of what touches them. Most tests build a small GameFixture and
 * advance it by frames or fixed steps. The gate test instead loads the real lvl2 scene in a
 * ScenarioSession and moves its own blow objects into the gate and out again, so that the hits
 * come from the physics step.
 */
using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game.Tests.Scenarios;

namespace Vyzhit.Game.Tests.ui;

/// <summary>The scene toggles' thresholds and timers, and the village gate under blows in the real scene.</summary>
public class SceneTogglesTests
{
    /// <summary>
    /// The comparison is "at least", so the switch also acts when the stage has jumped far past its
    /// number, as 14 does for 3.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0, false)]   // a stage switch at 0 hides its object at the first frame
    [InlineData(true, 3, 2, true)]
    [InlineData(true, 3, 3, false)]
    [InlineData(false, 3, 2, false)]
    [InlineData(false, 3, 3, true)]
    [InlineData(false, 3, 14, true)]
    public void Stage_switches_act_once_the_stage_reaches_their_number(bool hides, int number, int stage, bool shownAfter)
    {
        var f = new GameFixture();
        var target = f.Object("Target");
        // The target starts in the state opposite to the one its switch produces, so any change
        // comes from the switch.
        target.SetActive(hides);
        var holder = f.Object("Switch");
        if (hides) { var c = holder.AddComponent<OtklObJectL>(); c.obj = target; c.nomerkvesta = number; }
        else { var c = holder.AddComponent<VkluchatelObj>(); c.obj = target; c.nomerkvesta = number; }
        BloknotController.progressZadaniy = stage;
        f.Frames(1);
        Assert.Equal(shownAfter, target.ActiveSelf);
    }

    [Fact]
    public void Timed_hides_keep_their_own_clocks()
    {
        var f = new GameFixture();
        var once = f.Object("Once");
        once.AddComponent<Otkluchatel>();
        var again = f.Object("Again");
        again.AddComponent<ZvukVikl>();

        // Fixed steps of 0.02 s; each edge is checked a step either side of where the timers' reals cross it.
        f.Steps(148); // 2.96 s
        Assert.True(again.ActiveSelf);
        f.Steps(3);   // past 3 s: the three-second hide goes
        Assert.False(again.ActiveSelf);
        Assert.True(once.ActiveSelf);
        // Both clocks run on the same steps: 148 + 3 + 47 = 198 steps, or 3.96 s, and three more
        // make 4.02 s.
        f.Steps(47);  // 3.96 s
        Assert.True(once.ActiveSelf);
        f.Steps(3);   // past 4 s: the timer that started at 5 reaches 1
        Assert.False(once.ActiveSelf);

        again.SetActive(true); // shown again: another three seconds
        f.Steps(148);
        Assert.True(again.ActiveSelf);
        f.Steps(3);
        Assert.False(again.ActiveSelf);
    }

    [Fact]
    public void A_watcher_turns_to_the_companion_each_time_it_is_shown()
    {
        var f = new GameFixture();
        var companion = f.Object("Eva", new Vector3(10f, 0f, 0f), Tags.attack);
        var watcher = f.Object("Crow", new Vector3(0f, 0f, 0f));
        watcher.AddComponent<Povertelkatexta>();
        f.Frames(1);
        // A dot product above 0.99 means facing within about 8 degrees of the companion. After the
        // companion moves, a single frame is enough to turn again.
        Assert.True(Vector3.Dot(watcher.Transform.Forward, Vector3.UnitX) > 0.99f);
        companion.Transform.Position = new Vector3(0f, 0f, -10f);
        f.Frames(1);
        Assert.True(Vector3.Dot(watcher.Transform.Forward, -Vector3.UnitZ) > 0.99f);
    }

    [Theory]
    [InlineData("bullet", false)]
    [InlineData("AKbullet", false)]
    [InlineData("Axe", false)]
    [InlineData("EnemyHit", true)]
    [InlineData("Player", true)]
    public void Knocked_off_parts_go_only_for_shots_and_the_axe(string tag, bool staysAfter)
    {
        var f = new GameFixture();
        var part = f.Object("Arm");
        var k = part.AddComponent<KonechnostyOFF>();
        // The trigger method is called directly, so the result depends on the tag alone and needs
        // no physics step.
        k.TriggerEnter(f.Object("Hit", tag: tag));
        Assert.Equal(staysAfter, part.ActiveSelf);
    }

    [Fact]
    public void The_village_gate_takes_two_blows_in_one_step_and_breaks_at_the_twentieth()
    {
        var s = new ScenarioSession();
        s.Run("profile clear", "scene load lvl2", "step 2");
        var gate = s.Find("/Yard/Gate");
        var door = gate.GetComponent<Vkluchatel>()!;
        var blows = new GameObject[2];
        for (var i = 0; i < blows.Length; i++)
        {
            blows[i] = s.Runtime.CreateObject("Blow" + i);
            blows[i].Tag = Tags.EnemyHit;
            // Parked well away from the gate. Being kinematic and without gravity, the blows stay
            // where they are put between steps.
            blows[i].Transform.Position = new Vector3(0f, 1f, 45f);
            var body = blows[i].AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
            var c = blows[i].AddComponent<SphereCollider>();
            c.isTrigger = true;
            c.radius = 0.3f;
        }
        s.Run("step 1");

        // Moves the first count blows into the gate for one step and away for another. The step
        // outside is needed so that the next strike enters the trigger anew; count can be at most
        // 2, the length of blows.
        void Strike(int count)
        {
            for (var i = 0; i < count; i++) blows[i].Transform.Position = new Vector3(i * 0.5f, 1.2f, 30.5f);
            s.Run("step 1");
            foreach (var b in blows) b.Transform.Position = new Vector3(0f, 1f, 45f);
            s.Run("step 1");
        }

        Strike(2);
        // Each blow takes 10, so two in one step bring the door from 200 to 180, and neither is
        // swallowed by the other.
        Assert.Equal(180f, door.DoorHp);
        s.Run("expect count /GateKnock == 2");

        // Hits 3 to 19 are 17 single blows: 180 - 170 = 10, so the gate still stands and the
        // twentieth breaks it.
        for (var hit = 3; hit <= 19; hit++) Strike(1);
        Assert.Equal(10f, door.DoorHp);
        Assert.True(gate.ActiveSelf);
        Strike(1);
        Assert.Equal(0f, door.DoorHp);
        Assert.False(gate.ActiveSelf);
        s.Run("expect count /BrokenGate == 1", "expect count /GateBreak == 1");
    }
}
