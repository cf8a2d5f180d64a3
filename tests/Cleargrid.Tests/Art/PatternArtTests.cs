/*
 * Compares the marked version of each coloured block with its plain twin, pixel by pixel. MarkMask
 * turns a colour into a list of flags for the pixels its mark changes; the first test measures the
 * size of these masks and how far they overlap. The second test follows WithMarks in both
 * directions by reference, which works because both tests draw on the one static SpriteArt.
 */
using Cleargrid.Art;
using Cleargrid.Engine.Graphics;

namespace Cleargrid.Tests.Art;

public sealed class PatternArtTests
{
    private static readonly SpriteArt s_art = new();

    [Fact]
    public void Every_colour_has_a_visible_mark_of_its_own_shape_inside_the_block()
    {
        var masks = Enumerable.Range(0, Palette.Blocks.Count).Select(MarkMask).ToList();

        for (var i = 0; i < masks.Count; i++)
        {
            var share = masks[i].Count(m => m) / (double)masks[i].Length;
            Assert.InRange(share, 0.03, 0.25);
            Assert.Equal(SpritePixels.Border(s_art.Block(i)), SpritePixels.Border(s_art.MarkedBlock(i)));
            for (var j = 0; j < i; j++)
            {
                // Shared pixels over covered pixels must stay under 0.6: two marks of 100 pixels
                // sharing 70 give 70 / 130 = 0.54 and pass, sharing 80 gives 80 / 120 = 0.67 and
                // fails.
                var both = masks[i].Zip(masks[j]).Count(p => p.First && p.Second);
                var either = masks[i].Zip(masks[j]).Count(p => p.First || p.Second);
                Assert.True(both < either * 0.6, $"the marks of colours {j} and {i} overlap too much to tell apart");
            }
        }
    }

    [Fact]
    public void Switching_marks_maps_each_block_to_its_twin_and_leaves_other_sprites_alone()
    {
        Assert.Same(s_art.MarkedBlock(3), s_art.WithMarks(s_art.Block(3), marked: true));
        Assert.Same(s_art.Block(3), s_art.WithMarks(s_art.MarkedBlock(3), marked: false));
        Assert.Same(s_art.Block(3), s_art.WithMarks(s_art.Block(3), marked: false));
        Assert.Same(s_art.Panel, s_art.WithMarks(s_art.Panel, marked: true));
    }

    /// <summary>Where the marked block differs clearly from the plain one.</summary>
    private static bool[] MarkMask(int colour)
    {
        var plain = SpritePixels.All(s_art.Block(colour)).ToArray();
        var marked = SpritePixels.All(s_art.MarkedBlock(colour)).ToArray();
        // The difference is summed over red, green and blue, so a shift of 0.09 in each (0.27)
        // already counts.
        return [.. plain.Zip(marked, (a, b) => Difference(a, b) > 0.25f)];
    }

    private static float Difference(Rgba a, Rgba b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
}
