using System.Numerics;
using Cleargrid.Shared;
using Cleargrid.Board;
using Cleargrid.Engine.Input;
using Cleargrid.Engine.Objects;
using Cleargrid.Pieces;

namespace Cleargrid.Game;

/// <summary>
/// Plays the tray from the keyboard: 1, 2 and 3 pick up a piece with its shadow at the first cell where it fits
/// (else the middle of the board), the arrows move it a cell at a time, Enter or Space drops it there as a
/// release would, and Esc or a right click puts a held piece back as after a refused drop, without the sound.
/// Key n takes the n-th piece that is on screen, so a scene that shows one piece at a time answers to 1.
/// </summary>
public sealed class TrayKeys : Behavior, IKeyTarget
{
    /// <summary>The pieces, in the order of their keys.</summary>
    public List<DragDetect> listDrags = [];

    /// <summary>The board each piece of <see cref="listDrags"/> is played on, position by position.</summary>
    public List<Table> listTable = [];

    /// <summary>Run when a held piece is put back, so the scene's controller can take its preview down.</summary>
    public Action<DragDetect>? onCancel;

    private DragDetect? _held;
    private Table? _board;
    private int _column;
    private int _row;

    /// <summary>The anchor cell of the piece held by the keys, or null.</summary>
    public PointInt? HeldAt => _held is null ? null : new PointInt(_column, _row);

    public bool OnKey(Key key)
    {
        switch (key)
        {
            case Key.Digit1 or Key.Digit2 or Key.Digit3:
                PickUp(key - Key.Digit1);
                return true;
            case Key.Left or Key.Right or Key.Up or Key.Down when KeyHeld() is { } piece:
                var (dx, dy) = key switch { Key.Left => (-1, 0), Key.Right => (1, 0), Key.Up => (0, -1), _ => (0, 1) };
                MoveTo(piece, _column + dx, _row + dy);
                return true;
            case Key.Enter or Key.Space when KeyHeld() is { } piece:
                Snap(piece);
                _held = null;
                piece.DropByKeys();
                return true;
            case Key.Escape when HeldPiece() is { } piece:
                Cancel(piece);
                return true;
            default:
                return false;
        }
    }

    protected override void OnActivated() => Runtime.Pointer.Dispatched += OnPointer;

    protected override void OnDeactivated() => Runtime.Pointer.Dispatched -= OnPointer;

    protected override void OnFrame()
    {
        // The piece grows while it is picked up: keep its pick point on the chosen cell all the way.
        if (KeyHeld() is { } piece)
        {
            Snap(piece);
        }
    }

    private void OnPointer(PointerEvent pointer)
    {
        if (pointer.Kind == PointerEventKind.SecondaryDown && HeldPiece() is { } piece)
        {
            Cancel(piece);
        }
    }

    private void PickUp(int index)
    {
        if (Global.In(Runtime) is { waitForEffect: true })
        {
            return;
        }

        var onScreen = -1;
        for (var i = 0; i < listDrags.Count && i < listTable.Count && onScreen < index; i++)
        {
            if (listDrags[i].Node.ActiveInTree && !IsMissing(listTable[i]) && listTable[i].Node.ActiveInTree && ++onScreen == index)
            {
                Take(listDrags[i], listTable[i]);
            }
        }
    }

    private void Take(DragDetect piece, Table table)
    {
        if (ReferenceEquals(piece, _held) || piece.shape is not { } shape)
        {
            return;
        }

        if (HeldPiece() is { } other)
        {
            Cancel(other);
        }

        if (!piece.HoldByKeys())
        {
            return;
        }

        _held = piece;
        _board = table;
        var first = table.FirstFit(piece);
        MoveTo(piece, first?.x ?? ((table.sizeX - shape.size1) / 2), first?.y ?? ((table.sizeY - shape.size2) / 2));
    }

    /// <summary>Moves the held piece's anchor, keeping the whole shape on the board, and shows the shadow there.</summary>
    private void MoveTo(DragDetect piece, int column, int row)
    {
        var board = _board!;
        var shape = piece.shape!;
        _column = Math.Clamp(column, 0, Math.Max(0, board.sizeX - shape.size1));
        _row = Math.Clamp(row, 0, Math.Max(0, board.sizeY - shape.size2));
        Snap(piece);
        piece.CheckShadow?.Invoke();
    }

    private void Snap(DragDetect piece)
    {
        if (piece.pickTransform is not { } pick || IsMissing(_board))
        {
            return;
        }

        var cell = _board.GetSlot(_column, _row).Node.Position;
        piece.Node.Position += new Vector3(cell.X - pick.Position.X, cell.Y - pick.Position.Y, 0f);
    }

    private void Cancel(DragDetect piece)
    {
        if (ReferenceEquals(piece, _held))
        {
            _held = null;
        }

        piece.CancelHold();
        onCancel?.Invoke(piece);
    }

    /// <summary>The piece held by the keys, forgotten once something else (a click on it) has let it go.</summary>
    private DragDetect? KeyHeld()
    {
        if (_held is { isKeyHeld: false })
        {
            _held = null;
        }

        return _held;
    }

    /// <summary>Whatever piece is held, by the keys or by the pointer.</summary>
    private DragDetect? HeldPiece() => KeyHeld() ?? listDrags.FirstOrDefault(piece => piece.isDown);
}
