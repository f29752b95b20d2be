/*
 * Drives playerlife through a GameFixture and checks its static vitals, what it reads from and
 * writes to the Save store, and how it carries parts. Each test begins with Alive, which can fill
 * the store before the component is added and then runs the pending starts. A test that needs
 * other vitals sets the static fields after Alive, then advances fixed steps or calls a method of
 * playerlife directly. Setting them earlier would not do, because waking replaces them with stored
 * or adjusted values.
 */
using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Game.Tests.player;

public class VitalsTests
{
    private static (GameFixture f, playerlife life) Alive(Action? storeSetup = null)
    {
        // The fixture is made first and the store filled next, so that the stored values are
        // already there when playerlife wakes and starts.
        var f = new GameFixture();
        storeSetup?.Invoke();
        var p = f.Player();
        var life = p.AddComponent<playerlife>();
        life.DeathPanel = f.Object("DeathPanel");
        // Hidden from the start, so a panel found active later was shown by playerlife itself.
        life.DeathPanel.SetActive(false);
        f.Runtime.RunPendingStarts();
        return (f, life);
    }

    /// <summary>
    /// 40 acts as a floor: 12 and -5 come up to 40, while 40.5 passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(40f, 40f)]
    [InlineData(40.5f, 40.5f)]
    [InlineData(12f, 40f)]
    [InlineData(-5f, 40f)]
    public void Stored_health_is_raised_to_40_at_most(float stored, float expected)
    {
        var (_, _) = Alive(() => Save.Set(Keys.hp, stored));
        Assert.Equal(expected, playerlife.playerhp);
    }

    /// <summary>
    /// The replacement is higher than the threshold, so 9.9 ends up with more than a stored 10,
    /// which is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(9.9f, 15f)]
    [InlineData(0f, 15f)]
    public void Stored_food_and_water_below_10_become_15(float stored, float expected)
    {
        Alive(() => { Save.Set(Keys.food, stored); Save.Set(Keys.water, stored); });
        Assert.Equal(expected, playerlife.food);
        Assert.Equal(expected, playerlife.water);
    }

    /// <summary>
    /// The rows add up from single rates: +0.5 when fed and watered, -1 for each of hunger and
    /// thirst, -3 for fog. Both needs empty give 0.5 - 2 = -1.5, and fog alone gives 0.5 - 3 =
    /// -2.5. At 120 health the fed player loses 0.5 instead of gaining it.
    /// </summary>
    [Theory]
    // food, water, hp, fog, expected health change per second
    [InlineData(0f, 0f, 50f, false, -1.5f)]
    [InlineData(30f, 30f, 50f, true, -2.5f)]
    [InlineData(30f, 30f, 50f, false, 0.5f)]
    [InlineData(30f, 0f, 50f, false, -0.5f)]
    [InlineData(30f, 30f, 120f, false, -0.5f)]
    public void Health_changes_at_the_rates_of_hunger_thirst_and_fog(float food, float water, float hp, bool fog, float perSecond)
    {
        var (f, life) = Alive();
        playerlife.food = food;
        playerlife.water = water;
        playerlife.playerhp = hp;
        life.fog = fog ? 1 : 0;
        f.Steps(50); // one second
        Assert.Equal(hp + perSecond, playerlife.playerhp, 2);
    }

    [Fact]
    public void Hunger_and_thirst_stop_draining_at_minus_one()
    {
        var (f, _) = Alive();
        playerlife.food = 0f;
        playerlife.water = 0f;
        // At -1.5 per second a step of 0.02 s takes 0.03, so the first step passes -1 and lands
        // near -1.02. Without the stop, 100 steps would bring health to about -3.99.
        playerlife.playerhp = -0.99f;
        f.Steps(100);
        Assert.InRange(playerlife.playerhp, -1.05f, -1f);
    }

    [Fact]
    public void First_autosave_comes_19_seconds_after_waking_and_writes_vitals_day_and_known_fuels()
    {
        var (f, _) = Alive();
        Assert.True(Car.FuelKnown); // loaded at wake so the save does not invent a value
        AltSunCikle.DaySurvive = 3;
        AltSunCikle.dayCicletimer = 123.5f;
        // 949 steps are 18.98 s, one step short of the save; the next step makes it 19 s.
        f.Steps(19 * 50 - 1);
        Assert.False(Save.Has(Keys.hp));
        f.Steps(1);
        Assert.True(Save.Has(Keys.hp));
        Assert.Equal(123.5f, Save.GetFloat(Keys.SunCikletimer));
        Assert.Equal(3, Save.GetInt(Keys.DaySurvive));
        // The test never sets 50 and 10: they are the fuel values known after waking with none
        // stored.
        Assert.Equal(50f, Save.GetFloat(Keys.FuelCar));
        Assert.Equal(10f, Save.GetFloat(Keys.GeneratorFuel));
    }

