using System.Runtime.InteropServices;

namespace Cleargrid.Desktop.Tests.Program;

/// <summary>Sends a process the system's polite stop request, as a service manager or `kill` does.</summary>
internal static partial class Signals
{
    private const int SigTerm = 15;

    public static int Terminate(int processId) => kill(processId, SigTerm);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
