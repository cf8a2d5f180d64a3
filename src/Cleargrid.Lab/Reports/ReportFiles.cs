using System.Globalization;
using System.Text;
using Cleargrid.Lab.Figures;
using Cleargrid.Lab.Runs;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace Cleargrid.Lab.Reports;

/// <summary>
/// The report's files: report.json (the figures, and nothing that depends on the machine or the job count) and
/// games.csv (one row a game).
/// </summary>
public static class ReportFiles
{
    public const string ReportName = "report.json";

    public const string GamesName = "games.csv";

    public static string ReportJson(LabSettings settings, TableFigures figures, TableFigures? baseline)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var report = new
        {
            games = settings.Games,
            seed = settings.Seed,
            bot = settings.Bot.ToString().ToLowerInvariant(),
            maxMoves = settings.MaxMoves,
            table = figures,
            baseline,
        };
        var json = new JsonSerializerSettings
        {
            Formatting = Formatting.Indented,
            ContractResolver = new Newtonsoft.Json.Serialization.DefaultContractResolver
            {
                NamingStrategy = new Newtonsoft.Json.Serialization.CamelCaseNamingStrategy { ProcessDictionaryKeys = true },
            },
            Converters = [new StringEnumConverter(new Newtonsoft.Json.Serialization.CamelCaseNamingStrategy())],
            Culture = CultureInfo.InvariantCulture,
        };
        return JsonConvert.SerializeObject(report, json) + "\n";
    }

    /// <summary>A header, then a row a game in game order: the table's games, then the baseline's.</summary>
    public static string GamesCsv(LabResult result, LabResult? baseline)
    {
        ArgumentNullException.ThrowIfNull(result);
        var text = new StringBuilder("table,game,seed,score,moves,highest_tier,clears,longest_combo,end\n");
        AppendGames(text, "table", result);
        if (baseline is not null)
        {
            AppendGames(text, "baseline", baseline);
        }

        return text.ToString();
    }

    /// <summary>Writes every file of the report into <paramref name="folder"/>, creating it if needed.</summary>
    public static void Write(string folder, LabResult result, TableFigures figures, LabResult? baseline, TableFigures? baselineFigures)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(result);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, ReportName), ReportJson(result.Settings, figures, baselineFigures));
        File.WriteAllText(Path.Combine(folder, GamesName), GamesCsv(result, baseline));
        ReportPlots.Write(folder, figures, result, baselineFigures, baseline);
    }

    private static void AppendGames(StringBuilder text, string table, LabResult result)
    {
        foreach (var game in result.Games)
        {
            text.Append(CultureInfo.InvariantCulture, $"{table},{game.Index},{game.Seed},{game.Score},{game.Moves},{game.HighestTier},{game.Clears},{game.LongestCombo},{EndName(game.End)}\n");
        }
    }

    private static string EndName(Play.GameEnd end) => end switch
    {
        Play.GameEnd.MovesOver => "moves-over",
        Play.GameEnd.RedrawBound => "redraw-bound",
        _ => "move-limit",
    };
}
