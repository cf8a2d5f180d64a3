using System.Globalization;
using System.Runtime.InteropServices;

namespace Cleargrid.Bench.Frames;

/// <summary>The process's CPU time over all its threads (the software renderer draws on several) and its peak memory.</summary>
internal static partial class ProcessClock
{
    private const int ProcessCpuTimeClock = 2;

    /// <summary>CPU time of the whole process, in nanoseconds; read without allocating, so that it can be read every frame.</summary>
    public static long CpuNanoseconds()
    {
        if (ClockGetTime(ProcessCpuTimeClock, out var now) != 0)
        {
            throw new InvalidOperationException("the process clock cannot be read");
        }

        return (now.Seconds * 1_000_000_000L) + now.Nanoseconds;
    }

    /// <summary>The most resident memory the process has had, in bytes.</summary>
    public static long PeakResidentBytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                var kilobytes = line["VmHWM:".Length..].Trim().Split(' ')[0];
                return long.Parse(kilobytes, CultureInfo.InvariantCulture) * 1024;
            }
        }

        throw new InvalidOperationException("/proc/self/status has no VmHWM line");
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec value);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
