namespace Cleargrid.Engine.Storage;

/// <summary>The check every file the run writes on request passes first; a missing folder is never made for it.</summary>
public static class OutputPath
{
    /// <summary>Null when a file can be written at <paramref name="path"/>; else why not.</summary>
    public static string? Problem(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable path";
        }

        if (Directory.Exists(full))
        {
            return $"{full} is a folder";
        }

        var folder = Path.GetDirectoryName(full);
        return folder is null || Directory.Exists(folder) ? null : $"the folder {folder} does not exist";
    }
}
