/*
 * Checks how completed lines are found and how the cells to clear are collected in
 * Table.blocksNeedClear. Placement.Completes counts the lines and returns their cells as a 64-bit
 * mask, MarkCleared turns the mask into slots, and AfterSync empties the list again. Marking
 * leaves the blocks in place, and the order of the list matters to callers that pick a cell by its
 * position. The centre cross and the check that may count shadows are covered as well.
 */
using Cleargrid.Board;
using Cleargrid.Pieces;
using Cleargrid.Rules;
using static Cleargrid.Tests.Board.BoardFixture;

namespace Cleargrid.Tests.Board;

public sealed class TableLinesTests : IDisposable
{
    private readonly BoardFixture _game = new();

    private Table Table => _game.Table;

    public void Dispose() => _game.Dispose();

    private static IEnumerable<PointInt> Row(int y) => Enumerable.Range(0, 8).Select(x => P(x, y));

    private static IEnumerable<PointInt> Column(int x) => Enumerable.Range(0, 8).Select(y => P(x, y));

    /// <summary>
    /// Slots store the row in Point.x and the column in Point.y; the swap gives (column, row), the
    /// form that P, Row and Column use.
    /// </summary>
    private List<PointInt> Marked() => Table.blocksNeedClear.Select(s => new PointInt(s.Point.y, s.Point.x)).ToList();

    /// <summary>
    /// Each case holds a name, the board, the number of lines and the cells expected in order. A
    /// crossing cell is listed once, so row 3 with column 6 gives 8 + 7 = 15 cells. On the full
    /// board 16 lines give only 64 cells, all of them already covered by the rows.
    /// </summary>
    public static TheoryData<string, string[], int, PointInt[]> Boards() => new()
    {
        {
            "no line",
            ["1111111.", ".2......", ".2......", ".2......", ".2......", ".2......", ".2......", "........"],
            0,
            []
        },
        {
            "row 2",
            ["........", "........", "33333333", "........", "....5...", "........", "........", "........"],
            1,
            [.. Row(2)]
        },
        {
            "column 5",
            [".....4..", ".....4..", ".....4..", ".....4..", ".....4..", ".....4..", ".....4..", "1....4.."],
            1,
            [.. Column(5)]
        },
        {
            "row 3 and column 6 crossing",
            ["......2.", "......2.", "......2.", "11111111", "......2.", "......2.", "......2.", "......2."],
            2,
            [.. Row(3), .. Column(6).Where(p => p.y != 3)]
        },
        {
            "rows 1 and 6",
            ["........", "66666666", "........", "........", "........", "........", "77777777", "........"],
            2,
            [.. Row(1), .. Row(6)]
        },
        {
            "full board",
            ["01234567", "12345670", "23456701", "34567012", "45670123", "56701234", "67012345", "70123456"],
            16,
            [.. Enumerable.Range(0, 8).SelectMany(Row)]
        },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Completed_rows_then_columns_are_marked_once_each_in_reading_order(string name, string[] rows, int lines, PointInt[] marked)
    {
        _game.SetBoard(rows);

        Assert.True(lines == Placement.Completes(Table.Blocks, 0UL, out var cells), name);
        // The mask has no order of its own, so the order compared below is the one MarkCleared
        // produces.
        Table.MarkCleared(cells);

        Assert.Equal(marked, Marked());
        if (marked.Length == 8)
        {
            // The bonus text sits at the fifth cell: (4, y) of a row, (x, 4) of a column.
            Assert.True(marked[4].x == 4 || marked[4].y == 4, name);
        }

        // Marking removes nothing: the caller's effect does.
        Assert.Equal(rows, _game.Rows());
    }

    [Fact]
    public void The_centre_cross_is_marked_column_first_with_the_centre_once()
    {
        _game.SetBoard(
            "....1...",
            "........",
            "........",
            "........",
            "2...3..4",
            "........",
            "........",
            "....5...");

        // The mask of all occupied cells is passed, and only those in column 4 or row 4 are
        // marked: three from the column, then two from the row, as (4, 4) is already in.
        Table.MarkCross(Table.Blocks.Blocks);

        Assert.Equal([P(4, 0), P(4, 4), P(4, 7), P(0, 4), P(7, 4)], Marked());

        // The list is emptied first, so that the empty result below is due to the zero mask and
        // not to leftovers.
        Table.AfterSync();
        Table.MarkCross(0UL);
        Assert.Empty(Table.blocksNeedClear);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_line_with_a_shadow_counts_as_complete_only_when_shadows_are_asked_for(bool column)
    {
        // Fills seven of the eight cells and leaves the one at index 7 for the shadow: (3, 7) in
        // the column case, (7, 3) in the row case.
        for (var i = 0; i < 7; i++)
        {
            BoardRows.Put(Table, column ? 3 : i, column ? i : 3, i);
        }

        bool Done(bool checkBlur) => column ? Table.IsColLineDone(3, checkBlur) : Table.IsRowLineDone(3, checkBlur);

        // Seven blocks are not enough even when shadows count, so the later success is owed to the
        // shadow alone.
        Assert.False(Done(true));
        Table.ShowBlur(column ? 3 : 7, column ? 7 : 3, _game.Color(0));

        Assert.True(Done(true));
        Assert.False(Done(false));
    }

    [Fact]
    public void The_marked_list_is_the_boards_own_and_is_emptied_in_place()
    {
        _game.SetBoard(["........", "22222222", .. Enumerable.Repeat("........", 6)]);
        // A row takes eight bits of the mask, so shifting the mask of row 0 by eight selects row
        // 1.
        Table.MarkCleared(BoardBits.Row0 << 8);
        var list = Table.blocksNeedClear;
        Assert.Equal(8, list.Count);

        Table.AfterSync();

        Assert.Empty(list);
        // The same instance is reused, so code that needs the marked cells after AfterSync must
        // copy them first.
        Assert.Same(list, Table.blocksNeedClear);
    }

}
