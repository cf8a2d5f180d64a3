namespace Cleargrid.Pieces;

/// <summary>
/// Two integers: a board cell (column x, row y), a slot of a tray piece's block grid, or an orientation choice
/// (x 1 = turn, y 1 = flip). A reference type, so "no point" is null.
/// </summary>
public sealed record PointInt(int x, int y);
