namespace Cleargrid.Engine.Tests.Serialization;

/// <summary>Declares a property before a field, to show that fields are written first.</summary>
public sealed class Sample
{
    public string? Name { get; set; }

    public int score;

    public List<int>? rows;

    public Sample? child;
}
