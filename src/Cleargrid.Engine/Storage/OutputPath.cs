using Cleargrid.Engine.Diagnostics;

namespace Cleargrid.Engine.Storage;

/// <summary>
/// The files a run writes on request (state dumps, screenshots): a regular file, new or replaced, and nothing
/// else. A folder, a device, a pipe, a socket or a symbolic link in the way is refused, and so is every file
/// directly in the data folder, which only the game itself writes. A missing folder is never made.
/// </summary>
public static class OutputPath
{
    /// <summary>Null when a file can be written at <paramref name="path"/>; else why not.</summary>
    /// <param name="dataFolder">The run's data folder, whose files no output may replace; none when the run has none.</param>
    public static string? Problem(string path, string? dataFolder)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (FullPath(path) is not { } full)
        {
            return $"'{path}' is not a usable path";
        }

        if (EntryProblem(full) is { } entry)
        {
            return entry;
        }

        var folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder))
        {
            return $"the folder {folder ?? full} does not exist";
        }

        return dataFolder is not null && PathKinds.AreSame(folder, dataFolder)
            ? $"{full} is in the data folder {Path.GetFullPath(dataFolder)}, whose files only the game writes"
            : null;
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> at <paramref name="path"/> after <see cref="Problem"/> allows it: into a new
    /// file of its own beside the target, renamed over the target only if that is still absent or a regular file,
    /// so the target appears whole or not at all and whatever took its place meanwhile stays as it is.
    /// Null when it worked; else why not (nothing is left behind then).
    /// </summary>
    public static string? Write(string path, string? dataFolder, ReadOnlySpan<byte> bytes)
    {
        if (Problem(path, dataFolder) is { } problem)
        {
            return problem;
        }

        var full = Path.GetFullPath(path);

        // A name no one else has: the file is made new, so nothing already there (a link above all) is opened.
        var temporary = Path.Combine(Path.GetDirectoryName(full)!, $".cleargrid-{Guid.NewGuid():N}{AtomicFile.TemporarySuffix}");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
            }

            // The target may have changed since it was checked; a rename replaces the entry itself, never what a link points to.
            if (EntryProblem(full) is { } changed)
            {
                Delete(temporary);
                return changed;
            }

            File.Move(temporary, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Delete(temporary);
            return ErrorText.Of(e);
        }
    }

    private static string? FullPath(string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>Why the entry at <paramref name="full"/> must not be replaced; null when it is absent or a regular file.</summary>
    private static string? EntryProblem(string full) => PathKinds.OfEntry(full) switch
    {
        PathKind.Folder => $"{full} is a folder",
        PathKind.Special => $"{full} is a device, a pipe or a socket, not a regular file",
        PathKind.SymbolicLink => $"{full} is a symbolic link; only a regular file is replaced",
        _ => null,
    };

    private static void Delete(string temporary)
    {
        try
        {
            File.Delete(temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is only clutter; the message the caller gets names the real problem.
        }
    }
}
