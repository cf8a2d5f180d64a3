/*
 * Measures the painted praise words from their pixels: solid coverage, lightness, runs of colour
 * along a row, the average colour of a band of rows, and the share of glowing pixels. The theories
 * take a strength from 0 to 2, which picks both the sprite and its text in PraiseArt.Words, while
 * the last test compares the strengths with one another. Alpha of exactly 1 stands for solid
 * lettering throughout; anything between 0 and 1 is a soft edge or glow.
 */
using Cleargrid.Art;
using Cleargrid.Engine.Graphics;

namespace Cleargrid.Tests.Art;

public sealed class PraiseArtTests
{
    private static readonly PraiseArt s_praise = new();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_praise_word_is_opaque_lettering_on_a_clear_ground(int strength)
    {
        var sprite = s_praise.Word(strength);
        var pixels = SpritePixels.All(sprite).ToList();

        Assert.All(SpritePixels.Border(sprite), p => Assert.Equal(0f, p.A));
        SpritePixels.AssertNoColourUnderClear(sprite);
        Assert.True(pixels.Count(p => p.A == 1f) > pixels.Count / 6, "too little of the word is solid");
        Assert.Contains(pixels, p => p.A is > 0f and < 1f);

        // A dark outline hugs bright letters.
        Assert.Contains(pixels, p => p.A == 1f && ColorVision.Lightness(p) < 0.35f);
        Assert.Contains(pixels, p => p.A == 1f && ColorVision.Lightness(p) > 0.8f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_letters_stand_apart_along_the_middle_of_the_word(int strength)
    {
        var sprite = s_praise.Word(strength);
        var word = PraiseArt.Words[strength];

        // Across the middle of the capitals every stroke is a run of colour between its outlines; a blob would be one.
        var row = Enumerable.Range(0, sprite.Width).Select(x => SpritePixels.At(sprite, x, MiddleRow(sprite))).ToList();
        var runs = 0;
        var inLetter = false;
        foreach (var p in row)
        {
            var lab = ColorVision.ToOkLab(p);
            // The square root is the OkLab chroma, the distance from grey. It keeps white shine
            // and dark outlines from counting as letter: a = b = 0.06 gives 0.085 and passes, a
            // pure grey gives about 0.
            var bright = p.A == 1f && lab.L > 0.5f && MathF.Sqrt((lab.A * lab.A) + (lab.B * lab.B)) > 0.08f;
            if (bright && !inLetter)
            {
                runs++;
            }

            inLetter = bright;
        }

        // The row cuts each letter in one to three strokes, so a five-letter word must give 5 to
        // 15 runs. Fewer means letters have merged, more means strokes have broken up.
        Assert.InRange(runs, word.Length, word.Length * 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_letters_change_colour_from_top_to_bottom(int strength)
    {
        var sprite = s_praise.Word(strength);
        // Multiplying before dividing matters in integer arithmetic, as 30 / 100 alone would be 0.
        // At a height of 200 the bands are rows 60 to 79 and 120 to 139, since the end row is
        // excluded.
        var top = BrightAverage(sprite, sprite.Height * 30 / 100, sprite.Height * 40 / 100);
        var bottom = BrightAverage(sprite, sprite.Height * 60 / 100, sprite.Height * 70 / 100);

        Assert.True(ColorVision.Distance(top, bottom) > 0.1f, $"top {top} and bottom {bottom} look alike");
        Assert.True(ColorVision.Lightness(top) > ColorVision.Lightness(bottom));
    }

    [Fact]
    public void Stronger_praise_is_bigger_and_the_strongest_glows()
    {
        var sprites = s_praise.Sprites;

        Assert.Equal(3, sprites.Count);
        Assert.Equal(sprites.Count, PraiseArt.Words.Count);
        for (var i = 1; i < sprites.Count; i++)
        {
            Assert.True(sprites[i].Width > sprites[i - 1].Width && sprites[i].Height > sprites[i - 1].Height);
        }

        // A warm halo: faint gold pixels around the letters, which the others do not have.
        Assert.True(HaloShare(sprites[2]) > 3 * HaloShare(sprites[0]));
        Assert.Equal(sprites.Select(s => s.Name).Distinct().Count(), sprites.Count);
    }

    private static int MiddleRow(Sprite sprite)
    {
        // The capitals fill the height but for the padding and the shadow below them, so their middle sits a bit above the picture's.
        var rows = Enumerable.Range(0, sprite.Height).Where(y => Enumerable.Range(0, sprite.Width).Any(x => SpritePixels.At(sprite, x, y).A == 1f)).ToList();
        // The rows are in ascending order, so these are the first and last with a solid pixel: 10
        // and 110 give 60. A sprite without solid pixels fails here on the index.
        return (rows[0] + rows[^1]) / 2;
    }

    private static Rgba BrightAverage(Sprite sprite, int fromRow, int toRow)
    {
        var picked = new List<Rgba>();
        for (var y = fromRow; y < toRow; y++)
        {
            for (var x = 0; x < sprite.Width; x++)
            {
                var p = SpritePixels.At(sprite, x, y);
                // The lower bound drops the dark outline and the upper one near-white shine, so
                // the average follows the fill of the letters.
                if (p.A == 1f && ColorVision.Lightness(p) > 0.55f && ColorVision.Lightness(p) < 0.97f)
                {
                    picked.Add(p);
                }
            }
        }

        // Average throws on an empty list, so this check comes first and gives a clearer failure.
        Assert.NotEmpty(picked);
        return new Rgba(picked.Average(p => p.R), picked.Average(p => p.G), picked.Average(p => p.B));
    }

    private static double HaloShare(Sprite sprite)
    {
        var all = SpritePixels.All(sprite).ToList();
        // Much red with little blue reads as gold, and the alpha range leaves out the solid
        // letters. Dividing by the pixel count makes sprites of different sizes comparable.
        return all.Count(p => p.A is > 0.05f and < 0.6f && p.R > 0.8f && p.B < 0.6f) / (double)all.Count;
    }
}
