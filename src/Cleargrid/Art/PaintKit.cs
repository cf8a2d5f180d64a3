using System.Numerics;
using Cleargrid.Engine.Graphics;

namespace Cleargrid.Art;

/// <summary>
/// Layered painting for the effect and praise sprites: distances to segments and polygons, and straight-alpha
/// compositing of one colour over another, so a sprite is built back to front (glow, shadow, outline, fill).
/// </summary>
internal static class PaintKit
{
    /// <summary>Distance from <paramref name="p"/> to the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared <= 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>Signed distance to a closed polygon (negative inside), for any vertex order.</summary>
    public static float PolygonDistance(Vector2 p, ReadOnlySpan<Vector2> polygon)
    {
        var best = float.MaxValue;
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[j];
            var b = polygon[i];
            best = MathF.Min(best, SegmentDistance(p, a, b));
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < ((a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y)) + b.X)
            {
                inside = !inside;
            }
        }

        return inside ? -best : best;
    }

    /// <summary>Straight-alpha "source over destination".</summary>
    public static Rgba Over(Rgba destination, Rgba source)
    {
        var alpha = source.A + (destination.A * (1f - source.A));
        if (alpha <= 1e-6f)
        {
            return Rgba.Clear;
        }

        var keep = destination.A * (1f - source.A);
        return new Rgba(
            ((source.R * source.A) + (destination.R * keep)) / alpha,
            ((source.G * source.A) + (destination.G * keep)) / alpha,
            ((source.B * source.A) + (destination.B * keep)) / alpha,
            alpha);
    }

    public static void Write(Span<byte> pixels, int width, int x, int y, Rgba color)
    {
        var i = ((y * width) + x) * 4;
        var a = color.AByte;
        if (a == 0)
        {
            // Fully transparent pixels are zero throughout, so filtering never bleeds a stray colour.
            pixels.Slice(i, 4).Clear();
            return;
        }

        pixels[i] = color.RByte;
        pixels[i + 1] = color.GByte;
        pixels[i + 2] = color.BByte;
        pixels[i + 3] = a;
    }
}
