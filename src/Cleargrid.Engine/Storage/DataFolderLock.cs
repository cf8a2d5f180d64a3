using Cleargrid.Engine.Diagnostics;

namespace Cleargrid.Engine.Storage;

/// <summary>
/// Keeps a second program off a data folder while this one runs. The lock is the exclusive open of
/// <see cref="FileName"/>, which the runtime backs with an advisory whole-file lock on Unix; the operating system
/// drops it when the process ends in any way, so a crash leaves no stale lock. The file itself is never deleted:
/// deleting it would let two programs lock two different files of the same name. A lock file that cannot be written
/// is locked all the same, through a read-only open; only a read-only folder without one goes unlocked, as nothing
/// in it can be overwritten.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "cleargrid.lock";

    // The read-only file system error, on Linux and macOS alike.
    private const int ReadOnlyFileSystem = 30;

    private FileStream? _stream;

    private DataFolderLock(string folder, string path, FileStream? stream, string? unlockedReason)
    {
        Folder = folder;
        FilePath = path;
        _stream = stream;
        UnlockedReason = unlockedReason;
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>Why this run holds no lock (the folder is read-only and has no lock file); null while it holds one.</summary>
    public string? UnlockedReason { get; }

    public static bool TryAcquire(string folder, out DataFolderLock? held) => TryAcquire(folder, out held, out _, out _);

    public static bool TryAcquire(string folder, out DataFolderLock? held, out string problem) => TryAcquire(folder, out held, out problem, out _);

    /// <summary>
    /// Takes the folder's lock, creating the folder when missing; <paramref name="problem"/> says why it failed. A
    /// read-only folder without a lock file gives a lock that holds nothing, with its <see cref="UnlockedReason"/>.
    /// </summary>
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

        Exception refusal;
        try
        {
            held = new DataFolderLock(full, path, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), null);
            problem = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = e;
        }

        if (IsReadOnly(refusal))
        {
            try
            {
                // The system's lock does not ask for write access: an existing lock file keeps two programs apart still.
                held = new DataFolderLock(full, path, new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None), null);
                problem = string.Empty;
                return true;
            }
            catch (FileNotFoundException)
            {
                held = new DataFolderLock(full, path, null, $"the data folder {full} is read-only and has no lock file ({ErrorText.Of(refusal)})");
                problem = string.Empty;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                refusal = e;
            }
        }

        if (IsHeldElsewhere(refusal))
        {
            inUse = true;
            problem = $"the data folder {full} is in use by another running program (lock file {path})";
            return false;
        }

        problem = $"cannot open the lock file {path}: {ErrorText.Of(refusal)}";
        return false;
    }

    private static bool IsReadOnly(Exception e) =>
        e is UnauthorizedAccessException || (e.GetType() == typeof(IOException) && e.HResult == ReadOnlyFileSystem);

    // The runtime reports a lock held elsewhere as the lock call's "would block" error on Unix
    // (11 on Linux, 35 on macOS) and as a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(Exception e) =>
        e.GetType() == typeof(IOException) && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
