namespace Cleargrid.App.Automation;

/// <summary>`up`: release the pointer where it is.</summary>
public sealed record PointerUpCommand(int LineNumber) : ScriptCommand(LineNumber);
