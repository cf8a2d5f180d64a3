/*
 * Checks what a placement earns and how it is shown, partly on the bare rules in ScoreRules and
 * partly in a running game scene. The scene tests set up a board, score or tray, drop a piece or
 * add points directly, and then read the manager's score, which is final at once, while labels and
 * texts catch up as time is stepped on. Boards are given as rows from the top, one character a
 * column, and a drop names the tray slot, the column and the row.
 */
using Cleargrid.Shared;
using System.Globalization;
using Cleargrid.Game;
using Cleargrid.Presentation;
using static Cleargrid.Pieces.Shape.ShapeType;

namespace Cleargrid.Tests.Game;

public sealed class ScoringTests
{
    private const string Empty = "........";

    // The points of a clear by lines (rows) and the combo count before it (columns 0 to 3).
    public static TheoryData<int, int, int> ComboTable()
    {
        // Column 0 is the plain bonus; the others multiply it by 1.5, 2 and 3 and drop the
        // fraction, so two lines after one combo give 45 * 1.5 = 67.5, expected as 67. The bonus
        // does not rise throughout: six lines give 300, seven only 200.
        int[,] points =
        {
            { 18, 27, 36, 54 },
            { 45, 67, 90, 135 },
            { 80, 120, 160, 240 },
            { 120, 180, 240, 360 },
            { 200, 300, 400, 600 },
            { 300, 450, 600, 900 },
            { 200, 300, 400, 600 },
        };
        var data = new TheoryData<int, int, int>();
        for (var lines = 1; lines <= 7; lines++)
        {
            for (var combo = 0; combo <= 3; combo++)
            {
                data.Add(lines, combo, points[lines - 1, combo]);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ComboTable))]
    public void A_clear_bonus_is_multiplied_by_the_combo_count_before_the_placement(int lines, int combo, int points)
    {
        Assert.Equal(points, ScoreRules.ComboPoints(ScoreRules.ClearBonus(lines), combo));
    }

    [Fact]
    public void The_controller_adds_a_clear_bonus_with_the_combo_of_the_game_and_shows_it_rising()
    {
        using var game = new GameSceneFixture();
        // Both lower rows lack only column 7, so the upright two-block piece dropped at column 7,
        // row 6 completes two lines at once.
        game.SetBoard(Empty, Empty, Empty, Empty, Empty, Empty, "1111111.", "1111111.");
        game.SetScore(40, combo: 2);
        game.Piece(0, I0, "1", "1");

        game.Drop(0, 7, 6);

        // 40 from before, 2 for the blocks and the two-line bonus of 45 doubled by the combo of 2.
        // The floating text carries the bonus alone, without the block points.
        Assert.Equal(40 + 2 + 90, game.Manager.Score);
        Assert.Equal("+90", Assert.Single(game.FloatingTexts()).Text);
    }

    [Fact]
    public void The_multiplier_stays_at_three_beyond_a_combo_of_three_and_more_than_seven_lines_stay_at_200()
    {
        // A combo of 12 still only triples the one-line bonus: 18 * 3 = 54.
        Assert.Equal(54, ScoreRules.ComboPoints(ScoreRules.ClearBonus(1), 12));
        Assert.Equal(200, ScoreRules.ClearBonus(16));
        Assert.Equal(0, ScoreRules.ClearBonus(0));
    }

    [Fact]
    public void A_four_block_placement_without_a_clear_adds_4_counting_up_over_half_a_second_with_no_floating_text()
    {
        using var game = new GameSceneFixture();
        game.SetBoard(Empty, Empty, Empty, Empty, Empty, Empty, Empty, Empty);
        game.Piece(0, O1, "11", "11");
        game.Single(1);
        game.Single(2);

        game.Drop(0, 0, 0);

        Assert.Equal(4, game.Manager.Score);
        Assert.Empty(game.FloatingTexts());
        // The score is already 4 while the label still reads 0, so a test of the points must read
        // the manager and not the label.
        Assert.Equal("0", game.Manager.scoreTxt!.Text);
        game.Wait(0.25);
        var halfway = int.Parse(game.Manager.scoreTxt.Text, CultureInfo.InvariantCulture);
        // Any value strictly between 0 and 4 proves the count is under way without fixing its
        // curve; the next wait brings the time to 0.55 seconds, just past its end.
        Assert.InRange(halfway, 1, 3);
        game.Wait(0.3);
        Assert.Equal("4", game.Manager.scoreTxt.Text);
        Assert.Empty(game.FloatingTexts());
    }

