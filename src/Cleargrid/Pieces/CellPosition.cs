namespace Cleargrid.Pieces;

/// <summary>A grid position; nothing in the game reads it.</summary>
public sealed class CellPosition
{
    public int x { get; set; }

    public int y { get; set; }
}
