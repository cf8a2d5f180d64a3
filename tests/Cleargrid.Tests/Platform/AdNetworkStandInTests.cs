/*
 * Checks the simulated ad network: loading after a delay, showing, closing, rewards and forced
 * failures. Make ties the network to the engine's clock and main-thread queue, so an ad's state
 * changes at once while its events wait for a frame. A test therefore subscribes with Watch, loads
 * and presents, moves time with At, and runs Deliver before it reads the recorded events. Since
 * frames set the time, no test waits in real time.
 */
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Platform.Advertising;

namespace Cleargrid.Tests.Platform;

/// <summary>The simulated network on a bare engine, whose frames move game time and drain the main-thread queue.</summary>
public sealed class AdNetworkStandInTests : IDisposable
{
    /// <summary>
    /// Handlers append here in the order the events arrive, so comparing the whole list checks
    /// order and number as well as content.
    /// </summary>
    private readonly List<string> _events = [];
    private readonly TestRun _run = new((store, log) => new Runtime(store, new SeededRandom(1), log));

    private Runtime Runtime => _run.Runtime;

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_load_is_ready_after_the_delay_and_spent_once_shown()
    {
        var network = Make(new AdSimulation(LoadDelaySeconds: 2));
        var interstitial = network.CreateInterstitial("unit");
        Watch(interstitial);

        interstitial.Load(new AdLoadOptions());
        // The ad must still be unready just before the delay of 2 seconds and ready exactly at its
        // end, so the limit itself counts as loaded.
        At(1.9);
        Assert.False(interstitial.IsReady);
        At(2);
        Assert.True(interstitial.IsReady);

        interstitial.Present();
        Assert.False(interstitial.IsReady);
        Assert.Equal(AdFormat.Interstitial, network.Showing);
        // Present has already changed the network's state, but the event is only queued; it
        // reaches the handler in the frame run by Deliver.
        Assert.Empty(_events);
        Deliver();
        Assert.Equal(["opened"], _events);
    }

    [Fact]
    public void An_interstitial_closes_only_after_two_seconds()
    {
        // With a delay of 0 the ad is ready as soon as Load returns, so Present can follow without
        // a frame between them.
        var network = Make(new AdSimulation(LoadDelaySeconds: 0));
        var interstitial = network.CreateInterstitial("unit");
        Watch(interstitial);
        interstitial.Load(new AdLoadOptions());
        interstitial.Present();

        At(1.5);
        // A close before two seconds is ignored rather than remembered: the ad is still showing,
        // and a second Close is needed once the time has come.
        network.Close();
        Assert.True(network.IsShowing);

        At(2);
        network.Close();
        Deliver();
        Assert.Equal(AdFormat.None, network.Showing);
        Assert.Equal(["opened", "dismissed"], _events);
    }

    /// <summary>
    /// The countdown is 5 seconds. A close at 4.9 does end the video but earns nothing; at 5.0 the
    /// reward comes first and the dismissal after it.
    /// </summary>
    [Theory]
    [InlineData(5.0, new[] { "reward 1 continue", "dismissed" })]
    [InlineData(4.9, new[] { "dismissed" })]
    public void A_rewarded_video_grants_its_reward_only_at_the_end_of_its_countdown(double closedAt, string[] expected)
    {
        var network = Make(new AdSimulation(LoadDelaySeconds: 0));
        var rewarded = network.CreateRewarded("unit");
        Watch(rewarded);
        rewarded.Load(new AdLoadOptions());
        rewarded.Present();
        Assert.Equal(5, network.CountdownSeconds);

        At(closedAt);
        // The frame has moved the clock; Advance then brings the network up to that time before
        // Close ends the video.
        network.Advance();
        network.Close();
        Deliver();

        Assert.Equal(expected, _events);
        // The video is spent whether or not it paid out, so another showing needs another load.
        Assert.False(rewarded.IsReady);
    }

    [Fact]
    public void Fail_show_fails_the_rewarded_video_with_a_message_and_shows_no_interstitial()
    {
        var network = Make(new AdSimulation(LoadDelaySeconds: 0, FailShow: true));
        var rewarded = network.CreateRewarded("r");
        var interstitial = network.CreateInterstitial("i");
        Watch(rewarded);
        Watch(interstitial);
        rewarded.Load(new AdLoadOptions());
        interstitial.Load(new AdLoadOptions());

        rewarded.Present();
        interstitial.Present();
        Deliver();

        // Both ads were presented, but only the rewarded one reports a failure. The interstitial
        // must add neither "opened" nor "dismissed".
        Assert.Equal(["failed: " + AdSimulation.FailShowMessage], _events);
        Assert.False(network.IsShowing);
    }

    /// <summary>
    /// The two ends have to be exact: at 0 no load may succeed and at 1 none may fail, whatever the
    /// random source returns.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(1.0, 200)]
    public void The_fill_rate_decides_how_many_loads_succeed(double rate, int filled)
    {
        var network = Make(new AdSimulation(LoadDelaySeconds: 0, FillRate: rate));
        var count = 0;
        for (var i = 0; i < 200; i++)
        {
            var banner = network.CreateBanner("b", BannerPlacement.FullWidthBottom);
            banner.Load(new AdLoadOptions());
            count += banner.IsReady ? 1 : 0;
        }

        Assert.Equal(filled, count);
    }

    [Fact]
    public void A_partial_fill_rate_fills_about_that_share()
    {
        var network = Make(new AdSimulation(LoadDelaySeconds: 0, FillRate: 0.5));
        var banner = network.CreateBanner("b", BannerPlacement.FullWidthBottom);
        var filled = 0;
        for (var i = 0; i < 1000; i++)
        {
            // The same banner is loaded again each time, so a failed load must also clear the
            // readiness left by an earlier one. Otherwise the count would come out near 1000.
            banner.Load(new AdLoadOptions());
            filled += banner.IsReady ? 1 : 0;
        }

        // About 500 are expected with a standard deviation near 16, so the band reaches more than
        // six deviations to either side.
        Assert.InRange(filled, 400, 600);
    }

    /// <summary>
    /// The time is passed as a function, so the network reads the engine's current time at each use
    /// and not the time of its creation. The seed fixes which loads are filled at a partial rate.
    /// </summary>
    private AdNetworkStandIn Make(AdSimulation simulation) => new(simulation, AdIdentifiers.DefaultProduction, new SeededRandom(3), Runtime.MainThread, () => Runtime.Time, new MemoryLog());

    /// <summary>Moves game time on to <paramref name="time"/> in one frame, which also delivers the queued events.</summary>
    private void At(double time) => Runtime.Step((float)(time - Runtime.Time));

    /// <summary>A frame that takes no time: the queued events reach their handlers.</summary>
    private void Deliver() => Runtime.Step(0f);

    /// <summary>
    /// Has no handler for failures, so a failed showing of an interstitial leaves no trace in the
    /// recorded events.
    /// </summary>
    private void Watch(AdInterstitial ad)
    {
        ad.Opened += (_, _) => _events.Add("opened");
        ad.Dismissed += (_, _) => _events.Add("dismissed");
    }

    private void Watch(AdRewardedVideo ad)
    {
        ad.RewardEarned += (_, e) => _events.Add($"reward {e.Amount} {e.Kind}");
        ad.Dismissed += (_, _) => _events.Add("dismissed");
        ad.ShowFailed += (_, e) => _events.Add("failed: " + e.Message);
    }
}
