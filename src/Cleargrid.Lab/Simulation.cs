using Cleargrid.Lab.Figures;
using Cleargrid.Lab.Play;
using Cleargrid.Lab.Reports;
using Cleargrid.Lab.Runs;
using Cleargrid.Lab.Tables;
using Spectre.Console;

namespace Cleargrid.Lab;

/// <summary>
/// The difficulty lab: plays the games of a table (and of a baseline), then reports. A table that cannot be
/// played throws <see cref="LabTableException"/> before any game runs; a report folder that cannot be written
/// throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>, also before.
/// </summary>
public static class Simulation
{
    public static void Run(LabOptions options, IAnsiConsole console, Func<LabTable, LabSettings, IGameDriver>? newDriver = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(console);
        newDriver ??= (table, settings) => new SceneDriver(table, settings);
        var table = options.ConfigPath is null || options.ConfigPath == LabOptions.BuiltInTable ? LabTable.Default : LabTable.Load(options.ConfigPath);
        var baselineTable = options.BaselinePath switch
        {
            null => null,
            LabOptions.BuiltInTable => LabTable.Default,
            var path => LabTable.Load(path),
        };

        if (options.OutDir is { } folder)
        {
            Directory.CreateDirectory(folder);
        }

        var settings = options.Settings;
        var result = Play(console, table, settings, newDriver);
        var baseline = baselineTable is null ? null : Play(console, baselineTable, settings, newDriver);
        var figures = TableFigures.Of(result);
        var baselineFigures = baseline is null ? null : TableFigures.Of(baseline);
        ConsoleReport.Write(console, figures, result, baselineFigures, baseline);
        if (options.OutDir is { } outDir)
        {
            ReportFiles.Write(outDir, result, figures, baseline, baselineFigures);
            console.MarkupLine($"Wrote {Markup.Escape(ReportFiles.ReportName)}, {Markup.Escape(ReportFiles.GamesName)}, {Markup.Escape(ReportPlots.ScoresName)} and {Markup.Escape(ReportPlots.TiersName)} to {Markup.Escape(outDir)}.");
        }
    }

    private static LabResult Play(IAnsiConsole console, LabTable table, LabSettings settings, Func<LabTable, LabSettings, IGameDriver> newDriver) =>
        ConsoleReport.WithProgress(console, table.Name, settings.Games, gameDone => LabRunner.Run(table, settings, () => newDriver(table, settings), gameDone));
}
