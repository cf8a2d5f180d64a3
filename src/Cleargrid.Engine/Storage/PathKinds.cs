using System.Runtime.InteropServices;
using System.Text;
using Cleargrid.Engine.Diagnostics;

namespace Cleargrid.Engine.Storage;

/// <summary>
/// Tells a regular file from a folder, a device or a pipe without opening it: opening a pipe blocks until
/// someone writes to it, and a device such as /dev/zero never ends.
/// </summary>
public static class PathKinds
{
    private const int CurrentFolder = -100;
    private const int NoFollow = 0x100;
    private const uint TypeMask = 0x1;
    private const uint NodeMask = 0x100;
    private const int StatusSize = 256;
    private const int ModeOffset = 28;
    private const int NodeOffset = 32;
    private const int DeviceMajorOffset = 136;
    private const int DeviceMinorOffset = 140;
    private const int FormatBits = 0xF000;
    private const int RegularBits = 0x8000;
    private const int FolderBits = 0x4000;
    private const int LinkBits = 0xA000;
    private const int NoSuchEntry = 2;
    private const int NotAFolder = 20;

    public static PathKind Of(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux())
        {
            return OfOnLinux(path, flags: 0);
        }

        // Elsewhere no such entries are expected in a data folder; tell only what the runtime can.
        return Directory.Exists(path) ? PathKind.Folder : File.Exists(path) ? PathKind.RegularFile : PathKind.Missing;
    }

    /// <summary>What the entry at <paramref name="path"/> is itself: a symbolic link there is told as such, never followed.</summary>
    public static PathKind OfEntry(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux())
        {
            return OfOnLinux(path, NoFollow);
        }

        return new FileInfo(path).LinkTarget is not null ? PathKind.SymbolicLink : Of(path);
    }

    /// <summary>
    /// True when both paths lead to one and the same entry, links followed: a folder reached through a link, a
    /// second mount or a path with ".." in it is still the same folder. False when either is missing.
    /// </summary>
    public static bool AreSame(string first, string second)
    {
        ArgumentException.ThrowIfNullOrEmpty(first);
        ArgumentException.ThrowIfNullOrEmpty(second);
        if (OperatingSystem.IsLinux() && IdentityOf(first) is { } one && IdentityOf(second) is { } other)
        {
            return one == other;
        }

        // Without the system's word, names are compared once links are resolved as far as the runtime can.
        return Exists(first) && Exists(second) && string.Equals(Resolved(first), Resolved(second), OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Reads a small file that only a regular file may stand for: its bytes; else null, with
    /// <paramref name="problem"/> saying why (a folder, a device or pipe, too large, a read error), or null too
    /// when nothing is there. A pipe is never opened (that would wait for a writer) and a device never read.
    /// </summary>
    public static byte[]? ReadRegular(string path, int maxBytes, out string? problem)
    {
        problem = null;
        switch (Of(path))
        {
            case PathKind.Missing:
                return null;
            case PathKind.Folder:
                problem = "is a folder, not a file";
                return null;
            case PathKind.Special:
                problem = "is a device, a pipe or a socket, not a file";
                return null;
        }

        try
        {
            var bytes = ReadAtMost(path, maxBytes);
            problem = bytes is null ? $"is larger than {maxBytes} bytes" : null;
            return bytes;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"could not be read ({ErrorText.Of(e)})";
            return null;
        }
    }

    /// <summary>The bytes of a file up to <paramref name="maxBytes"/>; null when it holds more. Counts what is read, never a stated length.</summary>
    public static byte[]? ReadAtMost(string path, int maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1, FileOptions.SequentialScan);
        var buffer = new byte[Math.Min(maxBytes + 1L, 64 * 1024)];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > maxBytes)
                {
                    return null;
                }

                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }

            var read = stream.Read(buffer, length, buffer.Length - length);
            if (read == 0)
            {
                break;
            }

            length += read;
        }

        if (length > maxBytes)
        {
            return null;
        }

        Array.Resize(ref buffer, length);
        return buffer;
    }

    private static PathKind OfOnLinux(string path, int flags)
    {
        var status = new byte[StatusSize];
        if (Status(path, flags, TypeMask, status) is { } error)
        {
            return error is NoSuchEntry or NotAFolder ? PathKind.Missing : PathKind.Unknown;
        }

        return (BitConverter.ToUInt16(status, ModeOffset) & FormatBits) switch
        {
            RegularBits => PathKind.RegularFile,
            FolderBits => PathKind.Folder,
            LinkBits => PathKind.SymbolicLink,
            _ => PathKind.Special,
        };
    }

    /// <summary>The device and node numbers that name an entry on this machine; null when the system would not say.</summary>
    private static (uint Major, uint Minor, ulong Node)? IdentityOf(string path)
    {
        var status = new byte[StatusSize];
        if (Status(path, flags: 0, NodeMask, status) is not null)
        {
            return null;
        }

        return (BitConverter.ToUInt32(status, DeviceMajorOffset), BitConverter.ToUInt32(status, DeviceMinorOffset), BitConverter.ToUInt64(status, NodeOffset));
    }

    /// <summary>Fills <paramref name="status"/>; null when that worked, else the system's error number (-1 when it cannot be asked).</summary>
    private static int? Status(string path, int flags, uint mask, byte[] status)
    {
        // The extended status call has one layout on every Linux architecture, unlike the classic one.
        try
        {
            return StatusOf(CurrentFolder, Encoding.UTF8.GetBytes(path + "\0"), flags, mask, status) == 0 ? null : Marshal.GetLastPInvokeError();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    private static bool Exists(string path) => Directory.Exists(path) || File.Exists(path);

    private static string Resolved(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            full = new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full;
        }
        catch (IOException)
        {
            // A loop of links: the name as given is all there is to compare.
        }

        return Path.TrimEndingDirectorySeparator(full);
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatusOf(int folder, byte[] path, int flags, uint mask, byte[] status);
}
