using System.Numerics;
using Cleargrid.Engine.Graphics;

namespace Cleargrid.Art;

/// <summary>
/// Paints a praise word from <see cref="StrokeFont"/> strokes, back to front: an optional glow, a drop shadow,
/// a light rim, a dark outline and the letters with a vertical gradient and a gloss on their upper half.
/// </summary>
internal static class PraisePainter
{
    public static (int Width, int Height) Measure(StrokeText text, PraiseStyle style)
    {
        var width = text.Width + (style.Slant * StrokeFont.CapHeight) + (2f * style.Padding);
        var height = StrokeFont.CapHeight + style.ShadowDrop + (2f * style.Padding);
        return ((int)MathF.Ceiling(width * style.Scale), (int)MathF.Ceiling(height * style.Scale));
    }

    public static void Paint(Span<byte> pixels, int width, int height, StrokeText text, PraiseStyle style)
    {
        var scale = style.Scale;
        var outlineEdge = style.OutlineWidth * scale;
        var rimEdge = outlineEdge + (style.RimWidth * scale);
        var glowWidth = style.GlowWidth * scale;
        var shadowTone = Rgba.Lerp(style.Outline, Rgba.Black, 0.5f);

        // One distance field, in pixels from the letters' edge; the shadow reads it shifted.
        var field = DistanceField(width, height, text, style);
        var shadowX = style.ShadowDrop * 0.35f * scale;
        var shadowY = style.ShadowDrop * scale;

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var d = field[(y * width) + x];
                var shadowDistance = Sample(field, width, height, x - shadowX, y - shadowY);
                var color = Rgba.Clear;

                if (glowWidth > 0f)
                {
                    var glow = 1f - SpritePainter.SmoothStep(0f, glowWidth, d - rimEdge);
                    color = PaintKit.Over(color, style.Glow.WithAlpha(style.Glow.A * glow * glow * 0.6f));
                }

                color = PaintKit.Over(color, shadowTone.WithAlpha(0.5f * SoftCoverage(shadowDistance - rimEdge)));
                color = PaintKit.Over(color, style.Rim.WithAlpha(style.Rim.A * SpritePainter.Coverage(d - rimEdge)));
                color = PaintKit.Over(color, style.Outline.WithAlpha(SpritePainter.Coverage(d - outlineEdge)));
                var fill = SpritePainter.Coverage(d);
                if (fill > 0f)
                {
                    var glyphY = ((y + 0.5f) / scale) - style.Padding;
                    color = PaintKit.Over(color, FillColor(glyphY, -d / (style.Stroke * scale), style).WithAlpha(fill));
                }

                PaintKit.Write(pixels, width, x, y, color);
            }
        }
    }

    /// <summary>Signed distance in pixels from each pixel centre to the letters' edge (negative inside).</summary>
    private static float[] DistanceField(int width, int height, StrokeText text, PraiseStyle style)
    {
        var reach = style.Padding + 1f;
        var field = new float[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                field[(y * width) + x] = (text.Distance(ToGlyphSpace(x, y, style), reach) - style.Stroke) * style.Scale;
            }
        }

        return field;
    }

    /// <summary>The field between pixel centres, by bilinear interpolation; far away outside the picture.</summary>
    private static float Sample(float[] field, int width, int height, float x, float y)
    {
        if (x < 0f || y < 0f || x > width - 1 || y > height - 1)
        {
            return float.MaxValue / 4f;
        }

        var x0 = (int)x;
        var y0 = (int)y;
        var x1 = Math.Min(x0 + 1, width - 1);
        var y1 = Math.Min(y0 + 1, height - 1);
        var fx = x - x0;
        var fy = y - y0;
        var top = field[(y0 * width) + x0] + ((field[(y0 * width) + x1] - field[(y0 * width) + x0]) * fx);
        var bottom = field[(y1 * width) + x0] + ((field[(y1 * width) + x1] - field[(y1 * width) + x0]) * fx);
        return top + ((bottom - top) * fy);
    }

    /// <summary>A pixel centre in glyph units, with the slant undone.</summary>
    private static Vector2 ToGlyphSpace(int x, int y, PraiseStyle style)
    {
        var u = ((x + 0.5f) / style.Scale) - style.Padding;
        var v = ((y + 0.5f) / style.Scale) - style.Padding;
        return new Vector2(u - (style.Slant * (StrokeFont.CapHeight - v)), v);
    }

    /// <summary>The letters' face: a three-stop gradient from top to bottom, a gloss over the upper part, and a slightly deeper edge.</summary>
    private static Rgba FillColor(float glyphY, float depth, PraiseStyle style)
    {
        var t = Math.Clamp(glyphY / StrokeFont.CapHeight, 0f, 1f);
        var color = t < 0.5f
            ? Rgba.Lerp(style.Top, style.Middle, t * 2f)
            : Rgba.Lerp(style.Middle, style.Bottom, (t - 0.5f) * 2f);
        var gloss = 1f - SpritePainter.SmoothStep(0.3f, 0.5f, t);
        color = Rgba.Lerp(color, Rgba.White, 0.22f * gloss);
        var edge = 1f - SpritePainter.SmoothStep(0.05f, 0.45f, depth);
        return Rgba.Lerp(color, style.Bottom, 0.35f * edge * t);
    }

    /// <summary>A blurred edge a couple of pixels wide, for the shadow.</summary>
    private static float SoftCoverage(float distance) => 1f - SpritePainter.SmoothStep(-1.5f, 2.5f, distance);
}
