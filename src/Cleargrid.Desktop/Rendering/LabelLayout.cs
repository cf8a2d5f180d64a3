using System.Numerics;
using Cleargrid.Engine.UI;

namespace Cleargrid.Desktop.Rendering;

/// <summary>Where a label's text goes: aligned within its rectangle when it has one, else about the node's own position.</summary>
internal static class LabelLayout
{
    /// <summary>
    /// The drawing origin of text of <paramref name="measured"/> pixels, as an offset from the node's screen position
    /// that the text is drawn back from (x to the right, y downward). <paramref name="rect"/> is the label's
    /// rectangle in local units (y up), <paramref name="scale"/> the node's pixels per local unit.
    /// </summary>
    public static Vector2 Origin(Vector2 measured, TextAlign align, (Vector2 Min, Vector2 Max)? rect, Vector2 scale)
    {
        var left = align switch
        {
            TextAlign.Left => 0f,
            TextAlign.Right => -measured.X,
            _ => -measured.X / 2f,
        };
        var centreY = 0f;
        if (rect is var (rectMin, rectMax))
        {
            var min = rectMin * MathF.Abs(scale.X);
            var max = rectMax * MathF.Abs(scale.X);
            left = align switch
            {
                TextAlign.Left => min.X,
                TextAlign.Right => max.X - measured.X,
                _ => ((min.X + max.X) / 2f) - (measured.X / 2f),
            };
            centreY = -(rectMin.Y + rectMax.Y) / 2f * MathF.Abs(scale.Y);
        }

        return new Vector2(-left, (measured.Y / 2f) - centreY);
    }
}
