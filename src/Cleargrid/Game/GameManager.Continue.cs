using System.Globalization;
using Cleargrid.Engine.Sequences;
using Cleargrid.Platform;

namespace Cleargrid.Game;

public sealed partial class GameManager
{
    /// <summary>How long after the rewarded advertisement the cross clears.</summary>
    public const float ContinueDelaySeconds = 0.5f;

    /// <summary>The colour index of the cross's break effects.</summary>
    public const int ContinueEffectColor = 0;

    /// <summary>Wires the advertisement controller's hooks to the continue and the interstitial steps.</summary>
    public void InitAds()
    {
        if (adsDemoScript is not { } ads)
        {
            return;
        }

        ads.OnCloseReward = CloseReward;
        ads.OnReward = GetReward;
        ads.OnShowInterstitial = ShowInterstitial;
        ads.OnCloseInterstitial = CloseInterstitial;
    }

    /// <summary>The step after the grey-out: the continue offer while this game has not used it and an advertisement can pay for it, else the result.</summary>
    public void OfferContinueOrGameOver()
    {
        if (!IsDaily && !IsContinueUsed && adsDemoScript is { } ads && ads.ReadyReward())
        {
            OpenContinuePopup();
        }
        else
        {
            GameOver();
        }
    }

    public void OpenContinuePopup() => ShowContinueOffer(true);

    /// <summary>Shows the rewarded advertisement; with none loaded nothing happens and the offer stays open.</summary>
    public void ViewAds() => adsDemoScript?.UserChoseToWatchAd();

    public void CloseContinuePopup()
    {
        ShowContinueOffer(false);
        GameOver();
    }

    /// <summary>The offer and the mark on the cross it would clear come and go together.</summary>
    private void ShowContinueOffer(bool shown)
    {
        if (popupContinue is not null)
        {
            popupContinue.Active = shown;
        }

        crossMark?.Show(shown);
    }

    /// <summary>
    /// The reward is earned: the continue is spent, and the game is saved as it will be once the cross has cleared,
    /// so a run that ends before the advertisement closes or the cross clears goes on from there.
    /// </summary>
    public void GetReward()
    {
        isWathedAds = true;
        if (!IsMovesOver || IsContinueUsed)
        {
            return;
        }

        // The model keeps the cross owed: saves write the board as the clear will leave it.
        Model.SpendContinue();
        SaveState();
    }

    /// <summary>The rewarded advertisement closed or failed to show: continue if its reward was earned, else the result.</summary>
    public void CloseReward()
    {
        readyOpen = true;
        if (isWathedAds)
        {
            Continue();
        }
        else
        {
            CloseContinuePopup();
        }
    }

    public void ShowInterstitial() => readyOpen = true;

    public void CloseInterstitial()
    {
    }

    /// <summary>The paid continue: the offer goes, and half a second later the model clears the cross (see <see cref="IEContinue"/>).</summary>
    public void Continue()
    {
        // The mark stays on the cross until the cross clears.
        if (popupContinue is not null)
        {
            popupContinue.Active = false;
        }

        Run(ClearSequence.HoldingEffectFlag(this, IEContinue()));
    }

    /// <summary>
    /// Half a second after the advertisement, clears the cross through column 4 and row 4, undoes the grey-out
    /// and lets play go on. The moves are checked once the cross has cleared (at once when it held no block), so
    /// a tray that still fits nowhere ends the game again. Held pieces wait while it runs (see <see cref="Continue"/>).
    /// </summary>
    public IEnumerator<Wait> IEContinue()
    {
        yield return Wait.Seconds(ContinueDelaySeconds);

        // The settings' "New game" in that half second has ended the game: its result stays as it is shown.
        if (!isPlaying)
        {
            yield break;
        }

        var board = Board;
        board.UnGrayBlock();
        IsMovesOver = false;
        crossMark?.Show(false);
        var refills = Model.Tray.Holding == 0;
        board.MarkCross(Model.Continue());
        var clearing = board.blocksNeedClear.Count > 0;
        if (clearing)
        {
            Run(IESyncTableClearBonus(ContinueEffectColor));
        }

        // A clear shows the moves once its effects have played; a refilled tray's at once.
        if (refills || !clearing)
        {
            ShowMoves();
        }

        SaveState();
        yield return Wait.EndOfFrame;
    }

    /// <summary>Asks for an interstitial advertisement once the result popup is in.</summary>
    public void AskForInterstitial() => adsDemoScript?.ShowAdsInterstitial();

    /// <summary>The five progression start events of a game, after the tray set-up and any restore.</summary>
    public void TrackingGameStart() => Track(ProgressStatus.Start);

    /// <summary>The five progression complete events, when the game ends with its result.</summary>
    public void TrackingGameOver() => Track(ProgressStatus.Complete);

    private void Track(ProgressStatus status)
    {
        if (Runtime.Services.TryGet<IAnalytics>() is not { } analytics)
        {
            return;
        }

        analytics.Progress(status, "score", Score);
        analytics.Progress(status, "level", currentDiffult + 1);
        for (var i = 0; i < listDrags.Count; i++)
        {
            analytics.Progress(status, "slot" + (i + 1).ToString(CultureInfo.InvariantCulture), listDrags[i].shapeType.ToString());
        }
    }
}
