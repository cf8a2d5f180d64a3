using System.Numerics;

namespace Cleargrid.Rules;

/// <summary>
/// The 8 × 8 board as 64 bits, bit x + 8 y for column x and row y from the top: fit is a mask test and a full line
/// a comparison, so the rules and the lab's bots weigh a move without touching a cell.
/// </summary>
public static class BoardBits
{
    public const int Side = 8;

    public const int CellCount = Side * Side;

    public const ulong Row0 = 0xFFUL;

    public const ulong Column0 = 0x0101010101010101UL;

    private const ulong Column7 = Column0 << 7;

    /// <summary>The bit of cell (<paramref name="column"/>, <paramref name="row"/>).</summary>
    public static ulong Cell(int column, int row) => 1UL << (column + (row * Side));

    /// <summary>The completed rows and columns of <paramref name="board"/>, as a count and as the cells they cover.</summary>
    public static int CompletedLines(ulong board, out ulong cells)
    {
        // Folding each row onto its first bit and each column onto the first row leaves one bit per full line.
        var rows = board & (board >> 1);
        rows &= rows >> 2;
        rows &= rows >> 4;
        rows &= Column0;
        var columns = board & (board >> 32);
        columns &= columns >> 16;
        columns &= columns >> 8;
        columns &= Row0;
        cells = (rows * Row0) | (columns * Column0);
        return BitOperations.PopCount(rows) + BitOperations.PopCount(columns);
    }

    /// <summary>Empty cells whose four neighbours are all blocks or the board's edge: only a single block can ever fill them.</summary>
    public static int IsolatedEmptyCells(ulong board)
    {
        var empty = ~board;
        var emptyNeighbour = ((empty >> 1) & ~Column7) | ((empty << 1) & ~Column0) | (empty >> Side) | (empty << Side);
        return BitOperations.PopCount(empty & ~emptyNeighbour);
    }
}
