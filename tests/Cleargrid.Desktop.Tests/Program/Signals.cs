using System.Runtime.InteropServices;

namespace Cleargrid.Desktop.Tests.Program;

/// <summary>Sends a process the signals a terminal, a service manager or `kill` send.</summary>
internal static partial class Signals
{
    public const int HangUp = 1;
    public const int Interrupt = 2;
    public const int Stop = 15;

    /// <summary>SIGCONT: a halted process runs on.</summary>
    public const int Resume = 18;

    /// <summary>SIGSTOP: the process is held where it is, its sockets open, until it is resumed.</summary>
    public const int Halt = 19;

    public static int Terminate(int processId) => kill(processId, Stop);

    public static int Send(int processId, int signal) => kill(processId, signal);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
