using Cleargrid.Lab.Figures;
using Cleargrid.Lab.Play;
using Cleargrid.Lab.Reports;
using Cleargrid.Lab.Runs;
using Cleargrid.Lab.Tables;

namespace Cleargrid.Lab.Tests.Runs;

public sealed class LabRunnerTests
{
    [Theory]
    [InlineData(BotKind.Greedy, 40)]
    [InlineData(BotKind.Random, 24)]
    public void The_same_seed_gives_the_same_report_with_one_job_and_with_eight(BotKind bot, int games)
    {
        var one = Run(LabTable.Default, new LabSettings { Games = games, Seed = 77, Jobs = 1, Bot = bot });
        var eight = Run(LabTable.Default, new LabSettings { Games = games, Seed = 77, Jobs = 8, Bot = bot });

        Assert.Equal(Report(one), Report(eight));
        Assert.Equal(ReportFiles.GamesCsv([one]), ReportFiles.GamesCsv([eight]));

        // Every game ended by itself: no piece fitted any more.
        Assert.All(one.Games, game => Assert.Equal(GameEnd.MovesOver, game.End));
        Assert.All(one.Games, game => Assert.InRange(game.Moves, 1, one.Settings.MaxMoves - 1));

        // Each drop and each point is counted in exactly one tier, and the game ends in the highest it reached.
        Assert.All(one.Games, game =>
        {
            Assert.Equal(game.Moves, game.MovesByTier.Sum());
            Assert.Equal(game.Score, game.ScoreByTier.Sum());
            Assert.Equal(game.HighestTier, game.EndTier);
        });
        Assert.NotEqual(Report(one), Report(Run(LabTable.Default, new LabSettings { Games = games, Seed = 78, Jobs = 8, Bot = bot })));
    }

    [Fact]
    public void A_table_of_only_large_shapes_ends_every_game_through_the_redraw_bound_or_the_move_check()
    {
        var large = LabTable.Parse("[{'weight':[0,0,0,1,0,0,0,0,0,1,0,0,0],'score':100000}]", "large");

        var result = Run(large, new LabSettings { Games = 400, Seed = 5, Jobs = 8 });

        Assert.All(result.Games, game => Assert.Contains(game.End, new[] { GameEnd.MovesOver, GameEnd.RedrawBound }));
        Assert.Contains(result.Games, game => game.End == GameEnd.RedrawBound);
        var dealt = TableFigures.Of(result).Tiers[0].DealtShares;
        Assert.Equal(1.0, dealt[3] + dealt[9], 12);
    }

    [Fact]
    public void A_game_that_would_never_end_is_stopped_at_the_move_limit()
    {
        var single = LabTable.Parse("[{'weight':[0,0,0,0,0,0,0,1,0,0,0,0,0],'score':100000}]", "single");

        var result = Run(single, new LabSettings { Games = 3, Seed = 5, Jobs = 1, MaxMoves = 150 });

        Assert.All(result.Games, game =>
        {
            Assert.Equal(GameEnd.MoveLimit, game.End);
            Assert.Equal(150, game.Moves);
            Assert.Equal(150 + (game.Clears * 18), game.Score);
        });
    }

    private static LabResult Run(LabTable table, LabSettings settings) => LabRunner.Run(table, settings, () => new SceneDriver(table, settings));

    private static string Report(LabResult result) => ReportFiles.ReportJson(new LabReport(result.Settings, [PlayedTable.Of(result, null)], null, null, []));
}
