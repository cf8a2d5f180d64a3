using Cleargrid.Lab.Play;
using Cleargrid.Lab.Reports;
using Cleargrid.Lab.Runs;
using Cleargrid.Lab.Tables;
using Spectre.Console;

namespace Cleargrid.Lab;

/// <summary>
/// The difficulty lab: plays the games of each table (and of a baseline and a sweep's tables), then reports. What
/// cannot be done (a table that cannot be played, a sweep of a tier the table lacks, a report folder that may not
/// be used) throws <see cref="LabUsageException"/> before any game runs; a report file that cannot be written
/// throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
/// </summary>
public static class Simulation
{
    public static LabReport Run(LabOptions options, IAnsiConsole console, Func<LabTable, LabSettings, IGameDriver>? newDriver = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(console);
        newDriver ??= (table, settings) => new ModelDriver(table, settings);
        var tables = (options.ConfigPaths.Count == 0 ? [LabOptions.BuiltInTable] : options.ConfigPaths).Select(Load).ToList();
        var baselineTable = options.BaselinePath is { } path ? Load(path) : null;
        var swept = options.Sweep?.Apply(tables[0]) ?? [];
        if (options.OutDir is { } folder)
        {
            ReportFiles.Prepare(folder);
        }

        // games.csv and the console tell the tables apart by name, so a file played twice gets a second one.
        var names = new HashSet<string>(StringComparer.Ordinal);
        LabTable Unique(LabTable table)
        {
            var name = table.Name;
            for (var n = 2; !names.Add(name); n++)
            {
                name = $"{table.Name} ({n})";
            }

            return name == table.Name ? table : table.Renamed(name);
        }

        tables = [.. tables.Select(Unique)];
        baselineTable = baselineTable is null ? null : Unique(baselineTable);
        swept = [.. swept.Select(s => (s.Value, Unique(s.Table)))];

        var settings = options.Settings;
        LabResult Play(LabTable table) =>
            ConsoleReport.WithProgress(console, table.Name, settings.Games, gameDone => LabRunner.Run(table, settings, () => newDriver(table, settings), gameDone));

        var results = tables.Select(Play).ToList();
        var baseline = baselineTable is null ? null : Play(baselineTable);
        var sweep = swept.Select(s => new SweepPoint(s.Value, PlayedTable.Of(Play(s.Table), baseline))).ToList();
        var report = new LabReport(
            settings,
            [.. results.Select(r => PlayedTable.Of(r, baseline))],
            baseline is null ? null : PlayedTable.Of(baseline, null),
            options.Sweep,
            sweep);

        ConsoleReport.Write(console, report);
        if (options.OutDir is { } outDir)
        {
            var written = ReportFiles.Write(outDir, report);
            console.MarkupLine(Markup.Escape($"Wrote {string.Join(", ", written)} to {outDir}."));
        }

        return report;
    }

    private static LabTable Load(string path) => path == LabOptions.BuiltInTable ? LabTable.Default : LabTable.Load(path);
}
