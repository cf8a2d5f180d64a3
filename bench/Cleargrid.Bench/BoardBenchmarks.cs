using BenchmarkDotNet.Attributes;
using Cleargrid.Board;
using Cleargrid.Pieces;

namespace Cleargrid.Bench;

/// <summary>The board's two hot questions: does any piece still fit, and a drop that clears a row and a column.</summary>
[MemoryDiagnoser]
public class BoardBenchmarks : IDisposable
{
    // A chequerboard: nothing fits, so the move check walks every anchor of every piece, as at the end of a game.
    private static readonly string[] s_busy =
    [
        "1.1.1.1.",
        ".1.1.1.1",
        "1.1.1.1.",
        ".1.1.1.1",
        "1.1.1.1.",
        ".1.1.1.1",
        "1.1.1.1.",
        ".1.1.1..",
    ];

    // Row 7 and column 7 each one block short of complete, meeting in the free corner.
    private static readonly string[] s_nearlyDone =
    [
        "1......1",
        ".......1",
        ".......1",
        ".......1",
        ".......1",
        ".......1",
        ".......1",
        "1111111.",
    ];

    private GameRig? _busy;
    private GameRig? _clearing;
    private DragDetect[] _tray = [];
    private DragDetect? _single;

    [GlobalSetup]
    public void Setup()
    {
        _busy = new GameRig();
        SetRows(_busy.Board, s_busy);
        _tray = [.. _busy.Manager.listDrags];
        Show(_tray[0], Shape.ShapeType.O2, "111", "111", "111");
        Show(_tray[1], Shape.ShapeType.I3, "11111");
        Show(_tray[2], Shape.ShapeType.O0, "11", "11");

        _clearing = new GameRig();
        SetRows(_clearing.Board, s_nearlyDone);
        _single = _clearing.Manager.listDrags[0];
        Show(_single, Shape.ShapeType.O0, "1");
        var corner = _clearing.Board.GetSlot(7, 7).Node.Position;
        var pick = _single.pickTransform!.Position;
        _single.Node.Position += corner - pick;
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _busy?.Dispose();
        _clearing?.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Whether any of the three pieces fits: the end-of-moves test after every drop.</summary>
    [Benchmark]
    public int MoveCheck()
    {
        var board = _busy!.Board;
        var fits = 0;
        foreach (var piece in _tray)
        {
            fits += board.IsPlaceable(piece) ? 1 : 0;
        }

        return fits;
    }

    /// <summary>A drop that completes a row and a column, the lines marked and cleared; the two lines are then filled again for the next one.</summary>
    [Benchmark]
    public int ClearingPlacement()
    {
        var board = _clearing!.Board;
        board.Place(_single);
        var lines = board.ClearLines();
        foreach (var slot in board.GetBlocksNeedClear())
        {
            slot.EffectRemoveBlock();
        }

        board.AfterSync();
        SetRows(board, s_nearlyDone);
        return lines;
    }

    private static void SetRows(Table board, string[] rows)
    {
        var sprite = board.listSpriteColor[0];
        for (var y = 0; y < rows.Length; y++)
        {
            for (var x = 0; x < rows[y].Length; x++)
            {
                var slot = board.GetSlot(x, y);
                if (rows[y][x] == '.')
                {
                    slot.RemoveBlock();
                }
                else if (!slot.IsHasBlock())
                {
                    slot.SetBlock(sprite);
                }
            }
        }
    }

    private static void Show(DragDetect piece, Shape.ShapeType type, params string[] rows)
    {
        var map = new int[rows.Length, rows[0].Length];
        for (var r = 0; r < rows.Length; r++)
        {
            for (var c = 0; c < rows[r].Length; c++)
            {
                map[r, c] = rows[r][c] == '1' ? 1 : 0;
            }
        }

        piece.SetMap(new ShapeClass { shapetype = type, map = map, size1 = map.GetLength(1), size2 = map.GetLength(0) });
    }
}
