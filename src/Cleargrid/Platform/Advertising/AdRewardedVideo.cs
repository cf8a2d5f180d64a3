namespace Cleargrid.Platform.Advertising;

/// <summary>A full-screen advertisement that grants a reward once watched to the end; it may be closed before.</summary>
public sealed class AdRewardedVideo : AdUnit
{
    public const double RewardAmount = 1;

    public const string RewardKind = "continue";

    internal AdRewardedVideo(AdNetworkStandIn network, string unitId)
        : base(network, unitId)
    {
    }

    public event EventHandler<AdRewardEventArgs>? RewardEarned;

    public event EventHandler? Dismissed;

    public event EventHandler<AdFailureEventArgs>? ShowFailed;

    /// <summary>Puts the advertisement on screen if it is ready; a show the network fails raises <see cref="ShowFailed"/>.</summary>
    public void Present()
    {
        if (!IsReady)
        {
            return;
        }

        Spend();
        if (Network.Simulation.FailShow || Network.IsShowing)
        {
            var message = Network.IsShowing ? "another advertisement is on screen" : AdSimulation.FailShowMessage;
            Network.Raise(() => ShowFailed?.Invoke(this, new AdFailureEventArgs(message)));
            return;
        }

        Network.PutOnScreen(this, AdFormat.Rewarded);
    }

    internal void RaiseRewardEarned() => Network.Raise(() => RewardEarned?.Invoke(this, new AdRewardEventArgs(RewardAmount, RewardKind)));

    internal void RaiseDismissed() => Network.Raise(() => Dismissed?.Invoke(this, EventArgs.Empty));
}
