namespace Cleargrid.Shared;

/// <summary>
/// A value that arrives during a run and is told to its listeners as it arrives; a listener that comes after it has
/// arrived hears the latest value at once, so nobody has to keep asking whether it came.
/// </summary>
public sealed class Arrival<T>
    where T : class
{
    private readonly List<Action<T>> _listeners = [];

    /// <summary>The latest value; none before the first arrival.</summary>
    public T? Value { get; private set; }

    public bool HasArrived => Value is not null;

    public void Arrive(T value)
    {
        Value = value ?? throw new ArgumentNullException(nameof(value));

        // A listener may stop listening while it is told.
        foreach (var listener in _listeners.ToArray())
        {
            listener(value);
        }
    }

    /// <summary>Tells <paramref name="listener"/> every arrival from now on, and the latest one at once; dispose the result to stop.</summary>
    public IDisposable Listen(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        if (Value is { } value)
        {
            listener(value);
        }

        return new Listening(this, listener);
    }

    private sealed class Listening(Arrival<T> arrival, Action<T> listener) : IDisposable
    {
        public void Dispose() => arrival._listeners.Remove(listener);
    }
}
