using System.Numerics;

namespace Cleargrid.Engine.Input;

/// <summary>
/// Maps world units (origin at the centre, y up) to screen pixels (origin top left, y down) of the letterboxed
/// viewport that the window gives it. A window that stands upright gets the 9:16 view, 10 units tall; a window wider
/// than tall gets the same view turned on its side, 16:9 and 10 units wide.
/// </summary>
public sealed class Camera
{
    public const float ViewHeight = 10f;

    public const float Aspect = 9f / 16f;

    public const float ViewWidth = ViewHeight * Aspect;

    private ViewShape _shape = ViewShape.Portrait;

    /// <summary>Raised when the window turns from upright to wide or back; the scene lays itself out again.</summary>
    public event Action<ViewShape>? ShapeChanged;

    /// <summary>The viewport in screen pixels; headless runs use the 1080 × 1920 reference size.</summary>
    public Viewport Viewport { get; set; } = new(0f, 0f, 1080f, 1920f);

    public ViewShape Shape => _shape;

    /// <summary>The height of the view in world units: 10 upright, 5.625 on its side.</summary>
    public float ViewUnitsHigh => _shape == ViewShape.Portrait ? ViewHeight : ViewWidth;

    public float PixelsPerUnit => Viewport.Height / ViewUnitsHigh;

    /// <summary>The view's aspect (width / height) for a shape.</summary>
    public static float AspectOf(ViewShape shape) => shape == ViewShape.Portrait ? Aspect : 1f / Aspect;

    /// <summary>The shape a window of this size gets: on its side only when strictly wider than tall.</summary>
    public static ViewShape ShapeFor(float windowWidth, float windowHeight) => windowWidth > windowHeight ? ViewShape.Landscape : ViewShape.Portrait;

    /// <summary>Takes the window's size: chooses the view's shape and letterboxes it in the window.</summary>
    public void FitWindow(float windowWidth, float windowHeight)
    {
        var shape = ShapeFor(windowWidth, windowHeight);
        Viewport = Viewport.Letterbox(windowWidth, windowHeight, AspectOf(shape));
        if (shape != _shape)
        {
            _shape = shape;
            ShapeChanged?.Invoke(shape);
        }
    }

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
