using System.Numerics;
using Cleargrid.Board;
using Cleargrid.Pieces;

namespace Cleargrid.Tutorial;

/// <summary>
/// The drag that lands a lesson's piece on its target, in world units: where a press picks the piece up, where the
/// pointer must be let go, and where the piece's blocks then stand. A held piece rides above the pointer (it lifts
/// and grows when picked up), so the release lies below the landing, not on it.
/// </summary>
public readonly record struct GuideGesture(Vector2 Press, Vector2 Release, Vector2 Landing)
{
    /// <summary>From the pointer to the middle of the held piece's blocks while the piece is held.</summary>
    public Vector2 HeldOffset => Landing - Release;

    /// <summary>
    /// The gesture that puts <paramref name="piece"/>'s pick point over cell <paramref name="target"/> of
    /// <paramref name="table"/>, worked out from the piece's home and scales, so it holds wherever the piece is now
    /// (on its way back to the tray, say); null when the piece shows no shape.
    /// </summary>
    public static GuideGesture? For(DragDetect piece, Table table, PointInt target)
    {
        ArgumentNullException.ThrowIfNull(piece);
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(target);
        if (piece.shape is null || piece.pickTransform is not { } pick || piece.Node.Parent is not { } parent)
        {
            return null;
        }

        var toWorld = parent.WorldMatrix;
        Vector2 Offset(Vector3 local, Vector3 scale) => Vector2.TransformNormal(new Vector2(local.X * scale.X, local.Y * scale.Y), toWorld);

        var shownSum = Vector3.Zero;
        var shown = 0;
        foreach (var block in piece.listBlockCell)
        {
            if (block.Node.Active)
            {
                shownSum += block.Node.LocalPosition;
                shown++;
            }
        }

        if (shown == 0)
        {
            return null;
        }

        var home = new Vector2(piece.firstPosition.X, piece.firstPosition.Y);
        var press = home + Offset(shownSum / shown, piece.defaultScale);

        // Held, after the pick-up's lift: the pointer has not moved yet, so it is still at the press.
        var heldPick = home + new Vector2(0f, piece.deltaY) + Offset(pick.LocalPosition, piece.vectorScale);
        var anchor = CellCentre(table, target.x, target.y);
        var release = press + (anchor - heldPick);

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (x, y) in new ShapeCells(piece.shape, target.x, target.y))
        {
            var at = CellCentre(table, x, y);
            min = Vector2.Min(min, at);
            max = Vector2.Max(max, at);
        }

        var landing = (min + max) / 2f;
        return new GuideGesture(press, release, landing);
    }

    /// <summary>The world centre of board cell (column, row).</summary>
    private static Vector2 CellCentre(Table table, int column, int row)
    {
        var origin = Flat(table.GetSlot(0, 0).Node.Position);
        var across = Flat(table.GetSlot(1, 0).Node.Position) - origin;
        var down = Flat(table.GetSlot(0, 1).Node.Position) - origin;
        return origin + (across * column) + (down * row);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
