using Cleargrid.Engine.Graphics;

namespace Cleargrid.Art;

/// <summary>
/// Pixel painting for the procedural sprites: shapes are signed distances in pixels (negative inside),
/// edges are anti-aliased by how much of a pixel the shape covers. Output is straight-alpha RGBA, rows top down.
/// </summary>
internal static class SpritePainter
{
    /// <summary>Transparent space around blocks and cells, so neighbours on the board show a gap.</summary>
    public const float TileMargin = 4f;

    public static void PaintBlock(Span<byte> pixels, int width, int height, Rgba baseColor, Rgba shadowTone)
    {
        var radius = width * 0.16f;
        var bevel = width * 0.085f;
        var highlight = Rgba.Lerp(baseColor, Rgba.White, 0.5f);
        var lowBevel = Rgba.Lerp(baseColor, shadowTone, 0.42f);
        var rim = Rgba.Lerp(baseColor, shadowTone, 0.62f);
        var faceTop = Rgba.Lerp(baseColor, Rgba.White, 0.10f);
        var faceBottom = Rgba.Lerp(baseColor, shadowTone, 0.10f);
        var halfWidth = (width / 2f) - TileMargin;
        var halfHeight = (height / 2f) - TileMargin;

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var px = x + 0.5f - (width / 2f);
                var py = y + 0.5f - (height / 2f);
                var distance = RoundedRectDistance(px, py, halfWidth, halfHeight, radius, out var normalX, out var normalY);
                var coverage = Coverage(distance);
                if (coverage <= 0f)
                {
                    Write(pixels, width, x, y, Rgba.Clear);
                    continue;
                }

                var inside = MathF.Max(-distance, 0f);
                var color = Rgba.Lerp(faceTop, faceBottom, (py + halfHeight) / (2f * halfHeight));

                // Light comes from above and a little from the left: the band facing it is bright, the lower one dark.
                var facing = (normalX * -0.33f) + (normalY * -0.94f);
                var band = 1f - SmoothStep(bevel - 1.2f, bevel + 0.6f, inside);
                var bandStrength = band * (0.7f + (0.3f * (1f - MathF.Min(inside / bevel, 1f))));
                color = facing >= 0f
                    ? Rgba.Lerp(color, highlight, bandStrength * facing)
                    : Rgba.Lerp(color, lowBevel, bandStrength * -facing);

                // Gloss: a soft oval sheen in the upper half of the face.
                var glossX = px / (halfWidth * 0.78f);
                var glossY = (py + (halfHeight * 0.45f)) / (halfHeight * 0.42f);
                var gloss = 1f - SmoothStep(0.15f, 1f, MathF.Sqrt((glossX * glossX) + (glossY * glossY)));
                color = Rgba.Lerp(color, Rgba.White, gloss * 0.2f * (1f - band));

                color = Rgba.Lerp(color, rim, 0.9f * (1f - SmoothStep(0.6f, 2.2f, inside)));
                Write(pixels, width, x, y, color.WithAlpha(coverage));
            }
        }
    }

    /// <summary>An empty board cell: a flat square that looks pressed in (shade under its top edge, light on its lower edge).</summary>
    public static void PaintCell(Span<byte> pixels, int width, int height, Rgba fill, Rgba shadowTone)
    {
        var radius = width * 0.14f;
        var depth = width * 0.06f;
        var shade = Rgba.Lerp(fill, shadowTone, 0.55f);
        var light = Rgba.Lerp(fill, Rgba.White, 0.08f);
        var halfWidth = (width / 2f) - TileMargin;
        var halfHeight = (height / 2f) - TileMargin;

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var distance = RoundedRectDistance(x + 0.5f - (width / 2f), y + 0.5f - (height / 2f), halfWidth, halfHeight, radius, out var normalX, out var normalY);
                var coverage = Coverage(distance);
                if (coverage <= 0f)
                {
                    Write(pixels, width, x, y, Rgba.Clear);
                    continue;
                }

                var edge = 1f - SmoothStep(0f, depth, MathF.Max(-distance, 0f));
                var facing = (normalX * -0.2f) + (normalY * -0.98f);
                var color = facing >= 0f
                    ? Rgba.Lerp(fill, shade, edge * facing)
                    : Rgba.Lerp(fill, light, edge * -facing);
                Write(pixels, width, x, y, color.WithAlpha(coverage));
            }
        }
    }

    public static void PaintRoundedRect(Span<byte> pixels, int width, int height, float radius, Rgba color)
    {
        // One pixel of room so the anti-aliased edge is inside the picture, not cut at its border.
        var halfWidth = (width / 2f) - 1f;
        var halfHeight = (height / 2f) - 1f;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var distance = RoundedRectDistance(x + 0.5f - (width / 2f), y + 0.5f - (height / 2f), halfWidth, halfHeight, radius, out _, out _);
                Write(pixels, width, x, y, color.WithAlpha(color.A * Coverage(distance)));
            }
        }
    }

    /// <summary>A disc that is solid in the middle and fades out towards its edge.</summary>
    public static void PaintSoftCircle(Span<byte> pixels, int width, int height, Rgba color)
    {
        var radius = (MathF.Min(width, height) / 2f) - 1f;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var dx = x + 0.5f - (width / 2f);
                var dy = y + 0.5f - (height / 2f);
                var r = MathF.Sqrt((dx * dx) + (dy * dy)) / radius;
                Write(pixels, width, x, y, color.WithAlpha(color.A * (1f - SmoothStep(0.3f, 1f, r))));
            }
        }
    }

    public static void Fill(Span<byte> pixels, Rgba color)
    {
        for (var i = 0; i + 3 < pixels.Length; i += 4)
        {
            pixels[i] = color.RByte;
            pixels[i + 1] = color.GByte;
            pixels[i + 2] = color.BByte;
            pixels[i + 3] = color.AByte;
        }
    }

    /// <summary>
    /// Signed distance from a point (relative to the centre) to a rounded rectangle, and the outward
    /// direction of the nearest edge, which the shading uses as a surface normal.
    /// </summary>
    public static float RoundedRectDistance(float px, float py, float halfWidth, float halfHeight, float radius, out float normalX, out float normalY)
    {
        var qx = MathF.Abs(px) - (halfWidth - radius);
        var qy = MathF.Abs(py) - (halfHeight - radius);
        var signX = px < 0f ? -1f : 1f;
        var signY = py < 0f ? -1f : 1f;
        if (qx > 0f && qy > 0f)
        {
            var length = MathF.Sqrt((qx * qx) + (qy * qy));
            normalX = signX * qx / length;
            normalY = signY * qy / length;
            return length - radius;
        }

        if (qx > qy)
        {
            normalX = signX;
            normalY = 0f;
        }
        else
        {
            normalX = 0f;
            normalY = signY;
        }

        return MathF.Max(qx, qy) - radius;
    }

    /// <summary>How much of a one-pixel square centred at the sample a shape covers, from its signed distance.</summary>
    public static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    public static float SmoothStep(float edge0, float edge1, float value)
    {
        var t = Math.Clamp((value - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static void Write(Span<byte> pixels, int width, int x, int y, Rgba color)
    {
        var i = ((y * width) + x) * 4;
        if (color.AByte == 0)
        {
            // Fully transparent pixels are zero throughout, so filtering never bleeds a stray colour.
            pixels.Slice(i, 4).Clear();
            return;
        }

        pixels[i] = color.RByte;
        pixels[i + 1] = color.GByte;
        pixels[i + 2] = color.BByte;
        pixels[i + 3] = color.AByte;
    }
}
