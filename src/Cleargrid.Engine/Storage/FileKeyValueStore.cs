using System.Globalization;
using System.Text;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Serialization;
using Newtonsoft.Json;

namespace Cleargrid.Engine.Storage;

/// <summary>
/// The key-value store kept in <see cref="FileName"/>: one JSON object of integers (JSON numbers) and strings.
/// Keys are case-sensitive. A file that cannot be kept whole is set aside as <c>prefs.json.corrupt-TIMESTAMP</c>,
/// never deleted.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    public const string FileName = "prefs.json";

    public const string TemporarySuffix = AtomicFile.TemporarySuffix;

    public const string AsideMarker = ".corrupt-";

    /// <summary>Far above what settings and a saved game take; a larger file is set aside unread.</summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>
    /// How deep the reader follows a value: the store keeps only the object's own integers and strings, so anything
    /// deeper is dropped unread, and a value nested past the JSON reader's own limit costs that value alone.
    /// </summary>
    private const int ReadDepth = 32;

    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly ILog _log;
    private readonly TimeProvider _clock;
    private readonly string _temporaryPath;

    // What the file on disk holds that this store could not take in and has not yet moved or copied aside, and why;
    // saving before that is done would overwrite the only copy.
    private (bool Move, string Reason)? _unpreserved;
    private bool _folderSyncReported;

    // Set when the path is not a file this store may read or replace; said once, at load.
    private bool _refused;

    // Set when the path is a link to a file elsewhere: what is set aside is then a copy, as moving would take the link.
    private bool _isLink;

    // Where a save makes its temporary file: the data folder, or the folder of the file a link leads to.
    private string _saveFolder;

    // Set from a failed save until one works again: a disk that stays full or read-only is reported once, not on every save.
    private bool _saveFailing;

    public event Action? SaveFailingChanged;

    public FileKeyValueStore(string folder, ILog log)
        : this(folder, log, TimeProvider.System)
    {
    }

    public FileKeyValueStore(string folder, ILog log, TimeProvider clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        _log = log;
        _clock = clock;
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        _temporaryPath = FilePath + TemporarySuffix;
        _saveFolder = Folder;
        Load();
    }

    public string Folder { get; }

    public string FilePath { get; }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public bool SaveFailing
    {
        get => _saveFailing;
        private set
        {
            if (_saveFailing != value)
            {
                _saveFailing = value;
                SaveFailingChanged?.Invoke();
            }
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public int GetInt(string key, int fallback = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) && value is int number ? number : fallback;
    }

    public string GetString(string key, string fallback = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) && value is string text ? text : fallback;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values.Remove(key);
    }

    /// <summary>
    /// Writes a temporary file beside the old one, forces it to disk and renames it over the old one, so a crash
    /// leaves the old or the new file whole. IO failures leave the old file as it was; the first of a run of them is
    /// logged, and so is the save that works again.
    /// </summary>
    public void Save()
    {
        if (_refused)
        {
            return;
        }

        if (_unpreserved is not null && PreserveOriginal(out var asideProblem) is null)
        {
            Fail($"not saving {FilePath}: it could not be set aside ({asideProblem}), and saving would overwrite the only copy");
            return;
        }

        var bytes = s_strictUtf8.GetBytes(Serialize());
        if (AtomicFile.Write(FilePath, bytes, out var folderProblem) is { } problem)
        {
            Fail($"could not save {FilePath}: {problem}; the file on disk is unchanged, and later saves will try again");
            return;
        }

        if (SaveFailing)
        {
            _log.Info($"saved {FilePath} again");
            SaveFailing = false;
        }

        if (folderProblem is not null && !_folderSyncReported)
        {
            _folderSyncReported = true;
            _log.Error($"could not flush the folder {Folder} after saving {FileName}: {folderProblem}");
        }
    }

    private string Serialize()
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text))
        {
            writer.WriteStartObject();
            foreach (var key in _values.Keys.Order(StringComparer.Ordinal))
            {
                writer.WritePropertyName(key);
                if (_values[key] is int number)
                {
                    writer.WriteValue(number);
                }
                else
                {
                    writer.WriteValue((string)_values[key]);
                }
            }

            writer.WriteEndObject();
        }

        return text.ToString();
    }

    private void Load()
    {
        ReadFile();

        // Said at the start, so a player on a read-only folder knows before playing, not after the first move.
        if (!SaveFailing && FolderAccess.WriteProblem(_saveFolder) is { } readOnly)
        {
            Fail($"cannot save {FilePath}: the folder {_saveFolder} {readOnly}; the game plays on without keeping anything, and later saves will try again");
        }
    }

    private void ReadFile()
    {
        // A temporary file is only ever a save that did not finish; the real file is still whole.
        TryDelete(_temporaryPath);

        if (AtomicFile.Destination(FilePath, out var linkProblem) is not { } destination)
        {
            Refuse(linkProblem!);
            return;
        }

        _isLink = destination != FilePath;
        _saveFolder = Path.GetDirectoryName(destination)!;
        switch (PathKinds.Of(FilePath))
        {
            case PathKind.Missing:
                return;
            case PathKind.Folder:
                Refuse("a folder, not a file");
                return;
            case PathKind.Special:
                Refuse("a device, a pipe or a socket, not a file");
                return;
        }

        byte[]? bytes;
        try
        {
            bytes = PathKinds.ReadAtMost(FilePath, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(move: true, $"could not be read ({ErrorText.Of(e)})");
            return;
        }

        if (bytes is null)
        {
            SetAside(move: true, $"is larger than {MaxFileBytes} bytes");
            return;
        }

        var problem = Parse(bytes, out var dropped);
        if (problem is not null)
        {
            _values.Clear();
            SetAside(move: true, problem);
            return;
        }

        if (dropped.Count > 0)
        {
            // The good values stay in use; the whole original is copied aside so the dropped ones are not lost.
            SetAside(move: false, $"holds values that are neither an integer nor a string under {string.Join(", ", dropped.Select(key => $"\"{key}\""))}");
        }
    }

    private void SetAside(bool move, string reason)
    {
        _unpreserved = (move, reason);
        if (PreserveOriginal(out var problem) is null)
        {
            Fail($"{FilePath} {reason}, and setting it aside failed: {problem}; it is left in place and not overwritten, and the game plays on without keeping anything");
        }
    }

    /// <summary>Null when the bytes are a JSON object; else why not. Values of other kinds are left out and named.</summary>
    private string? Parse(byte[] bytes, out List<string> dropped)
    {
        dropped = [];
        string text;
        try
        {
            text = s_strictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return "is not UTF-8 text";
        }

        try
        {
            using var reader = new JsonTextReader(new JsonDepthLimiter(new StringReader(text.TrimStart('\uFEFF')), ReadDepth))
            {
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
            };
            if (!ReadToken(reader))
            {
                return "is empty";
            }

            if (reader.TokenType != JsonToken.StartObject)
            {
                return "does not hold a JSON object";
            }

            while (ReadToken(reader) && reader.TokenType == JsonToken.PropertyName)
            {
                var key = (string)reader.Value!;
                if (!ReadToken(reader))
                {
                    break;
                }

                if (reader.TokenType == JsonToken.Integer && reader.Value is long number && number is >= int.MinValue and <= int.MaxValue)
                {
                    _values[key] = (int)number;
                }
                else if (reader.TokenType == JsonToken.String)
                {
                    _values[key] = (string)reader.Value!;
                }
                else
                {
                    reader.Skip();
                    _values.Remove(key);
                    dropped.Add(key);
                }
            }

            if (reader.TokenType != JsonToken.EndObject)
            {
                return "ends before its object is closed";
            }

            if (ReadToken(reader))
            {
                return "has more text after its object";
            }
        }
        catch (JsonReaderException e)
        {
            return $"does not parse as JSON ({ErrorText.Of(e)})";
        }

        return null;
    }

    private static bool ReadToken(JsonTextReader reader)
    {
        while (reader.Read())
        {
            if (reader.TokenType != JsonToken.Comment)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Moves or copies the file to a new aside name and logs where it went; null, with why, when that failed.</summary>
    private string? PreserveOriginal(out string? failure)
    {
        var (move, problem) = _unpreserved!.Value;
        failure = null;
        var stamp = _clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var baseName = FilePath + AsideMarker + stamp;
        try
        {
            for (var attempt = 0; ; attempt++)
            {
                var aside = attempt == 0 ? baseName : $"{baseName}-{attempt}";
                if (File.Exists(aside))
                {
                    continue;
                }

                if (move && !_isLink)
                {
                    File.Move(FilePath, aside, overwrite: false);
                    _log.Error($"{FilePath} {problem}; moved it to {aside} and started with no saved values");
                }
                else if (move)
                {
                    File.Copy(FilePath, aside, overwrite: false);
                    _log.Error($"{FilePath} {problem}; copied the file it links to into {aside} and started with no saved values");
                }
                else
                {
                    File.Copy(FilePath, aside, overwrite: false);
                    _log.Error($"{FilePath} {problem}; left those out and kept a copy of the whole file in {aside}");
                }

                _unpreserved = null;
                return aside;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = ErrorText.Of(e);
            return null;
        }
    }

    /// <summary>Logs the first failure of a run of them; the save that works again ends the run.</summary>
    private void Fail(string message)
    {
        if (!SaveFailing)
        {
            _log.Error(message);
            SaveFailing = true;
        }
    }

    private void Refuse(string what)
    {
        _refused = true;
        Fail($"{FilePath} is {what}; the game runs without saving");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: the next save truncates it.
        }
    }
}
