namespace Cleargrid.Platform;

/// <summary>
/// String values by key from a remote source: defaults, one fetch, and an activation that makes the fetched
/// values the ones served. Everything but the fetch itself is called on the main thread.
/// </summary>
public interface IRemoteConfig
{
    /// <summary>The values served for keys that neither an activation nor an earlier run has given.</summary>
    void UseDefaults(IReadOnlyDictionary<string, string> defaults);

    /// <summary>With developer mode on, fetches are never held back by a cache on this side.</summary>
    void SetDeveloperMode(bool enabled);

    /// <summary>Fetches the values; the task ends (never faulting on a network problem) once <see cref="Report"/> tells how it went.</summary>
    Task StartFetch(TimeSpan cacheExpiration);

    FetchReport Report { get; }

    /// <summary>The value the last fetch brought for <paramref name="key"/>, before it is applied; false when it brought none.</summary>
    bool TryGetFetched(string key, out string value);

    /// <summary>Drops the fetched values unapplied: nothing of them is served or kept.</summary>
    void DiscardFetched();

    /// <summary>Makes the fetched values the ones served, now and in later runs; false when there are none to apply.</summary>
    bool ApplyFetched();

    /// <summary>The value served for <paramref name="key"/>: activated, else default, else empty.</summary>
    string GetString(string key);
}
