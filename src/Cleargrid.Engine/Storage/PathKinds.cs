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
    private const uint TypeMask = 0x1;
    private const int StatusSize = 256;
    private const int ModeOffset = 28;
    private const int FormatBits = 0xF000;
    private const int RegularBits = 0x8000;
    private const int FolderBits = 0x4000;
    private const int NoSuchEntry = 2;
    private const int NotAFolder = 20;

    public static PathKind Of(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux())
        {
            return OfOnLinux(path);
        }

        // Elsewhere no such entries are expected in a data folder; tell only what the runtime can.
        return Directory.Exists(path) ? PathKind.Folder : File.Exists(path) ? PathKind.RegularFile : PathKind.Missing;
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

    private static PathKind OfOnLinux(string path)
    {
        // The extended status call has one layout on every Linux architecture, unlike the classic one.
        var status = new byte[StatusSize];
        int result;
        try
        {
            result = StatusOf(CurrentFolder, Encoding.UTF8.GetBytes(path + "\0"), 0, TypeMask, status);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return PathKind.Unknown;
        }

        if (result != 0)
        {
            return Marshal.GetLastPInvokeError() is NoSuchEntry or NotAFolder ? PathKind.Missing : PathKind.Unknown;
        }

        return (BitConverter.ToUInt16(status, ModeOffset) & FormatBits) switch
        {
            RegularBits => PathKind.RegularFile,
            FolderBits => PathKind.Folder,
            _ => PathKind.Special,
        };
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatusOf(int folder, byte[] path, int flags, uint mask, byte[] status);
}
