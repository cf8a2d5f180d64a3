using Cleargrid.Desktop.Rendering;
using Cleargrid.Engine.UI;

namespace Cleargrid.Desktop.Tests.Window;

/// <summary>Where labels are drawn in the window, found in the pixels they add to a frame.</summary>
internal static class LabelPixels
{
    /// <summary>
    /// The box of the pixels that each label adds to this frame, told apart by drawing the frame once with each label
    /// alone of them and once with none: everything else on screen is the same in all of them.
    /// </summary>
    public static IReadOnlyList<PixelBox> BoxesOf(WindowRig rig, params UiLabel[] labels)
    {
        var alphas = labels.Select(l => l.Alpha).ToArray();
        try
        {
            var alone = new List<ScreenCapture>(labels.Length);
            for (var i = 0; i < labels.Length; i++)
            {
                for (var j = 0; j < labels.Length; j++)
                {
                    labels[j].Alpha = i == j ? alphas[j] : 0f;
                }

                alone.Add(Draw(rig));
            }

            foreach (var label in labels)
            {
                label.Alpha = 0f;
            }

            var none = Draw(rig);
            return [.. alone.Select(with => Changed(with, none))];
        }
        finally
        {
            for (var i = 0; i < labels.Length; i++)
            {
                labels[i].Alpha = alphas[i];
            }
        }
    }

    private static ScreenCapture Draw(WindowRig rig)
    {
        rig.Window.Renderer.CaptureNextFrame();
        rig.Window.Renderer.Render(rig.Runtime);
        return rig.Window.Renderer.LastCapture!;
    }

    private static PixelBox Changed(ScreenCapture with, ScreenCapture without)
    {
        var box = PixelBox.Empty;
        for (var y = 0; y < with.Height; y++)
        {
            for (var x = 0; x < with.Width; x++)
            {
                var (a, b) = (with.At(x, y), without.At(x, y));
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 24)
                {
                    box = box.With(x, y);
                }
            }
        }

        return box;
    }
}
