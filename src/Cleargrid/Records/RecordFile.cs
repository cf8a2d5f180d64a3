using System.Globalization;
using System.Text;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Serialization;
using Cleargrid.Engine.Storage;

namespace Cleargrid.Records;

/// <summary>
/// A small JSON file of the game's own in the data folder: read whole up to a bound, written atomically, and set
/// aside (never deleted) with one log line when it cannot be read as <typeparamref name="T"/>.
/// </summary>
public sealed class RecordFile<T>
    where T : class
{
    public const int MaxBytes = 64 * 1024;

    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ILog _log;
    private readonly TimeProvider _clock;
    private bool _writeFailing;

    /// <param name="path">The file; none keeps nothing (a run without a data folder).</param>
    public RecordFile(string? path, ILog log, TimeProvider? clock = null)
    {
        Path = path;
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _clock = clock ?? TimeProvider.System;
    }

    public string? Path { get; }

    /// <summary>What the file holds; null when there is none, or when it is damaged (then set aside, with a log line).</summary>
    public T? Read(Func<T, string?> check)
    {
        ArgumentNullException.ThrowIfNull(check);
        if (Path is null)
        {
            return null;
        }

        var bytes = PathKinds.ReadRegular(Path, MaxBytes, out var readProblem);
        if (bytes is null)
        {
            if (readProblem is not null)
            {
                SetAside(readProblem);
            }

            return null;
        }

        string text;
        try
        {
            text = s_strictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            SetAside("is not UTF-8 text");
            return null;
        }

        if (!Json.TryRead<T>(text, out var value, out var error))
        {
            SetAside($"is not what the game writes there ({error})");
            return null;
        }

        if (value is null)
        {
            SetAside("holds no object");
            return null;
        }

        if (check(value) is { } problem)
        {
            SetAside(problem);
            return null;
        }

        return value;
    }

    /// <summary>Writes <paramref name="value"/> whole; a failure is logged once until a write works again.</summary>
    public void Write(T value)
    {
        if (Path is null)
        {
            return;
        }

        if (AtomicFile.Write(Path, s_strictUtf8.GetBytes(Json.Write(value)), out _) is { } problem)
        {
            if (!_writeFailing)
            {
                _log.Error($"could not write {Path}: {problem}; it is kept in memory for this run");
            }

            _writeFailing = true;
            return;
        }

        _writeFailing = false;
    }

    private void SetAside(string problem)
    {
        var baseName = Path + FileKeyValueStore.AsideMarker + _clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = baseName;
        try
        {
            for (var attempt = 1; File.Exists(aside) || Directory.Exists(aside); attempt++)
            {
                aside = $"{baseName}-{attempt}";
            }

            File.Move(Path!, aside, overwrite: false);
            _log.Error($"{Path} {problem}; moved it to {aside} and started afresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"{Path} {problem}, and it could not be set aside ({ErrorText.Of(e)}); started afresh without it");
        }
    }
}
