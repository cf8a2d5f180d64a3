/*
 * Drives the game scene into the tutorial and back, and compares the state dumps from before and
 * after. A running game must return with its own score, while a game without moves left gives way
 * to a new one that starts with the points earned in the lessons.
 */
using Cleargrid.App.State;
using Cleargrid.Game;
using Cleargrid.Shared;
using Cleargrid.Tests.Game;

namespace Cleargrid.Tests.Tutorial;

/// <summary>The settings' "Lessons" in a running game: the lessons play again and the game comes back as it was.</summary>
public sealed class LessonsAgainTests
{
    /// <summary>
    /// One run plays all three lessons to the end; the other leaves by the skip button after the
    /// first drop.
    /// </summary>
    [Theory]
    [InlineData("drag 0 2 5\ndrag 0 5 2\ndrag 0 3 3\nwait 1.2")]
    [InlineData("drag 0 2 5\ntap tut-skip")]
    public void The_lessons_from_the_settings_lead_back_to_the_running_game_with_its_board_tray_and_score(string lessons)
    {
        // The stored best of 500 lies well above what is scored here, so it has to come back
        // unchanged.
        using var game = new GameSceneFixture(store => store.SetInt("highscore", 500));
        game.Single(0);
        game.Drop(0, 4, 4);
        game.Settle();
        var before = game.State();
        Assert.True(before.score > 0);

        game.Play("tap settings\nwait 0.3\ntap lessons\nframes 2");
        Assert.Equal(Scenes.Tut, game.Runtime.SceneName);
        Assert.Equal(0, StateDump.Capture(game.Runtime).lesson);

        game.Play(lessons + "\nframes 2");
        // Waits for the scene name and for its GameManager, since the lines below need the
        // manager.
        game.StepUntil(() => game.Runtime.SceneName == Scenes.Game && game.Runtime.FindFirst<GameManager>() is not null);
        game.Step(40);

        var after = game.State();
        Assert.Equal(before.score, after.score);
        Assert.Equal(before.board, after.board);
        // The pieces still held come back; a used place gets a fresh piece, as at every restore of a saved game.
        Assert.Equal(before.tray!.Skip(1).Select(p => p?.rows), after.tray!.Skip(1).Select(p => p?.rows));
        Assert.Equal(500, after.highScore);
        Assert.Equal(before.score.ToString(), game.Manager.scoreTxt!.Text);
    }

    [Fact]
    public void The_lessons_after_a_game_whose_moves_are_over_start_a_new_game_with_their_points()
    {
        using var game = new GameSceneFixture();
        game.EndMoves();
        // Waits just past the game-over delay, so that the lessons start from a game that has
        // really ended.
        game.Wait(GameManager.GameOverDelaySeconds + 0.1);

        game.Manager.PlayLessons();
        game.Step(2);
        Assert.Equal(Scenes.Tut, game.Runtime.SceneName);
        game.Play("drag 0 2 5\ndrag 0 5 2\ndrag 0 3 3\nwait 1.2\nframes 2");
        game.StepUntil(() => game.Runtime.SceneName == Scenes.Game && game.Runtime.FindFirst<GameManager>() is not null);

        Assert.Equal(290, game.Manager.Score);
        // No best score was stored for this run, so the 290 points from the lessons become the
        // best as well.
        Assert.Equal(290, game.Manager.HighScore);
    }
}