    [Fact]
    public void Ten_points_get_no_floating_text_and_eleven_get_one_that_rises_fades_and_goes_back_to_the_pool()
    {
        using var game = new GameSceneFixture();
        // The pool may have nodes out already, so the check compares with this count rather than
        // with zero.
        var lent = game.Pool.LentCount;

        game.Manager.AddMyScore(10, null);
        Assert.Empty(game.FloatingTexts());
        Assert.Equal(lent, game.Pool.LentCount);

        game.Manager.AddMyScore(11, null);
        var text = Assert.Single(game.FloatingTexts());
        Assert.Equal("+11", text.Text);
        // The starting height has to be read before any time passes, as the rise is measured from
        // it.
        var y0 = text.Node.LocalPosition.Y;
        Assert.Equal(0f, text.Node.LocalPosition.X);

        game.Wait(0.45);
        Assert.Equal(y0 + ScoreKeeper.FloatingTextRise, text.Node.LocalPosition.Y, 3);
        Assert.Equal(1f, text.Alpha);

        // 1.45 seconds in, the text is partly faded and must still be on loan; the last wait, to
        // 1.7 seconds, takes it past its end.
        game.Wait(1.0);
        Assert.InRange(text.Alpha, 0.01f, 0.99f);
        Assert.True(game.Pool.IsLent(text.Node));

        game.Wait(0.25);
        Assert.False(game.Pool.IsLent(text.Node));
        Assert.False(text.Node.ActiveInTree);
        // The 10 points that showed no text count all the same: 10 + 11 = 21.
        Assert.Equal(21, game.Manager.Score);
    }

