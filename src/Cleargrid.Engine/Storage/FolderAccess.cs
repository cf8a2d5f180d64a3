using System.Runtime.InteropServices;
using System.Text;

namespace Cleargrid.Engine.Storage;

/// <summary>
/// Asks the system whether this program may make files in a folder, without making one: a read-only mount and
/// a folder without write permission are told apart from a folder that is simply not there yet.
/// </summary>
internal static class FolderAccess
{
    private const int WriteAccess = 2;
    private const int NotPermitted = 1;
    private const int PermissionDenied = 13;
    private const int ReadOnlyFileSystem = 30;

    /// <summary>
    /// Why nothing can be written in <paramref name="folder"/>, as the end of a sentence that names it ("is on a
    /// read-only file system"); null when it can, or when the system cannot say.
    /// </summary>
    public static string? WriteProblem(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return null;
        }

        try
        {
            if (Access(Encoding.UTF8.GetBytes(folder + "\0"), WriteAccess) == 0)
            {
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        return Marshal.GetLastPInvokeError() switch
        {
            ReadOnlyFileSystem => "is on a read-only file system",
            PermissionDenied or NotPermitted => "may not be written in by this user",
            _ => null,
        };
    }

    [DllImport("libc", EntryPoint = "access", SetLastError = true)]
    private static extern int Access(byte[] path, int mode);
}
