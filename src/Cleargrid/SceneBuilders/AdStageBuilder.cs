using System.Numerics;
using Cleargrid.Ads;
using Cleargrid.Art;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;
using Cleargrid.Presentation;

namespace Cleargrid.SceneBuilders;

/// <summary>
/// The advertising network's own scene objects: a banner strip along the bottom edge, below the tray, and the
/// two full-screen advertisements with their close control "ad-close". Build it last, so it draws above all.
/// </summary>
public static class AdStageBuilder
{
    public const string BannerName = "ad-banner";

    public const string InterstitialName = "ad-interstitial";

    public const string RewardedName = "ad-rewarded";

    public const string Title = "Advertisement";

    /// <summary>The strip's height; the tray's panel ends above it.</summary>
    public const float BannerHeight = 60f;

    public static readonly Rgba BannerColor = Rgba.FromHex("#E4E9F4");

    /// <summary>The full-screen advertisements are drawn in the game's own dark navy, not as a bright page after it.</summary>
    public static readonly Rgba ScreenColor = Palette.BackgroundDeep;

    /// <summary>The rewarded advertisement's bar: its track, and the fill that grows over its 5 seconds.</summary>
    public static readonly Rgba BarTrackColor = Palette.Board;

    public static readonly Rgba BarColor = Palette.Accent;

    public static readonly Vector2 BarSize = new(800f, 36f);

    public static readonly Vector2 BarPosition = new(0f, -260f);

    private static readonly Rgba s_inkMuted = Rgba.FromHex("#5C667D");
    private static readonly ButtonLook s_closeLook = PopupContinueBuilder.Secondary;
    private static readonly ButtonLook s_giveUpLook = PopupContinueBuilder.Secondary with { FontSize = 44f };

    public static AdStage Build(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var art = BoardArt.For(runtime).Sprites;
        var canvas = SceneKit.Canvas(runtime, "ads");
        var stage = canvas.Add<AdStage>();

        var bottom = -CanvasSpace.ReferenceHeight / 2f;
        var strip = SceneKit.Image(canvas, BannerName, art.White, BannerColor, new Vector2(0f, bottom + (BannerHeight / 2f)), new Vector2(CanvasSpace.ReferenceWidth, BannerHeight));
        strip.Node.Active = false;
        SceneKit.Label(strip.Node, "banner-text", "Advertisement · your banner here", 30f, s_inkMuted, Vector2.Zero, new Vector2(CanvasSpace.ReferenceWidth, BannerHeight));
        stage.banner = strip.Node;

        var interstitial = Screen(canvas, art, InterstitialName, "Your advertisement here");
        stage.interstitialPanel = interstitial.Panel;
        stage.interstitialClose = interstitial.Close;
        stage.interstitialCloseCaption = interstitial.Close.Node.Require<UiLabel>();

        var rewarded = Screen(canvas, art, RewardedName, "Watch to the end for one more chance", closeWidth: 780f, s_giveUpLook);
        stage.rewardedPanel = rewarded.Panel;
        stage.rewardedClose = rewarded.Close;
        stage.rewardedCloseCaption = rewarded.Close.Node.Require<UiLabel>();
        stage.countdown = SceneKit.Label(rewarded.Panel, "countdown", "", 110f, Palette.Text, new Vector2(0f, -100f), new Vector2(900f, 140f));

        // The fill grows from the track's left end.
        SceneKit.Image(rewarded.Panel, "bar-track", art.Panel, BarTrackColor, BarPosition, BarSize);
        var fill = SceneKit.Image(rewarded.Panel, "bar", art.Panel, BarColor, BarPosition - new Vector2(BarSize.X / 2f, 0f), new Vector2(0f, BarSize.Y));
        var fillRect = fill.Node.Require<UiRect>();
        fillRect.Pivot = new Vector2(0f, 0.5f);
        stage.rewardBar = fillRect;
        stage.rewardBarWidth = BarSize.X;
        return stage;
    }

    /// <summary>
    /// In the wide view the stage is scaled as the popups are; the banner still runs along the whole bottom edge,
    /// below the board and the tray.
    /// </summary>
    public static void PlaceSideBySide(ScreenLayout layout, AdStage stage)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(stage);
        layout.PlaceOverlay(stage.Node);
        var banner = stage.banner!;
        var wideWidth = ScreenLayout.WideSize.X / ScreenLayout.WideOverlayScale;
        layout.Place(banner, new Vector2(0f, banner.LocalPosition.Y), wideSize: new Vector2(wideWidth, BannerHeight));
    }

    private static (Node Panel, Button Close) Screen(Node canvas, SpriteArt art, string name, string body, float closeWidth = 460f, ButtonLook? closeLook = null)
    {
        // The screen blocks every press: nothing under an advertisement can be played.
        var screen = SceneKit.Image(canvas, name, art.White, ScreenColor, Vector2.Zero, CanvasSpace.CoverSize);
        screen.BlocksTouch = true;
        var panel = screen.Node;
        panel.Active = false;
        SceneKit.Label(panel, "title", Title, 84f, Palette.Text, new Vector2(0f, 420f), new Vector2(1000f, 110f));
        SceneKit.Label(panel, "body", body, 50f, Palette.TextMuted, new Vector2(0f, 160f), new Vector2(1000f, 80f));
        var close = Button.Build(panel, AdStage.CloseName, "Close", new Vector2(0f, -560f), new Vector2(closeWidth, 130f), art, closeLook ?? s_closeLook, null);
        return (panel, close);
    }
}
