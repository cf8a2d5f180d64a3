namespace Cleargrid.Platform;

/// <summary>How the last remote fetch went; the numbers are those the loader's log and checks rely on.</summary>
public enum FetchOutcome
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}
