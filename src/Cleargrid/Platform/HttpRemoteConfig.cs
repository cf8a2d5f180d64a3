using System.Net;
using System.Text;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Serialization;
using Cleargrid.Engine.Storage;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Cleargrid.Platform;

/// <summary>
/// The remote configuration served from one address: a JSON object of string values fetched over HTTP or HTTPS,
/// within a time limit and a size limit, following redirects only to http and https. Activated values are kept
/// in <see cref="FileName"/> (written whole or not at all) and served by later runs; the end of a wait a server asked
/// for with a 429 is kept in <see cref="ThrottleFileName"/>, so that later runs do not ask before it either.
/// </summary>
public sealed class HttpRemoteConfig : IRemoteConfig, IDisposable
{
    public const string FileName = "remote-config.json";

    public const string ThrottleFileName = "remote-config-wait.json";

    /// <summary>The member of <see cref="ThrottleFileName"/> that holds the end of the wait.</summary>
    public const string ThrottleKey = "throttledUntil";

    public static readonly TimeSpan DefaultTimeLimit = TimeSpan.FromSeconds(10);

    public const int DefaultMaxBytes = 1024 * 1024;

    /// <summary>How long a 429 answer without a usable Retry-After holds further fetches back.</summary>
    public static readonly TimeSpan DefaultThrottle = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The longest wait kept: a Retry-After of months, or an end kept while the clock was far ahead, would otherwise
    /// stop every fetch for that long.
    /// </summary>
    public static readonly TimeSpan MaxThrottle = TimeSpan.FromDays(1);

    public const int MaxRedirects = 5;

    /// <summary>Far more than the one member it holds needs; a larger file is no file of ours.</summary>
    private const int MaxThrottleFileBytes = 4096;

    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Uri? _address;
    private readonly string? _filePath;
    private readonly string? _throttlePath;
    private readonly ILog _log;
    private readonly TimeProvider _clock;
    private readonly TimeSpan _timeLimit;
    private readonly int _maxBytes;
    private readonly bool _waitForFetch;
    private readonly Connection? _connection;
    private readonly Lock _gate = new();

    private Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;
    private FetchReport _report = FetchReport.None;
    private bool _developerMode;

