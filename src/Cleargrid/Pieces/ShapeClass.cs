namespace Cleargrid.Pieces;

/// <summary>
/// One concrete shape, owned by whoever asked the catalogue for it. <see cref="map"/> is indexed [row, column],
/// row 0 at the top; it has <see cref="size2"/> rows and <see cref="size1"/> columns.
/// </summary>
public sealed class ShapeClass
{
    /// <summary>1 = a block, 0 = empty; null only for a record of an unknown type.</summary>
    public int[,]? map { get; set; }

    /// <summary>Never set by the game; carried along in the saved game.</summary>
    public PointInt? Point { get; set; }

    /// <summary>0 until a tray piece shows the shape; then the number of blocks, which is also its placement score.</summary>
    public int totalBlock;

    /// <summary>Width: the number of columns.</summary>
    public int size1;

    /// <summary>Height: the number of rows.</summary>
    public int size2;

    public int weight;

    public Shape.ShapeType shapetype;
}
