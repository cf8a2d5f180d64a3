using System.Numerics;
using Cleargrid.Board;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.UI;
using Cleargrid.Rules;
using Cleargrid.Shared;

namespace Cleargrid.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class BoardPictureTests
{
    [Fact]
    public void A_board_with_blocks_a_shadow_and_a_hint_draws_each_cell_as_laid_out()
    {
        using var rig = new WindowRig();
        Table? table = null;
        rig.Runtime.Scenes.Register("Board", runtime => table = BoardBuilder.Build(SceneKit.Canvas(runtime)));
        StaticGlobal.ProvideIn(rig.Runtime)!.viewTweenBlock = true;
        rig.Runtime.LoadScene("Board");
        rig.Open(540, 960);
        rig.Step();

        var colours = new[] { 0, 2, 4, 6 };
        for (var i = 0; i < colours.Length; i++)
        {
            table!.Blocks.Place(BoardBits.Cell(i, 7), colours[i]);
        }

        table!.GetSlot(5, 3).SetBlur(true, table.listSpriteColor[1]);
        table.GetSlot(2, 2).SetHint(true);
        var capture = rig.Capture();
        var runtime = rig.Runtime;

        // Each block's middle is in its own colour's family: closer to it than to any other palette colour.
        for (var i = 0; i < colours.Length; i++)
        {
            var pixel = WindowRig.PixelAt(capture, runtime, CellCentre(i, 7));
            Assert.Equal(colours[i], WindowRig.NearestPaletteColour(pixel));
        }

        var empty = WindowRig.PixelAt(capture, runtime, CellCentre(6, 3));
        var shadow = WindowRig.PixelAt(capture, runtime, CellCentre(5, 3));
        Assert.Equal(1, WindowRig.NearestPaletteColour(shadow));
        Assert.True(WindowRig.Distance(shadow, Rgba.FromBytes(empty.R, empty.G, empty.B)) > 60, $"shadow {shadow} too close to an empty cell {empty}");

        // The hint frame is bright at the cell's edge, where an empty cell is dark.
        var hintEdge = WindowRig.PixelAt(capture, runtime, CellCentre(2, 2) + new Vector2(54f, 0f));
        var plainEdge = WindowRig.PixelAt(capture, runtime, CellCentre(3, 2) + new Vector2(54f, 0f));
        Assert.True(WindowRig.Brightness(hintEdge) > WindowRig.Brightness(plainEdge) + 80, $"hint edge {hintEdge} against {plainEdge}");

        // Between the board's frame and the edge of the view there is only background.
        WindowRig.AssertNear(rig.Window.Renderer.Background, WindowRig.PixelAt(capture, runtime, new Vector2(0f, 800f)), tolerance: 10);
    }

    private static Vector2 CellCentre(int x, int y) => new(-420f + (120f * x), 520f - (120f * y));
}
