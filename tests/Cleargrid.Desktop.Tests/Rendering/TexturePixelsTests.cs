/*
 * Checks the bytes TexturePixels hands out: four per pixel, colour multiplied by alpha, with the
 * smaller levels following the full size in one run. A tiny picture worked out by hand settles the
 * arithmetic, and a table of sizes settles the level count and total length. A sprite then shows
 * that Paint and Make agree byte for byte.
 */
using Cleargrid.Desktop.Rendering;
using Cleargrid.Engine.Graphics;

namespace Cleargrid.Desktop.Tests.Rendering;

public sealed class TexturePixelsTests
{
    [Fact]
    public void Pixels_are_premultiplied_and_each_smaller_size_averages_the_two_by_two_pixels_above_it()
    {
        // Opaque red, half-transparent white, clear, opaque blue.
        byte[] straight = [255, 0, 0, 255, 255, 255, 255, 128, 9, 9, 9, 0, 0, 0, 255, 255];

        using var pixels = TexturePixels.Make(straight, 2, 2, mipmaps: true);

        Assert.Equal(2, pixels.Levels);
        Assert.Equal([255, 0, 0, 255, 128, 128, 128, 128, 0, 0, 0, 0, 0, 0, 255, 255], pixels.Data[..16].ToArray());
        // The second level starts at byte 16, after 2 x 2 pixels. It averages premultiplied
        // values: red is (255 + 128 + 0 + 0) / 4 = 95.75, rounded to 96, and alpha (255 + 128 + 0
        // + 255) / 4 = 159.5, rounded to 160.
        Assert.Equal([96, 32, 96, 160], pixels.Data[16..].ToArray());
    }

    /// <summary>
    /// The length sums all levels: 3 x 1 is followed by 1 x 1, as a side stops at one, so (3 + 1) *
    /// 4 = 16 bytes.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(3, 1, 2, 16)]
    [InlineData(128, 128, 8, 87_380)]
    [InlineData(128, 104, 8, 70_972)]
    [InlineData(805, 224, 10, 961_284)]
    public void Sizes_halve_down_to_one_pixel_with_odd_sides_rounded_down(int width, int height, int levels, int bytes)
    {
        using var pixels = TexturePixels.Make(new byte[width * height * 4], width, height, mipmaps: true);
        using var unshrunk = TexturePixels.Make(new byte[width * height * 4], width, height, mipmaps: false);

        Assert.Equal(levels, pixels.Levels);
        Assert.Equal(bytes, pixels.Data.Length);
        Assert.Equal(width * height * 4, unshrunk.Data.Length);
    }

    [Fact]
    public void A_sprite_painted_straight_into_texture_memory_comes_out_as_from_its_pixels_and_keeps_no_copy()
    {
        var paints = 0;

        // Leaves its last pixel untouched: the texture's fresh memory must read as clear there, as a new array does.
        var sprite = new Sprite("test", 3, 2, (pixels, _, _) =>
        {
            paints++;
            for (var i = 0; i < pixels.Length - 4; i++)
            {
                pixels[i] = (byte)(40 + (i * 9));
            }
        });

        using var painted = TexturePixels.Paint(sprite, mipmaps: true);
        Assert.Equal(1, paints);
        using var fromPixels = TexturePixels.Make(sprite.Pixels, 3, 2, mipmaps: true);

        // Reading sprite.Pixels had to run the painter again, so Paint left no pixels behind in
        // the sprite.
        Assert.Equal(2, paints);
        Assert.Equal(fromPixels.Data.ToArray(), painted.Data.ToArray());
        Assert.Equal([0, 0, 0, 0], painted.Data[20..24].ToArray());
    }
}