    /// <param name="address">Where the values are; none means every fetch fails with the error reason.</param>
    /// <param name="folder">Where <see cref="FileName"/> and <see cref="ThrottleFileName"/> live; none keeps activated values and waits in memory only.</param>
    /// <param name="waitForFetch">A fetch returns only once it has ended, so that its completion is handed over at a
    /// moment that does not depend on the network (a headless run, which must play the same way every time).</param>
    public HttpRemoteConfig(Uri? address, string? folder, ILog log, TimeProvider? clock = null, TimeSpan? timeLimit = null, int maxBytes = DefaultMaxBytes, bool waitForFetch = false)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        _address = address;
        _filePath = folder is null ? null : Path.Combine(Path.GetFullPath(folder), FileName);
        _throttlePath = folder is null ? null : Path.Combine(Path.GetFullPath(folder), ThrottleFileName);
        _log = log;
        _clock = clock ?? TimeProvider.System;
        _timeLimit = timeLimit ?? DefaultTimeLimit;
        _maxBytes = maxBytes;
        _waitForFetch = waitForFetch;
        _connection = address is null ? null : new Connection();
        LoadActivated();
        LoadThrottle();
    }

    /// <summary>An absolute http or https address with a host: the only kind fetched from, also after a redirect.</summary>
    public static bool IsWebAddress(Uri address) =>
        address is { IsAbsoluteUri: true } && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps) && address.Host.Length > 0;

    public FetchReport Report
    {
        get
        {
            lock (_gate)
            {
                return _report;
            }
        }
    }

    public void UseDefaults(IReadOnlyDictionary<string, string> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        lock (_gate)
        {
            _defaults = new Dictionary<string, string>(defaults, StringComparer.Ordinal);
        }
    }

    public void SetDeveloperMode(bool enabled)
    {
        lock (_gate)
        {
            _developerMode = enabled;
        }
    }

    public Task StartFetch(TimeSpan cacheExpiration)
    {
        var fetch = Fetch(cacheExpiration);
        if (_waitForFetch)
        {
            try
            {
                fetch.Wait();
            }
            catch (AggregateException)
            {
                // The fault stays on the task for whoever awaits it; here only the end counts.
            }
        }

        return fetch;
    }

    private async Task Fetch(TimeSpan cacheExpiration)
    {
        lock (_gate)
        {
            var now = _clock.GetUtcNow();
            if (now < _report.ThrottledUntil)
            {
                _report = _report with { Outcome = FetchOutcome.Failure, Reason = FetchFailure.Throttled, LastFetchAt = now };
                return;
            }

            if (!_developerMode && _report.Outcome == FetchOutcome.Success && now - _report.LastFetchAt < cacheExpiration)
            {
                return;
            }

            _report = _report with { Outcome = FetchOutcome.Pending, Reason = FetchFailure.Invalid };
        }

        Dictionary<string, string>? values;
        FetchFailure reason;
        DateTimeOffset? throttledUntil;
        try
        {
            (values, reason, throttledUntil) = await FetchValues().ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever went wrong, the fetch is over and failed; the task still reports the fault.
            lock (_gate)
            {
                _report = new FetchReport(FetchOutcome.Failure, FetchFailure.Error, _clock.GetUtcNow(), _report.ThrottledUntil);
            }

            _log.Error($"the remote configuration fetch failed: {e}");
            throw;
        }

        lock (_gate)
        {
            var now = _clock.GetUtcNow();
            if (values is not null)
            {
                _fetched = values;
                _report = new FetchReport(FetchOutcome.Success, FetchFailure.Invalid, now, _report.ThrottledUntil);
            }
            else
            {
                _report = new FetchReport(FetchOutcome.Failure, reason, now, throttledUntil ?? _report.ThrottledUntil);
            }
        }

        if (throttledUntil is { } until)
        {
            KeepThrottle(until);
        }
    }

    public bool TryGetFetched(string key, out string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_fetched is not null && _fetched.TryGetValue(key, out var fetched))
            {
                value = fetched;
                return true;
            }
        }

        value = string.Empty;
        return false;
    }

    public void DiscardFetched()
    {
        lock (_gate)
        {
            _fetched = null;
        }
    }

    public bool ApplyFetched()
    {
        Dictionary<string, string> values;
        lock (_gate)
        {
            if (_fetched is null)
            {
                return false;
            }

            values = _fetched;
            _fetched = null;
            _active = values;
        }

        if (_filePath is not null && AtomicFile.Write(_filePath, s_strictUtf8.GetBytes(Json.Write(values)), out _) is { } problem)
        {
            _log.Error($"could not keep the remote configuration in {_filePath}: {problem}; this run uses it all the same");
        }

        return true;
    }

    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _active.TryGetValue(key, out var value) || _defaults.TryGetValue(key, out value) ? value : string.Empty;
        }
    }

    public void Dispose() => _connection?.Dispose();

    /// <summary>The values of an object of strings, or null with the failure reason (and a throttle end for a 429).</summary>
    private Task<(Dictionary<string, string>? Values, FetchFailure Reason, DateTimeOffset? ThrottledUntil)> FetchValues()
    {
        if (_address is null)
        {
            _log.Info("no remote configuration address is set; nothing fetched");
            return Task.FromResult<(Dictionary<string, string>?, FetchFailure, DateTimeOffset?)>((null, FetchFailure.Error, null));
        }

        // A method of its own, so that a run with no address never loads the client's code.
        return Download(_address);
    }

    private async Task<(Dictionary<string, string>? Values, FetchFailure Reason, DateTimeOffset? ThrottledUntil)> Download(Uri address)
    {
        using var limit = new CancellationTokenSource(_timeLimit);
        try
        {
            for (var hop = 0; ; hop++)
            {
                if (!IsWebAddress(address))
                {
                    return Fail(hop == 0 ? "is not an http or https address" : $"redirected to {address.Scheme}:, which is neither http nor https");
                }

                using var response = await _connection!.Client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                var status = (int)response.StatusCode;
                if (status is >= 300 and < 400 && response.Headers.Location is { } location)
                {
                    if (hop == MaxRedirects)
                    {
                        return Fail($"more than {MaxRedirects} redirects");
                    }

                    address = new Uri(address, location);
                    continue;
                }

                if (response.StatusCode == HttpStatusCode.TooManyRequests)
                {
                    var until = ThrottleEnd(response);
                    _log.Info($"the remote configuration at {Describe(address)} asked to wait until {FetchReport.TimeText(until)}");
                    return (null, FetchFailure.Throttled, until);
                }

                if (response.StatusCode != HttpStatusCode.OK)
                {
                    return Fail($"answered {status} {response.ReasonPhrase}");
                }

                var body = await ReadBounded(response.Content, limit.Token).ConfigureAwait(false);
                if (body is null)
                {
                    return Fail($"sent more than {_maxBytes} bytes");
                }

                var values = ParseValues(body, out var problem);
                return values is null ? Fail($"sent an answer that {problem}") : (values, FetchFailure.Invalid, null);
            }
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            return Fail($"gave no whole answer within {_timeLimit.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UriFormatException or InvalidOperationException)
        {
            return Fail($"could not be read ({ErrorText.Of(e)})");
        }

        (Dictionary<string, string>?, FetchFailure, DateTimeOffset?) Fail(string why)
        {
            _log.Error($"remote configuration from {Describe(address)}: {why}");
            return (null, FetchFailure.Error, null);
        }
    }

    /// <summary>The end of the wait a 429 asks for, in whole seconds (as it is kept and told), at most <see cref="MaxThrottle"/> away.</summary>
    private DateTimeOffset ThrottleEnd(HttpResponseMessage response)
    {
        var now = _clock.GetUtcNow();
        var wait = response.Headers.RetryAfter switch
        {
            { Delta: { } delta } when delta >= TimeSpan.Zero => delta,
            { Date: { } date } => date - now,
            _ => DefaultThrottle,
        };
        var end = (now + (wait < MaxThrottle ? wait : MaxThrottle)).UtcTicks;
        return new DateTimeOffset((end + TimeSpan.TicksPerSecond - 1) / TimeSpan.TicksPerSecond * TimeSpan.TicksPerSecond, TimeSpan.Zero);
    }

    private void KeepThrottle(DateTimeOffset until)
    {
        if (_throttlePath is null)
        {
            return;
        }

        var text = Json.Write(new Dictionary<string, string> { [ThrottleKey] = FetchReport.TimeText(until) });
        if (AtomicFile.Write(_throttlePath, s_strictUtf8.GetBytes(text), out _) is { } problem)
        {
            _log.Error($"could not keep the end of the wait in {_throttlePath}: {problem}; a later run may ask before it");
        }
    }

    /// <summary>A wait kept by an earlier run holds this one's fetch back too; a damaged one is left out.</summary>
    private void LoadThrottle()
    {
        const string leftOut = "the wait it would hold is left out";
        if (ReadKept(_throttlePath, MaxThrottleFileBytes, leftOut) is not { } values)
        {
            return;
        }

        if (!values.TryGetValue(ThrottleKey, out var text) || !FetchReport.TryParseTime(text, out var until))
        {
            _log.Error($"{_throttlePath} does not hold the end of a wait as \"{ThrottleKey}\": \"YYYY-MM-DDTHH:MM:SSZ\"; {leftOut}");
            return;
        }

        if (until - _clock.GetUtcNow() > MaxThrottle)
        {
            _log.Error($"{_throttlePath} holds a wait until {FetchReport.TimeText(until)}, further away than {MaxThrottle.TotalHours:0} hours; {leftOut}");
            return;
        }

        _report = _report with { ThrottledUntil = until };
    }

    /// <summary>The body's bytes, or null when there are more than the limit allows.</summary>
    private async Task<byte[]?> ReadBounded(HttpContent content, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > _maxBytes)
        {
            return null;
        }

        using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var kept = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            var read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (read == 0)
            {
                return kept.ToArray();
            }

            if (kept.Length + read > _maxBytes)
            {
                return null;
            }

            kept.Write(buffer, 0, read);
        }
    }

    /// <summary>An object whose values are all strings, or null with why not.</summary>
    public static Dictionary<string, string>? ParseValues(byte[] bytes, out string problem)
    {
        string text;
        try
        {
            text = s_strictUtf8.GetString(bytes).TrimStart('\uFEFF');
        }
        catch (DecoderFallbackException)
        {
            problem = "is not UTF-8 text";
            return null;
        }

        JToken token;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            token = JToken.ReadFrom(reader);
            if (reader.Read() && reader.TokenType != JsonToken.Comment)
            {
                problem = "has more text after its JSON object";
                return null;
            }
        }
        catch (JsonReaderException e)
        {
            problem = $"does not parse as JSON ({ErrorText.Of(e)})";
            return null;
        }

        if (token is not JObject values)
        {
            problem = $"is a JSON {token.Type}, not an object of strings";
            return null;
        }

        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in values.Properties())
        {
            if (property.Value.Type != JTokenType.String)
            {
                problem = $"holds a {property.Value.Type} under \"{property.Name}\", where only strings belong";
                return null;
            }

            result[property.Name] = (string)property.Value!;
        }

        problem = string.Empty;
        return result;
    }

    /// <summary>The address without its query: a query may carry a key that has no place in a log.</summary>
    private static string Describe(Uri address) => address.GetLeftPart(UriPartial.Path);

    private void LoadActivated() => _active = ReadKept(_filePath, _maxBytes, "starting without its values") ?? _active;

    /// <summary>The object of strings kept at <paramref name="path"/>; none when there is no file, or (logged) when it holds no such object.</summary>
    private Dictionary<string, string>? ReadKept(string? path, int maxBytes, string whenLeftOut)
    {
        if (path is null)
        {
            return null;
        }

        if (PathKinds.ReadRegular(path, maxBytes, out var readProblem) is not { } bytes)
        {
            if (readProblem is not null)
            {
                _log.Error($"{path} {readProblem}; {whenLeftOut}");
            }

            return null;
        }

        var values = ParseValues(bytes, out var problem);
        if (values is null)
        {
            _log.Error($"{path} {problem}; {whenLeftOut}");
        }

        return values;
    }

    /// <summary>
    /// The HTTP client, made only when there is somewhere to fetch from and kept in a class of its own: loading the
    /// client's code alone costs a run more than a megabyte of memory.
    /// </summary>
    private sealed class Connection : IDisposable
    {
        public HttpClient Client { get; } = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };

        public void Dispose() => Client.Dispose();
    }
}