    [Fact]
    public void Block_points_and_a_bonus_in_one_placement_make_the_label_jump_to_the_block_points_and_count_up_the_bonus()
    {
        using var game = new GameSceneFixture();
        // The single block fills the last gap of the bottom row: 1 block point plus the one-line
        // bonus of 18 makes 19.
        game.SetBoard(Empty, Empty, Empty, Empty, Empty, Empty, Empty, "1111111.");
        game.Single(0);
        game.Single(1);
        game.Single(2);

        game.Drop(0, 7, 7);

        Assert.Equal(19, game.Manager.Score);
        // With a bonus in the same placement the block point shows at once and only the 18 are
        // counted up, unlike a placement without a clear, whose points count up from the old
        // score.
        Assert.Equal("1", game.Manager.scoreTxt!.Text);
        game.Wait(0.25);
        Assert.InRange(int.Parse(game.Manager.scoreTxt.Text, CultureInfo.InvariantCulture), 2, 18);
        game.Wait(0.3);
        Assert.Equal("19", game.Manager.scoreTxt.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_a_best_is_beaten_the_best_label_counts_with_the_score_never_below_it_and_ends_on_the_new_best(bool secondWithinTheCount)
    {
        using var game = new GameSceneFixture(store => store.SetInt("highscore", 100));
        var manager = game.Manager;
        var best = manager.highScoreTxt!;
        var score = manager.scoreTxt!;
        Assert.Equal("100", best.Text);
        // Starting 2 short of the best, 5 points pass it by 3: the stored best becomes 103 at
        // once, while its label has to wait for the score label.
        game.SetScore(98);

        manager.AddMyScore(5, null);
        Assert.Equal(103, manager.HighScore);
        var seen = new List<string> { best.Text };
        for (var frame = 0; frame < 70; frame++)
        {
            // The second award arrives while the first may still be counting, so the count must
            // carry on to 98 + 5 + 7 = 110 without a step back.
            if (secondWithinTheCount && frame == 15)
            {
                manager.AddMyScore(7, null);
            }

            game.Step();
            Assert.True(int.Parse(best.Text, CultureInfo.InvariantCulture) >= int.Parse(score.Text, CultureInfo.InvariantCulture), $"best {best.Text} beside score {score.Text}");
            // Only changes are kept, so the list holds the successive values of the label and not
            // one entry a frame.
            if (seen[^1] != best.Text)
            {
                seen.Add(best.Text);
            }
        }

        // It stays put until the score reaches it, only rises, and ends on the best.
        var end = secondWithinTheCount ? 110 : 103;
        var values = seen.Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(end, manager.HighScore);
        Assert.Equal(100, values[0]);
        Assert.Equal(end, values[^1]);
        Assert.Equal(values.Order(), values);
        // From 100 to 103 there are just four whole numbers, so in the shorter case the label must
        // have shown each of them.
        Assert.True(values.Count > 3, "the best counts up with the score rather than jumping");
    }

    [Fact]
    public void Points_handed_over_by_the_lessons_are_the_best_at_once_where_they_pass_it()
    {
        // The points have to be handed over before the game scene starts, since the start is what
        // takes them up; 290 passes the stored 40 and both labels show it without counting.
        using var game = new GameSceneFixture(store => store.SetInt("highscore", 40), beforeGame: runtime => ScenesManager.In(runtime)!.GiveLessonPoints(290));

        Assert.Equal(290, game.Manager.Score);
        Assert.Equal(290, game.Manager.HighScore);
        Assert.Equal("290", game.Manager.highScoreTxt!.Text);
        Assert.Equal("290", game.Manager.scoreTxt!.Text);
    }

    [Theory]
    [InlineData(1, -1)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    public void A_clear_of_more_than_one_line_shows_the_praise_text_chosen_by_its_marked_cells_and_the_text_goes_back_by_itself(int rows, int praise)
    {
        using var game = new GameSceneFixture();
        var board = Enumerable.Repeat(Empty, 8).ToArray();
        for (var y = 8 - rows; y < 8; y++)
        {
            board[y] = "1111111.";
        }

        game.SetBoard(board);
        // The given rows make the shape, here a column as tall as the rows to clear, whatever
        // length the type has elsewhere.
        game.Piece(0, I2, [.. Enumerable.Repeat("1", rows)]);
        game.Single(1);
        game.Single(2);

        game.Drop(0, 7, 8 - rows);

        // The marked cells decide the text: two rows mark 16 and get index 0, three mark 24 and
        // get 1, four mark 32 and get 2. One row marks 8, too few for a text, which the data gives
        // as -1.
        Assert.Equal(rows * 8, game.Table.blocksNeedClear.Count);
        var shown = game.PraiseTexts();
        if (praise < 0)
        {
            Assert.Empty(shown);
            return;
        }

        var text = Assert.Single(shown);
        Assert.Same(game.Manager.listEffTxtSprite[praise], text.Sprite);
        Assert.Equal(0f, text.Node.Position.X, 4);
        Assert.Equal(2f, text.Node.Position.Y, 4);

        game.Wait(PraiseText.ShowSeconds + 0.1);
        Assert.Empty(game.PraiseTexts());
        Assert.False(game.Pool.IsLent(text.Node));
    }

    [Fact]
    public void A_row_and_a_column_earn_the_first_praise_text()
    {
        using var game = new GameSceneFixture();
        // Column 7 and the bottom row share the missing corner. Whether that cell is counted once
        // or twice, 15 or 16 marked cells both lie in the range of the first text.
        game.SetBoard(".......1", ".......1", ".......1", ".......1", ".......1", ".......1", ".......1", "1111111.");
        game.Single(0);
        game.Single(1);
        game.Single(2);

        game.Drop(0, 7, 7);

        Assert.Same(game.Manager.listEffTxtSprite[0], Assert.Single(game.PraiseTexts()).Sprite);
    }

    /// <summary>
    /// The pairs sit on either side of each limit: a text starts at 9 cells, the second at 17 and
    /// the third at 25, which also serves a full board of 64.
    /// </summary>
    [Theory]
    [InlineData(8, -1)]
    [InlineData(9, 0)]
    [InlineData(16, 0)]
    [InlineData(17, 1)]
    [InlineData(24, 1)]
    [InlineData(25, 2)]
    [InlineData(64, 2)]
    public void The_praise_text_position_follows_the_marked_cell_count(int cells, int position) =>
        Assert.Equal(position, ScoreRules.PraiseIndex(cells));
}
