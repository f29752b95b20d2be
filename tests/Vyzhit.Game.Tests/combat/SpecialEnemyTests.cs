/*
 * Checks the monster and the boss at the edges of their distance bands, how hits and death work,
 * the trigger that wakes the boss, and the dog's bark. Arena builds the common scene for either
 * creature: a player at a given distance, the creature with its agent, and a template for its
 * remains. Tests then set health or send hits through TriggerEnter and run fixed steps, in which
 * draining, chasing and death take place. Player health is static, so Arena sets it to 100 before
 * anything moves.
 */
using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Game.Tests.combat;

/// <summary>The edges of the boss's and the monster's bands, their hits and death, the boss trigger and the bark.</summary>
public class SpecialEnemyTests
{
    private sealed class Arena<T> where T : MonsterBase, new()
    {
        public readonly GameFixture F = new();
        public readonly GameObject Player;
        public readonly GameObject Body;
        public readonly T M;
        public readonly GameObject Remains;

        /// <summary>
        /// The target and the remains are assigned before the first step, so the creature already
        /// has both when it comes alive. The player stands on the z axis, which makes playerAt the
        /// distance between them.
        /// </summary>
        public Arena(float playerAt)
        {
            playerlife.playerhp = 100f;
            Player = F.Player(new Vector3(0f, 0f, playerAt));
            Body = F.Object("Creature", tag: Tags.Enemy);
            Body.AddComponent<NavAgent>();
            M = Body.AddComponent<T>();
            M.pla = Player.Transform;
            Remains = F.Runtime.CreateTemplate("Remains", F.Runtime.ActiveScene!);
            M.miaco = Remains;
            F.Steps(1);
        }

        public void Hit(string tag)
        {
            var o = F.Object("Hitter", tag: tag);
            M.TriggerEnter(o);
        }

        /// <summary>
        /// There is no template check here: callers expect 0 remains while only the template
        /// exists, so the count relies on the template not turning up in this list under the same
        /// name.
        /// </summary>
        public int Count(string name)
        {
            var n = 0;
            foreach (var o in F.Runtime.Objects.All) if (o.Name == name && !o.IsDestroyed) n++;
            return n;
        }
    }

    [Theory]
    [InlineData(0.5f, true, false)]  // too close to move, still draining
    [InlineData(0.95f, true, true)]  // between 0.9 and 1: it comes on and drains
    [InlineData(1f, false, true)]    // exactly 1: no drain
    [InlineData(6.9f, false, true)]
    [InlineData(7f, false, false)]   // exactly 7: it stands
    public void The_monster_chases_from_0_9_to_7_and_drains_30_a_second_under_1(float distance, bool drains, bool chases)
    {
        var a = new Arena<monster>(distance);
        // Read after the step that Arena has already run, so the difference measured below belongs
        // to one step alone.
        var before = playerlife.playerhp;
        // A marker the player cannot be standing on, since the player's x is 0. The recorded
        // destination equals the player's position afterwards only if a chase step wrote it.
        a.M.destination = new Vector3(9f, 0f, 9f);
        a.F.Steps(1);
        Assert.Equal(drains ? before - 30f * a.F.Runtime.Time.FixedDeltaTime : before, playerlife.playerhp, 4);
        // A chase step records the target's position (after sending the agent to the one recorded before).
        Assert.Equal(chases, a.M.destination == a.Player.Transform.Position);
    }

    [Theory]
    [InlineData(Tags.bullet, 60f)]
    [InlineData(Tags.AKbullet, 100f)]
    [InlineData(Tags.Axe, 100f)]
    [InlineData(Tags.CarDavilka, 100f)]
    [InlineData(Tags.EnemyHit, 100f)]
    public void Only_a_shotgun_shell_hurts_the_monster(string tag, float health)
    {
        // At 20 the player is outside both the drain and the chase band, so a hit is the only
        // thing at work. A shell takes 40, from 100 to 60.
        var a = new Arena<monster>(20f);
        a.Hit(tag);
        Assert.Equal(health, a.M.monsterhp);
    }

