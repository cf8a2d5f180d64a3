using Cleargrid.Engine.Diagnostics;

namespace Cleargrid.Platform;

/// <summary>A run without a window has no clipboard: the text is kept here and told in the log.</summary>
public sealed class ClipboardStandIn(ILog log) : IClipboard
{
    public string? Text { get; private set; }

    public void SetText(string text)
    {
        Text = text;
        log.Info($"copied to the clipboard: {text}");
    }
}
