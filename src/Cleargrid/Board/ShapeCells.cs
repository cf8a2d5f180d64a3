using Cleargrid.Pieces;

namespace Cleargrid.Board;

/// <summary>
/// The filled cells of a shape placed with its map entry [0, 0] at an anchor, column by column and top to bottom
/// within a column: board positions, which may lie off the board. Walks without allocating, so the per-frame drop
/// preview can use it.
/// </summary>
public readonly struct ShapeCells
{
    private readonly int[,]? _map;
    private readonly int _columns;
    private readonly int _rows;
    private readonly int _x;
    private readonly int _y;

    public ShapeCells(ShapeClass? shape, int anchorX, int anchorY)
    {
        _map = shape?.map;
        _columns = shape?.size1 ?? 0;
        _rows = shape?.size2 ?? 0;
        _x = anchorX;
        _y = anchorY;
    }

    public Enumerator GetEnumerator() => new(_map, _columns, _rows, _x, _y);

    // A shape restored from stored text may claim more rows or columns than its map has; those count as empty.
    internal static bool IsFilled(int[,] map, int r, int c) =>
        r < map.GetLength(0) && c < map.GetLength(1) && map[r, c] == 1;

    public struct Enumerator
    {
        private readonly int[,]? _map;
        private readonly int _columns;
        private readonly int _rows;
        private readonly int _x;
        private readonly int _y;
        private int _c;
        private int _r;

        internal Enumerator(int[,]? map, int columns, int rows, int x, int y)
        {
            _map = map;
            _columns = columns;
            _rows = rows;
            _x = x;
            _y = y;
            _c = 0;
            _r = -1;
        }

        public readonly (int X, int Y) Current => (_x + _c, _y + _r);

        public bool MoveNext()
        {
            if (_map is null)
            {
                return false;
            }

            while (_c < _columns)
            {
                _r++;
                if (_r >= _rows)
                {
                    _r = -1;
                    _c++;
                    continue;
                }

                if (IsFilled(_map, _r, _c))
                {
                    return true;
                }
            }

            return false;
        }
    }
}
