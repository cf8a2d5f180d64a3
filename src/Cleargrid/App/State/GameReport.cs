using System.Text;
using Cleargrid.Game;
using Cleargrid.Pieces;

namespace Cleargrid.App.State;

/// <summary>What a running game adds to a <see cref="GameState"/>: score, board, tray and popups.</summary>
public static class GameReport
{
    public static void Fill(GameState state, GameManager game)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(game);
        state.score = game.Score;
        state.highScore = game.HighScore;
        state.comboCount = game.comboCount;
        state.isPlaying = game.isPlaying;
        state.tier = game.currentDiffult;
        if (game.table is { } table && table.listSlots.Count == table.sizeX * table.sizeY)
        {
            state.board = table.DescribeRows();
        }

        state.tray = [.. game.listDrags.Select(DescribePiece)];
        state.popups = new Dictionary<string, bool>
        {
            ["continue"] = game.popupContinue is { ActiveInTree: true },
            ["gameOver"] = game.popupGameOver is { IsShown: true },
        };
    }

    private static TrayPieceState? DescribePiece(DragDetect piece)
    {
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
                line.Append(map[r, c] == 1 ? '1' : '0');
            }

            rows.Add(line.ToString());
        }

        return new TrayPieceState { type = piece.shape.shapetype.ToString(), rows = rows, color = piece.color };
    }
}
