namespace Cleargrid.Testing;

/// <summary>A test that needs an odd entry of <see cref="OddFiles"/>; skipped with the reason where this machine cannot make it.</summary>
public sealed class OddFileFactAttribute : FactAttribute
{
    public OddFileFactAttribute(string kind)
    {
        if (OddFiles.CannotMake(kind) is { } why)
        {
            Skip = why;
        }
    }
}
