using Cleargrid.Engine.Graphics;
using Raylib_cs;

namespace Cleargrid.Desktop.Rendering;

/// <summary>
/// Uploads each procedural sprite once. Sprites named ahead are painted on worker threads and uploaded as they come
/// in, between frames, so that a frame waits only for a sprite it draws that is not ready yet. Made with the window
/// open, on its thread.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> _textures = [];
    private readonly WorkAhead<Sprite, TexturePixels> _ahead = new();
    private readonly TextureStorageGl? _storage = TextureStorageGl.Load();
    private Texture2D? _white;

    public Texture2D White => _white ??= UploadWhite();

    /// <summary>Whether sprites named ahead are still being painted or wait to be uploaded.</summary>
    public bool IsPreparing => !_ahead.IsEmpty;

    /// <summary>Starts painting <paramref name="sprites"/> in the background; returns at once.</summary>
    public void Prepare(IEnumerable<Sprite> sprites)
    {
        foreach (var sprite in sprites)
        {
            if (!_textures.ContainsKey(sprite))
            {
                _ahead.Start(sprite, Paint);
            }
        }
    }

    /// <summary>Uploads the sprites whose painting has finished; allocates nothing when there are none.</summary>
    public void UploadFinished()
    {
        while (_ahead.TryFindFinished(out var sprite))
        {
            _ = Get(sprite);
        }
    }

    public Texture2D Get(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var texture))
        {
            return texture;
        }

        if (!_ahead.TryTake(sprite, out var pixels))
        {
            pixels = Paint(sprite);
        }

        using (pixels)
        {
            texture = Upload(pixels);
        }

        _textures[sprite] = texture;
        return texture;
    }

    public void Dispose()
    {
        _ahead.WaitAll();
        foreach (var texture in _textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        _textures.Clear();
        if (_white is { } white)
        {
            Raylib.UnloadTexture(white);
            _white = null;
        }
    }

    // Nine-slice sprites are drawn at about their own size; the others may shrink, and need their smaller sizes.
    internal static TexturePixels Paint(Sprite sprite) =>
        TexturePixels.Paint(sprite, mipmaps: sprite.Border == 0 && !sprite.DrawnLarger);

    /// <summary>Makes a texture of <paramref name="pixels"/> (on the window's thread); they can be freed after.</summary>
    public unsafe Texture2D Upload(TexturePixels pixels)
    {
        var format = pixels.Channels == 2 ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8;
        fixed (byte* data = pixels.Data)
        {
            var texture = new Texture2D
            {
                Id = _storage is { } storage
                    ? storage.Create(data, pixels.Width, pixels.Height, pixels.Levels, pixels.Channels)
                    : Rlgl.LoadTexture(data, pixels.Width, pixels.Height, format, pixels.Levels),
                Width = pixels.Width,
                Height = pixels.Height,
                Mipmaps = pixels.Levels,
                Format = format,
            };
            Raylib.SetTextureFilter(texture, pixels.Levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            return texture;
        }
    }

    private Texture2D UploadWhite()
    {
        using var pixels = TexturePixels.Make([255, 255, 255, 255], 1, 1, mipmaps: false);
        return Upload(pixels);
    }
}
