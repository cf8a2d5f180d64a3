namespace Cleargrid.Pieces;

/// <summary>The pure geometry of shape maps: quarter turns, flips and the orientation of a shape record.</summary>
public static class ShapeGeometry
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

    /// <summary>
    /// Orients <paramref name="shape"/> in place: first a clockwise quarter turn (the sizes swap), then a flip.
    /// The record gets a new map; the old array is left as it was. A record without a map is left alone.
    /// </summary>
    public static void Orient(ShapeClass shape, bool turn, bool flip)
    {
        ArgumentNullException.ThrowIfNull(shape);
        if (shape.map is null)
        {
            return;
        }

        // Turning and flipping each make a new array, so only a record left as it is needs a copy.
        var map = shape.map;
        if (turn)
        {
            map = RotateClockwise(map, shape.size1, shape.size2);
            (shape.size1, shape.size2) = (shape.size2, shape.size1);
        }

        if (flip)
        {
            map = FlipRows(map);
        }

        shape.map = turn || flip ? map : (int[,])map.Clone();
    }

    /// <summary>Column offset of a shape of <paramref name="size"/> columns in the 5-wide tray grid (rows alike).</summary>
    public static int GridOffset(int size) => size switch
    {
        1 => 2,
        2 or 3 => 1,
        _ => 0,
    };

    /// <summary>
    /// How many cells to the right a shape of <paramref name="size"/> columns, sat in the tray grid by
    /// <see cref="GridOffset"/>, is drawn so that the middle of its columns lies on the grid's middle (rows alike, downward):
    /// half a cell for an even size, none for an odd one.
    /// </summary>
    public static float GridCentring(int size) => ((TrayGridSize - 1) / 2f) - (GridOffset(size) + ((size - 1) / 2f));

    private const int TrayGridSize = 5;
}
