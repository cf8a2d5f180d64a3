namespace Cleargrid.App.Automation;

/// <summary>`wait SECONDS`: let game time pass.</summary>
public sealed record WaitCommand(int LineNumber, double Seconds) : ScriptCommand(LineNumber)
{
    /// <summary>An hour: far beyond any wait a game needs, and small enough that a headless run always ends.</summary>
    public const double MaxSeconds = 3600;
}
