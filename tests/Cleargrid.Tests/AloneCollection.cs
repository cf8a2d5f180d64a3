namespace Cleargrid.Tests;

/// <summary>Tests that measure the whole process (its managed heap) run when no other test of the project does.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "alone";
}
