/*
 * Searches every tray piece at every cell of the 8 by 8 board. Best asks Fits whether a placement
 * is allowed and Lines how many rows and columns it would complete, and keeps the highest count.
 * It looks one drop ahead only and leaves the given state unchanged.
 */
using Cleargrid.App.State;

namespace Cleargrid.Tests.App.Automation;

/// <summary>Picks the next drop from a dumped state, the way a careful player would: the drop that clears the most lines.</summary>
internal static class DropFinder
{
    public readonly record struct Drop(int Piece, int Column, int Row, int Lines);

    /// <summary>
    /// Returns null when no piece fits anywhere. Only a strictly higher count replaces the best, so
    /// a tie keeps the first found: lowest piece, then lowest row, then lowest column.
    /// </summary>
    public static Drop? Best(GameState state)
    {
        var board = state.board!.Select(row => row.ToCharArray()).ToArray();
        Drop? best = null;
        for (var piece = 0; piece < state.tray!.Count; piece++)
        {
            // An empty slot is null and is skipped, but it still counts in the piece number.
            if (state.tray[piece] is not { } tray)
            {
                continue;
            }

            for (var row = 0; row < 8; row++)
            {
                for (var column = 0; column < 8; column++)
                {
                    // Fits must be asked first, because Lines writes to the board cells without
                    // checking their range.
                    if (Fits(board, tray.rows, column, row) && (best is null || Lines(board, tray.rows, column, row) > best.Value.Lines))
                    {
                        best = new Drop(piece, column, row, Lines(board, tray.rows, column, row));
                    }
                }
            }
        }

        return best;
    }

    private static bool Fits(char[][] board, List<string> rows, int column, int row)
    {
        for (var r = 0; r < rows.Count; r++)
        {
            for (var c = 0; c < rows[r].Length; c++)
            {
                // Only cells marked '1' need room, so a blank corner of a shape may lie over a
                // filled cell or past the edge.
                if (rows[r][c] != '1')
                {
                    continue;
                }

                var x = column + c;
                var y = row + r;
                // The range tests come before the lookup, which would otherwise throw for a cell
                // off the board.
                if (x is < 0 or > 7 || y is < 0 or > 7 || board[y][x] != '.')
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static int Lines(char[][] board, List<string> rows, int column, int row)
    {
        // Works on a copy, so trying a placement leaves the board as it was for the next one.
        var filled = board.Select(line => line.Select(cell => cell != '.').ToArray()).ToArray();
        for (var r = 0; r < rows.Count; r++)
        {
            for (var c = 0; c < rows[r].Length; c++)
            {
                if (rows[r][c] == '1')
                {
                    filled[row + r][column + c] = true;
                }
            }
        }

        var lines = 0;
        // One index serves row i and column i. A drop that completes one of each scores 2, with
        // their shared cell counted in both.
        for (var i = 0; i < 8; i++)
        {
            if (filled[i].All(cell => cell))
            {
                lines++;
            }

            if (filled.All(line => line[i]))
            {
                lines++;
            }
        }

        return lines;
    }
}
