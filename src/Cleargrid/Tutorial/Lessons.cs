using Cleargrid.Pieces;

namespace Cleargrid.Tutorial;

/// <summary>What each lesson gives and asks for, by lesson index; every index past the last gives the square.</summary>
public static class Lessons
{
    /// <summary>Three full parallel lines of the 8 × 8 board, each cell counted once.</summary>
    public const int ThreeLinesCells = 24;

    /// <summary>Two full rows and two full columns, the four crossings counted once.</summary>
    public const int CrossCells = 28;

    public static Shape.ShapeType ShapeType(int lesson) => lesson is 0 or 1 ? Shape.ShapeType.I1 : Shape.ShapeType.O1;

    /// <summary>The turn (x 1) and the flip (y 1) of the lesson's piece: lesson 1 turns its straight three upright.</summary>
    public static PointInt Orientation(int lesson) => lesson == 1 ? new PointInt(1, 0) : new PointInt(0, 0);

    /// <summary>The cells a drop must clear to pass the lesson.</summary>
    public static int RequiredCells(int lesson) => lesson == 2 ? CrossCells : ThreeLinesCells;
}
