using Cleargrid.Board;

namespace Cleargrid.Tests.Board;

/// <summary>Boards written as eight rows from the top: '.' a free cell, a digit a block of that colour index.</summary>
internal static class BoardRows
{
    public static void Apply(Table table, IReadOnlyList<string> rows)
    {
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                var slot = table.GetSlot(x, y);
                var c = rows[y][x];
                if (c == '.')
                {
                    slot.RemoveBlock();
                }
                else
                {
                    slot.SetBlock(table.listSpriteColor[c - '0']);
                }
            }
        }
    }
}
