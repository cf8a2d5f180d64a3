using Cleargrid.Board;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Sequences;
using Cleargrid.Game;
using Cleargrid.Pieces;
using Cleargrid.Shared;

namespace Cleargrid.Tutorial;

/// <summary>
/// The controller of the tutorial scene: one lesson at a time, each a board of its own and one piece of a fixed
/// shape. A drop is kept only when it clears exactly the lesson's cells; it then scores like a game move, plays the
/// game's clear and moves on to the next lesson. After the last one the score goes to the game and the game scene
/// loads. Its scores count as the game's do, but cut towards zero; it never stores a best.
/// </summary>
public sealed class Tutorial : PlayController
{
    /// <summary>Stored once the tutorial is done; the first scene then goes straight to the game.</summary>
    public const string TutorialKey = "tutorial";

    /// <summary>How long the finished last board stays on screen before the game starts.</summary>
    public const float PlayDelaySeconds = 1f;

    /// <summary>One panel per lesson, in lesson order; only the current lesson's is shown.</summary>
    public List<Node> listPlayPanel = [];

    /// <summary>One board per lesson; its length is the number of lessons.</summary>
    public List<Table> listTable = [];

    /// <summary>The guide: hidden as soon as the player drags, shown again when the piece comes back unplayed and at the start of each later lesson.</summary>
    public Node? tut;

    /// <summary>The current lesson.</summary>
    public int numberTut;

    /// <summary>The best score from the store; the score starts at 0 and its label as the scene set it.</summary>
    public void InitScore() => Scores.LoadBest();

    public void InitDrag()
    {
        listGenerateShape = WeightedDraw.CatalogueList();
        var total = WeightedDraw.Sum(listGenerateShape);

        for (var j = 0; j < listTable.Count; j++)
        {
            var piece = listDrags[j];
            var board = listTable[j];
            piece.SetDataList(listGenerateShape, total);
            piece.SetListColorSprite(board.listSpriteColor);
            piece.SetShapeTutorial(Lessons.ShapeType(j), Lessons.Orientation(j));
            piece.OnUp = () => PlaceDrag(piece, board);
            piece.CheckShadow = () => CheckShadow(piece, board);
        }
    }

    /// <summary>The drop preview of the held piece; its first movement hides the guide and plays the pick-up sound.</summary>
    public void CheckShadow(DragDetect drag, Table table)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (tut is { Active: true })
        {
            tut.Active = false;
        }

        table.CheckShadow(drag);
        PlayPickUpOnce();
    }

    /// <summary>The held piece was put back unplayed: its preview goes and the next drag sounds its pick-up again.</summary>
    public void CancelDrag(DragDetect drag)
    {
        isDrag = false;
        var index = listDrags.IndexOf(drag);
        if (index >= 0 && index < listTable.Count)
        {
            listTable[index].HideAllBlur();
        }

        ShowGuide();
    }

    /// <summary>
    /// The release of the held piece. Unlike the game, the lines are found before anything is scored: a drop that
    /// does not clear exactly the lesson's cells is taken back and scores nothing.
    /// </summary>
    public void PlaceDrag(DragDetect drag, Table table)
    {
        ArgumentNullException.ThrowIfNull(drag);
        ArgumentNullException.ThrowIfNull(table);
        isDrag = false;
        if (!table.Place(drag))
        {
            drag.ResetDrag();
            Play(hit_line2);
            ShowGuide();
            return;
        }

        var lines = table.ClearLines();
        var bonus = ScoreRules.ClearBonus(lines);
        var marked = table.blocksNeedClear;
        Log.Info($"{numberTut} = {marked.Count}");
        if (marked.Count != Lessons.RequiredCells(numberTut))
        {
            table.RemoveBlocksNeedClear(drag);
            drag.ResetDrag();
            Play(hit_line2);
            ShowGuide();
            return;
        }

        AddMyScore(drag.shape?.totalBlock ?? 0, null);
        drag.ClearBlock();

        // One clip per number of lines; the scene may give fewer than six.
        if (lines is >= 1 and <= 6 && lines <= hits.Length)
        {
            Play(hits[lines - 1]);
        }

        if (marked.Count == 0)
        {
            CheckCanPlayMore(false, table);
        }
        else
        {
            var textCell = marked.Count == ScoreRules.OneLineCells ? marked[4] : null;
            AddMyScore(bonus, textCell);
            Run(IESyncTableClearBonus(drag.color, table));
        }

        Play(PlaceAud);
        CheckDrag(table);
    }

    /// <summary>Plays the game's clear of the marked cells (<see cref="ClearSequence"/>); after it the next lesson starts.</summary>
    public IEnumerator<Wait> IESyncTableClearBonus(int colorID, Table table) => ClearSequence.Play(this, table, Effects, colorID, NextLesson);

    /// <summary>The end-of-tray check: only when no lesson's piece holds a shape any more.</summary>
    public void CheckDrag(Table table)
    {
        if (IsTrayEmpty())
        {
            CheckCanPlayMore(false, table);
        }
    }

    /// <summary>Dims the pieces that fit nowhere and shows the hint when exactly one fits; the tutorial has no end of moves.</summary>
    public void CheckCanPlayMore(bool isNewInitDrag, Table table)
    {
        var (holding, fitting, lastFitting) = MarkFittingPieces(table);

        if (holding == 0)
        {
            return;
        }

        if (fitting == 1)
        {
            table.ShowHint(lastFitting);
        }
        else
        {
            table.HideHint();
        }
    }

    /// <summary>Marks the tutorial as done and starts the game.</summary>
    public void Play()
    {
        Store.SetInt(TutorialKey, 1);
        Store.Save();
        LoadGameScene();
    }

    /// <summary>Skip: the lessons count as done, and the game starts without their points.</summary>
    public void ResetGame() => Play();

    protected override void OnBegin()
    {
        if (listTable.Count == 0 || listDrags.Count < listTable.Count || listPlayPanel.Count < listTable.Count)
        {
            throw new InvalidOperationException($"{this} needs a piece and a panel for each of its {listTable.Count} boards; the scene has {listDrags.Count} pieces and {listPlayPanel.Count} panels");
        }

        aud = Node.Get<AudioPlayer>() ?? Node.Add<AudioPlayer>();
        InitScore();

        // The scene starts every lesson's board with the first frame, so a board is ready the moment it is shown.
        for (var j = 0; j < listPlayPanel.Count; j++)
        {
            listPlayPanel[j].Active = j == numberTut;
        }

        InitDrag();
        Play(start_play);
    }

    /// <summary>The piece is back in the tray unplayed: the guide shows the drag again.</summary>
    private void ShowGuide() => tut?.Active = true;

    private void NextLesson()
    {
        listPlayPanel[numberTut].Active = false;
        numberTut++;
        if (numberTut < listPlayPanel.Count)
        {
            // The last lesson's praise belongs to its board, not to the next one.
            Effects.EndPraise();
            listPlayPanel[numberTut].Active = true;
            ShowGuide();
            return;
        }

        listDrags[numberTut - 1].Node.Active = false;
        listPlayPanel[numberTut - 1].Active = true;
        if (StaticGlobal.In(Runtime) is { } shared)
        {
            shared.scoreTut = Score;
        }

        CallLater(PlayDelaySeconds, Play);
    }

    /// <summary>The tutorial's counts are cut towards zero; its best is shown beside its score but never stored.</summary>
    protected override ScoreKeeper CreateScoreKeeper() => new(this) { CountRoundsUp = false };
}
