namespace Cleargrid.App.Automation;

/// <summary>`move X Y`: move the pointer to a canvas point.</summary>
public sealed record PointerMoveCommand(int LineNumber, float X, float Y) : ScriptCommand(LineNumber);
