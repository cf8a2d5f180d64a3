/*
 * Plays the game scene to a board where no tray piece fits and checks what follows: an offer to go
 * on for a rewarded advertisement, the reward that clears a cross of cells, or the result. The
 * tests drive a GameSceneFixture with script lines, read popups and advertisement from the
 * captured state, and open the data folder anew to see what was saved. Order matters in the
 * scripts: the offer is up 1.6 s after the last drop, the reward comes after RewardedSeconds, and
 * the cross clears only once the advertisement is closed.
 */
using Cleargrid.Board;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Storage;
using Cleargrid.Game;
using Cleargrid.Pieces;
using Cleargrid.Platform;
using Cleargrid.Platform.Advertising;
using Newtonsoft.Json.Linq;

namespace Cleargrid.Tests.Game;

/// <summary>The end of moves, the continue offer paid by the simulated rewarded advertisement, and the interstitials of resumes.</summary>
public sealed class ContinueTests
{
    /// <summary>
    /// The fixture's own default fills no advertisement, so a test that needs the offer has to pass
    /// this one. Its load takes one second, which the scripts' wait of 1.6 has outlasted when the
    /// offer is due.
    /// </summary>
    private static readonly AdSimulation s_ads = new(LoadDelaySeconds: 1);

    /// <summary>
    /// Takes one game through two ends of moves: the first leads to the offer, the second, with the
    /// continue used, to the result. The first must write no complete events, or the game would be
    /// reported as ended twice.
    /// </summary>
    [Fact]
    public void A_watched_advertisement_clears_the_cross_and_play_goes_on_until_the_next_end_goes_to_the_result()
    {
        using var game = new GameSceneFixture(ads: s_ads);
        LayOneDropFromTheEnd(game);

        game.Play("drag 0 6 0\nwait 1.6");
        var offer = game.State();
        Assert.True(offer.popups!["continue"]);
        Assert.False(offer.popups["gameOver"]);
        Assert.True(offer.isPlaying);
        Assert.Empty(CompleteEvents(game));
        var mark = game.Manager.crossMark!;
        Assert.True(mark.IsShown, "the offer marks the cross it would clear");

        game.Play("tap continue-watch\nframes 2");
        Assert.Equal("rewarded", game.State().ad);
        Assert.True(mark.IsShown, "the mark stays while the advertisement plays");

        // The extra 0.1 s puts the close after the reward; an earlier close leads to the result
        // instead. The 1.2 s then cover the clear, so the state is read with no effect pending.
        game.Play($"wait {AdNetworkStandIn.RewardedSeconds + 0.1}\ntap ad-close\nwait 1.2");
        var resumed = game.State();
        Assert.Equal("none", resumed.ad);
        Assert.False(resumed.popups!["continue"]);
        Assert.True(resumed.isPlaying);
        Assert.False(resumed.waitForEffect);
        Assert.False(mark.IsShown, "the mark goes with the cross it marked");
        // Only the pattern of blocks matters here, so the colours are dropped first. Column 4 and
        // row 4 are free now, and the empty row is what lets the five-long piece in at column 0
        // below.
        Assert.Equal([".111.11.", "1.11.1..", "11.1.1..", "111..1..", "........", "1111....", "1111.1..", "1111.1.."], resumed.board!.Select(Uncoloured));
        // The end of moves greyed the blocks, so the continue has to bring each slot's material
        // back to 0.
        Assert.All(game.Table.listSlots, slot => Assert.Equal(0f, slot.BlockImage.Material!.GetFloat(Slot.GrayscaleProperty)));
        Assert.Contains("HandleRewardedAdRewarded event received for 1 continue", game.Log.Lines);

        // Saving is on again, and the board after the continue is on disk.
        Assert.Equal(game.Rows(), Restored(game.Folder));

        // The long piece fits in the cleared row; after it the big one fits nowhere, and the continue is used:
        // straight to the result.
        game.Play("drag 1 0 4\nwait 1.6");
        // The piece fills columns 0 to 4 of row 4, which completes neither a row nor a column, so
        // nothing clears and the 3 × 3 square stays without a place.
        var end = game.State();
        Assert.True(end.popups!["gameOver"]);
        Assert.False(end.popups["continue"]);
        Assert.False(end.isPlaying);

        // The game ended once, with the result: one set of complete events, with its final score.
        Assert.Equal(["score", "level", "slot1", "slot2", "slot3"], CompleteEvents(game).Select(e => (string?)e["progression"]));
        // Index 0 is the score event, as the order checked just above shows.
        Assert.Equal(end.score, (int?)CompleteEvents(game)[0]["value"]);
    }

