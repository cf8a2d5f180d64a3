/*
 * Makes a plain copy of a tray piece for the state dump, used for both the game's tray and the
 * tutorial's. Each map row becomes one string, in map order, so the shape can be read by eye.
 */
using System.Text;
using Cleargrid.Pieces;

namespace Cleargrid.App.State;

public sealed class TrayPieceState
{
    public string type { get; set; } = "";

    public List<string> rows { get; set; } = [];

    public int color { get; set; }

    /// <summary>What <paramref name="piece"/> shows; null when it holds no shape.</summary>
    public static TrayPieceState? Of(DragDetect piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        if (piece.shape?.map is not { } map)
        {
            return null;
        }

        var rows = new List<string>(map.GetLength(0));
        var line = new StringBuilder(map.GetLength(1));
        for (var r = 0; r < map.GetLength(0); r++)
        {
            line.Clear();
            for (var c = 0; c < map.GetLength(1); c++)
            {
                // Only a 1 counts as filled: the row {1, 0, 1} gives "101".
                line.Append(map[r, c] == 1 ? '1' : '0');
            }

            rows.Add(line.ToString());
        }

        return new TrayPieceState { type = piece.shape.shapetype.ToString(), rows = rows, color = piece.color };
    }
}
