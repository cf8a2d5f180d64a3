namespace Cleargrid.Engine.UI;

/// <summary>Named float and integer values that a renderer's shader reads (for example "_GrayscaleAmount").</summary>
public sealed class Material
{
    /// <summary>The integer value that sets how an image is tested against its enclosing mask (a <see cref="StencilCompare"/>).</summary>
    public const string StencilCompareProperty = "_StencilComp";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);

    public Material(string name) => Name = name;

    public string Name { get; }

    public float GetFloat(string property) => _floats.GetValueOrDefault(property);

    public void SetFloat(string property, float value) => _floats[property] = value;

    public int GetInt(string property) => _ints.GetValueOrDefault(property);

    public void SetInt(string property, int value) => _ints[property] = value;

    public bool HasFloat(string property) => _floats.ContainsKey(property);

    public bool HasInt(string property) => _ints.ContainsKey(property);

    public Material Clone(string? name = null)
    {
        var copy = new Material(name ?? Name);
        copy.CopyValuesFrom(this);
        return copy;
    }

    /// <summary>Makes this material's values those of <paramref name="other"/>, reusing its own storage.</summary>
    public void CopyValuesFrom(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _floats.Clear();
        _ints.Clear();
        foreach (var (key, value) in other._floats)
        {
            _floats[key] = value;
        }

        foreach (var (key, value) in other._ints)
        {
            _ints[key] = value;
        }
    }

    public override string ToString() => Name;
}
