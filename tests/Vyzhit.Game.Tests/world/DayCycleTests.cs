/*
 * Checks the day cycle: its rollover, the lighting of each phase, sleeping, rain, fog and the
 * limits of night. Most tests build their scene with Make, which can fill the store before the
 * cycle starts, then run one fixed step and read the result. The timer, the day count and the rain
 * flag StopR are static on AltSunCikle, so a test sets them either through the store before the
 * start or directly after it.
 */
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Game.Tests.world;

public class DayCycleTests
{
    /// <summary>
    /// The optional action runs after the fixture exists and before the cycle is added and started,
    /// so what it saves is what the cycle loads.
    /// </summary>
    private static (GameFixture f, AltSunCikle day) Make(Action? store = null)
    {
        var f = new GameFixture();
        store?.Invoke();
        var day = f.Object("Day").AddComponent<AltSunCikle>();
        day.Sun1Utro = f.Object("Morning");
        // The cycle's own object is also named Day. The tests reach the lighting objects through
        // the fields, so the shared name does no harm.
        day.Sun2den = f.Object("Day");
        day.Sun3vecher = f.Object("Evening");
        day.Sun4noch = f.Object("Night");
        day.Rain = f.Object("Rain");
        day.Rain.SetActive(false);
        f.Runtime.RunPendingStarts();
        return (f, day);
    }

    [Fact]
    public void A_stored_timer_past_the_day_rolls_over_at_once_and_saves_the_day()
    {
        // 1950 lies beyond 1900, where the night ends, so the first step sets the timer to 0,
        // raises the day from 4 to 5 and saves it.
        var (f, _) = Make(() => { Save.Set(Keys.SunCikletimer, 1950f); Save.Set(Keys.DaySurvive, 4); });
        f.Steps(1);
        Assert.Equal(0f, AltSunCikle.dayCicletimer);
        Assert.Equal(5, AltSunCikle.DaySurvive);
        Assert.Equal(5, Save.GetInt(Keys.DaySurvive));
    }

    [Theory]
    [InlineData(100f, "Morning")]
    [InlineData(500f, "Day")]
    [InlineData(1000f, "Evening")]
    [InlineData(1500f, "Night")]
    public void Each_phase_shows_its_lighting_only(float time, string shown)
    {
        var (f, day) = Make(() => Save.Set(Keys.SunCikletimer, time));
        f.Steps(1);
        foreach (var o in new[] { day.Sun1Utro!, day.Sun2den!, day.Sun3vecher!, day.Sun4noch! })
            Assert.Equal(o.Name == shown, o.ActiveSelf);
    }

    [Fact]
    public void Sleeping_at_night_brings_the_morning_without_counting_a_day_and_clears_fog()
    {
        var (f, _) = Make(() => { Save.Set(Keys.SunCikletimer, 1500f); Save.Set(Keys.DaySurvive, 2); });
        f.Runtime.Settings.Fog = true;
        var bed = f.Object("Bed").AddComponent<Sonvosemhour>();
        bed.Tapped();
        f.Steps(1);
        Assert.Equal(2, AltSunCikle.DaySurvive);
        // The range leaves room for the one 0.02 s step that may be added after the timer goes to
        // 0. A rollover would have made the day count 3 instead of 2.
        Assert.InRange(AltSunCikle.dayCicletimer, 0f, 0.03f);
        Assert.False(f.Runtime.Settings.Fog);
    }

    [Fact]
    public void Rain_starts_on_the_drawn_second_and_not_while_one_is_running()
    {
        var (f, day) = Make();
        AltSunCikle.dayCicletimer = day.DayintCicle;
        f.Steps(1);
        Assert.True(day.Rain!.ActiveSelf);
        Assert.Equal(1, AltSunCikle.StopR);
        // The rain is hidden by hand here and its object has no Rain component, so nothing clears
        // StopR.
        day.Rain.SetActive(false);
        AltSunCikle.dayCicletimer = day.DayintCicle;
        // 2 is the draw that lets a rain start, so only the running flag can hold this one back.
        day.rainon = 2;
        f.Steps(1);
        Assert.False(day.Rain.ActiveSelf); // StopR is still 1
    }

    [Fact]
    public void A_rain_draws_its_own_length_each_time_it_is_shown_and_clears_the_running_flag()
    {
        var f = new GameFixture();
        var rainObject = f.Object("Rain");
        var rain = rainObject.AddComponent<Rain>();
        Assert.InRange(rain.Raintimer, 10f, 699f);
        // 0.01 s is less than one step, so a single step ends the rain; hiding it and clearing the
        // flag happen in that same step.
        rain.Raintimer = 0.01f;
        AltSunCikle.StopR = 1;
        f.Steps(1);
        Assert.False(rainObject.ActiveSelf);
        Assert.Equal(0, AltSunCikle.StopR);
        rainObject.SetActive(true);
        // Showing the object again is enough to draw a new length; otherwise the used-up timer
        // would still be near zero and fall outside the range.
        Assert.InRange(rain.Raintimer, 10f, 699f);
    }

    [Fact]
    public void Fog_comes_on_about_one_night_in_seven()
    {
        var nights = 0;
        var foggy = 0;
        for (ulong seed = 1; seed <= 140; seed++)
        {
            var f = new GameFixture(seed);
            var day = f.Object("Day").AddComponent<AltSunCikle>();
            f.Runtime.RunPendingStarts();
            AltSunCikle.dayCicletimer = 1300f;
            // With 0 no rain can start, which matters because this cycle is built by hand without
            // a rain object.
            day.rainon = 0;
            f.Steps(1);
            nights++;
            if (f.Runtime.Settings.Fog) foggy++;
        }
        // 140 nights at one in seven give about 20 foggy ones. The integer bounds are 6 and 60,
        // wide enough for chance but not for fog that never or nearly always comes.
        Assert.InRange(foggy, nights / 7 / 3, nights / 7 * 3);
    }
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_rain_starts_only_while_the_last_draw_allows_it(int rainon, bool rains)
    {
        var (f, day) = Make();
        day.rainon = rainon;
        AltSunCikle.dayCicletimer = day.DayintCicle;
        f.Steps(1);
        Assert.Equal(rains, day.Rain!.ActiveSelf);
        Assert.Equal(rains ? 1 : 0, AltSunCikle.StopR);
        // A start draws rainon anew, so afterwards only its range is known.
        if (rains) Assert.InRange(day.rainon, 0, 2);
    }

    /// <summary>
    /// Night is defined once, by the day cycle; the night lighting, a night-killed zombie's loot and the spawn points'
    /// night chance all ask it, so they agree at the edges (both ends are day).
    /// </summary>
    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(600f, false, true)]
    [InlineData(1200f, false, false)]
    [InlineData(1200.5f, true, false)]
    [InlineData(1899.5f, true, false)]
    [InlineData(1900f, false, false)]
    public void Night_is_strictly_between_1200_and_1900_for_every_reader(float timer, bool night, bool day)
    {
        Assert.Equal((night, day), (AltSunCikle.IsNightAt(timer), AltSunCikle.IsDayAt(timer)));
        AltSunCikle.dayCicletimer = timer;
        Assert.Equal(night, AltSunCikle.IsNight);

        var (f, cycle) = Make(() => Save.Set(Keys.SunCikletimer, timer - 1f / 60f));
        f.Steps(1);
        // The rows at 0, 1200 and 1900 are neither night nor day and skip this check. For the
        // others the step ends just past the row's value, as 1899.5 does at about 1899.503, which
        // is still night.
        if (night || day) Assert.Equal(night, cycle.Sun4noch!.ActiveSelf);
    }
}
