/*
 * Grows pixel by pixel into the bounds of what was drawn, for comparing where things stand on
 * screen.
 */
namespace Cleargrid.Desktop.Tests.Window;

/// <summary>A box of screen pixels, edges included; empty until a pixel is added.</summary>
internal readonly record struct PixelBox(int Left, int Top, int Right, int Bottom)
{
    /// <summary>
    /// Reversed extremes make the first pixel set all four edges: With(5, 7) gives 5, 7, 5, 7.
    /// </summary>
    public static PixelBox Empty { get; } = new(int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);

    public bool IsEmpty => Right < Left;

    public PixelBox With(int x, int y) => new(Math.Min(Left, x), Math.Min(Top, y), Math.Max(Right, x), Math.Max(Bottom, y));

    public bool Overlaps(PixelBox other) => !IsEmpty && !other.IsEmpty && Left <= other.Right && other.Left <= Right && Top <= other.Bottom && other.Top <= Bottom;

    public bool IsInside(PixelBox other) => !IsEmpty && Left >= other.Left && Right <= other.Right && Top >= other.Top && Bottom <= other.Bottom;
}
