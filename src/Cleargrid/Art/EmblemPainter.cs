using System.Numerics;
using Cleargrid.Engine.Graphics;

namespace Cleargrid.Art;

/// <summary>The small emblems of the effects and the result popup: a faceted star, a ray burst, a crown, a block shard.</summary>
internal static class EmblemPainter
{
    private static readonly Rgba s_goldTop = Rgba.FromHex("#FFF4A8");
    private static readonly Rgba s_goldBottom = Rgba.FromHex("#FFA81C");
    private static readonly Rgba s_goldLine = Rgba.FromHex("#9A4E00");

    /// <summary>
    /// A five-pointed star with rounded points: gold, each arm with a lit and a shaded half so it looks cut; or,
    /// as a <paramref name="socket"/>, plain white with a soft inner shade, to tint as the empty place of a star.
    /// </summary>
    public static void PaintStar(Span<byte> pixels, int width, int height, bool socket)
    {
        var size = MathF.Min(width, height);
        var centre = new Vector2(width / 2f, (height / 2f) + (size * 0.03f));
        var rounding = size * 0.05f;
        var outline = size * 0.045f;
        var outer = (size * 0.47f) - outline - rounding;
        Span<Vector2> points = stackalloc Vector2[10];
        for (var k = 0; k < points.Length; k++)
        {
            var angle = (-90f + (36f * k)) * (MathF.PI / 180f);
            var radius = k % 2 == 0 ? outer : outer * 0.5f;
            points[k] = centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
        }

        var top = centre.Y - outer;
        var bottom = centre.Y + (outer * 0.81f);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = PaintKit.PolygonDistance(p, points) - rounding;
                if (socket)
                {
                    // Darker towards the rim, as a hollow pressed into the card.
                    var hollow = Rgba.Lerp(new Rgba(0.62f, 0.62f, 0.62f), Rgba.White, SpritePainter.SmoothStep(0f, outline * 2.5f, -d));
                    PaintKit.Write(pixels, width, x, y, hollow.WithAlpha(SpritePainter.Coverage(d - outline)));
                    continue;
                }

                var color = s_goldLine.WithAlpha(SpritePainter.Coverage(d - outline));
                var fill = SpritePainter.Coverage(d);
                if (fill > 0f)
                {
                    var face = Rgba.Lerp(s_goldTop, s_goldBottom, Math.Clamp((p.Y - top) / (bottom - top), 0f, 1f));
                    var side = ArmSide(p - centre);
                    face = side >= 0f
                        ? Rgba.Lerp(face, Rgba.White, 0.28f * side)
                        : Rgba.Lerp(face, s_goldLine, 0.22f * -side);
                    face = Rgba.Lerp(face, s_goldLine, 0.5f * (1f - SpritePainter.SmoothStep(0f, outline * 0.9f, -d)));
                    color = PaintKit.Over(color, face.WithAlpha(fill));
                }

                PaintKit.Write(pixels, width, x, y, color);
            }
        }
    }

    /// <summary>White light: a soft glow with twelve tapering rays, to tint and turn behind the stars.</summary>
    public static void PaintBurst(Span<byte> pixels, int width, int height)
    {
        var radius = MathF.Min(width, height) / 2f;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var dx = x + 0.5f - (width / 2f);
                var dy = y + 0.5f - (height / 2f);
                var r = MathF.Sqrt((dx * dx) + (dy * dy)) / radius;
                var fade = 1f - SpritePainter.SmoothStep(0f, 1f, r);
                var glow = fade * fade * 0.65f;
                // Twelve rays, faded in away from the middle where they would crowd into a moire.
                var ray = MathF.Pow(MathF.Abs(MathF.Cos(6f * MathF.Atan2(dy, dx))), 6f) * MathF.Pow(fade, 1.2f) * SpritePainter.SmoothStep(0.04f, 0.25f, r) * 0.6f;
                var alpha = Math.Clamp(glow + ray - (glow * ray), 0f, 1f);
                PaintKit.Write(pixels, width, x, y, Rgba.White.WithAlpha(alpha));
            }
        }
    }

    /// <summary>A gold crown of three points with balls on their tips, a darker band and three gems.</summary>
    public static void PaintCrown(Span<byte> pixels, int width, int height, Rgba centreGem, Rgba sideGem)
    {
        Span<Vector2> body =
        [
            new(0.18f * width, 0.88f * height),
            new(0.82f * width, 0.88f * height),
            new(0.88f * width, 0.32f * height),
            new(0.69f * width, 0.55f * height),
            new(0.5f * width, 0.22f * height),
            new(0.31f * width, 0.55f * height),
            new(0.12f * width, 0.32f * height),
        ];
        ReadOnlySpan<Vector2> tips = [body[2] - new Vector2(0f, 0.03f * height), body[4] - new Vector2(0f, 0.03f * height), body[6] - new Vector2(0f, 0.03f * height)];
        var ball = 0.06f * width;
        var outline = 0.04f * width;
        var gem = 0.05f * width;
        var bandTop = 0.68f * height;
        var bandBottom = 0.88f * height;
        ReadOnlySpan<Vector2> gems = [new(0.33f * width, 0.78f * height), new(0.5f * width, 0.78f * height), new(0.67f * width, 0.78f * height)];

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = PaintKit.PolygonDistance(p, body);
                foreach (var tip in tips)
                {
                    d = MathF.Min(d, Vector2.Distance(p, tip) - ball);
                }

                var color = s_goldLine.WithAlpha(SpritePainter.Coverage(d - outline));
                var fill = SpritePainter.Coverage(d);
                if (fill > 0f)
                {
                    var face = Rgba.Lerp(s_goldTop, s_goldBottom, Math.Clamp(p.Y / height, 0f, 1f));
                    if (p.Y > bandTop && p.Y < bandBottom)
                    {
                        face = Rgba.Lerp(face, s_goldLine, 0.28f);
                    }

                    face = Rgba.Lerp(face, s_goldLine, 0.45f * (1f - SpritePainter.SmoothStep(0f, outline, -d)));
                    color = PaintKit.Over(color, face.WithAlpha(fill));
                    for (var g = 0; g < gems.Length; g++)
                    {
                        var gemDistance = Vector2.Distance(p, gems[g]) - gem;
                        var tone = g == 1 ? centreGem : sideGem;
                        var shine = 1f - SpritePainter.SmoothStep(0f, gem * 0.6f, Vector2.Distance(p, gems[g] - new Vector2(gem * 0.35f)));
                        var lit = Rgba.Lerp(tone, Rgba.White, 0.6f * shine);
                        color = PaintKit.Over(color, s_goldLine.WithAlpha(SpritePainter.Coverage(gemDistance - 1.5f)));
                        color = PaintKit.Over(color, lit.WithAlpha(SpritePainter.Coverage(gemDistance)));
                    }
                }

                PaintKit.Write(pixels, width, x, y, color);
            }
        }
    }

    /// <summary>A small white rounded square lit from the top left, to tint: a splinter of a block.</summary>
    public static void PaintShard(Span<byte> pixels, int width, int height)
    {
        var radius = width * 0.22f;
        var bevel = width * 0.16f;
        var halfWidth = (width / 2f) - 2f;
        var halfHeight = (height / 2f) - 2f;
        var shade = new Rgba(0.72f, 0.72f, 0.72f);
        var face = new Rgba(0.9f, 0.9f, 0.9f);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var d = SpritePainter.RoundedRectDistance(x + 0.5f - (width / 2f), y + 0.5f - (height / 2f), halfWidth, halfHeight, radius, out var nx, out var ny);
                var coverage = SpritePainter.Coverage(d);
                var band = 1f - SpritePainter.SmoothStep(bevel - 1f, bevel + 1f, -d);
                var facing = (nx * -0.6f) + (ny * -0.8f);
                var color = facing >= 0f ? Rgba.Lerp(face, Rgba.White, band * facing) : Rgba.Lerp(face, shade, band * -facing);
                PaintKit.Write(pixels, width, x, y, color.WithAlpha(coverage));
            }
        }
    }

    /// <summary>Which half of its arm a point is in: +1 on the lit (left) half, -1 on the shaded one, blended across a pixel or so.</summary>
    private static float ArmSide(Vector2 fromCentre)
    {
        var angle = MathF.Atan2(fromCentre.Y, fromCentre.X) * (180f / MathF.PI);
        var fromArm = (((angle + 90f) % 72f) + 72f) % 72f;
        if (fromArm > 36f)
        {
            fromArm -= 72f;
        }

        // Blended over about a pixel both at the arm's ridge and at the valley between two arms.
        var r = fromCentre.Length();
        var toRidge = r * MathF.Sin(MathF.Abs(fromArm) * (MathF.PI / 180f));
        var toValley = r * MathF.Sin((36f - MathF.Abs(fromArm)) * (MathF.PI / 180f));
        var strength = MathF.Min(Math.Clamp(toRidge / 1.2f, 0f, 1f), Math.Clamp(toValley / 1.2f, 0f, 1f));
        return fromArm < 0f ? strength : -strength;
    }
}
