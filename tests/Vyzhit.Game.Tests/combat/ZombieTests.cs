/*
 * Drives single zombies through fixed steps of 0.02 s and checks their health, animator flags,
 * movement, loot and removal. A test builds an Arena, reports the player with Target or sends
 * tagged objects in with Hit, moves the player, and then steps the runtime so that the zombie
 * reacts. Noticing works on the distance measured a step earlier, so many tests run two steps
 * after Target before they rely on it. The live count and the time of day are static and not part
 * of an arena, so tests that depend on them set them first. EnemyNorm is run by frames in a setup
 * of its own.
 */
using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Game.Tests.combat;

public class ZombieTests
{
    /// <summary>A zombie of kind <typeparamref name="T"/> at the origin facing +Z, the player, and a remains template.</summary>
    private sealed class Arena<T> where T : ZombieBase, new()
    {
        public readonly GameFixture F = new();
        public readonly GameObject Player;
        public readonly GameObject Zombie;
        public readonly T Z;
        public readonly Animator Anim;
        public readonly GameObject[] Loot = new GameObject[3];

        /// <summary>
        /// Body, agent and animator are added before the zombie, which finds its agent without
        /// being given one here. The closing step runs once the fields are filled but before a
        /// target is reported, so the first step after Target is the first to measure a distance.
        /// </summary>
        public Arena(Vector3 player, bool body = false, bool agent = false)
        {
            var scene = F.Runtime.ActiveScene!;
            if (agent)
            {
                // The navigation area, cell size and flat geometry are set before the agent is
                // added, giving it 120 by 120 units around the origin to move in.
                var nav = F.Runtime.GetSystem<NavigationSystem>();
                nav.AreaMin = new Vector3(-60, 0, -60);
                nav.AreaMax = new Vector3(60, 0, 60);
                nav.CellSize = 1f;
                nav.Geometry = new FlatNavGeometry();
            }
            Player = F.Player(player);
            Zombie = F.Object("Zombie", tag: "Enemy");
            // Gravity is off so that the body keeps its height without the arena having to add a
            // floor.
            if (body) Zombie.AddComponent<Rigidbody>().useGravity = false;
            if (agent) Zombie.AddComponent<NavAgent>();
            Anim = Zombie.AddComponent<Animator>();
            Z = Zombie.AddComponent<T>();
            var remains = F.Runtime.CreateTemplate("Remains", scene);
            // LootCount finds the spawned items by these names, so the two must change together.
            for (var i = 0; i < 3; i++) Loot[i] = F.Runtime.CreateTemplate("Loot" + (i + 1), scene);
            Z.TiniZompAnim = Anim;
            Z.miaco = remains;
            if (Z is LootingZombie l) (l.SpawnLoot1, l.SpawnLoot2, l.SpawnLoot3) = (Loot[0], Loot[1], Loot[2]);
            F.Steps(1);
        }

        /// <summary>The locator reports the player.</summary>
        public void Target() => ZombieCore.Locate(Z, Player);

        /// <summary>
        /// Calls the trigger handler directly, without physics or a step in between, so several
        /// hits all land before the zombie's next step. Death shows only after the caller has
        /// stepped the runtime.
        /// </summary>
        public void Hit(string tag, int times = 1)
        {
            var o = F.Object("Hitter", tag: tag);
            for (var i = 0; i < times; i++) ((ITriggerEnter)Z).TriggerEnter(o);
        }

        /// <summary>
        /// Counts living objects only. The loot templates carry the same names, yet the tests
        /// expect 0 before a drop, so templates must not show up in this list.
        /// </summary>
        public int Count(string name)
        {
            var n = 0;
            foreach (var o in F.Runtime.Objects.All) if (o.Name == name && !o.IsDestroyed) n++;
            return n;
        }

        public int LootCount() => Count("Loot1") + Count("Loot2") + Count("Loot3");
    }

