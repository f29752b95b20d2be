/*
 * Checks the spawn points that roll for items near the player, the tapping of those items, and the
 * counts carried in inventory. ScavengingTests builds a world with a can template through World,
 * moves the player or places clones, and runs frames so that points and items react.
 * SpawnerKindsTests puts every listed kind of spawner through the same two tests by reflection.
 * The spawn counters and the inventory are static and shared by all objects of a kind, so a test
 * sets the ones it depends on before the frame or tap that reads them.
 */
using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Game.Tests.resources;

public class ScavengingTests
{
    private static (GameFixture f, GameObject player, GameObject template) World()
    {
        var f = new GameFixture();
        // 100 units out, so a point at the origin makes no roll until a test brings the player
        // near.
        var player = f.Player(new Vector3(100, 0, 0));
        var template = f.Runtime.CreateTemplate("Can", f.Runtime.ActiveScene!);
        template.Tag = "foodkonserv";
        template.AddComponent<foodcliceron>();
        return (f, player, template);
    }

    /// <summary>
    /// Counts live cans by their component and skips destroyed ones that the list may still hold.
    /// Templates do not count: the vanishing test expects 0 although its template still exists.
    /// </summary>
    private static int CansInWorld(GameFixture f)
    {
        var n = 0;
        foreach (var o in f.Runtime.Objects.All) if (o.GetComponent<foodcliceron>() != null && !o.IsDestroyed) n++;
        return n;
    }

    /// <summary>
    /// Two flags steer a point: Aspawntime is 1 while a roll is due, and AspawntimeStop is 1 once
    /// the visit has had its roll. Thirty frames at 5 units therefore give a single roll.
    /// </summary>
    [Fact]
    public void A_visit_gives_one_roll_and_a_point_rearms_only_beyond_its_distance()
    {
        var (f, player, template) = World();
        var point = f.Object("Point").AddComponent<AidSpawner>();
        point.AID = template;
        f.Frames(1);
        Assert.Equal(0, point.AspawntimeStop); // far away: nothing rolled

        player.Transform.Position = new Vector3(5, 0, 0);
        f.Frames(30);
        Assert.Equal(1, point.AspawntimeStop);
        var rolls = point.Aspawnchance;
        Assert.InRange(rolls, 1, 2);

        // Between 30 and 40 the stop flag must hold, otherwise a player pacing around the edge
        // would collect a new roll on each return.
        player.Transform.Position = new Vector3(35, 0, 0); // beyond 30 but not beyond 40
        f.Frames(2);
        Assert.Equal(1, point.AspawntimeStop);
        Assert.Equal(1, point.Aspawntime); // standing close after the roll left a roll due
        player.Transform.Position = new Vector3(41, 0, 0);
        f.Frames(1);
        // Re-armed beyond 40, the due roll is made at once, wherever the player is.
        Assert.Equal((0, 1), (point.Aspawntime, point.AspawntimeStop));
    }

    [Fact]
    public void Spawning_stops_over_the_kinds_limit_and_resumes_when_one_is_taken()
    {
        var (f, player, template) = World();
        player.Transform.Position = Vector3.Zero;
        foodSpawner.fmaxFood = 0;
        var point = f.Object("Point").AddComponent<foodSpawner>();
        point.foood = template;
        f.Runtime.RunPendingStarts();
        // Set after the pending starts, because a new point begins with its kind's count at 0 and
        // an earlier value would be lost.
        foodSpawner.fmaxFood = 15; // over the limit of 14
        f.Frames(3);
        Assert.Equal(1, point.fspawntime); // the roll stays due
        // 14 is the highest count that still allows a roll, so the one kept due is now used up.
        foodSpawner.fmaxFood = 14;
        f.Frames(1);
        Assert.Equal(0, point.fspawntime);
    }

