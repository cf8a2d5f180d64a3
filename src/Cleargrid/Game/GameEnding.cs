using System.Globalization;
using Cleargrid.Ads;
using Cleargrid.Board;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Sequences;
using Cleargrid.Presentation;
using Cleargrid.Shared;

namespace Cleargrid.Game;

/// <summary>
/// How a game on the game scene ends: the grey-out at the end of moves, then the continue offer (while the game's one
/// continue is unused and a rewarded advertisement has loaded) or the result; the advertisement's reward and close;
/// the player's give-up; and the interstitials that the result and a resume ask for. It decides when; the game
/// (<see cref="GameManager"/>) plays the continue's clear and keeps the finished game's records. Its delayed call and
/// its sequence belong to the game's controller, so they end with the scene.
/// </summary>
public sealed class GameEnding
{
    public const float GameOverDelaySeconds = 1.5f;

    /// <summary>How long after the rewarded advertisement the cross clears.</summary>
    public const float ContinueDelaySeconds = 0.5f;

    private readonly GameManager _game;

    // The offer (or the result) scheduled by the grey-out; a give-up takes its place.
    private ScheduledCall? _offer;

    public PopupGameOver? popupGameOver;

    /// <summary>The continue offer, shown after the end of moves while this game's continue is unused and a rewarded advertisement has loaded.</summary>
    public Node? popupContinue;

    /// <summary>The mark on the cross that the continue clears, shown with the offer.</summary>
    public CrossMark? crossMark;

    /// <summary>The advertisement controller; without one the advertisement hooks do nothing.</summary>
    public AdsController? adsDemoScript;

    /// <summary>Played in place of <see cref="popup_star"/> when the game ended on a new best score.</summary>
    public AudioClip? best_score;

    public AudioClip? game_over;

    public AudioClip? popup_star;

    /// <summary>The rewarded advertisement's reward has been earned.</summary>
    public bool isWathedAds;

    /// <summary>A full-screen advertisement was just shown: the next resume asks for no interstitial.</summary>
    public bool readyOpen;

    public GameEnding(GameManager game) => _game = game;

    /// <summary>The grey-out step has run: the moves are over, and the continue offer or the result is on its way; a continue clears it.</summary>
    public bool IsMovesOver { get; private set; }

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

    /// <summary>
    /// The moves are over: grey the board, and 1.5 s later offer the continue or show the result. Runs once until a
    /// continue. The saved game stays: until the result it is this position, which a restart ends again.
    /// </summary>
    public void PlayGrayBlock()
    {
        if (IsMovesOver)
        {
            return;
        }

        IsMovesOver = true;
        _game.Board.GrayBlock();
        _offer = _game.CallLater(GameOverDelaySeconds, OfferContinueOrGameOver);
        Play(game_over);
    }

    /// <summary>The step after the grey-out: the continue offer while this game has not used it and an advertisement can pay for it, else the result.</summary>
    public void OfferContinueOrGameOver()
    {
        if (!_game.IsDaily && !_game.IsContinueUsed && adsDemoScript is { } ads && ads.ReadyReward())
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

    /// <summary>The offer's "no thanks": the result.</summary>
    public void CloseContinuePopup()
    {
        ShowContinueOffer(false);
        GameOver();
    }

    /// <summary>
    /// The reward is earned: the continue is spent, and the game is saved as it will be once the cross has cleared,
    /// so a run that ends before the advertisement closes or the cross clears goes on from there.
    /// </summary>
    public void GetReward()
    {
        isWathedAds = true;
        if (!IsMovesOver || _game.IsContinueUsed)
        {
            return;
        }

        // The model keeps the cross owed: saves write the board as the clear will leave it.
        _game.Model.SpendContinue();
        _game.SaveState();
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

    /// <summary>The paid continue: the offer goes, and half a second later the cross clears (see <see cref="IEContinue"/>).</summary>
    public void Continue()
    {
        // The mark stays on the cross until the cross clears.
        if (popupContinue is not null)
        {
            popupContinue.Active = false;
        }

        _game.Run(ClearSequence.HoldingEffectFlag(_game, IEContinue()));
    }

    /// <summary>
    /// Half a second after the advertisement, the moves are no longer over and the game plays its continue (see
    /// <see cref="GameManager.PlayContinue"/>). Held pieces wait while it runs (see <see cref="Continue"/>).
    /// </summary>
    public IEnumerator<Wait> IEContinue()
    {
        yield return Wait.Seconds(ContinueDelaySeconds);

        // The settings' "New game" in that half second has ended the game: its result stays as it is shown.
        if (!_game.isPlaying)
        {
            yield break;
        }

        IsMovesOver = false;
        crossMark?.Show(false);
        _game.PlayContinue();
        yield return Wait.EndOfFrame;
    }

    /// <summary>
    /// Ends the game, once: the game keeps its result (see <see cref="GameManager.FinishGame"/>) and the result popup
    /// shows it (a score equal to the best counts as a best), asking for an interstitial once it is in.
    /// </summary>
    public void GameOver()
    {
        if (!_game.isPlaying)
        {
            return;
        }

        _game.FinishGame();
        var isBest = _game.Score == _game.HighScore;
        popupGameOver?.Show(isBest, _game.Score, _game.highScoreTxt?.Text ?? _game.HighScore.ToString(CultureInfo.InvariantCulture), AskForInterstitial, isBest ? PlayBestScore : PlayPopupStar);
    }

    /// <summary>
    /// Ends the running game at the player's word (the settings' "New game"): the moves are over as when no piece
    /// fits, and the result follows at once, with no continue offered. Does nothing once the result is up.
    /// </summary>
    public void EndGame()
    {
        if (!_game.isPlaying)
        {
            return;
        }

        // Greys the board, once a game; the result below takes the place of its scheduled offer.
        PlayGrayBlock();
        _offer?.Cancel();
        ShowContinueOffer(false);
        GameOver();
    }

    /// <summary>Asks for an interstitial advertisement once the result popup is in.</summary>
    public void AskForInterstitial() => adsDemoScript?.ShowAdsInterstitial();

    /// <summary>
    /// The app's pause notices: every resume after the run's first notice asks for an interstitial, but not right
    /// after a full-screen advertisement of the game's own (whose close is a resume too).
    /// </summary>
    public void OnPauseNotice(bool paused)
    {
        if (StaticGlobal.In(_game.Runtime) is not { } shared)
        {
            return;
        }

        if (!shared.openApp)
        {
            shared.openApp = true;
            return;
        }

        if (paused)
        {
            return;
        }

        if (readyOpen)
        {
            readyOpen = false;
        }
        else
        {
            adsDemoScript?.ShowAdsInterstitial();
        }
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

    private void PlayPopupStar() => Play(popup_star);

    private void PlayBestScore() => Play(best_score ?? popup_star);

    private void Play(AudioClip? clip) => _game.aud?.PlayOneShot(clip);
}
