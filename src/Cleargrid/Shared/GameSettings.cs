namespace Cleargrid.Shared;

/// <summary>What the player's command line chose for the whole run.</summary>
/// <param name="TestAds">Use the advertising network's test units.</param>
/// <param name="ConfigUrl">Where the remote configuration lives; none means no fetch can succeed.</param>
public sealed record GameSettings(bool TestAds = false, Uri? ConfigUrl = null);
