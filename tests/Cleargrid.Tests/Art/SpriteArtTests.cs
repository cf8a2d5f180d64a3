/*
 * Probes the basic sprites at chosen pixels and compares lightness, alpha and colour distance, so
 * the tests state what a shape must look like and not its exact bytes. xUnit creates the class
 * anew for each test case, so every case paints its own SpriteArt and the identity checks hold
 * within that one set. ColorIndices feeds the block theory one case per palette colour, and
 * PixelAt and AlphaValues decode the RGBA bytes.
 */
using Cleargrid.Art;
using Cleargrid.Engine.Graphics;

namespace Cleargrid.Tests.Art;

public sealed class SpriteArtTests
{
    private readonly SpriteArt _art = new();

    /// <summary>
    /// MemberData needs a static member. Counting from the palette gives a newly added colour its
    /// own case.
    /// </summary>
    public static TheoryData<int> ColorIndices
    {
        get
        {
            var data = new TheoryData<int>();
            for (var i = 0; i < Palette.Blocks.Count; i++)
            {
                data.Add(i);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(ColorIndices))]
    public void A_block_is_a_rounded_shaded_tile_of_its_colour(int colorIndex)
    {
        var block = _art.Block(colorIndex);
        var size = block.Width;
        var centre = PixelAt(block, size / 2, size / 2);

        Assert.Equal((SpriteArt.BlockSize, SpriteArt.BlockSize), (block.Width, block.Height));

        // Rounded corners: transparent at the picture's corners and just inside the margin, where a square would be filled.
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1), (6, 6), (size - 7, size - 7) })
        {
            Assert.Equal(0f, PixelAt(block, x, y).A);
        }

        Assert.Equal(1f, centre.A);
        // The centre need not equal the palette colour, as shading may shift it; it only has to
        // lie nearer to its own colour than to any other.
        var own = ColorVision.Distance(centre, Palette.Blocks[colorIndex]);
        for (var other = 0; other < Palette.Blocks.Count; other++)
        {
            if (other != colorIndex)
            {
                Assert.True(own < ColorVision.Distance(centre, Palette.Blocks[other]), $"the centre of block {colorIndex} looks more like colour {other}");
            }
        }

        // Rows 9 and size - 10 are both the tenth from their edge, so the two bevels are probed at
        // mirrored places.
        var topBevel = PixelAt(block, size / 2, 9);
        var lowerBevel = PixelAt(block, size / 2, size - 10);
        var rim = PixelAt(block, 4, size / 2);
        Assert.True(ColorVision.Lightness(topBevel) > ColorVision.Lightness(centre) + 0.03f, "no highlight along the top");
        Assert.True(ColorVision.Lightness(lowerBevel) < ColorVision.Lightness(centre) - 0.03f, "no shade along the bottom");
        // Both points lie on the middle row, so shading from top to bottom affects them alike and
        // the comparison isolates the rim.
        Assert.True(ColorVision.Lightness(rim) < ColorVision.Lightness(PixelAt(block, 14, size / 2)), "no darker rim");
        Assert.Contains(AlphaValues(block), a => a is > 0 and < 255);
    }

    [Fact]
    public void The_neutral_block_is_grey()
    {
        var centre = ColorVision.ToOkLab(PixelAt(_art.NeutralBlock, SpriteArt.BlockSize / 2, SpriteArt.BlockSize / 2));

        // Chroma in OkLab is zero for a pure grey; the small allowance covers rounding to bytes.
        Assert.True(MathF.Sqrt((centre.A * centre.A) + (centre.B * centre.B)) < 0.01f);
    }

    [Fact]
    public void Plain_shapes_are_white_with_soft_edges()
    {
        var panel = _art.Panel;
        var circle = _art.SoftCircle;

        // Nine-slicing stretches the middle and keeps the corners as they are. A border wider than
        // the radius keeps the curve out of the stretched parts, and twice the border must leave
        // some width over: radius 20 and border 24 need more than 48 pixels.
        Assert.True(panel.Border > SpriteArt.PanelRadius && panel.Border * 2 < panel.Width, "the nine-slice border must hold the whole corner");
        Assert.Equal(0f, PixelAt(panel, 0, 0).A);
        Assert.Equal(Rgba.White, PixelAt(panel, panel.Width / 2, panel.Height / 2));
        Assert.Equal(Rgba.White, PixelAt(panel, panel.Width / 2, 1));

        Assert.Equal(1f, PixelAt(circle, circle.Width / 2, circle.Height / 2).A);
        Assert.Equal(0f, PixelAt(circle, 0, circle.Height / 2).A);
        var alongRadius = Enumerable.Range(0, circle.Width / 2).Select(x => PixelAt(circle, x, circle.Height / 2).A).ToArray();
        // Equality with its own sorted copy means that alpha never drops on the way from the edge
        // to the centre: 0, 0.3, 0.7 passes, 0, 0.7, 0.3 does not.
        Assert.Equal(alongRadius.Order(), alongRadius);
        Assert.Contains(alongRadius, a => a is > 0.2f and < 0.8f);

        Assert.Equal((1, 1), (_art.White.Width, _art.White.Height));
        Assert.Equal(Rgba.White, PixelAt(_art.White, 0, 0));
    }

    [Fact]
    public void Empty_cells_are_opaque_and_pressed_in()
    {
        var cell = _art.EmptyCell;
        var middle = SpriteArt.BlockSize / 2;

        Assert.Equal(0f, PixelAt(cell, 0, 0).A);
        Assert.Equal(Palette.Cell, PixelAt(cell, middle, middle));
        // Darker near the top than near the bottom, the reverse of a block's bevels, is what makes
        // the cell look sunken.
        Assert.True(ColorVision.Lightness(PixelAt(cell, middle, 5)) < ColorVision.Lightness(PixelAt(cell, middle, SpriteArt.BlockSize - 6)));
    }

    [Fact]
    public void Sprites_are_made_once_with_unique_names()
    {
        var names = _art.All.Select(s => s.Name).ToList();

        Assert.Equal(names.Count, names.Distinct().Count());
        // Seven colours would give 2 * 7 + 6 = 20. A sprite added to SpriteArt.All changes this
        // count.
        Assert.Equal((2 * Palette.Blocks.Count) + 6, names.Count);
        Assert.Same(_art.Block(3), _art.Block(3));
        Assert.Same(_art.Panel, _art.Panel);
        // Indexes run from 0 to Count - 1, so Count is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => _art.Block(Palette.Blocks.Count));
    }

    [Fact]
    public void Transparent_pixels_carry_no_colour()
    {
        foreach (var sprite in _art.All)
        {
            var pixels = sprite.Pixels;
            for (var i = 0; i < pixels.Length; i += 4)
            {
                // Colour hidden under zero alpha can bleed into the edges as a fringe when a
                // sprite is filtered while scaled.
                if (pixels[i + 3] == 0)
                {
                    Assert.True(pixels[i] == 0 && pixels[i + 1] == 0 && pixels[i + 2] == 0, $"{sprite.Name} has colour under alpha 0");
                }
            }
        }
    }

    private static Rgba PixelAt(Sprite sprite, int x, int y)
    {
        var i = ((y * sprite.Width) + x) * 4;
        var p = sprite.Pixels;
        return Rgba.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    private static IEnumerable<byte> AlphaValues(Sprite sprite)
    {
        var p = sprite.Pixels.ToArray();
        // Alpha is the fourth byte of each pixel, hence the start at 3 and the step of 4.
        for (var i = 3; i < p.Length; i += 4)
        {
            yield return p[i];
        }
    }
}
