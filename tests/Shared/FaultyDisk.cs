using System.Runtime.InteropServices;

namespace Cleargrid.Testing;

/// <summary>The fault a <see cref="FaultyDisk"/> can show.</summary>
public enum DiskFault
{
    ReadOnly,
    Full,
}

/// <summary>
/// A folder whose disk a test can turn read-only or fill up. As root on Linux it is a small tmpfs of its own
/// (remounted read-only, filled by a filler file); otherwise a plain temporary folder, which can only be made
/// read-only, by its permissions, and only for a user that is not root.
/// </summary>
public sealed class FaultyDisk : IDisposable
{
    private const ulong ReadOnlyFlag = 1;
    private const ulong RemountFlag = 32;
    private const int DetachFlag = 2;
    private const string FillerName = "filler";

    private static readonly Lazy<string?> s_noTmpfs = new(ProbeTmpfs);

    private readonly bool _mounted;
    private readonly long _bytes;

    private FaultyDisk(string path, bool mounted, long bytes)
    {
        Path = path;
        _mounted = mounted;
        _bytes = bytes;
    }

    public string Path { get; }

    /// <summary>Null when this machine can show the fault; else why not, as a reason to skip.</summary>
    public static string? CannotShow(DiskFault fault) => fault switch
    {
        DiskFault.Full => s_noTmpfs.Value,
        _ when s_noTmpfs.Value is null || (!OperatingSystem.IsWindows() && !IsRoot()) => null,
        _ => $"{s_noTmpfs.Value}, and folder permissions cannot stop this user",
    };

    public static FaultyDisk Create(long bytes = 1 << 20)
    {
        var path = Directory.CreateTempSubdirectory("cleargrid-disk-").FullName;
        if (s_noTmpfs.Value is not null)
        {
            return new FaultyDisk(path, mounted: false, bytes);
        }

        Check(Mount("tmpfs", path, "tmpfs", 0, $"size={bytes},mode=0755"), "mount a tmpfs");
        return new FaultyDisk(path, mounted: true, bytes);
    }

    public void SetReadOnly(bool readOnly)
    {
        if (_mounted)
        {
            // A child process that another test starts holds a copy of this process's open files between its fork and
            // its exec; a write still open in that copy makes a read-only remount busy for that moment, so a busy
            // remount is tried again, for a bounded while.
            var result = Mount("tmpfs", Path, "tmpfs", RemountFlag | (readOnly ? ReadOnlyFlag : 0), $"size={_bytes}");
            for (var attempt = 0; result != 0 && Marshal.GetLastPInvokeError() == BusyError && attempt < BusyRetries; attempt++)
            {
                Thread.Sleep(10);
                result = Mount("tmpfs", Path, "tmpfs", RemountFlag | (readOnly ? ReadOnlyFlag : 0), $"size={_bytes}");
            }

            Check(result, "remount the tmpfs");
        }
        else if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(Path, readOnly
                ? UnixFileMode.UserRead | UnixFileMode.UserExecute
                : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>Writes a filler file until the disk has no room left.</summary>
    public void Fill()
    {
        if (!_mounted)
        {
            throw new InvalidOperationException("only a tmpfs of its own can be filled");
        }

        var block = new byte[4096];
        using var filler = new FileStream(System.IO.Path.Combine(Path, FillerName), FileMode.Append, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true)
            {
                filler.Write(block);
            }
        }
        catch (IOException)
        {
            // Full: what was written stays.
        }
    }

    public void Free() => File.Delete(System.IO.Path.Combine(Path, FillerName));

    public void Dispose()
    {
        if (_mounted)
        {
            _ = Unmount(Path, DetachFlag);
        }
        else
        {
            SetReadOnly(false);
        }

        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string? ProbeTmpfs()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "a tmpfs needs Linux";
        }

        if (!IsRoot())
        {
            return "mounting a small tmpfs needs root";
        }

        var path = Directory.CreateTempSubdirectory("cleargrid-probe-").FullName;
        try
        {
            if (Mount("tmpfs", path, "tmpfs", 0, "size=65536") != 0)
            {
                return $"mounting a tmpfs failed with errno {Marshal.GetLastPInvokeError()}";
            }

            _ = Unmount(path, DetachFlag);
            return null;
        }
        finally
        {
            Directory.Delete(path);
        }
    }

    // EBUSY, and how often a busy remount is tried again 10 ms apart.
    private const int BusyError = 16;
    private const int BusyRetries = 200;

    private static bool IsRoot() => OperatingSystem.IsLinux() && GetEffectiveUserId() == 0;

    private static void Check(int result, string what)
    {
        if (result != 0)
        {
            throw new IOException($"could not {what}: errno {Marshal.GetLastPInvokeError()}");
        }
    }

    [DllImport("libc", EntryPoint = "mount", SetLastError = true)]
    private static extern int Mount(
        [MarshalAs(UnmanagedType.LPUTF8Str)] string source,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string target,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string type,
        ulong flags,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string data);

    [DllImport("libc", EntryPoint = "umount2", SetLastError = true)]
    private static extern int Unmount([MarshalAs(UnmanagedType.LPUTF8Str)] string target, int flags);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUserId();
}

/// <summary>A test that needs a <see cref="FaultyDisk"/> able to show <see cref="DiskFault"/>; skipped with the reason where it cannot.</summary>
public sealed class DiskFaultFactAttribute : FactAttribute
{
    public DiskFaultFactAttribute(DiskFault fault)
    {
        if (FaultyDisk.CannotShow(fault) is { } why)
        {
            Skip = why;
        }
    }
}

/// <summary>A table of cases that needs a <see cref="FaultyDisk"/> able to show <see cref="DiskFault"/>; skipped with the reason where it cannot.</summary>
public sealed class DiskFaultTheoryAttribute : TheoryAttribute
{
    public DiskFaultTheoryAttribute(DiskFault fault)
    {
        if (FaultyDisk.CannotShow(fault) is { } why)
        {
            Skip = why;
        }
    }
}
