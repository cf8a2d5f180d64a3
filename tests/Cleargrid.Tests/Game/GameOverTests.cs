/*
 * Checks how a game ends and what becomes of its best score, from the last drop to the result
 * popup and the next game. Tests either run out of moves with a real drop or call PlayGrayBlock to
 * force the end, then step game time past GameOverDelaySeconds before they look at the popup. The
 * fixture's default network fills no advertisement, so no continue offer comes between. Best
 * scores are read through a new store on the data folder, which shows what was written to disk.
 */
using System.Globalization;
using Cleargrid.Board;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Storage;
using Cleargrid.Game;
using Cleargrid.Presentation;
using Cleargrid.Shared;

namespace Cleargrid.Tests.Game;

public sealed class GameOverTests
{
    [Fact]
    public void At_the_end_of_moves_the_board_greys_at_once_and_the_popup_opens_a_second_and_a_half_later_with_the_best_stored()
    {
        using var game = new GameSceneFixture();
        game.SetBoard(PlacementFlowTests.Crowded);
        game.Single(0);
        game.Big(1);
        game.Use(2);

        game.Drop(0, 6, 0);

        Assert.True(game.Manager.IsMovesOver);
        Assert.All(game.Table.listSlots, slot => Assert.True(game.Runtime.Tweens.IsAnimating(slot.BlockImage)));
        Assert.False(game.Manager.popupGameOver!.IsShown);

        // 1.4 s are 84 frames and the next 0.1 s are 6, so the popup must open within the six
        // frames up to frame 90. The game still counts as playing until then.
        game.Wait(1.4);
        Assert.False(game.Manager.popupGameOver.IsShown);
        Assert.True(game.Manager.isPlaying);

        game.Wait(0.1);
        Assert.True(game.Manager.popupGameOver.IsShown);
        Assert.False(game.Manager.isPlaying);
        Assert.All(game.Table.listSlots, slot => Assert.Equal(1f, slot.BlockImage.Material!.GetFloat(Slot.GrayscaleProperty)));
        // The single block scored one point, and with no best stored before, that point is the new
        // best.
        Assert.Equal(1, new FileKeyValueStore(game.Folder, new MemoryLog()).GetInt(ScoreKeeper.HighScoreKey, -1));

        // After the game-over step the move check does nothing, and the popup opens only once.
        game.Manager.CheckCanPlayMore(false);
        game.Manager.PlayGrayBlock();
        game.Wait(2);
        // A second opening would play these sounds again, so the counts catch a repeat that
        // IsShown can't.
        Assert.Equal(1, game.CountPlayed(game.Manager.game_over!.Name));
        Assert.Equal(1, game.CountPlayed(game.Manager.best_score!.Name));
    }

    /// <summary>
    /// The null row stands for a store without the key. A score of 0 is then still a best, as is a
    /// score that only equals the stored one; 20 against 50 is not.
    /// </summary>
    [Theory]
    [InlineData(null, 0, true)]
    [InlineData(0, 0, true)]
    [InlineData(50, 50, true)]
    [InlineData(50, 20, false)]
    public void A_score_equal_to_the_stored_best_shows_as_a_best_score(int? storedBest, int score, bool best)
    {
        using var game = new GameSceneFixture(store =>
        {
            if (storedBest is { } value)
            {
                store.SetInt(ScoreKeeper.HighScoreKey, value);
            }
        });
        game.SetScore(score);
        var crown = game.Manager.popupGameOver!.crow!;
        // The scale is taken before the popup opens, so the pulse is measured against the crown at
        // rest.
        var rest = crown.LocalScale;

        game.Manager.PlayGrayBlock();

        // The crown pulses for a best score only, from 1.9 s after the popup opens.
        game.Wait(GameManager.GameOverDelaySeconds + 2.2);
        Assert.Equal(best, crown.LocalScale.X > rest.X * 1.05f);

        // A best score has its own fanfare where a plain end has the star chime.
        Assert.Equal((best ? 1 : 0, best ? 0 : 1), (game.CountPlayed(game.Manager.best_score!.Name), game.CountPlayed(game.Manager.popup_star!.Name)));
        Assert.Equal(score.ToString(CultureInfo.InvariantCulture), game.Manager.popupGameOver.scoreGameOverTxt!.Text);
        // The default of -1 matters for the null row: reading 0 proves that the key was written.
        Assert.Equal(Math.Max(storedBest ?? 0, score), new FileKeyValueStore(game.Folder, new MemoryLog()).GetInt(ScoreKeeper.HighScoreKey, -1));
    }

