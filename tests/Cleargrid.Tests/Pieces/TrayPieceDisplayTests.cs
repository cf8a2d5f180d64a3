/*
 * Checks how a tray piece shows a shape in its 5 by 5 grid of blocks. Most tests build a piece
 * through the fixture, show a record on it, and read back which block nodes are active. They cover
 * the placing of the map, the pick point, block count, colour, dimming and clearing, and the
 * refusal of records that do not fit. The last test checks the positions, sizes and scale that the
 * builder gives a piece. Blocks are listed row by row from the top, so column x of row y is at
 * index x + 5 * y.
 */
using System.Numerics;
using System.Text;
using Cleargrid.Engine.UI;
using Cleargrid.Pieces;
using static Cleargrid.Pieces.Shape;

namespace Cleargrid.Tests.Pieces;

public sealed class TrayPieceDisplayTests
{
    [Fact]
    public void An_O0_is_shown_in_slot_2_2_and_its_pick_point_is_that_slot()
    {
        using var fixture = new PiecesFixture();
        var piece = fixture.Piece();

        PiecesFixture.Show(piece, ShapeType.O0);

        Assert.Equal("...../...../..#../...../.....", Grid(piece));
        Assert.Same(piece.GetBlock(new PointInt(2, 2)), piece.pickTransform);
        // Column 2 of row 2 is index 2 + 5 * 2 = 12, the centre of the grid.
        Assert.Same(piece.listBlockCell[12].Node, piece.pickTransform);
        Assert.True(piece.pickTransform!.Active);
    }

    /// <summary>
    /// The pick point is the slot of the map's top-left cell, whether or not that cell holds a
    /// block. The turned map "01/11" has a 0 there, so the pick point is a node that is not active.
    /// </summary>
    [Fact]
    public void A_turned_T0_has_its_pick_point_at_the_hidden_slot_1_1()
    {
        using var fixture = new PiecesFixture();
        var piece = fixture.Piece();

        PiecesFixture.Show(piece, ShapeType.T0, turn: true);

        Assert.Equal("01/11", Maps.Rows(piece.shape!.map!));
        Assert.Equal("...../..#../.##../...../.....", Grid(piece));
        Assert.Same(piece.GetBlock(new PointInt(1, 1)), piece.pickTransform);
        Assert.False(piece.pickTransform!.Active);
    }

    /// <summary>
    /// Width and height are placed independently. I2 is 4 wide and 1 high, so it starts in column 0
    /// of row 2; turned, it starts in column 2 of row 0.
    /// </summary>
    [Theory]
    [InlineData(ShapeType.O0, 0, "...../...../..#../...../.....")]
    [InlineData(ShapeType.I0, 0, "...../...../.##../...../.....")]
    [InlineData(ShapeType.I0, 1, "...../..#../..#../...../.....")]
    [InlineData(ShapeType.I1, 0, "...../...../.###./...../.....")]
    [InlineData(ShapeType.I2, 0, "...../...../####./...../.....")]
    [InlineData(ShapeType.I2, 1, "..#../..#../..#../..#../.....")]
    [InlineData(ShapeType.I3, 0, "...../...../#####/...../.....")]
    [InlineData(ShapeType.I3, 1, "..#../..#../..#../..#../..#..")]
    [InlineData(ShapeType.L0, 0, "...../.###./...#./...../.....")]
    [InlineData(ShapeType.L0, 1, "...../..#../..#../.##../.....")]
    [InlineData(ShapeType.L1, 0, "...../.###./...#./...#./.....")]
    [InlineData(ShapeType.O2, 0, "...../.###./.###./.###./.....")]
    [InlineData(ShapeType.Z0, 1, "...../..#../.##../.#.../.....")]
    public void A_shape_sits_in_the_grid_by_the_offset_rule_of_its_width_and_height(ShapeType type, int turn, string grid)
    {
        using var fixture = new PiecesFixture();
        var piece = fixture.Piece();

        PiecesFixture.Show(piece, type, turn: turn == 1);

        Assert.Equal(grid, Grid(piece));
        // The first offset comes from size1 and gives the column, the second comes from size2 and
        // gives the row.
        var offset = (Offset(piece.shape!.size1), Offset(piece.shape.size2));
        Assert.Same(piece.GetBlock(new PointInt(offset.Item1, offset.Item2)), piece.pickTransform);
    }

