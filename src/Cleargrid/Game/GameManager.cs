using System.Globalization;
using Cleargrid.Ads;
using Cleargrid.Board;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Sequences;
using Cleargrid.Pieces;
using Cleargrid.Platform;
using Cleargrid.Presentation;
using Cleargrid.Shared;

namespace Cleargrid.Game;

/// <summary>
/// The controller of one game on the game scene: it draws the tray, turns every release of a tray piece into a
/// placement with scoring and clearing, refills the tray when all three pieces are used, and checks after every
/// move whether a piece still fits. The board must have started before it (the scene creates it first).
/// </summary>
public sealed partial class GameManager : PlayController
{
    public const int TraySize = 3;

    /// <summary>A fresh tray without a fitting piece is redrawn at most this often; then the moves are over.</summary>
    public const int MaxFreshTrayRedraws = 100;

    public const float GameOverDelaySeconds = 1.5f;

    /// <summary>The remote-configuration key of the tier table.</summary>
    public const string TierTableKey = TierTableLoader.TierTableKey;

    private DifficultyTiers? _tiers;

    // The fetched tier table's listening, which ends with the scene.
    private IDisposable? _tableListening;

    /// <summary>The tier table (the scene's, else the built-in one); replaced by the remote table when there is one.</summary>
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
                _tiers.difficultData = value;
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

    /// <summary>Index of the tier last applied; -1 until the first selection.</summary>
    public int currentDiffult
    {
        get => Tiers.currentDiffult;
        set => Tiers.currentDiffult = value;
    }

    /// <summary>Clearing placements in a row.</summary>
    public int comboCount;

    /// <summary>Clearing placements since the scene started; picks the next clip of <see cref="PlayController.hits"/>.</summary>
    public int countHit;

    public bool isPlaying = true;

    public bool isWathedAds;

    public bool readyOpen;

    /// <summary>The tier table and its selection.</summary>
    public DifficultyTiers Tiers => _tiers ??= new DifficultyTiers(Log);

    /// <summary>The grey-out step has run: the moves are over, and the continue offer or the result is on its way; a continue clears it.</summary>
    public bool IsMovesOver { get; private set; }

    /// <summary>This game has used its one continue: from the moment its reward is earned; kept with the saved game.</summary>
    public bool IsContinueUsed { get; private set; }

    /// <summary>Selects the tier of <paramref name="score"/>; -1 on a table error, 0 when unchanged, else the new total.</summary>
    public int SetDataDifficult(List<ShapeClass> listGenerateShape, int score) => Tiers.SetDataDifficult(listGenerateShape, score);

    public void InitDrag()
    {
        var board = Board;
        listGenerateShape = [];
        var catalogueTotal = 0;
        for (var k = 0; k < Shape.TypeCount; k++)
        {
            var type = (Shape.ShapeType)k;
            var record = Shape.In(Runtime)?.GetShape(type) ?? Shape.Create(type);
            listGenerateShape.Add(record);
            catalogueTotal += record.weight;
        }

        var selected = SetDataDifficult(listGenerateShape, Score);
        var total = selected is -1 or 0 ? catalogueTotal : selected;
        foreach (var piece in listDrags)
        {
            piece.SetListColorSprite(board.listSpriteColor);
            piece.SetDataList(listGenerateShape, total);
            piece.RandomShape();
            piece.OnUp = () => PlaceDrag(piece);
            piece.CheckShadow = () => CheckShadow(piece);
        }

        // A daily game never takes the running game's saved position.
        var restored = keepsSavedGame && LoadState();
        if (restored)
        {
            // A tray saved with all three pieces used is refilled, as play would have done.
            CheckDrag();
        }

        // Points the lessons handed over count for the best, as the game's own would; a restored game's score replaced
        // them. A fresh game's 0 leaves a stored best alone, however odd.
        if (Score > 0)
        {
            Scores.RaiseBestToScore();
        }

        TrackingGameStart();

        // A restored position may hold no move: the check ends it, and the continue is offered again if unused.
        if (restored)
        {
            CheckCanPlayMore(false);
        }
    }

    /// <summary>The release of a held piece: place it, score it, clear what it completes, refill and check the moves.</summary>
    public void PlaceDrag(DragDetect drag)
    {
        ArgumentNullException.ThrowIfNull(drag);
        var board = Board;
        isDrag = false;

        // One clear effect at a time: a drop while one plays goes home, whatever the layout lets the pointer reach.
        if (Global.In(Runtime) is { waitForEffect: true } || !board.Place(drag))
        {
            drag.ResetDrag();
            Play(hit_line2);
            return;
        }

        AddMyScore(drag.shape?.totalBlock ?? 0, null);
        drag.ClearBlock();
        var lines = board.ClearLines();
        if (lines == 0)
        {
            CheckCanPlayMore(false);
            comboCount = 0;
            Play(PlaceAud);
            CheckDrag();
            SaveState();
            return;
        }

        var bonus = ScoreRules.ClearBonus(lines);
        if (hits.Length > 0)
        {
            Play(hits[countHit % hits.Length]);
        }

        countHit++;
        if (lines >= 2)
        {
            Play(over_best);
        }

        var marked = board.blocksNeedClear;
        var textCell = marked.Count == ScoreRules.OneLineCells ? marked[4] : null;
        AddScoreEat(bonus, textCell);

        // Its first step runs now: the marked cells are empty before the refill and the move check below.
        Run(IESyncTableClearBonus(drag.color));
        comboCount++;
        CountClear(lines);
        Play(PlaceAud);
        CheckDrag();

        // The cleared cells are already empty and the tray refilled: a settled position, saved in case the
        // program is ended without a pause.
        SaveState();
    }

