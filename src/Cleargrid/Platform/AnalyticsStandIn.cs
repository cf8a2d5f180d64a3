using System.Globalization;
using System.Text;
using Cleargrid.Engine.Diagnostics;
using Newtonsoft.Json;

namespace Cleargrid.Platform;

/// <summary>
/// Analytics written to <see cref="FileName"/> in the data folder, one JSON object a line with a UTC timestamp.
/// A write that fails is logged once; the game goes on and later events are tried again.
/// </summary>
public sealed class AnalyticsStandIn(string? folder, ILog log, TimeProvider? clock = null) : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private bool _failureReported;

    /// <summary>Where events go; none when the run keeps no data folder.</summary>
    public string? FilePath { get; } = folder is null ? null : Path.Combine(Path.GetFullPath(folder), FileName);

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        log.Info("Analytics initialised.");
    }

    public void Progress(ProgressStatus status, string progression, int value) => Append(status, progression, "value", value);

    public void Progress(ProgressStatus status, string progression, string detail) => Append(status, progression, "detail", detail);

    private void Append(ProgressStatus status, string progression, string name, object value)
    {
        ArgumentNullException.ThrowIfNull(progression);
        if (FilePath is null)
        {
            return;
        }

        var line = new StringBuilder();
        using (var writer = new JsonTextWriter(new StringWriter(line, CultureInfo.InvariantCulture)))
        {
            writer.WriteStartObject();
            writer.WritePropertyName("time");
            writer.WriteValue(_clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.WritePropertyName("status");
            writer.WriteValue(status == ProgressStatus.Start ? "start" : "complete");
            writer.WritePropertyName("progression");
            writer.WriteValue(progression);
            writer.WritePropertyName(name);
            writer.WriteValue(value);
            writer.WriteEndObject();
        }

        line.Append('\n');
        try
        {
            File.AppendAllText(FilePath, line.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failureReported)
            {
                _failureReported = true;
                log.Error($"could not write analytics to {FilePath}: {ErrorText.Of(e)}; the game goes on without them");
            }
        }
    }
}
