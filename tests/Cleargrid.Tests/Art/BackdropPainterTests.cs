/*
 * Paints a small backdrop with two overlapping lights and checks the blending order, the untouched
 * base, the opacity and that painting allocates nothing. The lights share a centre, so a single
 * pixel shows which one was laid on top.
 */
using System.Numerics;
using Cleargrid.Art;
using Cleargrid.Engine.Graphics;

namespace Cleargrid.Tests.Art;

public sealed class BackdropPainterTests
{
    /// <summary>
    /// One pixel covers 10 by 10 canvas units of the 400 by 800 area, which keeps the sample
    /// positions easy to work out.
    /// </summary>
    private const int Width = 40;
    private const int Height = 80;
    private static readonly Vector2 Area = new(400f, 800f);
    private static readonly Rgba Base = Rgba.FromHex("#101828");

    [Fact]
    public void Lights_are_laid_over_the_base_in_their_order_and_painting_allocates_nothing()
    {
        var red = new SoftLight(Rgba.FromHex("#FF0000"), new Vector2(0f, 200f), new Vector2(200f, 200f));
        // Half-transparent blue over full red gives (0.5, 0, 0.5) at the centre; laid the other
        // way round, the red would hide the blue and leave (1, 0, 0).
        var blue = new SoftLight(Rgba.FromHex("#0000FF").WithAlpha(0.5f), new Vector2(0f, 200f), new Vector2(100f, 100f));
        SoftLight[] lights = [red, blue];
        var pixels = new byte[Width * Height * 4];

        // Once to compile, once to measure: a light looked at through an enumerator once a pixel cost megabytes.
        BackdropPainter.Paint(pixels, Width, Height, Area, Base, lights);
        Assert.Equal(0, ThreadAllocations.Of(() => BackdropPainter.Paint(pixels, Width, Height, Area, Base, lights)));

        // The lights' centre, canvas (0, 200), is a quarter of the way down the picture; (0, -305) is far from both.
        AssertNear(new Rgba(0.5f, 0f, 0.5f), At(pixels, Width / 2, Height / 4));
        // Row 70 lies about 505 units below the lights' centre, well beyond the larger extent of
        // 200, so the base must show unchanged.
        AssertNear(Base, At(pixels, Width / 2, Height * 7 / 8));
        Assert.All(Enumerable.Range(0, Width * Height), i => Assert.Equal(255, pixels[(i * 4) + 3]));
    }

    /// <summary>
    /// Allows for rounding to bytes: a half is stored as 127 or 128, which reads back as about
    /// 0.498 or 0.502. Alpha is left out, as the test checks it for the whole picture.
    /// </summary>
    private static void AssertNear(Rgba expected, Rgba actual)
    {
        Assert.InRange(actual.R, expected.R - 0.01f, expected.R + 0.01f);
        Assert.InRange(actual.G, expected.G - 0.01f, expected.G + 0.01f);
        Assert.InRange(actual.B, expected.B - 0.01f, expected.B + 0.01f);
    }

    private static Rgba At(byte[] pixels, int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return Rgba.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }
}
