using System.Globalization;
using System.Text;
using Cleargrid.Engine.Diagnostics;
using Newtonsoft.Json;

namespace Cleargrid.Platform;

/// <summary>
/// Analytics written to <see cref="FileName"/> in the data folder, one JSON object a line with a UTC timestamp.
/// A write that fails is logged once; the game goes on and later events are tried again. A line cut short by a
/// crash is left as it is, on a line of its own, so readers skip it and the events after it stay whole.
/// </summary>
public sealed class AnalyticsStandIn(string? folder, ILog log, TimeProvider? clock = null) : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private bool _failureReported;
    private bool _endChecked;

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
            if (!_endChecked)
            {
                if (EndsInTornLine(FilePath))
                {
                    line.Insert(0, '\n');
                    log.Info($"the last line of {FilePath} was cut short; it is left as it is and the events go on from the next line");
                }

                _endChecked = true;
            }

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

    private static bool EndsInTornLine(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length == 0)
        {
            return false;
        }

        stream.Seek(-1, SeekOrigin.End);
        return stream.ReadByte() != '\n';
    }
}
