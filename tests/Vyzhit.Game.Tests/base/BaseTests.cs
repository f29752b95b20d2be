/*
 * Checks the parts of a base: chests, wall segments and doors, the generator, and the objects that
 * a quest stage or a counter moves on or removes. A test builds a GameFixture, adds the component
 * to an object and runs fixed steps or frames so that it comes alive and acts. Chest counts, fuel
 * and the quest stage include static fields, so a test makes its fixture first and sets them
 * afterwards. The chest and quest tests read the store as well as the live value, because both
 * have to change together.
 */
using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Game.Tests.@base;

public class ChestTests
{
    /// <summary>
    /// Rows carry the index and not the kind, and the test turns it back with
    /// ChestKinds.All[index]. That works only while the Index of a kind equals its position in All.
    /// </summary>
    public static TheoryData<int> Kinds()
    {
        var d = new TheoryData<int>();
        foreach (var k in ChestKinds.All) d.Add(k.Index);
        return d;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_moves_one_unit_each_way_and_writes_both_keys(int index)
    {
        var f = new GameFixture();
        var kind = ChestKinds.All[index];
        var chest = f.Object("Chest").AddComponent<BaseNewChest>();
        f.Steps(1);

        chest.Put(kind); // nothing carried: refused, nothing written
        Assert.False(Save.Has(kind.ChestKey));
        Assert.False(Save.Has(kind.CarriedKey));

        // Carried hands back a reference, so this assignment changes the live count itself. With
        // two carried, Put has to turn 0 in the chest and 2 carried into 1 and 1.
        ChestKinds.Carried(kind) = 2;
        chest.Put(kind);
        Assert.Equal((1, 1), (chest.Counter(kind), ChestKinds.Carried(kind)));
        Assert.Equal((1, 1), (Save.GetInt(kind.ChestKey), Save.GetInt(kind.CarriedKey)));

        chest.Take(kind);
        // A kind that cannot be taken out of the panel chest stays at 1 and 1 after Take; for the
        // others the unit comes back, which gives 0 and 2.
        var back = kind.TakenOutOfPanelChest ? (0, 2) : (1, 1);
        Assert.Equal(back, (chest.Counter(kind), ChestKinds.Carried(kind)));
        Assert.Equal(back, (Save.GetInt(kind.ChestKey), Save.GetInt(kind.CarriedKey)));
    }

    [Fact]
    public void Both_chests_in_one_scene_keep_one_count()
    {
        // A medkit put in through the lidded chest must not be lost at the next move of the panel chest.
        var f = new GameFixture();
        var panel = f.Object("Chest").AddComponent<BaseNewChest>();
        f.Object("Lid").AddComponent<BaseChestNew>();
        f.Steps(1);
        inventory.medkitcall = 2;
        // The static call moves one of the two carried medkits, and the panel instance must read 1
        // without a step in between. Its own put then makes 2, and spending 2 through the panel
        // empties the lidded chest too.
        BaseChestNew.chestPlusMedkit();
        Assert.Equal(1, panel.chestmedkit);
        panel.chestPlusMedkit();
        Assert.Equal(2, BaseChestNew.chestmedkit);
        Assert.Equal(2, Save.GetInt(Keys.chestmedkit));
        panel.Spend(ChestKinds.Medkit, 2);
        Assert.Equal(0, BaseChestNew.chestmedkit);
    }
}

public class FenceTests
{
    // hp, the look before, the look after (100, 60, 20, or 0 for none)
    [Theory]
    [InlineData(200f, 0, 100)]
    [InlineData(151f, 60, 100)]
    [InlineData(150f, 100, 100)] // exactly 150: the previous look stays
    [InlineData(150f, 60, 60)]
    [InlineData(149f, 100, 60)]
    [InlineData(81f, 20, 60)]
    [InlineData(80f, 60, 60)] // exactly 80: the previous look stays
    [InlineData(80f, 20, 20)]
    [InlineData(75f, 60, 20)]
    [InlineData(0.5f, 60, 20)]
    [InlineData(0f, 20, 0)]
    [InlineData(-30f, 100, 0)]
    public void A_segment_shows_its_look_by_health(float hp, int before, int after)
    {
        var f = new GameFixture();
        var w = f.Object("Wall").AddComponent<Wall>();
        w.Wall100 = f.Object("W100");
        w.Wall60 = f.Object("W60");
        w.Wall20 = f.Object("W20");
        // The earlier look matters because health of exactly 150 or 80 changes nothing: at 80 a
        // segment that showed 60 keeps it, and one that showed 20 keeps that.
        Show(w, before);
        w.WallHp = hp;
        f.Steps(1);
        Assert.Equal(after, Look(w));
    }

