/*
 * Plays single placements in a real game scene and checks what follows from them: marked cells,
 * bonus, effects, sounds, refill of the tray and the end of moves. Each test builds its own
 * GameSceneFixture, sets the board and the three tray pieces, drops a piece by tray index, column
 * and row, and reads the scene back. Integers forced on the random source must be queued before
 * the drop that empties the tray, because the refill draws them inside that drop. A drop starts a
 * clear effect that refuses further drops, so tests that go on playing after a clear call Settle
 * first.
 */
using System.Numerics;
using Cleargrid.Engine.UI;
using Cleargrid.Game;
using Cleargrid.Pieces;
using Cleargrid.SceneBuilders;
using Cleargrid.Shared;
using static Cleargrid.Pieces.Shape.ShapeType;

namespace Cleargrid.Tests.Game;

/// <summary>
/// Board strings run from the top row to the bottom one, "1" for a filled cell and "." for a free
/// one. Columns and rows count from 0, and a drop names the cell where the piece's top left corner
/// lands.
/// </summary>
public sealed class PlacementFlowTests
{
    private const string Empty = "........";

    /// <summary>No line complete, no room for a 3 × 3 square, room for single blocks: (6, 0) among others.</summary>
    public static readonly string[] Crowded = [".11111..", "1.1111..", "11.111..", "111.11..", "1111.1..", "11111...", "111111..", "111111.."];

    // Tier 0 of the built-in table, by the weighted draw: 13 to 16 draw O0, 20 draws O2.
    private const int DrawO0 = 13;
    private const int DrawO2 = 20;

    /// <summary>A weighted draw, the colour, and the two orientation draws of one piece.</summary>
    private static int[] Draw(int weighted) => [weighted, 0, 0, 0];

    /// <summary>
    /// The drop column counts from 1 here, and the test takes one off. A row and a column share
    /// their corner, so they mark 8 + 8 - 1 = 15 cells, while two rows mark 16.
    /// </summary>
    public static TheoryData<string, string[], string[], int, int, bool> ClearCases => new()
    {
        // name, board, piece rows, drop column, marked cells, text at a cell
        { "one row", [Empty, Empty, Empty, Empty, Empty, Empty, Empty, "1111111."], ["1"], 8, 8, true },
        { "a row and a column", [".......1", ".......1", ".......1", ".......1", ".......1", ".......1", ".......1", "1111111."], ["1"], 8, 15, false },
        { "two rows", [Empty, Empty, Empty, Empty, Empty, Empty, "1111111.", "1111111."], ["1", "1"], 8, 16, false },
    };

