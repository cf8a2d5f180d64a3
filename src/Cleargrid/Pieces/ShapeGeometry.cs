namespace Cleargrid.Pieces;

/// <summary>Where a shape sits in the tray piece's 5 × 5 grid of blocks.</summary>
public static class ShapeGeometry
{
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
