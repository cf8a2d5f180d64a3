namespace Cleargrid.Platform.Advertising;

/// <summary>How the simulated advertising network behaves.</summary>
/// <param name="LoadDelaySeconds">Game time from a load request until the advertisement is ready.</param>
/// <param name="FillRate">The share of loads that succeed, 0 to 1; a failed load stays unloaded.</param>
/// <param name="FailShow">Every show fails with a message.</param>
public sealed record AdSimulation(double LoadDelaySeconds = 1, double FillRate = 1, bool FailShow = false)
{
    public const string FailShowMessage = "the advertising network was told to fail every show";
}
