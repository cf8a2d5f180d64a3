using Cleargrid.Engine.Graphics;

namespace Cleargrid.Art;

/// <summary>
/// The program's icon, for the desktop's menus and docks: a rounded navy tile holding a corner of the board, three
/// empty cells and a bent piece of three blocks, painted as the game paints its own.
/// </summary>
public static class AppIcon
{
    public const int DefaultSize = 256;

    // Row by row: the colour index of a block, or -1 for an empty cell.
    private static readonly int[,] s_cells = { { 0, -1 }, { 3, 5 } };

    /// <summary>The icon as RGBA bytes, <paramref name="size"/> pixels a side.</summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var pixels = new byte[size * size * 4];
        SpritePainter.PaintRoundedRect(pixels, size, size, size * 0.2f, Palette.Background);

        var count = s_cells.GetLength(0);
        var margin = size / 7;
        var cell = (size - (2 * margin)) / count;
        var picture = new byte[cell * cell * 4];
        for (var row = 0; row < count; row++)
        {
            for (var column = 0; column < count; column++)
            {
                var colour = s_cells[row, column];
                if (colour < 0)
                {
                    SpritePainter.PaintCell(picture, cell, cell, Palette.Cell, Palette.Shadow);
                }
                else
                {
                    SpritePainter.PaintBlock(picture, cell, cell, Palette.Block(colour), Palette.Shadow);
                }

                Lay(pixels, size, picture, cell, margin + (column * cell), margin + (row * cell));
            }
        }

        return pixels;
    }

    private static void Lay(Span<byte> pixels, int size, ReadOnlySpan<byte> picture, int side, int left, int top)
    {
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var i = ((y * side) + x) * 4;
                var over = Rgba.FromBytes(picture[i], picture[i + 1], picture[i + 2], picture[i + 3]);
                var j = (((top + y) * size) + left + x) * 4;
                var under = Rgba.FromBytes(pixels[j], pixels[j + 1], pixels[j + 2], pixels[j + 3]);
                PaintKit.Write(pixels, size, left + x, top + y, PaintKit.Over(under, over));
            }
        }
    }
}
