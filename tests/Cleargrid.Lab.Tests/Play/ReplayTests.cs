/*
 * Plays games on the rules model, then repeats their recorded drops in the full game app and
 * compares score and final board. Replay writes each game's moves as a script, starts the app with
 * the game's own seed and steps it frame by frame until the script ends. The seed must match, or
 * the app would deal other pieces than the recorded drops expect.
 */
using Cleargrid.App;
using Cleargrid.App.Automation;
using Cleargrid.App.State;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;
using Cleargrid.Lab.Play;
using Cleargrid.Lab.Runs;
using Cleargrid.Lab.Tables;
using Cleargrid.Platform.Advertising;

namespace Cleargrid.Lab.Tests.Play;

public sealed class ReplayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-replay-").FullName;

    [Theory]
    [InlineData(BotKind.Greedy)]
    [InlineData(BotKind.Random)]
    public void Lab_games_replayed_through_the_game_scene_with_script_drags_end_with_the_same_scores_and_boards(BotKind bot)
    {
        // KeepMoves is needed because Replay builds its script from the move list.
        var settings = new LabSettings { Games = 3, Seed = 21, Jobs = 2, Bot = bot, KeepMoves = true };
        var lab = LabRunner.Run(LabTable.Default, settings, () => new ModelDriver(LabTable.Default, settings));

        foreach (var game in lab.Games)
        {
            var end = Replay(game);
            Assert.True(game.Moves > 0);
            Assert.Equal(game.Score, end.score);
            Assert.Equal(game.FinalBoard, end.board);
            Assert.False(end.isPlaying);
            Assert.True(end.popups!["gameOver"]);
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

    /// <summary>The game as a player starts it with <c>--seed</c>, the tutorial done, every drop a script drag at 60 frames a second.</summary>
    private GameState Replay(GameRecord game)
    {
        var log = new MemoryLog();
        // Each game gets a folder of its own, so nothing saved by one replay reaches the next.
        var store = new FileKeyValueStore(Directory.CreateDirectory(Path.Combine(_folder, $"game-{game.Index}")).FullName, log);
        store.SetString("tutorial", "done");

        // As in the lab, no advertisement fills: a game whose moves are over ends without a continue offer.
        var runtime = GameApp.Start(store, new SeededRandom(game.Seed), log, ads: new AdSimulation(FillRate: 0));
        // A drop of piece 0 at column 7, row 0 becomes the line "drag 0 7 0". The opening frames
        // let the scene run before the first drag, and the closing wait gives the end of the game
        // time to show before the state is captured.
        var script = string.Join('\n', game.MoveList!.Select(m => $"drag {m.Piece} {m.Column} {m.Row}").Prepend("frames 3").Append("wait 2"));
        var player = new ScriptPlayer(ScriptParser.Parse(script, $"game {game.Index}"), runtime, new NoWindow());
        for (var frame = 0; !player.IsFinished; frame++)
        {
            // A script that never finishes fails here instead of hanging; at 60 frames a second
            // the bound is about 55 minutes of game time.
            Assert.True(frame < 200_000, "the replay did not finish");
            player.BeforeFrame();
            // BeforeFrame may finish the script, so the state is asked again before another step.
            if (!player.IsFinished)
            {
                runtime.Step(GameApp.FixedFrameTime);
            }
        }

        // A logged skip is reported as such, before it can surface as a puzzling difference in
        // score or board.
        Assert.DoesNotContain(log.Errors, line => line.Contains("skipped", StringComparison.Ordinal));
        return StateDump.Capture(runtime);
    }

    private sealed class NoWindow : IScriptHost
    {
        /// <summary>
        /// The replay scripts take no screenshots, so the host has nothing to save.
        /// </summary>
        public bool SaveScreenshot(string path) => false;
    }
}
