namespace Cleargrid.App.Automation;

/// <summary>`pause`: the app's pause notification.</summary>
public sealed record PauseCommand(int LineNumber) : ScriptCommand(LineNumber);
