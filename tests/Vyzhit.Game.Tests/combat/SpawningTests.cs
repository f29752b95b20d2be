using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Game.Tests.combat;

public class SpawningTests
{
    private static readonly Vector3 Inside = new(0, 0, 20);
    private static readonly Vector3 Outside = new(0, 0, 35);
    private static readonly Vector3 FarAway = new(0, 0, 45);

    /// <summary>A spawn point at the origin with four plain zombie templates, and the player.</summary>
    private sealed class Field
    {
        public readonly GameFixture F;
        public readonly GameObject Player;

        public Field(Vector3 player, ulong seed = 7)
        {
            F = new GameFixture(seed);
            Player = F.Player(player);
        }

        public void Templates(out GameObject z1, out GameObject z2, out GameObject z3, out GameObject z4)
        {
            var scene = F.Runtime.ActiveScene!;
            z1 = F.Runtime.CreateTemplate("Zomb", scene);
            z2 = F.Runtime.CreateTemplate("Zomb", scene);
            z3 = F.Runtime.CreateTemplate("Zomb", scene);
            z4 = F.Runtime.CreateTemplate("Zomb", scene);
        }

        public zombiespawner World()
        {
            var p = F.Object("Spawn").AddComponent<zombiespawner>();
            Templates(out p.Zomb1, out p.Zomb2, out p.Zomb3, out p.Zomb4);
            return p;
        }

        public BaseZombSpawn Raid()
        {
            var p = F.Object("Raid").AddComponent<BaseZombSpawn>();
            Templates(out p.Zomb1, out p.Zomb2, out p.Zomb3, out p.Zomb4);
            return p;
        }

        public int Zombies()
        {
            var n = 0;
            foreach (var o in F.Runtime.Objects.All) if (o.Name == "Zomb" && !o.IsTemplate && !o.IsDestroyed) n++;
            return n;
        }

        public void Walk(Vector3 to, int steps = 1)
        {
            Player.Transform.Position = to;
            F.Steps(steps);
        }
    }

    [Theory]
    // stored day (0: none stored), cycle timer, live count before, zombies after walking in (then standing inside),
    // after walking out (then standing outside)
    [InlineData(1, 1500f, 0, 1, 2)]
    [InlineData(0, 1500f, 0, 1, 2)]      // no day stored yet: the point keeps its own day 1
    [InlineData(2, 1500f, 14, 1, 1)]     // days 1 and 2: an attempt while the count is at most 14, so it reaches 15
    [InlineData(1, 1500f, 15, 0, 0)]
    [InlineData(3, 600f, 28, 1, 2)]      // from day 3 by day every crossing spawns, below 30
    [InlineData(4, 600f, 29, 1, 1)]
    [InlineData(4, 1500f, 30, 0, 0)]
    [InlineData(5, 600f, 38, 1, 2)]      // from day 5 below 40
    [InlineData(9, 600f, 39, 1, 1)]
    [InlineData(9, 1500f, 40, 0, 0)]
    [InlineData(1, 1200f, 0, 1, 2)]      // at a span boundary the chance keeps its value (0), taken as 3 on days 1 and 2...
    [InlineData(3, 1200f, 0, 0, 0)]      // ...and no spawn from day 3
    [InlineData(3, 0f, 0, 0, 0)]
    [InlineData(5, 1900f, 0, 0, 0)]
    public void Each_crossing_of_the_circle_gives_one_attempt_under_the_cap_of_the_day(
        int day, float timer, int live, int afterIn, int afterOut)
    {
        var w = new Field(FarAway);
        if (day > 0) Save.Set(Keys.DaySurvive, day);
        AltSunCikle.dayCicletimer = timer;
        var point = w.World();
        w.F.Steps(3);
        zombiespawner.maxzombie = live;

        w.Walk(Inside, 20);
        Assert.Equal(afterIn, w.Zombies());
        w.Walk(Outside, 20);
        Assert.Equal(afterOut, w.Zombies());
        Assert.Equal(live + afterOut, zombiespawner.maxzombie);
        Assert.Equal(day > 0 ? day : 1, point.day);
    }

    [Fact]
    public void Exactly_30_away_neither_arms_nor_unblocks()
    {
        var w = new Field(FarAway);
        AltSunCikle.dayCicletimer = 1500f;
        w.World();
        w.Walk(new Vector3(0, 0, 30), 5);
        Assert.Equal(0, w.Zombies());
        w.Walk(Inside, 2); // an attempt, then armed again by the next step inside
        w.Walk(new Vector3(0, 0, 30), 5); // still blocked, still armed
        Assert.Equal(1, w.Zombies());
        w.Walk(Outside);
        Assert.Equal(2, w.Zombies());
    }

