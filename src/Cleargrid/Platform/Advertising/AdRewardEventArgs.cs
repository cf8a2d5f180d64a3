namespace Cleargrid.Platform.Advertising;

/// <summary>The reward a player earned by watching to the end.</summary>
public sealed class AdRewardEventArgs(double amount, string kind) : EventArgs
{
    public double Amount { get; } = amount;

    public string Kind { get; } = kind;
}
