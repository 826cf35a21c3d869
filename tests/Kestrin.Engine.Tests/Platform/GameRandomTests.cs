/*
 * Pins down the bounds and the repeatability of GameRandom. The range tests draw 5000 times from a
 * fixed seed, so their outcome is the same on each run.
 */
using Kestrin.Engine.Platform;

namespace Kestrin.Engine.Tests.Platform;

public class GameRandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(0, 100)]
    public void Integer_draws_exclude_the_upper_bound_and_reach_every_other_value(int min, int max)
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++) seen.Add(r.Range(min, max));
        // Enumerable.Range takes a start and a count: −2 and 2 give −2, −1, 0, 1. Equality
        // therefore proves both that no value is missing and that the upper bound never came up.
        Assert.Equal(Enumerable.Range(min, max - min), seen.OrderBy(v => v));
    }

    [Fact]
    public void Float_draws_stay_within_both_bounds_and_empty_ranges_give_the_lower_bound()
    {
        var r = new GameRandom(7);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 5000; i++) { float v = r.Range(-2f, 2f); lo = MathF.Min(lo, v); hi = MathF.Max(hi, v); }
        Assert.InRange(lo, -2f, -1.99f);
        Assert.InRange(hi, 1.99f, 2f);
        Assert.Equal(5f, r.Range(5f, 5f));
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(5, r.Range(5, 6));
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 20; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }
}
