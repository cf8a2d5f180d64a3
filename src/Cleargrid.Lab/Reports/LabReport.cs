using Cleargrid.Lab.Figures;
using Cleargrid.Lab.Runs;
using Cleargrid.Lab.Tables;

namespace Cleargrid.Lab.Reports;

/// <summary>A table's games, their figures, and how they compare with the baseline's when there is one.</summary>
public sealed record PlayedTable(LabResult Result, TableFigures Figures, TableComparison? Comparison)
{
    public string Name => Result.Table.Name;

    public static PlayedTable Of(LabResult result, LabResult? baseline) =>
        new(result, TableFigures.Of(result), baseline is null ? null : TableComparison.Of(result, baseline));
}

/// <summary>Score and moves of one table against the baseline's, seed by seed.</summary>
public sealed record TableComparison(string Baseline, Comparison Score, Comparison Moves)
{
    public static TableComparison Of(LabResult table, LabResult baseline)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(baseline);
        return new TableComparison(
            baseline.Table.Name,
            Comparison.Of([.. table.Games.Select(g => g.Score)], [.. baseline.Games.Select(g => g.Score)]),
            Comparison.Of([.. table.Games.Select(g => g.Moves)], [.. baseline.Games.Select(g => g.Moves)]));
    }
}

/// <summary>One value of a sweep and the table played with it.</summary>
public sealed record SweepPoint(int Value, PlayedTable Played);

/// <summary>Everything one run of the lab played, as the console, the files and the plots report it.</summary>
public sealed record LabReport(LabSettings Settings, IReadOnlyList<PlayedTable> Tables, PlayedTable? Baseline, TableSweep? Sweep, IReadOnlyList<SweepPoint> SweepPoints)
{
    /// <summary>Every table played, in the order of games.csv: the tables, the baseline, the sweep's.</summary>
    public IEnumerable<PlayedTable> AllPlayed =>
        Tables.Concat(Baseline is null ? [] : [Baseline]).Concat(SweepPoints.Select(p => p.Played));
}
