/*
 * Checks the analytics writer, which appends each event as one JSON line to a file in a temporary
 * folder. The tests call Progress and then read that file or the log. They cover the exact text, a
 * file that cannot be written and a file whose last line was cut short.
 */
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Platform;

namespace Cleargrid.Tests.Platform;

public sealed class AnalyticsStandInTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-analytics-").FullName;
    private readonly MemoryLog _log = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Events_are_appended_as_json_lines_with_a_utc_time()
    {
        // The clock is an hour ahead of UTC, so 13:04:05.678 must be written as 12:04:05.678Z;
        // local time written by mistake would show.
        var clock = new FixedClock(new DateTimeOffset(2026, 3, 1, 13, 4, 5, 678, TimeSpan.FromHours(1)));
        var analytics = new AnalyticsStandIn(_folder, _log, clock);

        analytics.Progress(ProgressStatus.Start, "score", 12);
        // A text argument is written under "detail", while the number above goes under "value".
        analytics.Progress(ProgressStatus.Complete, "slot1", "L0");

        Assert.Equal(
            [
                "{\"time\":\"2026-03-01T12:04:05.678Z\",\"status\":\"start\",\"progression\":\"score\",\"value\":12}",
                "{\"time\":\"2026-03-01T12:04:05.678Z\",\"status\":\"complete\",\"progression\":\"slot1\",\"detail\":\"L0\"}",
            ],
            File.ReadAllLines(Path.Combine(_folder, AnalyticsStandIn.FileName)));
    }

    [Fact]
    public void A_failing_write_is_logged_once_and_play_goes_on()
    {
        // A folder where the file should be makes every append fail.
        Directory.CreateDirectory(Path.Combine(_folder, AnalyticsStandIn.FileName));
        var analytics = new AnalyticsStandIn(_folder, _log);

        analytics.Progress(ProgressStatus.Start, "score", 1);
        analytics.Progress(ProgressStatus.Start, "level", 1);

        // Both writes fail, but only the first is told, so a lasting fault does not fill the log.
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void A_line_cut_short_by_a_crash_stays_on_its_own_and_the_next_events_are_whole()
    {
        var path = Path.Combine(_folder, AnalyticsStandIn.FileName);
        // The second line has no line break at its end, as when a write stops halfway. An event
        // appended directly would be glued to it and both would be unreadable.
        File.WriteAllText(path, "{\"time\":\"2026-03-01T12:00:00.000Z\",\"status\":\"start\"}\n{\"time\":\"2026-03-01T12:00");
        var analytics = new AnalyticsStandIn(_folder, _log);

        analytics.Progress(ProgressStatus.Start, "score", 1);
        analytics.Progress(ProgressStatus.Start, "level", 2);

        var lines = File.ReadAllLines(path);
        // One whole old line, the cut one and two new events make four, so the writer has to end
        // the broken line before its first event.
        Assert.Equal(4, lines.Length);
        Assert.Equal("{\"time\":\"2026-03-01T12:00", lines[1]);
        Assert.All(lines.Skip(2), line => Assert.IsType<Newtonsoft.Json.Linq.JObject>(Newtonsoft.Json.Linq.JToken.Parse(line)));
        Assert.False(_log.HasErrors);
    }
}
