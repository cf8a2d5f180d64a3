using System.Runtime.InteropServices;
using System.Text;

namespace Cleargrid.Engine.Tests.Storage;

/// <summary>Makes the odd entries a data folder can hold by mistake.</summary>
internal static class SpecialFiles
{
    public static int MakePipe(string path) => mkfifo(Encoding.UTF8.GetBytes(path + "\0"), Convert.ToInt32("600", 8));

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(byte[] path, int mode);
}
