/*
 * Plays the three lessons through TutorialFixture and checks score, effects, boards and scenes.
 * Pieces are released with the fixture's Drop, which calls the controller directly and steps no
 * frame, so asserts right after it see the first moment of a clear; Settle and Wait then let time
 * pass. One test walks from the first lesson into the game, and the others cover refused drops,
 * the counting score label and the best score. AfterClear works out the expected board from the
 * lesson data, apart from the game's own clearing code.
 */
using System.Globalization;
using System.Numerics;
using Cleargrid.Shared;
using Cleargrid.Art;
using Cleargrid.Engine.UI;
using Cleargrid.Game;
using Cleargrid.Tutorial;

namespace Cleargrid.Tests.Tutorial;

public sealed class TutorialFlowTests
{
    [Fact]
    public void Each_planned_drop_clears_its_lines_scores_like_a_move_and_opens_the_next_lesson_then_the_game()
    {
        using var tut = new TutorialFixture();
        var praise = PraiseArt.For(tut.Runtime).Sprites;
        // Lines also picks the sound: 3 lines must play hits_2 and 4 lines hits_3. Praise is an
        // index into the praise sprites.
        var expected = new (int Lines, int Bonus, int Praise)[] { (3, 80, 1), (3, 80, 1), (4, 120, 2) };
        var score = 0;
        for (var lesson = 0; lesson < 3; lesson++)
        {
            var target = LessonBoards.All[lesson].Target;
            var (lines, bonus, praiseIndex) = expected[lesson];
            // The fixture's Table and Piece look up the current lesson on each read, so this board
            // is held in a local for the asserts that follow the drop.
            var table = tut.Table;
            var blocks = tut.Piece.shape!.totalBlock;
            Assert.True(tut.Controller.listPlayPanel[lesson].Active);
            Assert.True(tut.Controller.tut!.Active);
            // The first two lessons both expect hits_2; without this, the second could pass on the
            // sound of the first.
            tut.Audio.Clear();

            tut.Drop(target.x, target.y);

            // Each piece block counts one point besides the bonus, so the total runs 3 + 80 = 83,
            // then 166, then 166 + 4 + 120 = 290.
            score += blocks + bonus;
            Assert.Equal(score, tut.Controller.Score);
            Assert.Equal(score, tut.Controller.HighScore);
            var text = Assert.Single(tut.FloatingTexts());
            Assert.Equal("+" + bonus, text.Text);
            Assert.Equal(ScoreKeeper.FloatingTextCentreFontSize, text.FontSize);
            // No frame has passed since the drop, so the text must still be at its starting point,
            // before it rises.
            var start = table.Middle + new Vector3(CanvasSpace.ToWorld(ScoreKeeper.FloatingTextOverBoard), 0f);
            Assert.Equal(start.X, text.Node.Position.X, 3);
            Assert.Equal(start.Y, text.Node.Position.Y, 3);
            Assert.Same(praise[praiseIndex], Assert.Single(tut.PraiseTexts()).Sprite);
            Assert.Contains($"hits_{lines - 1}", tut.PlayedOnce());
            Assert.Equal(Lessons.RequiredCells(lesson), tut.BreakEffects());
            Assert.Contains($"{lesson} = {Lessons.RequiredCells(lesson)}", tut.Log.Lines);
            // The cells are already empty on the board here, while the break effects are still
            // showing.
            Assert.Equal(AfterClear(lesson), table.DescribeRows());

            tut.Settle();
            if (lesson < 2)
            {
                Assert.Equal(lesson + 1, tut.Controller.numberTut);
                Assert.False(tut.Controller.listPlayPanel[lesson].Active);
                Assert.True(tut.Controller.listPlayPanel[lesson + 1].Active);
                Assert.True(tut.Controller.tut!.Active);
                Assert.Empty(tut.PraiseTexts());

                // Let this lesson's rising text end, so the next lesson's is the only one.
                tut.Wait(2);
            }
        }

        // The finished board stays a moment without its piece; then the game starts from the tutorial's score.
        Assert.True(tut.Controller.listPlayPanel[2].Active);
        Assert.False(tut.Controller.listDrags[2].Node.Active);
        Assert.Equal(Scenes.Tut, tut.Runtime.SceneName);
        Assert.Equal(290, score);
        // The extra 0.1 s is six frames past the delay, so the scene change does not hang on the
        // exact frame.
        tut.Wait(Cleargrid.Tutorial.Tutorial.PlayDelaySeconds + 0.1);
        Assert.Equal(Scenes.Game, tut.Runtime.SceneName);
        Assert.Equal(1, tut.Store.GetInt("tutorial"));
        tut.Step();
        Assert.Equal(290, tut.Runtime.FindFirst<GameManager>()!.Score);
    }

