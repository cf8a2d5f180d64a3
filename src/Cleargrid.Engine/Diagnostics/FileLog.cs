using System.Globalization;
using System.Text;

namespace Cleargrid.Engine.Diagnostics;

/// <summary>
/// Appends plain and error lines to <see cref="FileName"/> in the data folder and echoes them to standard error.
/// Never throws on IO trouble: when the file cannot be written the lines still reach standard error.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "cleargrid.log";

    public const string ErrorPrefix = "error: ";

    /// <summary>A log larger than this at start-up is moved to <see cref="FileName"/>.1 so it cannot grow without end.</summary>
    public const long RollOverBytes = 4 * 1024 * 1024;

    private readonly Lock _gate = new();
    private readonly TextWriter _console;
    private readonly TimeProvider _clock;
    private StreamWriter? _file;

    public FileLog(string folder)
        : this(folder, Console.Error, TimeProvider.System)
    {
    }

    public FileLog(string folder, TextWriter console, TimeProvider clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(console);
        ArgumentNullException.ThrowIfNull(clock);
        _console = console;
        _clock = clock;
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
            RollOver(path);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            WriteConsole($"{ErrorPrefix}cannot write the log file {path}: {ErrorText.Of(e)}; logging to standard error only");
            return null;
        }
    }

    private static void RollOver(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length > RollOverBytes)
        {
            File.Move(path, path + ".1", overwrite: true);
        }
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
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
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
