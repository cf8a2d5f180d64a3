/*
 * Pins down the seeded generator on three levels: the raw 32-bit sequence for given seeds, the
 * integer ranges built on it, and the float ranges. Exact sequences guard replay, since a stored
 * seed must give the same run again. Edge cases cover empty, reversed and extreme bounds, while
 * the statistical tests look for bias. Those use fixed seeds, so they give the same result on each
 * run and their tolerances cannot fail by chance.
 */
using Cleargrid.Engine.Randomness;

namespace Cleargrid.Engine.Tests.Randomness;

public sealed class SeededRandomTests
{
    // Computed with an independent implementation of SplitMix64 seeding and xoshiro128**; a change here
    // changes every replayed run.
    [Theory]
    [InlineData(0UL, new uint[] { 0xdec9045d, 0x9a089d75, 0xab77d362, 0xc3e16405, 0x5c95a8da, 0x60dea056 })]
    [InlineData(42UL, new uint[] { 0x69e85a2a, 0xf843fad0, 0x0105185f, 0x8a1f1ea6, 0xa66be2a9, 0x9844904e })]
    [InlineData(ulong.MaxValue, new uint[] { 0x1c78f79c, 0x94a7662a, 0x211f3ea0, 0x243a6ba3, 0x03a7fd33, 0x11f80560 })]
    public void A_seed_gives_the_same_raw_sequence_everywhere(ulong seed, uint[] expected)
    {
        var random = new SeededRandom(seed);
        Assert.Equal(expected, expected.Select(_ => random.NextUInt32()));
    }

    [Fact]
    public void Integer_ranges_follow_the_pinned_sequence_and_a_copy_of_the_seed_replays_it()
    {
        var random = new SeededRandom(42);
        // These agree with scaling the raw values for seed 42 to the range: 0x69e85a2a is about
        // 0.41 of 2^32 and gives 4, 0xf843fad0 is about 0.97 and gives 9.
        Assert.Equal([4, 9, 0, 5, 6, 5, 6, 5, 8, 6, 7, 2], Enumerable.Range(0, 12).Select(_ => random.Range(0, 10)));

        var fromEntropy = SeededRandom.FromEntropy();
        // A generator seeded from entropy exposes its seed, and that seed alone must be enough to
        // repeat the run.
        var replay = new SeededRandom(fromEntropy.Seed);
        Assert.Equal(
            Enumerable.Range(0, 50).Select(_ => fromEntropy.Range(-1000f, 1000f)).ToArray(),
            Enumerable.Range(0, 50).Select(_ => replay.Range(-1000f, 1000f)).ToArray());
        var one = new SeededRandom(1);
        var two = new SeededRandom(2);
        Assert.NotEqual(
            Enumerable.Range(0, 8).Select(_ => one.NextUInt32()).ToArray(),
            Enumerable.Range(0, 8).Select(_ => two.NextUInt32()).ToArray());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 3)]
    public void Integer_ranges_are_half_open_and_reach_every_value(int min, int max)
    {
        var random = new SeededRandom(7);
        var seen = Enumerable.Range(0, 400).Select(_ => random.Range(min, max)).ToHashSet();
        // The second argument is a count, so -3 to 3 expects the six values -3 to 2. Comparing
        // sets catches both a maximum that was drawn and a value that was never reached.
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    /// <summary>
    /// With no value to choose from, the range yields its minimum and does not throw, even when the
    /// bounds are reversed.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void An_empty_integer_range_gives_its_minimum(int min, int max)
    {
        Assert.Equal(min, new SeededRandom(7).Range(min, max));
    }

    [Fact]
    public void The_widest_integer_range_stays_inside_and_a_span_past_two_to_the_31_is_not_biased()
    {
        var random = new SeededRandom(99);
        for (var i = 0; i < 1000; i++)
        {
            // This span is 2^32 - 1, too wide for an int, and the only value outside it is
            // int.MaxValue itself.
            var value = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, value);
        }

        // From -2^31 to 2^30 is a span of 3 * 2^30, where a plain modulo would land in the lowest third half the time.
        const int Third = 1 << 30;
        var lowest = 0;
        const int Draws = 30_000;
        for (var i = 0; i < Draws; i++)
        {
            if (random.Range(int.MinValue, Third) < int.MinValue + Third)
            {
                lowest++;
            }
        }

        // A fair draw gives 1/3 with a standard deviation near 0.003 over 30,000 draws, so the
        // window is wide enough for noise and far from the one half that a modulo gives.
        Assert.InRange(lowest / (double)Draws, 0.32, 0.347);
    }

    [Fact]
    public void Small_integer_ranges_are_even()
    {
        var random = new SeededRandom(3);
        var counts = new int[6];
        for (var i = 0; i < 60_000; i++)
        {
            counts[random.Range(0, 6)]++;
        }

        // The expected count is 10,000 per value with a standard deviation of about 91, so 400
        // either way allows only noise.
        Assert.All(counts, count => Assert.InRange(count, 9_600, 10_400));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-1e30f, 1e30f)]
    [InlineData(-float.MaxValue, float.MaxValue)]
    [InlineData(3f, -2f)]
    public void The_float_range_reaches_both_ends_exactly_and_never_leaves_them(float min, float max)
    {
        // Unlike the integer range, both ends can be drawn: step 0 is the minimum and step
        // FloatSteps the maximum. From -float.MaxValue to float.MaxValue the difference of the
        // ends overflows to infinity, so the mapping cannot rest on it.
        Assert.Equal(min, SeededRandom.FromStep(0, min, max));
        Assert.Equal(max, SeededRandom.FromStep(SeededRandom.FloatSteps, min, max));

        // The last case runs from 3 down to -2, and InRange needs its bounds in ascending order.
        var low = Math.Min(min, max);
        var high = Math.Max(min, max);
        Assert.InRange(SeededRandom.FromStep(1, min, max), low, high);
        Assert.InRange(SeededRandom.FromStep(SeededRandom.FloatSteps - 1, min, max), low, high);
        var random = new SeededRandom(11);
        for (var i = 0; i < 10_000; i++)
        {
            Assert.InRange(random.Range(min, max), low, high);
        }
    }

    [Fact]
    public void Float_draws_spread_over_the_range_and_a_single_point_gives_that_point()
    {
        var random = new SeededRandom(5);
        var draws = Enumerable.Range(0, 20_000).Select(_ => random.Range(2f, 4f)).ToArray();
        Assert.InRange(draws.Average(), 2.98, 3.02);
        Assert.InRange(draws.Count(value => value < 2.5f) / (double)draws.Length, 0.24, 0.26);
        Assert.Equal(1.5f, random.Range(1.5f, 1.5f));
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void A_float_range_with_an_end_that_is_not_finite_is_a_programming_error(float min, float max)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new SeededRandom(1).Range(min, max));
        Assert.Contains("finite", error.Message, StringComparison.Ordinal);
    }
}
