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

    // The cells marked for a clear.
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

    /// <summary>The board's middle in the world, wherever the layout has put the board: the centre of its rectangle.</summary>
    public Vector3 Middle
    {
        get
        {
            var area = rect ?? Node.Get<UiRect>();
            var centre = area is null ? Vector2.Zero : (area.Min + area.Max) / 2f;
            return new Vector3(Vector2.Transform(centre, Node.WorldMatrix), 0f);
        }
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

    /// <summary>
    /// The cells the piece's rules form would cover with its anchor under the pick point, as the rules' drop takes
    /// them; 0 where it does not fit, and for a piece without a rules' piece.
    /// </summary>
    public ulong Fit(DragDetect? piece)
    {
        if (piece?.Piece is not { } held)
        {
            return 0UL;
        }

        var anchor = PointToCellPos(piece);
        return Placement.Cells(_blocks, held.Form, anchor.x, anchor.y);
    }

    public bool TryPlace(DragDetect? piece) => Fit(piece) != 0;

    /// <summary>The first anchor where the piece's rules form fits, row by row from the top, left to right in a row; none where it fits nowhere.</summary>
    public PointInt? FirstFit(DragDetect piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        if (piece.Piece is not { } held)
        {
            return null;
        }

        for (var y = 0; y < sizeY; y++)
        {
            for (var x = 0; x < sizeX; x++)
            {
                if (Placement.Cells(_blocks, held.Form, x, y) != 0)
                {
                    return CellPoint(x, y);
                }
            }
        }

        return null;
    }

    public bool IsInside(int x, int y) => x >= 0 && x < sizeX && y >= 0 && y < sizeY;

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

    /// <summary>The drop preview of a held piece: its shadow where the rules would place it and the lines the drop would complete.</summary>
    public void CheckShadow(DragDetect? piece)
    {
        HideAllBlur();
        var cells = Fit(piece);
        if (cells == 0)
        {
            return;
        }

        var sprite = piece!.GetSprite();
        for (var rest = cells; rest != 0; rest &= rest - 1)
        {
            var k = BitOperations.TrailingZeroCount(rest);
            ShowBlur(k % BoardBits.Side, k / BoardBits.Side, sprite);
        }

        // Only the lines through the piece: a line already full on a board laid by hand is not the drop's.
        Placement.Completes(_blocks, cells, out var completed);
        for (var line = 0; line < BoardBits.Side; line++)
        {
            var row = BoardBits.Row0 << (line * BoardBits.Side);
            if ((cells & row) != 0 && (completed & row) == row)
            {
                ReadyRowLine(line, sprite);
            }

            var column = BoardBits.Column0 << line;
            if ((cells & column) != 0 && (completed & column) == column)
            {
                ReadyColLine(line, sprite);
            }
        }
    }

    /// <summary>Hides every shadow and gives every block its own colour back.</summary>
    public void HideAllBlur()
    {
        foreach (var slot in listSlots)
        {
            slot.SetBlur(false, null);
            slot.ReadyClear(false, null);
        }
    }

    public void ShowBlur(int x, int y, Sprite? sprite)
    {
        GetSlot(x, y).SetBlur(true, sprite);
    }

    /// <summary>Marks the cells where the piece's rules form would go, but only when it fits in exactly one place.</summary>
    public void ShowHint(DragDetect? piece)
    {
        if (piece?.Piece is not { } held)
        {
            return;
        }

        var only = 0UL;
        foreach (var cells in held.Form.Anchors)
        {
            if (_blocks.Fits(cells))
            {
                if (only != 0)
                {
                    return;
                }

                only = cells;
            }
        }

        if (only == 0)
        {
            return;
        }

        for (var rest = only; rest != 0; rest &= rest - 1)
        {
            listSlots[BitOperations.TrailingZeroCount(rest)].SetHint(true);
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
