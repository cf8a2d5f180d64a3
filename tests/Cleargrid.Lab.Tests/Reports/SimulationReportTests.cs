using Cleargrid.Lab.Reports;
using Cleargrid.Lab.Runs;
using Newtonsoft.Json.Linq;
using Spectre.Console;

namespace Cleargrid.Lab.Tests.Reports;

public sealed class SimulationReportTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-lab-").FullName;

    [Fact]
    public void Single_blocks_against_the_default_table_score_far_higher_and_the_report_says_so_side_by_side()
    {
        var singles = Path.Combine(_folder, "singles.json");
        File.WriteAllText(singles, "[{'weight':[0,0,0,0,0,0,0,1,0,0,0,0,0],'score':100000}]");
        var output = new StringWriter();
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Ansi = AnsiSupport.No,
            ColorSystem = ColorSystemSupport.NoColors,
            Interactive = InteractionSupport.No,
            Out = new AnsiConsoleOutput(output),
        });
        console.Profile.Width = 160;
        var outDir = Path.Combine(_folder, "report");

        Simulation.Run(new LabOptions
        {
            ConfigPath = singles,
            BaselinePath = LabOptions.BuiltInTable,
            OutDir = outDir,
            Settings = new LabSettings { Games = 12, Seed = 3, Jobs = 4, MaxMoves = 400 },
        }, console);

        var text = output.ToString();
        Assert.Matches(@"score mean\s*│\s*[\d,.]+\s*│\s*[\d,.]+\s*│\s*\+[\d,.]+ \(\+\d+%\)", text);
        Assert.Matches(@"figure\s*│\s*singles\.json\s*│\s*default\s*│\s*difference", text);
        Assert.Contains("times as high", text, StringComparison.Ordinal);

        var report = JObject.Parse(File.ReadAllText(Path.Combine(outDir, ReportFiles.ReportName)));
        var mean = (double)report["table"]!["score"]!["mean"]!;
        var baselineMean = (double)report["baseline"]!["score"]!["mean"]!;
        Assert.True(mean > 2 * baselineMean, $"{mean} against {baselineMean}");
        Assert.Equal(16, ((JArray)report["baseline"]!["tierReach"]!).Count);
        Assert.Equal(1.0, (double)report["table"]!["ends"]!["moveLimit"]!);

        var rows = File.ReadAllLines(Path.Combine(outDir, ReportFiles.GamesName));
        Assert.Equal("table,game,seed,score,moves,highest_tier,clears,longest_combo,end", rows[0]);
        Assert.Equal(1 + 24, rows.Length);
        Assert.StartsWith("table,0,", rows[1], StringComparison.Ordinal);
        Assert.EndsWith(",move-limit", rows[1], StringComparison.Ordinal);
        Assert.StartsWith("baseline,11,", rows[^1], StringComparison.Ordinal);

        foreach (var picture in new[] { ReportPlots.ScoresName, ReportPlots.TiersName })
        {
            var bytes = File.ReadAllBytes(Path.Combine(outDir, picture));
            Assert.True(bytes.Length > 10_000, $"{picture} holds {bytes.Length} bytes");
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        }
    }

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
}
