using Cleargrid.Platform.Advertising;

namespace Cleargrid.Tests.Ads;

public sealed class AdStageTests
{
    [Fact]
    public void The_banner_appears_once_loaded_and_the_interstitial_closes_only_after_two_seconds()
    {
        using var ads = new AdsFixture();
        // The fixture has already run one frame, which is too short for the banner to load.
        Assert.False(ads.Stage.banner!.Active);
        ads.Wait(1);
        Assert.True(ads.Stage.banner.Active);

        ads.Controller.ShowAdsInterstitial();
        ads.Step();
        Assert.True(ads.Stage.interstitialPanel!.ActiveInTree);
        Assert.False(ads.Stage.interstitialClose!.Interactable);
        Assert.Equal("Close in 2", ads.Stage.interstitialCloseCaption!.Text);

        ads.Wait(2);
        Assert.True(ads.Stage.interstitialClose.Interactable);
        ads.Stage.interstitialClose.OnClick!();
        Assert.False(ads.Stage.interstitialPanel.ActiveInTree);
    }

    [Fact]
    public void The_rewarded_screen_counts_down_and_grants_the_reward_at_its_end()
    {
        using var ads = new AdsFixture();
        ads.Wait(1);

        ads.Controller.UserChoseToWatchAd();
        ads.Step();
        Assert.True(ads.Stage.rewardedPanel!.ActiveInTree);
        Assert.Equal("Reward in 5", ads.Stage.countdown!.Text);

        // With the frame stepped above, just over 4 of the 5 seconds are gone. The caption still
        // shows 1, and the reward hook must not have run.
        ads.Wait(4);
        Assert.Equal("Reward in 1", ads.Stage.countdown.Text);
        Assert.Empty(ads.Calls);

        // Takes the total past 5 seconds, where the reward is granted before the screen is closed.
        ads.Wait(1.1);
        Assert.Equal("Reward earned!", ads.Stage.countdown.Text);
        Assert.Equal(["reward"], ads.Calls);
        ads.Stage.rewardedClose!.OnClick!();
        ads.Step();
        Assert.Equal(AdFormat.None, ads.Network.Showing);
        Assert.False(ads.Stage.rewardedPanel.ActiveInTree);
    }
}
