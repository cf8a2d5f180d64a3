using System.Numerics;
using Cleargrid.Board;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Input;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;
using Cleargrid.Pieces;
using Cleargrid.Shared;

namespace Cleargrid.App.Automation;

/// <summary>
/// The multi-frame script commands, played as a player would: each step queues pointer events and yields
/// until the next frame. Problems (no tray, an empty piece, an unknown control) are logged and the command is skipped.
/// </summary>
internal static class ScriptGestures
{
    // A few intermediate moves, so that the piece's per-frame preview sees a real drag.
    private const int MoveSteps = 6;

    // A drop that never settles (a stuck effect) must not hang a script.
    private const double SettleLimitSeconds = 10;

    public static IEnumerator<bool> Drag(Runtime runtime, DragCommand drag, string where)
    {
        var table = runtime.FindFirst<Table>();
        var pieces = TrayPieces(runtime);
        if (table is null || pieces.Count == 0)
        {
            runtime.Log.Error($"{where}: the scene \"{runtime.SceneName}\" has no board and tray to drag on; skipped");
            yield break;
        }

        if (drag.PieceIndex >= pieces.Count || pieces[drag.PieceIndex].shape is null)
        {
            runtime.Log.Error($"{where}: tray piece {drag.PieceIndex} holds no shape; skipped");
            yield break;
        }

        var piece = pieces[drag.PieceIndex];
        foreach (var frame in WaitUntil(runtime, () => !IsWaitingForEffect(runtime)))
        {
            yield return frame;
        }

        var pointer = runtime.Camera.WorldToScreen(Flat(piece.firstPosition));
        runtime.Pointer.QueueMove(pointer);
        runtime.Pointer.QueueDown(pointer);
        yield return true;

        // Let the pick-up (scale and lift) finish, so the pick point stands still before the moves.
        var pressedAt = runtime.Time;
        foreach (var frame in WaitUntil(runtime, () => runtime.Time - pressedAt >= piece.effTimeScale && !runtime.Tweens.IsAnimating(piece.Node)))
        {
            yield return frame;
        }

        var target = CellCentre(table, drag.Column, drag.Row);
        var offset = runtime.Camera.WorldToScreen(target) - runtime.Camera.WorldToScreen(Flat(piece.pickTransform!.Position));
        var start = runtime.Pointer.ScreenPosition;
        for (var step = 1; step <= MoveSteps; step++)
        {
            runtime.Pointer.QueueMove(start + (offset * step / MoveSteps));
            yield return true;
        }

        runtime.Pointer.QueueUp(start + offset);
        yield return true;

        foreach (var frame in WaitUntil(runtime, () => !IsWaitingForEffect(runtime) && !runtime.Tweens.IsAnimating(piece.Node)))
        {
            yield return frame;
        }
    }

    public static IEnumerator<bool> Tap(Runtime runtime, TapCommand tap, string where)
    {
        var control = FindControl(runtime, tap.ControlName);
        if (control is null)
        {
            runtime.Log.Error($"{where}: no control named \"{tap.ControlName}\" is on screen; skipped");
            yield break;
        }

        var rect = control.Require<UiRect>();
        var centre = Vector2.Transform((rect.Min + rect.Max) / 2f, control.WorldMatrix);
        var screen = runtime.Camera.WorldToScreen(centre);
        runtime.Pointer.QueueMove(screen);
        runtime.Pointer.QueueDown(screen);
        yield return true;
        runtime.Pointer.QueueUp(screen);
        yield return true;
    }

    /// <summary>The scene's tray pieces, left to right as they sit in the tray.</summary>
    private static List<DragDetect> TrayPieces(Runtime runtime)
    {
        var pieces = runtime.FindAll<DragDetect>();
        pieces.Sort(static (a, b) => a.firstPosition.X.CompareTo(b.firstPosition.X));
        return pieces;
    }

    /// <summary>The world centre of board cell (column, row), also for cells off the board.</summary>
    private static Vector2 CellCentre(Table table, int column, int row)
    {
        var origin = Flat(table.GetSlot(0, 0).Node.Position);
        var across = Flat(table.GetSlot(1, 0).Node.Position) - origin;
        var down = Flat(table.GetSlot(0, 1).Node.Position) - origin;
        return origin + (across * column) + (down * row);
    }

    private static Node? FindControl(Runtime runtime, string name)
    {
        foreach (var root in runtime.Roots)
        {
            if (FindControl(root, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static Node? FindControl(Node node, string name)
    {
        if (!node.Active)
        {
            return null;
        }

        if (node.Name == name && node.Get<UiRect>() is not null && node.Get<IPressTarget>() is not null)
        {
            return node;
        }

        foreach (var child in node.Children)
        {
            if (FindControl(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static IEnumerable<bool> WaitUntil(Runtime runtime, Func<bool> condition)
    {
        var limit = runtime.Time + SettleLimitSeconds;
        while (!condition())
        {
            if (runtime.Time > limit)
            {
                runtime.Log.Error("a script gesture gave up waiting for the board to settle");
                yield break;
            }

            yield return true;
        }
    }

    private static bool IsWaitingForEffect(Runtime runtime) => Global.ExistingIn(runtime) is { waitForEffect: true };

    private static Vector2 Flat(Vector3 position) => new(position.X, position.Y);
}