    /// <summary>
    /// Health starts at 100 and is not held at zero: two shells give 100 - 2 * 60 = -20, five axe
    /// blows give exactly 0, and one ram gives -100.
    /// </summary>
    [Theory]
    [InlineData("bullet", 2, -20f, true)]
    [InlineData("bullet", 1, 40f, false)]
    [InlineData("AKbullet", 3, 10f, false)] // 10 is still alive: death needs 1 or less
    [InlineData("AKbullet", 4, -20f, true)]
    [InlineData("Axe", 5, 0f, true)]
    [InlineData("CarDavilka", 1, -100f, true)]
    [InlineData("EnemyHit", 3, 100f, false)]
    public void Each_entry_of_a_tagged_object_costs_its_amount_and_death_comes_at_one_or_less(string tag, int hits, float health, bool dead)
    {
        // No target is reported, so this also shows that Enemy3 dies without having noticed
        // anyone.
        var a = new Arena<Enemy3>(new Vector3(0, 0, 3));
        a.Hit(tag, hits);
        a.F.Steps(1);
        Assert.Equal(health, a.Z.enemy1Health, 3);
        Assert.Equal(dead ? 1 : 0, a.Z.Deathorno);
        Assert.Equal(dead, a.Anim.GetBool("Z4death"));
    }

    [Fact]
    public void The_head_zone_takes_200_for_projectiles_and_the_axe_without_a_stun()
    {
        var a = new Arena<enemy>(new Vector3(0, 0, 3));
        var head = a.F.Object("Head").AddComponent<ZombHeadShot>();
        head.ZombBodey = a.Z;
        head.TriggerEnter(a.F.Object("Fist", tag: "EnemyHit"));
        Assert.Equal(100f, a.Z.enemy1Health);
        head.TriggerEnter(a.F.Object("Shell", tag: "bullet"));
        // The head takes 200 where the body would lose 60 to a shell, and hitdetect staying 0
        // means that no stun began.
        Assert.Equal((-100f, 0), (a.Z.enemy1Health, a.Z.hitdetect));
        head.TriggerEnter(a.F.Object("Round", tag: "AKbullet"));
        head.TriggerEnter(a.F.Object("Blade", tag: "Axe"));
        // From -100 the round and the blade take 200 each, so hits still count when health is
        // already below zero.
        Assert.Equal(-500f, a.Z.enemy1Health);
    }

    [Fact]
    public void A_hit_stuns_for_one_second_that_a_second_hit_does_not_lengthen()
    {
        var a = new Arena<Enemy3>(new Vector3(0, 0, 3));
        a.Target();
        a.F.Steps(3); // noticed, chasing
        Assert.True(a.Anim.GetBool("Z4run"));
        a.Hit("Axe");
        a.Player.Transform.Position = new Vector3(0, 0, 0.5f); // within reach: only the stun keeps it from striking
        var stunSteps = 0;
        // The second condition keeps the loop going until a stunned step has been counted; after
        // that it ends with the first step that is no longer stunned. The cap of 80 stops a stun
        // that never ends.
        for (var i = 0; i < 80 && (a.Z.hitdetect == 1 || stunSteps == 0); i++)
        {
            // This lands about half a second into the stun. If it restarted the second, the count
            // below would come to about 75 steps.
            if (i == 25) a.Hit("Axe");
            a.F.Steps(1);
            if (a.Z.hitdetect == 1)
            {
                stunSteps++;
                Assert.True(a.Anim.GetBool("Z4hitpl"));
                Assert.False(a.Anim.GetBool("Z4attack"));
            }
        }
        Assert.InRange(stunSteps, 49, 50); // one second of 0.02 s steps from the first hit
        // The second blow still costs its 20, so 100 - 2 * 20 = 60 although it does not prolong
        // the stun.
        Assert.Equal(60f, a.Z.enemy1Health);
        // The loop stopped right after the step that ended the stun, so the strike has to begin in
        // that same step.
        Assert.True(a.Anim.GetBool("Z4attack"));
        Assert.False(a.Anim.GetBool("Z4hitpl"));
    }

