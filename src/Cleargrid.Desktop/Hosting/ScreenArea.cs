namespace Cleargrid.Desktop.Hosting;

/// <summary>A rectangle on the desktop in pixels: a monitor, or where a window stands.</summary>
internal readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    public bool Contains(ScreenArea other) =>
        other.X >= X && other.Y >= Y && (long)other.X + other.Width <= (long)X + Width && (long)other.Y + other.Height <= (long)Y + Height;
}
