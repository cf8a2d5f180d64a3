using System.Runtime.InteropServices;
using Cleargrid.Engine.Graphics;

namespace Cleargrid.Desktop.Rendering;

/// <summary>
/// A picture's pixels as a texture takes them: premultiplied, so that filtered edges keep their colour, and with
/// its smaller sizes (each half the last, down to one pixel) one after the other when it is to be drawn shrunk.
/// Made on the CPU because the driver's own mipmap generation is slow under software OpenGL; safe on any thread.
/// Pixels are RGBA, or grey and alpha pairs (half the memory, for a font's white glyphs). They live outside the
/// managed heap and are freed as soon as they are uploaded, so that start-up's large passing buffers do not pile up.
/// </summary>
internal sealed unsafe class TexturePixels : IDisposable
{
    private byte* _data;
    private readonly int _length;

    private TexturePixels(int length, int width, int height, int levels, int channels)
    {
        _data = (byte*)NativeMemory.Alloc((nuint)length);
        _length = length;
        Width = width;
        Height = height;
        Levels = levels;
        Channels = channels;
    }

    ~TexturePixels() => Free();

    /// <summary>Rows top to bottom, every level after the one before.</summary>
    public Span<byte> Data => _data is null ? throw new ObjectDisposedException(nameof(TexturePixels)) : new Span<byte>(_data, _length);

    /// <summary>4 for RGBA, 2 for grey and alpha; the last channel is the alpha.</summary>
    public int Channels { get; }

    public int Width { get; }

    public int Height { get; }

    public int Levels { get; }

    /// <summary>From straight-alpha pixels of <paramref name="channels"/> channels (4 or 2).</summary>
    public static TexturePixels Make(ReadOnlySpan<byte> straight, int width, int height, bool mipmaps, int channels = 4)
    {
        if (channels is not (2 or 4) || straight.Length != width * height * channels)
        {
            throw new ArgumentException($"expected {width} x {height} pixels of 2 or 4 channels", nameof(straight));
        }

        var pixels = Allocate(width, height, mipmaps, channels);
        straight.CopyTo(pixels.Data);
        pixels.Finish();
        return pixels;
    }

    /// <summary>Paints <paramref name="sprite"/> straight into the texture's memory: no copy of it is kept anywhere else.</summary>
    public static TexturePixels Paint(Sprite sprite, bool mipmaps)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var pixels = Allocate(sprite.Width, sprite.Height, mipmaps, channels: 4);
        sprite.PaintInto(pixels.Data[..(sprite.Width * sprite.Height * 4)]);
        pixels.Finish();
        return pixels;
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private static TexturePixels Allocate(int width, int height, bool mipmaps, int channels)
    {
        var levels = mipmaps ? LevelCount(width, height) : 1;
        var total = 0;
        for (int level = 0, w = width, h = height; level < levels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * channels;
        }

        return new TexturePixels(total, width, height, levels, channels);
    }

    /// <summary>Premultiplies the first level in place, then makes each smaller one from the one before.</summary>
    private void Finish()
    {
        var data = Data;
        var size = Width * Height * Channels;
        Premultiply(data[..size], Channels);
        var offset = 0;
        for (int level = 1, w = Width, h = Height; level < Levels; level++)
        {
            size = w * h * Channels;
            var smallerW = Math.Max(1, w / 2);
            var smallerH = Math.Max(1, h / 2);
            Halve(data.Slice(offset, size), w, h, data.Slice(offset + size, smallerW * smallerH * Channels), smallerW, smallerH, Channels);
            offset += size;
            (w, h) = (smallerW, smallerH);
        }
    }

    /// <summary>Levels down to 1 × 1, the last one the texture needs to be complete.</summary>
    public static int LevelCount(int width, int height) => 1 + (int)Math.Log2(Math.Max(width, height));

    private void Free()
    {
        NativeMemory.Free(_data);
        _data = null;
    }

    private static void Premultiply(Span<byte> pixels, int channels)
    {
        for (var i = 0; i < pixels.Length; i += channels)
        {
            var alpha = pixels[i + channels - 1];
            for (var channel = 0; channel < channels - 1; channel++)
            {
                pixels[i + channel] = (byte)(((pixels[i + channel] * alpha) + 127) / 255);
            }
        }
    }

    /// <summary>Each target pixel is the mean of the 2 × 2 source pixels under it; an odd last row or column pairs with itself.</summary>
    private static void Halve(ReadOnlySpan<byte> source, int width, int height, Span<byte> target, int targetWidth, int targetHeight, int channels)
    {
        for (var y = 0; y < targetHeight; y++)
        {
            var top = Math.Min(2 * y, height - 1) * width;
            var bottom = Math.Min((2 * y) + 1, height - 1) * width;
            for (var x = 0; x < targetWidth; x++)
            {
                var left = Math.Min(2 * x, width - 1);
                var right = Math.Min((2 * x) + 1, width - 1);
                var at = ((y * targetWidth) + x) * channels;
                for (var channel = 0; channel < channels; channel++)
                {
                    var sum = source[((top + left) * channels) + channel] + source[((top + right) * channels) + channel]
                        + source[((bottom + left) * channels) + channel] + source[((bottom + right) * channels) + channel];
                    target[at + channel] = (byte)((sum + 2) / 4);
                }
            }
        }
    }
}
