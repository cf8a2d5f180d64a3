/*
 * Covers the way from a held piece to blocks on the board: the pick point gives an anchor cell,
 * the shape's box and filled cells are checked there, and the drop writes the piece's colour. Two
 * forms of the check are exercised, the Table methods that work on a ShapeClass map and the rules
 * form that works on bit masks. Drop joins them by taking the anchor from the table and placing
 * through Placement. Most tests show a piece, move its pick point and then ask or drop, in that
 * order, since the anchor is read from the piece's present position.
 */
using Cleargrid.Board;
using Cleargrid.Pieces;
using Cleargrid.Rules;
using static Cleargrid.Tests.Board.BoardFixture;

namespace Cleargrid.Tests.Board;

public sealed class TablePlacementTests : IDisposable
{
    private readonly BoardFixture _game = new();

    private Table Table => _game.Table;

    public void Dispose() => _game.Dispose();

    /// <summary>The game's drop of the piece's rules form at the anchor under its pick point; false where it does not fit.</summary>
    private bool Drop()
    {
        var anchor = Table.PointToCellPos(_game.Piece);
        // Covers both refusals in one condition: no piece shown, or an empty mask, which means the
        // form does not fit at the anchor. After the return, piece and cells are both sure to be
        // set.
        if (_game.Piece.Piece is not { } piece || Placement.Cells(Table.Blocks, piece.Form, anchor.x, anchor.y) is not (> 0UL and var cells))
        {
            return false;
        }

        // The score card is thrown away, because these tests look only at the board.
        Placement.Place(Table.Blocks, new ScoreCard(), piece, cells);
        return true;
    }

    /// <summary>
    /// Searches the whole board for the form in its present orientation. It needs a piece that has
    /// been shown; without one the Value access throws.
    /// </summary>
    private bool FitsSomewhere() => _game.Piece.Piece!.Value.Form.FitsSomewhere(Table.Blocks.Blocks);

    [Theory]
    [InlineData(-0.49f, 0f, 0, 0, true)]
    [InlineData(-0.51f, 0f, -1, 0, false)]
    [InlineData(0f, -0.49f, 0, 0, true)]
    [InlineData(0f, -0.51f, 0, -1, false)]
    [InlineData(-0.5f, -0.5f, 0, 0, true)]
    [InlineData(2.5f, 0f, 2, 0, true)]
    [InlineData(3.5f, 0f, 4, 0, true)]
    [InlineData(0f, 2.5f, 0, 2, true)]
    [InlineData(0f, 3.5f, 0, 4, true)]
    [InlineData(6.9f, 7.4f, 7, 7, true)]
    [InlineData(7.51f, 0f, 8, 0, false)]
    [InlineData(0f, 7.51f, 0, 8, false)]
    public void The_pick_point_maps_to_the_nearest_cell_with_halves_to_even(float right, float down, int x, int y, bool fits)
    {
        _game.Show(Shape.ShapeType.O0);
        _game.MovePick(right, down);

        // Rounding goes to the nearest cell and exact halves go to the even one: 2.5 gives 2, 3.5
        // gives 4 and -0.5 gives 0, while -0.51 gives -1. The anchor is not clamped, so it may lie
        // off the board, and TryPlace then refuses it.
        Assert.Equal(P(x, y), Table.PointToCellPos(_game.Piece));
        Assert.Equal(fits, Table.TryPlace(_game.Piece));
    }

    [Fact]
    public void The_anchor_follows_the_piece_at_its_held_scale()
    {
        _game.Show(Shape.ShapeType.O1);
        // Sets the scale of a held piece before moving it; the anchor must come out right at that
        // scale too.
        _game.Piece.Node.LocalScale = _game.Piece.vectorScale;
        _game.MovePick(5f, 1f);

        Assert.Equal(P(5, 1), Table.PointToCellPos(_game.Piece));

        // No cache: moving the piece moves the anchor.
        _game.MovePick(2f, 6f);
        Assert.Equal(P(2, 6), Table.PointToCellPos(_game.Piece));
    }

