using Cleargrid.Pieces;

namespace Cleargrid.Tutorial;

/// <summary>
/// The three lesson boards. Each is laid out so that the planned drop of the lesson's piece completes the lines
/// the lesson teaches and no other drop of that piece clears as many cells, so the lesson has one answer.
/// </summary>
public static class LessonBoards
{
    /// <summary>A straight three, as it lies: its gap runs across three columns.</summary>
    public static LessonBoard Columns { get; } = new(
    [
        "..162...",
        "..162.3.",
        "7.162...",
        "..162...",
        ".5162..4",
        "........",
        "..162.0.",
        "3.162...",
    ],
        new PointInt(2, 5),
        "Fill the gap to clear three columns");

    /// <summary>The same piece turned upright: its gap runs down through three rows.</summary>
    public static LessonBoard Rows { get; } = new(
    [
        "....0...",
        ".3......",
        "44444.44",
        "77777.77",
        "00000.00",
        "......5.",
        "..2.....",
        "....6..1",
    ],
        new PointInt(5, 2),
        "Turned upright, it clears three rows");

    /// <summary>A square in the middle of a cross: two rows and two columns at once.</summary>
    public static LessonBoard Cross { get; } = new(
    [
        "3..25...",
        "...25...",
        "...25..7",
        "111..111",
        "666..666",
        "...25...",
        "0..25...",
        "...25..4",
    ],
        new PointInt(3, 3),
        "One square can clear rows and columns");

    /// <summary>In lesson order.</summary>
    public static IReadOnlyList<LessonBoard> All { get; } = [Columns, Rows, Cross];
}
