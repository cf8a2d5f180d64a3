namespace Cleargrid.Desktop.Rendering;

/// <summary>
/// Makes a texture with the storage of all its levels at once, then fills them. Told the levels one upload at a
/// time, a driver guesses the layout from the first and may make it afresh as more come in, holding both for a
/// while; software OpenGL then needs half as much memory again for each picture as the picture itself. Null when
/// the window library's context does not offer storage made at once (OpenGL 4.2, or the extension before it).
/// </summary>
internal sealed unsafe class TextureStorageGl
{
    private const uint Texture2D = 0x0DE1;
    private const uint UnsignedByte = 0x1401;
    private const uint Rgba = 0x1908;
    private const uint Rgba8 = 0x8058;
    private const uint Rg = 0x8227;
    private const uint Rg8 = 0x822B;
    private const uint Red = 0x1903;
    private const uint Green = 0x1904;
    private const uint SwizzleRgba = 0x8E46;
    private const uint UnpackAlignment = 0x0CF5;

    private readonly delegate* unmanaged<int, uint*, void> _genTextures;
    private readonly delegate* unmanaged<uint, uint, void> _bindTexture;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> _texStorage2D;
    private readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texSubImage2D;
    private readonly delegate* unmanaged<uint, uint, int*, void> _texParameteriv;
    private readonly delegate* unmanaged<uint, int, void> _pixelStorei;

    private TextureStorageGl(Func<string, nint> find)
    {
        _genTextures = (delegate* unmanaged<int, uint*, void>)find("glGenTextures");
        _bindTexture = (delegate* unmanaged<uint, uint, void>)find("glBindTexture");
        _texStorage2D = (delegate* unmanaged<uint, int, uint, int, int, void>)find("glTexStorage2D");
        _texSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)find("glTexSubImage2D");
        _texParameteriv = (delegate* unmanaged<uint, uint, int*, void>)find("glTexParameteriv");
        _pixelStorei = (delegate* unmanaged<uint, int, void>)find("glPixelStorei");
    }

    /// <summary>Call with the window open, so that the library's pointers are loaded.</summary>
    public static TextureStorageGl? Load()
    {
        string[] needed = ["glGenTextures", "glBindTexture", "glTexStorage2D", "glTexSubImage2D", "glTexParameteriv", "glPixelStorei"];
        var find = GlEntryPoints.OfWindowLibrary();
        return find is not null && needed.All(name => find(name) != 0) ? new TextureStorageGl(find) : null;
    }

    /// <summary>
    /// A texture of <paramref name="levels"/> levels from <paramref name="data"/>, every level after the one before;
    /// 2 channels are grey and alpha, read as grey in red, green and blue.
    /// </summary>
    public uint Create(byte* data, int width, int height, int levels, int channels)
    {
        uint id;
        _genTextures(1, &id);
        _bindTexture(Texture2D, id);
        _pixelStorei(UnpackAlignment, 1);
        _texStorage2D(Texture2D, levels, channels == 2 ? Rg8 : Rgba8, width, height);
        for (int level = 0, w = width, h = height; level < levels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            _texSubImage2D(Texture2D, level, 0, 0, w, h, channels == 2 ? Rg : Rgba, UnsignedByte, data);
            data += w * h * channels;
        }

        if (channels == 2)
        {
            var swizzle = stackalloc int[] { (int)Red, (int)Red, (int)Red, (int)Green };
            _texParameteriv(Texture2D, SwizzleRgba, swizzle);
        }

        _bindTexture(Texture2D, 0);
        return id;
    }
}
