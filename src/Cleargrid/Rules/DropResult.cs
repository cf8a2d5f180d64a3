namespace Cleargrid.Rules;

/// <summary>What a drop did: refused, or placed with the lines it completed and the points it scored.</summary>
public readonly record struct DropResult(bool Placed, int Lines, ulong ClearedCells, int Points)
{
    public static DropResult Refused => default;
}
