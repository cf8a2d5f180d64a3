namespace Cleargrid.App.Automation;

/// <summary>`frames N`: let N frames pass.</summary>
public sealed record FramesCommand(int LineNumber, int Count) : ScriptCommand(LineNumber)
{
    /// <summary>Over four hours of a window at 60 frames a second, and seconds of a headless run: every run ends.</summary>
    public const int Max = 1_000_000;
}