    [Fact]
    public void A_zombie_without_a_target_walks_ahead_for_its_leg_then_turns_120_degrees()
    {
        var a = new Arena<Enemy3>(new Vector3(0, 0, 30), body: true);
        // The arena's own step has already taken 0.02 s off this timer, which is why 0.02 is added
        // back below before rounding to the whole seconds drawn.
        var leg = a.Z.wt;
        Assert.InRange(leg, 5.5f, 9.5f);
        var steps = 0;
        // The loop ends at the turn, when the yaw leaves zero. Its 600 steps are 12 s, longer than
        // the longest leg of 9 s.
        while (MathF.Abs(EulerMath.YawOf(a.Zombie.Transform.Forward)) < 1f && steps < 600)
        {
            a.F.Steps(1);
            steps++;
            Assert.True(a.Anim.GetBool("Z4run"));
        }
        var drawn = MathF.Round(leg + 0.02f);
        // A leg of 7 s should take 350 steps; 348 to 351 are accepted to allow for the step
        // already run and for rounding of the timer.
        Assert.InRange(steps, drawn * 50 - 2, drawn * 50 + 1);
        Assert.InRange(a.Zombie.Transform.Position.Z, drawn - 0.3f, drawn + 0.1f); // one unit a second straight ahead
        Assert.Equal(120f, EulerMath.Wrap(EulerMath.YawOf(a.Zombie.Transform.Forward)), 1);
        // A new leg has been drawn by the time the zombie has turned.
        Assert.InRange(a.Z.wt, 6f, 9f);
    }

    /// <summary>
    /// Both ends of the noticing band are open: 0.8 and 7 do not notice, while 5 does. The run and
    /// attack columns are compared only in the row that notices.
    /// </summary>
    [Theory]
    [InlineData(5f, 1, true, false)]
    [InlineData(7f, 0, false, false)]   // exactly 7: neither noticed nor lost
    [InlineData(0.8f, 0, false, false)] // the previous distance of exactly 0.8 does not notice...
    [InlineData(8f, 0, false, false)]
    public void Noticing_uses_the_distance_measured_at_the_previous_step(float distance, int noticed, bool run, bool attack)
    {
        var a = new Arena<Enemy3>(new Vector3(0, 0, distance));
        a.Target();
        a.F.Steps(1);
        Assert.Equal(0, a.Z.playerDetect); // this step measured the distance for the first time
        Assert.Equal(distance, a.Z.dist, 4);
        a.F.Steps(1);
        Assert.Equal(noticed, a.Z.playerDetect);
        if (noticed == 1) Assert.Equal((run, attack), (a.Anim.GetBool("Z4run"), a.Anim.GetBool("Z4attack")));
    }

    [Fact]
    public void A_noticed_target_at_exactly_0_8_is_struck_not_chased_and_at_exactly_7_is_kept()
    {
        var a = new Arena<Enemy3>(new Vector3(0, 0, 3));
        a.Target();
        a.F.Steps(2);
        Assert.Equal(1, a.Z.playerDetect);
        // One step is enough for the strike, so a zombie that has noticed picks its flags from the
        // distance just measured.
        a.Player.Transform.Position = new Vector3(0, 0, 0.8f);
        a.F.Steps(1);
        Assert.Equal((false, true), (a.Anim.GetBool("Z4run"), a.Anim.GetBool("Z4attack")));
        a.Player.Transform.Position = new Vector3(0, 0, 7f);
        a.F.Steps(3);
        Assert.Equal(1, a.Z.playerDetect);
        // Beyond 7 the flags drop in the first step, but playerDetect falls only in the second, as
        // it looks at the previous distance.
        a.Player.Transform.Position = new Vector3(0, 0, 7.5f);
        a.F.Steps(1);
        Assert.False(a.Anim.GetBool("Z4attack")); // standing: all flags off
        Assert.False(a.Anim.GetBool("Z4run"));
        a.F.Steps(1);
        Assert.Equal(0, a.Z.playerDetect);
    }

