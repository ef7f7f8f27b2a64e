/*
 * Checks the bounds of the game's random generator and that equal seeds give equal sequences.
 */
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class RandomTests
{
    [Fact]
    public void Integer_draws_exclude_the_upper_bound_and_cover_the_rest()
    {
        var r = new GameRandom(1);
        var seen = new HashSet<int>();
        // With a fixed seed the result repeats from run to run, and 2000 draws over five values
        // leave practically no chance of missing one.
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(0, 5));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, seen.Order());
        Assert.Equal(6, r.Range(6, 7));
        // An empty range returns its lower bound instead of failing.
        Assert.Equal(3, r.Range(3, 3));
    }

    [Fact]
    public void Real_draws_stay_in_the_closed_range_and_one_seed_gives_one_sequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 5000; i++)
        {
            float x = a.Range(1f, 2f);
            Assert.InRange(x, 1f, 2f);
            Assert.Equal(x, b.Range(1f, 2f));
        }
        Assert.Equal(5f, a.Range(5f, 5f));
    }
}
