using Raylib_cs;

namespace Cleargrid.Desktop.Rendering;

/// <summary>
/// A font rasterised and packed into one picture on the CPU, the slow part of loading a font, done on any thread
/// so that it overlaps the opening of the window. The picture is premultiplied and carries its smaller sizes, so
/// labels share the blend mode of every other sprite and stay smooth when drawn small.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Glyph height in atlas pixels: sharp up to the largest label on a large screen.</summary>
    public const int GlyphSize = 128;

    // The padding around each glyph that the window library's own fonts use, so its text measuring agrees.
    private const int GlyphPadding = 4;

    /// <summary>
    /// Printable ASCII and the few other signs the labels use (times, middle dot, ellipsis). Fewer glyphs than the
    /// whole of Latin-1 halve the atlas, the largest picture of the run; a character outside the set is drawn as the
    /// font's fallback glyph, so a label with a new sign needs it added here.
    /// </summary>
    public static IReadOnlyList<int> Codepoints { get; } = [.. Enumerable.Range(32, 95), '×', '·', '…'];

    private readonly GlyphInfo* _glyphs;
    private readonly Rectangle* _rectangles;
    private readonly int _count;
    private readonly TexturePixels _pixels;

    private FontAtlas(GlyphInfo* glyphs, Rectangle* rectangles, int count, TexturePixels pixels)
    {
        _glyphs = glyphs;
        _rectangles = rectangles;
        _count = count;
        _pixels = pixels;
    }

    /// <summary>The characters of <paramref name="path"/> that labels use; null when the file cannot be read as a font.</summary>
    public static FontAtlas? TryLoad(string? path)
    {
        if (path is null)
        {
            return null;
        }

        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        var codepoints = Codepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, GlyphSize, points, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        Rectangle* rectangles = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &rectangles, codepoints.Length, GlyphSize, GlyphPadding, 0);
        try
        {
            // Grey and alpha pairs, the grey always white: the alpha is the glyph's coverage. The library sizes the
            // atlas for the worst case, and the glyphs fill about half of it from the top: only the rows in use are kept.
            var height = UsedHeight(rectangles, codepoints.Length, atlas.Height);
            var pairs = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * height * 2);
            return new FontAtlas(glyphs, rectangles, codepoints.Length, TexturePixels.Make(pairs, atlas.Width, height, mipmaps: true, channels: 2));
        }
        finally
        {
            Raylib.UnloadImage(atlas);

            // Each glyph's own picture served only to pack the atlas: text is drawn from the atlas alone.
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
        }
    }

    /// <summary>The atlas rows down to the lowest glyph's padding, in whole blocks of 16, at most <paramref name="height"/>.</summary>
    private static int UsedHeight(Rectangle* rectangles, int count, int height)
    {
        var bottom = 0f;
        for (var i = 0; i < count; i++)
        {
            bottom = Math.Max(bottom, rectangles[i].Y + rectangles[i].Height);
        }

        return Math.Min(height, ((int)MathF.Ceiling(bottom + GlyphPadding) + 15) / 16 * 16);
    }

    /// <summary>Uploads the picture (on the window's thread), once; the font returned owns the glyphs and is freed with the font.</summary>
    public Font Upload(TextureCache textures)
    {
        using (_pixels)
        {
            var texture = textures.Upload(_pixels);

            // The lowest glyphs end a few rows above the edge: what the smaller sizes blur in from below has to be
            // that edge's emptiness, not the top of the picture.
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return new Font
            {
                BaseSize = GlyphSize,
                GlyphCount = _count,
                GlyphPadding = GlyphPadding,
                Texture = texture,
                Recs = _rectangles,
                Glyphs = _glyphs,
            };
        }
    }

    /// <summary>Frees the picture when it was never uploaded.</summary>
    public void Dispose() => _pixels.Dispose();
}