    [Fact]
    public void By_day_on_the_first_days_about_one_crossing_in_two_spawns()
    {
        var w = new Field(FarAway, seed: 11);
        Save.Set(Keys.DaySurvive, 2);
        AltSunCikle.dayCicletimer = 600f;
        var point = w.World();
        var chances = new HashSet<int>();
        const int Crossings = 200;
        for (var i = 0; i < Crossings / 2; i++)
        {
            zombiespawner.maxzombie = 0;
            w.Walk(Inside, 2);
            chances.Add(point.spawnchance);
            zombiespawner.maxzombie = 0;
            w.Walk(Outside, 2);
            chances.Add(point.spawnchance);
        }
        Assert.Equal(new[] { 1, 2 }, chances.Order());
        Assert.InRange(w.Zombies(), 70, 130);
    }

    [Fact]
    public void An_attempt_held_by_the_cap_comes_when_the_count_falls_under_it_wherever_the_player_is()
    {
        var w = new Field(FarAway);
        AltSunCikle.dayCicletimer = 1500f;
        w.World();
        w.F.Steps(1);
        zombiespawner.maxzombie = 15;
        w.Walk(Inside, 10);
        w.Walk(FarAway, 10);
        Assert.Equal(0, w.Zombies());
        zombiespawner.maxzombie = 14; // a zombie died
        w.F.Steps(1);
        Assert.Equal((1, 15), (w.Zombies(), zombiespawner.maxzombie));
        zombiespawner.maxzombie = 14;
        w.F.Steps(10);
        Assert.Equal(1, w.Zombies()); // used up: the next needs a new crossing
    }

    [Fact]
    public void Every_world_point_that_comes_alive_sets_the_shared_count_back_to_0()
    {
        var w = new Field(FarAway);
        w.World();
        w.F.Steps(1);
        zombiespawner.maxzombie = 12;
        w.F.Steps(1);
        Assert.Equal(12, zombiespawner.maxzombie);
        w.World();
        w.F.Steps(1);
        Assert.Equal(0, zombiespawner.maxzombie);
    }

    /// <summary>One cycle of the day: the first seconds of the cycle, then the night with the player at <paramref name="atNight"/>.</summary>
    private static void Night(Field w, Vector3 atNight, float nightTimer = 1500f)
    {
        AltSunCikle.dayCicletimer = 5f;
        w.F.Frames(1);
        w.Player.Transform.Position = atNight;
        AltSunCikle.dayCicletimer = nightTimer;
        w.F.Frames(1);
    }

    [Theory]
    // where the player was last (by day), where the player is at night, attempt made at the first night frame
    [InlineData(20f, 200f, true)]   // passed within 30 by day: the attempt comes at nightfall wherever the player is
    [InlineData(35f, 35f, false)]   // never within 30: not armed
    [InlineData(30f, 30f, false)]   // exactly 30 does not arm
    public void A_raid_point_armed_by_day_attempts_on_the_first_frame_of_the_night(float byDay, float atNight, bool attempt)
    {
        var w = new Field(new Vector3(0, 0, byDay));
        AltSunCikle.dayCicletimer = 800f;
        var raid = w.Raid();
        w.F.Frames(2);
        w.Player.Transform.Position = new Vector3(0, 0, atNight);
        AltSunCikle.dayCicletimer = 1200.5f;
        w.F.Frames(1);
        Assert.Equal(attempt ? 1 : 0, raid.maxzombie);
    }

    [Fact]
    public void A_raid_point_needs_the_player_beyond_40_between_nights_and_stops_after_30_attempts()
    {
        var w = new Field(Inside, seed: 3);
        var raid = w.Raid();
        w.F.Frames(1);
        Night(w, Inside);
        Assert.Equal(1, raid.maxzombie);
        Night(w, new Vector3(0, 0, 39)); // re-armed inside, but never beyond 40: still blocked
        Night(w, Inside);
        Assert.Equal(1, raid.maxzombie);

        var spawned = w.Zombies();
        var drawnNone = 0;
        for (var night = 0; night < 40; night++)
        {
            AltSunCikle.dayCicletimer = 600f;
            w.Walk(FarAway);
            w.F.Frames(1);
            var before = raid.maxzombie;
            Night(w, Inside);
            if (raid.maxzombie > before && raid.spawnchance <= 3) drawnNone++;
        }
        Assert.Equal(BaseZombSpawn.MaxAttempts, raid.maxzombie);
        Assert.True(drawnNone > 0); // an attempt that drew no zombie still used up its night
        Assert.Equal(BaseZombSpawn.MaxAttempts - drawnNone - 1 + spawned, w.Zombies());
        Assert.Equal(0, zombiespawner.maxzombie); // it counts its attempts, not the shared live count
    }
}
