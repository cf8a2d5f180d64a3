/*
 * Inspects the painted effect pictures pixel by pixel: clear borders, the star's shape and
 * colours, the burst's rays and the crown's points. The pictures come from one shared EffectArt
 * and are found by name or property, with SpritePixels reading their colours. Row 0 is the top of
 * a picture, so a larger y lies lower. The last test needs a running game instead, as it checks
 * that art is kept once per runtime.
 */
using Cleargrid.Art;

namespace Cleargrid.Tests.Art;

public sealed class EffectArtTests
{
    private static readonly EffectArt s_art = new();

    /// <summary>
    /// The theory takes names rather than sprites, so a failing case shows which picture it was;
    /// the test looks the sprite up again and fails if two share a name.
    /// </summary>
    public static TheoryData<string> SpriteNames => [.. s_art.All.Select(s => s.Name)];

    [Theory]
    [MemberData(nameof(SpriteNames))]
    public void Every_emblem_is_drawn_inside_a_clear_border(string name)
    {
        var sprite = s_art.All.Single(s => s.Name == name);

        Assert.All(SpritePixels.Border(sprite), p => Assert.True(p.A < 0.02f, $"{name} touches its border"));
        SpritePixels.AssertNoColourUnderClear(sprite);
        // Without this an entirely empty picture would pass the border checks.
        Assert.Contains(SpritePixels.All(sprite), p => p.A > 0.6f);
    }

    [Theory]
    [InlineData("star")]
    [InlineData("star-socket")]
    public void The_star_is_upright_and_mirror_symmetric(string name)
    {
        var star = s_art.All.Single(s => s.Name == name);

        // Only the left half is walked, each pixel against its mirror image. Alphas are compared
        // rounded to one decimal, which leaves room for small differences in edge smoothing.
        for (var y = 0; y < star.Height; y++)
        {
            for (var x = 0; x < star.Width / 2; x++)
            {
                Assert.Equal(SpritePixels.At(star, x, y).A, SpritePixels.At(star, star.Width - 1 - x, y).A, 1);
            }
        }

        // A point straight up, a notch straight down between the two lower points.
        Assert.True(SpritePixels.At(star, star.Width / 2, 10).A > 0.5f);
        Assert.Equal(0f, SpritePixels.At(star, star.Width / 2, star.Height - 12).A);
        Assert.Equal(0f, SpritePixels.At(star, 12, 12).A);
    }

    [Fact]
    public void The_star_is_gold_and_its_socket_is_grey_to_tint()
    {
        var gold = SpritePixels.At(s_art.Star, s_art.Star.Width / 2, s_art.Star.Height / 2);
        var socket = SpritePixels.At(s_art.StarSocket, s_art.StarSocket.Width / 2, s_art.StarSocket.Height / 2);

        Assert.True(gold.R > 0.9f && gold.B < 0.6f, $"{gold} is not gold");
        // Equal channels matter because a tint multiplies them: a socket with a cast of its own
        // would shift the tint's colour.
        Assert.Equal(socket.R, socket.G, 2);
        Assert.Equal(socket.R, socket.B, 2);
    }

    [Fact]
    public void The_burst_is_a_glow_with_rays()
    {
        var burst = s_art.StarBurst;
        var centre = burst.Width / 2;

        // The centre, taken from the width, also serves as the row, so the burst is expected to be
        // square.
        var near = SpritePixels.At(burst, centre + (burst.Width / 10), centre).A;
        var far = SpritePixels.At(burst, centre + (burst.Width * 4 / 10), centre).A;
        Assert.True(near > far && far > 0f);

        // At the same distance, along a ray (straight right) is brighter than between two rays (15 degrees up).
        var radius = burst.Width * 0.3;
        // Fifteen degrees is pi / 12, and the sine is subtracted because rows count downwards. For
        // a burst 100 pixels wide the radius is 30 and the sample lies at (78, 43).
        var between = SpritePixels.At(burst, centre + (int)(radius * Math.Cos(Math.PI / 12)), centre - (int)(radius * Math.Sin(Math.PI / 12))).A;
        Assert.True(SpritePixels.At(burst, centre + (int)radius, centre).A > between + 0.1f);
    }

    [Fact]
    public void The_crown_has_three_points()
    {
        var crown = s_art.Crown;
        var row = crown.Height * 28 / 100;
        var solid = Enumerable.Range(0, crown.Width).Select(x => SpritePixels.At(crown, x, row).A > 0.5f).ToList();
        // Counts steps from clear to solid along one row near the top. Three separate points give
        // three steps however wide they are; if they merged at this height there would be fewer.
        var points = solid.Zip(solid.Skip(1)).Count(pair => !pair.First && pair.Second);

        Assert.Equal(3, points);
    }

    [Fact]
    public void A_run_has_one_set_of_effect_art()
    {
        using var game = new GameFixture();

        Assert.Same(EffectArt.For(game.Runtime), EffectArt.For(game.Runtime));
        // The praise art must also be the instance registered with the runtime's services, so that
        // code asking either way shares one set.
        Assert.Same(PraiseArt.For(game.Runtime), game.Runtime.Services.Get<PraiseArt>());
    }
}