    /// <summary>
    /// The saved game changes once, at the reward, and neither at the offer nor at the clear. A
    /// restart before the reward thus finds the continue unspent, and one after it finds the cross
    /// already cleared and the continue used.
    /// </summary>
    [Fact]
    public void From_the_end_of_moves_to_the_closed_advertisement_the_saved_game_is_the_one_a_restart_should_go_on_from()
    {
        using var game = new GameSceneFixture(ads: s_ads);
        LayOneDropFromTheEnd(game);
        game.Play("drag 0 6 0");
        var ended = Saved(game);
        Assert.Equal(Rows(game.Rows()), ended.Board);
        // The single block scored one point by landing, and no continue has been spent.
        Assert.Equal((1, 0), (ended.Score, ended.ContinueUsed));

        // At the offer, and while the advertisement shows before its reward, a save writes the same game.
        game.Play("wait 1.6\npause");
        Assert.Equal(ended, Saved(game));
        game.Play("tap continue-watch\nwait 2\npause");
        Assert.Equal(ended, Saved(game));

        // The reward: the game with the cross cleared, its continue used, though the cross still shows.
        game.Play($"wait {AdNetworkStandIn.RewardedSeconds - 2 + 0.1}");
        // Together with the 2 s before, the wait ends 0.1 s after the reward, with the
        // advertisement still open. The script sends no pause here, so the reward itself has to
        // write the save.
        Assert.Equal("rewarded", game.State().ad);
        Assert.Equal(ended.Board, Rows(game.Rows()));
        var rewarded = Saved(game);
        // Slots is copied from the new save because its text changes with the board; Board,
        // decoded from that text, carries the comparison. Score and tray must be as they were.
        Assert.Equal(ended with { Slots = rewarded.Slots, Board = WithoutCross(ended.Board), ContinueUsed = 1 }, rewarded);

        // Saves before the cross clears write that game again, and the clear leaves the board as it was saved.
        game.Play("pause\ntap ad-close\nwait 0.2\npause");
        Assert.Equal(rewarded, Saved(game));
        game.Play("wait 1.2\npause");
        Assert.Equal(rewarded.Board, Rows(game.Rows()));
        Assert.Equal(rewarded, Saved(game));
    }

    [Fact]
    public void A_new_game_chosen_before_the_paid_cross_clears_leaves_the_result_as_it_shows()
    {
        using var game = new GameSceneFixture(ads: s_ads);
        LayOneDropFromTheEnd(game);
        // The script stops right after the close, when the cross is paid for but its blocks are
        // still on the board.
        game.Play($"drag 0 6 0\nwait 1.6\ntap continue-watch\nwait {AdNetworkStandIn.RewardedSeconds + 0.1}\ntap ad-close");
        var board = game.Rows();

        game.Play("tap settings\nwait 0.1\ntap restart\ntap restart-yes\nwait 1");

        var result = game.State();
        Assert.True(result.popups!["gameOver"]);
        Assert.False(result.isPlaying);
        Assert.False(result.waitForEffect);
        // A pending clear that still ran behind the result would change these rows, and a second
        // end would add another score event.
        Assert.Equal(board, game.Rows());
        Assert.Single(CompleteEvents(game), e => (string?)e["progression"] == "score");
    }

    [Fact]
    public void A_best_reached_by_the_last_move_is_kept_when_the_game_is_quit_at_the_continue_offer()
    {
        using var game = new GameSceneFixture(ads: s_ads);
        game.EndMoves();
        game.Play("wait 1.6");
        Assert.True(game.State().popups!["continue"]);
        Assert.True(game.Manager.Score > 0);

        // The result has not opened, so the best score can't have been stored by it; the quit has
        // to write it.
        game.Runtime.NotifyQuit();

        Assert.Equal(game.Manager.Score, new FileKeyValueStore(game.Folder, new MemoryLog()).GetInt(ScoreKeeper.HighScoreKey, -1));
    }

