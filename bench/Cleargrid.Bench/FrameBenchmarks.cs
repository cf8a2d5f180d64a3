/*
 * Steps two headless GameRig instances, one idle and one holding a piece, so the gap between the
 * two benchmarks is the cost of dragging.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Cleargrid.Bench;

/// <summary>One headless frame of the game scene: with nothing held, and with a piece dragged over the board.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks : IDisposable
{
    private GameRig? _idle;
    private GameRig? _dragging;
    private Vector2[] _path = [];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _idle = new GameRig();
        _dragging = new GameRig();
        _path = [.. DragPath.Canvas(600).Select(_dragging.ScreenOfCanvas)];
        // The press is queued and stepped here, so DragFrame only ever measures moves.
        _dragging.Runtime.Pointer.QueueDown(_dragging.ScreenOfCanvas(DragPath.PickUp));
        _dragging.Step();
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _idle?.Dispose();
        _dragging?.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark]
    public void IdleFrame() => _idle!.Step();

    [Benchmark]
    public void DragFrame()
    {
        _dragging!.Runtime.Pointer.QueueMove(_path[_next]);
        // Wraps after the last of the 600 points, so the path repeats for any number of
        // invocations.
        _next = (_next + 1) % _path.Length;
        _dragging.Step();
    }
}
