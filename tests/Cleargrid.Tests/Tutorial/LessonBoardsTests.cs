/*
 * Replays the lessons on a plain grid of booleans, apart from the game's own board code, so that a
 * mistake there cannot hide one in the lesson data. Parse reads a board, Drop returns a copy with
 * the piece laid on it, and Clear counts the full lines and their cells. Grids are indexed [x, y],
 * column first, while piece maps are [row, column].
 */
using Cleargrid.Tutorial;

namespace Cleargrid.Tests.Tutorial;

/// <summary>Every lesson board has exactly one answer: tried at every anchor, only the planned drop clears the lesson's cells.</summary>
public sealed class LessonBoardsTests
{
    public static TheoryData<int, int, int> Lessons_and_their_lines => new()
    {
        // lesson, full rows, full columns of the planned drop
        { 0, 0, 3 },
        { 1, 3, 0 },
        { 2, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Lessons_and_their_lines))]
    public void Only_the_planned_drop_clears_the_lessons_cells(int lesson, int rows, int columns)
    {
        var board = LessonBoards.All[lesson];
        var map = LessonShapes.OrientedMap(lesson);
        var filled = Parse(board.Rows);

        // A line that is full from the start would count towards every drop, so the board must
        // begin with none.
        Assert.Equal((0, 0, 0), Clear(filled));
        var planned = Drop(filled, map, board.Target.x, board.Target.y);
        Assert.NotNull(planned);
        // Lesson 2 completes two rows and two columns: 16 + 16 cells less the 4 crossings is 28.
        Assert.Equal((rows, columns, Lessons.RequiredCells(lesson)), Clear(planned));

        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                if ((x, y) != (board.Target.x, board.Target.y) && Drop(filled, map, x, y) is { } other)
                {
                    // Another drop may fit and even clear something, as long as its number of
                    // cells differs from the lesson's.
                    Assert.NotEqual(Lessons.RequiredCells(lesson), Clear(other).Cells);
                }
            }
        }
    }

    [Fact]
    public void The_boards_use_only_known_colours_and_each_lesson_has_an_instruction()
    {
        Assert.Equal(3, LessonBoards.All.Count);
        Assert.All(LessonBoards.All, board =>
        {
            Assert.Equal(8, board.Rows.Count);
            Assert.All(board.Rows, row => Assert.Matches("^[.0-7]{8}$", row));
            Assert.False(string.IsNullOrWhiteSpace(board.Instruction));
        });
    }

    private static bool[,] Parse(IReadOnlyList<string> rows)
    {
        var filled = new bool[8, 8];
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                filled[x, y] = rows[y][x] != '.';
            }
        }

        return filled;
    }

    /// <summary>The board after the map is dropped with its cell [0, 0] at (x, y); null where it does not fit.</summary>
    private static bool[,]? Drop(bool[,] filled, int[,] map, int x, int y)
    {
        // Works on a copy, because the caller tries the same starting grid at every anchor.
        var after = (bool[,])filled.Clone();
        for (var r = 0; r < map.GetLength(0); r++)
        {
            for (var c = 0; c < map.GetLength(1); c++)
            {
                if (map[r, c] == 0)
                {
                    continue;
                }

                // Bounds come first, so the grid is never read outside its 8 by 8 cells. Empty map
                // cells were skipped above and may hang over the edge. x and y must not be
                // negative.
                if (x + c >= 8 || y + r >= 8 || after[x + c, y + r])
                {
                    return null;
                }

                after[x + c, y + r] = true;
            }
        }

        return after;
    }

    private static (int Rows, int Columns, int Cells) Clear(bool[,] filled)
    {
        // Removes nothing: it only finds the full lines. Each row and column has 8 cells, and each
        // crossing would be counted twice, so it is taken off once.
        var rows = Enumerable.Range(0, 8).Where(y => Enumerable.Range(0, 8).All(x => filled[x, y])).ToList();
        var columns = Enumerable.Range(0, 8).Where(x => Enumerable.Range(0, 8).All(y => filled[x, y])).ToList();
        var cells = (rows.Count * 8) + (columns.Count * 8) - (rows.Count * columns.Count);
        return (rows.Count, columns.Count, cells);
    }
}
