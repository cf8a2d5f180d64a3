/*
 * Adds a games-per-second column to the benchmark table by dividing one second by the mean time
 * per operation, which is one game because LabBenchmarks sets OperationsPerInvoke to the games it
 * plays.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Cleargrid.Lab.Bench;

/// <summary>The figure the lab's target is set in: games per second, from the mean time of one game.</summary>
internal sealed class GamesPerSecondColumn : IColumn
{
    public string Id => nameof(GamesPerSecondColumn);

    public string ColumnName => "Games/s";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "Games per second of wall-clock time (1 s / Mean, the mean being per game)";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        // BenchmarkDotNet gives the mean in nanoseconds, so 2,000,000 ns a game becomes 1e9 / 2e6
        // = 500. A case without a report or statistics, or with a mean of 0, shows "-".
        var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
        return mean is > 0 ? (1e9 / mean.Value).ToString("N0", CultureInfo.InvariantCulture) : "-";
    }

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
}
