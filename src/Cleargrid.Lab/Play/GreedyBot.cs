using System.Runtime.CompilerServices;
using Cleargrid.Rules;

namespace Cleargrid.Lab.Play;

/// <summary>
/// Tries every tray piece at every anchor and keeps the drop that clears the most lines, then the one that
/// leaves the fewest isolated empty cells, then the first in scan order (tray position, then row from the top,
/// then column from the left).
/// </summary>
public sealed class GreedyBot : ILabBot
{
    // The lab's hottest loop, a drop tried at every anchor. Compiled ahead of time it could not inline the rules'
    // bit arithmetic, which lives in another assembly, and ran at half speed until the runtime recompiled it, some
    // thousands of games into a run; compiled fully at its first call it plays at full speed from the first game.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public LabMove? Choose(ulong board, ReadOnlySpan<TrayShape?> tray)
    {
        LabMove? best = null;
        var bestLines = -1;
        var bestIsolated = int.MaxValue;
        for (var piece = 0; piece < tray.Length; piece++)
        {
            if (tray[piece] is not { } shape)
            {
                continue;
            }

            for (var row = 0; row + shape.Height <= BoardBits.Side; row++)
            {
                for (var column = 0; column + shape.Width <= BoardBits.Side; column++)
                {
                    var cells = shape.At(column, row);
                    if ((board & cells) != 0)
                    {
                        continue;
                    }

                    var after = board | cells;
                    var lines = BoardBits.CompletedLines(after, out var cleared);
                    if (lines < bestLines)
                    {
                        // It cannot win, whatever it leaves: the count of isolated cells is spared.
                        continue;
                    }

                    var isolated = BoardBits.IsolatedEmptyCells(after & ~cleared);
                    if (lines > bestLines || (lines == bestLines && isolated < bestIsolated))
                    {
                        best = new LabMove(piece, column, row);
                        bestLines = lines;
                        bestIsolated = isolated;
                    }
                }
            }
        }

        return best;
    }
}
