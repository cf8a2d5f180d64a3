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

        // The records lie scattered over the heap, so each is read once into columns that the figures then scan
        // in order: a pass over the records costs as much as many passes over a column.
        var scores = new int[games.Count];
        var moves = new int[games.Count];
        var combos = new int[games.Count];
        var highest = new int[games.Count];
        var byLines = new long[GameRecord.MaxLinesCounted + 1];
        var ends = new int[Enum.GetValues<GameEnd>().Length];
        var endedIn = new int[tiers];
        var reached = new int[tiers];
        long clears = 0;
        long lines = 0;
        for (var g = 0; g < games.Count; g++)
        {
            var game = games[g];
            scores[g] = game.Score;
            moves[g] = game.Moves;
            combos[g] = game.LongestCombo;
            highest[g] = game.HighestTier;
            for (var n = 1; n <= GameRecord.MaxLinesCounted; n++)
            {
                byLines[n] += game.ClearsByLines[n];
                clears += game.ClearsByLines[n];
                lines += (long)n * game.ClearsByLines[n];
            }

            ends[(int)game.End]++;
            if ((uint)game.EndTier < (uint)tiers)
            {
                endedIn[game.EndTier]++;
            }

            // Counted at its highest tier here and summed downwards below: a game reached every tier up to it.
            if (game.HighestTier >= 0)
            {
                reached[Math.Min(game.HighestTier, tiers - 1)]++;
            }
        }

        for (var t = tiers - 2; t >= 0; t--)
        {
            reached[t] += reached[t + 1];
        }

        // A second pass hands each tier the drops and points of the games that reached it, in game order.
        var movesIn = new int[tiers][];
        var scoreIn = new int[tiers][];
        for (var t = 0; t < tiers; t++)
        {
            movesIn[t] = new int[reached[t]];
            scoreIn[t] = new int[reached[t]];
        }

        var filled = new int[tiers];
        for (var g = 0; g < games.Count; g++)
        {
            var game = games[g];
            for (var t = 0; t <= Math.Min(highest[g], tiers - 1); t++)
            {
                movesIn[t][filled[t]] = At(game.MovesByTier, t);
                scoreIn[t][filled[t]] = At(game.ScoreByTier, t);
                filled[t]++;
            }
        }

        // Each tier sorts its own values: side by side on a large run, each into its own place.
        var outcomes = new TierOutcome[tiers];
        Parallel.For(0, tiers, t => outcomes[t] = Outcome(result, t, count, movesIn[t], scoreIn[t], endedIn[t]));

        return new TableFigures
        {
            Table = result.Table.Name,
            Games = games.Count,
            Score = Spread.Of(scores),
            Moves = Spread.Of(moves),
            ClearsPerGame = (double)clears / count,
            LinesPerClear = clears == 0 ? 0 : (double)lines / clears,
            ClearsByLines = [.. byLines.Skip(1).Select(c => clears == 0 ? 0 : (double)c / clears)],
            LongestCombo = Spread.Of(combos),
            Ends = Enum.GetValues<GameEnd>().ToDictionary(end => end, end => (double)ends[(int)end] / count),
            Tiers = outcomes,
        };
    }

    private static TierOutcome Outcome(LabResult result, int tier, int count, int[] moves, int[] score, int ended)
    {
        var reached = moves.Length;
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
            Reached = (double)reached / count,
            Ended = (double)ended / count,
            EndChance = reached == 0 ? 0 : (double)ended / reached,
            Moves = Spread.Of(moves),
            Score = Spread.Of(score),
            Dealt = dealt,
            DealtShares = shares,
            WeightShares = result.Table.WeightShares(tier),
        };
    }

    private static int At(int[] byTier, int tier) => tier < byTier.Length ? byTier[tier] : 0;
}
