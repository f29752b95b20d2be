/*
 * Pins the contract of GameRandom's draws: whole ranges leave out the upper bound, real ranges
 * include both, and a seed fixes the sequence. The generators are built from fixed seeds, so the
 * loops over many draws give the same result on every run.
 */
namespace Vyzhit.Engine.Tests.Core;

public class GameRandomTests
{
    [Theory]
    [InlineData(1, 3)]
    [InlineData(1, 8)]
    [InlineData(-2, 2)]
    [InlineData(0, 1)]
    public void Whole_ranges_are_half_open_and_reach_every_value_below_the_top(int min, int max)
    {
        var r = new GameRandom(11);
        var seen = new HashSet<int>();
        for (var i = 0; i < 5000; i++)
        {
            var v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // With 5000 draws over at most 7 values, a missing one points to the range and not to
        // chance: for (1, 8) the set must hold 1 to 7, which is 8 - 1 = 7 values.
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    public void An_empty_whole_range_gives_its_lower_bound(int min, int max) =>
        Assert.Equal(min, new GameRandom(1).Range(min, max));

    [Fact]
    public void The_widest_whole_range_stays_in_range()
    {
        var r = new GameRandom(5);
        // The width of this range is 4294967295, which does not fit an int, so a width computed as
        // an int would overflow.
        for (var i = 0; i < 1000; i++) Assert.NotEqual(int.MaxValue, r.Range(int.MinValue, int.MaxValue));
    }

    // Seeds whose first draw is the lowest and the highest the generator can give.
    [Theory]
    [InlineData(9078256UL, 2f)]
    [InlineData(10234613UL, 5f)]
    public void Real_ranges_are_closed_at_both_ends(ulong seed, float expected) =>
        Assert.Equal(expected, new GameRandom(seed).Range(2f, 5f));

    [Fact]
    public void Real_draws_stay_within_the_bounds()
    {
        var r = new GameRandom(8);
        for (var i = 0; i < 5000; i++)
        {
            Assert.InRange(r.Range(-1.5f, 2.5f), -1.5f, 2.5f);
            Assert.InRange(r.Value, 0f, 1f);
        }
        Assert.Equal(3f, r.Range(3f, 3f));
    }

    [Fact]
    public void A_seed_gives_the_same_sequence_and_another_seed_a_different_one()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        var first = new List<int>();
        var differs = false;
        for (var i = 0; i < 100; i++)
        {
            var x = a.Range(0, 1000);
            first.Add(x);
            Assert.Equal(x, b.Range(0, 1000));
            differs |= x != c.Range(0, 1000);
        }
        Assert.True(differs);

        // Reseeding must start the sequence over, although a has already made 100 draws.
        a.SetSeed(42);
        for (var i = 0; i < 100; i++) Assert.Equal(first[i], a.Range(0, 1000));
    }
}
