using Cleargrid.Engine.Core;

namespace Cleargrid.Engine.Scenes;

/// <summary>Scenes by name, each built in code by a builder that creates its nodes and behaviours.</summary>
public sealed class SceneCatalog
{
    private readonly Dictionary<string, Action<Runtime>> _builders = new(StringComparer.Ordinal);

    public void Register(string name, Action<Runtime> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = build;
    }

    public bool Contains(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    internal void Build(string name, Runtime runtime) => _builders[name](runtime);
}
