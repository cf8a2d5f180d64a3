using System.Numerics;
using Cleargrid.App.State;
using Cleargrid.Board;
using Cleargrid.Desktop.Rendering;
using Cleargrid.Engine.Core;
using Cleargrid.Game;
using Cleargrid.Platform.Advertising;
using Cleargrid.Rules;

namespace Cleargrid.Desktop.Tests.Window;

/// <summary>The continue offer looked at in its pixels: the greyed board stays in sight with the cross it would clear marked.</summary>
[Collection(WindowCollection.Name)]
public sealed class ContinuePictureTests
{
    // Crowded, with one free cell in the cross (column 4, row 1) and free cells off it.
    private static readonly string[] s_crowded =
    [
        "12.34.56",
        "3.45.671",
        "45.67.12",
        "5.71.234",
        "67.23.45",
        "7.12.356",
        "12.34.57",
        "3.45.612",
    ];

    [Theory]
    [InlineData(540, 960, -480f, 880f)]
    [InlineData(960, 540, 650f, 480f)]
    public void The_offer_leaves_the_grey_board_in_sight_with_its_cross_marked_and_the_reward_clears_just_that_cross(int width, int height, float offBoardX, float offBoardY)
    {
        using var rig = new WindowRig(wholeGame: true);
        rig.Store.SetString("tutorial", "done");
        rig.Open(width, height);
        var runtime = rig.Runtime;
        rig.Play("frames 90");
        var table = runtime.FindFirst<Table>()!;
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                if (s_crowded[y][x] != '.')
                {
                    table.Blocks.Place(BoardBits.Cell(x, y), s_crowded[y][x] - '0');
                }
            }
        }

        runtime.FindFirst<GameManager>()!.PlayGrayBlock();
        rig.Play("wait 1.6");
        Assert.True(StateDump.Capture(runtime).popups!["continue"]);
        var offer = rig.Capture();
        AssertCrossMarked(offer, runtime, table);
        Assert.True(WindowRig.Brightness(WindowRig.PixelAt(offer, runtime, new Vector2(offBoardX, offBoardY))) < 40, "the veil dims the rest of the screen");

        // The wait is long enough for the clear's praise and breaking blocks to be gone from over the board.
        rig.Play($"tap continue-watch\nwait {AdNetworkStandIn.RewardedSeconds + 0.1}\ntap ad-close\nwait 4");
        var after = rig.Capture();
        var state = StateDump.Capture(runtime);
        Assert.True(state.isPlaying);
        Assert.Equal("........", state.board![Table.ExplosionLine]);
        Assert.All(state.board, row => Assert.Equal('.', row[Table.ExplosionLine]));

        // Every other block is back in its colour, and the cross's cells are plain free cells again.
        var cross = CrossMark.Cells(8, 8).ToHashSet();
        var kept = Enumerable.Range(0, 64).Count(k => s_crowded[k / 8][k % 8] != '.' && !cross.Contains((k % 8, k / 8)));
        Assert.Equal(kept, WindowRig.AssertBoardShows(after, runtime, state));
    }

    /// <summary>The cross's cells, blocks and free cells alike, are tinted; the other blocks show plain grey, not dimmed.</summary>
    private static void AssertCrossMarked(ScreenCapture capture, Runtime runtime, Table table)
    {
        var cross = CrossMark.Cells(8, 8).ToHashSet();
        var freeOff = Pixel(capture, runtime, table, 2, 0);
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                var pixel = Pixel(capture, runtime, table, x, y);
                var filled = s_crowded[y][x] != '.';
                var where = $"cell ({x}, {y}) is {pixel}";
                if (cross.Contains((x, y)))
                {
                    Assert.True(filled ? pixel.R - pixel.B > 30 : WindowRig.Distance(pixel, Engine.Graphics.Rgba.FromBytes(freeOff.R, freeOff.G, freeOff.B)) > 30, $"marked {where}");
                }
                else if (filled)
                {
                    Assert.True(Math.Abs(pixel.R - pixel.B) <= 8 && WindowRig.Brightness(pixel) > 70, $"grey and in sight: {where}");
                }
            }
        }
    }

    private static (byte R, byte G, byte B, byte A) Pixel(ScreenCapture capture, Runtime runtime, Table table, int x, int y) =>
        WindowRig.PixelAtWorld(capture, runtime, table.Node.Children[x + (8 * y)].Position);
}
