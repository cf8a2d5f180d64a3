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

    /// <summary>
    /// Runs <paramref name="step"/> on the main thread once <paramref name="task"/> has ended, however it ended;
    /// the returned task ends when the step has run.
    /// </summary>
    public Task AfterTask(Task task, Action<Task> step)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(step);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void Hand(Task ended) => Post(() =>
        {
            try
            {
                step(ended);
            }
            finally
            {
                done.SetResult();
            }
        });

        // A task that has already ended is handed over now, so its step runs in the very next frame.
        if (task.IsCompleted)
        {
            Hand(task);
        }
        else
        {
            task.ContinueWith(Hand, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }

        return done.Task;
    }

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
