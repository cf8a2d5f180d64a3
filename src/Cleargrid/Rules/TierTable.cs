namespace Cleargrid.Rules;

/// <summary>
/// The difficulty tiers: a weight per shape type for each, and the score below which each applies (never read for
/// the last, which holds every higher score). Only a table with at least one tier of one weight per type is taken.
/// </summary>
public sealed class TierTable
{
    private readonly int[][] _weights;
    private readonly int[] _scores;

    public TierTable(IReadOnlyList<IReadOnlyList<int>> weights, IReadOnlyList<int> scores)
    {
        ArgumentNullException.ThrowIfNull(weights);
        ArgumentNullException.ThrowIfNull(scores);
        if (weights.Count == 0 || weights.Count != scores.Count)
        {
            throw new ArgumentException($"a table of {weights.Count} weight rows and {scores.Count} scores", nameof(weights));
        }

        _weights = new int[weights.Count][];
        for (var t = 0; t < weights.Count; t++)
        {
            if (weights[t].Count != ShapeCatalogue.TypeCount)
            {
                throw new ArgumentException($"tier {t} has {weights[t].Count} weights, not one per shape type", nameof(weights));
            }

            _weights[t] = [.. weights[t]];
        }

        _scores = [.. scores];
    }

    /// <summary>One tier of the catalogue's own weights, for every score.</summary>
    public static TierTable Catalogue { get; } = new([ShapeCatalogue.Weights.ToArray()], [int.MaxValue]);

    public int Count => _weights.Length;

    public ReadOnlySpan<int> WeightsOf(int tier) => _weights[tier];

    /// <summary>The first tier whose score is above <paramref name="score"/>, else the last.</summary>
    public int TierOf(int score)
    {
        for (var i = 0; i < _scores.Length - 1; i++)
        {
            if (score < _scores[i])
            {
                return i;
            }
        }

        return _scores.Length - 1;
    }
}
