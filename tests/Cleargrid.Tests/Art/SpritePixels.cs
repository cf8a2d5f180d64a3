/*
 * Decodes a sprite's bytes into Rgba values for the art tests. All and Border fetch each pixel
 * through At and are lazy, so a sequence walked twice is decoded twice; AssertNoColourUnderClear
 * looks at the raw bytes instead.
 */
using Cleargrid.Engine.Graphics;

namespace Cleargrid.Tests.Art;

/// <summary>Reading painted sprites back: pixels, edges and colour where nothing is drawn.</summary>
internal static class SpritePixels
{
    public static Rgba At(Sprite sprite, int x, int y)
    {
        // Rows follow one another, four bytes a pixel: in a sprite 10 wide, (3, 2) starts at byte
        // (20 + 3) * 4 = 92.
        var i = ((y * sprite.Width) + x) * 4;
        var p = sprite.Pixels;
        return Rgba.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    public static IEnumerable<Rgba> All(Sprite sprite)
    {
        for (var y = 0; y < sprite.Height; y++)
        {
            for (var x = 0; x < sprite.Width; x++)
            {
                yield return At(sprite, x, y);
            }
        }
    }

    /// <summary>The outermost ring of pixels.</summary>
    public static IEnumerable<Rgba> Border(Sprite sprite)
    {
        // Corners come up in both loops, so a 4 × 4 sprite yields 16 values for 12 pixels. The
        // fixed order lets two sprites of one size be compared place by place.
        for (var x = 0; x < sprite.Width; x++)
        {
            yield return At(sprite, x, 0);
            yield return At(sprite, x, sprite.Height - 1);
        }

        for (var y = 0; y < sprite.Height; y++)
        {
            yield return At(sprite, 0, y);
            yield return At(sprite, sprite.Width - 1, y);
        }
    }

    public static void AssertNoColourUnderClear(Sprite sprite)
    {
        var pixels = sprite.Pixels;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            if (pixels[i + 3] == 0)
            {
                Assert.True(pixels[i] == 0 && pixels[i + 1] == 0 && pixels[i + 2] == 0, $"{sprite.Name} has colour under alpha 0");
            }
        }
    }
}
