/*
 * Checks which drop each bot picks on small drawn boards, and the line and hole counts read from a
 * board's bits. Board turns eight strings into the 64-bit form that bots and BoardBits take.
 * Expected moves name the tray position, then the column and the row of the drop.
 */
using Cleargrid.Engine.Randomness;
using Cleargrid.Lab.Play;
using Cleargrid.Rules;

namespace Cleargrid.Lab.Tests.Play;

public sealed class BotTests
{
    /// <summary>
    /// Each case has a single block at tray position 0, so only the cell decides. In the last case
    /// the cell at column 0, row 0 would complete row 0 alone, while column 3, row 3 completes two
    /// lines.
    /// </summary>
    public static TheoryData<string[], LabMove> GreedyCases => new()
    {
        // The row is completed by the single block, wherever else it could go.
        { ["XXXXXXX.", "........", "........", "........", "........", "........", "........", "........"], new LabMove(0, 7, 0) },

        // No line anywhere: a block in the corner would shut in the cell beside it; the next cell leaves no hole.
        { ["..X.....", ".X......", "........", "........", "........", "........", "........", "........"], new LabMove(0, 1, 0) },

        // Nothing decides: the first in scan order.
        { ["........", "........", "........", "........", "........", "........", "........", "........"], new LabMove(0, 0, 0) },

        // Two lines (row 3 and column 3) beat the one line that comes first in scan order.
        { [".XXXXXXX", "...X....", "...X....", "XXX.XXXX", "...X....", "...X....", "...X....", "...X...."], new LabMove(0, 3, 3) },
    };

    [Theory]
    [MemberData(nameof(GreedyCases))]
    public void The_greedy_bot_prefers_lines_then_fewer_isolated_holes_then_scan_order(string[] rows, LabMove expected)
    {
        var single = TrayShape.Of(new[,] { { 1 } });

        Assert.Equal(expected, new GreedyBot().Choose(Board(rows), [single, null, null]));
    }

    [Fact]
    public void The_greedy_bot_weighs_every_piece_and_skips_used_positions()
    {
        // Row 0 lacks three cells: only the bar of three (piece 2) completes it; piece 0 is used.
        var rows = new[] { "XXXXX...", "........", "........", "........", "........", "........", "........", "........" };
        var bar = TrayShape.Of(new[,] { { 1, 1, 1 } });
        var square = TrayShape.Of(new[,] { { 1, 1 }, { 1, 1 } });

        // The move keeps the bar's tray position, 2, although position 0 is empty. The square
        // covers at most two of the three missing cells of row 0, so it completes no line.
        Assert.Equal(new LabMove(2, 5, 0), new GreedyBot().Choose(Board(rows), [null, square, bar]));
    }

    [Fact]
    public void Bots_offer_only_drops_that_fit_and_none_when_nothing_fits()
    {
        // Three cells are free: column 3 in row 3, and columns 3 and 4 in row 4. No three lie side
        // by side, so the bar never fits.
        var full = Board(["XXXXXXXX", "XXXXXXXX", "XXXXXXXX", "XXX.XXXX", "XXX..XXX", "XXXXXXXX", "XXXXXXXX", "XXXXXXXX"]);
        var bar = TrayShape.Of(new[,] { { 1, 1, 1 } });
        // The first index is the row, so the corner covers the cell at its top left and both cells
        // below. That matches the free cells in just one place.
        var corner = TrayShape.Of(new[,] { { 1, 0 }, { 1, 1 } });
        var random = new RandomBot(new SeededRandom(3));

        Assert.Null(new GreedyBot().Choose(full, [bar, null, null]));
        Assert.Null(random.Choose(full, [bar, null, null]));
        // With one legal drop, each of the 20 draws must give the same move, so a random pick of
        // an unfit drop would soon show.
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(new LabMove(1, 3, 3), random.Choose(full, [bar, corner, null]));
        }
    }

    /// <summary>
    /// The board's edge counts as a wall: in the fourth case the corner cell is isolated by two
    /// blocks and the cell at column 1, row 1 by four. In the last, seven full rows and seven full
    /// columns make 14 lines, and the one free cell is isolated.
    /// </summary>
    [Theory]
    [InlineData(new[] { "XXXXXXXX", "........", "........", "........", "........", "........", "........", "........" }, 1, 0)]
    [InlineData(new[] { "X.......", "X.......", "X.......", "X.......", "X.......", "X.......", "X.......", "X......." }, 1, 0)]
    [InlineData(new[] { "XXXXXXXX", "X.......", "X.......", "X.......", "X.......", "X.......", "X.......", "X......." }, 2, 0)]
    [InlineData(new[] { ".X......", "X.X.....", ".X......", "........", "........", "........", "........", "......X." }, 0, 2)]
    [InlineData(new[] { "XXXXXXXX", "XXXXXXXX", "XXXXXXXX", "XXXXXXXX", "XXXXXXXX", "XXXXXXXX", "XXXXXXXX", "XXXXXXX." }, 14, 1)]
    public void Lines_and_isolated_holes_are_read_off_the_bits(string[] rows, int lines, int isolated)
    {
        var board = Board(rows);

        Assert.Equal(lines, BoardBits.CompletedLines(board, out _));
        Assert.Equal(isolated, BoardBits.IsolatedEmptyCells(board));
    }

    private static ulong Board(string[] rows)
    {
        var board = 0UL;
        for (var y = 0; y < rows.Length; y++)
        {
            for (var x = 0; x < rows[y].Length; x++)
            {
                if (rows[y][x] == 'X')
                {
                    // Column x of row y is bit x + 8y, so the last cell is bit 63. The constant
                    // must be 64 bits wide, because a shift of an int would wrap at 32.
                    board |= 1UL << (x + (8 * y));
                }
            }
        }

        return board;
    }
}
