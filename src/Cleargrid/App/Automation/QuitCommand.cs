namespace Cleargrid.App.Automation;

/// <summary>`quit`: the app's quit notification.</summary>
public sealed record QuitCommand(int LineNumber) : ScriptCommand(LineNumber);
