/*
 * Paints the application icon at two sizes and samples a few points given as fractions of its
 * side, so the same checks hold at either size. Colours are compared by their largest channel
 * difference, with a tight limit for the flat tile and a loose one for the shaded blocks.
 */
using Cleargrid.Art;
using Cleargrid.Engine.Graphics;

namespace Cleargrid.Tests.Art;

public sealed class AppIconTests
{
    /// <summary>
    /// The hash is the same for all colours because near colours count as equal, and equal values
    /// must not have different hashes.
    /// </summary>
    private static readonly IEqualityComparer<Rgba> s_near = EqualityComparer<Rgba>.Create((a, b) => Distance(a, b) < 0.02f, _ => 0);

    [Theory]
    [InlineData(AppIcon.DefaultSize)]
    [InlineData(48)]
    public void The_icon_is_a_navy_tile_with_round_corners_holding_the_block_colours_and_an_empty_cell(int size)
    {
        var pixels = AppIcon.Paint(size);
        Rgba At(float x, float y)
        {
            // Four bytes a pixel, row by row from the top. At size 48 the point (0.5, 0.06) is
            // column 24 of row 2, so its bytes start at (2 * 48 + 24) * 4 = 480.
            var i = (((int)(y * size) * size) + (int)(x * size)) * 4;
            return Rgba.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }

        // Nothing in the very corner: a desktop shows its own background there.
        Assert.Equal(0, At(0, 0).AByte);
        Assert.Equal(Palette.Background, At(0.5f, 0.06f), s_near);

        // The middle of each quarter: red and an empty cell above, green and blue below.
        Assert.True(Distance(At(0.3f, 0.3f), Palette.Blocks[0]) < 0.25f, $"top left is {At(0.3f, 0.3f)}");
        Assert.True(Distance(At(0.7f, 0.3f), Palette.Cell) < 0.25f, $"top right is {At(0.7f, 0.3f)}");
        Assert.True(Distance(At(0.3f, 0.7f), Palette.Blocks[3]) < 0.25f, $"bottom left is {At(0.3f, 0.7f)}");
        Assert.True(Distance(At(0.7f, 0.7f), Palette.Blocks[5]) < 0.25f, $"bottom right is {At(0.7f, 0.7f)}");
    }

    private static float Distance(Rgba a, Rgba b) => MathF.Max(MathF.Max(MathF.Abs(a.R - b.R), MathF.Abs(a.G - b.G)), MathF.Max(MathF.Abs(a.B - b.B), MathF.Abs(a.A - b.A)));
}
