/*
 * Checks what the board shows without changing its blocks: the shadow of a held piece, the
 * recolouring of lines the drop would complete, the hint for a last remaining place, and the
 * greying of the board. CheckShadow is called again after each move and must undo what its
 * previous call showed. The hint is guarded by Table.isShowHint, while greying runs as tweens that
 * advance only when the fixture steps. The random source is shared with the fixture so that its
 * draws can be counted.
 */
using Cleargrid.Board;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.UI;
using Cleargrid.Pieces;
using static Cleargrid.Tests.Board.BoardFixture;

namespace Cleargrid.Tests.Board;

public sealed class TablePreviewTests : IDisposable
{
    /// <summary>
    /// The fixed seed repeats the same sequence in each run, and the wrapper counts the float
    /// draws.
    /// </summary>
    private readonly CountingRandom _random = new(new SeededRandom(11));
    private readonly BoardFixture _game;

    /// <summary>
    /// The fixture is made here because a field initialiser may not refer to another instance
    /// field.
    /// </summary>
    public TablePreviewTests() => _game = new BoardFixture(_random);

    private Table Table => _game.Table;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Lists the shadowed cells in board order, row by row, turned from the stored (row, column)
    /// into (column, row).
    /// </summary>
    private List<PointInt> Shadowed() =>
        Table.listSlots.Where(s => s.IsHasBlur()).Select(s => new PointInt(s.Point.y, s.Point.x)).ToList();

    [Fact]
    public void The_shadow_shows_where_the_piece_fits_and_nowhere_else()
    {
        _game.SetBoard(
            "........",
            "........",
            "...3....",
            "........",
            "........",
            "........",
            "........",
            "........");
        _game.Show(Shape.ShapeType.O1, color: 4);

        _game.MovePick(1f, 1f);
        Table.CheckShadow(_game.Piece);
        Assert.Equal([P(1, 1), P(2, 1), P(1, 2), P(2, 2)], Shadowed());
        Assert.All(Table.listSlots.Where(s => s.IsHasBlur()), s => Assert.Same(_game.Color(4), s.BlurImage.Sprite));

        // Over a block: nothing, and the last frame's shadow is gone.
        _game.MovePick(2f, 1f);
        Table.CheckShadow(_game.Piece);
        Assert.Empty(Shadowed());

        // Shows the shadow again first, so that the empty result at (7, 7) proves it was removed.
        // There the 2 by 2 piece would reach column 8.
        _game.MovePick(1f, 1f);
        Table.CheckShadow(_game.Piece);
        _game.MovePick(7f, 7f);
        Table.CheckShadow(_game.Piece);
        Assert.Empty(Shadowed());

        _game.MovePick(-3f, 1f);
        Table.CheckShadow(_game.Piece);
        Assert.Empty(Shadowed());
    }

    [Fact]
    public void A_drop_that_completes_a_row_and_a_column_recolours_both_until_the_piece_moves_on()
    {
        // Row 3 lacks (5, 3), column 6 lacks (6, 4); the crossing cell (6, 3) holds a block.
        var rows = new[]
        {
            "......0.",
            "......1.",
            "......2.",
            "01234.56",
            "........",
            "......3.",
            "......4.",
            "......5.",
        };
        _game.SetBoard(rows);
        // Keeps each block's sprite before any preview, both for the colours expected now and for
        // the comparison after the piece moves on.
        var own = _game.Snapshot();
        // Map rows run downwards: from (5, 3) the piece fills (5, 3), (5, 4) and (6, 4). Its empty
        // corner falls on the block at (6, 3), which must not stop it.
        _game.Show(new[,] { { 1, 0 }, { 1, 1 } }, color: 7);

        _game.MovePick(5f, 3f);
        Table.CheckShadow(_game.Piece);

        Assert.Equal([P(5, 3), P(5, 4), P(6, 4)], Shadowed());
        // Row 3 and column 6 give 16 entries, and the set folds the shared (6, 3) into one.
        var lines = new HashSet<PointInt>(Enumerable.Range(0, 8).SelectMany(i => new[] { P(i, 3), P(6, i) }));
        foreach (var slot in Table.listSlots.Where(s => s.IsHasBlock()))
        {
            var cell = new PointInt(slot.Point.y, slot.Point.x);
            // The stored point has the row in x, so x * 8 + y is the cell's index in the snapshot.
            var expected = lines.Contains(cell) ? _game.Color(7) : own[slot.Point.x * 8 + slot.Point.y].BlockSprite;
            Assert.True(ReferenceEquals(expected, slot.BlockImage.Sprite), $"cell {cell} shows the wrong colour");
        }

        Assert.Same(_game.Color(7), Table.GetSlot(6, 3).BlockImage.Sprite);

        // One cell further the drop completes nothing: every block has its own colour back.
        _game.MovePick(4f, 4f);
        // The piece now covers (4, 4), (4, 5) and (5, 5), and neither row 4 nor row 5 becomes
        // full.
        Table.CheckShadow(_game.Piece);
        Assert.Equal([P(4, 4), P(4, 5), P(5, 5)], Shadowed());
        Assert.Equal(rows, _game.Rows());
        var after = _game.Snapshot();
        for (var k = 0; k < 64; k++)
        {
            if (own[k].Block)
            {
                Assert.Same(own[k].BlockSprite, after[k].BlockSprite);
            }
        }
    }

