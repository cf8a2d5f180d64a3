using System.Globalization;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Sequences;
using Cleargrid.Platform.Advertising;
using Cleargrid.Shared;

namespace Cleargrid.Ads;

/// <summary>
/// The game scene's link to the advertising network: at start it requests a banner, a rewarded advertisement
/// and an interstitial; on request it shows an interstitial (waiting for one to load) or the rewarded
/// advertisement; it turns the network's events into four plain hooks. Events arrive on the main thread.
/// </summary>
public sealed class AdsController : Behavior
{
    /// <summary>Run when the player has earned the reward of the rewarded advertisement.</summary>
    public Action? OnReward;

    /// <summary>Run when the rewarded advertisement has closed, and also when it failed to show.</summary>
    public Action? OnCloseReward;

    public Action? OnShowInterstitial;

    public Action? OnCloseInterstitial;

    public AdBanner? bannerView;

    /// <summary>Replaced by every interstitial request; the old one is left to itself.</summary>
    public AdInterstitial? interstitial;

    /// <summary>Requested once, at start: one rewarded advertisement per scene.</summary>
    public AdRewardedVideo? rewardedAd;

    private readonly List<AdInterstitial> _interstitials = [];
    private AdNetworkStandIn? _network;
    private StaticGlobal? _shared;

    /// <summary>The identifiers every request uses now: the network's test set when the run asks for test advertisements.</summary>
    public AdIdentifiers Identifiers => _shared is { isTestAds: true } ? AdIdentifiers.Test : Network.Production;

    /// <summary>The full-screen advertisement on screen, if any.</summary>
    public AdFormat Showing => Network.Showing;

    private AdNetworkStandIn Network => _network ??= Runtime.Services.Get<AdNetworkStandIn>();

    /// <summary>Starts the interstitial sequence and returns at once.</summary>
    public void ShowAdsInterstitial() => Run(LoadAdsInterstitial());

    /// <summary>Shows the rewarded advertisement if it has loaded; otherwise nothing happens and no hook follows.</summary>
    public void UserChoseToWatchAd()
    {
        if (rewardedAd is { IsReady: true })
        {
            rewardedAd.Present();
        }
    }

    public bool ReadyReward() => rewardedAd is { IsReady: true };

    public void HandleOnAdOpened(object? sender, EventArgs args)
    {
        OnShowInterstitial?.Invoke();
        Log.Info("HandleAdOpened event received");
    }

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        OnCloseInterstitial?.Invoke();
        Log.Info("HandleAdClosed event received");
    }

    public void HandleUserEarnedReward(object? sender, AdRewardEventArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        OnReward?.Invoke();
        Log.Info($"HandleRewardedAdRewarded event received for {args.Amount.ToString(CultureInfo.InvariantCulture)} {args.Kind}");
    }

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        OnCloseReward?.Invoke();
        Log.Info("HandleRewardedAdClosed event received");
    }

    public void HandleRewardedAdFailedToShow(object? sender, AdFailureEventArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        OnCloseReward?.Invoke();
        Log.Info("HandleRewardedAdFailedToShow event received with message: " + args.Message);
    }

    protected override void OnBegin()
    {
        _shared = StaticGlobal.In(Runtime);
        Network.Start(Identifiers.AppId);
        RequestBanner();
        RequestReward();
        RequestInterstitial();
    }

    protected override void OnTeardown()
    {
        // The network outlives the scene: its events must not reach a controller that is gone.
        foreach (var requested in _interstitials)
        {
            requested.Opened -= HandleOnAdOpened;
            requested.Dismissed -= HandleOnAdClosed;
        }

        if (rewardedAd is not null)
        {
            rewardedAd.RewardEarned -= HandleUserEarnedReward;
            rewardedAd.Dismissed -= HandleRewardedAdClosed;
            rewardedAd.ShowFailed -= HandleRewardedAdFailedToShow;
        }
    }

    private void RequestBanner()
    {
        bannerView = Network.CreateBanner(Identifiers.BannerUnit, BannerPlacement.FullWidthBottom);
        bannerView.Load(new AdLoadOptions());
    }

    private void RequestInterstitial()
    {
        interstitial = Network.CreateInterstitial(Identifiers.InterstitialUnit);
        interstitial.Opened += HandleOnAdOpened;
        interstitial.Dismissed += HandleOnAdClosed;
        _interstitials.Add(interstitial);
        interstitial.Load(new AdLoadOptions());
    }

    private void RequestReward()
    {
        rewardedAd = Network.CreateRewarded(Identifiers.RewardedUnit);
        rewardedAd.RewardEarned += HandleUserEarnedReward;
        rewardedAd.Dismissed += HandleRewardedAdClosed;
        rewardedAd.ShowFailed += HandleRewardedAdFailedToShow;
        rewardedAd.Load(new AdLoadOptions());
    }

    /// <summary>
    /// Shows the held interstitial once it has loaded, requesting one first when it has not. Overlapping
    /// sequences wait on whatever is held when they test it; once one of them has shown it, the others end too.
    /// </summary>
    private IEnumerator<Wait> LoadAdsInterstitial()
    {
        if (interstitial is not { IsReady: true })
        {
            RequestInterstitial();
        }

        yield return Wait.Until(() => interstitial is { IsReady: true } or { IsSpent: true });
        interstitial!.Present();
    }
}
