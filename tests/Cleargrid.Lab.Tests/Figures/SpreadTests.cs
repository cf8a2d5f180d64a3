/*
 * Checks the summary of a set of whole numbers against values worked by hand, including sets too
 * small for an interval. The sort is tested apart, by comparing its result with Array.Sort on
 * generated sets.
 */
using Cleargrid.Lab.Figures;

namespace Cleargrid.Lab.Tests.Figures;

public sealed class SpreadTests
{
    [Fact]
    public void Percentiles_interpolate_between_ranks_and_the_interval_is_students_of_the_mean()
    {
        // The input is unsorted on purpose. Sorted it is 10, 20, 30, 40, 100: P10 lies at rank 0.1
        // × 4 = 0.4, so 10 + 0.4 × 10 = 14, and P90 at rank 3.6, so 40 + 0.6 × 60 = 76.
        var spread = Spread.Of([40, 10, 30, 20, 100]);

        // sd = sqrt(5000 / 4); t(0.975, 4 degrees) = 2.7764451; half-width = t * sd / sqrt(5).
        Assert.Equal((40, 30, 14, 76, 100), (spread.Mean, spread.Median, spread.P10, spread.P90, spread.Max));
        Assert.Equal(Math.Sqrt(1250), spread.Sd, 9);
        Assert.Equal(40 - 43.8990, spread.Ci95![0], 3);
        Assert.Equal(40 + 43.8990, spread.Ci95[1], 3);
        Assert.Equal(43.8990, spread.HalfWidth, 3);
    }

    [Fact]
    public void One_value_or_none_has_no_interval_and_no_spread()
    {
        var one = Spread.Of([7]);
        var none = Spread.Of([]);

        Assert.Equal((7.0, 0.0, 7.0, 7), (one.Mean, one.Sd, one.Median, one.Max));
        Assert.Null(one.Ci95);
        Assert.Equal((0.0, 0.0, 0), (none.Mean, none.Sd, none.Max));
        Assert.Null(none.Ci95);
    }

    public static TheoryData<string, int[]> Sets()
    {
        // The fixed seed repeats the same values on each run. The sets draw from it in turn, so a
        // new set in between changes those after it.
        var random = new Random(12);
        return new TheoryData<string, int[]>
        {
            { "scores of many games", [.. Enumerable.Range(0, 5000).Select(_ => random.Next(0, 3000))] },
            { "few values, negative ones among them", [.. Enumerable.Range(0, 2000).Select(_ => random.Next(-3, 4))] },
            { "the extremes of the type, too wide to count", [.. Enumerable.Range(0, 1000).Select(i => i % 3 == 0 ? int.MinValue : i % 3 == 1 ? int.MaxValue : random.Next())] },
            { "too few to count", [5, -1, 3, 3, 0] },
        };
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void Sorting_by_counts_orders_as_a_comparison_sort_does(string set, int[] values)
    {
        // Spread.Sort works in place, so the expected order needs a copy taken before the call.
        var expected = (int[])values.Clone();
        Array.Sort(expected);

        Spread.Sort(values);

        Assert.True(expected.SequenceEqual(values), set);
    }
}
