namespace Cleargrid.App.Automation;

/// <summary>`resume`: the app's resume notification.</summary>
public sealed record ResumeCommand(int LineNumber) : ScriptCommand(LineNumber);
