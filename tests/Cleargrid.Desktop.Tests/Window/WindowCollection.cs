namespace Cleargrid.Desktop.Tests.Window;

/// <summary>The native window library holds one window per process, so window tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
