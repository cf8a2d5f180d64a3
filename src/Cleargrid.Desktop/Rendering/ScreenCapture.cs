/*
 * Keeps a frame's size beside the caller's own byte array, not a copy, and looks up single pixels
 * in it.
 */
namespace Cleargrid.Desktop.Rendering;

/// <summary>The pixels of one drawn frame, RGBA rows from the top.</summary>
public sealed class ScreenCapture(int width, int height, byte[] pixels)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Pixels { get; } = pixels;

    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        // Without this check, a too large x would quietly read from a following row.
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, Width);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Height);
        // Four bytes a pixel: at width 10, (3, 2) starts at byte 92.
        var i = ((y * Width) + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
