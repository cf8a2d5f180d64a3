using Cleargrid.Engine.Diagnostics;

namespace Cleargrid.Engine.Storage;

/// <summary>Whole-file writes that a crash at any moment leaves as the old file or the new one, never a mix.</summary>
public static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file beside <paramref name="path"/>, forces it to disk and
    /// renames it over <paramref name="path"/>. Null when it worked; else why not (the old file is then unchanged).
    /// </summary>
    /// <param name="folderSyncProblem">Why the folder's entries could not be forced to disk after the rename, if so:
    /// the new file is in place, but a power cut could still bring the old one back.</param>
    public static string? Write(string path, ReadOnlySpan<byte> bytes, out string? folderSyncProblem)
    {
        folderSyncProblem = null;
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var temporary = full + TemporarySuffix;
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // A leftover temporary file is harmless: the next write truncates it.
            }

            return ErrorText.Of(e);
        }

        // The rename is only durable once the folder's entries are on disk too.
        folderSyncProblem = DirectorySync.Flush(folder);
        return null;
    }
}
