using System.Numerics;
using Cleargrid.Art;
using Cleargrid.Engine.Graphics;
using Cleargrid.Tutorial;

namespace Cleargrid.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class TutorialPictureTests
{
    [Fact]
    public void The_first_lesson_dims_its_board_around_a_hole_over_the_planned_cells_and_leaves_the_piece_bright()
    {
        using var rig = new WindowRig(wholeGame: true);
        rig.Open(540, 960);
        var runtime = rig.Runtime;
        for (var frame = 0; frame < 20 && runtime.FindFirst<TutorialGuide>() is not { hole.Node.ActiveInTree: true }; frame++)
        {
            rig.Step();
        }

        // The very frame the guide appears: the hand and the carried copy are still faded out.
        var capture = rig.Capture();
        var lesson = LessonBoards.Columns;
        static Vector2 Cell(int x, int y) => new(-420f + (120f * x), 520f - (120f * y));

        // The planned cells of the gap are empty cells as bright as the board draws them; the same empty cells
        // beside the hole lie under the veil.
        var lit = WindowRig.PixelAt(capture, runtime, Cell(lesson.Target.x, lesson.Target.y));
        var veiled = WindowRig.PixelAt(capture, runtime, Cell(0, lesson.Target.y));
        var overlay = Palette.Overlay;
        var expected = new Rgba(lit.R / 255f, lit.G / 255f, lit.B / 255f);
        WindowRig.AssertNear(Rgba.Lerp(expected, overlay.WithAlpha(1f), overlay.A), veiled, tolerance: 8);
        Assert.True(WindowRig.Brightness(lit) > WindowRig.Brightness(veiled) + 20, $"{lit} is not lighter than {veiled}");

        // A block outside the hole is dimmed too, the piece in the tray is not.
        var block = WindowRig.PixelAt(capture, runtime, Cell(2, 0));
        Assert.True(WindowRig.Distance(block, Palette.Blocks[lesson.Rows[0][2] - '0']) > 80, $"{block} is not dimmed");
        var piece = runtime.FindFirst<Cleargrid.Tutorial.Tutorial>()!.listDrags[0];
        var side = piece.listBlockCell.First(b => b.Node.ActiveInTree).Node.Position;
        var screen = runtime.Camera.WorldToScreen(new Vector2(side.X, side.Y));
        var onPiece = capture.At((int)screen.X, (int)screen.Y);
        Assert.Equal(piece.color, WindowRig.NearestPaletteColour(onPiece));
        Assert.True(WindowRig.Distance(onPiece, Palette.Blocks[piece.color]) < 90, $"{onPiece} is dimmed");
    }
}
