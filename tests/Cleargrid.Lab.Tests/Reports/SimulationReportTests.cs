/*
 * Runs whole simulations with small game counts and checks what they report: the JSON, the console
 * text, the CSV of games and the pictures. Run captures the console and parses the JSON from the
 * report in memory, so a test needs an output folder only when it looks at files. Fixed seeds make
 * the figures repeatable, and tables in one run meet the same seeds, which is why a table compared
 * with itself must differ by exactly 0. Files go to a temporary folder that Dispose deletes.
 */
using Cleargrid.Lab.Reports;
using Cleargrid.Lab.Runs;
using Cleargrid.Lab.Tables;
using Cleargrid.Pieces;
using Newtonsoft.Json.Linq;
using Spectre.Console;

namespace Cleargrid.Lab.Tests.Reports;

public sealed class SimulationReportTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-lab-").FullName;

    [Fact]
    public void A_table_against_itself_differs_by_exactly_nothing_and_says_no_difference()
    {
        // The built-in table is both the table and the baseline, so all 40 paired differences are
        // 0. That makes p exactly 1 and leaves no number of games that could show a difference.
        var (report, json, text) = Run(new LabOptions
        {
            ConfigPaths = [LabOptions.BuiltInTable],
            BaselinePath = LabOptions.BuiltInTable,
            Settings = new LabSettings { Games = 40, Seed = 9, Jobs = 4 },
        });

        foreach (var figure in new[] { "score", "moves" })
        {
            var comparison = json["comparison"]![figure]!;
            Assert.Equal(0.0, (double)comparison["difference"]!);
            Assert.Equal([0.0, 0.0], comparison["ci95"]!.Select(v => (double)v));
            Assert.Equal(1.0, (double)comparison["p"]!);
            Assert.Equal("no difference", (string?)comparison["verdict"]);
            Assert.Equal(JTokenType.Null, comparison["gamesNeeded"]!.Type);
        }

        // The one file played twice is told apart by name.
        Assert.Equal("default (2)", report.Baseline!.Name);
        Assert.Contains("score: default against default (2): 0.0 (95 %: 0.0 to 0.0), p = 1: no difference.", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Twenty_more_single_blocks_in_every_tier_score_higher_than_the_built_in_table_with_an_interval_above_0()
    {
        var easier = Path.Combine(_folder, "easier.json");
        // The weight's index is the shape's number, so only the single block's weight grows. The
        // property names become the JSON keys of the table file, so they must stay in lower case.
        var rows = LabTable.Default.Rows.Select(row => new { weight = row.weight.Select((w, k) => k == (int)Shape.ShapeType.O0 ? w + 20 : w), row.score });
        File.WriteAllText(easier, JArray.FromObject(rows).ToString());

        // Games with many single blocks can last long; the limit of 400 moves bounds the run.
        var (_, json, text) = Run(new LabOptions
        {
            ConfigPaths = [easier],
            BaselinePath = LabOptions.BuiltInTable,
            Settings = new LabSettings { Games = 40, Seed = 3, Jobs = 4, MaxMoves = 400 },
        });

        var score = json["comparison"]!["score"]!;
        Assert.Equal("higher", (string?)score["verdict"]);
        // The difference is table minus baseline, so a lower bound above 0 says the easier table
        // scores more.
        Assert.True((double)score["ci95"]![0]! > 0, score.ToString());
        Assert.True((double)score["p"]! < 0.05, score.ToString());
        Assert.Equal("default", (string?)json["comparison"]!["baseline"]);
        Assert.Matches(@"score: easier\.json against default: \+[\d,.]+ \(95 %: \+[\d,.]+ to \+[\d,.]+\), p [=<] [\d.]+: higher", text);
        // The columns stand in the order table, baseline, difference, each as a mean with its
        // half-width; only the difference carries a sign.
        Assert.Matches(@"score mean ± 95 %\s*│\s*[\d,.]+ ± [\d,.]+\s*│\s*[\d,.]+ ± [\d,.]+\s*│\s*\+[\d,.]+ ± [\d,.]+", text);
        Assert.Matches(@"moves mean ± 95 %\s*│\s*[\d,.]+ ± [\d,.]+", text);

        // The tables played stand in the report as they were read, with the note on the last row's score.
        Assert.Equal(22, (int)json["table"]!["rows"]![15]!["weight"]![7]!);
        Assert.Equal(2400, (int)json["baseline"]!["rows"]![15]!["score"]!);
        Assert.Equal(ReportFiles.RowsNote, (string?)json["rowsNote"]);
    }

    [Fact]
    public void A_sweep_of_three_values_plays_each_and_the_tables_value_against_itself_differs_by_nothing()
    {
        var outDir = Path.Combine(_folder, "sweep");

        // No table is named, so the sweep varies the built-in one. Tier 0's weight for O0 goes
        // from 0 to 8 in steps of 4, which gives the values 0, 4 and 8.
        var (_, json, text) = Run(new LabOptions
        {
            BaselinePath = LabOptions.BuiltInTable,
            Sweep = new TableSweep(0, Shape.ShapeType.O0, 0, 8, 4),
            OutDir = outDir,
            Settings = new LabSettings { Games = 30, Seed = 5, Jobs = 4, MaxMoves = 400 },
        });

        var sweep = (JArray)json["sweep"]!;
        Assert.Equal([0, 4, 8], sweep.Select(p => (int)p["value"]!));
        Assert.All(sweep, point =>
        {
            var score = point["score"]!;
            Assert.InRange((double)score["mean"]!, (double)score["ci95"]![0]!, (double)score["ci95"]![1]!);
            // A spread of 0 would mean that all games scored the same, as if one seed had been
            // played over and over.
            Assert.True((double)score["sd"]! > 0);
        });

        // The built-in table's tier 0 holds O0 at 4: that point is the baseline itself.
        Assert.Equal(0.0, (double)sweep[1]["comparison"]!["score"]!["difference"]!);
        Assert.Equal("no difference", (string?)sweep[1]["comparison"]!["score"]!["verdict"]);
        // The comparison is of text, so the order of the properties counts too.
        Assert.Equal(new JObject { ["tier"] = 0, ["shape"] = "O0", ["from"] = 0, ["to"] = 8, ["step"] = 4 }.ToString(), json["swept"]!.ToString());
        Assert.Matches(@"│\s*4\s*│\s*[\d,.]+ ± [\d,.]+\s*│\s*[\d,.]+ ± [\d,.]+\s*│\s*0\.0 ± 0\.0\s*│\s*no difference", text);

        var csv = File.ReadAllLines(Path.Combine(outDir, ReportFiles.GamesName));
        // One header line, then 30 games for each of five tables: the table, the baseline and the
        // three sweep points.
        Assert.Equal(1 + (5 * 30), csv.Length);
        // Distinct yields names in the order they first appear, so this checks the order of the
        // tables as well. Splitting at commas works because none of these names holds one.
        Assert.Equal(["default", "default (2)", "default 0:O0=0", "default 0:O0=4", "default 0:O0=8"], csv.Skip(1).Select(r => r.Split(',')[0]).Distinct());
        AssertPictures(outDir, ReportPlots.ScoresName, ReportPlots.SurvivalName, ReportPlots.TiersName, ReportPlots.SweepName);
    }

    [Fact]
    public void Outcomes_per_tier_add_up_over_the_games()
    {
        var (report, json, _) = Run(new LabOptions { Settings = new LabSettings { Games = 60, Seed = 11, Jobs = 4 } });

        var tiers = (JArray)json["table"]!["tiers"]!;
        Assert.Equal(16, tiers.Count);
        Assert.Equal(1.0, (double)tiers[0]["reached"]!);
        // Each game ends in exactly one tier, so the shares of games ended add up to 1. The chance
        // of ending, by contrast, is relative to the games that reached the tier.
        Assert.Equal(1.0, tiers.Sum(t => (double)t["ended"]!), 9);
        // Tiers no game reached are left out, since their quotient would divide by 0.
        foreach (var tier in tiers.Where(t => (double)t["reached"]! > 0))
        {
            Assert.Equal((double)tier["ended"]! / (double)tier["reached"]!, (double)tier["endChance"]!, 9);
        }

        // Reaching tier t + 1 is reaching t and not ending in it.
        for (var t = 0; t + 1 < tiers.Count; t++)
        {
            Assert.Equal((double)tiers[t]["reached"]! - (double)tiers[t]["ended"]!, (double)tiers[t + 1]["reached"]!, 9);
        }

        var figures = report.Tables[0].Figures;
        // A tier's mean covers only the games that reached it, so it is weighted by that share. If
        // half the games reach a tier and make 10 moves there on average, it adds 5 to the mean
        // per game.
        var moves = figures.Tiers.Sum(t => t.Moves.Mean * t.Reached);
        Assert.Equal(figures.Moves.Mean, moves, 6);
        Assert.Equal(figures.Score.Mean, figures.Tiers.Sum(t => t.Score.Mean * t.Reached), 6);
        Assert.Equal(150, (int)tiers[1]["fromScore"]!);
        Assert.Equal(13, ((JArray)tiers[0]["dealtShares"]!).Count);
    }

    [Fact]
    public void The_report_files_are_the_same_to_the_byte_for_1_8_and_15_jobs()
    {
        // The comma and the quotes in the name force the CSV to quote and escape it.
        var easier = Path.Combine(_folder, "a,\"b\".json");
        File.WriteAllText(easier, "[{'weight':[1,1,1,0,1,1,0,3,1,1,1,0,1],'score':120},{'weight':[2,1,1,1,1,1,1,1,1,1,1,1,1],'score':400}]");
        // Each job count writes to its own folder. Names and contents are returned in ordinal
        // order, so the order in which the system lists files cannot matter, while a missing or
        // extra file still shows.
        string[] Files(int jobs)
        {
            var outDir = Path.Combine(_folder, $"jobs{jobs}");
            Run(new LabOptions
            {
                ConfigPaths = [easier, LabOptions.BuiltInTable],
                BaselinePath = LabOptions.BuiltInTable,
                Sweep = null,
                OutDir = outDir,
                Settings = new LabSettings { Games = 45, Seed = 21, Jobs = jobs },
            });
            return [.. Directory.GetFiles(outDir).Order(StringComparer.Ordinal).Select(f => Path.GetFileName(f) + "\n" + Convert.ToBase64String(File.ReadAllBytes(f)))];
        }

        var one = Files(1);

        Assert.Equal(one, Files(8));
        Assert.Equal(one, Files(15));
        var csv = File.ReadAllLines(Path.Combine(_folder, "jobs1", ReportFiles.GamesName));
        Assert.StartsWith("\"a,\"\"b\"\".json\",0,", csv[1], StringComparison.Ordinal);
        var json = JObject.Parse(File.ReadAllText(Path.Combine(_folder, "jobs1", ReportFiles.ReportName)));
        // The first table has its own place in the report; further ones are listed here. This one
        // is the baseline's table under another name, hence the difference of 0.
        Assert.Equal("default", (string?)json["moreTables"]![0]!["table"]!["name"]);
        Assert.Equal("default (2)", (string?)json["moreTables"]![0]!["comparison"]!["baseline"]);
        Assert.Equal(0.0, (double)json["moreTables"]![0]!["comparison"]!["score"]!["difference"]!);
    }

    [Theory]
    [InlineData(ReportFiles.ReportName)]
    [InlineData(ReportFiles.GamesName)]
    [InlineData(ReportPlots.TiersName)]
    public void A_report_file_that_cannot_be_written_fails_the_write_with_its_own_error(string blocked)
    {
        var (report, _, _) = Run(new LabOptions { Settings = new LabSettings { Games = 20, Seed = 4, Jobs = 2 } });
        // A folder with the file's name makes the write fail without any change of permissions.
        Directory.CreateDirectory(Path.Combine(_folder, blocked));

        // The files are written side by side, but the program tells a file it cannot write by the error's own type.
        var error = Record.Exception(() => ReportFiles.Write(_folder, report));

        // An AggregateException from parallel writes would fail here. So would no exception at
        // all, since null matches neither type.
        Assert.True(error is IOException or UnauthorizedAccessException, $"{error?.GetType().Name}: {error?.Message}");
        Assert.Contains(blocked, error!.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A folder that cannot be deleted is left behind, so cleaning up does not fail a test that
    /// passed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Checks that each picture is there, starts with the first bytes of the PNG signature and is
    /// more than a bare stub; what it shows is not examined.
    /// </summary>
    private static void AssertPictures(string folder, params string[] names)
    {
        foreach (var picture in names)
        {
            var bytes = File.ReadAllBytes(Path.Combine(folder, picture));
            Assert.True(bytes.Length > 10_000, $"{picture} holds {bytes.Length} bytes");
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        }
    }

    /// <summary>Runs the lab on a console that keeps its text; the report's JSON as report.json would hold it.</summary>
    private static (LabReport Report, JObject Json, string Text) Run(LabOptions options)
    {
        var output = new StringWriter();
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Ansi = AnsiSupport.No,
            ColorSystem = ColorSystemSupport.NoColors,
            Interactive = InteractionSupport.No,
            Out = new AnsiConsoleOutput(output),
        });
        // A width of 200 keeps table rows and sentences on one line. The patterns in the tests
        // would miss text that the console had wrapped.
        console.Profile.Width = 200;
        var report = Simulation.Run(options, console);
        return (report, JObject.Parse(ReportFiles.ReportJson(report)), output.ToString());
    }
}
