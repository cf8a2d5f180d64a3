using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Storage;
using Raylib_cs;

namespace Cleargrid.Desktop.Rendering;

/// <summary>Pictures of drawn frames: PNG files asked for by path, and an in-memory copy for the tests.</summary>
/// <param name="dataFolder">The run's data folder, whose files no picture may replace; none when the run has none.</param>
internal sealed class FrameCapture(ILog log, string? dataFolder)
{
    private readonly Queue<string> _screenshots = new();
    private bool _captureRequested;

    /// <summary>The last captured frame, when one was asked for with <see cref="CaptureNextFrame"/>.</summary>
    public ScreenCapture? LastCapture { get; private set; }

    /// <summary>Pictures asked for and not yet drawn.</summary>
    public bool HasPending => _screenshots.Count > 0;

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/>; several asked for in one frame all get it.</summary>
    public void SaveNextFrame(string path) => _screenshots.Enqueue(path);

    public void CaptureNextFrame() => _captureRequested = true;

    /// <summary>Takes what was asked for from the frame drawn so far; call before the frame is presented.</summary>
    public unsafe void TakeRequested()
    {
        if (_screenshots.Count == 0 && !_captureRequested)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (_captureRequested)
            {
                var bytes = new byte[image.Width * image.Height * 4];
                new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
                LastCapture = new ScreenCapture(image.Width, image.Height, bytes);
                _captureRequested = false;
            }

            while (_screenshots.TryDequeue(out var path))
            {
                Save(image, path);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private unsafe void Save(Image image, string path)
    {
        // Checked first, so that a refused path costs no encoding; checked again as the file is written.
        if (OutputPath.Problem(path, dataFolder) is { } refused)
        {
            log.Error($"could not save the screenshot '{path}': {refused}");
            return;
        }

        // Encoded in memory and written by the game, never by the window library, which would write through
        // whatever the path names: a link, a pipe or a device.
        var size = 0;
        byte* png;
        fixed (byte* fileType = ".png\0"u8)
        {
            png = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)fileType, &size);
        }

        try
        {
            var problem = png is null || size <= 0
                ? "the frame could not be encoded as PNG"
                : OutputPath.Write(path, dataFolder, new ReadOnlySpan<byte>(png, size));
            if (problem is not null)
            {
                log.Error($"could not save the screenshot '{path}': {problem}");
            }
        }
        finally
        {
            if (png is not null)
            {
                Raylib.MemFree(png);
            }
        }
    }
}
