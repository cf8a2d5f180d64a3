/*
 * Checks the remote configuration client against a small local HTTP server. A fetch only puts its
 * values aside: ApplyFetched makes them the served ones and keeps them in a file for the next run,
 * and DiscardFetched drops them. Configs made in one test share folder, log and clock, so making a
 * second one plays a later run of the game. Moving the fixed clock, not waiting, decides whether a
 * kept throttle is over. Bad answers and damaged files must leave the values in use and put one
 * line in the log.
 */
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Platform;

namespace Cleargrid.Tests.Platform;

public sealed class HttpRemoteConfigTests : IDisposable
{
    private static readonly DateTimeOffset s_now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-remote-").FullName;
    private readonly MemoryLog _log = new();
    private readonly FixedClock _clock = new(s_now);

    /// <summary>
    /// A file still held open can make the delete fail; that is swallowed, so that cleaning up does
    /// not fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task A_fetched_object_of_strings_is_served_once_applied_and_by_the_next_run()
    {
        using var server = new TinyHttpServer(_ => TinyHttpServer.Json("{\"Puzzle_config\":\"[1,2]\",\"other\":\"x\"}"));
        using var config = Make(server.Url());
        config.UseDefaults(new Dictionary<string, string> { ["Puzzle_config"] = "default", ["kept"] = "k" });

        await config.StartFetch(TimeSpan.Zero);

        // The report is compared whole: on success the reason stays at Invalid and the throttle
        // end at MinValue, which stands for no wait.
        Assert.Equal(new FetchReport(FetchOutcome.Success, FetchFailure.Invalid, s_now, DateTimeOffset.MinValue), config.Report);
        // The fetch has ended, yet the default is still served until ApplyFetched is called.
        Assert.Equal("default", config.GetString("Puzzle_config"));
        Assert.True(config.ApplyFetched());
        Assert.Equal("[1,2]", config.GetString("Puzzle_config"));
        Assert.Equal("k", config.GetString("kept"));
        Assert.Equal("", config.GetString("missing"));
        // The first call used up the fetched values, so there is nothing left to apply.
        Assert.False(config.ApplyFetched());

        // Without an address this config can only have got the value from the file that the first
        // one kept.
        using var nextRun = Make(address: null);
        Assert.Equal("[1,2]", nextRun.GetString("Puzzle_config"));
        Assert.False(File.Exists(Path.Combine(_folder, HttpRemoteConfig.FileName + ".tmp")));
    }

    [Fact]
    public async Task A_redirect_within_http_is_followed()
    {
        // The Location is a bare path, so it has to be resolved against the address just asked.
        using var server = new TinyHttpServer(path => path == "/old"
            ? new TinyHttpServer.Answer(302) { Headers = [("Location", "/new")] }
            : TinyHttpServer.Json("{\"a\":\"b\"}"));
        using var config = Make(server.Url("/old"));

        await config.StartFetch(TimeSpan.Zero);

        Assert.Equal(FetchOutcome.Success, config.Report.Outcome);
        Assert.Equal(["/old", "/new"], server.Paths);
    }

