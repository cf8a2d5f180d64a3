using Cleargrid.Engine.Graphics;
using Raylib_cs;

namespace Cleargrid.Desktop.Rendering;

/// <summary>Uploads each procedural sprite once, premultiplied so that filtered edges keep their colour.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> _textures = [];
    private Texture2D? _white;

    public Texture2D White => _white ??= Upload(new byte[] { 255, 255, 255, 255 }, 1, 1, mipmaps: false);

    public Texture2D Get(Sprite sprite)
    {
        if (!_textures.TryGetValue(sprite, out var texture))
        {
            texture = Upload(sprite.Pixels, sprite.Width, sprite.Height, mipmaps: sprite.Border == 0);
            _textures[sprite] = texture;
        }

        return texture;
    }

    public void Dispose()
    {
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

    private static unsafe Texture2D Upload(ReadOnlySpan<byte> straight, int width, int height, bool mipmaps)
    {
        var premultiplied = new byte[straight.Length];
        for (var i = 0; i < straight.Length; i += 4)
        {
            var alpha = straight[i + 3];
            premultiplied[i] = (byte)((straight[i] * alpha + 127) / 255);
            premultiplied[i + 1] = (byte)((straight[i + 1] * alpha + 127) / 255);
            premultiplied[i + 2] = (byte)((straight[i + 2] * alpha + 127) / 255);
            premultiplied[i + 3] = alpha;
        }

        fixed (byte* pixels = premultiplied)
        {
            var image = new Image
            {
                Data = pixels,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            if (mipmaps)
            {
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            }
            else
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            }

            return texture;
        }
    }
}
