namespace Cleargrid.Lab.Figures;

/// <summary>
/// What one tier did to the games: the share that reached it (it or a later one was applied), the share that ended in
/// it, and of those that reached it the share that ended there; the drops made and points scored while it was
/// applied, over the games that reached it; and the shapes it dealt next to its weights.
/// </summary>
public sealed record TierOutcome
{
    public required int Tier { get; init; }

    /// <summary>The lowest score the tier is applied at.</summary>
    public required int FromScore { get; init; }

    public required double Reached { get; init; }

    public required double Ended { get; init; }

    /// <summary>0 when no game reached the tier.</summary>
    public required double EndChance { get; init; }

    public required Spread Moves { get; init; }

    public required Spread Score { get; init; }

    public required long Dealt { get; init; }

    /// <summary>Each shape type's share of the shapes dealt, in type order.</summary>
    public required IReadOnlyList<double> DealtShares { get; init; }

    /// <summary>Each shape type's share of the tier's weights, in type order.</summary>
    public required IReadOnlyList<double> WeightShares { get; init; }
}
