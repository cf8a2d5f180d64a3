using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;
using Cleargrid.Pieces;

namespace Cleargrid.Game;

/// <summary>
/// Keeps the tray fair to the pointer: the held piece draws above the other pieces, and a used piece (which
/// stays where it was dropped, at the held scale, until the next draw) takes no presses, so its enlarged
/// area cannot steal a press meant for a piece in the tray.
/// </summary>
public sealed class TrayFocus : Behavior
{
    public List<DragDetect> pieces = [];

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        foreach (var piece in pieces)
        {
            if (Behavior.IsMissing(piece))
            {
                continue;
            }

            if (piece.Node.Get<UiRect>() is { } rect)
            {
                // A piece on its way back to the tray is still enlarged: it takes presses again once it is home.
                rect.Enabled = piece.isDown || (piece.shape is not null && !Runtime.Tweens.IsAnimating(piece.Node));
            }

            if (piece.isDown && piece.Node.SiblingIndex != piece.Node.Parent?.Children.Count - 1)
            {
                piece.Node.BringToFront();
            }
        }
    }
}
