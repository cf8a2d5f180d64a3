using Cleargrid.Engine.Input;

namespace Cleargrid.App.Automation;

/// <summary>`key NAME`: press and release a key.</summary>
public sealed record KeyCommand(int LineNumber, Key Key) : ScriptCommand(LineNumber);
