using Cleargrid.Engine.Diagnostics;

namespace Cleargrid.Engine.Storage;

/// <summary>Whole-file writes that a crash at any moment leaves as the old file or the new one, never a mix.</summary>
public static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file beside <paramref name="path"/>, forces it to disk and
    /// renames it over <paramref name="path"/>. Where <paramref name="path"/> is a symbolic link, the file it leads to
    /// is replaced that way instead, beside it, and the link stays. Null when it worked; else why not (the old file is
    /// then unchanged).
    /// </summary>
    /// <param name="folderSyncProblem">Why the folder's entries could not be forced to disk after the rename, if so:
    /// the new file is in place, but a power cut could still bring the old one back.</param>
    public static string? Write(string path, ReadOnlySpan<byte> bytes, out string? folderSyncProblem)
    {
        folderSyncProblem = null;
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Destination(Path.GetFullPath(path), out var linkProblem) is not { } full)
        {
            return $"it is {linkProblem}";
        }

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

    /// <summary>
    /// The file that a write to <paramref name="path"/> replaces: <paramref name="path"/> itself, or the file a
    /// symbolic link there finally leads to, so that a player's link to a file kept elsewhere stays a link. Null for
    /// a link that leads nowhere, in a loop, or to a folder, device or pipe, with <paramref name="problem"/> naming
    /// what the link is ("a link to …, which does not exist"): writing would make a file where the link points (a
    /// drive not mounted yet, say) or put a file in the link's place.
    /// </summary>
    public static string? Destination(string path, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        problem = null;
        FileSystemInfo? target;
        try
        {
            target = File.ResolveLinkTarget(path, returnFinalTarget: true);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"a link that cannot be followed ({ErrorText.Of(e)})";
            return null;
        }

        if (target is null)
        {
            return path;
        }

        problem = PathKinds.Of(target.FullName) switch
        {
            PathKind.Missing => $"a link to {target.FullName}, which does not exist",
            PathKind.Folder => $"a link to {target.FullName}, a folder, not a file",
            PathKind.Special => $"a link to {target.FullName}, a device, a pipe or a socket, not a file",
            _ => null,
        };
        return problem is null ? target.FullName : null;
    }
}
