using Cleargrid.Board;
using Cleargrid.Rules;

namespace Cleargrid.Tests.Board;

/// <summary>Boards written as eight rows from the top: '.' a free cell, a digit a block of that colour index.</summary>
internal static class BoardRows
{
    public static void Apply(Table table, IReadOnlyList<string> rows) => table.Blocks.Lay(rows);

    /// <summary>A block of <paramref name="colour"/> in cell (<paramref name="x"/>, <paramref name="y"/>), whatever it held.</summary>
    public static void Put(Table table, int x, int y, int colour)
    {
        table.Blocks.Clear(BoardBits.Cell(x, y));
        table.Blocks.Place(BoardBits.Cell(x, y), colour);
    }

    public static void Take(Table table, int x, int y) => table.Blocks.Clear(BoardBits.Cell(x, y));
}