    /// <summary>
    /// The two distances bracket the limit of reach. A tap from too far changes neither the count,
    /// the store nor the can.
    /// </summary>
    [Theory]
    [InlineData(1.6f, false)]
    [InlineData(1.4f, true)]
    public void An_item_is_taken_only_within_reach(float distance, bool taken)
    {
        var (f, player, template) = World();
        var can = f.Runtime.Clone(template, new Vector3(distance, 0, 0), Quaternion.Identity);
        player.Transform.Position = Vector3.Zero;
        inventory.foodcall = 0;
        f.Frames(1);
        Taps.Tap(can);
        f.Frames(1);
        Assert.Equal(taken ? 1 : 0, inventory.foodcall);
        Assert.Equal(taken, can.IsDestroyed);
        // A refused tap need not write the key at all, so a missing key is read as 0.
        Assert.Equal(taken ? 1 : 0, Save.Has(Keys.foodcall) ? Save.GetInt(Keys.foodcall) : 0);
    }

    /// <summary>
    /// The limit is checked against the count before the tap: 9 is still under ten and becomes 10,
    /// while 10 is refused and stays.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 10)] // ten cans carried: refused
    [InlineData(9, 10, 10)]
    public void Food_is_carried_up_to_ten(int carried, int after, int _)
    {
        var (f, player, template) = World();
        var can = f.Runtime.Clone(template, new Vector3(1, 0, 0), Quaternion.Identity);
        player.Transform.Position = Vector3.Zero;
        inventory.foodcall = carried;
        f.Frames(1);
        Taps.Tap(can);
        Assert.Equal(after, inventory.foodcall);
    }

    [Fact]
    public void Medkits_go_to_eleven_and_rifle_rounds_come_thirty_at_a_time()
    {
        var f = new GameFixture();
        var player = f.Player();
        var aid = f.Object("Aid", new Vector3(1, 0, 0)).AddComponent<AidCkicer>();
        var rounds = f.Object("Rounds", new Vector3(0, 0, 1)).AddComponent<AkAmmoClick>();
        // Ten medkits do not refuse another, unlike ten cans, so the count reaches 11. Rounds add
        // a whole pack: 45 + 30 = 75, in the inventory and in the store.
        inventory.medkitcall = 10;
        inventory.AKammocall = 45;
        f.Frames(1);
        aid.Tapped();
        rounds.Tapped();
        Assert.Equal((11, 75), (inventory.medkitcall, inventory.AKammocall));
        Assert.Equal(75, Save.GetInt(Keys.AKammocall));
    }

    [Fact]
    public void An_item_left_beyond_30_vanishes_and_frees_one_place()
    {
        var (f, player, template) = World();
        player.Transform.Position = Vector3.Zero;
        // No spawn point exists in this world, so the drop from 3 to 2 can only come from the can
        // that vanished.
        foodSpawner.fmaxFood = 3;
        f.Runtime.Clone(template, new Vector3(31, 0, 0), Quaternion.Identity);
        f.Frames(3);
        Assert.Equal(2, foodSpawner.fmaxFood);
        Assert.Equal(0, CansInWorld(f));
    }

    [Fact]
    public void A_can_shows_exactly_one_of_its_six_looks()
    {
        var (f, player, template) = World();
        var pickup = template.GetComponent<foodcliceron>()!;
        for (var i = 0; i < 6; i++)
        {
            // The looks are children of the template, so cloning copies them, and the clone's
            // foods array has to refer to its own copies. If it still held the template's looks,
            // one can would switch the looks of others.
            var look = f.Runtime.CreateTemplate("Look" + i, f.Runtime.ActiveScene!, template.Transform);
            pickup.foods[i] = look;
        }
        player.Transform.Position = Vector3.Zero;
        var can = f.Runtime.Clone(template, Vector3.UnitX, Quaternion.Identity);
        f.Frames(1);
        var c = can.GetComponent<foodcliceron>()!;
        var shown = 0;
        foreach (var look in c.foods) if (look!.ActiveSelf) shown++;
        Assert.Equal(1, shown);
        Assert.True(c.foods[c.whattspFood]!.ActiveSelf);
        Assert.NotSame(pickup.foods[0], c.foods[0]); // the clone switches its own looks
    }
}

