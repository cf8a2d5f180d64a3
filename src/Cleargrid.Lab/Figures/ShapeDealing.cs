namespace Cleargrid.Lab.Figures;

/// <summary>For one tier: how many shapes were dealt, and each type's share of them next to its share of the weights.</summary>
public sealed record ShapeDealing(int Tier, long Dealt, IReadOnlyList<double> DealtShares, IReadOnlyList<double> WeightShares);