    [Theory]
    [InlineData(false, 3, 0, true)]
    [InlineData(false, 4, 0, false)]
    [InlineData(true, 0, 3, true)]
    [InlineData(true, 0, 4, false)]
    [InlineData(true, 7, 3, true)]
    public void A_five_long_line_fits_only_while_it_ends_on_the_board(bool vertical, int x, int y, bool fits)
    {
        _game.Show(Shape.ShapeType.I3, turn: vertical);
        _game.MovePick(x, y);

        // A line of five from 3 ends at 3 + 4 = 7, the last index; from 4 it would end at 8.
        // TryPlace goes through the pick point and IsInTable takes the cell directly, and both
        // must agree.
        Assert.Equal(fits, Table.TryPlace(_game.Piece));
        Assert.Equal(fits, Table.IsInTable(_game.Piece.shape, P(x, y)));
    }

    [Fact]
    public void The_bounding_box_must_fit_even_where_the_shape_is_empty()
    {
        // 11 / 01 at column 6: its filled cells (6, 0), (7, 0), (7, 1) would fit, and so does its box.
        // At column 7 the box reaches column 8 although no filled cell does there in row 1 on the left.
        var shape = Shape.Create(Shape.ShapeType.T0);

        Assert.True(Table.IsInTable(shape, P(6, 0)));
        Assert.False(Table.IsInTable(shape, P(7, 0)));

        // A map that is 1 wide but claims a width of 2 is held to its box.
        var padded = new ShapeClass { map = new[,] { { 1 } }, size1 = 2, size2 = 1 };
        // The claimed width decides, not the single map entry: 7 + 2 = 9 passes the edge at 8,
        // while 6 + 2 = 8 just fits.
        Assert.False(Table.IsInTable(padded, P(7, 0)));
        Assert.True(Table.IsInTable(padded, P(6, 0)));
    }

    [Fact]
    public void A_shape_whose_corner_is_empty_is_anchored_at_that_corner()
    {
        _game.Show(Shape.ShapeType.T0, turn: true);
        // Guards the premise: turned, the shape reads 01 / 11, so the anchor (3, 3) is itself left
        // free and the filled cells are (4, 3), (3, 4) and (4, 4).
        Assert.Equal(0, _game.Piece.shape!.map![0, 0]);
        _game.MovePick(3f, 3f);
        Table.CheckShadow(_game.Piece);

        Assert.True(Drop());

        Assert.False(Table.GetSlot(3, 3).IsHasBlock());
        Assert.Equal(
            [
                "........",
                "........",
                "........",
                "....2...",
                "...22...",
                "........",
                "........",
                "........",
            ],
            _game.Rows());
    }

