using System.Numerics;
using Cleargrid.Art;
using Cleargrid.Board;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.UI;
using Cleargrid.Game;
using Cleargrid.SceneBuilders;
using Raylib_cs;

namespace Cleargrid.Desktop.Tests.Window;

/// <summary>The floating "+N" of a clear in its pixels: readable over every block, and whole over the board in every layout.</summary>
[Collection(WindowCollection.Name)]
public sealed class FloatingScorePictureTests
{
    public static TheoryData<int, float> BlockColoursAndSizes
    {
        get
        {
            var cases = new TheoryData<int, float>();
            foreach (var colour in Enumerable.Range(0, Palette.Blocks.Count))
            {
                cases.Add(colour, GameScene.FloatingScoreFontSize);
                cases.Add(colour, ScoreKeeper.FloatingTextCentreFontSize);
            }

            return cases;
        }
    }

    /// <summary>Each window size, and a window turned wide while playing, which lays the board out again.</summary>
    public static TheoryData<int, int, bool> Layouts => new()
    {
        { 540, 960, false },
        { 1920, 1080, false },
        { 400, 400, false },
        { 1920, 1080, true },
    };

    /// <summary>The rising points stand out from a block of every colour, the accent's own among them, at a cell's size and at a large clear's.</summary>
    [Theory]
    [MemberData(nameof(BlockColoursAndSizes))]
    public void The_rising_points_read_over_a_block_of_every_colour(int colour, float fontSize)
    {
        using var rig = new WindowRig();
        var ground = Palette.Block(colour);
        rig.Runtime.Scenes.Register("Points", runtime =>
        {
            var canvas = SceneKit.Canvas(runtime);
            SceneKit.Image(canvas, "block", null, ground, Vector2.Zero, new Vector2(1080f, 1920f));
            var label = GameScene.BuildFloatingScore(canvas).Require<UiLabel>();
            label.Text = "+88";
            label.FontSize = fontSize;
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

    /// <summary>At every frame of its rise and while it stays, the "+N" of a large clear is whole in the window and over the board.</summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_points_of_a_large_clear_rise_whole_over_the_board_in_every_layout(int width, int height, bool turnedWide)
    {
        using var rig = turnedWide ? WindowRig.OpenGame(540, 960) : WindowRig.OpenGame(width, height);
        if (turnedWide)
        {
            Raylib.SetWindowSize(width, height);
            WindowRig.WaitForWindow(() => Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height, $"{width} × {height}");
            rig.StepLikeTheHost(20);
        }

        var runtime = rig.Runtime;
        var manager = runtime.FindFirst<GameManager>()!;
        var board = FrameOnScreen(runtime, manager.table!);
        var window = new PixelBox(0, 0, Raylib.GetScreenWidth() - 1, Raylib.GetScreenHeight() - 1);
        Assert.True(board.IsInside(window), $"the board {board} is not whole in the window {window}");

        manager.Scores.Add(12345, null);
        UiLabel? points = null;
        var frames = (int)MathF.Ceiling((ScoreKeeper.FloatingTextRiseSeconds + ScoreKeeper.FloatingTextFadeSeconds) * 60f) + 2;
        for (var frame = 0; frame < frames; frame++)
        {
            rig.Step();
            points ??= manager.effTransform!.Children.Select(c => c.Get<UiLabel>()).Single(l => l is { Text: "+12345" });
            var box = LabelPixels.BoxesOf(rig, points!)[0];
            if (box.IsEmpty)
            {
                // Its first frames are nearly transparent.
                Assert.True(frame < 3, $"the points were not found at frame {frame}");
                continue;
            }

            // Clear of the window's edges too: a text cut by an edge ends on it.
            Assert.True(box.Left > window.Left && box.Top > window.Top && box.Right < window.Right && box.Bottom < window.Bottom, $"at frame {frame} the points {box} are cut by the window's edge");
            Assert.True(box.IsInside(board), $"at frame {frame} the points {box} leave the board {board}");
            var offCentre = Math.Abs((box.Left + box.Right - board.Left - board.Right) / 2f);
            Assert.True(offCentre <= (board.Right - board.Left) / 40f, $"at frame {frame} the points {box} stand {offCentre} pixels off the board's middle {board}");
        }
    }

    /// <summary>The board's frame, in screen pixels.</summary>
    private static PixelBox FrameOnScreen(Runtime runtime, Table table)
    {
        var frame = table.Node.Parent!.Find("Frame")!;
        var rect = frame.Require<UiRect>();
        var topLeft = runtime.Camera.WorldToScreen(Vector2.Transform(new Vector2(rect.Min.X, rect.Max.Y), frame.WorldMatrix));
        var bottomRight = runtime.Camera.WorldToScreen(Vector2.Transform(new Vector2(rect.Max.X, rect.Min.Y), frame.WorldMatrix));
        return new PixelBox((int)MathF.Ceiling(topLeft.X), (int)MathF.Ceiling(topLeft.Y), (int)bottomRight.X, (int)bottomRight.Y);
    }
}
