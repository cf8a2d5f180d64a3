/*
 * Guards the palette's readability by measuring colours with ColorVision instead of comparing them
 * with fixed values. Block colours must differ from each other for normal and simulated vision,
 * and must stand out from the board and its empty cells. A colour may therefore be changed freely
 * as long as these distances hold. The last test covers access by index.
 */
using Cleargrid.Art;
using Cleargrid.Engine.Graphics;

namespace Cleargrid.Tests.Art;

public sealed class PaletteTests
{
    public static TheoryData<string, float> Visions => new()
    {
        // Normal vision gets a wider margin; the simulations squeeze the red-green axis, so less is left there.
        { "normal", 0.10f },
        { "protanopia", 0.09f },
        { "deuteranopia", 0.09f },
    };

    [Theory]
    [MemberData(nameof(Visions))]
    public void Block_colours_stay_apart_for_every_vision(string vision, float minimumDistance)
    {
        // Normal vision falls to the default arm, where null tells ColorVision to skip the
        // simulation.
        var deficiency = vision switch
        {
            "protanopia" => ColorVision.Protanopia,
            "deuteranopia" => ColorVision.Deuteranopia,
            _ => null,
        };
        var blocks = Palette.Blocks;

        Assert.True(blocks.Count >= 8);
        // Checks each pair once, starting j after i; eight colours make 28 pairs. Any two blocks
        // can lie side by side, so one close pair is enough to fail.
        for (var i = 0; i < blocks.Count; i++)
        {
            for (var j = i + 1; j < blocks.Count; j++)
            {
                var distance = ColorVision.Distance(blocks[i], blocks[j], deficiency);
                Assert.True(distance >= minimumDistance, $"{vision}: blocks {i} and {j} are only {distance:0.000} apart");
            }
        }
    }

    [Fact]
    public void Every_block_colour_stands_out_from_the_board_and_an_empty_cell()
    {
        // The neutral block is not among the indexed colours but is held to the same limits.
        foreach (var block in Palette.Blocks.Append(Palette.NeutralBlock))
        {
            // The difference is signed, so a block must be lighter than an empty cell, not merely
            // different from it.
            Assert.True(ColorVision.Lightness(block) - ColorVision.Lightness(Palette.Cell) >= 0.2f, $"{block} is too dark for the board");
            Assert.True(ColorVision.Distance(block, Palette.Board) >= 0.3f, $"{block} is too close to the board colour");
        }

        Assert.True(ColorVision.Lightness(Palette.Text) - ColorVision.Lightness(Palette.Background) >= 0.6f);
        // An empty cell has to be lighter than the board around it, or the grid would not show.
        Assert.True(ColorVision.Lightness(Palette.Cell) > ColorVision.Lightness(Palette.Board));
    }

    [Fact]
    public void A_colour_index_outside_the_palette_is_a_programming_error()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Palette.Block(-1));
        // The count itself is the first index past the end, so the check catches an off-by-one
        // limit.
        Assert.Throws<ArgumentOutOfRangeException>(() => Palette.Block(Palette.Blocks.Count));
        Assert.Equal(Palette.Blocks[2], Palette.Block(2));
        // If the list were the bare array, a caller could cast it back and overwrite colours that
        // the whole program shares.
        Assert.IsNotType<Rgba[]>(Palette.Blocks);
    }
}
