using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Storage;
using Raylib_cs;

namespace Cleargrid.Desktop.Rendering;

/// <summary>Pictures of drawn frames: PNG files asked for by path, and an in-memory copy for the tests.</summary>
internal sealed class FrameCapture(ILog log)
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

    private void Save(Image image, string path)
    {
        try
        {
            if (OutputPath.Problem(path) is { } problem)
            {
                log.Error($"could not save the screenshot '{path}': {problem}");
                return;
            }

            if (!Raylib.ExportImage(image, path))
            {
                log.Error($"could not save the screenshot '{path}' (is it a writable .png path?)");
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"could not save the screenshot '{path}': {ErrorText.Of(error)}");
        }
    }
}
