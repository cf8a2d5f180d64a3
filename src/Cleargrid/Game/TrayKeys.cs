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
/// </summary>
public sealed class TrayKeys : Behavior, IKeyTarget
{
    public Table? table;

    /// <summary>The tray, in the order of its keys.</summary>
    public List<DragDetect> listDrags = [];

    /// <summary>Run when a held piece is put back, so the scene's controller can take its preview down.</summary>
    public Action<DragDetect>? onCancel;

    private DragDetect? _held;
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
        if (index >= listDrags.Count || IsMissing(table) || Global.In(Runtime) is { waitForEffect: true })
        {
            return;
        }

        var piece = listDrags[index];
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
        var first = table.FittingAnchors(shape).FirstOrDefault();
        MoveTo(piece, first?.x ?? ((table.sizeX - shape.size1) / 2), first?.y ?? ((table.sizeY - shape.size2) / 2));
    }

    /// <summary>Moves the held piece's anchor, keeping the whole shape on the board, and shows the shadow there.</summary>
    private void MoveTo(DragDetect piece, int column, int row)
    {
        var board = table!;
        var shape = piece.shape!;
        _column = Math.Clamp(column, 0, Math.Max(0, board.sizeX - shape.size1));
        _row = Math.Clamp(row, 0, Math.Max(0, board.sizeY - shape.size2));
        Snap(piece);
        piece.CheckShadow?.Invoke();
    }

    private void Snap(DragDetect piece)
    {
        if (piece.pickTransform is not { } pick || IsMissing(table))
        {
            return;
        }

        var cell = table.GetSlot(_column, _row).Node.Position;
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
