using Cleargrid.Board;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Pooling;
using Cleargrid.Engine.Sequences;
using Cleargrid.Engine.UI;
using Cleargrid.Pieces;
using Cleargrid.Presentation;
using Cleargrid.Rules;
using Cleargrid.Shared;

namespace Cleargrid.Game;

/// <summary>
/// What the game's and the tutorial's controllers share: the pieces the player drags, the score keeping with its
/// labels and floating texts, the clear effects, the sounds of a drag and a drop, and the one flow that plays a drop
/// the rules made (<see cref="PlayDrop"/>). The scene builders fill these members by name on either controller.
/// </summary>
public abstract class PlayController : Behavior
{
    private ScoreKeeper? _scores;
    private Action? _afterClear;

    /// <summary>The pieces the player drags, in tray order.</summary>
    public List<DragDetect> listDrags = [];

    /// <summary>Pool template names of the break effects, one per colour index.</summary>
    public List<string> listEffectBreak
    {
        get => Effects.BreakTemplates;
        set => Effects.BreakTemplates = value ?? throw new ArgumentNullException(nameof(value));
    }

    public UiLabel? scoreTxt
    {
        get => Scores.ScoreLabel;
        set => Scores.ScoreLabel = value;
    }

    public UiLabel? highScoreTxt
    {
        get => Scores.HighScoreLabel;
        set => Scores.HighScoreLabel = value;
    }

    /// <summary>Parent of the floating score texts, in canvas units.</summary>
    public Node? effTransform
    {
        get => Scores.FloatingTextParent;
        set => Scores.FloatingTextParent = value;
    }

    /// <summary>Pool template name of a floating score text (a node with a <see cref="UiLabel"/>).</summary>
    public string? effScore
    {
        get => Scores.FloatingTextTemplate;
        set => Scores.FloatingTextTemplate = value;
    }

    /// <summary>Pool template name of the praise text (a node with a <see cref="SpriteView"/>) shown after large clears.</summary>
    public string? templateEffTxt
    {
        get => Effects.PraiseTemplate;
        set => Effects.PraiseTemplate = value;
    }

    /// <summary>The three praise texts, by <see cref="ScoreRules.PraiseIndex"/>.</summary>
    public List<Sprite> listEffTxtSprite
    {
        get => Effects.PraiseSprites;
        set => Effects.PraiseSprites = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The scene's pool of effects and texts.</summary>
    public NodePool? pool
    {
        get => Scores.Pool;
        set
        {
            Scores.Pool = value;
            Effects.Pool = value;
        }
    }

    /// <summary>Parent of the break effects, in canvas units.</summary>
    public Node? effBreakParent
    {
        get => Effects.BreakParent;
        set => Effects.BreakParent = value;
    }

    /// <summary>Parent of the praise text, which stands at a world position and sizes itself in canvas units.</summary>
    public Node? effWorld
    {
        get => Effects.PraiseParent;
        set => Effects.PraiseParent = value;
    }

    public AudioClip? block_select_2;

    /// <summary>The clear sounds, rising in pitch: the game plays them in turn, the tutorial by the number of lines cleared.</summary>
    public AudioClip[] hits = [];

    public AudioClip? hit_line2;

    public AudioClip? PlaceAud;

    public AudioClip? start_play;

    /// <summary>The audio player on the controller's own node; every clip is a one-shot on it, so sounds overlap.</summary>
    public AudioPlayer? aud;

    public int Score => Scores.Score;

    public int HighScore => Scores.HighScore;

    /// <summary>The running score count-up.</summary>
    public Routine? sequenceScore => Scores.ScoreCount;

    /// <summary>The pick-up sound of the current drag has been played.</summary>
    public bool isDrag;

    /// <summary>The score, the best score and their labels.</summary>
    public ScoreKeeper Scores => _scores ??= CreateScoreKeeper();

    /// <summary>The break effects and praise words of a clear.</summary>
    public ClearEffects Effects { get; } = new();

    /// <summary>Adds <paramref name="score"/> with a counting label; more than 10 points also rise as a "+" text, at <paramref name="slot"/> or high in the middle.</summary>
    public void AddMyScore(int score, Slot? slot) => Scores.Add(score, slot);

    /// <summary>Counts the score label from the score now to <paramref name="_target"/> points more over 0.5 s.</summary>
#pragma warning disable IDE1006 // The parameter keeps its established name: callers may pass it by name.
    public IEnumerator<Wait> ScoreTxtCountTo(int _target) => Scores.CountTo(_target);
#pragma warning restore IDE1006

    /// <summary>How this controller keeps its score; made on first use.</summary>
    protected virtual ScoreKeeper CreateScoreKeeper() => new(this);

    /// <summary>The first moving frame of a drag plays the pick-up sound; later frames of the same drag do not.</summary>
    protected void PlayPickUpOnce()
    {
        if (!isDrag)
        {
            isDrag = true;
            Play(block_select_2);
        }
    }

    /// <summary>
    /// Plays a drop that the rules made on <paramref name="board"/>, the one drop flow of the game and the lessons: the
    /// count-up of the piece's points; for a clear its sound, the marks, the bonus rising over a single cleared line
    /// (else high in the middle) and the clear's effects, after which <see cref="AfterClear"/> runs; then the
    /// placement's sound. The hooks around that sound are where the two differ.
    /// </summary>
    protected void PlayDrop(Table board, TrayPiece piece, DropResult drop)
    {
        ArgumentNullException.ThrowIfNull(board);
        var blocks = piece.Form.Blocks;
        Scores.Show(blocks, null);
        if (drop.Lines > 0)
        {
            PlayClearSound(drop.Lines);
            board.MarkCleared(drop.ClearedCells);
            var marked = board.blocksNeedClear;
            Scores.Show(drop.Points - blocks, marked.Count == ScoreRules.OneLineCells ? marked[4] : null);
            Run(ClearSequence.Play(this, board, Effects, piece.Colour, _afterClear ??= AfterClear));
        }

        BeforePlaceSound(drop);
        Play(PlaceAud);
        AfterDrop(drop);
    }

    /// <summary>A drop the rules refused: the piece goes home with its sound.</summary>
    protected virtual void RefuseDrop(DragDetect drag)
    {
        ArgumentNullException.ThrowIfNull(drag);
        drag.ResetDrag();
        Play(hit_line2);
    }

    /// <summary>The sound of a clear of <paramref name="lines"/> lines.</summary>
    protected abstract void PlayClearSound(int lines);

    /// <summary>What follows a clear once its effects have played.</summary>
    protected abstract void AfterClear();

    /// <summary>What a drop brings before the placement's sound.</summary>
    protected virtual void BeforePlaceSound(DropResult drop)
    {
    }

    /// <summary>What a drop brings after the placement's sound.</summary>
    protected virtual void AfterDrop(DropResult drop)
    {
    }

    /// <summary>Loads the game scene, through the scene manager when the run has one.</summary>
    protected void LoadGameScene() => LoadScene(Scenes.Game);

    /// <summary>Loads the scene <paramref name="name"/>, through the scene manager when the run has one.</summary>
    protected void LoadScene(string name)
    {
        if (ScenesManager.In(Runtime) is { } scenes)
        {
            scenes.SceneLoad(name);
        }
        else
        {
            Runtime.LoadScene(name);
        }
    }

    protected void Play(AudioClip? clip) => aud?.PlayOneShot(clip);
}
