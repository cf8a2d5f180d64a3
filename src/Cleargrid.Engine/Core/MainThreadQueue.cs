using System.Collections.Concurrent;

namespace Cleargrid.Engine.Core;

/// <summary>Work handed in from other threads (remote fetches, advertising events), run between frames on the main thread.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _work = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _work.Enqueue(action);
    }

    public int Pending => _work.Count;

    internal void Drain()
    {
        // Work posted while draining waits for the next frame, so a chatty producer cannot stall a frame.
        var count = _work.Count;
        for (var i = 0; i < count && _work.TryDequeue(out var action); i++)
        {
            action();
        }
    }
}