/// <summary>
/// Kinds are given by class name and their fields found by reflection: the first GameObject field
/// takes the template, the first static field is the counter, and the field ending in "spawnchance"
/// holds the last roll. A public field added to a spawner can break these lookups if it is found
/// first.
/// </summary>
public class SpawnerKindsTests
{
    // kind, roll range top (exclusive), success value
    public static TheoryData<string, int, int> Rolls => new()
    {
        { nameof(foodSpawner), 3, 2 }, { nameof(WaterSpawneR), 3, 2 }, { nameof(AidSpawner), 3, 2 },
        { nameof(ammoSpawner), 3, 2 }, { nameof(AkAmmoSpawner), 8, 7 }, { nameof(BatareikiSpawner), 3, 2 },
        { nameof(FuelSpawnerrr), 3, 2 }, { nameof(DoskiSpawner), 3, 2 }, { nameof(MetalolomSpawner), 3, 2 },
    };

    // kind, counter limit (the point rolls while the count is at most this)
    public static TheoryData<string, int> Limits => new()
    {
        { nameof(foodSpawner), 14 }, { nameof(WaterSpawneR), 14 }, { nameof(AidSpawner), 14 },
        { nameof(ammoSpawner), 14 }, { nameof(AkAmmoSpawner), 4 }, { nameof(BatareikiSpawner), 9 },
        { nameof(FuelSpawnerrr), 9 }, { nameof(DoskiSpawner), 9 }, { nameof(MetalolomSpawner), 9 },
    };

    /// <summary>
    /// The seed makes the rolls repeatable. The pending starts run here, so the caller gets a point
    /// whose counter has been reset but which has not rolled yet.
    /// </summary>
    private static (GameFixture f, Component point) Point(string kind, ulong seed)
    {
        var f = new GameFixture(seed);
        f.Player();
        var template = f.Runtime.CreateTemplate("Item", f.Runtime.ActiveScene!);
        var type = typeof(foodSpawner).Assembly.GetType("Vyzhit.Game." + kind)!;
        var point = f.Object("Point").AddComponent(type);
        var templateField = type.GetFields().First(x => x.FieldType == typeof(GameObject));
        templateField.SetValue(point, template);
        f.Runtime.RunPendingStarts();
        return (f, point);
    }

    private static int Counter(Component point) => (int)point.GetType().GetFields().First(x => x.IsStatic).GetValue(null)!;
    private static void SetCounter(Component point, int v) => point.GetType().GetFields().First(x => x.IsStatic).SetValue(null, v);
    private static int Chance(Component point) => (int)point.GetType().GetFields().First(x => x.Name.EndsWith("spawnchance")).GetValue(point)!;

    [Theory]
    [MemberData(nameof(Rolls))]
    public void Each_kind_rolls_its_range_and_succeeds_only_on_its_value(string kind, int top, int success)
    {
        var seen = new HashSet<int>();
        for (ulong seed = 1; seed <= 60; seed++)
        {
            var (f, point) = Point(kind, seed);
            // The counter is static and an earlier seed may have left it at 1, so this also proves
            // the reset.
            Assert.Equal(0, Counter(point)); // every point of the kind starts the count from 0
            f.Frames(1);
            var r = Chance(point);
            seen.Add(r);
            Assert.InRange(r, 1, top - 1);
            Assert.Equal(r == success ? 1 : 0, Counter(point));
        }
        // Every value in the range must turn up over the 60 seeds: 1 and 2 for most kinds, 1 to 7
        // for AkAmmoSpawner.
        Assert.Equal(top - 1, seen.Count);
    }

    [Theory]
    [MemberData(nameof(Limits))]
    public void Each_kind_rolls_at_its_limit_and_not_above(string kind, int limit)
    {
        foreach (var (count, rolls) in new[] { (limit, true), (limit + 1, false) })
        {
            var (f, point) = Point(kind, 3);
            SetCounter(point, count);
            f.Frames(1);
            // Rolls begin at 1, so a chance still at 0 means that no roll was made.
            Assert.Equal(rolls, Chance(point) != 0);
        }
    }
}
