using Cleargrid.Engine.Storage;

namespace Cleargrid.Engine.Tests.Storage;

/// <summary>A fresh folder under the system's temporary folder, deleted afterwards.</summary>
internal sealed class TemporaryFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("cleargrid-services-").FullName;

    public string this[string name] => System.IO.Path.Combine(Path, name);

    /// <summary>Every entry's name, what a link points to, size, change time and (where it is not locked) content, to show that something touched nothing.</summary>
    public IReadOnlyDictionary<string, string> Snapshot() => Directory
        .EnumerateFileSystemEntries(Path, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .ToDictionary(entry => System.IO.Path.GetRelativePath(Path, entry), Describe);

    private static string Describe(string entry)
    {
        var info = new FileInfo(entry);
        var link = info.LinkTarget is { } target ? $"link to {target}: " : string.Empty;
        return link + DescribeTarget(entry, info);
    }

    private static string DescribeTarget(string entry, FileInfo info)
    {
        switch (PathKinds.Of(entry))
        {
            case PathKind.Folder:
                return "folder";
            case PathKind.Special:
                // Reading a pipe or a device would block or never end; its name and times show enough.
                return $"special {info.LastWriteTimeUtc.Ticks}";
        }

        string content;
        try
        {
            content = Convert.ToHexString(File.ReadAllBytes(entry));
        }
        catch (IOException)
        {
            // A file held with an exclusive lock cannot be opened here; its size and times still show a write.
            content = "locked";
        }

        return $"{info.Length} {info.LastWriteTimeUtc.Ticks} {content}";
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
