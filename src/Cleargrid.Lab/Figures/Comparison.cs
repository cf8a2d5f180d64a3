using MathNet.Numerics.Distributions;

namespace Cleargrid.Lab.Figures;

/// <summary>
/// A figure of one table against the same figure of the baseline, game by game on the same seeds: the mean
/// difference (table minus baseline), its 95 % interval, the two-sided p value, the verdict at 95 %, and the games
/// per table a difference of this size needs to be seen in 80 % of runs (null when there is no difference).
/// </summary>
/// <remarks>
/// The test is Student's t on the per-seed differences. Both tables play the same seeds, so each pair shares its
/// dealer's stream and the pairing takes out what the seed alone makes of a game; a table against itself differs by
/// exactly 0. Scores are skewed, but the mean of hundreds of differences is close to normal, and the mean is what a
/// designer reads off the report; a rank test would answer another question (whether one table's games tend to rank
/// higher), not how many points the edit is worth.
/// </remarks>
public sealed record Comparison(double Difference, IReadOnlyList<double>? Ci95, double P, string Verdict, long? GamesNeeded)
{
    public const string Higher = "higher";

    public const string Lower = "lower";

    public const string NoDifference = "no difference";

    /// <summary>Power at which <see cref="GamesNeeded"/> is counted.</summary>
    public const double Power = 0.8;

    /// <summary>Compares the values of the same game seeds, <paramref name="table"/>[i] with <paramref name="baseline"/>[i].</summary>
    public static Comparison Of(IReadOnlyList<int> table, IReadOnlyList<int> baseline)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(baseline);
        if (table.Count != baseline.Count)
        {
            throw new ArgumentException($"the tables played {table.Count} and {baseline.Count} games; a comparison pairs the same seeds", nameof(baseline));
        }

        var differences = new int[table.Count];
        for (var i = 0; i < differences.Length; i++)
        {
            differences[i] = table[i] - baseline[i];
        }

        if (differences.Length == 0)
        {
            return new Comparison(0, null, 1, NoDifference, null);
        }

        var (mean, sd, ci95) = Spread.MeanOf(differences);
        var n = differences.Length;
        double p;
        if (n < 2)
        {
            p = 1;
        }
        else if (sd == 0)
        {
            // Every pair differs by the same amount: no doubt is left, either way.
            p = mean == 0 ? 1 : 0;
        }
        else
        {
            var t = mean / (sd / Math.Sqrt(n));
            p = Math.Min(1, 2 * StudentT.CDF(0, 1, n - 1, -Math.Abs(t)));
        }

        var verdict = ci95 is null || (ci95[0] <= 0 && ci95[1] >= 0) ? NoDifference : mean > 0 ? Higher : Lower;
        return new Comparison(mean, ci95, p, verdict, GamesFor(mean, sd));
    }

    /// <summary>Games per table for a paired difference of <paramref name="difference"/> with this spread to be seen at 95 % in <see cref="Power"/> of runs.</summary>
    private static long? GamesFor(double difference, double sd)
    {
        if (difference == 0)
        {
            return null;
        }

        var z = Normal.InvCDF(0, 1, 0.975) + Normal.InvCDF(0, 1, Power);
        return Math.Max(2, (long)Math.Ceiling(Math.Pow(z * sd / difference, 2)));
    }
}
