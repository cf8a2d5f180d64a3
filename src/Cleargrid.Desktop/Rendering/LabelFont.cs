using Cleargrid.Engine.Diagnostics;
using Raylib_cs;

namespace Cleargrid.Desktop.Rendering;

/// <summary>
/// The font of the labels. Finding a system font (which asks fontconfig, a process of its own) and rasterising it
/// take about as long as opening the window, and the first frame shows no text: the work runs on a worker thread
/// once started, and its picture is uploaded on the window's thread when the font is first asked for, waiting for
/// the work if need be. Without a usable system font the window library's built-in one serves.
/// </summary>
internal sealed class LabelFont : IDisposable
{
    private readonly ILog _log;
    private Task<Found>? _work;
    private Font? _font;

    public LabelFont(ILog log) => _log = log;

    /// <summary>Whether the labels are drawn in a system font, premultiplied like the sprites; known once <see cref="Get"/> has answered.</summary>
    public bool IsSystemFont { get; private set; }

    /// <summary>Whether the font can be had without waiting.</summary>
    public bool IsReady => _font is not null || _work is { IsCompleted: true };

    /// <summary>Starts finding and rasterising the font in the background, unless that is under way or done.</summary>
    public void Start()
    {
        if (_font is null)
        {
            _work ??= Task.Run(Find);
        }
    }

    /// <summary>The font, uploaded on first use (on the window's thread); its work is waited for, or done here when never started.</summary>
    public Font Get(TextureCache textures)
    {
        if (_font is { } font)
        {
            return font;
        }

        var (path, atlas) = _work is { } work ? work.GetAwaiter().GetResult() : Find();
        _work = null;
        if (atlas is null)
        {
            _log.Info(path is null ? "No system font found; using the built-in font." : $"The font '{path}' could not be loaded; using the built-in font.");
            font = Raylib.GetFontDefault();
        }
        else
        {
            font = atlas.Upload(textures);
            IsSystemFont = true;
        }

        _font = font;
        return font;
    }

    public void Dispose()
    {
        // Work still running cannot be stopped, only waited for, so that its picture is freed.
        if (_work is { } work)
        {
            work.GetAwaiter().GetResult().Atlas?.Dispose();
            _work = null;
        }

        if (IsSystemFont && _font is { Texture.Id: not 0 } font)
        {
            Raylib.UnloadFont(font);
        }

        _font = null;
        IsSystemFont = false;
    }

    private static Found Find()
    {
        var path = FontFinder.Find();
        return new Found(path, FontAtlas.TryLoad(path));
    }

    // A class, not a tuple: its task then runs on the compiled code shared by every reference type, with nothing
    // left for the JIT.
    private sealed record Found(string? Path, FontAtlas? Atlas);
}