    [Theory]
    [InlineData(ShapeType.O2, 9)]
    [InlineData(ShapeType.T0, 3)]
    [InlineData(ShapeType.O0, 1)]
    [InlineData(ShapeType.I3, 5)]
    [InlineData(ShapeType.LB0, 6)]
    [InlineData(ShapeType.Z0, 4)]
    public void Showing_a_shape_sets_its_block_count_to_the_cells_of_value_1(ShapeType type, int blocks)
    {
        using var fixture = new PiecesFixture();
        var piece = fixture.Piece();
        var record = Create(type);
        // The count is still 0 before the shape is shown, so the value checked below must come
        // from SetMap.
        Assert.Equal(0, record.totalBlock);

        piece.SetMap(record);

        // The piece holds the caller's own record and writes the count into it, so a record shared
        // between pieces would be changed for both.
        Assert.Same(record, piece.shape);
        Assert.Equal(blocks, record.totalBlock);
        Assert.Equal(blocks, piece.listBlockCell.Count(b => b.Node.Active));
    }

    [Fact]
    public void Shown_blocks_take_the_sprite_of_the_piece_colour()
    {
        using var fixture = new PiecesFixture();
        var piece = fixture.Piece();

        PiecesFixture.Show(piece, ShapeType.O1, colour: 5);

        Assert.Equal(5, piece.GetColorID());
        Assert.Same(fixture.Colors[5], piece.GetSprite());
        // Only active blocks are compared, as the hidden ones need not carry the colour of the
        // piece.
        Assert.All(piece.listBlockCell.Where(b => b.Node.Active), b => Assert.Same(fixture.Colors[5], b.Sprite));
    }

    [Fact]
    public void A_piece_dimmed_and_then_cleared_shows_full_opacity_with_its_next_shape()
    {
        using var fixture = new PiecesFixture();
        var piece = fixture.Piece();
        PiecesFixture.Show(piece, ShapeType.T1);

        piece.NoMorePlace(true);
        // Dimming halves the opacity of the shown blocks alone; the hidden ones stay at 1.
        Assert.All(piece.listBlockCell, b => Assert.Equal(b.Node.Active ? 0.5f : 1f, b.Alpha));

        piece.ClearBlock();
        Assert.Null(piece.shape);
        Assert.All(piece.listBlockCell, b => Assert.False(b.Node.Active));

        // O2 lights slots that T1 left hidden as well as slots that were dimmed, so an opacity
        // left over from the old shape would show in the check.
        PiecesFixture.Show(piece, ShapeType.O2);
        fixture.Step();
        Assert.Equal(9, piece.listBlockCell.Count(b => b.Node.Active));
        Assert.All(piece.listBlockCell, b => Assert.Equal(1f, b.Alpha));
    }

    [Fact]
    public void Restoring_a_dimmed_piece_gives_every_block_full_opacity()
    {
        using var fixture = new PiecesFixture();
        var piece = fixture.Piece();
        PiecesFixture.Show(piece, ShapeType.L1);
        piece.NoMorePlace(true);

        piece.NoMorePlace(false);

        Assert.All(piece.listBlockCell, b => Assert.Equal(1f, b.Alpha));
    }

