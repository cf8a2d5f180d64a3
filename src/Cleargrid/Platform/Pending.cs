namespace Cleargrid.Platform;

/// <summary>
/// Not built yet, awaiting the services work: advertisements, the saved game, analytics events and the remote
/// configuration. The game already calls these hooks where they belong; each does nothing, or finds nothing,
/// until its service replaces it.
/// </summary>
public static class Pending
{
    /// <summary>Wires the advertisement callbacks.</summary>
    public static void InitAds()
    {
    }

    /// <summary>Asks for an interstitial advertisement once the result popup is in.</summary>
    public static void AskForInterstitial()
    {
    }

    /// <summary>Restores a saved game at the end of the tray set-up.</summary>
    public static void LoadState()
    {
    }

    /// <summary>Deletes the saved game when the moves are over.</summary>
    public static void RemoveState()
    {
    }

    /// <summary>The progression start events of a game.</summary>
    public static void TrackGameStart()
    {
    }

    /// <summary>The progression complete events of a game.</summary>
    public static void TrackGameOver()
    {
    }

    /// <summary>The remote configuration's value of <paramref name="key"/>; none until the configuration is fetched.</summary>
    public static string? RemoteValue(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return null;
    }
}
