namespace Cleargrid.Shared;

/// <summary>Flags shared across scenes for the whole run, and (with the remote configuration) the loader of the tier table.</summary>
public sealed class StaticGlobal : Singleton<StaticGlobal>
{
    public bool viewTweenBlock;

    public int scoreTut;

    public bool openApp;

    public bool isTestAds;

    public bool loadingConfigComplete;

    public bool isStartLoadingConfig;

    protected override void OnCreate() => isTestAds = Runtime.Services.TryGet<GameSettings>()?.TestAds ?? false;
}
