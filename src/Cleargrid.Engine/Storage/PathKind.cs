namespace Cleargrid.Engine.Storage;

/// <summary>What a path names on disk: links followed, unless the entry itself is asked for.</summary>
public enum PathKind
{
    Missing,

    RegularFile,

    Folder,

    /// <summary>A device, a pipe or a socket: reading one may never end or never start.</summary>
    Special,

    /// <summary>A symbolic link, told only when the entry itself is asked for (<see cref="PathKinds.OfEntry"/>).</summary>
    SymbolicLink,

    /// <summary>The system would not say (no permission to look, or no way to ask); reading it tells.</summary>
    Unknown,
}
