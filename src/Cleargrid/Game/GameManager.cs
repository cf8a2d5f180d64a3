using System.Globalization;
using Cleargrid.Ads;
using Cleargrid.Board;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Sequences;
using Cleargrid.Pieces;
using Cleargrid.Platform;
using Cleargrid.Presentation;
using Cleargrid.Rules;
using Cleargrid.Shared;

namespace Cleargrid.Game;

/// <summary>
/// The controller of one game on the game scene, the view of a <see cref="GameModel"/> (<see cref="Model"/>): the
/// board and the tray show the model's, and every release of a tray piece becomes a drop of the model, which places,
/// scores, clears, refills and checks the moves; the controller plays what the drop did (sounds, count-up, clear
/// effects, hint, grey-out) and keeps the game. The board must have started before it (the scene creates it first).
/// </summary>
public sealed partial class GameManager : PlayController
{
    public const int TraySize = Tray.Size;

    /// <summary>A fresh tray without a fitting piece is redrawn at most this often; then the moves are over.</summary>
    public const int MaxFreshTrayRedraws = GameModel.MaxFreshTrayRedraws;

    public const float GameOverDelaySeconds = 1.5f;

    /// <summary>The remote-configuration key of the tier table.</summary>
    public const string TierTableKey = TierTableLoader.TierTableKey;

    private readonly Action<int> _showPiece;

    private DifficultyTiers? _tiers;
    private GameModel? _model;

    // The fetched tier table's listening, which ends with the scene.
    private IDisposable? _tableListening;


    // The drop being played emptied the tray, which the model refilled.
    private bool _refills;

    public GameManager() => _showPiece = ShowPiece;

    /// <summary>
    /// The tier table (the scene's, else the built-in one); replaced by the remote table when there is one. A table
    /// given during a game deals from the next change of tier on (see <see cref="DifficultyTiers.Replace"/>).
    /// </summary>
    public DifficultData[] difficultData
    {
        get => Tiers.difficultData;
        set
        {
            ArgumentNullException.ThrowIfNull(value);

            // A table given before the first use spares reading the built-in one only to replace it.
            if (_tiers is null)
            {
                _tiers = new DifficultyTiers(Log, value);
            }
            else
            {
                _tiers.Replace(value);
            }
        }
    }

    public Table? table;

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

    public AudioClip? over_best;

    public AudioClip? popup_star;

    /// <summary>Index of the tier the model applied; -1 before the first selection.</summary>
    public int currentDiffult => _model?.Dealer.Tier ?? Dealer.NoTier;

    /// <summary>Clearing placements in a row; 0 before the scene has started its game.</summary>
    public int comboCount => _model?.Combo ?? 0;

    /// <summary>Clearing placements since the scene started; picks the next clip of <see cref="PlayController.hits"/>.</summary>
    public int countHit;

    public bool isPlaying = true;

    public bool isWathedAds;

    public bool readyOpen;

    /// <summary>The lessons' points a new game starts from, handed over by the scene as it loads; a saved game resumed in its place ignores them.</summary>
    public int lessonPoints;

    /// <summary>The game's rules: made as the scene starts, from the tier table and the deal's random source.</summary>
    public GameModel Model => _model ?? throw new InvalidOperationException($"{this} has not started: its game model is made at its start");

    /// <summary>The tier table as read.</summary>
    public DifficultyTiers Tiers => _tiers ??= new DifficultyTiers(Log);

    /// <summary>The grey-out step has run: the moves are over, and the continue offer or the result is on its way; a continue clears it.</summary>
    public bool IsMovesOver { get; private set; }

    /// <summary>This game has used its one continue: from the moment its reward is earned; kept with the saved game.</summary>
    public bool IsContinueUsed => _model?.IsContinueUsed ?? false;

    /// <summary>The pieces show the model's tray, and a new game (or the saved one) starts.</summary>
    public void InitDrag()
    {
        var board = Board;
        foreach (var piece in listDrags)
        {
            piece.SetListColorSprite(board.listSpriteColor);
            piece.OnUp = () => PlaceDrag(piece);
            piece.CheckShadow = () => CheckShadow(piece);
        }

        var model = Model;
        model.Start(lessonPoints);

        // A daily game never takes the running game's saved position.
        var restored = keepsSavedGame && LoadState();

        // Points the lessons handed over count for the best, as the game's own would; a restored game's score replaced
        // them. A fresh game's 0 leaves a stored best alone, however odd.
        Scores.ShowCard();
        TrackingGameStart();

        // A restored position may hold no move: the check ends it, and the continue is offered again if unused.
        if (restored)
        {
            ShowMoves();
        }
    }

