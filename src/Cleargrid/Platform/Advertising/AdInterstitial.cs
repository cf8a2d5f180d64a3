namespace Cleargrid.Platform.Advertising;

/// <summary>A full-screen advertisement that the player can close after a short while.</summary>
public sealed class AdInterstitial : AdUnit
{
    internal AdInterstitial(AdNetworkStandIn network, string unitId)
        : base(network, unitId)
    {
    }

    public event EventHandler? Opened;

    public event EventHandler? Dismissed;

    /// <summary>Puts the advertisement on screen if it is ready; otherwise, or when the network fails every show, nothing appears.</summary>
    public void Present()
    {
        if (!IsReady || Network.IsShowing)
        {
            return;
        }

        Spend();
        if (Network.Simulation.FailShow)
        {
            Network.Note($"interstitial {UnitId} did not show: {AdSimulation.FailShowMessage}");
            return;
        }

        Network.PutOnScreen(this, AdFormat.Interstitial);
        Network.Raise(() => Opened?.Invoke(this, EventArgs.Empty));
    }

    internal void RaiseDismissed() => Network.Raise(() => Dismissed?.Invoke(this, EventArgs.Empty));
}
