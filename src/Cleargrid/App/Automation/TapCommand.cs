namespace Cleargrid.App.Automation;

/// <summary>`tap NAME`: press and release the control with that object name.</summary>
public sealed record TapCommand(int LineNumber, string ControlName) : ScriptCommand(LineNumber);
