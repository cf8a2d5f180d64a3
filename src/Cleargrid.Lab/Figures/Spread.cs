namespace Cleargrid.Lab.Figures;

/// <summary>Mean, median, 10th and 90th percentile and maximum of a set of whole numbers.</summary>
public sealed record Spread(double Mean, double Median, double P10, double P90, int Max)
{
    public static Spread Of(IEnumerable<int> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0)
        {
            return new Spread(0, 0, 0, 0, 0);
        }

        // Summed in a fixed order, so the same games give the same figure to the last digit.
        var sum = 0L;
        foreach (var value in sorted)
        {
            sum += value;
        }

        return new Spread((double)sum / sorted.Length, Percentile(sorted, 0.5), Percentile(sorted, 0.1), Percentile(sorted, 0.9), sorted[^1]);
    }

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
