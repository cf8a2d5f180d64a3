namespace Cleargrid.Engine.Core;

/// <summary>Game-level services by type (audio, analytics, advertising), replaceable by tests.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = [];

    public void Set<T>(T service)
        where T : class => _services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    public T Get<T>()
        where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service is registered");

    /// <summary>The registered service, or a new one from <paramref name="create"/>, registered from now on.</summary>
    public T GetOrAdd<T>(Func<T> create)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (TryGet<T>() is { } known)
        {
            return known;
        }

        var made = create();
        Set(made);
        return made;
    }

    public T? TryGet<T>()
        where T : class => _services.TryGetValue(typeof(T), out var service) ? (T)service : null;
}
