/*
 * Plays a whole game in a real window and checks, in the captured pixels, that the layout suits
 * the window's shape. A test opens a rig, plays a script one frame at a time, then takes a picture
 * and compares it with the dumped state and with screen positions worked out through the camera.
 * The board check comes from cell positions, and the tray check uses the board's far corner as its
 * limit. A picture and its positions must come from the same layout, so both are taken afresh
 * after a resize.
 */
using System.Numerics;
using Cleargrid.App.Automation;
using Cleargrid.App.State;
using Cleargrid.Art;
using Cleargrid.Board;
using Cleargrid.Desktop.Rendering;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Input;
using Cleargrid.Pieces;
using Raylib_cs;

namespace Cleargrid.Desktop.Tests.Window;

/// <summary>The game laid out for the window's shape, looked at in its pixels: upright, side by side, and small.</summary>
[Collection(WindowCollection.Name)]
public sealed class LayoutPictureTests
{
    // The board's side in the upright column of a 1920 × 1080 window: 960 canvas units at 1080 / 1920 pixels each.
    private const float UprightSideAt1080 = 540f;

    /// <summary>
    /// The last value is a floor for the board's width in pixels, not its exact size. At 540 × 960
    /// the 960-unit board is about 480 pixels wide, well over 270. The wide window asks for 1.5 ×
    /// 540 = 810, so a board left at its upright size of 540 fails there.
    /// </summary>
    public static TheoryData<int, int, ViewShape, float> Windows => new()
    {
        { 540, 960, ViewShape.Portrait, 270f },
        { 1920, 1080, ViewShape.Landscape, 1.5f * UprightSideAt1080 },
        { 400, 400, ViewShape.Portrait, 190f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Scripts_play_the_board_and_tray_whole_and_apart_in_the_window_shape(int width, int height, ViewShape shape, float minimumSide)
    {
        using var rig = OpenGame(width, height);
        var runtime = rig.Runtime;
        Assert.Equal(shape, runtime.Camera.Shape);

        // The settings are opened and closed after the drags, so the picture also proves that the
        // panel leaves nothing over the board. The frames after each tap let the panel finish
        // moving before the next step.
        Play(rig, "drag 0 0 7\ndrag 1 3 7\ndrag 2 0 3\nframes 40\ntap settings\nframes 30\ntap settings-close\nframes 30");
        var capture = rig.Capture();
        var state = StateDump.Capture(rig.Runtime);
        Assert.True(state.score > 0, "the drags were not played");
        Assert.Equal("none", state.panel);
        AssertBoardWholeAndShown(capture, runtime, state, minimumSide);
        AssertTrayShows(capture, runtime, shape);
    }

    [Fact]
    public void A_window_turned_wide_while_playing_lays_the_game_out_again_and_back()
    {
        using var rig = OpenGame(540, 960);
        var runtime = rig.Runtime;
        Play(rig, "drag 0 0 7");

        Raylib.SetWindowSize(1920, 1080);
        // The size request may take effect later, so the test waits until the library reports the
        // new width. Stepping sooner could lay the game out for the old window.
        WindowRig.WaitForWindow(() => Raylib.GetScreenWidth() == 1920, "1920 wide");
        rig.StepLikeTheHost(20);
        Assert.Equal(ViewShape.Landscape, runtime.Camera.Shape);
        var capture = rig.Capture();
        AssertBoardWholeAndShown(capture, runtime, StateDump.Capture(runtime), 1.5f * UprightSideAt1080);
        AssertTrayShows(capture, runtime, ViewShape.Landscape);

        // A drag in the wide layout lands where it is aimed.
        Play(rig, "drag 1 3 0");
        // The dump is indexed by row and then column, while the script names the piece, the column
        // and the row. "drag 1 3 0" must therefore fill row 0, column 3, where a dot would mean an
        // empty cell.
        Assert.NotEqual('.', StateDump.Capture(runtime).board![0][3]);

        Raylib.SetWindowSize(540, 960);
        WindowRig.WaitForWindow(() => Raylib.GetScreenWidth() == 540, "540 wide");
        rig.StepLikeTheHost(20);
        Assert.Equal(ViewShape.Portrait, runtime.Camera.Shape);
        var upright = rig.Capture();
        AssertBoardWholeAndShown(upright, runtime, StateDump.Capture(runtime), 270f);
        AssertTrayShows(upright, runtime, ViewShape.Portrait);
        // Canvas units become world units when divided by 192. The tiny tolerance allows for float
        // rounding only, so any drift left over from the wide layout fails.
        Assert.True(Vector3.Distance(new Vector3(BoardBuilder.DefaultCentre, 0f) / 192f, runtime.FindFirst<Table>()!.Node.Parent!.Position) < 1e-5f, "the board is not back in its upright place");
    }

    [Fact]
    public void In_a_small_window_the_lesson_text_keeps_a_readable_size()
    {
        // The "tutorial" key is left unset here, unlike in OpenGame, because the lesson text is
        // what this test measures.
        using var rig = new WindowRig(wholeGame: true);
        rig.Open(400, 400);
        rig.Step(30);
        var capture = rig.Capture();

        // "LESSON 1 OF 3" is drawn in capitals of the accent colour: count the pixel rows its letters cover.
        var step = rig.Runtime.FindAll<Cleargrid.Engine.UI.UiLabel>().First(l => l.Node.Name == "step" && l.Node.ActiveInTree);
        var centre = rig.Runtime.Camera.WorldToScreen(new Vector2(step.Node.Position.X, step.Node.Position.Y));
        var rows = 0;
        for (var y = (int)centre.Y - 20; y <= (int)centre.Y + 20; y++)
        {
            // A row counts once, however many of its pixels match, so the inner loop stops at the
            // first hit. The total is then the height of the letters and not their area.
            var inked = false;
            for (var x = (int)centre.X - 80; x <= (int)centre.X + 80 && !inked; x++)
            {
                inked = WindowRig.Distance(capture.At(x, y), Palette.Accent) < 110;
            }

            rows += inked ? 1 : 0;
        }

        // Capitals of the smallest text, with their soft edges, stand about two thirds of its size high.
        Assert.True(rows >= (int)(SceneRenderer.MinTextPixels * 0.65f), $"the capitals cover {rows} rows");
    }

    private static WindowRig OpenGame(int width, int height)
    {
        var rig = new WindowRig(wholeGame: true);
        rig.Store.SetString("tutorial", "done");
        rig.Open(width, height);
        rig.Step(80);
        return rig;
    }

    /// <summary>
    /// The player acts before each frame is stepped, so that frame already sees its input. The
    /// renderer stays attached while the script runs.
    /// </summary>
    private static void Play(WindowRig rig, string script)
    {
        var player = new ScriptPlayer(ScriptParser.Parse(script, "layout"), rig.Runtime, rig.Window);
        while (!player.IsFinished)
        {
            player.BeforeFrame();
            rig.Step();
        }
    }

    private static (Vector2 Min, Vector2 Max) BoardOnScreen(Runtime runtime)
    {
        // This relies on the table's 64 children being in row order from the top left, so that 0
        // and 63 are opposite corners. Positions are cell centres, hence the half cell added
        // outwards. World Y grows upwards and screen Y downwards, so the top edge adds the half
        // and the bottom edge subtracts it.
        var cells = runtime.FindFirst<Table>()!.Node.Children;
        var half = BoardBuilder.CellSize / 2f / 192f;
        var topLeft = runtime.Camera.WorldToScreen(new Vector2(cells[0].Position.X - half, cells[0].Position.Y + half));
        var bottomRight = runtime.Camera.WorldToScreen(new Vector2(cells[63].Position.X + half, cells[63].Position.Y - half));
        return (topLeft, bottomRight);
    }

    private static void AssertBoardWholeAndShown(ScreenCapture capture, Runtime runtime, GameState state, float minimumSide)
    {
        var (min, max) = BoardOnScreen(runtime);
        Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= capture.Width && max.Y <= capture.Height, $"the board {min}..{max} leaves the window");
        Assert.True(max.X - min.X >= minimumSide, $"the board is {max.X - min.X} px across");
        WindowRig.AssertBoardShows(capture, runtime, state);
    }

    /// <summary>Every tray piece shows its colour, off the board: beside it when wide, below it when upright.</summary>
    private static void AssertTrayShows(ScreenCapture capture, Runtime runtime, ViewShape shape)
    {
        var (_, boardMax) = BoardOnScreen(runtime);
        // Counts the blocks looked at, since an empty tray would skip both loops and pass without
        // checking anything.
        var shown = 0;
        foreach (var piece in runtime.FindAll<DragDetect>().Where(p => p.shape is not null))
        {
            foreach (var image in piece.listBlockCell.Where(i => i.Node.ActiveInTree))
            {
                var world = image.Node.Position;
                var screen = runtime.Camera.WorldToScreen(new Vector2(world.X, world.Y));
                Assert.True(shape == ViewShape.Landscape ? screen.X > boardMax.X : screen.Y > boardMax.Y, $"a block of the tray at {screen} is not clear of the board");
                Assert.Equal(piece.color, WindowRig.NearestPaletteColour(capture.At((int)screen.X, (int)screen.Y)));
                shown++;
            }
        }

        Assert.True(shown > 0);
    }
}
