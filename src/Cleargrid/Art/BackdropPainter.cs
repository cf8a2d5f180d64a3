using System.Numerics;
using Cleargrid.Engine.Graphics;

namespace Cleargrid.Art;

/// <summary>
/// A scene's still backdrop in one opaque picture: a base colour with soft lights over it, in the order given.
/// One picture drawn once costs a frame far less than the same layers drawn over each other every frame, and since
/// the lights are smooth a small picture stretched over the view looks the same.
/// </summary>
public static class BackdropPainter
{
    /// <summary>Paints the canvas rectangle of <paramref name="area"/> (centred on the origin, y up) into the picture.</summary>
    public static void Paint(Span<byte> pixels, int width, int height, Vector2 area, Rgba baseColor, ReadOnlySpan<SoftLight> lights)
    {
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var point = new Vector2((((x + 0.5f) / width) - 0.5f) * area.X, (0.5f - ((y + 0.5f) / height)) * area.Y);
                var color = baseColor;
                foreach (var light in lights)
                {
                    var strength = SoftCircleAlpha((point - light.Centre) / light.Size);
                    if (strength > 0f)
                    {
                        color = PaintKit.Over(color, light.Color.WithAlpha(light.Color.A * strength));
                    }
                }

                PaintKit.Write(pixels, width, x, y, color);
            }
        }
    }

    /// <summary>
    /// The opacity at <paramref name="offset"/> from a light's centre, in fractions of its size (±0.5 at its edges),
    /// as the soft-circle sprite stretched over it shows it; 0 outside.
    /// </summary>
    private static float SoftCircleAlpha(Vector2 offset)
    {
        // The sprite's disc ends one of its pixels short of its edge.
        const float reach = (SpriteArt.SoftCircleSize / 2f) - 1f;
        var r = offset.Length() * SpriteArt.SoftCircleSize / reach;
        return 1f - SpritePainter.SmoothStep(0.3f, 1f, r);
    }
}
