using Cleargrid.Engine.Diagnostics;
using Cleargrid.Platform;
using Raylib_cs;

namespace Cleargrid.Desktop.Hosting;

/// <summary>The desktop's clipboard, through the window; the game calls it on the main thread, where the window lives.</summary>
internal sealed class WindowClipboard(ILog log) : IClipboard
{
    public void SetText(string text)
    {
        Raylib.SetClipboardText(text);
        log.Info($"copied to the clipboard: {text}");
    }
}
