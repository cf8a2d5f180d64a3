using System.Numerics;

namespace Cleargrid.Rules;

/// <summary>
/// One shape type in one orientation, made once: its box, its blocks with the top-left cell on bit 0, and its blocks
/// at every anchor of the board where the box fits, so a fit is one mask test.
/// </summary>
public sealed class ShapeForm
{
    private readonly ulong[] _atAnchor = new ulong[BoardBits.CellCount];
    private readonly int[,] _map;

    internal ShapeForm(int type, bool turned, bool flipped, int[,] map)
    {
        Type = type;
        Turned = turned;
        Flipped = flipped;
        _map = map;
        Height = map.GetLength(0);
        Width = map.GetLength(1);
        Mask = ShapeMaps.MaskOf(map);
        Blocks = BitOperations.PopCount(Mask);
        var anchors = new List<ulong>(BoardBits.CellCount);
        for (var row = 0; row + Height <= BoardBits.Side; row++)
        {
            for (var column = 0; column + Width <= BoardBits.Side; column++)
            {
                _atAnchor[column + (row * BoardBits.Side)] = Mask << (column + (row * BoardBits.Side));
                anchors.Add(_atAnchor[column + (row * BoardBits.Side)]);
            }
        }

        Anchors = [.. anchors];
    }

    /// <summary>The shape type's index in the catalogue.</summary>
    public int Type { get; }

    /// <summary>Given a clockwise quarter turn (before the flip).</summary>
    public bool Turned { get; }

    /// <summary>Turned upside down (after the turn).</summary>
    public bool Flipped { get; }

    public int Width { get; }

    public int Height { get; }

    public ulong Mask { get; }

    /// <summary>Its blocks, which are also the points its placement scores.</summary>
    public int Blocks { get; }

    /// <summary>The blocks at every anchor where the box lies on the board, row by row from the top, left to right.</summary>
    public ulong[] Anchors { get; }

    /// <summary>A copy of the map indexed [row, column]; the view shows it.</summary>
    public int[,] Map => (int[,])_map.Clone();

    /// <summary>Whether <paramref name="map"/> is this form's map, cell for cell.</summary>
    public bool HasMap(int[,] map)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (map.GetLength(0) != Height || map.GetLength(1) != Width)
        {
            return false;
        }

        for (var r = 0; r < Height; r++)
        {
            for (var c = 0; c < Width; c++)
            {
                if (map[r, c] != _map[r, c])
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>The blocks with the top-left cell on (<paramref name="column"/>, <paramref name="row"/>), or 0 when the box leaves the board.</summary>
    public ulong At(int column, int row) =>
        (uint)column < BoardBits.Side && (uint)row < BoardBits.Side ? _atAnchor[column + (row * BoardBits.Side)] : 0UL;

    /// <summary>Whether it fits anywhere on <paramref name="board"/>.</summary>
    public bool FitsSomewhere(ulong board)
    {
        foreach (var cells in Anchors)
        {
            if ((board & cells) == 0)
            {
                return true;
            }
        }

        return false;
    }
}
