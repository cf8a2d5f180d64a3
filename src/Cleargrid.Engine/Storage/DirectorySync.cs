using System.Runtime.InteropServices;
using System.Text;

namespace Cleargrid.Engine.Storage;

/// <summary>
/// Flushes a folder's entry list to disk on Linux and macOS, so that a rename inside it survives a power cut.
/// Windows commits renames with the file system's own journal and has no such call.
/// </summary>
internal static class DirectorySync
{
    private const int ReadOnly = 0;

    /// <summary>Null when it worked or there is nothing to do; else what went wrong.</summary>
    public static string? Flush(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return null;
        }

        try
        {
            var path = Encoding.UTF8.GetBytes(folder + "\0");
            var descriptor = Open(path, ReadOnly);
            if (descriptor < 0)
            {
                return $"open failed with errno {Marshal.GetLastPInvokeError()}";
            }

            var synced = FSync(descriptor);
            var errno = Marshal.GetLastPInvokeError();
            _ = Close(descriptor);
            return synced == 0 ? null : $"fsync failed with errno {errno}";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return e.Message;
        }
    }

    // The path is passed as NUL-terminated UTF-8 bytes so that every parameter is blittable.
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FSync(int descriptor);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int descriptor);
}
