namespace Cleargrid.Engine.Graphics;

/// <summary>
/// A picture painted by code: the painter fills an RGBA buffer (straight alpha, rows top to bottom)
/// the first time a renderer asks for the pixels. Headless runs never paint.
/// </summary>
public sealed class Sprite
{
    private readonly Action<Span<byte>, int, int> _paint;
    private byte[]? _pixels;

    public Sprite(string name, int width, int height, Action<Span<byte>, int, int> paint, int border = 0, bool drawnLarger = false, bool opaque = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfNegative(border);
        Name = name;
        Width = width;
        Height = height;
        Border = border;
        DrawnLarger = drawnLarger;
        Opaque = opaque;
        _paint = paint ?? throw new ArgumentNullException(nameof(paint));
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels kept unstretched on each edge when drawn larger (nine-slice); 0 stretches the whole picture.</summary>
    public int Border { get; }

    /// <summary>
    /// Never drawn smaller than its own size (a picture stretched over the view), so a renderer need not make smaller
    /// copies of it to draw it smoothly.
    /// </summary>
    public bool DrawnLarger { get; }

    /// <summary>Every pixel fully opaque, so that drawn untinted it hides what is below: a renderer need not clear there.</summary>
    public bool Opaque { get; }

    public ReadOnlySpan<byte> Pixels
    {
        get
        {
            if (_pixels is null)
            {
                var pixels = new byte[Width * Height * 4];
                _paint(pixels, Width, Height);
                _pixels = pixels;
            }

            return _pixels;
        }
    }

    /// <summary>
    /// Paints the picture into <paramref name="target"/> (Width x Height RGBA, straight alpha) without keeping a copy,
    /// for a renderer that holds the pixels itself.
    /// </summary>
    public void PaintInto(Span<byte> target)
    {
        if (target.Length != Width * Height * 4)
        {
            throw new ArgumentException($"expected {Width} x {Height} RGBA pixels", nameof(target));
        }

        if (_pixels is not null)
        {
            _pixels.CopyTo(target);
            return;
        }

        // Painters may leave pixels untouched, as they would be in a new array.
        target.Clear();
        _paint(target, Width, Height);
    }

    public override string ToString() => Name;
}
