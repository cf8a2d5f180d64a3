namespace Cleargrid.Shared;

/// <summary>
/// Flags shared across scenes for the whole run. The two configuration flags stay unset until the remote
/// configuration is fetched, which awaits the services work.
/// </summary>
public sealed class StaticGlobal : Singleton<StaticGlobal>
{
    public bool viewTweenBlock;

    public int scoreTut;

    public bool openApp;

    public bool isTestAds;

    /// <summary>The remote configuration has been fetched (or given up on).</summary>
    public bool loadingConfigComplete;

    /// <summary>A fetch of the remote configuration has started.</summary>
    public bool isStartLoadingConfig;

    protected override void OnSingletonCreate() => isTestAds = Runtime.Services.TryGet<GameSettings>()?.TestAds ?? false;
}
