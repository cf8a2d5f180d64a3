/*
 * Checks the bit arithmetic of a board held in one ulong, where the cell at column c, row r is bit
 * r * 8 + c. CompletedLines is compared with the plain WalkLines on many random boards and with
 * hand-worked masks on edge cases. The shape forms are checked for their size, their number of
 * anchors and the mask they give at an anchor.
 */
using Cleargrid.Engine.Randomness;
using Cleargrid.Rules;

namespace Cleargrid.Tests.Rules;

public sealed class BoardBitsTests
{
    [Fact]
    public void Completed_lines_found_by_folding_bits_are_those_a_cell_by_cell_walk_finds()
    {
        // The fixed seed gives the same boards on every run, so a failure can be repeated.
        var random = new SeededRandom(3);
        for (var i = 0; i < 20_000; i++)
        {
            // Dense boards, so that full lines, crossings and near-full lines all come up.
            var board = 0UL;
            for (var cell = 0; cell < BoardBits.CellCount; cell++)
            {
                board |= random.Range(0, 10) < 8 ? 1UL << cell : 0UL;
            }

            var (lines, cells) = WalkLines(board);
            Assert.Equal(lines, BoardBits.CompletedLines(board, out var found));
            Assert.Equal(cells, found);
        }
    }

    /// <summary>
    /// The lowest byte is row 0 and bit 0 of each byte is column 0. 0x7F in every byte fills
    /// columns 0 to 6 and no row; with 0x7E in the lowest byte, column 0 has a gap and six columns
    /// remain.
    /// </summary>
    [Theory]
    [InlineData(0UL, 0, 0UL)]
    [InlineData(ulong.MaxValue, 16, ulong.MaxValue)]
    [InlineData(0xFF00000000000000UL, 1, 0xFF00000000000000UL)]
    [InlineData(0x8080808080808080UL, 1, 0x8080808080808080UL)]
    [InlineData(0x7F7F7F7F7F7F7F7FUL, 7, 0x7F7F7F7F7F7F7F7FUL)]
    [InlineData(0x7F7F7F7F7F7F7F7EUL, 6, 0x7E7E7E7E7E7E7E7EUL)]
    public void Edge_boards_complete_the_lines_they_hold(ulong board, int lines, ulong cells)
    {
        Assert.Equal(lines, BoardBits.CompletedLines(board, out var found));
        Assert.Equal(cells, found);
    }

    [Fact]
    public void Every_form_of_the_rules_has_a_fitting_mask_at_every_anchor_where_its_box_lies_on_the_board()
    {
        for (var type = 0; type < ShapeCatalogue.TypeCount; type++)
        {
            foreach (var (turn, flip) in new[] { (false, false), (true, false), (false, true), (true, true) })
            {
                var form = ShapeCatalogue.Form(type, turn, flip);

                Assert.Equal((form.Map.GetLength(1), form.Map.GetLength(0), type), (form.Width, form.Height, form.Type));
                // A box of width w has 9 - w columns to start in. A flat bar of five has 4 * 8 =
                // 32 anchors, and from column 4 it would overhang, so At gives an empty mask
                // there.
                Assert.Equal(form.Anchors.Length, (9 - form.Width) * (9 - form.Height));
                Assert.Equal(0UL, form.At(BoardBits.Side - form.Width + 1, 0));
                // One row down is a shift of 8 and one column right a shift of 1, together 9.
                Assert.Equal(form.Mask << 9, form.At(1, 1));
            }
        }
    }

    private static (int Lines, ulong Cells) WalkLines(ulong board)
    {
        bool Full(Func<int, ulong> cellOf)
        {
            for (var k = 0; k < BoardBits.Side; k++)
            {
                if ((board & cellOf(k)) == 0)
                {
                    return false;
                }
            }

            return true;
        }

        var (lines, cells) = (0, 0UL);
        for (var i = 0; i < BoardBits.Side; i++)
        {
            // Each i is tried as a row and then as a column. A crossing counts as two lines, but
            // its shared cell is set only once in the mask.
            if (Full(k => BoardBits.Cell(k, i)))
            {
                (lines, cells) = (lines + 1, cells | (BoardBits.Row0 << (i * BoardBits.Side)));
            }

            if (Full(k => BoardBits.Cell(i, k)))
            {
                (lines, cells) = (lines + 1, cells | (BoardBits.Column0 << i));
            }
        }

        return (lines, cells);
    }
}