    /// <summary>The release of a held piece: the model's drop where its pick point is; then what the drop did is played.</summary>
    public void PlaceDrag(DragDetect drag)
    {
        ArgumentNullException.ThrowIfNull(drag);
        isDrag = false;
        var model = Model;
        var slot = listDrags.IndexOf(drag);
        var piece = slot >= 0 ? model.Tray[slot] : null;
        _refills = model.Tray.Holding == 1;

        // One clear effect at a time: a drop while one plays goes home, whatever the layout lets the pointer reach.
        var drop = piece is null || Global.In(Runtime) is { waitForEffect: true } ? DropResult.Refused : Drop(slot, drag);
        if (!drop.Placed)
        {
            RefuseDrop(drag);
            return;
        }

        PlayDrop(Board, piece!.Value, drop);
    }

    /// <summary>The model settles a tray or board laid by hand: an empty tray is refilled, else the moves are checked; then they are shown.</summary>
    public void CheckDrag()
    {
        Model.Settle();
        ShowMoves();
    }

    /// <summary>
    /// The model checks the moves (a <paramref name="isNewInitDrag"/> fresh tray is first redrawn, at most
    /// <see cref="MaxFreshTrayRedraws"/> times) and the result is shown, as after a drop.
    /// </summary>
    public void CheckCanPlayMore(bool isNewInitDrag)
    {
        Model.CheckMoves(isNewInitDrag);
        ShowMoves();
    }

    /// <summary>A held piece was put back unplayed: the preview goes and the next drag sounds its pick-up again.</summary>
    public void CancelDrag(DragDetect drag)
    {
        isDrag = false;
        Board.HideAllBlur();
    }

    /// <summary>The drop preview of a held piece; the first moving frame of a drag also plays the pick-up sound.</summary>
    public void CheckShadow(DragDetect drag)
    {
        Board.CheckShadow(drag);
        PlayPickUpOnce();
    }

    /// <summary>The best score from the store.</summary>
    public void InitScore() => Scores.LoadBest();

    /// <summary>Follows a score that passed the best: the best-score label counts to one below it and ends on it.</summary>
    public void CheckHighScore() => Scores.FollowBest();

