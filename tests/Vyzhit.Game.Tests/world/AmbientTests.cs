/*
 * Puts the ambient world scripts (fires, trees, clouds, water, sun, night mode) into a game
 * fixture and checks what they do as time passes. Each test makes a GameFixture, adds the
 * components it needs, advances the game with Steps for fixed steps or Frames for whole frames,
 * then reads the objects, the static fields or the store. Some state, such as the fire life, is
 * static, and some comes from Save, so order matters: stored values go in after the fixture is
 * made and before the component that reads them starts.
 */
using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Game.Tests.world;

public class AmbientTests
{
    [Theory]
    // fire life left, stage objects shown before -> shown after (strict bounds; elsewhere the looks stay)
    [InlineData(90f, "000", "111")]
    [InlineData(60f, "111", "110")]
    [InlineData(40f, "110", "110")]
    [InlineData(40f, "111", "111")]
    [InlineData(20f, "111", "100")]
    [InlineData(3f, "100", "100")]
    [InlineData(0.5f, "111", "000")]
    public void Fire_burns_down_in_stages_and_keeps_its_look_between_them(float life, string before, string after)
    {
        var f = new GameFixture();
        var fire = f.Object("Fire").AddComponent<firetimed>();
        for (var i = 0; i < 3; i++)
        {
            fire.fireobj[i] = f.Object("Flame" + i);
            // Character i of the row's string says whether flame i starts out shown. The two rows
            // at life 40 differ only in this, which is how they show that the looks are left alone
            // there.
            fire.fireobj[i]!.SetActive(before[i] == '1');
        }
        f.Runtime.RunPendingStarts();
        // The life is static, so this also shows that whatever an earlier row left behind is gone
        // before the test writes its own value.
        Assert.Equal(100f, firetimed.firelife);
        // One fixed step burns 0.02, so the extra 0.02 makes the step end at about the row's
        // figure: 90.02 becomes 90.
        firetimed.firelife = life + 0.02f;
        f.Steps(1);
        for (var i = 0; i < 3; i++) Assert.Equal(after[i] == '1', fire.fireobj[i]!.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_shared_fire_life_burns_one_a_second_however_many_fires_burn(int fires)
    {
        var f = new GameFixture();
        for (var i = 0; i < fires; i++) f.Object("Fire" + i).AddComponent<firetimed>();
        f.Runtime.RunPendingStarts();
        f.Steps(50); // one second
        // If each fire burned its own share, three of them would leave 97. The precision of 3
        // decimals absorbs the rounding of fifty small float subtractions.
        Assert.Equal(99f, firetimed.firelife, 3);
    }

    [Theory]
    // player distance from a simple tree, then from the first detailed tree -> detailed trees in the world
    [InlineData(44f, 44f, 1)]
    [InlineData(45f, 45f, 0)] // exactly 45: nothing cloned
    [InlineData(40f, 45f, 1)] // exactly 45 from the clone: it stays
    [InlineData(40f, 46f, 0)]
    public void A_detailed_tree_exists_only_while_the_player_is_within_45(float first, float then, int trees)
    {
        var f = new GameFixture();
        var player = f.Player(new Vector3(first, 0, 0));
        var detailed = f.Runtime.CreateTemplate("TreeDetailed", f.Runtime.ActiveScene!);
        // The template carries the counted component too, so it must stay out of Count's result or
        // the rows expecting 0 would fail.
        detailed.AddComponent<WoodLOADDEST>();
        var tree = f.Object("Tree").AddComponent<WoodLOD>();
        tree.WoodL = detailed;
        // The tree gets two frames to clone at the first distance before the player moves, and the
        // clone gets two more to judge the second. From 40 a clone is made; at 45 it stays, at 46
        // it goes.
        f.Frames(2);
        player.Transform.Position = new Vector3(then, 0, 0);
        f.Frames(2);
        Assert.Equal(trees, Count<WoodLOADDEST>(f));
    }

    [Fact]
    public void A_tree_clones_again_only_after_the_player_has_been_45_or_more_away()
    {
        var f = new GameFixture();
        var player = f.Player(new Vector3(10, 0, 0));
        var detailed = f.Runtime.CreateTemplate("TreeDetailed", f.Runtime.ActiveScene!);
        detailed.AddComponent<WoodLOADDEST>();
        f.Object("Tree").AddComponent<WoodLOD>().WoodL = detailed;
        f.Frames(3);
        Assert.Equal(1, Count<WoodLOADDEST>(f));
        // 60 is past the limit for both the clone, which goes away, and the tree, which becomes
        // ready to bring it out again.
        player.Transform.Position = new Vector3(60, 0, 0);
        f.Frames(2);
        Assert.Equal(0, Count<WoodLOADDEST>(f));
        player.Transform.Position = new Vector3(10, 0, 0);
        f.Frames(2);
        Assert.Equal(1, Count<WoodLOADDEST>(f));
        // The same detailed tree came back: no second one was made.
        Assert.Equal(1, f.Runtime.Objects.All.Count(o => !o.IsDestroyed && !o.IsTemplate && o.GetComponent<WoodLOADDEST>() != null));
    }

    [Fact]
    public void Clouds_come_every_100_seconds_and_live_400_so_at_most_four_are_in_the_sky()
    {
        var f = new GameFixture();
        f.Runtime.Time.FixedDeltaTime = 0.5f; // long steps keep the test short; the rule is per second
        var cloud = f.Runtime.CreateTemplate("Cloud", f.Runtime.ActiveScene!);
        cloud.AddComponent<CloadDestroer>();
        var spawner = f.Object("Sky").AddComponent<CloadSpawner>();
        // Both slots hold the same template, so the counts do not depend on which one the spawner
        // picks.
        spawner.Cload1 = spawner.Cload2 = cloud;
        f.Steps(199);
        Assert.Equal(0, Count<CloadDestroer>(f)); // 99.5 s
        f.Steps(1);
        Assert.Equal(1, Count<CloadDestroer>(f));
        var first = f.Runtime.Objects.All.First(o => o.GetComponent<CloadDestroer>() != null);
        var most = 0;
        // 2000 steps of 0.5 s are 1000 s, long enough for several clouds to live out their 400 s
        // and for the sky to settle into its steady number.
        for (var i = 0; i < 2000; i++)
        {
            f.Steps(1);
            most = Math.Max(most, Count<CloadDestroer>(f));
        }
        Assert.Equal(4, most);
        // The clouds that left are sent out again: the first is still one of them, and five objects serve in all (the
        // fifth comes out in the step the first leaves, before it has gone), not a new one every 100 seconds.
        Assert.False(first.IsDestroyed);
        Assert.Equal(5, f.Runtime.Objects.All.Count(o => !o.IsDestroyed && o.GetComponent<CloadDestroer>() != null));
    }

    [Fact]
    public void Water_bobs_up_then_down_by_0_2_in_four_seconds()
    {
        var f = new GameFixture();
        var water = f.Object("Water").AddComponent<WaterSimulatorr>();
        f.Steps(100); // two seconds up
        Assert.Equal(0.2f, water.transform.Position.Y, 2);
        f.Steps(100); // two seconds down
        // The second stretch starts where the first ended, so coming back to 0 shows that the fall
        // undoes the rise exactly, within the two decimals compared.
        Assert.Equal(0f, water.transform.Position.Y, 2);
    }

    [Fact]
    public void The_sun_takes_its_stored_angle_and_saves_it_every_10_seconds()
    {
        var f = new GameFixture();
        // The angle must be in the store before the sun is added and started, because that is when
        // it is taken up.
        Save.Set(Keys.QuaX, 30f);
        var sun = f.Object("Sun").AddComponent<Suncicle>();
        f.Runtime.RunPendingStarts();
        Assert.Equal(30f, sun.transform.LocalEulerAngles.X, 2);
        // Clearing the stored angle makes the next save visible: after 495 steps (9.9 s) it is
        // still 0, and ten more steps pass the 10 s mark.
        Save.Set(Keys.QuaX, 0f);
        f.Steps(495);
        Assert.Equal(0f, Save.GetFloat(Keys.QuaX));
        f.Steps(10);
        Assert.Equal(29f, Save.GetFloat(Keys.QuaX), 1); // -0.1 degree per second
        Assert.Equal(29f, sun.transform.LocalEulerAngles.X, 1);
    }

    [Fact]
    public void The_suns_fast_turn_lasts_four_seconds()
    {
        var f = new GameFixture();
        var sun = f.Object("Sun").AddComponent<Suncicle>();
        f.Runtime.RunPendingStarts();
        sun.Sunrotx = -50f;
        // 198 steps are 3.96 s, just short of the four seconds; three more make 4.02 s and end the
        // fast turn, leaving the slow rate of -0.1.
        f.Steps(198);
        Assert.Equal(-50f, sun.Sunrotx);
        f.Steps(3);
        Assert.Equal((-0.1f, 5f), (sun.Sunrotx, sun.TimeToSleep));
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    public void Night_mode_comes_from_the_store_and_switches_lamps_and_the_torch(int stored, bool lamps, bool torch)
    {
        var f = new GameFixture();
        Save.Set(Keys.nightmere, stored);
        f.Object("Night").AddComponent<nightmere>();
        // The night object starts alone first, so the stored mode is already loaded when the base
        // and the player start and choose their lights.
        f.Runtime.RunPendingStarts();
        var base_ = f.Object("Base").AddComponent<nightmerepriem>();
        base_.lampall = f.Object("Lamps");
        var life = f.Player().AddComponent<playerlife>();
        life.fanarik = f.Object("Torch");
        f.Runtime.RunPendingStarts();
        Assert.Equal((lamps, torch), (base_.lampall.ActiveSelf, life.fanarik.ActiveSelf));
    }

    /// <summary>
    /// Counts only objects that are active in the hierarchy, so one that has been put away for
    /// reuse is not included. The tests that check reuse query Objects.All themselves for that
    /// reason.
    /// </summary>
    private static int Count<T>(GameFixture f) where T : class
    {
        var n = 0;
        foreach (var o in f.Runtime.Objects.All) if (!o.IsDestroyed && o.ActiveInHierarchy && o.GetComponent<T>() != null) n++;
        return n;
    }
}
