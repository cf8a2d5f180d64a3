using MathNet.Numerics.Distributions;
using MathNet.Numerics.Statistics;

namespace Cleargrid.Lab.Figures;

/// <summary>
/// Mean with its standard deviation and 95 % interval, then median, 10th and 90th percentile and maximum of a set of
/// whole numbers. The interval is Student's t interval of the mean: with hundreds of games the mean of even a skewed
/// score is close to normal. It is null for fewer than two values, where no spread can be told.
/// </summary>
public sealed record Spread(double Mean, double Sd, IReadOnlyList<double>? Ci95, double Median, double P10, double P90, int Max)
{
    public static Spread Of(IEnumerable<int> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var sorted = values.ToArray();
        Sort(sorted);
        if (sorted.Length == 0)
        {
            return new Spread(0, 0, null, 0, 0, 0, 0);
        }

        var (mean, sd, ci95) = MeanOf(sorted);
        return new Spread(mean, sd, ci95, Percentile(sorted, 0.5), Percentile(sorted, 0.1), Percentile(sorted, 0.9), sorted[^1]);
    }

    /// <summary>Half the width of the 95 % interval; 0 without one.</summary>
    public double HalfWidth => Ci95 is { } ci ? (ci[1] - ci[0]) / 2 : 0;

    /// <summary>
    /// Mean, sample standard deviation and 95 % interval of the mean. Summed in the order given, so the same games
    /// give the same figures to the last digit whichever job played them.
    /// </summary>
    internal static (double Mean, double Sd, double[]? Ci95) MeanOf(ReadOnlySpan<int> values)
    {
        var sum = 0L;
        var asDoubles = new double[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            sum += values[i];
            asDoubles[i] = values[i];
        }

        var mean = (double)sum / values.Length;
        if (values.Length < 2)
        {
            return (mean, 0, null);
        }

        // Handed an array, the library runs its own loop over it; a sequence would cost a call or two a value, in
        // code that a run this short never gets compiled in full.
        var sd = asDoubles.StandardDeviation();
        var half = StudentT.InvCDF(0, 1, values.Length - 1, 0.975) * sd / Math.Sqrt(values.Length);
        return (mean, sd, [mean - half, mean + half]);
    }

    /// <summary>
    /// Sorts in place. A lab run's scores, moves and combos span a few thousand values over up to millions of games,
    /// so counting them is one pass where a comparison sort is twenty; a wider spread is sorted as usual.
    /// </summary>
    internal static void Sort(int[] values)
    {
        if (values.Length < CountingFrom)
        {
            Array.Sort(values);
            return;
        }

        var min = values[0];
        var max = values[0];
        foreach (var value in values)
        {
            min = Math.Min(min, value);
            max = Math.Max(max, value);
        }

        var span = (long)max - min + 1;
        if (span > values.Length)
        {
            Array.Sort(values);
            return;
        }

        var counts = new int[span];
        foreach (var value in values)
        {
            counts[value - min]++;
        }

        var at = 0;
        for (var offset = 0; offset < counts.Length; offset++)
        {
            for (var n = 0; n < counts[offset]; n++)
            {
                values[at++] = min + offset;
            }
        }
    }

    /// <summary>Below this many values a comparison sort is as quick as counting.</summary>
    private const int CountingFrom = 512;

    /// <summary>Linear interpolation between the closest ranks of a sorted set.</summary>
    public static double Percentile(IReadOnlyList<int> sorted, double fraction)
    {
        ArgumentNullException.ThrowIfNull(sorted);
        if (sorted.Count == 0)
        {
            return 0;
        }

        var rank = fraction * (sorted.Count - 1);
        var low = (int)Math.Floor(rank);
        var high = Math.Min(low + 1, sorted.Count - 1);
        return sorted[low] + ((sorted[high] - sorted[low]) * (rank - low));
    }
}
