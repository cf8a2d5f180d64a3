namespace Cleargrid.App.Automation;

/// <summary>`dump FILE`: write the game state now; the path is as written, the runner resolves it.</summary>
public sealed record DumpCommand(int LineNumber, string Path) : ScriptCommand(LineNumber);
