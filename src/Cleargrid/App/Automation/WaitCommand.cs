namespace Cleargrid.App.Automation;

/// <summary>`wait SECONDS`: let game time pass.</summary>
public sealed record WaitCommand(int LineNumber, double Seconds) : ScriptCommand(LineNumber);
