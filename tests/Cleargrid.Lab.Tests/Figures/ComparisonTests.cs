/*
 * Compares two sets of scores pair by pair and pins the figures to numbers worked by hand. The
 * rows of Pairs carry scores with the expected difference, interval and verdict. The theory also
 * holds p and the games needed consistent with those, and the facts check their values and the
 * refusal of unequal lengths.
 */
using Cleargrid.Lab.Figures;

namespace Cleargrid.Lab.Tests.Figures;

public sealed class ComparisonTests
{
    /// <summary>
    /// Differences are table minus baseline, so swapping the two sets flips the signs and the
    /// verdict. The half-width is t × sd / sqrt(4): 3.1824463 × 1.2910 / 2 = 2.0543.
    /// </summary>
    public static TheoryData<int[], int[], double, double, double, string> Pairs => new()
    {
        // The same games: nothing to see.
        { [10, 20, 30], [10, 20, 30], 0, 0, 0, Comparison.NoDifference },

        // Every pair differs by the same amount: no doubt either way.
        { [15, 25, 35], [10, 20, 30], 5, 5, 5, Comparison.Higher },
        { [5, 15, 25], [10, 20, 30], -5, -5, -5, Comparison.Lower },

        // Differences 2, 3, 4, 5: mean 3.5, sd 1.2910, t(0.975, 3) = 3.1824463.
        { [3, 5, 7, 9], [1, 2, 3, 4], 3.5, 3.5 - 2.0543, 3.5 + 2.0543, Comparison.Higher },
        { [1, 2, 3, 4], [3, 5, 7, 9], -3.5, -3.5 - 2.0543, -3.5 + 2.0543, Comparison.Lower },

        // Differences 5, -4, 3, -2: mean 0.5, sd 4.2032; the interval spans 0.
        { [15, 6, 13, 8], [10, 10, 10, 10], 0.5, 0.5 - 6.6882, 0.5 + 6.6882, Comparison.NoDifference },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_difference_of_paired_games_has_its_interval_and_a_verdict_that_agrees_with_it(int[] table, int[] baseline, double difference, double low, double high, string verdict)
    {
        var comparison = Comparison.Of(table, baseline);

        Assert.Equal(difference, comparison.Difference, 9);
        Assert.Equal(low, comparison.Ci95![0], 3);
        Assert.Equal(high, comparison.Ci95[1], 3);
        Assert.Equal(verdict, comparison.Verdict);
        // The 95 % interval leaves out 0 exactly when p is below 0.05, so verdict and p must not
        // contradict each other.
        Assert.Equal(verdict == Comparison.NoDifference, comparison.P >= 0.05);
        Assert.Equal(difference == 0, comparison.GamesNeeded is null);
    }

    [Fact]
    public void The_p_value_and_the_games_needed_are_those_of_the_paired_t_test()
    {
        // t = 3.5 / (1.2910 / 2) = 5.4222 on 3 degrees: two-sided p = 0.01226.
        var clear = Comparison.Of([3, 5, 7, 9], [1, 2, 3, 4]);

        // (z(0.975) + z(0.8))² × (4.2032 / 0.5)² = 554.7 games.
        var faint = Comparison.Of([15, 6, 13, 8], [10, 10, 10, 10]);

        Assert.Equal(0.01226, clear.P, 4);
        // The same formula gives 7.849 × (1.2910 / 3.5)² = 1.07 here, which becomes 2 whole games.
        Assert.Equal(2, clear.GamesNeeded);
        Assert.Equal(0.8274, faint.P, 3);
        Assert.Equal(555, faint.GamesNeeded);
    }

    [Fact]
    public void Games_of_other_seeds_cannot_be_paired()
    {
        Assert.Throws<ArgumentException>(() => Comparison.Of([1, 2, 3], [1, 2]));
    }
}
