namespace Cleargrid.App.Automation;

/// <summary>`screenshot FILE`: save a PNG of the window; the path is as written, the runner resolves it.</summary>
public sealed record ScreenshotCommand(int LineNumber, string Path) : ScriptCommand(LineNumber);
