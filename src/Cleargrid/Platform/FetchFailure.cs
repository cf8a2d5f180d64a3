namespace Cleargrid.Platform;

/// <summary>Why the last remote fetch failed.</summary>
public enum FetchFailure
{
    /// <summary>No failure to report (no fetch yet, or the last one did not fail).</summary>
    Invalid = 0,

    /// <summary>The server asked for fewer requests; see <see cref="FetchReport.ThrottledUntil"/>.</summary>
    Throttled = 1,

    /// <summary>Anything else: no address, no answer in time, a bad answer.</summary>
    Error = 2,
}
