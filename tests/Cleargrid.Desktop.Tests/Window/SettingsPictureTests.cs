/*
 * Plays the game through scripted keys and taps, then checks the pictures against the state, the
 * palette or an earlier picture. Scripts run with the renderer detached, so only the captures
 * draw. Sample points are given in canvas units and turned into pixels through the camera, which
 * lets the same points serve different window sizes. The colour marks test compares pictures
 * pairwise, so the board must stay the same between the two apart from the marks.
 */
using System.Numerics;
using Cleargrid.App.Automation;
using Cleargrid.App.State;
using Cleargrid.Art;
using Cleargrid.Board;
using Cleargrid.Desktop.Rendering;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.UI;
using Cleargrid.Pieces;
using Cleargrid.Presentation;
using Cleargrid.Rules;

namespace Cleargrid.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class SettingsPictureTests
{
    [Fact]
    public void A_whole_move_played_by_keys_lands_where_the_keys_put_it()
    {
        using var rig = Game(540, 960);
        var before = StateDump.Capture(rig.Runtime);

        // The piece starts at the top left, so one step right and one down puts its shape's corner
        // at column 1, row 1. That is the offset added to each block below.
        Play(rig, "key 1\nkey right\nkey down\nkey enter\nframes 30");

        var after = StateDump.Capture(rig.Runtime);
        var rows = before.tray![0]!.rows;
        var blocks = 0;
        for (var r = 0; r < rows.Count; r++)
        {
            for (var c = 0; c < rows[r].Length; c++)
            {
                if (rows[r][c] == '1')
                {
                    blocks++;
                    // The board dump writes a filled cell as its colour's digit, so subtracting
                    // '0' gives back the number that the tray reports.
                    Assert.Equal(before.tray[0]!.color, after.board![1 + r][1 + c] - '0');
                }
            }
        }

        Assert.Null(after.tray![0]);
        Assert.True(after.score >= before.score + blocks);
        var capture = rig.Capture();
        // Looks at the first filled block of the shape's top row, since a shape may have a gap at
        // its corner.
        Assert.Equal(before.tray[0]!.color, WindowRig.NearestPaletteColour(WindowRig.PixelAt(capture, rig.Runtime, CellCentre(1 + rows[0].IndexOf('1'), 1))));
    }

    [Fact]
    public void The_settings_panel_shows_each_switch_and_colour_marks_reach_blocks_shadows_the_tray_and_grey_blocks()
    {
        using var rig = Game(540, 960);
        var table = rig.Runtime.FindFirst<Table>()!;
        for (var i = 0; i < Palette.Blocks.Count; i++)
        {
            // One block of each colour goes in row 7, so that every colour's mark can be checked
            // in one picture. The shadow at column 4, row 3 is clear of them.
            table.Blocks.Place(BoardBits.Cell(i, 7), i);
        }

        table.GetSlot(4, 3).SetBlur(true, table.listSpriteColor[3]);
        // The baseline for the later comparisons, taken while the colour marks are off and after
        // the blocks and shadow are in place.
        var plain = rig.Capture();

        Play(rig, "tap settings\nwait 0.4");
        var panel = rig.Capture();
        WindowRig.AssertNear(Palette.Accent, WindowRig.PixelAt(panel, rig.Runtime, new Vector2(240f, 320f)), tolerance: 12);
        Assert.True(WindowRig.Distance(WindowRig.PixelAt(panel, rig.Runtime, new Vector2(240f, -130f)), Palette.Accent) > 100, "the colour marks switch should show off");
        WindowRig.AssertNear(Palette.Accent, WindowRig.PixelAt(panel, rig.Runtime, new Vector2(200f, 150f)), tolerance: 12);

        // With all sound off the music switch still shows on, faint: its lit track shows the card through it.
        Play(rig, "tap sound\nwait 0.3");
        var soundOff = rig.Capture();
        // The bare card is sampled 75 units below the switch's track. Mixing it with the accent by
        // the dimmed alpha gives the colour that a see-through track should have, without fixing
        // the card's own colour here.
        var card = WindowRig.PixelAt(soundOff, rig.Runtime, new Vector2(200f, 75f));
        var faint = Rgba.Lerp(Rgba.FromBytes(card.R, card.G, card.B), Palette.Accent, SettingsToggle.DimmedAlpha);
        WindowRig.AssertNear(faint, WindowRig.PixelAt(soundOff, rig.Runtime, new Vector2(200f, 150f)), tolerance: 12);
        Play(rig, "tap sound\nwait 0.3");
        Play(rig, "tap patterns\nwait 0.3");
        WindowRig.AssertNear(Palette.Accent, WindowRig.PixelAt(rig.Capture(), rig.Runtime, new Vector2(240f, -130f)), tolerance: 12);

        Play(rig, "tap settings-close\nwait 0.4");
        // The panel is closed and faded before this picture, or the panel itself would count as a
        // change over the board.
        var marked = rig.Capture();
        for (var i = 0; i < Palette.Blocks.Count; i++)
        {
            // At this window size a canvas unit is half a pixel, so the 60-unit square is about 30
            // × 30, or 900 pixels. More than 40 must differ, which asks for a visible mark and not
            // a few stray pixels.
            Assert.True(Changed(plain, marked, rig, CellCentre(i, 7), 60f) > 40, $"colour {i} shows no mark");
        }

        Assert.True(Changed(plain, marked, rig, CellCentre(4, 3), 50f) > 30, "the shadow shows no mark");
        var piece = rig.Runtime.FindAll<DragDetect>().First(p => p.shape is not null);
        var block = piece.listBlockCell.First(b => b.Node.ActiveInTree).Node.Position;
        Assert.True(Changed(plain, marked, rig, CanvasSpace.FromWorld(new Vector2(block.X, block.Y)), 30f) > 10, "the tray shows no mark");

        table.GrayBlock();
        Play(rig, "wait 1.5");
        // The marks are still on from before, so this time the marked picture comes first and the
        // plain one after switching them off. Both are taken once the greying has had time to end,
        // so that the fade is not counted as a mark.
        var greyMarked = rig.Capture();
        Play(rig, "tap settings\nwait 0.4\ntap patterns\ntap settings-close\nwait 0.4");
        var greyPlain = rig.Capture();
        for (var i = 0; i < Palette.Blocks.Count; i++)
        {
            Assert.True(Changed(greyPlain, greyMarked, rig, CellCentre(i, 7), 60f) > 40, $"grey colour {i} shows no mark");
        }
    }

