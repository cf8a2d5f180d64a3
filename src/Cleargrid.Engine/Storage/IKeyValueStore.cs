namespace Cleargrid.Engine.Storage;

/// <summary>Integers and strings by key; writes change memory until <see cref="Save"/>.</summary>
public interface IKeyValueStore
{
    bool HasKey(string key);

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="fallback"/> when absent or not an integer.</summary>
    int GetInt(string key, int fallback = 0);

    /// <summary>The string under <paramref name="key"/>, or <paramref name="fallback"/> when absent or not a string.</summary>
    string GetString(string key, string fallback = "");

    void SetInt(string key, int value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>
    /// True while the values are not kept: the last save failed, or the store found at the start that it cannot
    /// save (a read-only folder, something other than a file in its place). Later saves still try.
    /// </summary>
    bool SaveFailing { get; }

    /// <summary>Raised, on the thread that saves, when <see cref="SaveFailing"/> changes.</summary>
    event Action? SaveFailingChanged;

    /// <summary>Writes every value to disk so that a crash at any moment leaves the old or the new file.</summary>
    void Save();
}
