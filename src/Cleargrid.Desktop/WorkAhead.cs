using System.Diagnostics.CodeAnalysis;

namespace Cleargrid.Desktop;

/// <summary>
/// Values made on worker threads ahead of their first use, and handed over on the main thread: at once when a value
/// is needed (waiting for its work if need be), or between frames as each piece of work finishes.
/// </summary>
internal sealed class WorkAhead<TKey, TValue>
    where TKey : class
{
    private readonly List<(TKey Key, Task<TValue> Work)> _pending = [];

    public bool IsEmpty => _pending.Count == 0;

    /// <summary>Starts making the value of <paramref name="key"/>, unless that is already under way.</summary>
    public void Start(TKey key, Func<TKey, TValue> make)
    {
        if (IndexOf(key) < 0)
        {
            _pending.Add((key, Task.Run(() => make(key))));
        }
    }

    /// <summary>The value of <paramref name="key"/>, waited for; false when its work was never started (or was taken).</summary>
    public bool TryTake(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        var index = IndexOf(key);
        if (index < 0)
        {
            value = default;
            return false;
        }

        // An error of the work surfaces here, on the main thread, as it would have without the head start.
        value = _pending[index].Work.GetAwaiter().GetResult();
        _pending.RemoveAt(index);
        return true;
    }

    /// <summary>The key of some finished piece of work, to take; allocates nothing.</summary>
    public bool TryFindFinished([NotNullWhen(true)] out TKey? key)
    {
        foreach (var (pending, work) in _pending)
        {
            if (work.IsCompleted)
            {
                key = pending;
                return true;
            }
        }

        key = null;
        return false;
    }

    /// <summary>Waits for all the work still running: it cannot be stopped, only has to end before the process does.</summary>
    public void WaitAll()
    {
        foreach (var (_, work) in _pending)
        {
            work.Wait();
        }

        _pending.Clear();
    }

    private int IndexOf(TKey key)
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            if (ReferenceEquals(_pending[i].Key, key))
            {
                return i;
            }
        }

        return -1;
    }
}
