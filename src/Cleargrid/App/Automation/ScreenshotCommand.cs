namespace Cleargrid.App.Automation;

/// <summary>`screenshot FILE`: save a PNG of the window; the path is as written, the runner resolves it.</summary>
public sealed record ScreenshotCommand(int LineNumber, string Path) : ScriptCommand(LineNumber)
{
    /// <summary>The one picture format the window saves.</summary>
    public const string Extension = ".png";

    public static bool IsSupportedPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) && System.IO.Path.GetFileName(path).Length > Extension.Length;
    }
}
