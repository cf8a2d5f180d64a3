using Cleargrid.Pieces;
using Cleargrid.Rules;
using Cleargrid.Tutorial;

namespace Cleargrid.Tests.Tutorial;

/// <summary>The cells a lesson's piece covers, worked out from the catalogue without a tray piece.</summary>
internal static class LessonShapes
{
    public static int[,] OrientedMap(int lesson)
    {
        var shape = Shape.Create(Lessons.ShapeType(lesson));
        var map = shape.map!;
        var orientation = Lessons.Orientation(lesson);
        if (orientation.x == 1)
        {
            map = ShapeMaps.RotateClockwise(map, shape.size1, shape.size2);
        }

        return orientation.y == 1 ? ShapeMaps.FlipRows(map) : map;
    }

    /// <summary>The board cells of the planned drop of <paramref name="lesson"/>.</summary>
    public static IEnumerable<(int X, int Y)> PlannedCells(int lesson)
    {
        var map = OrientedMap(lesson);
        var target = LessonBoards.All[lesson].Target;
        for (var r = 0; r < map.GetLength(0); r++)
        {
            for (var c = 0; c < map.GetLength(1); c++)
            {
                if (map[r, c] == 1)
                {
                    yield return (target.x + c, target.y + r);
                }
            }
        }
    }
}
