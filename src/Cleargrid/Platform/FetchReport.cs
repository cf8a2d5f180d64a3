using System.Globalization;

namespace Cleargrid.Platform;

/// <summary>The remote configuration's account of its last fetch.</summary>
/// <param name="LastFetchAt">When the last fetch ended (UTC); <see cref="DateTimeOffset.MinValue"/> before any.</param>
/// <param name="ThrottledUntil">Until when the server asked not to be asked again (UTC).</param>
public sealed record FetchReport(FetchOutcome Outcome, FetchFailure Reason, DateTimeOffset LastFetchAt, DateTimeOffset ThrottledUntil)
{
    /// <summary>How the end of a wait is written, in the log and in the file that keeps it: ISO 8601, UTC, whole seconds.</summary>
    public const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    public static readonly FetchReport None = new(FetchOutcome.Failure, FetchFailure.Invalid, DateTimeOffset.MinValue, DateTimeOffset.MinValue);

    public static string TimeText(DateTimeOffset time) => time.UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture);

    public static bool TryParseTime(string text, out DateTimeOffset time) =>
        DateTimeOffset.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out time);
}
