using System.Numerics;
using Cleargrid.Pieces;

namespace Cleargrid.Tests.Game;

/// <summary>Frames of steady play make no garbage, so a long session never pauses for a collection.</summary>
public sealed class SteadyFrameTests
{
    private const int Frames = 600;

    [Fact]
    public void Idle_frames_and_frames_dragging_a_piece_over_the_board_allocate_nothing()
    {
        using var game = new GameSceneFixture();
        // A row one block short and an L piece: the preview shows a shadow and readies the row to clear.
        game.SetBoard("........", "........", "........", "........", "........", "........", "........", "1111111.");
        game.Piece(1, Shape.ShapeType.L0, "111", "001");
        var path = SweepOverTheBoard(game);

        // The start's remote fetch ends on a worker thread, and its last step runs (and logs) in some frame: not in a measured one.
        game.StepUntilDone(() => game.Log.Lines.Any(line => line.StartsWith("Fetch ", StringComparison.Ordinal)));

        // A first pass of each runs every path once (first calls, lists growing to size); the second must allocate nothing.
        game.Step(60);
        AssertAllocatesNothing(game, () => game.Step(Frames));

        game.Runtime.Pointer.QueueDown(game.ScreenOfCanvas(new Vector2(0f, -700f)));
        game.Step();
        Move(game, path);
        Assert.True(game.Tray[1].isDown);
        AssertAllocatesNothing(game, () => Move(game, path));
    }

    private static void Move(GameSceneFixture game, Vector2[] path)
    {
        foreach (var screen in path)
        {
            game.Runtime.Pointer.QueueMove(screen);
            game.Step();
        }
    }

    /// <summary>A zigzag over the whole board and a little beyond it, one point a frame.</summary>
    private static Vector2[] SweepOverTheBoard(GameSceneFixture game)
    {
        var path = new Vector2[Frames];
        for (var i = 0; i < Frames; i++)
        {
            var across = (i % 100) / 99f;
            var down = i / (float)Frames;
            var x = -600f + (1200f * (i / 100 % 2 == 0 ? across : 1f - across));
            var y = 700f - (1500f * down);
            path[i] = game.ScreenOfCanvas(new Vector2(x, y));
        }

        return path;
    }

    /// <summary>On failure, the log lines of the measured frames name what ran in them.</summary>
    private static void AssertAllocatesNothing(GameSceneFixture game, Action frames)
    {
        var lines = game.Log.Lines.Count;
        var allocated = ThreadAllocations.Of(frames);
        Assert.True(allocated == 0, $"{allocated} bytes allocated; logged meanwhile: {string.Join(" | ", game.Log.Lines.Skip(lines))}");
    }
}