    [Theory]
    [InlineData(0.01f, false)]
    [InlineData(0f, true)]
    [InlineData(-20f, true)]
    public void The_monster_dies_at_0_or_less_leaving_remains_and_the_world_running(float health, bool dies)
    {
        var a = new Arena<monster>(20f);
        a.M.monsterhp = health;
        // Health is written directly, without a hit, so it is the step that notices 0 or less and
        // removes the body.
        a.F.Steps(1);
        Assert.Equal(dies, a.Body.IsDestroyed);
        Assert.Equal(dies ? 1 : 0, a.Count("Remains"));
        Assert.Equal(1f, a.F.Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_boss_starts_at_600_drains_50_a_second_and_its_death_stops_the_world_on_the_finishing_screen()
    {
        var a = new Arena<boss>(0.5f);
        Assert.Equal(600f, a.M.monsterhp);
        var finish = a.F.Object("Finish");
        finish.SetActive(false);
        a.M.finish = finish;
        var before = playerlife.playerhp;
        // Fifty fixed steps make one second, hence a loss of 50. The looser tolerance allows for
        // rounding over that many subtractions.
        a.F.Steps(50);
        Assert.Equal(before - 50f, playerlife.playerhp, 2);
        // Fourteen shells of 40 take 560 and leave 40, so the boss must outlive the next step. The
        // fifteenth, below, brings it to exactly 0.
        for (var i = 0; i < 14; i++) a.Hit(Tags.bullet);
        a.F.Steps(1);
        Assert.False(a.Body.IsDestroyed);
        Assert.False(finish.ActiveSelf);

        // The day and the cursor lock are set just before the last hit, so that the stored 6 and
        // the freed cursor can only come from the death.
        AltSunCikle.DaySurvive = 6;
        a.F.Runtime.Input.CursorLocked = true;
        a.Hit(Tags.bullet);
        a.F.Steps(1);
        Assert.True(a.Body.IsDestroyed);
        Assert.Equal(1, a.Count("Remains"));
        Assert.True(finish.ActiveSelf);
        Assert.Equal(0f, a.F.Runtime.Time.TimeScale);
        Assert.False(a.F.Runtime.Input.CursorLocked);
        Assert.True(a.F.Runtime.Input.CursorVisible);
        Assert.Equal(6, Save.GetInt(Keys.DaySurvive));
    }

    [Fact]
    public void The_boss_trigger_wakes_the_boss_for_the_player_only_and_goes_a_second_later()
    {
        var f = new GameFixture();
        var boss = f.Object("Boss");
        boss.SetActive(false);
        var trigger = f.Object("Trigger").AddComponent<bossspawn>();
        trigger.boss = boss;
        trigger.TriggerEnter(f.Object("Zombie", tag: Tags.Enemy));
        // Sixty steps are more than the one second after which a removal would come, so this shows
        // that the zombie did not start one.
        f.Steps(60);
        Assert.False(boss.ActiveSelf);
        Assert.False(trigger.gameObject.IsDestroyed);

        var player = f.Player();
        trigger.TriggerEnter(player);
        Assert.True(boss.ActiveSelf);
        // The boss is hidden again by hand, so a second waking would be seen.
        boss.SetActive(false);
        f.Steps(25);
        trigger.TriggerEnter(player); // a second entry changes nothing: the first one's removal stands
        Assert.False(boss.ActiveSelf);
        // 25 and 24 steps make 49, just short of a second after the first entry, and two more pass
        // it. Had the second entry restarted the wait, the trigger would last until about step 75.
        f.Steps(24);
        Assert.False(trigger.gameObject.IsDestroyed);
        f.Steps(2);
        Assert.True(trigger.gameObject.IsDestroyed);
    }

    [Fact]
    public void Each_enemy_entering_the_alert_makes_one_bark_and_nothing_else_does()
    {
        var f = new GameFixture();
        var bark = f.Runtime.CreateTemplate("Bark", f.Runtime.ActiveScene!);
        var dog = f.Object("Dog").AddComponent<Dog>();
        dog.GavOb = bark;
        var alert = f.Object("Alert").AddComponent<dogAlert>();
        alert.dog = dog;
        f.Steps(1);
        alert.TriggerEnter(f.Object("Player", tag: Tags.Player));
        alert.TriggerEnter(f.Object("Blow", tag: Tags.EnemyHit));
        alert.TriggerEnter(f.Object("A", tag: Tags.Enemy));
        alert.TriggerEnter(f.Object("B", tag: Tags.Enemy));
        var n = 0;
        // The template is left out by reference, so the expected 2 are the barks for A and B; the
        // player and the blow add none.
        foreach (var o in f.Runtime.Objects.All) if (o.Name == "Bark" && !o.IsDestroyed && o != bark) n++;
        Assert.Equal(2, n);
    }
}