    [Fact]
    public void A_hint_marks_the_only_place_left_and_nothing_when_there_are_more()
    {
        _game.SetBoard(
            "00000000",
            "00000000",
            "00000000",
            "00000000",
            "00000000",
            "000..000",
            "000..000",
            "00000000");

        // The single cell fits in each of the four holes, so there is no only place to point at.
        _game.Show(Shape.ShapeType.O0);
        Table.ShowHint(_game.Piece);
        Assert.False(Table.isShowHint);
        Assert.DoesNotContain(Table.listSlots, s => s.hint!.Active);

        _game.Show(Shape.ShapeType.O1);
        Table.ShowHint(_game.Piece);
        Assert.True(Table.isShowHint);
        // The board lists these cells row by row, so they are sorted by column and then row to
        // match the expected order.
        Assert.Equal(
            [P(3, 5), P(3, 6), P(4, 5), P(4, 6)],
            Table.listSlots.Where(s => s.hint!.Active).Select(s => new PointInt(s.Point.y, s.Point.x)).OrderBy(p => p.x).ThenBy(p => p.y));

        Table.HideHint();
        Assert.False(Table.isShowHint);
        Assert.DoesNotContain(Table.listSlots, s => s.hint!.Active);
    }

    [Fact]
    public void Hiding_a_hint_that_is_not_shown_changes_nothing()
    {
        // A marker shown by hand is not the board's hint, so the board leaves it alone.
        Table.GetSlot(2, 2).SetHint(true);
        var before = _game.Snapshot();

        Table.HideHint();

        Assert.Equal(before, _game.Snapshot());
        Assert.False(Table.isShowHint);
    }

    [Fact]
    public void The_hint_marker_pulses_while_shown_and_rests_when_hidden()
    {
        var slot = Table.GetSlot(1, 1);
        var image = slot.hint!.Get<UiImage>()!;

        slot.SetHint(true);
        _game.Step(20);
        Assert.True(image.Alpha < 1f);

        slot.SetHint(false);
        // Hiding must stop the tween and also restore full alpha; otherwise the next hint would
        // start from a half-faded marker.
        Assert.Equal(1f, image.Alpha);
        Assert.False(_game.Runtime.Tweens.IsAnimating(image));
    }

    [Fact]
    public void Grey_out_turns_every_block_grey_within_one_and_a_half_seconds()
    {
        _game.FillBoard();
        // Leaves one cell without a block, to show that greying treats empty cells like the
        // others.
        BoardRows.Take(Table, 0, 0);
        // Only the difference is checked, so draws made while the board was set up do not matter.
        var draws = _random.FloatDraws;

        Table.GrayBlock();

        // One random draw is made for each of the 64 cells, the empty one included.
        Assert.Equal(64, _random.FloatDraws - draws);
        Assert.All(Table.listSlots, s => Assert.Equal(0f, s.BlockImage.Material!.GetFloat(Slot.GrayscaleProperty)));
        _game.Step(30);
        var partway = Table.listSlots.Select(s => s.BlockImage.Material!.GetFloat(Slot.GrayscaleProperty)).ToList();
        // After 30 of the 90 steps some cells have not begun while others are under way, so the
        // cells do not all start together.
        Assert.Contains(partway, v => v == 0f);
        Assert.Contains(partway, v => v > 0f);

        _game.Step(60);
        Assert.All(Table.listSlots, s => Assert.Equal(1f, s.BlockImage.Material!.GetFloat(Slot.GrayscaleProperty)));

        // Each cell greys its own copy; the builder's shared material stays as it was.
        Assert.Equal(64, Table.listSlots.Select(s => s.BlockImage.Material).Distinct().Count());
        // Stepping on well past the end shows that the grey stays and does not fade back.
        _game.Step(120);
        Assert.All(Table.listSlots, s => Assert.Equal(1f, s.BlockImage.Material!.GetFloat(Slot.GrayscaleProperty)));
    }
}