    public static TheoryData<Shape.ShapeType, bool, bool> AllOrientations()
    {
        var data = new TheoryData<Shape.ShapeType, bool, bool>();
        // Enumerating the type means that a newly added shape is covered without editing this
        // list, with four orientations for each.
        foreach (var type in Enum.GetValues<Shape.ShapeType>())
        {
            foreach (var turn in new[] { false, true })
            {
                foreach (var flip in new[] { false, true })
                {
                    data.Add(type, turn, flip);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllOrientations))]
    public void Every_shape_fits_an_empty_board_and_none_a_full_one(Shape.ShapeType type, bool turn, bool flip)
    {
        _game.Show(type, turn, flip);

        Assert.True(FitsSomewhere());

        // The same piece stays shown, so only the board has changed between the two answers.
        _game.FillBoard();
        Assert.False(FitsSomewhere());
    }

    [Fact]
    public void Only_the_present_orientation_is_searched()
    {
        // Room for a horizontal line of three in row 7 and nowhere else.
        _game.SetBoard(
            "00000000",
            "00000000",
            "00000000",
            "00000000",
            "00000000",
            "00000000",
            "00000000",
            "000...00");

        _game.Show(Shape.ShapeType.I1);
        Assert.True(FitsSomewhere());

        // The turned line needs three free cells one above the other, and only row 7 has free
        // cells. A search that also tried other turns would wrongly succeed here.
        _game.Show(Shape.ShapeType.I1, turn: true);
        Assert.False(FitsSomewhere());
    }

    [Fact]
    public void A_drop_takes_the_pieces_colour_and_hides_its_shadow()
    {
        _game.Show(Shape.ShapeType.L0, color: 5);
        _game.MovePick(1f, 6f);
        Table.CheckShadow(_game.Piece);
        // Confirms that the preview was really showing, as otherwise the check that no shadow
        // remains after the drop would prove nothing.
        Assert.Equal(4, Table.listSlots.Count(s => s.IsHasBlur()));

        Assert.True(Drop());

        Assert.Equal([".555....", "...5...."], _game.Rows()[6..]);
        Assert.DoesNotContain(Table.listSlots, s => s.IsHasBlur());
        // The shadow is hidden but its image keeps colour 5, the colour memory that the cell reads
        // later.
        Assert.Same(_game.Color(5), Table.GetSlot(3, 7).BlurImage.Sprite);
    }

    [Fact]
    public void A_drop_without_a_preview_still_takes_the_pieces_colour()
    {
        // A preview of another piece leaves its colour in the shadow images of these cells.
        _game.Show(Shape.ShapeType.O1, color: 3);
        _game.MovePick(2f, 2f);
        Table.CheckShadow(_game.Piece);
        // Hides the shadows but leaves colour 3 in their images. A drop that read its colour from
        // there would give 3 and not 6.
        Table.HideAllBlur();

        _game.Show(Shape.ShapeType.O1, color: 6);
        _game.MovePick(2f, 2f);
        Assert.True(Drop());

        Assert.Equal(["..66....", "..66...."], _game.Rows()[2..4]);
    }

    [Fact]
    public void A_refused_drop_changes_no_cell()
    {
        _game.SetBoard(
            "........",
            "........",
            "...4....",
            "........",
            "........",
            "........",
            "........",
            "7.......");
        _game.Show(Shape.ShapeType.O2, color: 1);
        // From (1, 1) the piece reaches column 3 and row 2, where the block of colour 4 lies.
        _game.MovePick(1f, 1f);
        Table.CheckShadow(_game.Piece);
        // Taken after CheckShadow, so the comparison covers the drop alone.
        var before = _game.Snapshot();

        Assert.False(Drop());
        Assert.Equal(before, _game.Snapshot());
        Assert.DoesNotContain(Table.listSlots, s => s.IsHasBlur());
    }

    [Fact]
    public void The_covered_cells_come_in_loop_order_or_not_at_all()
    {
        var shape = Shape.Create(Shape.ShapeType.T1);

        var cells = Table.GetListSlotByShapeAndPosition(shape, P(2, 5));

        // 111 / 010: columns left to right, rows top to bottom within a column.
        Assert.Equal([P(2, 5), P(3, 5), P(3, 6), P(4, 5)], cells!.Select(s => new PointInt(s.Point.y, s.Point.x)));

        // Blocks (3, 6), the single cell of the shape's second row.
        BoardRows.Put(Table, 3, 6, 0);
        // One blocked cell gives null and not a shortened list, so callers cannot place part of a
        // shape.
        Assert.Null(Table.GetListSlotByShapeAndPosition(shape, P(2, 5)));
        Assert.Null(Table.GetListSlotByShapeAndPosition(shape, P(6, 5)));
        Assert.True(Table.IsOccupied(shape, P(2, 5)));
        // From column 6 a width of three runs to column 8; cells off the board count as occupied.
        Assert.True(Table.IsOccupied(shape, P(6, 5)));
        Assert.False(Table.IsOccupied(shape, P(3, 2)));
    }

    [Fact]
    public void Cells_are_collected_in_board_order_with_their_stored_points()
    {
        Assert.Equal(64, Table.listSlots.Count);
        for (var k = 0; k < 64; k++)
        {
            var slot = Table.listSlots[k];
            // Position k is column k % 8 of row k / 8: k = 10 is GetSlot(2, 1), and its stored
            // point is (1, 2).
            Assert.Same(slot, Table.GetSlot(k % 8, k / 8));
            Assert.Equal($"Slot {k % 8},{k / 8}", slot.Node.Name);

            // Row in x, column in y: the order of the saved game.
            Assert.Equal(P(k / 8, k % 8), slot.Point);
        }

        Assert.Equal((120f, 120f), (Table.sizeCellX, Table.sizeCellY));
        // Compared with a tolerance, since the centre is computed in floating point.
        Assert.True(Table.centerPoint.Length() < 1e-3f);
    }

    [Fact]
    public void Every_child_of_the_board_advances_the_count()
    {
        var stranger = Table.Node.CreateChild("not a cell");
        // The extra child is put in front, so every cell moves up by one sibling index.
        stranger.SetSiblingIndex(0);

        Table.InitSlots();

        Assert.Equal(64, Table.listSlots.Count);
        // Points come from the child index and not from the number of cells found: the first cell
        // is now child 1, giving (0, 1), and the last is child 64, giving (8, 0). The stranger
        // itself is not collected, so the list still holds 64.
        Assert.Equal(P(0, 1), Table.listSlots[0].Point);
        Assert.Equal(P(8, 0), Table.listSlots[63].Point);
    }

    [Theory]
    [InlineData(8, 0)]
    [InlineData(-1, 3)]
    [InlineData(0, 8)]
    [InlineData(3, -1)]
    public void A_cell_off_the_board_is_refused_rather_than_aliased(int x, int y)
    {
        // (8, 0) would otherwise be list position 8, the first cell of the second row.
        Assert.Throws<ArgumentOutOfRangeException>(() => Table.GetSlot(x, y));
        // IsInside answers for the same coordinates without throwing, so it can be asked before
        // GetSlot.
        Assert.False(Table.IsInside(x, y));
    }

    [Fact]
    public void Pieces_and_shapes_without_a_map_fit_nowhere_and_break_nothing()
    {
        var unknown = Shape.Create((Shape.ShapeType)99);
        Assert.False(Table.IsInTable(unknown, P(0, 0)));
        Assert.False(Table.IsInTable(null, P(0, 0)));
        // With no map there is no filled cell to collide, so the answer is false. Not occupied
        // therefore does not mean that a shape fits; IsInTable has to be asked as well.
        Assert.False(Table.IsOccupied(unknown, P(0, 0)));

        // The piece has never shown a shape: no pick point, no fit, no preview, no hint.
        Assert.Null(_game.Piece.shape);
        // (-1, -1) stands for no anchor. It lies off the board, so the later checks refuse it like
        // any other outside cell.
        Assert.Equal(P(-1, -1), Table.PointToCellPos(_game.Piece));
        Assert.False(Table.TryPlace(_game.Piece));
        Assert.False(Drop());
        Table.CheckShadow(_game.Piece);
        Table.ShowHint(_game.Piece);
        Assert.All(_game.Snapshot(), cell => Assert.False(cell.Block || cell.Blur || cell.Hint));
    }

    [Fact]
    public void A_shape_that_claims_more_than_its_map_reads_the_rest_as_empty()
    {
        // Sizes from stored text may disagree with the map; the missing entries are empty, not a crash.
        var claimed = new ShapeClass { map = new[,] { { 1, 1 } }, size1 = 3, size2 = 2 };

        // The claimed box of 3 by 2 just fits at (5, 6), as 5 + 3 and 6 + 2 both give 8; one
        // column further it does not.
        Assert.True(Table.IsInTable(claimed, P(5, 6)));
        Assert.False(Table.IsInTable(claimed, P(6, 6)));
        Assert.False(Table.IsOccupied(claimed, P(5, 6)));
        // Six entries are claimed but only the two filled ones in the map yield cells.
        Assert.Equal(2, Table.GetListSlotByShapeAndPosition(claimed, P(5, 6))!.Count);
    }
}