    private static void Show(Wall w, int look)
    {
        w.Wall100!.SetActive(look == 100);
        w.Wall60!.SetActive(look == 60);
        w.Wall20!.SetActive(look == 20);
    }

    /// <summary>
    /// Read from the top look down, so the highest active one is the answer, and 0 means that none
    /// of the three is active.
    /// </summary>
    private static int Look(Wall w) =>
        w.Wall100!.ActiveSelf ? 100 : w.Wall60!.ActiveSelf ? 60 : w.Wall20!.ActiveSelf ? 20 : 0;

    // health before a blow, and which of the hit sounds (1 knock, 2 splinter, 0 none) it plays
    [Theory]
    [InlineData(200f, 1)]
    [InlineData(81f, 1)]
    [InlineData(80f, 0)] // down to exactly 70: neither
    [InlineData(79f, 2)]
    [InlineData(10f, 2)]
    public void A_door_blow_plays_the_sound_of_its_health(float before, int sound)
    {
        var f = new GameFixture();
        var door = f.Object("Door").AddComponent<Door>();
        door.DoorSound1 = f.Runtime.CreateTemplate("Knock", f.Runtime.ActiveScene!);
        door.DoorSound2 = f.Runtime.CreateTemplate("Splinter", f.Runtime.ActiveScene!);
        f.Steps(1);
        // Set after the step in which the door comes alive, so nothing done in that step can
        // replace the health of the row.
        door.DoorHp = before;
        door.TriggerEnter(f.Object("Blow", tag: "EnemyHit"));
        // The second entry must cost nothing, as only EnemyHit takes 10. The sound follows the
        // health that is left: 81 falls to 71 and knocks, 80 falls to 70 and is silent, 79 falls
        // to 69 and splinters.
        door.TriggerEnter(f.Object("Body", tag: "Enemy"));
        Assert.Equal(before - 10f, door.DoorHp);
        Assert.Equal(sound == 1 ? 1 : 0, Clones(f, "Knock"));
        Assert.Equal(sound == 2 ? 1 : 0, Clones(f, "Splinter"));
    }

    private static int Clones(GameFixture f, string name)
    {
        var n = 0;
        // The template bears the searched name too, so without the IsTemplate check it would add
        // one to the count.
        foreach (var o in f.Runtime.Objects.All) if (o.Name.StartsWith(name) && !o.IsTemplate) n++;
        return n;
    }
}

public class GeneratorTests
{
    [Fact]
    public void A_full_tank_runs_for_about_333_seconds_and_the_lamps_go_dark_with_it()
    {
        var f = new GameFixture();
        var g = f.Object("Generator").AddComponent<Generator>();
        var lamp = f.Object("Lamp");
        g.Lamp = [lamp];
        f.Steps(1);
        Assert.Equal(10f, Generator.GeneratorFuel);
        GenaTrig.uGena = 1;
        g.Tapped();
        var steps = 0;
        var dt = f.Runtime.Time.FixedDeltaTime;
        // If the tap had not started the generator, the loop would end at 0 steps and the range
        // check would fail. The cap stops a run that never empties the tank: at 0.02 seconds a
        // step, 333 seconds take about 16650 steps.
        while (g.turnon == 1 && steps < 20000)
        {
            f.Steps(1);
            steps++;
            if (steps == 10) Assert.True(lamp.ActiveSelf);
        }
        Assert.InRange(steps * dt, 330f, 336f);
        Assert.False(lamp.ActiveSelf);
        Assert.True(Generator.GeneratorFuel <= 0f);
    }
}

public class BaseTapTargetTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    public void The_quest_control_moves_only_stage_2_on(int stage, int after)
    {
        var f = new GameFixture();
        var o = f.Object("Control");
        var control = o.AddComponent<Nazhimalka>();
        KvestController.KvestAllController = stage;
        f.Steps(1);
        Assert.Equal(stage == 2, control.AcceptsTap);
        // Called even when AcceptsTap is false, so Tapped itself has to leave the stage, the store
        // and the object alone outside stage 2.
        control.Tapped();
        Assert.Equal(after, KvestController.KvestAllController);
        Assert.Equal(stage == 2, Save.Has(Keys.AllKvestController));
        Assert.Equal(stage != 2, o.ActiveSelf);
    }

    [Theory]
    [InlineData(2, 3, true)]
    [InlineData(3, 3, false)]
    [InlineData(4, 3, false)]
    public void A_barrier_stands_until_the_counter_reaches_its_threshold(int jam, int threshold, bool stands)
    {
        var f = new GameFixture();
        var o = f.Object("Barrier");
        o.AddComponent<zabor>().flashcoll = threshold;
        playerlife.FlashJam = jam;
        f.Frames(1);
        Assert.Equal(stands, o.ActiveSelf);
    }
}
