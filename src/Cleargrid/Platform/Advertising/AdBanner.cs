namespace Cleargrid.Platform.Advertising;

/// <summary>A banner strip; it shows for as long as the scene lives once it has loaded.</summary>
public sealed class AdBanner : AdUnit
{
    internal AdBanner(AdNetworkStandIn network, string unitId, BannerPlacement placement)
        : base(network, unitId) => Placement = placement;

    public BannerPlacement Placement { get; }
}
