using System.Numerics;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;
using Cleargrid.Pieces;
using Cleargrid.Rules;
using Cleargrid.Shared;

namespace Cleargrid.Board;

/// <summary>
/// The 8 × 8 board on screen, the view of a <see cref="BlockBoard"/> (<see cref="Blocks"/>): cell (x, y) is column
/// x from the left and row y from the top, at list position x + 8 y. It shows the model's blocks as they change,
/// turns a held piece's pick point into an anchor cell (the cell under the shape's map entry [0, 0]) for the rules'
/// drop there, marks the lines the rules cleared for the clear's effects, and draws the previews and the hint. It
/// places nothing itself, and what a cell shows is never read back as the board's state.
/// </summary>
public partial class Table : Behavior
{
    /// <summary>The cross that a continue clears: this column and this row.</summary>
    public const int ExplosionLine = 4;

    // Float noise of the world-to-board conversion is far below this; an exact half cell must stay a half.
    private const int CellRoundingDigits = 4;

    // Cells this far off the board on each side, more than a held piece can reach on any screen, come from the cache.
    private const int CachedMargin = 16;

    // Boards up to 16 cells a side, with the margin on both sides.
    private const int CachedSpan = 16 + (2 * CachedMargin);

    private static readonly PointInt[] s_cellPoints = [.. Enumerable.Range(0, CachedSpan * CachedSpan).Select(i => new PointInt((i % CachedSpan) - CachedMargin, (i / CachedSpan) - CachedMargin))];

    public List<Slot> listSlots = [];

    /// <summary>The block colours; a colour index of a piece or a saved cell is a position in this list.</summary>
    public List<Sprite> listSpriteColor = [];

    public List<Slot> blocksNeedClear = [];

    public UiRect? rect;

    /// <summary>The board's own position in its local space, from which cell offsets are measured.</summary>
    public Vector2 centerPoint;

    public readonly int sizeX = 8;

    public readonly int sizeY = 8;

    public float sizeCellX;

    public float sizeCellY;

    public bool isShowHint;

    private readonly Action<ulong> _showCells;
    private BlockBoard _blocks = new();

    // The shadow's cells of the preview shown now, and the cells marked for a clear.
    private ulong _previewCells;
    private ulong _markedCells;

    public Table()
    {
        _showCells = ShowCells;
        _blocks.Changed += _showCells;
    }

    /// <summary>The board's blocks and colours, which the cells show; a board of its own until <see cref="Follow"/> gives it the game's.</summary>
    public BlockBoard Blocks => _blocks;

    /// <summary>Shows <paramref name="blocks"/> from now on, as it is and as it changes.</summary>
    public void Follow(BlockBoard blocks)
    {
        ArgumentNullException.ThrowIfNull(blocks);
        _blocks.Changed -= _showCells;
        _blocks = blocks;
        _blocks.Changed += _showCells;
        ShowCells(ulong.MaxValue);
    }

    protected override void OnBegin()
    {
        rect = Node.Get<UiRect>() ?? throw new InvalidOperationException($"board '{Node.Name}' needs a UiRect for its size and local space");
        var own = Node.Position;
        centerPoint = rect.WorldToLocal(new Vector2(own.X, own.Y));
        sizeCellX = rect.Width / sizeX;
        sizeCellY = rect.Height / sizeY;
        InitSlots();
        if (StaticGlobal.In(Runtime) is { viewTweenBlock: false })
        {
            TweenScaleStart();
        }
    }

    /// <summary>Collects the cells from the board's children; every child advances the count, cell or not.</summary>
    public void InitSlots()
    {
        listSlots.Clear();
        var children = Node.Children;
        for (var k = 0; k < children.Count; k++)
        {
            if (children[k].Get<Slot>() is { } slot)
            {
                listSlots.Add(slot);
                slot.Point = GetPoint(k);
            }
        }

        if (listSlots.Count != sizeX * sizeY)
        {
            Log.Error($"board '{Node.Name}' has {listSlots.Count} cells instead of {sizeX * sizeY}");
            return;
        }

        ShowCells(ulong.MaxValue);
    }