    [Fact]
    public void Closing_the_advertisement_before_its_reward_shows_the_result()
    {
        using var game = new GameSceneFixture(ads: s_ads);
        game.EndMoves();
        Assert.True(game.Manager.IsMovesOver);

        // Two seconds fall short of the reward, so the close counts as unpaid: the mark must go
        // and the result follows.
        game.Play("wait 1.6\ntap continue-watch\nwait 2\ntap ad-close\nwait 0.5");

        Assert.True(game.State().popups!["gameOver"]);
        Assert.False(game.Manager.crossMark!.IsShown);
        Assert.False(game.Manager.isWathedAds);
        Assert.True(game.Manager.readyOpen);
    }

    [Fact]
    public void No_thanks_and_an_unfilled_network_both_show_the_result()
    {
        using (var declined = new GameSceneFixture(ads: s_ads))
        {
            declined.EndMoves();
        Assert.True(declined.Manager.IsMovesOver);
            declined.Play("wait 1.6\ntap continue-close\nframes 2");
            Assert.True(declined.State().popups!["gameOver"]);
        }

        // With a fill rate of 0 there is no advertisement to pay with, so the offer must be
        // skipped, not shown and then refused.
        using var unfilled = new GameSceneFixture(ads: new AdSimulation(FillRate: 0));
        unfilled.EndMoves();
        Assert.True(unfilled.Manager.IsMovesOver);
        unfilled.Play("wait 1.6");
        Assert.True(unfilled.State().popups!["gameOver"]);
        Assert.False(unfilled.State().popups!["continue"]);
    }

    [Fact]
    public void The_keys_answer_the_topmost_popup_the_offer_the_advertisement_and_the_result()
    {
        using (var game = new GameSceneFixture(ads: s_ads))
        {
            game.EndMoves();
            game.Play("wait 1.6\nkey 1\nframes 1");
            Assert.True(game.State().popups!["continue"]);
            // The number key must not reach the tray behind the offer, or a piece would be taken
            // up while the popup waits for an answer.
            Assert.DoesNotContain(game.Tray, piece => piece.isDown);

            game.Play("key enter\nframes 2");
            Assert.Equal("rewarded", game.State().ad);

            // Esc closes the advertisement before its reward: the result, with the interstitial that it brings,
            // which Esc closes only once its close control is there.
            game.Play("key escape\nwait 0.5");
            Assert.True(game.State().popups!["gameOver"]);
            Assert.Equal("interstitial", game.State().ad);
            game.Play("key escape\nframes 2");
            Assert.Equal("interstitial", game.State().ad);
            game.Play($"wait {AdNetworkStandIn.InterstitialCloseAfterSeconds}\nkey escape\nframes 2");
            Assert.Equal("none", game.State().ad);

            // Enter presses the result's main button.
            game.Play("key enter\nwait 1");
            Assert.False(game.State().popups!["gameOver"]);
            Assert.Equal(0, game.Manager.Score);
        }

        using var declined = new GameSceneFixture(ads: s_ads);
        declined.EndMoves();
        // Escape meets the offer here, not an advertisement, and counts as declining it.
        declined.Play("wait 1.6\nkey escape\nframes 2");
        Assert.False(declined.State().popups!["continue"]);
        Assert.True(declined.State().popups!["gameOver"]);
    }

    [Fact]
    public void A_cross_without_blocks_checks_the_moves_at_once_and_a_stuck_tray_ends_again()
    {
        using var game = new GameSceneFixture(ads: s_ads);
        // The drop at (7, 7) leaves only column 4 and row 4 free. Nothing clears, because each
        // other row lacks its column 4 cell and each other column its row 4 cell, and the square
        // can't fit a gap one cell wide. The cross therefore has no blocks to remove, and the
        // continue changes nothing for the tray.
        game.SetBoard("1111.111", "1111.111", "1111.111", "1111.111", "........", "1111.111", "1111.111", "1111.11.");
        game.Single(0);
        game.Big(1);
        game.Use(2);

        game.Play("drag 0 7 7\nwait 1.6\ntap continue-watch\nwait 5.1\ntap ad-close\nwait 1.2");

        Assert.True(game.Manager.IsMovesOver);
        game.Play("wait 1.6");
        Assert.True(game.State().popups!["gameOver"]);
    }

