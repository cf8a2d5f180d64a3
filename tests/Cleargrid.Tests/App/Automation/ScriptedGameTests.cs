/*
 * Plays real games through automation scripts and judges them by comparing StateDump captures
 * taken before and after. Each test builds its own GameFixture with "tutorial" already stored. The
 * private Play passes the script text to ScriptRunner.Play, which steps the fixture's runtime
 * until the script is finished, so a capture taken afterwards shows the script's full effect.
 * Later scripts go on from the state that earlier ones left in the same game.
 */
using Cleargrid.App.Automation;
using Cleargrid.App.State;

namespace Cleargrid.Tests.App.Automation;

public sealed class ScriptedGameTests
{
    [Fact]
    public void A_seeded_game_played_through_script_drags_places_clears_and_reaches_the_end_of_moves()
    {
        // The fixed seed makes the deal repeatable; the last assertions need a deal that clears at
        // least one line and ends within 200 moves.
        using var game = new GameFixture(store => store.SetString("tutorial", "done"), seed: 11);
        var host = new ScriptRunner.NoWindow();
        game.Step(3);
        var states = new List<GameState> { StateDump.Capture(game.Runtime) };
        Assert.Equal("Game", states[0].scene);
        Assert.Equal(0, states[0].score);

        var clears = 0;
        // The list's last state is always the current one. The loop ends when the game stops, when
        // DropFinder finds no drop, or at 200 moves, which keeps a game that never ends from
        // hanging the test.
        for (var move = 0; move < 200 && states[^1].isPlaying == true && DropFinder.Best(states[^1]) is { } drop; move++)
        {
            Play(game, host, $"drag {drop.Piece} {drop.Column} {drop.Row}");
            var before = states[^1];
            var after = StateDump.Capture(game.Runtime);
            states.Add(after);

            // The tray slot is read from the state before the drag, as the drop empties it. A
            // piece with rows "11" and "10" counts as 3 blocks, worth at least 3 points.
            var placed = before.tray![drop.Piece]!.rows.Sum(row => row.Count(cell => cell == '1'));
            Assert.True(after.score >= before.score + placed, $"move {move}: {before.score} + {placed} blocks gave {after.score}");
            Assert.False(after.waitForEffect);
            if (drop.Lines > 0)
            {
                clears++;
                Assert.True(after.score > before.score + placed, $"move {move} cleared {drop.Lines} lines without a bonus");
                // Without a clear the board would hold exactly the old blocks plus the placed
                // ones, so a smaller count proves that blocks were removed.
                Assert.True(after.board!.Sum(row => row.Count(cell => cell != '.')) < before.board!.Sum(row => row.Count(cell => cell != '.')) + placed);
            }
        }

        // Nothing fits any more: the board greys, and 1.5 s later the result is shown.
        Play(game, host, "wait 2");
        var end = StateDump.Capture(game.Runtime);
        Assert.True(clears > 0, "the game never cleared a line");
        Assert.False(end.isPlaying);
        Assert.True(end.popups!["gameOver"]);
        // The store started without a high score, so this first game's score must be the record
        // both on screen and in storage.
        Assert.Equal(end.score, end.highScore);
        Assert.Equal(end.score, game.Store.GetInt("highscore"));
    }

    [Fact]
    public void A_refused_drop_off_the_board_changes_nothing_but_the_piece_goes_home()
    {
        using var game = new GameFixture(store => store.SetString("tutorial", "done"), seed: 5);
        game.Step(3);
        var before = StateDump.Capture(game.Runtime);

        // Column -3 lies left of the board, so the piece cannot be placed.
        Play(game, new ScriptRunner.NoWindow(), "drag 1 -3 12");
        var after = StateDump.Capture(game.Runtime);

        Assert.Equal(before.score, after.score);
        Assert.Equal(before.board, after.board);
        Assert.Equal(before.tray!.Select(p => p?.type), after.tray!.Select(p => p?.type));
    }

    [Fact]
    public void A_drag_leaves_the_game_ready_for_the_next_one_at_once()
    {
        using var game = new GameFixture(store => store.SetString("tutorial", "done"), seed: 5);
        game.Step(3);
        var before = StateDump.Capture(game.Runtime);

        // Both drags are in one script with no wait between them: the first is refused, and the
        // second must still find piece 1 ready to be picked up.
        Play(game, new ScriptRunner.NoWindow(), "drag 1 -3 9\ndrag 1 0 1");
        var after = StateDump.Capture(game.Runtime);

        Assert.Null(after.tray![1]);
        Assert.True(after.score > before.score);
    }

    [Fact]
    public void Commands_from_before_the_first_scene_wait_for_it_instead_of_being_skipped()
    {
        using var game = new GameFixture(store => store.SetString("tutorial", "done"), seed: 3);

        // No frame has been stepped yet, unlike in the other tests, so the script meets a runtime
        // whose first scene is still to come.
        Play(game, new ScriptRunner.NoWindow(), "drag 0 3 3");

        var state = StateDump.Capture(game.Runtime);
        Assert.Equal("Game", state.scene);
        Assert.Null(state.tray![0]);
        Assert.True(state.score > 0);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void Tapping_a_control_that_is_not_on_screen_is_logged_and_skipped()
    {
        using var game = new GameFixture(store => store.SetString("tutorial", "done"));
        game.Step(3);
        // The frames command after the bad tap shows that the script runs on to its end; otherwise
        // ScriptRunner would throw a TimeoutException.
        Play(game, new ScriptRunner.NoWindow(), "tap new-game\nframes 2");
        Assert.Contains(game.Log.Errors, line => line.Contains("new-game", StringComparison.Ordinal) && line.Contains("skipped", StringComparison.Ordinal));
    }

    private static void Play(GameFixture game, IScriptHost host, string text) => ScriptRunner.Play(game.Runtime, text, host);
}
