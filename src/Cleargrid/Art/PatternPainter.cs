using System.Numerics;
using Cleargrid.Engine.Graphics;

namespace Cleargrid.Art;

/// <summary>
/// The colour-blind marks: one simple shape per block colour (dot, ring, bar, plus, cross, triangle, two
/// upright bars, four dots), painted on the block's face in a tone that stands out from it, so colours can be told apart by shape.
/// </summary>
internal static class PatternPainter
{
    /// <summary>How many different marks there are; colour index n gets mark n modulo this.</summary>
    public const int MarkCount = 8;

    /// <summary>Paints a block of <paramref name="baseColor"/> and then its mark for <paramref name="colorIndex"/> over it.</summary>
    public static void PaintMarkedBlock(Span<byte> pixels, int width, int height, Rgba baseColor, Rgba shadowTone, int colorIndex)
    {
        SpritePainter.PaintBlock(pixels, width, height, baseColor, shadowTone);
        var ink = InkFor(baseColor);
        var mark = colorIndex % MarkCount;
        var unit = width * 0.17f;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = new Vector2(x + 0.5f - (width / 2f), y + 0.5f - (height / 2f));
                var coverage = SpritePainter.Coverage(MarkDistance(mark, p, unit));
                if (coverage <= 0f)
                {
                    continue;
                }

                var i = ((y * width) + x) * 4;
                var under = Rgba.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
                PaintKit.Write(pixels, width, x, y, PaintKit.Over(under, ink.WithAlpha(ink.A * coverage)).WithAlpha(under.A));
            }
        }
    }

    /// <summary>Dark ink on light colours, light ink on dark ones.</summary>
    public static Rgba InkFor(Rgba baseColor)
    {
        var luminance = (0.299f * baseColor.R) + (0.587f * baseColor.G) + (0.114f * baseColor.B);
        return luminance > 0.55f ? new Rgba(0.05f, 0.07f, 0.15f, 0.62f) : new Rgba(1f, 1f, 1f, 0.72f);
    }

    /// <summary>Signed distance in pixels (negative inside) to mark <paramref name="mark"/>, sized by <paramref name="unit"/>.</summary>
    public static float MarkDistance(int mark, Vector2 p, float unit)
    {
        var stroke = unit * 0.26f;
        switch (mark)
        {
            case 0:
                return p.Length() - (unit * 0.7f);
            case 1:
                return MathF.Abs(p.Length() - unit) - stroke;
            case 2:
                return Box(p, unit * 1.35f, stroke);
            case 3:
                return MathF.Min(Box(p, unit * 1.25f, stroke), Box(p, stroke, unit * 1.25f));
            case 4:
                var d = unit * 0.95f;
                return MathF.Min(
                    PaintKit.SegmentDistance(p, new Vector2(-d, -d), new Vector2(d, d)),
                    PaintKit.SegmentDistance(p, new Vector2(-d, d), new Vector2(d, -d))) - stroke;
            case 5:
                // Pixel rows grow downward: the apex has the smaller y.
                ReadOnlySpan<Vector2> triangle = [new(0f, -unit * 1.15f), new(unit * 1.2f, unit * 0.85f), new(-unit * 1.2f, unit * 0.85f)];
                return PaintKit.PolygonDistance(p, triangle);
            case 6:
                var apart = new Vector2(unit * 0.6f, 0f);
                return MathF.Min(Box(p - apart, stroke, unit * 1.2f), Box(p + apart, stroke, unit * 1.2f));
            default:
                var corner = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - new Vector2(unit * 0.8f);
                return corner.Length() - (unit * 0.36f);
        }
    }

    private static float Box(Vector2 p, float halfWidth, float halfHeight)
    {
        var q = new Vector2(MathF.Abs(p.X) - halfWidth, MathF.Abs(p.Y) - halfHeight);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }
}