    /// <summary>The refill check: once all three pieces are used, move to the tier of the score and draw a new tray.</summary>
    public void CheckDrag()
    {
        if (!IsTrayEmpty())
        {
            return;
        }

        var selected = SetDataDifficult(listGenerateShape, Score);
        foreach (var piece in listDrags)
        {
            if (selected > 0)
            {
                piece.SetDataList(listGenerateShape, selected);
            }

            piece.RandomShape();
        }

        CheckCanPlayMore(true);
    }

    /// <summary>
    /// The move check: dims every piece that fits nowhere, asks for the hint when exactly one piece fits, and
    /// ends the moves when none does. A fresh tray (<paramref name="isNewInitDrag"/>) is first redrawn one random
    /// position at a time, at most <see cref="MaxFreshTrayRedraws"/> times.
    /// </summary>
    public void CheckCanPlayMore(bool isNewInitDrag)
    {
        if (!isPlaying)
        {
            return;
        }

        var board = Board;
        var redraws = 0;
        while (true)
        {
            board.HideHint();
            var (holding, fitting, lastFitting) = MarkFittingPieces(board);

            if (holding == 0)
            {
                return;
            }

            if (fitting == 1)
            {
                board.ShowHint(lastFitting);
            }

            if (fitting > 0)
            {
                return;
            }

            if (!isNewInitDrag)
            {
                PlayGrayBlock();
                return;
            }

            if (redraws == MaxFreshTrayRedraws)
            {
                Log.Info($"no piece of a fresh tray fitted after {MaxFreshTrayRedraws} redraws; the moves are over");
                PlayGrayBlock();
                return;
            }

            listDrags[Deal.Range(0, listDrags.Count)].RandomShape();
            redraws++;
        }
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

    /// <summary>The best score from the store and the score handed over by the scene before.</summary>
    public void InitScore()
    {
        var handedOver = 0;

        // A daily game starts from 0; the points handed over wait for the running game.
        if (!IsDaily && StaticGlobal.In(Runtime) is { } shared)
        {
            handedOver = shared.scoreTut;
            shared.scoreTut = 0;
        }

        Scores.Load(handedOver);
    }

    /// <summary>A clear bonus, multiplied by the combo of the clearing placements before this one.</summary>
    public void AddScoreEat(int score, Slot? slot) => AddMyScore(ScoreRules.ComboPoints(score, comboCount), slot);

    /// <summary>Follows a score that passed the best: the best-score label counts to one below it and ends on it.</summary>
    public void CheckHighScore() => Scores.FollowBest();

    /// <summary>Plays the clear of the marked cells (<see cref="ClearSequence"/>); after it the moves are checked.</summary>
    public IEnumerator<Wait> IESyncTableClearBonus(int colorID) => ClearSequence.Play(this, Board, Effects, colorID, () => CheckCanPlayMore(false));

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

        InitScore();
        InitDrag();
        InitAds();
        Play(start_play);
        if (!IsDaily && StaticGlobal.In(Runtime) is { } shared)
        {
            _tableListening = shared.FetchedTierTable.Listen(ApplyFetchedTable);
        }
    }

    protected override void OnTeardown() => _tableListening?.Dispose();

    /// <summary>Applies the tier table of the run's successful remote fetch, as it arrives or at once if it came before; the pieces keep their shapes.</summary>
    private void ApplyFetchedTable(string text)
    {
        if (text.Length == 0)
        {
            return;
        }

        Log.Info(text);
        if (!Tiers.LoadTable(text))
        {
            return;
        }

        // The tier in use takes the new weights too, not only the next tier the score reaches.
        currentDiffult = -1;

        var selected = SetDataDifficult(listGenerateShape, Score);
        if (selected <= 0)
        {
            return;
        }

        foreach (var piece in listDrags)
        {
            piece.SetDataList(listGenerateShape, selected);
        }
    }

    /// <summary>The remote value of <see cref="TierTableKey"/>; none when the run has no remote configuration.</summary>
    private string? RemoteTierTable() => Runtime.Services.TryGet<IRemoteConfig>()?.GetString(TierTableKey) is { Length: > 0 } text ? text : null;

    private Table Board => table ?? throw new InvalidOperationException($"{this} has no board; the scene sets table");

    private void PlayPopupStar() => Play(popup_star);

    private void PlayBestScore() => Play(best_score ?? popup_star);
}
