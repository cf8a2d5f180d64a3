namespace Cleargrid.Engine.UI;

/// <summary>Named float and integer values that a renderer's shader reads (for example "_GrayscaleAmount").</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);

    public Material(string name) => Name = name;

    public string Name { get; }

    public float GetFloat(string property) => _floats.GetValueOrDefault(property);

    public void SetFloat(string property, float value) => _floats[property] = value;

    public int GetInt(string property) => _ints.GetValueOrDefault(property);

    public void SetInt(string property, int value) => _ints[property] = value;

    public bool HasFloat(string property) => _floats.ContainsKey(property);

    public Material Clone(string? name = null)
    {
        var copy = new Material(name ?? Name);
        foreach (var (key, value) in _floats)
        {
            copy._floats[key] = value;
        }

        foreach (var (key, value) in _ints)
        {
            copy._ints[key] = value;
        }

        return copy;
    }

    public override string ToString() => Name;
}