    [Fact]
    public void Stored_fuel_survives_a_scene_without_car_or_generator()
    {
        // 12.5 and 3 differ from the 50 and 10 that an autosave writes when no fuel was stored, so
        // overwriting them with those would show.
        Alive(() => { Save.Set(Keys.FuelCar, 12.5f); Save.Set(Keys.GeneratorFuel, 3f); });
        playerlife.Autosave();
        Assert.Equal(12.5f, Save.GetFloat(Keys.FuelCar));
        Assert.Equal(3f, Save.GetFloat(Keys.GeneratorFuel));
    }

    [Fact]
    public void Death_panel_shows_below_1_and_two_blows_in_one_step_take_20()
    {
        var (f, life) = Alive();
        var blow = f.Object("Blow", tag: "EnemyHit");
        // Each blow takes 10 as it enters: 20.5 - 10 - 10 = 0.5, which is below 1, so the next
        // step shows the panel.
        playerlife.playerhp = 20.5f;
        life.TriggerEnter(blow);
        life.TriggerEnter(blow);
        Assert.Equal(0.5f, playerlife.playerhp, 3);
        f.Steps(1);
        Assert.True(life.DeathPanel!.ActiveSelf);
    }

    [Fact]
    public void Deadly_volume_loads_the_scene_named_in_reslvl()
    {
        var (f, life) = Alive();
        var loaded = "";
        // Only the requested name is recorded; health is already 0 when TriggerStay returns, but
        // the load is checked after a frame.
        f.Runtime.SceneProvider = (_, s) => loaded = s.Name;
        life.reslvl = "openworld";
        life.TriggerStay(f.Object("Drop", tag: "death"));
        Assert.Equal(0f, playerlife.playerhp);
        f.Frames(1);
        Assert.Equal("openworld", loaded);
    }
    private static (GameObject item, BoxCollider coll, Rigidbody body) Carriable(GameFixture f, string name, Vector3 at)
    {
        var item = f.Object(name, at, "Parts");
        var coll = item.AddComponent<BoxCollider>();
        var body = item.AddComponent<Rigidbody>();
        return (item, coll, body);
    }

    [Fact]
    public void Taking_and_dropping_a_part_moves_it_to_the_hands_and_back_to_the_world()
    {
        var (f, life) = Alive();
        life.Ruki = f.Object("Hands", new Vector3(0, 1, 1)).Transform;
        var (part, coll, body) = Carriable(f, "Wheel", new Vector3(5, 0, 0));

        life.Podbor();
        life.PodborOFF(); // nothing offered: nothing happens
        Assert.Null(part.Transform.Parent);

        playerlife.PodborPredmet = part;
        life.Podbor();
        Assert.Same(life.Ruki, part.Transform.Parent);
        Assert.Equal(life.Ruki.Position, part.Transform.Position);
        // While held, the part is a trigger and kinematic, so it neither blocks anything nor is
        // moved by physics; dropping must undo both.
        Assert.Equal((true, true), (coll.isTrigger, body.isKinematic));

        life.PodborOFF();
        Assert.Null(part.Transform.Parent);
        Assert.Equal((false, false), (coll.isTrigger, body.isKinematic));
        Assert.Null(playerlife.PodborPredmet);
    }

    [Fact]
    public void Dropping_another_offered_object_leaves_the_one_in_the_hands_as_it_is()
    {
        var (f, life) = Alive();
        life.Ruki = f.Object("Hands", new Vector3(0, 1, 1)).Transform;
        var (held, heldColl, heldBody) = Carriable(f, "Wheel", new Vector3(5, 0, 0));
        var (other, otherColl, otherBody) = Carriable(f, "Door", new Vector3(-5, 0, 0));
        playerlife.PodborPredmet = held;
        life.Podbor();
        playerlife.PodborPredmet = other; // the look ray offered something else meanwhile
        // Put in the carried state by hand, so that the reset done by PodborOFF can be seen. The
        // drop works on whatever PodborPredmet names, and must not touch a part it does not name.
        otherColl.isTrigger = true;
        otherBody.isKinematic = true;

        life.PodborOFF();
        Assert.Equal((false, false), (otherColl.isTrigger, otherBody.isKinematic));
        // The wheel was not let go: it stays in the hands, neither solid nor dynamic while it follows them.
        Assert.Same(life.Ruki, held.Transform.Parent);
        Assert.Equal((true, true), (heldColl.isTrigger, heldBody.isKinematic));
    }
}