    /// <summary>
    /// The planned cell is (2, 5), where three columns fill. One column to the left still fills two
    /// of them, 2 × 8 = 16 cells; two to the right fills one, 8 cells; three to the right fills
    /// none. The last two rows do not fit at all, one of them being off the board.
    /// </summary>
    public static TheoryData<int, int, string?> Drops_that_do_not_pass => new()
    {
        // column, row of the pick point, the log line of a drop that fit (none when it did not)
        { 1, 5, "0 = 16" },
        { 4, 5, "0 = 8" },
        { 5, 5, "0 = 0" },
        { 2, 0, null },
        { -3, 12, null },
    };

    [Theory]
    [MemberData(nameof(Drops_that_do_not_pass))]
    public void A_drop_that_misses_the_lesson_is_taken_back_and_changes_nothing(int column, int row, string? logged)
    {
        using var tut = new TutorialFixture();
        var piece = tut.Piece;
        var home = piece.firstPosition;
        var before = tut.Table.DescribeRows();
        tut.Audio.Clear();

        tut.Drop(column, row);
        // Gives the piece time to get back to the tray, as its position is compared exactly below.
        tut.Wait(0.5);

        Assert.Equal(before, tut.Table.DescribeRows());
        Assert.NotNull(piece.shape);
        Assert.Equal(home, piece.Node.Position);
        Assert.Equal(0, tut.Controller.Score);
        Assert.Equal(0, tut.Controller.numberTut);
        Assert.Equal(["hit_line2"], tut.PlayedOnce());
        Assert.Empty(tut.FloatingTexts());
        // Drops that fill one or two lines are taken back too, and must leave no cells marked for
        // clearing behind.
        Assert.Empty(tut.Table.blocksNeedClear);
        if (logged is null)
        {
            Assert.DoesNotContain(tut.Log.Lines, line => line.StartsWith("0 = ", StringComparison.Ordinal));
        }
        else
        {
            Assert.Contains(logged, tut.Log.Lines);
        }
    }

    [Fact]
    public void Two_additions_in_one_frame_count_up_from_the_new_score_cutting_towards_zero_and_end_on_the_full_score()
    {
        using var tut = new TutorialFixture();
        var label = tut.Controller.scoreTxt!;

        tut.Controller.AddMyScore(3, null);
        tut.Controller.AddMyScore(80, null);

        // No frame has run yet: the label shows the first addition in full, and the 80 is what
        // gets counted up.
        Assert.Equal("3", label.Text);
        Assert.Single(tut.FloatingTexts());
        tut.Step();

        // 3 + 80 × (1/60 s of 0.5 s) is 5.67: cut to 5, where the game's count would show 6.
        Assert.Equal("5", label.Text);
        tut.Wait(0.5);
        Assert.Equal("83", label.Text);
        Assert.Equal(83, tut.Controller.Score);
        Assert.Equal("83", tut.Controller.highScoreTxt!.Text);
    }

    /// <summary>
    /// The first drop brings 3 + 80 = 83. A stored best of 40 is overtaken, so 83 is shown; a
    /// stored 500 stays. In both cases the store must keep its old value.
    /// </summary>
    [Theory]
    [InlineData(40, 83)]
    [InlineData(500, 500)]
    public void The_best_shown_beside_the_lessons_score_is_never_below_it_and_the_lessons_never_store_one(int stored, int shown)
    {
        using var tut = new TutorialFixture(store => store.SetInt("highscore", stored));
        var target = LessonBoards.All[0].Target;

        tut.Drop(target.x, target.y);
        tut.Settle();
        tut.Wait(1);

        Assert.Equal(83, tut.Controller.Score);
        Assert.Equal(shown.ToString(CultureInfo.InvariantCulture), tut.Controller.highScoreTxt!.Text);
        Assert.Equal(stored, tut.Store.GetInt("highscore"));
    }

    /// <summary>The lesson's board after its planned drop and the clear: every full line emptied.</summary>
    private static List<string> AfterClear(int lesson)
    {
        var cells = LessonBoards.All[lesson].Rows.Select(row => row.ToCharArray()).ToArray();
        foreach (var (x, y) in LessonShapes.PlannedCells(lesson))
        {
            // Any character but '.' would do, since the checks below ask just whether a cell is
            // empty.
            cells[y][x] = 'x';
        }

        // Rows and columns are both found before anything is emptied, because a cell where two
        // full lines cross counts for both. The ToList calls matter: a lazy query for the columns
        // would run after the rows were emptied and miss them.
        var fullRows = Enumerable.Range(0, 8).Where(y => cells[y].All(c => c != '.')).ToList();
        var fullColumns = Enumerable.Range(0, 8).Where(x => cells.All(row => row[x] != '.')).ToList();
        foreach (var y in fullRows)
        {
            Array.Fill(cells[y], '.');
        }

        foreach (var x in fullColumns)
        {
            foreach (var row in cells)
            {
                row[x] = '.';
            }
        }

        return [.. cells.Select(row => new string(row))];
    }
}
