namespace Cleargrid.App.Automation;

/// <summary>`down X Y`: press the pointer at a canvas point (x right, y up, origin at the centre).</summary>
public sealed record PointerDownCommand(int LineNumber, float X, float Y) : ScriptCommand(LineNumber);