    /// <summary>
    /// The store starts with a best of 20. Reaching 30 must write 30 under each notice, while
    /// quitting at 10 must leave 20.
    /// </summary>
    [Theory]
    [InlineData("pause", 30, 30)]
    [InlineData("resume", 30, 30)]
    [InlineData("quit", 30, 30)]
    [InlineData("quit", 10, 20)]
    public void A_best_reached_in_a_game_is_on_disk_after_a_pause_resume_or_quit_and_a_lower_score_leaves_the_stored_one(string handler, int points, int written)
    {
        using var game = new GameSceneFixture(store => store.SetInt(ScoreKeeper.HighScoreKey, 20));
        game.Manager.AddMyScore(points, null);

        switch (handler)
        {
            case "pause":
                game.Runtime.NotifyPause(true);
                break;
            case "resume":
                game.Runtime.NotifyPause(false);
                break;
            default:
                game.Runtime.NotifyQuit();
                break;
        }

        // The game has not ended, so the notice and not the result wrote the best.
        Assert.True(game.Manager.isPlaying);
        var disk = new FileKeyValueStore(game.Folder, new MemoryLog());
        Assert.Equal(written, disk.GetInt(ScoreKeeper.HighScoreKey, -1));
    }

    /// <summary>
    /// Filling the gap in the last row clears it and brings the score to 19, which beats a stored 5
    /// but not 500.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(500, false)]
    public void The_result_says_new_best_only_when_the_game_set_one(int storedBest, bool newBest)
    {
        using var game = new GameSceneFixture(store => store.SetInt(ScoreKeeper.HighScoreKey, storedBest));
        game.SetBoard("........", "........", "........", "........", "........", "........", "........", "1111111.");
        game.Single(0);
        game.Single(1);
        game.Single(2);
        game.Drop(0, 7, 7);
        game.Settle();
        // The board still has room for the other two pieces, so the end has to be forced.
        game.Manager.PlayGrayBlock();
        game.Wait(GameManager.GameOverDelaySeconds + 0.6);

        var popup = game.Manager.popupGameOver!;
        Assert.True(popup.IsShown);
        // The label holds its text in both cases; whether its node is active decides if the player
        // sees it.
        Assert.Equal(PopupGameOverBuilder.NewBestText, popup.newBest!.Require<Cleargrid.Engine.UI.UiLabel>().Text);
        Assert.Equal(newBest, popup.newBest.ActiveInTree);
    }

    [Fact]
    public void The_new_game_button_of_the_popup_starts_a_fresh_game_with_the_opening_animation()
    {
        using var game = new GameSceneFixture();
        var first = game.Manager;
        game.SetBoard("........", "........", "........", "........", "........", "........", "........", "1111111.");
        game.Single(0);
        game.Single(1);
        game.Single(2);
        game.Drop(0, 7, 7);
        game.Settle();
        first.PlayGrayBlock();
        game.Wait(GameManager.GameOverDelaySeconds + 0.6);

        // The button's place is read after the popup has had 0.6 s to open, then turned from world
        // to screen coordinates for the pointer.
        var button = PopupGameOverBuilder.NewGameButton(first.popupGameOver!).Node.Position;
        var screen = game.Screen(new(button.X, button.Y));
        game.Runtime.Pointer.QueueDown(screen);
        game.Runtime.Pointer.QueueUp(screen);
        game.Step();
        // The fixture had set this flag to skip the opening animation. The press must reset it
        // before the scene is replaced in the next frame, or the new board would appear at full
        // size.
        Assert.False(StaticGlobal.In(game.Runtime)!.viewTweenBlock);
        game.Step();

        // Manager looks up the scene's current controller, so it has to be read again after the
        // change; first still refers to the destroyed one.
        var fresh = game.Manager;
        Assert.NotSame(first, fresh);
        Assert.True(first.IsDestroyed);
        Assert.Equal(Scenes.Game, game.Runtime.SceneName);
        Assert.Equal(0, fresh.Score);
        // The 19 points of the cleared row carry over as the best, while the score itself starts
        // from 0.
        Assert.Equal(19, fresh.HighScore);
        Assert.Equal("19", fresh.highScoreTxt!.Text);
        Assert.True(fresh.isPlaying);
        Assert.Equal(0, fresh.comboCount);
        Assert.Equal(0, fresh.countHit);
        Assert.False(fresh.popupGameOver!.IsShown);
        Assert.All(game.Rows(), row => Assert.Equal("........", row));
        Assert.All(fresh.listDrags, piece => Assert.NotNull(piece.shape));

        // The board grows in again from its bottom-left corner.
        Assert.True(StaticGlobal.In(game.Runtime)!.viewTweenBlock);
        // Cell (7, 0) is the corner farthest from the bottom left, so it is still close to nothing
        // when the animation begins.
        Assert.True(fresh.table!.GetSlot(7, 0).Node.LocalScale.X < 0.01f);
        game.Wait(1.3);
        Assert.All(fresh.table.listSlots, slot => Assert.Equal(1f, slot.Node.LocalScale.X, 4));
    }
}
