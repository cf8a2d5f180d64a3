namespace Cleargrid.Shared;

/// <summary>What the player's command line and settings file chose for the whole run.</summary>
/// <param name="TestAds">Use the advertising network's test units.</param>
/// <param name="ConfigUrl">Where the remote configuration lives; none means no fetch can succeed.</param>
public sealed record GameSettings(bool TestAds = false, Uri? ConfigUrl = null)
{
    /// <summary>Where the run keeps its files besides the store (remote configuration, analytics); none keeps them in memory or nowhere.</summary>
    public string? DataFolder { get; init; }

    /// <summary>How long the remote fetch may take in all; none means the service's own limit.</summary>
    public TimeSpan? RemoteTimeLimit { get; init; }
}
