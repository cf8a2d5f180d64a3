namespace Cleargrid.Platform.Advertising;

/// <summary>
/// One advertisement of the stand-in network. A load is ready after the network's delay, or never when the
/// network does not fill it; a full-screen advertisement is spent once it has been on screen.
/// </summary>
public abstract class AdUnit
{
    private double _readyAt = double.PositiveInfinity;

    private protected AdUnit(AdNetworkStandIn network, string unitId)
    {
        Network = network;
        UnitId = unitId;
    }

    public string UnitId { get; }

    /// <summary>Loads have been asked for this unit.</summary>
    public int Loads { get; private set; }

    public bool IsSpent { get; private set; }

    /// <summary>Loaded and not yet shown.</summary>
    public bool IsReady => !IsSpent && Network.Now >= _readyAt;

    private protected AdNetworkStandIn Network { get; }

    public void Load(AdLoadOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Loads++;
        IsSpent = false;
        _readyAt = Network.DrawFill() ? Network.Now + Network.Simulation.LoadDelaySeconds : double.PositiveInfinity;
    }

    private protected void Spend() => IsSpent = true;
}
