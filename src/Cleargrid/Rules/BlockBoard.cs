namespace Cleargrid.Rules;

/// <summary>
/// The board's 64 cells: which hold a block, as bits (see <see cref="BoardBits"/>), and each block's colour beside
/// them. <see cref="Changed"/> tells the cells that changed, so a view follows without keeping a copy.
/// </summary>
public sealed class BlockBoard
{
    public const int NoColour = -1;

    private readonly sbyte[] _colours = new sbyte[BoardBits.CellCount];

    public BlockBoard() => Array.Fill(_colours, (sbyte)NoColour);

    /// <summary>Raised with the cells that were filled or emptied.</summary>
    public event Action<ulong>? Changed;

    /// <summary>The cells that hold a block.</summary>
    public ulong Blocks { get; private set; }

    /// <summary>The colour index of the block in cell (<paramref name="column"/>, <paramref name="row"/>), or <see cref="NoColour"/> for a free cell.</summary>
    public int ColourAt(int column, int row) =>
        (Blocks & BoardBits.Cell(column, row)) != 0 ? _colours[column + (row * BoardBits.Side)] : NoColour;

    /// <summary>
    /// The colour of the last block the cell held, free or not, or <see cref="NoColour"/> for a cell that never held
    /// one: the saved game's text carries it for a free cell too.
    /// </summary>
    public int LastColourAt(int column, int row) => _colours[column + (row * BoardBits.Side)];

    public bool Fits(ulong cells) => (Blocks & cells) == 0;

    /// <summary>Fills <paramref name="cells"/> with blocks of <paramref name="colour"/>; they must be free.</summary>
    public void Place(ulong cells, int colour)
    {
        if (!Fits(cells))
        {
            throw new InvalidOperationException("a placement over blocks");
        }

        Blocks |= cells;
        Paint(cells, (sbyte)colour);
        Changed?.Invoke(cells);
    }

    /// <summary>The completed rows and columns, as a count and as the cells they cover.</summary>
    public int CompletedLines(out ulong cells) => BoardBits.CompletedLines(Blocks, out cells);

    /// <summary>Empties <paramref name="cells"/>.</summary>
    public void Clear(ulong cells)
    {
        cells &= Blocks;
        if (cells == 0)
        {
            return;
        }

        Blocks &= ~cells;
        Changed?.Invoke(cells);
    }

    /// <summary>
    /// Lays the board out from <paramref name="rows"/>, eight from the top: '.' a free cell, a digit a block of that
    /// colour index. Cells that never held a block forget their colour, as on a fresh board.
    /// </summary>
    public void Lay(IReadOnlyList<string> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        if (rows.Count != BoardBits.Side)
        {
            throw new ArgumentException($"{rows.Count} rows, not {BoardBits.Side}", nameof(rows));
        }

        var blocks = 0UL;
        Span<int> colours = stackalloc int[BoardBits.CellCount];
        for (var row = 0; row < BoardBits.Side; row++)
        {
            for (var column = 0; column < BoardBits.Side; column++)
            {
                var c = rows[row][column];
                colours[column + (row * BoardBits.Side)] = c == '.' ? NoColour : c - '0';
                blocks |= c == '.' ? 0UL : BoardBits.Cell(column, row);
            }
        }

        Lay(blocks, colours);
    }

    /// <summary>
    /// Lays the board out as <paramref name="blocks"/>, cell x + 8 y in colour <paramref name="colours"/>[x + 8 y].
    /// Cells without a block forget their colour, as on a fresh board.
    /// </summary>
    public void Lay(ulong blocks, ReadOnlySpan<int> colours)
    {
        if (colours.Length != BoardBits.CellCount)
        {
            throw new ArgumentException($"{colours.Length} colours, not one per cell", nameof(colours));
        }

        for (var cell = 0; cell < BoardBits.CellCount; cell++)
        {
            _colours[cell] = (blocks & (1UL << cell)) != 0 ? (sbyte)colours[cell] : (sbyte)NoColour;
        }

        var changed = Blocks | blocks;
        Blocks = blocks;
        Changed?.Invoke(changed);
    }

    /// <summary>The rows from the top: '.' for a free cell, else the block's colour index.</summary>
    public List<string> Rows()
    {
        var rows = new List<string>(BoardBits.Side);
        Span<char> line = stackalloc char[BoardBits.Side];
        for (var row = 0; row < BoardBits.Side; row++)
        {
            for (var column = 0; column < BoardBits.Side; column++)
            {
                var colour = ColourAt(column, row);
                line[column] = colour == NoColour ? '.' : colour is >= 0 and <= 9 ? (char)('0' + colour) : '?';
            }

            rows.Add(new string(line));
        }

        return rows;
    }

    private void Paint(ulong cells, sbyte colour)
    {
        for (; cells != 0; cells &= cells - 1)
        {
            _colours[System.Numerics.BitOperations.TrailingZeroCount(cells)] = colour;
        }
    }
}
