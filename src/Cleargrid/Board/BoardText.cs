using System.Text;

namespace Cleargrid.Board;

/// <summary>The board as text, for the state dump and the tests.</summary>
public static class BoardText
{
    /// <summary>
    /// The colour index of the block placed in the cell (its position in the board's colour list), or -1 for a free
    /// cell. A clear preview recolours the block image for a while; the placed colour is the one its shadow image keeps.
    /// </summary>
    public static int ColorIndexOf(Table board, Slot slot)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(slot);
        return slot.IsHasBlock() && slot.BlurImage.Sprite is { } sprite ? board.listSpriteColor.IndexOf(sprite) : -1;
    }

    /// <summary>The rows from the top: '.' for a free cell, else the block's colour index ('?' if it is not one of the list).</summary>
    public static List<string> Rows(Table board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var rows = new List<string>(board.sizeY);
        var line = new StringBuilder(board.sizeX);
        for (var y = 0; y < board.sizeY; y++)
        {
            line.Clear();
            for (var x = 0; x < board.sizeX; x++)
            {
                var slot = board.GetSlot(x, y);
                if (!slot.IsHasBlock())
                {
                    line.Append('.');
                    continue;
                }

                var index = ColorIndexOf(board, slot);
                line.Append(index is >= 0 and <= 9 ? (char)('0' + index) : '?');
            }

            rows.Add(line.ToString());
        }

        return rows;
    }
}
