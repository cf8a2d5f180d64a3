using Cleargrid.Lab.Play;
using Cleargrid.Lab.Runs;
using Cleargrid.Pieces;

namespace Cleargrid.Lab.Figures;

/// <summary>The figures of one table's run; everything here depends only on the games, never on the machine.</summary>
public sealed record TableFigures
{
    public required string Table { get; init; }

    public required int Games { get; init; }

    public required Spread Score { get; init; }

    public required Spread Moves { get; init; }

    public required double ClearsPerGame { get; init; }

    public required double LinesPerClear { get; init; }

    /// <summary>Share of clearing placements that cleared n lines, for n from 1 to 7 (7 or more).</summary>
    public required IReadOnlyList<double> ClearsByLines { get; init; }

    public required Spread LongestCombo { get; init; }

    /// <summary>Share of games by how they ended.</summary>
    public required IReadOnlyDictionary<GameEnd, double> Ends { get; init; }

    /// <summary>One entry a row of the table, by tier.</summary>
    public required IReadOnlyList<TierOutcome> Tiers { get; init; }

    public static TableFigures Of(LabResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var games = result.Games;
        var count = Math.Max(1, games.Count);
        var tiers = result.Table.TierCount;

        var byLines = new long[GameRecord.MaxLinesCounted + 1];
        long clears = 0;
        long lines = 0;
        foreach (var game in games)
        {
            for (var n = 1; n <= GameRecord.MaxLinesCounted; n++)
            {
                byLines[n] += game.ClearsByLines[n];
                clears += game.ClearsByLines[n];
                lines += (long)n * game.ClearsByLines[n];
            }
        }

        // Each tier sorts the games that reached it: side by side on a large run, each into its own place.
        var outcomes = new TierOutcome[tiers];
        Parallel.For(0, tiers, t => outcomes[t] = Outcome(result, t, count));

        return new TableFigures
        {
            Table = result.Table.Name,
            Games = games.Count,
            Score = Spread.Of(games.Select(g => g.Score)),
            Moves = Spread.Of(games.Select(g => g.Moves)),
            ClearsPerGame = (double)clears / count,
            LinesPerClear = clears == 0 ? 0 : (double)lines / clears,
            ClearsByLines = [.. byLines.Skip(1).Select(c => clears == 0 ? 0 : (double)c / clears)],
            LongestCombo = Spread.Of(games.Select(g => g.LongestCombo)),
            Ends = Enum.GetValues<GameEnd>().ToDictionary(end => end, end => (double)games.Count(g => g.End == end) / count),
            Tiers = outcomes,
        };
    }

    private static TierOutcome Outcome(LabResult result, int tier, int count)
    {
        var reached = result.Games.Where(g => g.HighestTier >= tier).ToList();
        var ended = result.Games.Count(g => g.EndTier == tier);
        long dealt = 0;
        for (var k = 0; k < Shape.TypeCount; k++)
        {
            dealt += result.Draws[tier, k];
        }

        var shares = new double[Shape.TypeCount];
        for (var k = 0; k < Shape.TypeCount; k++)
        {
            shares[k] = dealt == 0 ? 0 : (double)result.Draws[tier, k] / dealt;
        }

        return new TierOutcome
        {
            Tier = tier,
            FromScore = tier == 0 ? 0 : result.Table.Rows[tier - 1].score,
            Reached = (double)reached.Count / count,
            Ended = (double)ended / count,
            EndChance = reached.Count == 0 ? 0 : (double)ended / reached.Count,
            Moves = Spread.Of(reached.Select(g => At(g.MovesByTier, tier))),
            Score = Spread.Of(reached.Select(g => At(g.ScoreByTier, tier))),
            Dealt = dealt,
            DealtShares = shares,
            WeightShares = result.Table.WeightShares(tier),
        };
    }

    private static int At(int[] byTier, int tier) => tier < byTier.Length ? byTier[tier] : 0;
}
