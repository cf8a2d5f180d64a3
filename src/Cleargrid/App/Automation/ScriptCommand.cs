namespace Cleargrid.App.Automation;

/// <summary>One line of an automation script; the runner takes one command at a time and matches on its type.</summary>
/// <param name="LineNumber">1-based line in the script, for messages about a command that fails when run.</param>
public abstract record ScriptCommand(int LineNumber);