    [Theory]
    [InlineData(400, 400)]
    [InlineData(640, 960)]
    public void At_any_upright_window_size_the_board_is_whole_and_centred(int width, int height)
    {
        using var rig = Game(width, height);
        var capture = rig.Capture();
        var camera = rig.Runtime.Camera;
        // The board is 960 units a side, so its corners lie 480 from the centre. At 400 × 400 the
        // 9:16 view is 225 pixels wide, which puts the board's sides at about 100 and 300.
        var topLeft = camera.WorldToScreen(CanvasSpace.ToWorld(BoardBuilder.DefaultCentre + new Vector2(-480f, 480f)));
        var bottomRight = camera.WorldToScreen(CanvasSpace.ToWorld(BoardBuilder.DefaultCentre + new Vector2(480f, -480f)));

        Assert.Equal((width, height), (capture.Width, capture.Height));
        Assert.InRange(topLeft.X, 0f, width);
        Assert.InRange(bottomRight.X, 0f, width);
        Assert.InRange(topLeft.Y, 0f, height);
        Assert.InRange(bottomRight.Y, 0f, height);
        Assert.InRange((topLeft.X + bottomRight.X) / 2f, (width / 2f) - 1f, (width / 2f) + 1f);

        // The corner cells are drawn, and the bars beside the 9:16 view are the bars' colour.
        Assert.True(WindowRig.Brightness(WindowRig.PixelAt(capture, rig.Runtime, CellCentre(0, 0))) > 20);
        // The two bottom corner cells mirror each other, so nearly equal brightness shows that
        // neither side is cut off or covered.
        var left = WindowRig.Brightness(WindowRig.PixelAt(capture, rig.Runtime, CellCentre(0, 7)));
        var right = WindowRig.Brightness(WindowRig.PixelAt(capture, rig.Runtime, CellCentre(7, 7)));
        Assert.InRange(left - right, -8, 8);
        // Two pixels in from the left is always within a bar here: the bars are about 87 pixels
        // wide at 400 × 400 and 50 at 640 × 960.
        WindowRig.AssertNear(rig.Window.Renderer.Bars, capture.At(2, height / 2), tolerance: 3);
    }

    private static WindowRig Game(int width, int height)
    {
        var rig = new WindowRig(wholeGame: true);
        rig.Store.SetString("tutorial", "done");
        rig.Open(width, height);
        Play(rig, "frames 80");
        return rig;
    }

    /// <summary>
    /// Detaches the renderer so that the frames are stepped without drawing, then puts it back for
    /// the captures that follow.
    /// </summary>
    private static void Play(WindowRig rig, string text)
    {
        var player = new ScriptPlayer(ScriptParser.Parse(text, "window"), rig.Runtime, rig.Window);
        var renderer = rig.Runtime.Renderer;
        rig.Runtime.Renderer = null;
        while (!player.IsFinished)
        {
            player.BeforeFrame();
            rig.Step();
        }

        rig.Runtime.Renderer = renderer;
    }

    /// <summary>Pixels that differ clearly between two pictures in a square around a canvas point.</summary>
    private static int Changed(ScreenCapture a, ScreenCapture b, WindowRig rig, Vector2 centre, float size)
    {
        // Canvas Y grows upwards, so the square's top left on screen is minus half in X and plus
        // half in Y. The loops leave out the far edges.
        var min = rig.Runtime.Camera.WorldToScreen(CanvasSpace.ToWorld(centre + new Vector2(-size / 2f, size / 2f)));
        var max = rig.Runtime.Camera.WorldToScreen(CanvasSpace.ToWorld(centre + new Vector2(size / 2f, -size / 2f)));
        var count = 0;
        for (var y = (int)min.Y; y < (int)max.Y; y++)
        {
            for (var x = (int)min.X; x < (int)max.X; x++)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// Cells are 120 units apart, counted from the top left. Rows go down while canvas Y goes up,
    /// hence the minus: (0, 0) is at (-420, 520) and (7, 7) at (420, -320).
    /// </summary>
    private static Vector2 CellCentre(int x, int y) => new(-420f + (120f * x), 520f - (120f * y));
}
