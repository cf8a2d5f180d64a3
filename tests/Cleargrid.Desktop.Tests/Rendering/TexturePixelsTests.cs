using Cleargrid.Desktop.Rendering;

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
        Assert.Equal([96, 32, 96, 160], pixels.Data[16..].ToArray());
    }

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
}
