using Cleargrid.Engine.Diagnostics;

namespace Cleargrid.Engine.Storage;

/// <summary>
/// Keeps a second program off a data folder while this one runs. The lock is the exclusive open of
/// <see cref="FileName"/>, which the runtime backs with an advisory whole-file lock on Unix; the operating system
/// drops it when the process ends in any way, so a crash leaves no stale lock. The file itself is never deleted:
/// deleting it would let two programs lock two different files of the same name.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "cleargrid.lock";

    private FileStream? _stream;

    private DataFolderLock(string folder, string path, FileStream stream)
    {
        Folder = folder;
        FilePath = path;
        _stream = stream;
    }

    public string Folder { get; }

    public string FilePath { get; }

    public static bool TryAcquire(string folder, out DataFolderLock? held) => TryAcquire(folder, out held, out _, out _);

    public static bool TryAcquire(string folder, out DataFolderLock? held, out string problem) => TryAcquire(folder, out held, out problem, out _);

    /// <summary>Takes the folder's lock, creating the folder when missing; <paramref name="problem"/> says why it failed.</summary>
    /// <param name="inUse">True when another running program holds the lock, false for any other failure.</param>
    public static bool TryAcquire(string folder, out DataFolderLock? held, out string problem, out bool inUse)
    {
        inUse = false;
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var full = Path.GetFullPath(folder);
        var path = Path.Combine(full, FileName);
        held = null;
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot create the data folder {full}: {ErrorText.Of(e)}";
            return false;
        }

        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = new DataFolderLock(full, path, stream);
            problem = string.Empty;
            return true;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"cannot open the lock file {path}: {ErrorText.Of(e)}";
            return false;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            inUse = true;
            problem = $"the data folder {full} is in use by another running program (lock file {path})";
            return false;
        }
        catch (IOException e)
        {
            problem = $"cannot open the lock file {path}: {ErrorText.Of(e)}";
            return false;
        }
    }

    // The runtime reports a lock held elsewhere as the lock call's "would block" error on Unix
    // (11 on Linux, 35 on macOS) and as a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e.GetType() == typeof(IOException) && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
