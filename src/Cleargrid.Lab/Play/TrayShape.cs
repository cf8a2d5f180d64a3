using Cleargrid.Rules;

namespace Cleargrid.Lab.Play;

/// <summary>A tray piece's shape as the bot sees it: its bounding box and its blocks with the top-left cell on bit 0.</summary>
public readonly record struct TrayShape(int Width, int Height, ulong Mask)
{
    public static TrayShape Of(int[,] map)
    {
        ArgumentNullException.ThrowIfNull(map);
        return new TrayShape(map.GetLength(1), map.GetLength(0), ShapeMaps.MaskOf(map));
    }

    public static TrayShape Of(ShapeForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new TrayShape(form.Width, form.Height, form.Mask);
    }

    /// <summary>The blocks with the top-left cell on (<paramref name="column"/>, <paramref name="row"/>), or 0 when the box leaves the board.</summary>
    public ulong At(int column, int row) =>
        column < 0 || row < 0 || column + Width > BoardBits.Side || row + Height > BoardBits.Side
            ? 0UL
            : Mask << ((row * BoardBits.Side) + column);
}
