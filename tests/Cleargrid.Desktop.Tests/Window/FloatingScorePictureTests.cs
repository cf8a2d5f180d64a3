using System.Numerics;
using Cleargrid.Art;
using Cleargrid.Engine.UI;
using Cleargrid.SceneBuilders;

namespace Cleargrid.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class FloatingScorePictureTests
{
    public static TheoryData<int> BlockColours => [.. Enumerable.Range(0, Palette.Blocks.Count)];

    /// <summary>The rising points stand out from a block of every colour, the accent's own among them.</summary>
    [Theory]
    [MemberData(nameof(BlockColours))]
    public void The_rising_points_read_over_a_block_of_every_colour(int colour)
    {
        using var rig = new WindowRig();
        var ground = Palette.Block(colour);
        rig.Runtime.Scenes.Register("Points", runtime =>
        {
            var canvas = SceneKit.Canvas(runtime);
            SceneKit.Image(canvas, "block", null, ground, Vector2.Zero, new Vector2(1080f, 1920f));
            var label = GameScene.BuildFloatingScore(canvas).Require<UiLabel>();
            label.Text = "+88";
            label.Alpha = 1f;
        });
        rig.Runtime.LoadScene("Points");
        rig.Open(540, 960);

        var capture = rig.Capture();
        var standingOut = 0;
        for (var y = -60f; y <= 60f; y += 4f)
        {
            for (var x = -150f; x <= 150f; x += 4f)
            {
                if (WindowRig.Distance(WindowRig.PixelAt(capture, rig.Runtime, new Vector2(x, y)), ground) > 150)
                {
                    standingOut++;
                }
            }
        }

        // About a tenth of the text's box, sampled every 4 canvas units: the letters' rims, at the least.
        Assert.True(standingOut > 120, $"over colour {colour} only {standingOut} samples stand out from the block");
    }
}
