/*
 * Checks what the game scene has set up once it has started, and what a state dump reports of it.
 * Whatever the start reads, such as the stored best score, lesson points or frame rate, must be in
 * place before the scene exists, so the tests pass it to the fixture's constructor. The later
 * tests change the running scene through the fixture and end the game with PlayGrayBlock and a
 * wait.
 */
using Cleargrid.App.State;
using Cleargrid.Engine.Audio;
using Cleargrid.Presentation;
using Cleargrid.Shared;
using Newtonsoft.Json.Linq;
using static Cleargrid.Pieces.Shape.ShapeType;

namespace Cleargrid.Tests.Game;

public sealed class StartUpTests
{
    [Fact]
    public void The_start_up_takes_the_best_score_and_the_handed_over_score_selects_its_tier_draws_the_tray_and_plays_the_start_sound()
    {
        using var game = new GameSceneFixture(
            store => store.SetInt("highscore", 300),
            beforeGame: runtime =>
            {
                ScenesManager.In(runtime)!.GiveLessonPoints(160);
                // A rate other than the expected -1 is set first, so the check below can only pass
                // if the start itself changes it.
                runtime.TargetFrameRate = 30;
            });
        var manager = game.Manager;

        Assert.Equal(-1, game.Runtime.TargetFrameRate);
        Assert.Same(manager.Node.Get<AudioPlayer>(), manager.aud);

        // One player for the effects, the one the sound setting mutes: the result popup's tick plays on it too.
        Assert.Same(manager.aud, manager.popupGameOver!.aud);
        Assert.Same(manager.aud, game.Runtime.FindFirst<SoundManager>()!.audioSource);
        Assert.Equal([manager.start_play!.Name], game.StartUpSounds);
        // The handed-over 160 stays below the stored 300, so the best is kept and only the score
        // takes the points.
        Assert.Equal(300, manager.HighScore);
        Assert.Equal("300", manager.highScoreTxt!.Text);
        Assert.Equal(160, manager.Score);
        Assert.Equal("160", manager.scoreTxt!.Text);
        // The points are used up by the start; left in place, they would be there for another game
        // to take.
        Assert.Equal(0, ScenesManager.In(game.Runtime)!.LessonPoints);

        // 160 lies in the second tier, whose weights add up to 22.
        Assert.Equal(1, manager.currentDiffult);
        Assert.Equal(22, game.Model.Dealer.Total);
        // Each piece must be ready for play: a shape dealt, the table's own sprite list shared
        // rather than an equal copy, and both callbacks connected.
        Assert.All(manager.listDrags, piece =>
        {
            Assert.NotNull(piece.shape);
            Assert.Same(manager.table!.listSpriteColor, piece.listSpriteColor);
            Assert.NotNull(piece.OnUp);
            Assert.NotNull(piece.CheckShadow);
        });
        Assert.True(manager.isPlaying);
        Assert.False(game.Log.HasErrors, string.Join("\n", game.Log.Errors));
    }

    [Fact]
    public void A_stored_best_score_that_is_not_a_number_is_reported_and_the_game_starts_from_0_and_stores_a_number_at_its_end()
    {
        // Text under a key that is read as a number makes the read fail; the game must log that
        // and go on with 0.
        using var game = new GameSceneFixture(store => store.SetString("highscore", "lots"));

        Assert.Equal(0, game.Manager.HighScore);
        Assert.Contains(game.Log.Errors, line => line.Contains("\"highscore\" is not a whole number", StringComparison.Ordinal));
        game.SetScore(7);
        game.Manager.CheckHighScore();
        game.Manager.PlayGrayBlock();
        game.Wait(1.6);
        // The fallback of -1 differs from both 0 and 7, so a missing or still unreadable entry
        // cannot pass for the stored score.
        Assert.Equal(7, game.Store.GetInt("highscore", -1));
    }

    [Fact]
    public void The_state_dump_holds_the_score_the_board_rows_the_tray_and_the_popups()
    {
        using var game = new GameSceneFixture();
        // The digits are colours, placed in opposite corners so that a dump with its rows or
        // columns reversed would fail.
        game.SetBoard("3.......", "........", "........", "........", "........", "........", "........", ".......7");
        game.Piece(0, L0, 4, "111", "001");
        game.Use(1);
        game.Single(2, color: 0);
        game.SetScore(42, combo: 1);

        var dump = JObject.Parse(StateDump.ToJson(game.Runtime));

        Assert.Equal("Game", (string?)dump["scene"]);
        Assert.Equal(42, (int)dump["score"]!);
        Assert.Equal(1, (int)dump["comboCount"]!);
        Assert.True((bool)dump["isPlaying"]!);
        Assert.Equal(0, (int)dump["tier"]!);
        Assert.False((bool)dump["waitForEffect"]!);
        Assert.Equal(["3.......", "........", "........", "........", "........", "........", "........", ".......7"], dump["board"]!.Select(r => (string)r!));
        var tray = (JArray)dump["tray"]!;
        Assert.Equal("L0", (string?)tray[0]["type"]);
        // A piece's rows mark only which cells are filled, and its colour stands apart as a
        // number, whereas the board rows carry the colour in each cell.
        Assert.Equal(["111", "001"], tray[0]["rows"]!.Select(r => (string)r!));
        Assert.Equal(4, (int)tray[0]["color"]!);
        // The used slot stays in the array as null, so the index of a tray entry is still its
        // slot.
        Assert.Equal(JTokenType.Null, tray[1].Type);
        Assert.Equal("O0", (string?)tray[2]["type"]);
        Assert.False((bool)dump["popups"]!["continue"]!);
        Assert.False((bool)dump["popups"]!["gameOver"]!);

        game.Manager.PlayGrayBlock();
        game.Wait(1.6);
        // The dump is a snapshot, so it has to be taken again after the wait to show the opened
        // result popup.
        Assert.True((bool)JObject.Parse(StateDump.ToJson(game.Runtime))["popups"]!["gameOver"]!);
    }
}
