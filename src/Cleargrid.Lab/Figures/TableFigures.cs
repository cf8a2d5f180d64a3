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

    /// <summary>Share of games that applied at least tier t, by t.</summary>
    public required IReadOnlyList<double> TierReach { get; init; }

    public required double ClearsPerGame { get; init; }

    public required double LinesPerClear { get; init; }

    /// <summary>Share of clearing placements that cleared n lines, for n from 1 to 7 (7 or more).</summary>
    public required IReadOnlyList<double> ClearsByLines { get; init; }

    public required Spread LongestCombo { get; init; }

    /// <summary>Share of games by how they ended.</summary>
    public required IReadOnlyDictionary<GameEnd, double> Ends { get; init; }

    public required IReadOnlyList<ShapeDealing> Dealing { get; init; }

    public static TableFigures Of(LabResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var games = result.Games;
        var count = Math.Max(1, games.Count);
        var tiers = result.Table.TierCount;

        var reach = new double[tiers];
        for (var t = 0; t < tiers; t++)
        {
            reach[t] = (double)games.Count(g => g.HighestTier >= t) / count;
        }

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

        var dealing = new List<ShapeDealing>(tiers);
        for (var t = 0; t < tiers; t++)
        {
            long dealt = 0;
            for (var k = 0; k < Shape.TypeCount; k++)
            {
                dealt += result.Draws[t, k];
            }

            var shares = new double[Shape.TypeCount];
            for (var k = 0; k < Shape.TypeCount; k++)
            {
                shares[k] = dealt == 0 ? 0 : (double)result.Draws[t, k] / dealt;
            }

            dealing.Add(new ShapeDealing(t, dealt, shares, result.Table.WeightShares(t)));
        }

        return new TableFigures
        {
            Table = result.Table.Name,
            Games = games.Count,
            Score = Spread.Of(games.Select(g => g.Score)),
            Moves = Spread.Of(games.Select(g => g.Moves)),
            TierReach = reach,
            ClearsPerGame = (double)clears / count,
            LinesPerClear = clears == 0 ? 0 : (double)lines / clears,
            ClearsByLines = [.. byLines.Skip(1).Select(c => clears == 0 ? 0 : (double)c / clears)],
            LongestCombo = Spread.Of(games.Select(g => g.LongestCombo)),
            Ends = Enum.GetValues<GameEnd>().ToDictionary(end => end, end => (double)games.Count(g => g.End == end) / count),
            Dealing = dealing,
        };
    }
}
