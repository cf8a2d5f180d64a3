using System.Numerics;
using Cleargrid.Engine.Graphics;

namespace Cleargrid.Art;

/// <summary>
/// The guide's pictures: a gloved hand pointing up with its index finger, and a ring that marks a press. Shapes are
/// unions of capsules and rounded rectangles in a 128 × 160 frame, scaled to the sprite's size.
/// </summary>
internal static class HandPainter
{
    public const float FrameWidth = 128f;

    public const float FrameHeight = 160f;

    /// <summary>The index fingertip in the frame: the point the guide puts on its target.</summary>
    public static readonly Vector2 Tip = new(50f, 9f);

    private static readonly Rgba s_glove = Rgba.FromHex("#FFFFFF");
    private static readonly Rgba s_gloveShade = Rgba.FromHex("#C9D3EA");
    private static readonly Rgba s_line = Rgba.FromHex("#0B1736");

    private static readonly Capsule[] s_fingers =
    [
        new(new Vector2(50f, 22f), new Vector2(50f, 84f), 13f),
        new(new Vector2(72f, 80f), new Vector2(72f, 96f), 12f),
        new(new Vector2(92f, 86f), new Vector2(92f, 100f), 11f),
        new(new Vector2(109f, 94f), new Vector2(109f, 106f), 9f),
        new(new Vector2(40f, 120f), new Vector2(22f, 94f), 12f),
    ];

    public static void PaintHand(Span<byte> pixels, int width, int height)
    {
        var scale = new Vector2(FrameWidth / width, FrameHeight / height);
        var pixel = MathF.Max(scale.X, scale.Y);
        var outline = 4.5f;
        var shadowOffset = new Vector2(3f, 5f);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) * scale;
                var glove = GloveDistance(p, out var crease);
                var cuff = Cuff(p);
                var shape = MathF.Min(glove, cuff);

                // Back to front: a soft shadow below and to the right, the outline, the glove, the cuff.
                var shadow = 0.3f * (1f - SpritePainter.SmoothStep(-2f, 5f, Union(p - shadowOffset)));
                var color = s_line.WithAlpha(shadow);
                color = PaintKit.Over(color, s_line.WithAlpha(SpritePainter.Coverage((shape - outline) / pixel)));
                var gloveFill = SpritePainter.Coverage(glove / pixel);
                if (gloveFill > 0f)
                {
                    var face = Rgba.Lerp(s_glove, s_gloveShade, SpritePainter.SmoothStep(20f, 140f, p.Y + (p.X * 0.4f)));
                    face = Rgba.Lerp(face, s_line, 0.85f * (1f - SpritePainter.SmoothStep(0.6f * pixel, 1.8f * pixel, crease)));
                    color = PaintKit.Over(color, face.WithAlpha(gloveFill));
                }

                var cuffFill = SpritePainter.Coverage(cuff / pixel);
                if (cuffFill > 0f)
                {
                    var band = Rgba.Lerp(Palette.Accent, s_line, 0.25f * SpritePainter.SmoothStep(134f, 148f, p.Y));
                    color = PaintKit.Over(color, band.WithAlpha(cuffFill));
                }

                PaintKit.Write(pixels, width, x, y, color);
            }
        }
    }

    /// <summary>A white ring with soft edges, to tint and grow where the guide presses.</summary>
    public static void PaintRing(Span<byte> pixels, int width, int height)
    {
        var radius = (MathF.Min(width, height) / 2f) - 3f;
        var thickness = radius * 0.18f;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var r = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(width / 2f, height / 2f));
                var d = MathF.Abs(r - (radius - thickness)) - thickness;
                PaintKit.Write(pixels, width, x, y, Rgba.White.WithAlpha(SpritePainter.Coverage(d)));
            }
        }
    }

    /// <summary>The whole silhouette, glove and cuff, for the shadow.</summary>
    private static float Union(Vector2 p) => MathF.Min(GloveDistance(p, out _), Cuff(p));

    private static float Cuff(Vector2 p) => Rounded(p, new Vector2(78f, 140f), new Vector2(31f, 8f), 5f);

    /// <summary>
    /// Signed distance to the glove (fingers, thumb and palm), and the distance to the nearest crease: the edge of a
    /// part where it lies over a part behind it (the index finger over the others, the fingers and thumb over the palm).
    /// </summary>
    private static float GloveDistance(Vector2 p, out float crease)
    {
        // Parts from the back: the palm, then the folded fingers from the little one, the thumb, the index finger.
        Span<float> parts = stackalloc float[s_fingers.Length + 1];
        parts[0] = Rounded(p, new Vector2(76f, 118f), new Vector2(38f, 27f), 18f);
        parts[1] = s_fingers[3].Distance(p);
        parts[2] = s_fingers[2].Distance(p);
        parts[3] = s_fingers[1].Distance(p);
        parts[4] = s_fingers[4].Distance(p);
        parts[5] = s_fingers[0].Distance(p);
        var glove = float.MaxValue;
        crease = float.MaxValue;
        var behind = float.MaxValue;
        for (var i = 0; i < parts.Length; i++)
        {
            glove = MathF.Min(glove, parts[i]);
            if (i > 0 && behind < -1.5f)
            {
                crease = MathF.Min(crease, MathF.Abs(parts[i]));
            }

            behind = MathF.Min(behind, parts[i]);
        }

        return glove;
    }

    private static float Rounded(Vector2 p, Vector2 centre, Vector2 half, float radius) =>
        SpritePainter.RoundedRectDistance(p.X - centre.X, p.Y - centre.Y, half.X, half.Y, radius, out _, out _);

    private readonly record struct Capsule(Vector2 From, Vector2 To, float Radius)
    {
        public float Distance(Vector2 p) => PaintKit.SegmentDistance(p, From, To) - Radius;
    }
}
