namespace Cleargrid.Rules;

/// <summary>Shape maps indexed [row, column], row 0 at the top, 1 for a block: their turns, flips and masks.</summary>
public static class ShapeMaps
{
    /// <summary>A clockwise quarter turn of a map of <paramref name="rows"/> rows and <paramref name="columns"/> columns.</summary>
    public static int[,] RotateClockwise(int[,] map, int columns, int rows)
    {
        ArgumentNullException.ThrowIfNull(map);
        var turned = new int[columns, rows];
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                turned[c, rows - 1 - r] = map[r, c];
            }
        }

        return turned;
    }

    /// <summary>A copy with the rows in reverse order (upside down).</summary>
    public static int[,] FlipRows(int[,] map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var rows = map.GetLength(0);
        var columns = map.GetLength(1);
        var flipped = new int[rows, columns];
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                flipped[r, c] = map[rows - 1 - r, c];
            }
        }

        return flipped;
    }

    /// <summary>The blocks of <paramref name="map"/> with its top-left cell on bit 0 of the board.</summary>
    public static ulong MaskOf(int[,] map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var mask = 0UL;
        for (var r = 0; r < map.GetLength(0); r++)
        {
            for (var c = 0; c < map.GetLength(1); c++)
            {
                if (map[r, c] == 1)
                {
                    mask |= BoardBits.Cell(c, r);
                }
            }
        }

        return mask;
    }

    /// <summary>A map from rows of '1' (a block) and '0', top row first.</summary>
    public static int[,] Parse(params string[] rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var map = new int[rows.Length, rows[0].Length];
        for (var r = 0; r < rows.Length; r++)
        {
            for (var c = 0; c < rows[r].Length; c++)
            {
                map[r, c] = rows[r][c] == '1' ? 1 : 0;
            }
        }

        return map;
    }
}
