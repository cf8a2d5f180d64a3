using System.Numerics;

namespace Cleargrid.Engine.Input;

/// <summary>
/// Maps world units (origin at the centre, y up, 10 tall, 9:16) to screen pixels (origin top left, y down)
/// of the letterboxed viewport that the window gives it.
/// </summary>
public sealed class Camera
{
    public const float ViewHeight = 10f;

    public const float Aspect = 9f / 16f;

    public const float ViewWidth = ViewHeight * Aspect;

    /// <summary>The viewport in screen pixels; headless runs use the 1080 × 1920 reference size.</summary>
    public Viewport Viewport { get; set; } = new(0f, 0f, 1080f, 1920f);

    public float PixelsPerUnit => Viewport.Height / ViewHeight;

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var viewport = Viewport;
        var x = (screen.X - viewport.X - (viewport.Width / 2f)) / PixelsPerUnit;
        var y = ((viewport.Y + (viewport.Height / 2f)) - screen.Y) / PixelsPerUnit;
        return new Vector2(x, y);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var viewport = Viewport;
        return new Vector2(
            viewport.X + (viewport.Width / 2f) + (world.X * PixelsPerUnit),
            viewport.Y + (viewport.Height / 2f) - (world.Y * PixelsPerUnit));
    }
}
