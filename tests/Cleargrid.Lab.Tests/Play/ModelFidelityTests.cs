using Cleargrid.Lab.Play;
using Cleargrid.Lab.Runs;
using Cleargrid.Lab.Tables;
using Cleargrid.Pieces;
using Newtonsoft.Json.Linq;
using Spectre.Console;

namespace Cleargrid.Lab.Tests.Play;

/// <summary>
/// The same seeded games played through the whole game scene and on the rules model alone: every drop, score, tier,
/// clear, combo, end and final board must agree, and so must the report files the two write.
/// </summary>
public sealed class ModelFidelityTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-fidelity-").FullName;

    public static TheoryData<string, BotKind, int, int> Runs => new()
    {
        // The built-in table through its tiers, with either bot.
        { "default", BotKind.Greedy, 300, LabSettings.DefaultMaxMoves },
        { "default", BotKind.Random, 200, LabSettings.DefaultMaxMoves },

        // Only large pieces: fresh trays that fit nowhere, redrawn up to the bound.
        { "crowded", BotKind.Random, 150, LabSettings.DefaultMaxMoves },

        // Only single blocks: games that never end by themselves stop at the move limit.
        { "singles", BotKind.Greedy, 10, 300 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_scene_and_the_model_play_the_same_games(string tableName, BotKind bot, int games, int maxMoves)
    {
        var table = Table(tableName);
        var settings = new LabSettings { Games = games, Seed = 77, Jobs = 4, Bot = bot, MaxMoves = maxMoves, KeepMoves = true };

        var scene = LabRunner.Run(table, settings, () => new SceneDriver(table, settings));
        var model = LabRunner.Run(table, settings, () => new ModelDriver(table, settings));

        for (var i = 0; i < games; i++)
        {
            var (expected, actual) = (scene.Games[i], model.Games[i]);
            var game = $"game {i} (seed {expected.Seed})";
            Assert.True(expected.MoveList!.SequenceEqual(actual.MoveList!), $"{game}: the drops differ");
            Assert.Equal(
                (expected.Score, expected.Moves, expected.End, expected.EndTier, expected.HighestTier, expected.Clears, expected.LongestCombo),
                (actual.Score, actual.Moves, actual.End, actual.EndTier, actual.HighestTier, actual.Clears, actual.LongestCombo));
            Assert.Equal(expected.ClearsByLines, actual.ClearsByLines);
            Assert.Equal(expected.MovesByTier, actual.MovesByTier);
            Assert.Equal(expected.ScoreByTier, actual.ScoreByTier);
            Assert.Equal(expected.FinalBoard, actual.FinalBoard);
        }

        Assert.Equal(scene.Draws, model.Draws);
        var ends = model.Games.Select(g => g.End).ToHashSet();
        var meant = tableName switch { "crowded" => GameEnd.RedrawBound, "singles" => GameEnd.MoveLimit, _ => GameEnd.MovesOver };
        Assert.Contains(meant, ends);
    }

    [Fact]
    public void The_report_files_of_both_drivers_are_the_same_bytes()
    {
        File.WriteAllText(Path.Combine(_folder, "crowded.json"), TableText("crowded"));
        LabOptions Options(string outDir) => new()
        {
            ConfigPaths = [Path.Combine(_folder, "crowded.json")],
            BaselinePath = LabOptions.BuiltInTable,
            Sweep = new TableSweep(1, Shape.ShapeType.O1, 0, 2, 2),
            OutDir = Path.Combine(_folder, outDir),
            Settings = new LabSettings { Games = 200, Seed = 5, Jobs = 4 },
        };

        Simulation.Run(Options("scene"), QuietConsole(), (table, settings) => new SceneDriver(table, settings));
        Simulation.Run(Options("model"), QuietConsole(), (table, settings) => new ModelDriver(table, settings));

        foreach (var file in new[] { "report.json", "games.csv" })
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(_folder, "scene", file)), File.ReadAllBytes(Path.Combine(_folder, "model", file)));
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

    private LabTable Table(string name)
    {
        if (name == "default")
        {
            return LabTable.Default;
        }

        var path = Path.Combine(_folder, name + ".json");
        File.WriteAllText(path, TableText(name));
        return LabTable.Load(path);
    }

    /// <summary>Two tiers each, so the tier moves within a game too.</summary>
    private static string TableText(string name)
    {
        // Weights in type order: I0 I1 I2 I3 L0 L1 LB0 O0 O1 O2 T0 T1 Z0.
        int[] single = [0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0];
        int[] square = [0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0];
        var rows = name switch
        {
            // Single blocks scattered over the board, then nothing but 3 × 3 squares.
            "crowded" => new[] { (single, 60), (square, 120) },
            "singles" => [(single, 200), (single, 400)],
            _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
        };
        return new JArray(rows.Select(row => new JObject { ["weight"] = new JArray(row.Item1), ["score"] = row.Item2 })).ToString();
    }

    private static IAnsiConsole QuietConsole() => AnsiConsole.Create(new AnsiConsoleSettings
    {
        Ansi = AnsiSupport.No,
        ColorSystem = ColorSystemSupport.NoColors,
        Interactive = InteractionSupport.No,
        Out = new AnsiConsoleOutput(TextWriter.Null),
    });
}