    /// <summary>
    /// Each row is a name for the failure message and the answer to serve. The 500 carries a body
    /// that would be valid, so the status alone must reject it. In the oversized row the value
    /// alone is as long as the limit, and the 8 characters around it push the body over. The
    /// looping redirect points at a path the server answers with the same redirect.
    /// </summary>
    public static TheoryData<string, TinyHttpServer.Answer> BadAnswers => new()
    {
        { "500", new TinyHttpServer.Answer(500, "{\"a\":\"b\"}") },
        { "404", new TinyHttpServer.Answer(404) },
        { "garbage", TinyHttpServer.Json("<html>not json") },
        { "an array", TinyHttpServer.Json("[\"a\"]") },
        { "a number value", TinyHttpServer.Json("{\"Puzzle_config\":12}") },
        { "text after the object", TinyHttpServer.Json("{\"a\":\"b\"} {}") },
        { "over 1 MiB", TinyHttpServer.Json("{\"a\":\"" + new string('x', HttpRemoteConfig.DefaultMaxBytes) + "\"}") },
        { "a redirect to another scheme", new TinyHttpServer.Answer(302) { Headers = [("Location", "ftp://127.0.0.1/c.json")] } },
        { "a redirect loop", new TinyHttpServer.Answer(302) { Headers = [("Location", "/config.json")] } },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public async Task A_bad_answer_is_an_error_and_keeps_the_served_values(string what, TinyHttpServer.Answer answer)
    {
        using var server = new TinyHttpServer(_ => answer);
        using var config = Make(server.Url());
        config.UseDefaults(new Dictionary<string, string> { ["a"] = "default" });

        await config.StartFetch(TimeSpan.Zero);

        Assert.True(config.Report is { Outcome: FetchOutcome.Failure, Reason: FetchFailure.Error }, what);
        Assert.False(config.ApplyFetched());
        Assert.Equal("default", config.GetString("a"));
        Assert.Single(_log.Errors);
        // A rejected answer must not reach the disk either, or the next run would serve it.
        Assert.False(File.Exists(Path.Combine(_folder, HttpRemoteConfig.FileName)));
    }

    [Fact]
    public async Task No_address_and_no_answer_in_time_are_errors()
    {
        using (var none = Make(address: null))
        {
            await none.StartFetch(TimeSpan.Zero);
            Assert.Equal(FetchFailure.Error, none.Report.Reason);
        }

        // This task is not completed, so the server holds its answer back and only the client's
        // limit of 200 ms can end the fetch.
        var never = new TaskCompletionSource();
        using var server = new TinyHttpServer(_ => new TinyHttpServer.Answer(200, "{}") { HoldUntil = never.Task });
        using var slow = Make(server.Url(), TimeSpan.FromMilliseconds(200));
        await slow.StartFetch(TimeSpan.Zero);

        Assert.True(slow.Report is { Outcome: FetchOutcome.Failure, Reason: FetchFailure.Error });
        // Both configs write to the same log, and the one without an address has its error there
        // too, so this looks for a matching line and not for a single one.
        Assert.Contains(_log.Errors, line => line.Contains("within 0.2 s", StringComparison.Ordinal));
    }

    /// <summary>
    /// The wait may be given in seconds or as an HTTP date; 12:30:00 is 1800 seconds after the
    /// fixed time of 12:00:00. Without the header it is 60 seconds.
    /// </summary>
    [Theory]
    [InlineData("120", 120)]
    [InlineData(null, 60)]
    [InlineData("Sun, 01 Mar 2026 12:30:00 GMT", 1800)]
    public async Task Too_many_requests_throttles_until_the_server_says_or_a_minute(string? retryAfter, int seconds)
    {
        var answer = new TinyHttpServer.Answer(429) { Headers = retryAfter is null ? [] : [("Retry-After", retryAfter)] };
        using var server = new TinyHttpServer(_ => answer);
        using var config = Make(server.Url());

        await config.StartFetch(TimeSpan.Zero);

        Assert.Equal(new FetchReport(FetchOutcome.Failure, FetchFailure.Throttled, s_now, s_now.AddSeconds(seconds)), config.Report);

        // Asking again inside the throttle does not reach the server.
        await config.StartFetch(TimeSpan.Zero);
        Assert.Single(server.Paths);
        Assert.Equal(FetchFailure.Throttled, config.Report.Reason);
    }

    [Fact]
    public async Task The_end_of_a_wait_is_kept_so_that_a_later_run_before_it_asks_nothing_and_one_after_it_asks_again()
    {
        using var server = new TinyHttpServer(_ => new TinyHttpServer.Answer(429) { Headers = [("Retry-After", "90")] });
        using (var first = Make(server.Url()))
        {
            await first.StartFetch(TimeSpan.Zero);
        }

        Assert.Equal("{\"throttledUntil\":\"2026-03-01T12:01:30Z\"}", File.ReadAllText(Path.Combine(_folder, HttpRemoteConfig.ThrottleFileName)));
        Assert.False(File.Exists(Path.Combine(_folder, HttpRemoteConfig.ThrottleFileName + ".tmp")));

        // One second before the end of the wait, a new config already reports it before any fetch,
        // so it is read from the file when the config is made.
        _clock.Now = s_now.AddSeconds(89);
        using (var inside = Make(server.Url()))
        {
            Assert.Equal(s_now.AddSeconds(90), inside.Report.ThrottledUntil);
            await inside.StartFetch(TimeSpan.Zero);
            Assert.True(inside.Report is { Outcome: FetchOutcome.Failure, Reason: FetchFailure.Throttled });
            Assert.Single(server.Paths);
        }

        // Exactly at its end the wait is over: the limit itself no longer blocks, and this fetch
        // is the second request the server sees.
        _clock.Now = s_now.AddSeconds(90);
        using var after = Make(server.Url());
        await after.StartFetch(TimeSpan.Zero);
        Assert.Equal(2, server.Paths.Count);
    }

    /// <summary>
    /// 1.5 is not a whole number of seconds, so the default minute applies: a tick past 12:00:00
    /// plus 60 seconds rounds up to 12:01:01. The huge number and the date in 2039 are both cut to
    /// 24 hours, which rounds up to 12:00:01 the next day. A date already past is kept as it is.
    /// </summary>
    [Theory]
    [InlineData("1.5", "2026-03-01T12:01:01Z")]
    [InlineData("99999999", "2026-03-02T12:00:01Z")]
    [InlineData("Sun, 01 Mar 2026 11:00:00 GMT", "2026-03-01T11:00:00Z")]
    [InlineData("Tue, 01 Mar 2039 12:00:00 GMT", "2026-03-02T12:00:01Z")]
    public async Task A_wait_is_kept_rounded_up_to_whole_seconds_and_never_longer_than_a_day(string retryAfter, string kept)
    {
        // A tick past the second: the end rounds up, so a run never asks before the wait is over.
        _clock.Now = s_now.AddTicks(1);
        using var server = new TinyHttpServer(_ => new TinyHttpServer.Answer(429) { Headers = [("Retry-After", retryAfter)] });
        using var config = Make(server.Url());

        await config.StartFetch(TimeSpan.Zero);

        Assert.Equal(kept, FetchReport.TimeText(config.Report.ThrottledUntil));
        Assert.Contains(kept, File.ReadAllText(Path.Combine(_folder, HttpRemoteConfig.ThrottleFileName)), StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows go from text that is not JSON, through JSON with the wrong type, key or time
    /// format, to a well-formed time 48 hours ahead. That last one is refused because no wait
    /// longer than a day is ever kept, and trusting it would stop fetches for too long.
    /// </summary>
    [Theory]
    [InlineData("not json", "does not parse as JSON")]
    [InlineData("{\"throttledUntil\":12}", "where only strings belong")]
    [InlineData("{\"until\":\"2026-03-01T12:30:00Z\"}", "does not hold the end of a wait")]
    [InlineData("{\"throttledUntil\":\"01/03/2026 12:30\"}", "does not hold the end of a wait")]
    [InlineData("{\"throttledUntil\":\"2026-03-03T12:00:01Z\"}", "further away than 24 hours")]
    [InlineData(OddFiles.Pipe, "is a device, a pipe or a socket")]
    [InlineData(OddFiles.EndlessDevice, "is a device, a pipe or a socket")]
    public async Task A_damaged_kept_wait_is_left_out_with_one_log_line_and_the_fetch_asks(string content, string told)
    {
        var path = Path.Combine(_folder, HttpRemoteConfig.ThrottleFileName);
        if (content is OddFiles.Pipe or OddFiles.EndlessDevice)
        {
            OddFiles.Make(content, path);
        }
        else
        {
            File.WriteAllText(path, content);
        }

        using var server = new TinyHttpServer(_ => TinyHttpServer.Json("{\"a\":\"b\"}"));
        // The kept file is read while the config is being made. Opening a pipe that nobody writes
        // to, or reading a device that has no end, could block there for good, so the making
        // itself runs under Within.
        using var config = OddFiles.Within(() => Make(server.Url()));
        await config.StartFetch(TimeSpan.Zero);

        var error = Assert.Single(_log.Errors);
        Assert.Contains(told, error, StringComparison.Ordinal);
        Assert.EndsWith("; the wait it would hold is left out", error, StringComparison.Ordinal);
        // Leaving out the damaged wait must not count as a throttle: the server is asked once and
        // its answer is taken.
        Assert.Equal(FetchOutcome.Success, config.Report.Outcome);
        Assert.Single(server.Paths);
    }

    [Fact]
    public async Task Fetched_values_can_be_read_before_they_are_applied_and_dropped_unapplied()
    {
        using var server = new TinyHttpServer(_ => TinyHttpServer.Json("{\"Puzzle_config\":\"fetched\"}"));
        using var config = Make(server.Url());
        config.UseDefaults(new Dictionary<string, string> { ["Puzzle_config"] = "default" });
        Assert.False(config.TryGetFetched("Puzzle_config", out _));

        await config.StartFetch(TimeSpan.Zero);

        Assert.True(config.TryGetFetched("Puzzle_config", out var fetched));
        Assert.Equal("fetched", fetched);
        Assert.False(config.TryGetFetched("other", out _));
        // Dropping leaves nothing to apply, so the default stays in use. No file is written
        // either, since values are kept when they are applied and not when they arrive.
        config.DiscardFetched();
        Assert.False(config.ApplyFetched());
        Assert.Equal("default", config.GetString("Puzzle_config"));
        Assert.False(File.Exists(Path.Combine(_folder, HttpRemoteConfig.FileName)));
    }

    [Fact]
    public void A_config_told_to_wait_for_its_fetch_returns_it_ended_even_when_the_answer_is_late()
    {
        // The delay is created when the request comes in, so the answer is at least 300 ms late
        // and the fetch cannot be done by luck before StartFetch returns.
        using var server = new TinyHttpServer(_ => TinyHttpServer.Json("{\"a\":\"b\"}") with { HoldUntil = Task.Delay(300) });
        using var config = new HttpRemoteConfig(server.Url(), _folder, _log, _clock, TimeSpan.FromSeconds(30), waitForFetch: true);

        var fetch = config.StartFetch(TimeSpan.Zero);

        // Nothing is awaited here: with waitForFetch the call itself blocks until the fetch has
        // ended, so the returned task is already complete.
        Assert.True(fetch.IsCompleted);
        Assert.Equal(FetchOutcome.Success, config.Report.Outcome);
    }

    [Fact]
    public async Task A_running_fetch_is_pending()
    {
        var release = new TaskCompletionSource();
        using var server = new TinyHttpServer(_ => TinyHttpServer.Json("{\"a\":\"b\"}") with { HoldUntil = release.Task });
        using var config = Make(server.Url());

        var fetch = config.StartFetch(TimeSpan.Zero);
        // The server holds its answer until the release, so the fetch cannot end before this
        // check, however fast the machine is.
        Assert.Equal(FetchOutcome.Pending, config.Report.Outcome);
        // Has to come before the await, which would otherwise last until the client's time limit
        // and end in a failure.
        release.SetResult();
        await fetch;

        Assert.Equal(FetchOutcome.Success, config.Report.Outcome);
    }

    /// <summary>
    /// The second row is valid JSON but holds a number; a kept file follows the same rule as an
    /// answer, that only strings are values.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"a\":1}")]
    public void A_bad_kept_file_is_logged_and_left_out(string text)
    {
        File.WriteAllText(Path.Combine(_folder, HttpRemoteConfig.FileName), text);

        // With no address, the kept file is the only source besides the defaults, so the default
        // served below shows that it was left out.
        using var config = Make(address: null);
        config.UseDefaults(new Dictionary<string, string> { ["a"] = "default" });

        Assert.Equal("default", config.GetString("a"));
        Assert.Single(_log.Errors);
    }

    [Theory]
    [InlineData(OddFiles.Pipe)]
    [InlineData(OddFiles.EndlessDevice)]
    public void A_kept_file_that_is_a_pipe_or_a_device_is_named_and_left_unread(string kind)
    {
        OddFiles.Make(kind, Path.Combine(_folder, HttpRemoteConfig.FileName));

        using var config = OddFiles.Within(() => Make(address: null));
        config.UseDefaults(new Dictionary<string, string> { ["a"] = "default" });

        Assert.Equal("default", config.GetString("a"));
        // The single error has to name the file, so that whoever reads the log can find and remove
        // it.
        Assert.Contains(HttpRemoteConfig.FileName, Assert.Single(_log.Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each call acts as one run of the game on the same folder, log and clock. The limit is 30
    /// seconds unless a test is about the limit itself.
    /// </summary>
    private HttpRemoteConfig Make(Uri? address, TimeSpan? timeLimit = null) =>
        new(address, _folder, _log, _clock, timeLimit ?? TimeSpan.FromSeconds(30));
}
