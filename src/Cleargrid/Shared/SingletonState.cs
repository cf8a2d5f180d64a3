namespace Cleargrid.Shared;

/// <summary>The lookup state of one singleton type, kept in the running engine for the whole run.</summary>
public sealed class SingletonState<T>
    where T : class
{
    public T? _instance;

    public readonly object _lock = new();

    public bool applicationIsQuitting;
}
