/*
 * Checks the tutorial's guide pictures for clean borders and the pointing hand for its shape. The
 * hand's pivot matters most: whatever places the hand by it relies on the drawn fingertip being
 * there, so the painted pixels are measured against the constant.
 */
using Cleargrid.Art;

namespace Cleargrid.Tests.Art;

public sealed class GuideArtTests
{
    private static readonly GuideArt s_art = new();

    [Fact]
    public void The_guide_pictures_are_drawn_inside_a_clear_border()
    {
        Assert.All(s_art.All, sprite =>
        {
            Assert.All(SpritePixels.Border(sprite), p => Assert.True(p.A < 0.02f, $"{sprite.Name} touches its border"));
            SpritePixels.AssertNoColourUnderClear(sprite);
            Assert.Contains(SpritePixels.All(sprite), p => p.A > 0.9f);
        });
    }

    [Fact]
    public void The_hand_points_up_with_its_fingertip_at_the_tip_pivot()
    {
        var hand = s_art.Hand;
        var tipX = (int)(GuideArt.HandTipPivot.X * hand.Width);
        // The pivot's Y is measured from the bottom and pixel rows from the top, hence the flip: a
        // Y of 0.75 in a picture 200 pixels high is row 50.
        var tipY = (int)((1f - GuideArt.HandTipPivot.Y) * hand.Height);
        var topmost = Enumerable.Range(0, hand.Height).First(y => Enumerable.Range(0, hand.Width).Any(x => SpritePixels.At(hand, x, y).A > 0.5f));

        // The first row with a mostly opaque pixel may lie up to 5 rows above the pivot but only 1
        // below it, so the pivot sits on the fingertip and not in the air above it.
        Assert.InRange(topmost, tipY - 5, tipY + 1);
        Assert.True(SpritePixels.At(hand, tipX, tipY + 6).A > 0.9f);

        // Only the finger reaches that high: a quarter of the way down, the sides are clear.
        var quarter = hand.Height / 4;
        Assert.Equal(0f, SpritePixels.At(hand, 10, quarter).A);
        Assert.Equal(0f, SpritePixels.At(hand, hand.Width - 10, quarter).A);
    }
}
