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

    /// <summary>
    /// The remote fetch is waited for where it starts, in the run's first frame, so that its answer (or its failure,
    /// or the time limit) takes effect in that frame every time: a headless run plays the same way whatever the network.
    /// </summary>
    public bool WaitForRemoteFetch { get; init; }

    /// <summary>The date of the daily game the run starts with; none starts with the running game.</summary>
    public DateOnly? Daily { get; init; }
}
