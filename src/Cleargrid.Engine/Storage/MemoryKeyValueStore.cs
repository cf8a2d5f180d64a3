namespace Cleargrid.Engine.Storage;

/// <summary>A store that keeps its values in memory only: for runs that must leave nothing on disk, and for tests.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>How often <see cref="Save"/> was called.</summary>
    public int SaveCount { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var value) && value is int number ? number : fallback;

    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var value) && value is string text ? text : fallback;

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
    }

    public void DeleteKey(string key) => _values.Remove(key);

    /// <summary>Never: memory keeps what it is given.</summary>
    public bool SaveFailing => false;

    public event Action? SaveFailingChanged
    {
        add { }
        remove { }
    }

    public void Save() => SaveCount++;

    /// <summary>Forgets every value, as a store never used would hold none.</summary>
    public void Clear() => _values.Clear();
}
