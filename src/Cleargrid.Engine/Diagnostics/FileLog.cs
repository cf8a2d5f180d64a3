using System.Globalization;
using System.Text;

namespace Cleargrid.Engine.Diagnostics;

/// <summary>
/// Appends plain and error lines to <see cref="FileName"/> in the data folder and echoes them to standard error.
/// Once the file passes its size bound, at start or during a run, it becomes <see cref="FileName"/>.1 (replacing
/// the one before) and a fresh file goes on: the last lines are always kept, and the log never holds more than
/// twice the bound. Never throws on IO trouble: when the file cannot be written the lines still reach standard error.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "cleargrid.log";

    public const string ErrorPrefix = "error: ";

    /// <summary>A log larger than this is moved to <see cref="FileName"/>.1 so it cannot grow without end.</summary>
    public const long RollOverBytes = 4 * 1024 * 1024;

    public const string RolledOverSuffix = ".1";

    private readonly Lock _gate = new();
    private readonly TextWriter _console;
    private readonly TimeProvider _clock;
    private readonly long _rollOverBytes;
    private StreamWriter? _file;

    public FileLog(string folder)
        : this(folder, Console.Error, TimeProvider.System)
    {
    }

    /// <param name="rollOverBytes">The size bound; the tests use a small one.</param>
    public FileLog(string folder, TextWriter console, TimeProvider clock, long rollOverBytes = RollOverBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(console);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rollOverBytes);
        _console = console;
        _clock = clock;
        _rollOverBytes = rollOverBytes;
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        _file = Open(FilePath);
    }

    public string FilePath { get; }

    /// <summary>False once the file could not be opened or written; lines then go to standard error only.</summary>
    public bool WritesFile => _file is not null;

    public void Info(string message) => Write(string.Empty, message);

    public void Error(string message) => Write(ErrorPrefix, message);

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _file?.Dispose();
            }
            catch (IOException)
            {
                // The lines were flushed one by one; a failing close loses nothing.
            }

            _file = null;
        }
    }

    private StreamWriter? Open(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var info = new FileInfo(path);
            if (info.Exists && info.Length > _rollOverBytes)
            {
                RollOver(path);
            }

            return Append(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            WriteConsole($"{ErrorPrefix}cannot write the log file {path}: {ErrorText.Of(e)}; logging to standard error only");
            return null;
        }
    }

    private static StreamWriter Append(string path)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    private static void RollOver(string path) => File.Move(path, path + RolledOverSuffix, overwrite: true);

    /// <summary>Goes on in a fresh file once this one has passed its bound; a roll-over that fails leaves standard error only, as at start.</summary>
    private void RollOverIfFull(StreamWriter file)
    {
        if (file.BaseStream.Position <= _rollOverBytes)
        {
            return;
        }

        file.Dispose();
        _file = null;
        RollOver(FilePath);
        _file = Append(FilePath);
    }

    private void Write(string prefix, string message)
    {
        // One entry stays one line per record; continuation lines are indented so a reader can tell them apart.
        var text = prefix + (message ?? string.Empty).ReplaceLineEndings("\n    ");
        lock (_gate)
        {
            if (_file is { } file)
            {
                try
                {
                    var stamp = _clock.GetUtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
                    file.Write(stamp);
                    file.Write(' ');
                    file.Write(text);
                    file.Write('\n');
                    // Each line reaches the operating system at once, so a crash of the game loses none.
                    file.Flush();
                    RollOverIfFull(file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
                {
                    _file = null;
                    WriteConsole($"{ErrorPrefix}cannot write the log file {FilePath}: {ErrorText.Of(e)}; logging to standard error only");
                }
            }

            WriteConsole(text);
        }
    }

    private void WriteConsole(string text)
    {
        try
        {
            _console.WriteLine(text);
            _console.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Standard error is gone (closed pipe); there is nowhere left to report to.
        }
    }
}
