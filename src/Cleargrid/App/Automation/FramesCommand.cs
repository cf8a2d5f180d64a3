namespace Cleargrid.App.Automation;

/// <summary>`frames N`: let N frames pass.</summary>
public sealed record FramesCommand(int LineNumber, int Count) : ScriptCommand(LineNumber);
