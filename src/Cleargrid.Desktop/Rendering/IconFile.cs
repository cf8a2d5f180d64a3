using Cleargrid.Art;
using Cleargrid.Engine.Storage;
using Raylib_cs;

namespace Cleargrid.Desktop.Rendering;

/// <summary>The program's icon as a PNG file, painted by the game's art and encoded without a window.</summary>
internal static class IconFile
{
    /// <summary>Null when the file was written; else why not.</summary>
    public static unsafe string? Write(string path, int size = AppIcon.DefaultSize)
    {
        var pixels = AppIcon.Paint(size);
        fixed (byte* data = pixels)
        fixed (byte* fileType = ".png\0"u8)
        {
            var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var length = 0;
            var png = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)fileType, &length);
            if (png is null || length <= 0)
            {
                return "the icon could not be encoded as PNG";
            }

            try
            {
                return OutputPath.Write(path, dataFolder: null, new ReadOnlySpan<byte>(png, length));
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
    }
}
