using Cleargrid.Platform.Advertising;

namespace Cleargrid.Tests.Ads;

public sealed class AdsControllerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_request_uses_the_identifiers_the_test_flag_chooses(bool testAds)
    {
        using var ads = new AdsFixture(testAds: testAds);
        // The fixture always hands over the production set, so only the flag can bring the test
        // identifiers into use.
        var expected = testAds ? AdIdentifiers.Test : AdsFixture.Production;

        ads.Controller.ShowAdsInterstitial();

        Assert.Equal(expected.AppId, ads.Network.AppId);
        Assert.Equal(expected.BannerUnit, ads.Controller.bannerView!.UnitId);
        Assert.Equal(expected.RewardedUnit, ads.Controller.rewardedAd!.UnitId);
        Assert.Equal(expected.InterstitialUnit, ads.Controller.interstitial!.UnitId);
    }

    [Fact]
    public void Two_requests_before_any_load_both_show_the_newer_interstitial_once()
    {
        using var ads = new AdsFixture();
        // The controller already holds an interstitial when the scene has started, so three
        // objects are in play by the end of this test.
        var atStart = ads.Controller.interstitial!;

        ads.Controller.ShowAdsInterstitial();
        var first = ads.Controller.interstitial!;
        ads.Controller.ShowAdsInterstitial();
        var newer = ads.Controller.interstitial!;
        // Long enough for the loads to finish and the show to follow. No time passes between the
        // two requests above, so neither finds a loaded advertisement.
        ads.Wait(1.1);

        Assert.NotSame(first, newer);
        // A spent advertisement is one that was shown. Only the newest may be, or the player would
        // see several in a row for one wait.
        Assert.True(newer.IsSpent);
        Assert.False(first.IsSpent);
        Assert.False(atStart.IsSpent);
        Assert.Equal(AdFormat.Interstitial, ads.Network.Showing);
        Assert.Equal(["show-interstitial"], ads.Calls);
        Assert.Contains("HandleAdOpened event received", ads.Log.Lines);
    }

    [Fact]
    public void A_loaded_interstitial_is_shown_without_a_new_request_and_its_close_reaches_the_hook()
    {
        using var ads = new AdsFixture();
        ads.Wait(1);
        var held = ads.Controller.interstitial!;

        ads.Controller.ShowAdsInterstitial();
        ads.Step();
        // Being the same object proves that the loaded advertisement was used and not replaced by
        // a new request.
        Assert.Same(held, ads.Controller.interstitial);
        Assert.True(held.IsSpent);

        ads.Wait(2);
        ads.Network.Close();
        ads.Step();
        Assert.Equal(["show-interstitial", "close-interstitial"], ads.Calls);
        Assert.Equal(AdFormat.None, ads.Network.Showing);
    }

    [Fact]
    public void Watching_to_the_end_rewards_then_closes_and_the_reward_line_names_amount_and_kind()
    {
        using var ads = new AdsFixture();
        ads.Wait(1);
        Assert.True(ads.Controller.ReadyReward());

        ads.Controller.UserChoseToWatchAd();
        ads.Wait(AdNetworkStandIn.RewardedSeconds);
        ads.Network.Close();
        ads.Step();

        // The order matters: the reward has to arrive before the close, and each exactly once.
        Assert.Equal(["reward", "close-reward"], ads.Calls);
        Assert.Contains("HandleRewardedAdRewarded event received for 1 continue", ads.Log.Lines);
        Assert.Contains("HandleRewardedAdClosed event received", ads.Log.Lines);

        // One rewarded advertisement per scene: nothing is requested again.
        ads.Controller.UserChoseToWatchAd();
        ads.Wait(2);
        Assert.False(ads.Network.IsShowing);
        // The count covers the whole scene, so it stays at 1 even after the second attempt to
        // watch.
        Assert.Equal(1, ads.Controller.rewardedAd!.Loads);
    }

    [Fact]
    public void Watching_with_nothing_loaded_does_nothing()
    {
        // At a fill rate of 0 no load succeeds, so after two seconds there is still nothing to
        // show.
        using var ads = new AdsFixture(new AdSimulation(FillRate: 0));
        ads.Wait(2);

        ads.Controller.UserChoseToWatchAd();
        ads.Step(2);

        Assert.False(ads.Controller.ReadyReward());
        Assert.False(ads.Network.IsShowing);
        Assert.Empty(ads.Calls);
    }

    [Fact]
    public void A_failed_show_runs_the_close_hook_and_logs_the_message()
    {
        using var ads = new AdsFixture(new AdSimulation(FailShow: true));
        ads.Wait(1);

        ads.Controller.UserChoseToWatchAd();
        ads.Step();

        // Only the close hook runs. Code waiting for the screen to end can go on, and no reward is
        // given for an advertisement that never appeared.
        Assert.Equal(["close-reward"], ads.Calls);
        Assert.Contains("HandleRewardedAdFailedToShow event received with message: " + AdSimulation.FailShowMessage, ads.Log.Lines);
    }
}