    /// <summary>
    /// Each record breaks one condition. Six columns exceed the grid's five; the array of 2 rows
    /// and 3 columns would need size1 = 3 and size2 = 2; and the empty map is refused although its
    /// sizes of 0 agree with it.
    /// </summary>
    public static TheoryData<string, ShapeClass> Unshowable => new()
    {
        { "no map", new ShapeClass { size1 = 1, size2 = 1 } },
        { "six wide", new ShapeClass { map = new int[1, 6], size1 = 6, size2 = 1 } },
        { "sizes disagree with the map", new ShapeClass { map = new int[2, 3], size1 = 2, size2 = 3 } },
        { "empty map", new ShapeClass { map = new int[0, 0] } },
    };

    [Theory]
    [MemberData(nameof(Unshowable))]
    public void A_record_that_cannot_be_shown_leaves_the_piece_empty_with_a_log_line(string problem, ShapeClass record)
    {
        using var fixture = new PiecesFixture();
        var piece = fixture.Piece();
        // The piece starts with a valid shape, so the test also proves that a refused record
        // removes what was shown before.
        PiecesFixture.Show(piece, ShapeType.O0);

        piece.SetMap(record);

        Assert.Null(piece.shape);
        Assert.Null(piece.pickTransform);
        Assert.All(piece.listBlockCell, b => Assert.False(b.Node.Active));
        // The name of the case is passed as the failure message, to tell which record went
        // unreported.
        Assert.True(fixture.Log.HasErrors, problem);
    }

    [Fact]
    public void The_builder_lays_out_25_blocks_of_80_units_row_by_row_from_the_top_left_centred_on_the_piece()
    {
        using var fixture = new PiecesFixture();
        var piece = TrayPieceBuilder.Build(fixture.Canvas, "tray 0", new Vector2(-360f, -700f), fixture.Colors);

        Assert.Equal(new Vector3(-360f, -700f, 0f), piece.Node.LocalPosition);
        // The depth scale stays 1; only width and height are reduced in the tray.
        Assert.Equal(new Vector3(TrayPieceBuilder.TrayScale, TrayPieceBuilder.TrayScale, 1f), piece.Node.LocalScale);
        Assert.Equal(25, piece.listBlockCell.Count);
        for (var y = 0; y < 5; y++)
        {
            for (var x = 0; x < 5; x++)
            {
                var block = piece.listBlockCell[x + (5 * y)];
                Assert.Same(piece.Node, block.Node.Parent);
                // The y axis points up, so row 0 gets the largest y. Slot (0, 0) lies at (-160,
                // 160) and slot (2, 2) at the centre of the piece.
                Assert.Equal(new Vector3((x - 2) * 80f, (2 - y) * 80f, 0f), block.Node.LocalPosition);
                Assert.Equal(new Vector2(80f), block.Node.Require<UiRect>().Size);
            }
        }

        // At the tray scale the press area covers a third of the tray, 360 x 400 canvas units.
        var area = piece.Node.Require<UiRect>().Size * TrayPieceBuilder.TrayScale;
        // The area is set in the piece's own units and shrinks with its scale, so a change to the
        // tray scale alone would alter these figures. They are compared to 3 decimals because of
        // float rounding.
        Assert.Equal(360f, area.X, 3);
        Assert.Equal(400f, area.Y, 3);
    }

    /// <summary>The 5 × 5 grid from the top, "#" for a shown block.</summary>
    private static string Grid(DragDetect piece)
    {
        var text = new StringBuilder();
        for (var y = 0; y < 5; y++)
        {
            if (y > 0)
            {
                text.Append('/');
            }

            for (var x = 0; x < 5; x++)
            {
                text.Append(piece.listBlockCell[x + (5 * y)].Node.Active ? '#' : '.');
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// The empty slots before a shape, equal to (5 - size) / 2 in whole numbers for sizes 1 to 5.
    /// Size 3 gives 1 and is centred; size 2 also gives 1, which leaves the spare slot on the right
    /// or at the bottom.
    /// </summary>
    private static int Offset(int size) => size == 1 ? 2 : size <= 3 ? 1 : 0;
}
