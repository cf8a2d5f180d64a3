namespace Cleargrid.Shared;

/// <summary>
/// Flags shared across scenes for the whole run, and the arrival of the fetched tier table.
/// </summary>
public sealed class StaticGlobal : Singleton<StaticGlobal>
{
    public bool viewTweenBlock;

    public bool openApp;

    public bool isTestAds;

    /// <summary>The tier table text of the run's successful fetch, told to each game scene as it arrives or as the scene starts after it.</summary>
    public Arrival<string> FetchedTierTable { get; } = new();

    /// <summary>The remote configuration has been fetched and its values applied.</summary>
    public bool loadingConfigComplete => FetchedTierTable.HasArrived;

    /// <summary>A fetch of the remote configuration has started.</summary>
    public bool isStartLoadingConfig;

    protected override void OnSingletonCreate() => isTestAds = Runtime.Services.TryGet<GameSettings>()?.TestAds ?? false;
}
