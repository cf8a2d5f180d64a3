namespace Cleargrid.Engine.Input;

/// <summary>A rectangle of the screen in pixels, top left origin.</summary>
public readonly record struct Viewport(float X, float Y, float Width, float Height)
{
    /// <summary>The largest rectangle of the given aspect (width / height) centred in a window, the rest left as bars.</summary>
    public static Viewport Letterbox(float windowWidth, float windowHeight, float aspect)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new Viewport(0, 0, Math.Max(windowWidth, 1), Math.Max(windowHeight, 1));
        }

        var width = windowWidth;
        var height = width / aspect;
        if (height > windowHeight)
        {
            height = windowHeight;
            width = height * aspect;
        }

        return new Viewport((windowWidth - width) / 2f, (windowHeight - height) / 2f, width, height);
    }
}
