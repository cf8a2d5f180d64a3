using System.Globalization;
using System.Text;
using Cleargrid.Engine.Storage;
using Cleargrid.Lab.Runs;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Linq;

namespace Cleargrid.Lab.Reports;

/// <summary>
/// The report's files: report.json (the figures and the tables played, nothing that depends on the machine or the
/// job count), games.csv (one row a game) and the plots.
/// </summary>
public static class ReportFiles
{
    public const string ReportName = "report.json";

    public const string GamesName = "games.csv";

    /// <summary>Said beside the rows in report.json, so a reader does not tune a number that changes nothing.</summary>
    public const string RowsNote = "a row's score is the score its tier applies below; the last row's score is never used: its tier applies from the score of the row before on";

    private static readonly JsonSerializerSettings s_json = new()
    {
        Formatting = Formatting.Indented,
        ContractResolver = new Newtonsoft.Json.Serialization.DefaultContractResolver
        {
            NamingStrategy = new Newtonsoft.Json.Serialization.CamelCaseNamingStrategy { ProcessDictionaryKeys = true },
        },
        Converters = [new StringEnumConverter(new Newtonsoft.Json.Serialization.CamelCaseNamingStrategy())],
        Culture = CultureInfo.InvariantCulture,
    };

    /// <summary>
    /// Makes sure the report can go to <paramref name="folder"/> before any game runs: an existing folder, or a new one
    /// in a folder that exists; and none of the report's files there is anything but a regular file.
    /// </summary>
    public static void Prepare(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        switch (PathKinds.Of(folder))
        {
            case PathKind.Folder:
                break;
            case PathKind.Missing:
                var parent = Path.GetDirectoryName(Path.GetFullPath(folder));
                if (parent is not null && PathKinds.Of(parent) != PathKind.Folder)
                {
                    throw new LabUsageException($"--out: '{folder}' is in a folder that does not exist ({parent}); the lab makes the last folder only");
                }

                Directory.CreateDirectory(folder);
                break;
            default:
                throw new LabUsageException($"--out: '{folder}' exists and is not a folder");
        }

        foreach (var name in Names)
        {
            var target = Path.Combine(folder, name);
            if (PathKinds.OfEntry(target) is not (PathKind.Missing or PathKind.RegularFile))
            {
                throw new LabUsageException($"--out: '{target}' exists and is not a regular file; the report replaces only regular files");
            }
        }
    }

    /// <summary>Every file a report may write, whether or not this one does.</summary>
    public static IEnumerable<string> Names => [ReportName, GamesName, .. ReportPlots.Names];

    public static string ReportJson(LabReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        var settings = report.Settings;
        var first = report.Tables[0];
        var json = new Dictionary<string, object?>
        {
            ["games"] = settings.Games,
            ["seed"] = settings.Seed,
            ["bot"] = settings.Bot.ToString().ToLowerInvariant(),
            ["maxMoves"] = settings.MaxMoves,
            ["rowsNote"] = RowsNote,
            ["table"] = Table(first),
            ["comparison"] = first.Comparison,
        };
        if (report.Tables.Count > 1)
        {
            json["moreTables"] = report.Tables.Skip(1).Select(t => new { table = Table(t), comparison = t.Comparison });
        }

        json["baseline"] = report.Baseline is null ? null : Table(report.Baseline);
        if (report.Sweep is { } sweep)
        {
            json["swept"] = new { tier = sweep.Tier, shape = sweep.Shape.ToString(), from = sweep.From, to = sweep.To, step = sweep.Step };
            json["sweep"] = report.SweepPoints.Select(p => new
            {
                value = p.Value,
                score = p.Played.Figures.Score,
                moves = p.Played.Figures.Moves,
                comparison = p.Played.Comparison,
            });
        }

        return JsonConvert.SerializeObject(json, s_json) + "\n";
    }

    /// <summary>A header, then a row a game in game order, table after table; the first column is the table's name.</summary>
    public static string GamesCsv(IEnumerable<LabResult> results)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        WriteGamesCsv(text, results);
        return text.ToString();
    }

    /// <summary>Writes every file of the report into <paramref name="folder"/>, made ready by <see cref="Prepare"/>; returns their names.</summary>
    public static IReadOnlyList<string> Write(string folder, LabReport report)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(report);

        // The files share nothing, so each is made on a core of its own; the first failure is the one reported.
        var json = Task.Run(() => File.WriteAllText(Path.Combine(folder, ReportName), ReportJson(report)));
        var games = Task.Run(() =>
        {
            using var file = new StreamWriter(Path.Combine(folder, GamesName));
            WriteGamesCsv(file, report.AllPlayed.Select(p => p.Result));
        });
        var plots = Task.Run(() => ReportPlots.Write(folder, report));
        Task.WhenAll(json, games, plots).GetAwaiter().GetResult();
        return [ReportName, GamesName, .. plots.Result];
    }

    /// <summary>As <see cref="GamesCsv"/>, onto <paramref name="writer"/>.</summary>
    private static void WriteGamesCsv(TextWriter writer, IEnumerable<LabResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        writer.Write("table,game,seed,score,moves,highest_tier,clears,longest_combo,end\n");
        foreach (var result in results)
        {
            // Formatting the rows is most of the work: blocks of them are formatted side by side, then written in order.
            var table = CsvField(result.Table.Name);
            var blocks = new string[(result.Games.Count + RowsABlock - 1) / RowsABlock];
            Parallel.For(0, blocks.Length, b =>
            {
                var text = new StringBuilder();
                for (var g = b * RowsABlock; g < Math.Min(result.Games.Count, (b + 1) * RowsABlock); g++)
                {
                    var game = result.Games[g];
                    text.Append(CultureInfo.InvariantCulture, $"{table},{game.Index},{game.Seed},{game.Score},{game.Moves},{game.HighestTier},{game.Clears},{game.LongestCombo},{EndName(game.End)}\n");
                }

                blocks[b] = text.ToString();
            });
            foreach (var block in blocks)
            {
                writer.Write(block);
            }
        }
    }

    private const int RowsABlock = 4096;

    /// <summary>The figures of one table with the rows it was played with, as the table text writes them.</summary>
    private static JObject Table(PlayedTable played)
    {
        var table = new JObject
        {
            ["name"] = played.Name,
            ["rows"] = JArray.FromObject(played.Result.Table.Rows.Select(r => new { weight = r.weight, score = r.score })),
        };
        foreach (var (key, value) in JObject.FromObject(played.Figures, JsonSerializer.Create(s_json)))
        {
            if (key != "table")
            {
                table[key] = value;
            }
        }

        return table;
    }

    /// <summary>A file name with a comma, a quote or a line break in it is quoted, so the columns stay put.</summary>
    private static string CsvField(string text) =>
        text.AsSpan().IndexOfAny(",\"\r\n") < 0 ? text : "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    private static string EndName(Play.GameEnd end) => end switch
    {
        Play.GameEnd.MovesOver => "moves-over",
        Play.GameEnd.RedrawBound => "redraw-bound",
        _ => "move-limit",
    };
}
