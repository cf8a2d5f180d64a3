using System.Numerics;

namespace Cleargrid.Lab.Play;

/// <summary>
/// The 8 × 8 board as 64 bits, bit x + 8 y for column x and row y from the top: what a bot looks at to weigh
/// its moves. The game itself keeps the cells; the bot only reads them.
/// </summary>
public static class BitBoard
{
    public const int Side = 8;

    private const ulong Row0 = 0xFFUL;
    private const ulong Column0 = 0x0101010101010101UL;
    private const ulong Column7 = Column0 << 7;

    /// <summary>The mask of <paramref name="map"/> (rows by columns, 1 = block) with its top-left cell on bit 0.</summary>
    public static ulong MaskOf(int[,] map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var mask = 0UL;
        for (var r = 0; r < map.GetLength(0); r++)
        {
            for (var c = 0; c < map.GetLength(1); c++)
            {
                if (map[r, c] == 1)
                {
                    mask |= 1UL << ((r * Side) + c);
                }
            }
        }

        return mask;
    }

    /// <summary>The completed rows and columns of <paramref name="board"/>, as a count and as the cells they cover.</summary>
    public static int CompletedLines(ulong board, out ulong cells)
    {
        cells = 0;
        var lines = 0;
        for (var i = 0; i < Side; i++)
        {
            var row = Row0 << (i * Side);
            if ((board & row) == row)
            {
                cells |= row;
                lines++;
            }

            var column = Column0 << i;
            if ((board & column) == column)
            {
                cells |= column;
                lines++;
            }
        }

        return lines;
    }

    /// <summary>Empty cells whose four neighbours are all blocks or the board's edge: only a single block can ever fill them.</summary>
    public static int IsolatedEmptyCells(ulong board)
    {
        var empty = ~board;
        var emptyNeighbour = ((empty >> 1) & ~Column7) | ((empty << 1) & ~Column0) | (empty >> Side) | (empty << Side);
        return BitOperations.PopCount(empty & ~emptyNeighbour);
    }
}
