using Cleargrid.Engine.Graphics;

namespace Cleargrid.Art;

/// <summary>Small white control icons, to be tinted.</summary>
internal static class IconPainter
{
    /// <summary>A gear: a ring of eight rounded teeth around a wheel with a hole.</summary>
    public static void PaintGear(Span<byte> pixels, int width, int height, Rgba color)
    {
        var scale = width / 2f;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var px = (x + 0.5f - (width / 2f)) / scale;
                var py = (y + 0.5f - (height / 2f)) / scale;
                var radius = MathF.Sqrt((px * px) + (py * py));
                var angle = MathF.Atan2(py, px);

                // Teeth: a squared-off cosine around the wheel, so their tops are flat and their sides steep.
                var wave = MathF.Cos(angle * 8f);
                var tooth = Math.Clamp((wave * 2.2f) + 0.4f, 0f, 1f);
                var outer = 0.68f + (0.24f * tooth);
                var distance = MathF.Max(radius - outer, 0.3f - radius) * scale;
                var coverage = SpritePainter.Coverage(distance);
                PaintKit.Write(pixels, width, x, y, coverage <= 0f ? Rgba.Clear : color.WithAlpha(color.A * coverage));
            }
        }
    }
}
