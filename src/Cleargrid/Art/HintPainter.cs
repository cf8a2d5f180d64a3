using Cleargrid.Engine.Graphics;

namespace Cleargrid.Art;

/// <summary>
/// The hint marker: a bright rounded frame the size of a block, with a glow that fades inwards and a faint
/// veil over the middle, so the cell under it reads as lit rather than covered.
/// </summary>
internal static class HintPainter
{
    public static void PaintHintFrame(Span<byte> pixels, int width, int height, Rgba color)
    {
        var radius = width * 0.16f;
        var ring = width * 0.07f;
        var glow = width * 0.2f;
        var halfWidth = (width / 2f) - SpritePainter.TileMargin;
        var halfHeight = (height / 2f) - SpritePainter.TileMargin;

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = ((y * width) + x) * 4;
                var distance = SpritePainter.RoundedRectDistance(x + 0.5f - (width / 2f), y + 0.5f - (height / 2f), halfWidth, halfHeight, radius, out _, out _);
                var coverage = SpritePainter.Coverage(distance);
                if (coverage <= 0f)
                {
                    pixels.Slice(i, 4).Clear();
                    continue;
                }

                var inside = MathF.Max(-distance, 0f);
                var solid = 1f - SpritePainter.SmoothStep(ring - 1f, ring + 1f, inside);
                var halo = 0.55f * (1f - SpritePainter.SmoothStep(ring, ring + glow, inside));
                var alpha = MathF.Max(MathF.Max(solid, halo), 0.16f) * coverage * color.A;
                var a = (byte)Math.Clamp(MathF.Round(alpha * 255f), 0f, 255f);
                if (a == 0)
                {
                    pixels.Slice(i, 4).Clear();
                    continue;
                }

                pixels[i] = color.RByte;
                pixels[i + 1] = color.GByte;
                pixels[i + 2] = color.BByte;
                pixels[i + 3] = a;
            }
        }
    }
}
