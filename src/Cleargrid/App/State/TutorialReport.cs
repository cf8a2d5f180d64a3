using System.Numerics;
using Cleargrid.Engine.UI;
using Cleargrid.Tutorial;

namespace Cleargrid.App.State;

/// <summary>What the tutorial adds to a <see cref="GameState"/>: the scores, the lesson, the guide's drag, and that lesson's board and piece (tray position 0).</summary>
public static class TutorialReport
{
    public static void Fill(GameState state, Tutorial.Tutorial tutorial)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(tutorial);
        state.score = tutorial.Score;
        state.highScore = tutorial.HighScore;
        state.lesson = tutorial.numberTut;
        if (tutorial.tut?.Get<TutorialGuide>()?.Gesture() is { } gesture)
        {
            state.guide = new GuideState { from = Canvas(gesture.Press), to = Canvas(gesture.Release) };
        }

        if (tutorial.listTable.Count == 0 || tutorial.listDrags.Count < tutorial.listTable.Count)
        {
            return;
        }

        // Once every lesson is done, the last board stays on screen.
        var shown = Math.Min(tutorial.numberTut, tutorial.listTable.Count - 1);
        var table = tutorial.listTable[shown];
        if (table.listSlots.Count == table.sizeX * table.sizeY)
        {
            state.board = table.DescribeRows();
        }

        state.tray = [TrayPieceState.Of(tutorial.listDrags[shown])];
    }

    /// <summary>A world point in canvas units, to a tenth, as a script writes it.</summary>
    private static float[] Canvas(Vector2 world)
    {
        var canvas = CanvasSpace.FromWorld(world);
        return [MathF.Round(canvas.X, 1), MathF.Round(canvas.Y, 1)];
    }
}