    /// <summary>
    /// The bonus is 18 for one line and 45 for two, whether the two are parallel or crossing. Only
    /// the single line places its text on the board cell; the others use the fixed centre and its
    /// own font size.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClearCases))]
    public void A_clear_marks_its_cells_and_shows_the_bonus_text_at_the_fifth_cell_only_for_a_single_line(
        string name, string[] board, string[] pieceRows, int column, int marked, bool atCell)
    {
        using var game = new GameSceneFixture();
        game.SetBoard(board);
        game.Piece(0, I0, pieceRows);
        // Two pieces stay in the tray, so the drop causes no refill that could change what is
        // checked.
        game.Single(1);
        game.Single(2);

        // The piece's bottom row must land on row 7: a piece one row tall is dropped at row 7, one
        // two rows tall at row 6.
        game.Drop(0, column - 1, 8 - pieceRows.Length);

        Assert.True(marked == game.Table.blocksNeedClear.Count, name);
        var text = Assert.Single(game.FloatingTexts());
        var expectedBonus = marked == 8 ? 18 : 45;
        Assert.Equal("+" + expectedBonus, text.Text);
        // The text is read before any time passes, while it is still fully transparent.
        Assert.Equal(0f, text.Alpha);
        var at = text.Node.Position;
        if (atCell)
        {
            // The marked cells of a row are listed from the left, so index 4 is the fifth cell,
            // column 4 of row 7.
            Assert.Same(game.Table.GetSlot(4, 7), game.Table.blocksNeedClear[4]);
            var cell = game.CellWorld(4, 7);
            Assert.Equal(cell.X, at.X, 4);
            Assert.Equal(cell.Y, at.Y, 4);
            Assert.Equal(GameScene.FloatingScoreFontSize, text.FontSize);
        }
        else
        {
            Assert.Equal(0f, at.X, 4);
            Assert.Equal(ScoreKeeper.FloatingTextCentre.Y, at.Y, 4);
            Assert.Equal(ScoreKeeper.FloatingTextCentreFontSize, text.FontSize);
        }

        Assert.Equal(0f, text.Node.LocalPosition.Z);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    public void Seven_or_more_lines_in_one_placement_give_a_bonus_of_200(int lines)
    {
        using var game = new GameSceneFixture();

        // A 5-wide piece two or three rows tall completes its rows and the five columns above it.
        var height = lines - 5;
        // For 7 lines the height is 2: rows 0 to 5 lack their first three cells, and rows 6 and 7
        // hold only those three. The 5 × 2 piece at column 3, row 6 then completes 2 rows and 5
        // columns at once.
        var rows = new string[8];
        for (var y = 0; y < 8; y++)
        {
            rows[y] = y < 8 - height ? "...11111" : "111.....";
        }

        game.SetBoard(rows);
        game.Piece(0, I3, [.. Enumerable.Repeat("11111", height)]);
        game.Single(1);
        game.Single(2);

        game.Drop(0, 3, 8 - height);

        // The piece's own cells lie in both a row and a column but are marked once: 7 × 8 - 10 =
        // 46 cells for 7 lines, 8 × 8 - 15 = 49 for 8.
        Assert.Equal(((height + 5) * 8) - (height * 5), game.Table.blocksNeedClear.Count);
        // Each placed cell scores one point on top of the bonus, giving 210 and 215.
        Assert.Equal((5 * height) + 200, game.Manager.Score);
    }

    [Fact]
    public void Clearing_with_the_third_piece_starts_the_effects_then_refills_the_tray_and_checks_it_at_once()
    {
        using var game = new GameSceneFixture();
        // Every column keeps a gap, columns 0 to 6 on the diagonal and column 7 in row 0, so the
        // drop completes row 7 alone. The gaps left are too narrow for a 3 × 3 square, which makes
        // the two O2 of the new tray unplaceable.
        game.SetBoard(".111111.", "1.111111", "11.11111", "111.1111", "1111.111", "11111.11", "111111.1", "1111111.");
        game.Use(0);
        game.Use(1);
        game.Single(2);
        // Three pieces of four integers each. None may remain after the drop, which shows that the
        // whole refill ran inside it.
        var script = game.Random.Force([.. Draw(DrawO2), .. Draw(DrawO2), .. Draw(DrawO0)]);

        game.Drop(2, 7, 7);

        // The effects have started and the row is already empty for the check of the new tray.
        Assert.True(Global.In(game.Runtime)!.waitForEffect);
        Assert.Equal(8, game.BreakEffects().Count);
        Assert.Equal("........", game.Rows()[7]);
        Assert.Equal(0, script.RemainingIntegers);
        Assert.Equal([O2, O2, O0], game.Tray.Select(p => p.shape!.shapetype));
        Assert.Equal([0.5f, 0.5f, 1f], game.Tray.Select(GameSceneFixture.ShownAlpha));
        // The single block fits in many places, and a hint needs exactly one.
        Assert.Empty(game.HintCells());

        game.Settle();
        Assert.False(Global.In(game.Runtime)!.waitForEffect);
        Assert.Empty(game.Table.blocksNeedClear);
        Assert.Equal([0.5f, 0.5f, 1f], game.Tray.Select(GameSceneFixture.ShownAlpha));
    }

    [Theory]
    [InlineData("new game")]
    [InlineData("lessons")]
    public void A_clear_cut_short_by_leaving_the_scene_lets_go_of_the_effect_flag(string leave)
    {
        using var game = new GameSceneFixture();
        game.SetBoard("........", "........", "........", "........", "........", "........", "........", "1111111.");
        game.Single(0);
        game.Drop(0, 7, 7);
        // The flag must be seen set first, or the check after leaving would pass even if no clear
        // had begun.
        Assert.True(Global.In(game.Runtime)!.waitForEffect);

        if (leave == "new game")
        {
            game.Manager.ResetGame();
        }
        else
        {
            game.Manager.PlayLessons();
        }

        // Nothing in the scene that follows clears the flag: the stopped clear did, as its scene went.
        game.Step();
        Assert.False(Global.In(game.Runtime)!.waitForEffect);
    }

    [Fact]
    public void A_drop_during_the_clear_effect_is_refused_and_the_piece_goes_home()
    {
        using var game = new GameSceneFixture();
        // Both rows lack only column 7. The first drop clears row 7 and leaves (7, 6) free, so the
        // second drop is refused for the running effect and not for want of room.
        game.SetBoard("........", "........", "........", "........", "........", "........", "1111111.", "1111111.");
        game.Single(0);
        game.Single(1);
        game.Drop(0, 7, 7);
        Assert.True(Global.In(game.Runtime)!.waitForEffect);
        var during = game.Rows();
        var score = game.Manager.Score;

        game.Drop(1, 7, 6);

        Assert.Equal(during, game.Rows());
        Assert.Equal(score, game.Manager.Score);
        Assert.NotNull(game.Tray[1].shape);
        game.Settle();
        Assert.Equal(game.Tray[1].firstPosition, game.Tray[1].Node.Position);

        // The very same drop is taken once the effect is over, and it completes row 6.
        game.Drop(1, 7, 6);
        Assert.Equal("........", game.Rows()[6]);
    }

    [Fact]
    public void A_placement_that_clears_nothing_while_another_piece_fits_nowhere_ends_the_moves_at_once()
    {
        using var game = new GameSceneFixture();
        game.SetBoard(Crowded);
        game.Single(0);
        game.Big(1);
        game.Use(2);

        game.Drop(0, 6, 0);

        // The end of moves is flagged inside the drop, but the game still counts as playing until
        // the game over delay has passed.
        Assert.True(game.Manager.IsMovesOver);
        Assert.True(game.Manager.isPlaying);
        // The order counts too: the game over clip comes before the placement's own.
        Assert.Equal([game.Manager.game_over!.Name, game.Manager.PlaceAud!.Name], game.PlayedOnce());

        // The refill check after it found a piece still in the tray and drew nothing.
        Assert.Null(game.Tray[0].shape);
        Assert.Equal(O2, game.Tray[1].shape!.shapetype);
        Assert.Null(game.Tray[2].shape);
    }

    [Fact]
    public void A_fresh_tray_without_a_fitting_piece_is_redrawn_one_random_position_at_a_time_until_a_piece_fits()
    {
        using var game = new GameSceneFixture();
        game.SetBoard(Crowded);
        game.Use(0);
        game.Use(1);
        game.Single(2);
        // After three O2, each redraw takes a tray position and then the four integers of a piece.
        // Position 1 gets another O2, which still does not fit, then an O0, which does and stops
        // the redraws; positions 0 and 2 keep their first pieces.
        var script = game.Random.Force([.. Draw(DrawO2), .. Draw(DrawO2), .. Draw(DrawO2), 1, .. Draw(DrawO2), 1, .. Draw(DrawO0)]);

        game.Drop(2, 6, 0);

        Assert.Equal(0, script.RemainingIntegers);
        Assert.Equal([O2, O0, O2], game.Tray.Select(p => p.shape!.shapetype));

        // The look follows the last check: the redrawn piece was dimmed before and is restored now.
        Assert.Equal([0.5f, 1f, 0.5f], game.Tray.Select(GameSceneFixture.ShownAlpha));
        Assert.False(game.Manager.IsMovesOver);
    }

    [Fact]
    public void The_redraw_of_a_fresh_tray_is_bounded_and_a_table_that_weighs_only_unfitting_shapes_ends_the_game()
    {
        using var game = new GameSceneFixture();
        // The running sums are 5, 9, 11, 11, 12, 13, 13, 17, 20, 21 and on to 23, so a draw of 20
        // falls on index 9, the only entry the second table weighs.
        int[] anything = [5, 4, 2, 0, 1, 1, 0, 4, 3, 1, 1, 0, 1];
        int[] onlyTheBigSquare = [0, 0, 0, 0, 0, 0, 0, 0, 0, 5, 0, 0, 0];
        // The single block dropped below brings the score to 1, which ends the first tier, so the
        // refill already draws from the second table.
        game.Manager.difficultData = [new() { weight = [.. anything], score = 1 }, new() { weight = [.. onlyTheBigSquare], score = 1000 }];
        game.SetBoard(Crowded);
        game.Use(0);
        game.Use(1);
        game.Single(2);
        // Draws made while the scene was set up must not count towards the total below.
        game.Random.ResetCounts();

        game.Drop(2, 6, 0);

        // Three draws of four integers, then each redraw: one position and one draw of four.
        Assert.Equal((3 * 4) + (GameManager.MaxFreshTrayRedraws * 5), game.Random.IntegerDraws);
        Assert.All(game.Tray, piece => Assert.Equal(O2, piece.shape!.shapetype));
        Assert.True(game.Manager.IsMovesOver);
        Assert.Contains(game.Log.Lines, line => line.Contains("after 100 redraws", StringComparison.Ordinal));

        game.Wait(GameManager.GameOverDelaySeconds);
        Assert.False(game.Manager.isPlaying);
        Assert.True(game.Manager.popupGameOver!.IsShown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_one_fitting_piece_gets_a_hint_only_when_it_fits_in_a_single_place(bool singlePlace)
    {
        using var game = new GameSceneFixture();
        // The only free cells are a 2 × 2 hole at columns 2 and 3, plus a second at columns 5 and
        // 6 in the other case. The check is called directly, without a placement, so the full rows
        // stay on the board.
        var rows = Enumerable.Repeat("11111111", 8).ToArray();
        rows[3] = "11..1111";
        rows[4] = "11..1111";
        if (!singlePlace)
        {
            rows[0] = "11111..1";
            rows[1] = "11111..1";
        }

        game.SetBoard(rows);
        game.Piece(0, O1, "11", "11");
        game.Big(1);
        game.Big(2);

        game.Manager.CheckCanPlayMore(false);

        Assert.False(game.Manager.IsMovesOver);
        Assert.Equal([1f, 0.5f, 0.5f], game.Tray.Select(GameSceneFixture.ShownAlpha));
        var expected = singlePlace
            ? new[] { game.Table.GetSlot(2, 3), game.Table.GetSlot(3, 3), game.Table.GetSlot(2, 4), game.Table.GetSlot(3, 4) }
            : [];
        // Sorted by node name, because only the set of hinted cells matters and not their order.
        Assert.Equal(expected.OrderBy(s => s.Node.Name), game.HintCells().OrderBy(s => s.Node.Name));

        // The next check hides the hint before anything else.
        game.Single(0);
        game.Manager.CheckCanPlayMore(false);
        Assert.Empty(game.HintCells());
    }

    [Fact]
    public void The_hit_clips_are_used_in_turn_across_the_scene_and_the_combo_raises_the_bonus_until_a_placement_clears_nothing()
    {
        using var game = new GameSceneFixture();
        var manager = game.Manager;
        var clips = manager.hits.Select(c => c.Name).ToList();
        Assert.True(clips.Count >= 2);
        var gains = new List<int>();

        void Place(bool clear)
        {
            // Board and tray are set afresh each time, so no refill happens and the placements
            // differ only in whether row 7 is completed. The drop at (0, 0) completes nothing.
            game.SetBoard(Empty, Empty, Empty, Empty, Empty, Empty, Empty, "1111111.");
            game.Single(0);
            game.Single(1);
            game.Single(2);
            var before = manager.Score;
            game.Drop(0, clear ? 7 : 0, clear ? 7 : 0);
            gains.Add(manager.Score - before);
            // Without this the next drop would meet the running effect and be refused.
            game.Settle();
        }

        Place(clear: true);
        Place(clear: true);
        Place(clear: false);
        // With the two clears before the miss this makes one clear more than there are clips, so
        // the last one comes round to the first clip.
        for (var i = 2; i <= clips.Count; i++)
        {
            Place(clear: true);
        }

        var played = game.PlayedOnce().Where(clips.Contains).ToList();
        Assert.Equal([.. clips, clips[0]], played);
        // The miss resets the combo but not the clip counter, so the counter holds all the clears
        // and the combo only those after the miss.
        Assert.Equal(clips.Count + 1, manager.countHit);
        Assert.Equal([1 + 18, 1 + 27, 1, 1 + 18, 1 + 27], gains.Take(5));
        Assert.Equal(clips.Count - 1, manager.comboCount);
    }

    [Fact]
    public void Clears_in_a_row_climb_the_combo_to_three_times_the_bonus_and_stay_there()
    {
        using var game = new GameSceneFixture();
        var manager = game.Manager;
        var gains = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            game.SetBoard(Empty, Empty, Empty, Empty, Empty, Empty, Empty, "1111111.");
            game.Single(0);
            game.Single(1);
            game.Single(2);
            var before = manager.Score;
            game.Drop(0, 7, 7);
            gains.Add(manager.Score - before);
            game.Settle();
        }

        // The base bonus of 18 is multiplied by 1, 1.5, 2 and then 3, with one point added for the
        // placed cell. The combo itself goes on counting past the cap.
        Assert.Equal([1 + 18, 1 + 27, 1 + 36, 1 + 54, 1 + 54], gains);
        Assert.Equal(5, manager.comboCount);
    }

    [Fact]
    public void A_score_that_crosses_a_tier_mid_tray_takes_effect_only_at_the_refill()
    {
        using var game = new GameSceneFixture();
        Assert.Equal(0, game.Manager.currentDiffult);
        Assert.Equal(23, game.Model.Dealer.Total);

        // One point short of the next tier: the first block brings 150, yet the dealer keeps its
        // total of 23 until the third drop empties the tray and the refill moves to tier 1, whose
        // total is 22.
        game.SetScore(149);
        game.Single(0);
        game.Single(1);
        game.Single(2);
        game.Drop(0, 0, 0);
        Assert.Equal(150, game.Manager.Score);
        Assert.Equal(0, game.Manager.currentDiffult);
        Assert.Equal(23, game.Model.Dealer.Total);

        game.Drop(1, 2, 0);
        game.Drop(2, 4, 0);
        Assert.Equal(1, game.Manager.currentDiffult);
        Assert.Equal(22, game.Model.Dealer.Total);
        Assert.All(game.Tray, piece => Assert.NotNull(piece.shape));
    }

    [Fact]
    public void A_table_error_at_a_refill_keeps_the_totals_the_pieces_have()
    {
        using var game = new GameSceneFixture();
        // Neither table has the thirteen weights that the tables of the redraw test have.
        // Assigning them changes nothing yet; the third drop's refill meets them, logs the error
        // and leaves the dealer with its earlier total of 23.
        game.Manager.difficultData = [new DifficultData { weight = [1, 2, 3], score = 100 }, new DifficultData { weight = [1], score = 200 }];
        game.Single(0);
        game.Single(1);
        game.Single(2);
        game.Drop(0, 0, 0);
        game.Drop(1, 2, 0);
        game.Drop(2, 4, 0);

        Assert.Contains("ERROR SAI: 0", game.Log.Errors);
        Assert.Equal(0, game.Manager.currentDiffult);
        Assert.Equal(23, game.Model.Dealer.Total);
    }

    [Fact]
    public void A_refused_drop_sends_the_piece_back_with_a_sound_and_changes_nothing_else()
    {
        using var game = new GameSceneFixture();
        game.SetBoard(Empty, Empty, Empty, Empty, Empty, Empty, Empty, "1111111.");
        // The cell (7, 7) is free, but the piece's second cell would lie beyond the last column.
        game.Piece(0, I0, "11");
        game.Single(1);
        game.Single(2);
        // A combo above zero shows that a refused drop leaves it alone, unlike a placement that
        // clears nothing, which resets it.
        game.SetScore(0, combo: 2);
        var before = game.Rows();

        game.Drop(0, 7, 7);

        Assert.Equal(before, game.Rows());
        Assert.Equal(0, game.Manager.Score);
        Assert.Equal(2, game.Manager.comboCount);
        Assert.NotNull(game.Tray[0].shape);
        Assert.Equal([game.Manager.hit_line2!.Name], game.PlayedOnce());
        // The piece needs a moment to travel home and shrink back to its tray scale.
        game.Wait(0.2);
        Assert.Equal(game.Tray[0].firstPosition.X, game.Tray[0].Node.Position.X, 4);
        Assert.Equal(game.Tray[0].firstPosition.Y, game.Tray[0].Node.Position.Y, 4);
        Assert.Equal(new Vector3(TrayPieceBuilder.TrayScale, TrayPieceBuilder.TrayScale, 1f), game.Tray[0].Node.LocalScale);
        Assert.True(game.Tray[0].Node.Get<UiRect>()!.Enabled);
    }
}
