/*
 * Checks how a mask clips its children by drawing a small scene made for the purpose and reading
 * single pixels. A disc-shaped mask holds a black inverted image and a red bar, over a blue floor,
 * so the colour at a point tells which layer was drawn there. The scene is registered and loaded
 * before the window opens, and a second capture checks that no mask state carries over between
 * frames.
 */
using System.Numerics;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.UI;
using Cleargrid.Presentation;

namespace Cleargrid.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class MaskPictureTests
{
    private static readonly Rgba s_floor = Rgba.FromHex("#3060C0");
    private static readonly Rgba s_veil = Rgba.FromHex("#000000");
    private static readonly Rgba s_bar = Rgba.FromHex("#E04030");

    [Fact]
    public void An_inverted_image_draws_only_outside_its_masks_shape_and_a_plain_one_only_inside()
    {
        using var rig = new WindowRig();
        var disc = new Sprite("disc", 64, 64, PaintDisc);
        rig.Runtime.Scenes.Register("Mask", runtime =>
        {
            var canvas = SceneKit.Canvas(runtime);
            SceneKit.Image(canvas, "floor", null, s_floor, Vector2.Zero, new Vector2(1080f, 1920f));
            var hole = SceneKit.Image(canvas, "hole", disc, Rgba.White, Vector2.Zero, new Vector2(400f, 400f));
            // The disc serves only as a mask. Were its white shape drawn too, it would hide the
            // floor that the test looks for inside the hole.
            hole.Node.Add<UiMask>().ShowShape = false;
            var veil = SceneKit.Element(hole.Node, "veil", Vector2.Zero, new Vector2(1080f, 1920f)).Add<InvertedMaskImage>();
            veil.Color = s_veil;
            SceneKit.Image(hole.Node, "bar", null, s_bar, Vector2.Zero, new Vector2(1000f, 100f));

            // Outside any mask an inverted image is a plain one.
            SceneKit.Element(canvas, "loose", new Vector2(0f, 700f), new Vector2(200f, 200f)).Add<InvertedMaskImage>().Color = s_bar;
        });
        rig.Runtime.LoadScene("Mask");
        rig.Open(540, 960);

        var capture = rig.Capture();
        var runtime = rig.Runtime;

        WindowRig.AssertNear(s_bar, WindowRig.PixelAt(capture, runtime, Vector2.Zero));
        // Each point singles out one rule. (0, 120) is inside the disc's radius of 200 but above
        // the bar, which reaches only 50 up, so the floor shows. (400, 0) lies within the bar's
        // half length of 500 but outside the disc, so the bar must be cut off and the veil drawn.
        WindowRig.AssertNear(s_floor, WindowRig.PixelAt(capture, runtime, new Vector2(0f, 120f)));
        WindowRig.AssertNear(s_veil, WindowRig.PixelAt(capture, runtime, new Vector2(0f, 400f)));
        WindowRig.AssertNear(s_veil, WindowRig.PixelAt(capture, runtime, new Vector2(400f, 0f)), tolerance: 2);

        // The disc's shape, not its rectangle: the corners of the rectangle are veiled.
        WindowRig.AssertNear(s_veil, WindowRig.PixelAt(capture, runtime, new Vector2(180f, 180f)));
        WindowRig.AssertNear(s_bar, WindowRig.PixelAt(capture, runtime, new Vector2(0f, 700f)));

        // The stencil is reset every frame: the next frame looks the same.
        var again = rig.Capture();
        WindowRig.AssertNear(s_floor, WindowRig.PixelAt(again, runtime, new Vector2(0f, 120f)));
        WindowRig.AssertNear(s_veil, WindowRig.PixelAt(again, runtime, new Vector2(400f, 0f)));
        Assert.DoesNotContain(rig.Log.Lines, line => line.Contains("stencil", StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes four bytes a pixel, white throughout, so that alpha alone carries the shape. The
    /// radius is half the width, which fits a square sprite. Distances run from pixel centres: at
    /// 64 × 64 the limit is 1024, so pixel (0, 32) is inside with 992.5 and the corner is outside
    /// with 1984.5.
    /// </summary>
    private static void PaintDisc(Span<byte> pixels, int width, int height)
    {
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var dx = x + 0.5f - (width / 2f);
                var dy = y + 0.5f - (height / 2f);
                var inside = (dx * dx) + (dy * dy) <= width * width / 4f;
                var i = ((y * width) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = inside ? (byte)255 : (byte)0;
            }
        }
    }
}
