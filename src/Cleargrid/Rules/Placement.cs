namespace Cleargrid.Rules;

/// <summary>
/// One piece dropped on a board, as the game and the lessons score it: it must fit where its map's top-left cell
/// lands, it scores a point a block, and the lines it completes clear with their bonus and the combo.
/// </summary>
public static class Placement
{
    /// <summary>The cells <paramref name="form"/> covers with its map's top-left cell on (<paramref name="column"/>, <paramref name="row"/>), or 0 where it does not fit.</summary>
    public static ulong Cells(BlockBoard board, ShapeForm form, int column, int row)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(form);
        var cells = form.At(column, row);
        return cells != 0 && board.Fits(cells) ? cells : 0UL;
    }

    /// <summary>The lines a drop on <paramref name="cells"/> would complete, and the cells they cover; the board stays as it is.</summary>
    public static int Completes(BlockBoard board, ulong cells, out ulong lineCells)
    {
        ArgumentNullException.ThrowIfNull(board);
        return BoardBits.CompletedLines(board.Blocks | cells, out lineCells);
    }

    /// <summary>Places <paramref name="piece"/> on <paramref name="cells"/> (free cells of its shape), clears the lines it completes and scores it on <paramref name="scores"/>.</summary>
    public static DropResult Place(BlockBoard board, ScoreCard scores, TrayPiece piece, ulong cells)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(scores);
        board.Place(cells, piece.Colour);
        var lines = board.CompletedLines(out var cleared);
        if (lines > 0)
        {
            board.Clear(cleared);
        }

        return new DropResult(true, lines, cleared, scores.Place(piece.Form.Blocks, lines));
    }
}
