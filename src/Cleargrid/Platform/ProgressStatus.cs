namespace Cleargrid.Platform;

/// <summary>Where a progression event stands; written in lower case ("start", "complete").</summary>
public enum ProgressStatus
{
    Start,
    Complete,
}
