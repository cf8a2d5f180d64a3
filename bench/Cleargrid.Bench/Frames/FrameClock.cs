using System.Diagnostics;

namespace Cleargrid.Bench.Frames;

/// <summary>
/// Marks of wall time, process CPU time and the bytes the marking thread has allocated, one a frame, kept in arrays
/// made beforehand.
/// </summary>
internal sealed class FrameClock
{
    private readonly long[] _wall;
    private readonly long[] _cpu;
    private readonly long[] _allocated;

    public FrameClock(int marks)
    {
        _wall = new long[marks];
        _cpu = new long[marks];
        _allocated = new long[marks];
    }

    public int Count { get; private set; }

    public int Capacity => _wall.Length;

    /// <summary>The wall time of mark <paramref name="index"/>.</summary>
    public long WallAt(int index) => index < Count ? _wall[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Mark()
    {
        if (Count < _wall.Length)
        {
            _wall[Count] = Stopwatch.GetTimestamp();
            _cpu[Count] = ProcessClock.CpuNanoseconds();
            _allocated[Count] = GC.GetAllocatedBytesForCurrentThread();
            Count++;
        }
    }

    /// <summary>Managed bytes allocated on the marking thread per frame, on average, from mark <paramref name="from"/> to the last.</summary>
    public double AllocatedPerFrameFrom(int from) => Count - from > 1 ? (_allocated[Count - 1] - _allocated[from]) / (double)(Count - from - 1) : double.NaN;

    /// <summary>Wall and CPU milliseconds of each frame between the marks from <paramref name="from"/> on.</summary>
    public (double[] Wall, double[] Cpu) FramesFrom(int from)
    {
        var frames = Math.Max(0, Count - from - 1);
        var wall = new double[frames];
        var cpu = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            wall[i] = (_wall[from + i + 1] - _wall[from + i]) * 1000.0 / Stopwatch.Frequency;
            cpu[i] = (_cpu[from + i + 1] - _cpu[from + i]) / 1e6;
        }

        return (wall, cpu);
    }
}