    /// <summary>Plays the clear of the marked cells (<see cref="ClearSequence"/>); after it the moves are checked.</summary>
    public IEnumerator<Wait> IESyncTableClearBonus(int colorID) => ClearSequence.Play(this, Board, Effects, colorID, AfterClear);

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
        Board.GrayBlock();
        CallLater(GameOverDelaySeconds, OfferContinueOrGameOver);
        Play(game_over);
    }

    /// <summary>
    /// Ends the game, once: the complete events, the result popup (a score equal to the best counts as a best),
    /// and the saved game deleted on disk with the best score stored.
    /// </summary>
    public void GameOver()
    {
        if (!isPlaying)
        {
            return;
        }

        isPlaying = false;
        TrackingGameOver();
        var isBest = Score == HighScore;
        popupGameOver?.Show(isBest, Score, highScoreTxt?.Text ?? HighScore.ToString(CultureInfo.InvariantCulture), AskForInterstitial, isBest ? PlayBestScore : PlayPopupStar);
        if (keepsSavedGame)
        {
            RemoveState();
        }

        Scores.SaveBest();
        CountResult();
    }

    /// <summary>The new-game step: the board's opening animation plays again and the game scene is loaded afresh.</summary>
    public void ResetGame()
    {
        if (StaticGlobal.In(Runtime) is { } shared)
        {
            shared.viewTweenBlock = false;
        }

        LeaveDaily();
        LoadGameScene();
    }

    protected override void OnBegin()
    {
        if (table is null)
        {
            throw new InvalidOperationException($"{this} has no board; the scene sets table");
        }

        if (listDrags.Count != TraySize)
        {
            throw new InvalidOperationException($"{this} has {listDrags.Count} tray pieces; the tray holds exactly {TraySize}");
        }

        Runtime.TargetFrameRate = -1;
        aud = Node.Get<AudioPlayer>() ?? Node.Add<AudioPlayer>();
        if (!IsDaily && StaticGlobal.In(Runtime) is { isStartLoadingConfig: true } && RemoteTierTable() is { } text)
        {
            Tiers.LoadTable(text);
        }

        var board = Board;
        _model = new GameModel(Deal, Tiers.RulesInUse(), board.listSpriteColor.Count);
        Tiers.Serve(_model);
        board.Follow(_model.Board);
        Scores.Card = _model.Scores;
        _model.Tray.Changed += _showPiece;
        InitScore();
        InitDrag();
        InitAds();
        Play(start_play);
        if (!IsDaily && StaticGlobal.In(Runtime) is { } shared)
        {
            _tableListening = shared.FetchedTierTable.Listen(ApplyFetchedTable);
        }
    }

    protected override void OnTeardown()
    {
        _tableListening?.Dispose();
        if (_model is not null)
        {
            _model.Tray.Changed -= _showPiece;
        }
    }

    /// <summary>Applies the tier table of the run's successful remote fetch, as it arrives or at once if it came before; the pieces keep their shapes.</summary>
    private void ApplyFetchedTable(string text)
    {
        if (text.Length == 0)
        {
            return;
        }

        Log.Info(text);
        Tiers.ApplyFetched(text);
    }

    /// <summary>The clear sounds in turn across the scene, and a second sound for two lines or more.</summary>
    protected override void PlayClearSound(int lines)
    {
        if (hits.Length > 0)
        {
            Play(hits[countHit % hits.Length]);
        }

        countHit++;
        if (lines >= 2)
        {
            Play(over_best);
        }
    }

    /// <summary>The moves are shown again once a clear's effects have played.</summary>
    protected override void AfterClear() => ShowMoves();

    /// <summary>A clear counts for the statistics; a check of the pieces left precedes the placement's sound.</summary>
    protected override void BeforePlaceSound(DropResult drop)
    {
        if (drop.Lines > 0)
        {
            CountClear(drop.Lines);
        }
        else if (!_refills)
        {
            ShowMoves();
        }
    }

    /// <summary>
    /// The check of a refilled tray follows the placement's sound (a clear's of the pieces left waits for its
    /// effects); then the position is saved: the cleared cells are already empty and the tray refilled, a settled
    /// position, saved in case the program is ended without a pause.
    /// </summary>
    protected override void AfterDrop(DropResult drop)
    {
        if (_refills)
        {
            ShowMoves();
        }

        SaveState();
    }

    /// <summary>
    /// The move check as the model left it: dims every piece that fits nowhere, shows the hint when exactly one piece
    /// fits, and greys the board when none does.
    /// </summary>
    private void ShowMoves()
    {
        if (!isPlaying)
        {
            return;
        }

        var board = Board;
        board.HideHint();
        var model = Model;
        DragDetect? lastFitting = null;
        var holding = 0;
        var fitting = 0;
        for (var slot = 0; slot < listDrags.Count; slot++)
        {
            if (model.Tray[slot] is null)
            {
                continue;
            }

            holding++;
            var fits = model.Fits(slot);
            listDrags[slot].NoMorePlace(!fits);
            if (fits)
            {
                fitting++;
                lastFitting = listDrags[slot];
            }
        }

        if (fitting == 1)
        {
            board.ShowHint(lastFitting);
        }

        if (holding == 0 || fitting > 0)
        {
            return;
        }

        if (!IsMovesOver && model.MovesEnd == MovesEnd.RedrawBound)
        {
            Log.Info($"no piece of a fresh tray fitted after {MaxFreshTrayRedraws} redraws; the moves are over");
        }

        PlayGrayBlock();
    }

    /// <summary>The tray place <paramref name="slot"/> shows the model's piece there, as it is dealt or taken.</summary>
    private void ShowPiece(int slot) => listDrags[slot].Show(Model.Tray[slot]);

    /// <summary>The model's drop of the piece at the cell under its pick point.</summary>
    private DropResult Drop(int slot, DragDetect drag)
    {
        var anchor = Board.PointToCellPos(drag);
        return Model.Drop(slot, anchor.x, anchor.y);
    }

    /// <summary>The remote value of <see cref="TierTableKey"/>; none when the run has no remote configuration.</summary>
    private string? RemoteTierTable() => Runtime.Services.TryGet<IRemoteConfig>()?.GetString(TierTableKey) is { Length: > 0 } text ? text : null;

    private Table Board => table ?? throw new InvalidOperationException($"{this} has no board; the scene sets table");

    private void PlayPopupStar() => Play(popup_star);

    private void PlayBestScore() => Play(best_score ?? popup_star);
}