    /// <summary>
    /// Only the part of the height difference above 1.5 enters the distance. At height 3.5 that is
    /// 2, so sqrt(0.5² + 2²) = 2.0616; at -2 it is 0.5, so sqrt(0.5² + 0.5²) = 0.7071. At exactly
    /// 1.5 only the ground counts: sqrt(0.4² + 0.6²) = 0.7211.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.95f, 0.7f, 0.7f, false, true)]   // the player's object sits at its body's centre: in reach beside the zombie
    [InlineData(0.4f, 1.5f, 0.6f, 0.7211f, false, true)] // up to 1.5 of height is the pivots, not a distance
    [InlineData(0f, 3.5f, 0.5f, 2.0616f, true, false)]  // on a roof above: the height beyond 1.5 counts, out of reach
    [InlineData(0f, -2f, 0.5f, 0.7071f, false, true)]   // below works the same way
    public void The_bands_measure_across_the_ground_with_the_pivot_heights_left_out(float x, float y, float z, float dist, bool run, bool attack)
    {
        // The player starts 3 away so that the zombie notices first; the tested position then
        // decides only between chasing and striking.
        var a = new Arena<Enemy3>(new Vector3(0, 0.95f, 3));
        a.Target();
        a.F.Steps(2);
        Assert.Equal(1, a.Z.playerDetect);
        a.Player.Transform.Position = new Vector3(x, y, z);
        a.F.Steps(1);
        Assert.Equal(dist, a.Z.dist, 3);
        Assert.Equal((run, attack), (a.Anim.GetBool("Z4run"), a.Anim.GetBool("Z4attack")));
    }

    public static TheoryData<string, bool> LootKinds => new()
    {
        { nameof(Enemy3), true }, { nameof(MutantEnemy), true }, { nameof(DrovosekEnemy), false }, { nameof(enemy), false },
    };

