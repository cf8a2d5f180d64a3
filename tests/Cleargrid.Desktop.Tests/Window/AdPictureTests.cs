/*
 * Plays one long session in a real window and checks captured pixels at each stage: banner,
 * continue offer, rewarded advertisement, and the game after it. Play runs a short script of waits
 * and taps frame by frame, and each capture shows the state the previous script left. The stages
 * build on one another, so their order matters. Pixels tell what is drawn, while StateDump tells
 * which popup or advertisement the game believes is open.
 */
using System.Numerics;
using Cleargrid.App.Automation;
using Cleargrid.App.State;
using Cleargrid.Engine.Graphics;
using Cleargrid.Game;
using Cleargrid.Presentation;
using Cleargrid.SceneBuilders;

namespace Cleargrid.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class AdPictureTests
{
    // Off the banner's and the buttons' captions, where only their faces are drawn.
    private static readonly Vector2 s_bannerEdge = new(-500f, -930f);
    /// <summary>
    /// The same point is read under the bare game, the offer's veil and the advertisement, so a
    /// change there comes from what is drawn over the game.
    /// </summary>
    private static readonly Vector2 s_screenCorner = new(-480f, 880f);
    private static readonly Vector2 s_watchButtonEdge = new(-320f, -695f);

    [Fact]
    public void The_banner_the_continue_offer_and_the_rewarded_advertisement_are_drawn_and_closed_by_clicks()
    {
        using var rig = new WindowRig(wholeGame: true);
        rig.Store.SetString("tutorial", "done");
        rig.Open(540, 960);
        var runtime = rig.Runtime;
        Play(rig, "frames 90");

        var withBanner = rig.Capture();
        WindowRig.AssertNear(AdStageBuilder.BannerColor, WindowRig.PixelAt(withBanner, runtime, s_bannerEdge));

        // Called directly, which brings the continue offer up without playing the board full; the
        // wait that follows gives it time to appear.
        runtime.FindFirst<GameManager>()!.PlayGrayBlock();
        Play(rig, "wait 1.6");
        var offer = rig.Capture();
        Assert.True(StateDump.Capture(runtime).popups!["continue"]);
        WindowRig.AssertNear(ButtonLook.Primary.Face, WindowRig.PixelAt(offer, runtime, s_watchButtonEdge), tolerance: 10);
        Assert.True(WindowRig.Brightness(WindowRig.PixelAt(offer, runtime, s_screenCorner)) < 40, "the offer's veil dims the screen");

        Play(rig, "tap continue-watch\nframes 3");
        var watching = rig.Capture();
        Assert.Equal("rewarded", StateDump.Capture(runtime).ad);
        WindowRig.AssertNear(AdStageBuilder.ScreenColor, WindowRig.PixelAt(watching, runtime, s_screenCorner));
        Assert.True(WindowRig.Brightness(WindowRig.PixelAt(watching, runtime, s_screenCorner)) < 40, "the advertisement is drawn in the game's dark navy");
        Assert.True(WindowRig.CountLight(watching, runtime, new Vector2(0f, -100f), new Vector2(700f, 140f)) > 30, "the countdown is written in light text");

        // Half way through, the bar is filled up to its middle; until the reward the close control says what it costs.
        Play(rig, "wait 2.4");
        var halfWay = rig.Capture();
        var bar = AdStageBuilder.BarPosition;
        // A quarter of the bar's width either side of its middle gives points at 25% and 75% of
        // its length. Half way through, the first must be filled and the second still show the
        // track; at the end the second must be filled too.
        var quarter = AdStageBuilder.BarSize.X / 4f;
        WindowRig.AssertNear(AdStageBuilder.BarColor, WindowRig.PixelAt(halfWay, runtime, bar - new Vector2(quarter, 0f)), tolerance: 12);
        WindowRig.AssertNear(AdStageBuilder.BarTrackColor, WindowRig.PixelAt(halfWay, runtime, bar + new Vector2(quarter, 0f)), tolerance: 12);
        var caption = runtime.FindFirst<Cleargrid.Ads.AdStage>()!.rewardedCloseCaption!;
        Assert.Equal(Cleargrid.Ads.AdStage.GiveUpCaption, caption.Text);

        // Together with the 2.4 seconds before, this passes the advertisement's end, so the close
        // control no longer warns of giving up the reward.
        Play(rig, "wait 2.7");
        Assert.Equal("Close", caption.Text);
        var full = rig.Capture();
        WindowRig.AssertNear(AdStageBuilder.BarColor, WindowRig.PixelAt(full, runtime, bar + new Vector2(quarter, 0f)), tolerance: 12);

        Play(rig, "tap ad-close\nwait 1.2");
        var after = rig.Capture();
        var state = StateDump.Capture(runtime);
        Assert.Equal("none", state.ad);
        Assert.False(state.popups!["continue"]);
        Assert.True(state.isPlaying);
        // The first capture is the reference: the corner must return to the colour it had before
        // the offer, within a small distance.
        var cornerBefore = WindowRig.PixelAt(withBanner, runtime, s_screenCorner);
        var cornerAfter = WindowRig.PixelAt(after, runtime, s_screenCorner);
        Assert.True(WindowRig.Distance(cornerAfter, Rgba.FromBytes(cornerBefore.R, cornerBefore.G, cornerBefore.B)) < 12, "the game shows again where the advertisement was");
    }

    private static void Play(WindowRig rig, string script)
    {
        // The player acts before each frame and the rig then draws it, so a tap or wait takes
        // effect in step with the game's own frames.
        var player = new ScriptPlayer(ScriptParser.Parse(script, "ads"), rig.Runtime, rig.Window);
        while (!player.IsFinished)
        {
            player.BeforeFrame();
            rig.Step();
        }
    }
}