    /// <summary>The stored position of list position <paramref name="k"/>: the row in x, the column in y (the saved game's order).</summary>
    public PointInt GetPoint(int k) => new(k / sizeX, k % sizeY);

    /// <summary>The cell at column <paramref name="x"/>, row <paramref name="y"/>; a position off the board is a programming error.</summary>
    public Slot GetSlot(int x, int y)
    {
        if (!IsInside(x, y))
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"cell ({x}, {y}) is not on the {sizeX} × {sizeY} board");
        }

        return listSlots[x + (y * sizeX)];
    }

    /// <summary>The anchor cell under the piece's pick point; not clamped, so it may lie off the board.</summary>
    public PointInt PointToCellPos(DragDetect piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        var board = Rect;
        if (piece.pickTransform is not { } pick)
        {
            // A piece that shows no shape has no pick point: it lands nowhere.
            return CellPoint(-1, -1);
        }

        var world = pick.Position;
        var local = board.WorldToLocal(new Vector2(world.X, world.Y));
        var cellsX = (local.X - centerPoint.X) / sizeCellX;
        var cellsY = (local.Y - centerPoint.Y) / sizeCellY;
        if (!float.IsFinite(cellsX) || !float.IsFinite(cellsY))
        {
            return CellPoint(-1, -1);
        }

        return CellPoint(RoundHalfToEven(cellsX), -RoundHalfToEven(cellsY));
    }

    /// <summary>
    /// The point of cell (<paramref name="x"/>, <paramref name="y"/>), on the board or off it. Points near any board are
    /// made once a run and shared by every board (they cannot change), so that a drag, called every frame, and a new
    /// board allocate nothing.
    /// </summary>
    public static PointInt CellPoint(int x, int y)
    {
        var column = x + CachedMargin;
        var row = y + CachedMargin;
        return column is >= 0 and < CachedSpan && row is >= 0 and < CachedSpan ? s_cellPoints[column + (row * CachedSpan)] : new PointInt(x, y);
    }

    public bool TryPlace(DragDetect? piece)
    {
        if (piece is null)
        {
            return false;
        }

        var anchor = PointToCellPos(piece);
        if (!IsInside(anchor.x, anchor.y))
        {
            return false;
        }

        return IsInTable(piece.shape, anchor) && !IsOccupied(piece.shape, anchor);
    }

    /// <summary>The shape's whole bounding box lies inside on the right and at the bottom; callers pass anchors that are not negative.</summary>
    public bool IsInTable(ShapeClass? shape, PointInt anchor)
    {
        ArgumentNullException.ThrowIfNull(anchor);
        if (shape?.map is null)
        {
            return false;
        }

        foreach (var (x, y) in new ShapeCells(shape, anchor.x, anchor.y))
        {
            if (x >= sizeX || y >= sizeY)
            {
                return false;
            }
        }

        return anchor.x + shape.size1 <= sizeX && anchor.y + shape.size2 <= sizeY;
    }

    /// <summary>A filled cell of the shape falls off the board or on a block.</summary>
    public bool IsOccupied(ShapeClass? shape, PointInt anchor)
    {
        ArgumentNullException.ThrowIfNull(anchor);
        return shape?.map is not null && !CoversFreeCells(shape, anchor, null);
    }

    public bool IsInside(int x, int y) => x >= 0 && x < sizeX && y >= 0 && y < sizeY;

    /// <summary>The anchors where <paramref name="shape"/>, as it is turned now, fits: row by row from the top, left to right in a row.</summary>
    public IEnumerable<PointInt> FittingAnchors(ShapeClass shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        for (var y = 0; y < sizeY; y++)
        {
            for (var x = 0; x < sizeX; x++)
            {
                var anchor = CellPoint(x, y);
                if (IsInTable(shape, anchor) && !IsOccupied(shape, anchor))
                {
                    yield return anchor;
                }
            }
        }
    }

    /// <summary>The cells the shape would cover at <paramref name="anchor"/>, in loop order; null if any is off the board or holds a block.</summary>
    public List<Slot>? GetListSlotByShapeAndPosition(ShapeClass? shape, PointInt anchor)
    {
        ArgumentNullException.ThrowIfNull(anchor);
        var slots = new List<Slot>();
        if (shape?.map is null)
        {
            return slots;
        }

        return CoversFreeCells(shape, anchor, slots) ? slots : null;
    }

    /// <summary>Every filled cell of the shape at <paramref name="anchor"/> is on the board and free; they are collected into <paramref name="cells"/>, in loop order, when given.</summary>
    private bool CoversFreeCells(ShapeClass shape, PointInt anchor, List<Slot>? cells)
    {
        foreach (var (x, y) in new ShapeCells(shape, anchor.x, anchor.y))
        {
            if (!IsInside(x, y) || HasBlock(x, y))
            {
                return false;
            }

            cells?.Add(GetSlot(x, y));
        }

        return true;
    }

    /// <summary>Row <paramref name="y"/> is complete; with <paramref name="checkBlur"/> the preview's shadow cells count as filled.</summary>
    public bool IsRowLineDone(int y, bool checkBlur) => IsFilled(BoardBits.Row0 << (y * BoardBits.Side), checkBlur);

    public bool IsColLineDone(int x, bool checkBlur) => IsFilled(BoardBits.Column0 << x, checkBlur);

    /// <summary>Clear preview: the blocks of row <paramref name="y"/> show <paramref name="sprite"/> until the previews are reset.</summary>
    public void ReadyRowLine(int y, Sprite? sprite)
    {
        for (var x = 0; x < sizeX; x++)
        {
            if (HasBlock(x, y))
            {
                GetSlot(x, y).ReadyClear(true, sprite);
            }
        }
    }

    public void ReadyColLine(int x, Sprite? sprite)
    {
        for (var y = 0; y < sizeY; y++)
        {
            if (HasBlock(x, y))
            {
                GetSlot(x, y).ReadyClear(true, sprite);
            }
        }
    }

    public void AfterSync()
    {
        blocksNeedClear.Clear();
        _markedCells = 0;
    }

    /// <summary>Marks the cells of <paramref name="cells"/> on the centre cross for the clear's effects, the column first: the cells a continue emptied.</summary>
    public void MarkCross(ulong cells)
    {
        MarkColumn(ExplosionLine, cells);
        MarkRow(ExplosionLine, cells);
    }

    /// <summary>Cell (<paramref name="x"/>, <paramref name="y"/>) lies on the cross that a continue clears.</summary>
    public static bool IsInCross(int x, int y) => x == ExplosionLine || y == ExplosionLine;

    /// <summary>The drop preview of a held piece: its shadow where it would land and the lines the drop would complete.</summary>
    public void CheckShadow(DragDetect? piece)
    {
        HideAllBlur();
        if (!TryPlace(piece))
        {
            return;
        }

        var anchor = PointToCellPos(piece!);
        var sprite = piece!.GetSprite();
        foreach (var (x, y) in new ShapeCells(piece.shape, anchor.x, anchor.y))
        {
            ShowBlur(x, y, sprite);
            if (IsRowLineDone(y, true))
            {
                ReadyRowLine(y, sprite);
            }

            if (IsColLineDone(x, true))
            {
                ReadyColLine(x, sprite);
            }
        }
    }

    /// <summary>Hides every shadow and gives every block its own colour back.</summary>
    public void HideAllBlur()
    {
        _previewCells = 0;
        foreach (var slot in listSlots)
        {
            slot.SetBlur(false, null);
            slot.ReadyClear(false, null);
        }
    }

    public void ShowBlur(int x, int y, Sprite? sprite)
    {
        _previewCells |= BoardBits.Cell(x, y);
        GetSlot(x, y).SetBlur(true, sprite);
    }

    /// <summary>Marks the cells where the piece would go, but only when it fits in exactly one place.</summary>
    public void ShowHint(DragDetect? piece)
    {
        if (piece?.shape is not { } shape)
        {
            return;
        }

        PointInt? position = null;
        var count = 0;
        foreach (var anchor in FittingAnchors(shape))
        {
            position = anchor;
            count++;
        }

        if (count != 1 || GetListSlotByShapeAndPosition(shape, position!) is not { } cells)
        {
            return;
        }

        foreach (var slot in cells)
        {
            slot.SetHint(true);
        }

        isShowHint = true;
    }

    public void HideHint()
    {
        if (!isShowHint)
        {
            return;
        }

        isShowHint = false;
        foreach (var slot in listSlots)
        {
            slot.SetHint(false);
        }
    }

    /// <summary>The end of moves: each cell's block turns grey after its own random delay. Nothing turns it back.</summary>
    public void GrayBlock() => BoardLook.Gray(this, Random);

    /// <summary>After a continue: the grey-out is undone.</summary>
    public void UnGrayBlock() => BoardLook.Ungray(this);

    /// <summary>
    /// The board grows in from its bottom-left corner, one L-shaped band (part of a row, then part of a
    /// column) per 0.1 s. Sets the run-wide flag so that later boards appear at once.
    /// </summary>
    public void TweenScaleStart()
    {
        if (StaticGlobal.In(Runtime) is { } shared)
        {
            shared.viewTweenBlock = true;
        }

        BoardLook.Appear(this);
    }

    /// <summary>The rows from the top as text: '.' for a free cell, else the placed block's colour index ('?' past 9).</summary>
    public List<string> DescribeRows() => _blocks.Rows();

    /// <summary>Cell (<paramref name="x"/>, <paramref name="y"/>) holds a block in the model.</summary>
    public bool HasBlock(int x, int y) => (_blocks.Blocks & BoardBits.Cell(x, y)) != 0;

    protected override void OnTeardown() => _blocks.Changed -= _showCells;

    private UiRect Rect => rect ?? throw new InvalidOperationException($"board '{Node.Name}' has not started yet");

    private bool IsFilled(ulong line, bool checkBlur) => ((_blocks.Blocks | (checkBlur ? _previewCells : 0UL)) & line) == line;

    /// <summary>Shows what the model holds in <paramref name="cells"/>: a block in its colour, or none.</summary>
    private void ShowCells(ulong cells)
    {
        if (listSlots.Count != BoardBits.CellCount)
        {
            // Not collected yet: the collection shows the whole board.
            return;
        }

        for (; cells != 0; cells &= cells - 1)
        {
            var k = BitOperations.TrailingZeroCount(cells);
            var colour = _blocks.ColourAt(k % BoardBits.Side, k / BoardBits.Side);
            if (colour == BlockBoard.NoColour)
            {
                listSlots[k].RemoveBlock();
            }
            else
            {
                listSlots[k].SetBlock(colour < listSpriteColor.Count ? listSpriteColor[colour] : null);
            }
        }
    }

    /// <summary>
    /// Marks the lines that lie whole in <paramref name="cells"/> (the cells of completed lines, cleared or not yet):
    /// the rows from the top, then the columns from the left, each cell once, for the clear's effects.
    /// </summary>
    public void MarkCleared(ulong cells)
    {
        for (var y = 0; y < sizeY; y++)
        {
            if ((cells & (BoardBits.Row0 << (y * BoardBits.Side))) == BoardBits.Row0 << (y * BoardBits.Side))
            {
                MarkRow(y, cells);
            }
        }

        for (var x = 0; x < sizeX; x++)
        {
            if ((cells & (BoardBits.Column0 << x)) == BoardBits.Column0 << x)
            {
                MarkColumn(x, cells);
            }
        }
    }

    private void MarkRow(int y, ulong cells)
    {
        for (var x = 0; x < sizeX; x++)
        {
            Mark(x, y, cells);
        }
    }

    private void MarkColumn(int x, ulong cells)
    {
        for (var y = 0; y < sizeY; y++)
        {
            Mark(x, y, cells);
        }
    }

    private static int RoundHalfToEven(float value)
    {
        var snapped = Math.Round(Math.Clamp((double)value, -1e6, 1e6), CellRoundingDigits);
        return (int)Math.Round(snapped, MidpointRounding.ToEven);
    }

    /// <summary>Marks cell (<paramref name="x"/>, <paramref name="y"/>), once, when it lies in <paramref name="cells"/>.</summary>
    private void Mark(int x, int y, ulong cells)
    {
        var bit = BoardBits.Cell(x, y);
        if ((cells & bit) != 0 && (_markedCells & bit) == 0)
        {
            _markedCells |= bit;
            blocksNeedClear.Add(GetSlot(x, y));
        }
    }
}
