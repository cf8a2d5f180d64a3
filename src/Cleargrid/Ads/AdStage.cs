using System.Numerics;
using System.Globalization;
using Cleargrid.Engine.Input;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;
using Cleargrid.Platform.Advertising;
using Cleargrid.Presentation;

namespace Cleargrid.Ads;

/// <summary>
/// Draws the simulated advertising network in the scene: the banner strip once it has loaded, and the
/// interstitial or rewarded advertisement on screen with its close control. Built above everything else; while
/// an advertisement is on screen, Esc or Enter presses its close control and no other key reaches the game.
/// </summary>
public sealed class AdStage : Behavior, IKeyTarget
{
    public const string CloseName = "ad-close";

    public const string GiveUpCaption = "Close and give up the continue";

    public Node? banner;

    public Node? interstitialPanel;

    public Node? rewardedPanel;

    public Button? interstitialClose;

    public UiLabel? interstitialCloseCaption;

    public Button? rewardedClose;

    public UiLabel? countdown;

    /// <summary>The rewarded advertisement's close caption: until the reward it says that closing gives the continue up.</summary>
    public UiLabel? rewardedCloseCaption;

    /// <summary>The fill of the rewarded advertisement's bar, pivot at its left end, and its width when full.</summary>
    public UiRect? rewardBar;

    public float rewardBarWidth;

    private AdNetworkStandIn? _network;
    private int _shownCountdown = -1;
    private bool _shownClosable;

    public AdNetworkStandIn Network => _network ?? throw new InvalidOperationException($"{this} has not started yet");

    protected override void OnBegin()
    {
        _network = Runtime.Services.Get<AdNetworkStandIn>();
        _network.ScreenChanged += ShowScreen;
        if (interstitialClose is not null)
        {
            interstitialClose.OnClick = _network.Close;
        }

        if (rewardedClose is not null)
        {
            rewardedClose.OnClick = _network.Close;
        }

        ShowScreen();
    }

    protected override void OnFrame()
    {
        var network = Network;
        network.Advance();
        if (banner is not null)
        {
            banner.Active = network.Banner is { IsReady: true };
        }

        RefreshTexts();
    }

    public bool OnKey(Key key)
    {
        var close = (_network?.Showing ?? AdFormat.None) switch
        {
            AdFormat.Interstitial => interstitialClose,
            AdFormat.Rewarded => rewardedClose,
            _ => null,
        };
        if (close is null)
        {
            return false;
        }

        if (key is Key.Escape or Key.Enter)
        {
            close.Click();
        }

        return key != Key.F11;
    }

    protected override void OnTeardown()
    {
        if (_network is not null)
        {
            _network.ScreenChanged -= ShowScreen;
        }
    }

    private void ShowScreen()
    {
        var showing = Network.Showing;
        if (interstitialPanel is not null)
        {
            interstitialPanel.Active = showing == AdFormat.Interstitial;
        }

        if (rewardedPanel is not null)
        {
            rewardedPanel.Active = showing == AdFormat.Rewarded;
        }

        _shownCountdown = -1;
        _shownClosable = false;
        SetCloseLook(interstitialClose, false);
        RefreshTexts();
    }

    /// <summary>The countdowns and the close control's state, touched only when what they show changes.</summary>
    private void RefreshTexts()
    {
        var network = Network;
        switch (network.Showing)
        {
            case AdFormat.Interstitial:
                var closable = network.CanClose;
                var wait = (int)Math.Ceiling(AdNetworkStandIn.InterstitialCloseAfterSeconds - network.ShownSeconds);
                if (closable != _shownClosable || (!closable && wait != _shownCountdown))
                {
                    _shownClosable = closable;
                    _shownCountdown = wait;
                    SetCloseLook(interstitialClose, closable);
                    SetText(interstitialCloseCaption, closable ? "Close" : $"Close in {wait.ToString(CultureInfo.InvariantCulture)}");
                }

                break;
            case AdFormat.Rewarded:
                var left = network.CountdownSeconds;
                if (left != _shownCountdown)
                {
                    _shownCountdown = left;
                    SetText(countdown, left > 0 ? $"Reward in {left.ToString(CultureInfo.InvariantCulture)}" : "Reward earned!");
                    SetText(rewardedCloseCaption, left > 0 ? GiveUpCaption : "Close");
                }

                if (rewardBar is not null)
                {
                    var done = (float)Math.Clamp(network.ShownSeconds / AdNetworkStandIn.RewardedSeconds, 0, 1);
                    rewardBar.Size = new Vector2(rewardBarWidth * (left > 0 ? done : 1f), rewardBar.Size.Y);
                }

                break;
        }
    }

    private static void SetCloseLook(Button? button, bool usable)
    {
        if (button is null)
        {
            return;
        }

        button.Interactable = usable;
        if (button.Node.Get<UiImage>() is { } face)
        {
            face.Alpha = usable ? 1f : 0.45f;
        }
    }

    private static void SetText(UiLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
