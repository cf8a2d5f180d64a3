using System.Numerics;
using Cleargrid.Board;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Sequences;
using Cleargrid.Game;
using Cleargrid.Pieces;
using Cleargrid.Rules;
using Cleargrid.Shared;

namespace Cleargrid.Tutorial;

/// <summary>
/// The controller of the tutorial scene: one lesson at a time, each a board of its own and one piece of a fixed
/// shape. A drop is kept only when it clears exactly the lesson's cells; it is then the rules' drop, scored and played
/// as a game move is, and moves on to the next lesson. After the last one the score goes to the game and the game scene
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

    /// <summary>Each lesson's piece: its fixed shape and turn, in a colour drawn from the run's source.</summary>
    public void InitDrag()
    {
        for (var j = 0; j < listTable.Count; j++)
        {
            var piece = listDrags[j];
            var board = listTable[j];
            piece.SetListColorSprite(board.listSpriteColor);
            var orientation = Lessons.Orientation(j);
            var dealer = new Dealer(Random, TierTable.Catalogue, board.listSpriteColor.Count);
            piece.Show(dealer.Deal((int)Lessons.ShapeType(j), orientation.x == 1, orientation.y == 1));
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
    /// The release of the held piece. Unlike the game, the lines are weighed before anything changes: a drop that does
    /// not clear exactly the lesson's cells is refused and scores nothing. A kept one is the rules' drop on the
    /// lesson's board, played as the game plays its drops; its clear leads to the next lesson.
    /// </summary>
    public void PlaceDrag(DragDetect drag, Table table)
    {
        ArgumentNullException.ThrowIfNull(drag);
        ArgumentNullException.ThrowIfNull(table);
        isDrag = false;
        var anchor = table.PointToCellPos(drag);
        var cells = drag.Piece is { } held ? Placement.Cells(table.Blocks, held.Form, anchor.x, anchor.y) : 0UL;
        if (cells == 0)
        {
            RefuseDrop(drag);
            return;
        }

        Placement.Completes(table.Blocks, cells, out var lineCells);
        var clearing = BitOperations.PopCount(lineCells);
        Log.Info($"{numberTut} = {clearing}");
        if (clearing != Lessons.RequiredCells(numberTut))
        {
            table.HideAllBlur();
            RefuseDrop(drag);
            return;
        }

        var piece = drag.Piece!.Value;
        drag.Show(null);
        PlayDrop(table, piece, Placement.Place(table.Blocks, Scores.Card, piece, cells));
    }

    /// <summary>Plays the game's clear of the marked cells (<see cref="ClearSequence"/>); after it the next lesson starts.</summary>
    public IEnumerator<Wait> IESyncTableClearBonus(int colorID, Table table) => ClearSequence.Play(this, table, Effects, colorID, AfterClear);

    /// <summary>Marks the tutorial as done and starts the game; lessons' points waiting for the running game keep waiting.</summary>
    public void Play() => Finish(null);

    /// <summary>Skip: the lessons count as done, and the game starts without their points.</summary>
    public void ResetGame() => Play();

    /// <summary>After the last lesson: the lessons count as done, and the game scene loads with their points.</summary>
    private void PlayWithPoints() => Finish(Score);

    private void Finish(int? points)
    {
        Store.SetInt(TutorialKey, 1);
        Store.Save();
        if (points is { } handed && ScenesManager.In(Runtime) is { } scenes)
        {
            scenes.LoadGame(handed);
        }
        else
        {
            LoadGameScene();
        }
    }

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

    /// <summary>One clip per number of lines; the scene may give fewer than six.</summary>
    protected override void PlayClearSound(int lines)
    {
        if (lines is >= 1 and <= 6 && lines <= hits.Length)
        {
            Play(hits[lines - 1]);
        }
    }

    /// <summary>A lesson's clear leads to the next lesson.</summary>
    protected override void AfterClear() => NextLesson();

    /// <summary>A refused drop sends the piece home, and the guide shows the drag again.</summary>
    protected override void RefuseDrop(DragDetect drag)
    {
        base.RefuseDrop(drag);
        ShowGuide();
    }

    /// <summary>The piece is back in the tray unplayed: the guide shows the drag again.</summary>
    private void ShowGuide() => tut?.Active = true;

    private void NextLesson()
    {
        listPlayPanel[numberTut].Active = false;
        numberTut++;
        if (numberTut < listPlayPanel.Count)
        {
            // A lesson is a board of its own: no combo carries over. The last lesson's praise belongs to its board.
            Scores.Card.EndCombo();
            Effects.EndPraise();
            listPlayPanel[numberTut].Active = true;
            ShowGuide();
            return;
        }

        listDrags[numberTut - 1].Node.Active = false;
        listPlayPanel[numberTut - 1].Active = true;
        CallLater(PlayDelaySeconds, PlayWithPoints);
    }

    /// <summary>The tutorial's counts are cut towards zero; its best is shown beside its score but never stored.</summary>
    protected override ScoreKeeper CreateScoreKeeper() => new(this) { CountRoundsUp = false };
}
