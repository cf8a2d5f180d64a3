namespace Cleargrid.Platform;

/// <summary>The remote configuration's account of its last fetch.</summary>
/// <param name="LastFetchAt">When the last fetch ended (UTC); <see cref="DateTimeOffset.MinValue"/> before any.</param>
/// <param name="ThrottledUntil">Until when the server asked not to be asked again (UTC).</param>
public sealed record FetchReport(FetchOutcome Outcome, FetchFailure Reason, DateTimeOffset LastFetchAt, DateTimeOffset ThrottledUntil)
{
    public static readonly FetchReport None = new(FetchOutcome.Failure, FetchFailure.Invalid, DateTimeOffset.MinValue, DateTimeOffset.MinValue);
}