    [Theory]
    [MemberData(nameof(LootKinds))]
    public void At_night_the_looting_kinds_leave_exactly_one_item_and_a_corpse_lying_at_nightfall_leaves_it_then(string kind, bool loots)
    {
        // The type argument must be known at compile time, so the kind's name is mapped by hand. A
        // new row without a case throws instead of passing untested.
        switch (kind)
        {
            case nameof(Enemy3): Loot(new Arena<Enemy3>(new Vector3(0, 0, 3), body: true), loots); break;
            case nameof(MutantEnemy): Loot(new Arena<MutantEnemy>(new Vector3(0, 0, 3), body: true), loots); break;
            case nameof(DrovosekEnemy): Loot(new Arena<DrovosekEnemy>(new Vector3(0, 0, 3), body: true), loots); break;
            case nameof(enemy): Loot(new Arena<enemy>(new Vector3(0, 0, 3), body: true), loots); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "no arena for this kind: add its case");
        }
    }

    /// <summary>
    /// Checks one kind twice: killed by day with night falling over the corpse, then killed at
    /// night. Timer value 600 counts as day, 1300 and 1500 as night. Kinds that do not loot run the
    /// same course and must leave their remains but no item.
    /// </summary>
    private static void Loot<T>(Arena<T> a, bool loots) where T : ZombieBase, new()
    {
        a.Target();
        a.F.Steps(2); // the basic zombie dies only once it has noticed
        AltSunCikle.dayCicletimer = 600f;
        a.Hit("CarDavilka");
        a.F.Steps(5);
        Assert.Equal(1, a.Z.Deathorno);
        // By day the remains appear but no item does, even for the looting kinds.
        Assert.Equal((1, 0), (a.Count("Remains"), a.LootCount()));
        AltSunCikle.dayCicletimer = 1300f;
        // Sixty steps rather than one, so that a corpse dropping an item on every step of the
        // night would be caught.
        a.F.Steps(60);
        Assert.Equal((1, loots ? 1 : 0), (a.Count("Remains"), a.LootCount()));

        // A second zombie killed at night leaves its item at once, and only one.
        var b = new Arena<T>(new Vector3(0, 0, 3), body: true);
        AltSunCikle.dayCicletimer = 1500f;
        b.Target();
        b.F.Steps(2);
        b.Hit("CarDavilka");
        b.F.Steps(200);
        Assert.Equal(loots ? 1 : 0, b.LootCount());
    }

    [Fact]
    public void A_corpse_left_beyond_40_is_removed_at_once_and_not_counted_again()
    {
        var a = new Arena<Enemy3>(new Vector3(0, 0, 3));
        zombiespawner.maxzombie = 5;
        a.Z.InLiveCount = true;
        a.Hit("bullet", 2);
        a.F.Steps(3);
        Assert.Equal(4, zombiespawner.maxzombie);
        a.F.Steps(100);
        Assert.Equal(4, zombiespawner.maxzombie); // counted once while it lies
        // The player stands 3 away, so this 40 is not a measured distance. The corpse still goes
        // within one step once the player is really at 41.
        Assert.Equal(40f, a.Z.dist);
        a.Player.Transform.Position = new Vector3(0, 0, 41);
        a.F.Steps(1);
        Assert.Equal(4, zombiespawner.maxzombie); // its death took it out already
        Assert.True(a.Zombie.IsDestroyed);
    }

    /// <summary>Added after the zombie, so its step runs after the zombie's in the same fixed step.</summary>
    private sealed class LaterInStep : Component, IFixedStep
    {
        public GameObject? Watched;
        public bool SawIt;
        /// <summary>
        /// Looks in the middle of the step, after the zombie has run. A check made after the step
        /// could not tell immediate removal from removal at the step's end.
        /// </summary>
        public void FixedStep() => SawIt = Watched.Exists();
    }

    [Fact]
    public void A_zombie_beyond_40_is_gone_at_once_not_at_the_end_of_the_step()
    {
        var a = new Arena<Enemy3>(new Vector3(0, 0, 3));
        zombiespawner.maxzombie = 1;
        a.Z.InLiveCount = true;
        var probe = a.F.Object("Probe").AddComponent<LaterInStep>();
        probe.Watched = a.Zombie;
        a.F.Steps(1);
        // Shows that the probe does see a living zombie, so the false below can only come from the
        // removal.
        Assert.True(probe.SawIt);
        a.Player.Transform.Position = new Vector3(0, 0, 40.5f);
        a.F.Steps(1);
        Assert.False(probe.SawIt);
        Assert.Equal(0, zombiespawner.maxzombie);
    }

    [Theory]
    [InlineData(true, false, 2)] // counted, despawned alive
    [InlineData(true, true, 2)] // counted, killed, then its corpse despawned
    [InlineData(false, false, 3)] // a raid point's or the scene's own zombie
    [InlineData(false, true, 3)]
    public void Only_a_counted_zombie_takes_itself_out_of_the_live_count_and_only_once(bool counted, bool killed, int after)
    {
        var a = new Arena<Enemy3>(new Vector3(0, 0, 3));
        zombiespawner.maxzombie = 3;
        a.Z.InLiveCount = counted;
        if (killed)
        {
            a.Hit("bullet", 2);
            a.F.Steps(3);
            // The count is checked at death and again after the corpse is removed, so a counted
            // zombie that was subtracted both times would give 1 instead of 2.
            Assert.Equal(after, zombiespawner.maxzombie);
        }
        a.Player.Transform.Position = new Vector3(0, 0, 41f);
        a.F.Steps(1);
        Assert.True(a.Zombie.IsDestroyed);
        Assert.Equal(after, zombiespawner.maxzombie);
    }

    public static TheoryData<string, bool, float> StrikeKinds => new()
    {
        // kind, turns towards its target as it strikes, agent speed after the strike (3.5 as the agent came)
        { nameof(Enemy3), true, 3.5f }, { nameof(enemy), true, 3.5f }, { nameof(MutantEnemy), true, 1f },
        { nameof(DrovosekEnemy), true, 1f }, { nameof(HZMZombEnemy), true, 3.5f }, { nameof(NoorseEnemy), false, 3.5f },
    };

    [Theory]
    [MemberData(nameof(StrikeKinds))]
    public void A_striking_zombie_turns_a_fifth_of_the_way_to_its_target_except_the_nurse(string kind, bool turns, float speed)
    {
        switch (kind)
        {
            case nameof(Enemy3): Strike(new Arena<Enemy3>(new Vector3(0, 0, 3), agent: true), turns, speed); break;
            case nameof(enemy): Strike(new Arena<enemy>(new Vector3(0, 0, 3), agent: true), turns, speed); break;
            case nameof(MutantEnemy): Strike(new Arena<MutantEnemy>(new Vector3(0, 0, 3), agent: true), turns, speed); break;
            case nameof(DrovosekEnemy): Strike(new Arena<DrovosekEnemy>(new Vector3(0, 0, 3), agent: true), turns, speed); break;
            case nameof(HZMZombEnemy): Strike(new Arena<HZMZombEnemy>(new Vector3(0, 0, 3), agent: true), turns, speed); break;
            case nameof(NoorseEnemy): Strike(new Arena<NoorseEnemy>(new Vector3(0, 0, 3), agent: true), turns, speed); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "no arena for this kind: add its case");
        }
    }

    private static void Strike<T>(Arena<T> a, bool turns, float speed) where T : ZombieBase, new()
    {
        var agent = a.Z.agent!;
        // The agent must not turn the object itself, or the yaw read below would not come from the
        // zombie's strike alone.
        agent.updateRotation = false;
        a.Target();
        a.F.Steps(2); // noticed where the kind notices
        // Placed relative to the zombie, which may have moved during the two steps. Half a unit is
        // within the reach of 0.8, and -X is the right-hand side when facing +Z, so the turn gives
        // a positive yaw.
        a.Player.Transform.Position = a.Zombie.Transform.Position + new Vector3(-0.5f, 0, 0); // on its right
        a.F.Steps(1);
        Assert.True(a.Anim.GetBool(a.Z.Kind.Attack));
        // The blend is one of rotations: 0.8 of no turn plus 0.2 of a 90 degree turn gives a half
        // angle of atan(0.141 / 0.941), so 17.1 degrees in all. Blending directions would give 14
        // and fall outside the range.
        var yaw = EulerMath.YawOf(a.Zombie.Transform.Forward);
        // A normalised blend of 0.2 from facing ahead to facing right is about 17 degrees.
        if (turns) Assert.InRange(yaw, 15f, 19f);
        else Assert.Equal(0f, yaw, 2);
        Assert.Equal(speed, agent.speed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dead_nurse_keeps_turning_to_its_last_target_and_a_dead_hospital_zombie_does_not(bool nurse)
    {
        var yaw = nurse ? CorpseYaw(new Arena<NoorseEnemy>(new Vector3(0, 0, 3))) : CorpseYaw(new Arena<HZMZombEnemy>(new Vector3(0, 0, 3)));
        if (nurse) Assert.Equal(90f, yaw, 0);
        else Assert.Equal(0f, yaw, 2);
    }

    private static float CorpseYaw<T>(Arena<T> a) where T : ZombieBase, new()
    {
        a.Target();
        a.F.Steps(1);
        a.Hit("CarDavilka");
        a.F.Steps(1);
        Assert.Equal(1, a.Z.Deathorno);
        // The target moves only after the death, so any turn towards it is made by the corpse.
        // Facing -X reads as a yaw of 90.
        a.Player.Transform.Position = new Vector3(-3, 0, 0);
        a.F.Steps(60);
        return EulerMath.YawOf(a.Zombie.Transform.Forward);
    }

    [Fact]
    public void A_corpse_is_removed_30_seconds_after_the_death_except_the_hospital_kinds()
    {
        var a = new Arena<Enemy3>(new Vector3(0, 0, 3));
        a.Hit("CarDavilka");
        a.F.Steps(1);
        // With the step before it this makes 1491 steps, or 29.82 s; the 20 below bring it to
        // 30.22 s, just past the limit.
        a.F.Steps(1490);
        Assert.False(a.Zombie.IsDestroyed);
        a.F.Steps(20);
        Assert.True(a.Zombie.IsDestroyed);

        var h = new Arena<HZMZombEnemy>(new Vector3(0, 0, 3));
        h.Hit("CarDavilka");
        // Forty seconds pass without removal, but the player's distance still removes this corpse
        // at the end of the test.
        h.F.Steps(2000);
        Assert.False(h.Zombie.IsDestroyed);
        Assert.Equal(1, h.Z.Deathorno);
        h.Player.Transform.Position = new Vector3(0, 0, 45);
        h.F.Steps(1);
        Assert.True(h.Zombie.IsDestroyed);
    }

    [Fact]
    public void A_basic_zombie_brought_low_from_afar_keeps_wandering_and_dies_when_it_next_notices()
    {
        var a = new Arena<enemy>(new Vector3(0, 0, 20), body: true);
        a.Target();
        a.F.Steps(2);
        // Two shells leave 100 - 120 = -20, which would kill Enemy3 at once; this kind checks for
        // death only when it notices a target.
        a.Hit("bullet", 2);
        a.F.Steps(60);
        Assert.Equal((0, 0), (a.Z.Deathorno, a.Z.playerDetect));
        Assert.True(a.Anim.GetBool("RunG"));
        // The zombie has wandered on, so the player is placed relative to it, inside the noticing
        // band. The first step measures the distance and the second notices and dies.
        a.Player.Transform.Position = a.Zombie.Transform.Position + new Vector3(0, 0, 4);
        a.F.Steps(2);
        Assert.Equal(1, a.Z.Deathorno);
        Assert.True(a.Anim.GetBool("DeathG"));
    }

    [Theory]
    [InlineData(5f, 1f, true, false)]
    [InlineData(2f, 0.5f, false, true)]
    public void The_woodcutter_runs_at_1_from_3_to_8_and_walks_at_half_within_3(float distance, float speed, bool run, bool walk)
    {
        var a = new Arena<DrovosekEnemy>(new Vector3(0, 0, distance), body: true, agent: true);
        Assert.True(a.Anim.GetBool("Walk")); // comes alive walking without a target
        // This is already the walking speed, so the row at distance 5 shows it being raised to 1
        // and the row at 2 shows it staying.
        Assert.Equal(0.5f, a.Z.agent!.speed);
        a.Target();
        a.F.Steps(2);
        Assert.Equal(speed, a.Z.agent.speed);
        Assert.Equal((run, walk), (a.Anim.GetBool("Run"), a.Anim.GetBool("Walk")));
    }

    [Fact]
    public void A_zombie_held_at_a_door_does_not_chase_for_5_seconds_but_strikes_within_reach()
    {
        var a = new Arena<Enemy3>(new Vector3(0, 0, 4), agent: true);
        a.Target();
        a.F.Steps(2);
        Assert.Equal(new Vector3(0, 0, 4), a.Z.destination);
        ((ITriggerStay)a.Z).TriggerStay(a.F.Object("Door", tag: "DestrDoor"));
        // The door's trigger sets the strike flag by itself, before any step has run.
        Assert.True(a.Anim.GetBool("Z4attack"));
        a.Player.Transform.Position = new Vector3(3, 0, 0);
        // These 100 steps are 2 s, well inside the hold; together with the 1 and the 160 below
        // they make 5.22 s, just past its 5 s.
        a.F.Steps(100);
        Assert.Equal(1, a.Z.doorchek);
        Assert.Equal(new Vector3(0, 0, 4), a.Z.destination); // the new place of the target is not followed
        a.Player.Transform.Position = a.Zombie.Transform.Position + new Vector3(0, 0, 0.5f);
        a.F.Steps(1);
        Assert.True(a.Anim.GetBool("Z4attack"));
        a.Player.Transform.Position = a.Zombie.Transform.Position + new Vector3(3, 0, 0);
        a.F.Steps(160);
        Assert.Equal(0, a.Z.doorchek); // lapsed 5 seconds after it began
        Assert.True(a.Anim.GetBool("Z4run"));
        Assert.True(Vector3.Distance(a.Z.destination, a.Player.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_removed_target_counts_as_none_and_the_locator_keeps_the_last_reported()
    {
        var a = new Arena<HZMZombEnemy>(new Vector3(0, 0, 30));
        var friend = a.F.Object("Eva", new Vector3(0, 0, 2), "attack");
        var locator = a.F.Object("Locator").AddComponent<hospmanLokator>();
        locator.Zomb = a.Z;
        locator.TriggerStay(a.F.Object("Box", tag: "Parts"));
        // The locator passes on objects by tag: one tagged Parts is ignored, while the one tagged
        // attack becomes the target.
        Assert.Null(a.Z.pla);
        locator.TriggerStay(friend);
        a.F.Steps(2);
        Assert.True(a.Anim.GetBool("HZMRun"));
        // The zombie is not told of the removal. It has to see for itself that the object it holds
        // is gone and stop running.
        a.F.Runtime.DestroyNow(friend);
        a.F.Steps(1);
        Assert.False(a.Anim.GetBool("HZMRun"));
        Assert.Equal(2f, a.Z.dist, 3); // no longer measured
    }

    [Fact]
    public void EnemyNorm_plays_its_states_by_distance_is_never_counted_and_goes_beyond_50()
    {
        var f = new GameFixture();
        var player = f.Player(new Vector3(0, 0, 3));
        var o = f.Object("Norm", tag: "Enemy");
        var anim = o.AddComponent<Animator>();
        // EnemyNorm plays named states instead of setting flags, so the animator needs clips under
        // these names for CurrentState to show them.
        anim.Set = new AnimationSet("norm")
            .Named("StayNorm", new ProceduralClip("stay", 1f))
            .Named("WalkNorm", new ProceduralClip("walk", 1f))
            .Named("AttackNorm", new ProceduralClip("attack", 1f));
        var norm = o.AddComponent<EnemyNorm>();
        norm.TiniZompAnim = anim;
        zombiespawner.maxzombie = 2;
        f.Frames(2);
        Assert.Equal("WalkNorm", anim.CurrentState);
        // No locator or Target call was made, so this kind finds the player on its own.
        Assert.Equal(player.Transform.Position, norm.destination);
        player.Transform.Position = new Vector3(0, 0, 0.5f);
        f.Frames(2);
        Assert.Equal("AttackNorm", anim.CurrentState);
        player.Transform.Position = new Vector3(0, 0, 20f);
        f.Frames(2);
        Assert.Equal("StayNorm", anim.CurrentState);
        Assert.False(o.IsDestroyed);
        player.Transform.Position = new Vector3(0, 0, 51f);
        f.Frames(1);
        Assert.True(o.IsDestroyed);
        // The count stays at 2 even though the zombie has just been removed.
        Assert.Equal((2, 100f), (zombiespawner.maxzombie, norm.enemy1Health));
    }
}
