using BenchmarkDotNet.Attributes;
using Cleargrid.Pieces;
using Cleargrid.Rules;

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
    private TrayPiece _single;
    private ulong _corner;

    [GlobalSetup]
    public void Setup()
    {
        _busy = new GameRig();
        var model = _busy.Manager.Model;
        model.Board.Lay(s_busy);
        Put(model, 0, Shape.ShapeType.O2, "111", "111", "111");
        Put(model, 1, Shape.ShapeType.I3, "11111");
        Put(model, 2, Shape.ShapeType.O1, "11", "11");

        _clearing = new GameRig();
        _clearing.Board.Blocks.Lay(s_nearlyDone);
        _single = new TrayPiece(ShapeCatalogue.Form((int)Shape.ShapeType.O0, turn: false, flip: false), 0);
        _corner = Placement.Cells(_clearing.Board.Blocks, _single.Form, 7, 7);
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
        var model = _busy!.Manager.Model;
        var fits = 0;
        for (var slot = 0; slot < Tray.Size; slot++)
        {
            fits += model.Fits(slot) ? 1 : 0;
        }

        return fits;
    }

    /// <summary>
    /// A drop that completes a row and a column, as the rules place and clear it and the board shows and marks it; the
    /// two lines are then laid again for the next one.
    /// </summary>
    [Benchmark]
    public int ClearingPlacement()
    {
        var board = _clearing!.Board;
        var drop = Placement.Place(board.Blocks, _clearing.Manager.Model.Scores, _single, _corner);
        board.MarkCleared(drop.ClearedCells);
        foreach (var slot in board.blocksNeedClear)
        {
            slot.EffectRemoveBlock();
        }

        board.AfterSync();
        board.Blocks.Lay(s_nearlyDone);
        return drop.Lines;
    }

    private static void Put(GameModel model, int slot, Shape.ShapeType type, params string[] rows) =>
        model.Tray.Put(slot, new TrayPiece(ShapeCatalogue.FormOf((int)type, ShapeMaps.Parse(rows)), 0));
}