    [Fact]
    public void Only_resumes_after_the_first_notice_ask_for_an_interstitial_and_not_right_after_one_was_shown()
    {
        using var game = new GameSceneFixture(ads: s_ads);
        // The 1.1 s outlast the load, so a missing interstitial is down to the pause notice and
        // not to an advertisement that isn't ready.
        game.Play("wait 1.1\npause\nframes 2");
        Assert.Equal("none", game.State().ad);

        game.Play("resume\nframes 2");
        Assert.Equal("interstitial", game.State().ad);
        Assert.True(game.Manager.readyOpen);

        // This resume comes right after a shown interstitial and is passed over. It also leaves
        // readyOpen false, and the next resume shows one again.
        game.Play("wait 2\ntap ad-close\npause\nresume\nwait 1.1");
        Assert.Equal("none", game.State().ad);
        Assert.False(game.Manager.readyOpen);

        game.Play("pause\nresume\nwait 1.1");
        Assert.Equal("interstitial", game.State().ad);
    }

    /// <summary>The single piece's drop at (6, 0) ends the moves; once the cross has cleared, the long piece fits its row.</summary>
    private static void LayOneDropFromTheEnd(GameSceneFixture game)
    {
        // The scripts count on this tray order: 0 is the single block, 1 the five-long piece, 2
        // the square. Once the single block has landed, neither of the others fits.
        game.SetBoard(PlacementFlowTests.Crowded);
        game.Single(0);
        game.Piece(1, Shape.ShapeType.I3, "11111");
        game.Big(2);
    }

    /// <summary>
    /// Turns "12.5" into "11.1", so boards compare by where blocks lie.
    /// </summary>
    private static string Uncoloured(string row) => new([.. row.Select(c => c == '.' ? '.' : '1')]);

    private static string Rows(IEnumerable<string> rows) => string.Join('/', rows);

    /// <summary>
    /// Undoes the join of Rows at '/', then frees the cross cells, with x as the column and y as
    /// the row: "1111.1.." at y = 4 becomes "........".
    /// </summary>
    private static string WithoutCross(string board) =>
        Rows(board.Split('/').Select((row, y) => new string([.. row.Select((cell, x) => Table.IsInCross(x, y) ? '.' : cell)])));

    /// <summary>
    /// Reads the event file from the start on each call and keeps the order of its lines.
    /// JObject.Parse turns date-like strings into dates, which does no harm to the status,
    /// progression and value used here.
    /// </summary>
    private static List<JObject> CompleteEvents(GameSceneFixture game) =>
        [.. File.ReadAllLines(Path.Combine(game.Folder, AnalyticsStandIn.FileName)).Select(JObject.Parse).Where(e => (string?)e["status"] == "complete")];

    /// <summary>The saved game on disk; <see cref="Board"/> is its board as <see cref="Rows"/> gives it.</summary>
    private sealed record SavedGameOnDisk(string Slots, string Board, int Score, string Tray, int ContinueUsed);

    /// <summary>
    /// Opens a new store on the folder, so it sees what reached the disk and not what the running
    /// game holds. The result is a record, so Assert.Equal compares two saves field by field. A
    /// missing number reads as -1, which no expected value matches.
    /// </summary>
    private static SavedGameOnDisk Saved(GameSceneFixture game)
    {
        var disk = new FileKeyValueStore(game.Folder, new MemoryLog());
        var slots = disk.GetString("listSlots");
        Assert.True(SavedGame.TryReadSlots(slots, 64, game.Table.listSpriteColor.Count, out var cells, out var problem), problem);
        // Cells lie row by row, so (6, 0) is index 6 and (0, 4) is index 32. A colour becomes one
        // digit, which holds for indexes 0 to 9.
        var rows = Enumerable.Range(0, 8).Select(y => string.Concat(Enumerable.Range(0, 8).Select(x => cells[x + (8 * y)] is { isActive: true } cell ? (char)('0' + cell.spriteID) : '.')));
        var tray = string.Join(' ', Enumerable.Range(0, 3).Select(i => $"{disk.GetString($"drag{i}")}/{disk.GetInt($"colorDrag{i}", -1)}"));
        return new SavedGameOnDisk(slots, Rows(rows), disk.GetInt("saveScore", -1), tray, disk.GetInt("continueUsed", -1));
    }

    /// <summary>The board rows of the game saved in <paramref name="folder"/>, read back as a new start reads them.</summary>
    private static List<string> Restored(string folder)
    {
        // The second game gets a folder of its own and only the saved slots, so it can't write
        // into the folder under test.
        using var next = new GameSceneFixture(store =>
        {
            var saved = new FileKeyValueStore(folder, new MemoryLog());
            store.SetString("listSlots", saved.GetString("listSlots"));
        });
        return next.Rows();
    }
}
