/*
 * Checks GameRandom, a seeded generator whose draws must be repeatable, evenly spread and within
 * bounds. The integer tests go through Draws, which collects a run of values to compare or count;
 * the float tests call Range and Value directly. Non-empty integer ranges leave out their maximum,
 * while the float checks accept both ends. Seeds are fixed, so a failure repeats on the next run.
 */
using Engine.Services;

namespace Engine.Tests;

public sealed class GameRandomTests
{
    /// <summary>
    /// Advances the given generator by count draws. ToArray takes them at once and in order; a lazy
    /// sequence would draw new numbers on each enumeration.
    /// </summary>
    private static int[] Draws(GameRandom random, int count, int min, int max) =>
        Enumerable.Range(0, count).Select(_ => random.Range(min, max)).ToArray();

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_reseeding_starts_it_again()
    {
        var a = new GameRandom(1234);
        var b = new GameRandom(1234);
        var other = new GameRandom(1235);

        int[] first = Draws(a, 50, 0, 1000);

        Assert.Equal(first, Draws(b, 50, 0, 1000));
        Assert.NotEqual(first, Draws(other, 50, 0, 1000));
        // By now a is 50 draws into its sequence, so the match below needs its state fully reset.
        a.Reseed(1234);
        Assert.Equal(first, Draws(a, 50, 0, 1000));
    }

    [Theory]
    [InlineData(7, 0, 100, new[] { 38, 1, 90, 58, 45, 24, 46, 32 })]
    [InlineData(-1, -50, 50, new[] { 39, 41, -29, -8, 20, 32, 44, -25 })]
    public void The_sequence_of_a_seed_never_changes(int seed, int min, int max, int[] expected)
    {
        // Worked out separately from the SplitMix64 definition: a replay of a seeded run
        // depends on these staying the same on every machine and runtime.
        Assert.Equal(expected, Draws(new GameRandom(seed), expected.Length, min, max));
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void An_empty_range_gives_its_minimum(int min, int max)
    {
        Assert.All(Draws(new GameRandom(1), 20, min, max), v => Assert.Equal(min, v));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(1, 7)]
    public void Whole_numbers_cover_the_range_evenly_and_never_reach_the_maximum(int min, int max)
    {
        int span = max - min;
        int[] counts = new int[span];
        // With 20,000 draws per possible value, each count should be near 20,000. The standard
        // deviation stays under 142, so the allowed 1,000 either way is about seven of them.
        foreach (int v in Draws(new GameRandom(99), 20_000 * span, min, max))
        {
            Assert.InRange(v, min, max - 1);
            counts[v - min]++;
        }
        Assert.All(counts, c => Assert.InRange(c, 19_000, 21_000));
    }

    [Fact]
    public void The_widest_range_stays_in_bounds()
    {
        // The span here is 2^32 - 1, which does not fit an int: max - min would wrap to -1 and
        // look like an empty range.
        int[] draws = Draws(new GameRandom(5), 1000, int.MinValue, int.MaxValue);

        Assert.All(draws, v => Assert.NotEqual(int.MaxValue, v));
        Assert.Contains(draws, v => v < 0);
        Assert.Contains(draws, v => v > 0);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3.5f, 2.25f)]
    [InlineData(100f, 100.001f)]
    [InlineData(2f, -2f)]
    public void Numbers_stay_between_both_ends(float min, float max)
    {
        var random = new GameRandom(3);
        // The last case passes its ends reversed, so they are sorted before the check.
        float low = MathF.Min(min, max);
        float high = MathF.Max(min, max);
        for (int i = 0; i < 10_000; i++)
        {
            Assert.InRange(random.Range(min, max), low, high);
        }
    }

    [Fact]
    public void Value_is_within_zero_and_one_and_spread_over_it()
    {
        var random = new GameRandom(11);
        float[] values = Enumerable.Range(0, 20_000).Select(_ => random.Value).ToArray();

        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        // The mean of 20,000 even draws strays from 0.5 by about 0.002, well inside this band.
        Assert.InRange(values.Average(), 0.49, 0.51);
        Assert.Contains(values, v => v < 0.01f);
        Assert.Contains(values, v => v > 0.99f);
    }
}
