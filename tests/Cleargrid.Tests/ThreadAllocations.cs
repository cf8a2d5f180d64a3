using System.Runtime;

namespace Cleargrid.Tests;

/// <summary>
/// The bytes some work allocates on the calling thread. The thread's count is exact only while every collection
/// blocks: a background collection drops what is left of each thread's allocation buffer and counts it as
/// allocated, so a thread that allocates nothing now and then seems to have allocated up to 8 KB whenever other
/// tests of the process keep the collector busy. This project's runtime settings turn background collections off.
/// </summary>
public static class ThreadAllocations
{
    public static long Of(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Assert.True(
            GCSettings.LatencyMode == GCLatencyMode.Batch,
            $"collections run in the background ({GCSettings.LatencyMode}), which makes the thread's allocation count unreliable; the test project sets ConcurrentGarbageCollection to false");
        var before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
