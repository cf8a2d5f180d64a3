using System.Globalization;
using System.Numerics;
using Cleargrid.Board;
using Cleargrid.Engine.Animation;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Pooling;
using Cleargrid.Engine.Sequences;
using Cleargrid.Engine.UI;
using Cleargrid.Rules;

namespace Cleargrid.Game;

/// <summary>
/// The labels of a game's score and best (the rules' <see cref="ScoreCard"/>, which <see cref="Card"/> names) and the
/// best's keeping in the store: the score label counts up to each addition the card took, the best follows a score
/// that passes it, and additions above 10 points rise as a floating "+" text. The best's label never shows less than
/// the score's: while a best is being beaten it counts with the score. Routines and animations belong to the owner.
/// </summary>
public sealed class ScoreKeeper
{
    /// <summary>Additions up to this many points get no floating text; a placement's own block points never do.</summary>
    public const int FloatingTextMinExclusive = 10;

    public const float FloatingTextRise = 100f;

    public const float FloatingTextRiseSeconds = 0.4f;

    public const float FloatingTextFadeSeconds = 0.3f;

    public const float FloatingTextHoldSeconds = 1f;

    /// <summary>The floating text of a clear without a text cell stands at (0, 3) in this size.</summary>
    public const float FloatingTextCentreFontSize = 140f;

    public const float ScoreCountSeconds = 0.5f;

    public const string HighScoreKey = "highscore";

    /// <summary>Over the top of the board: the text's rise ends below the score's digits.</summary>
    public static readonly Vector3 FloatingTextCentre = new(0f, 2.3f, 0f);

    private readonly Behavior _owner;
    private float _floatingTextFontSize = -1f;
    private int _shownBest;

    // The score the label has been told to reach: the card's, once the additions of a move have been shown.
    private int _counted;

    // The best as the store holds it, so that a best reached since is written and an unchanged one is not.
    private int _storedBest;

    public ScoreKeeper(Behavior owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _owner = owner;
    }

    /// <summary>The score and the best shown; the game's model holds the game's, the lessons hold their own.</summary>
    public ScoreCard Card { get; set; } = new();

    public int Score => Card.Score;

    public int HighScore => Card.Best;

    public UiLabel? ScoreLabel { get; set; }

    public UiLabel? HighScoreLabel { get; set; }

    /// <summary>Parent of the floating score texts, in canvas units.</summary>
    public Node? FloatingTextParent { get; set; }

    /// <summary>Pool template name of a floating score text (a node with a <see cref="UiLabel"/>).</summary>
    public string? FloatingTextTemplate { get; set; }

    public NodePool? Pool { get; set; }

    /// <summary>The running score count-up.</summary>
    public Routine? ScoreCount { get; set; }

    /// <summary>Whether the counting label rounds up (the game) or cuts towards zero (the tutorial).</summary>
    public bool CountRoundsUp { get; set; } = true;

    /// <summary>The best score from the store, shown in its label; without one, both stay as they are.</summary>
    public void LoadBest()
    {
        var store = _owner.Runtime.Store;
        if (!store.HasKey(HighScoreKey))
        {
            return;
        }

        // Two fallbacks tell a stored text from a stored number, whatever the number is.
        var stored = store.GetInt(HighScoreKey, int.MinValue);
        if (stored == int.MinValue && store.GetInt(HighScoreKey, int.MaxValue) == int.MaxValue)
        {
            _owner.Runtime.Log.Error($"the stored \"{HighScoreKey}\" is not a whole number; the best score starts at 0");
            return;
        }

        Card.KeepBest(stored);
        _storedBest = stored;
        ShowBest(HighScore);
    }

    /// <summary>Shows the card as it stands, at once: a new game's score, a resumed one's, the best they raised.</summary>
    public void ShowCard()
    {
        ScoreCount?.Stop();
        _counted = Score;
        ShowScore(Score);
        if (HighScore > _shownBest)
        {
            ShowBest(HighScore);
        }
    }

    /// <summary>Writes the best score to the store.</summary>
    public void SaveBest()
    {
        var store = _owner.Runtime.Store;
        store.SetInt(HighScoreKey, HighScore);
        store.Save();
        _storedBest = HighScore;
    }

    /// <summary>
    /// Puts a best reached since the last write into the store, for the caller's next save to take to disk; true
    /// when it did. An unchanged best is left alone.
    /// </summary>
    public bool StageRisenBest()
    {
        if (HighScore <= _storedBest)
        {
            return false;
        }

        _owner.Runtime.Store.SetInt(HighScoreKey, HighScore);
        _storedBest = HighScore;
        return true;
    }

    /// <summary>Adds <paramref name="points"/> to the card and shows them as <see cref="Show"/> does.</summary>
    public void Add(int points, Slot? slot)
    {
        Card.Add(points);
        Show(points, slot);
    }

    /// <summary>
    /// Shows <paramref name="points"/> that the card has taken with a counting label; more than 10 points also rise as
    /// a "+" text, at <paramref name="slot"/> or high in the middle.
    /// </summary>
    public void Show(int points, Slot? slot)
    {
        ScoreCount?.Stop();
        ScoreCount = _owner.Run(CountTo(points));
        _counted += points;
        FollowBest();

        if (points > FloatingTextMinExclusive)
        {
            ShowFloatingText(points, slot);
        }
    }

    /// <summary>Counts the score label from the score shown last to <paramref name="points"/> points more over 0.5 s, rounded as <see cref="CountRoundsUp"/> says.</summary>
    public IEnumerator<Wait> CountTo(int points)
    {
        var start = _counted;
        var target = _counted + points;
        var timer = 0f;
        while (timer < ScoreCountSeconds)
        {
            var shown = start + ((target - start) * timer / ScoreCountSeconds);
            ShowScore((int)(CountRoundsUp ? MathF.Ceiling(shown) : shown));
            yield return Wait.NextFrame;
            timer += _owner.Runtime.DeltaTime;
        }

        ShowScore(target);
    }

    /// <summary>
    /// Follows a best that the score raised. The best's label is carried along by the score's count-up, so it is never
    /// below the score on screen; without a count-up running it shows the new best at once.
    /// </summary>
    public void FollowBest()
    {
        if (HighScore > _shownBest && ScoreCount is not { IsRunning: true })
        {
            ShowBest(HighScore);
        }
    }

    private void ShowFloatingText(int points, Slot? slot)
    {
        if (Pool is null || FloatingTextParent is null || string.IsNullOrEmpty(FloatingTextTemplate))
        {
            return;
        }

        var text = Pool.Take(FloatingTextTemplate, FloatingTextParent);
        var label = text.Require<UiLabel>();
        if (_floatingTextFontSize < 0f)
        {
            _floatingTextFontSize = label.FontSize;
        }

        label.Alpha = 0f;
        text.LocalScale = Vector3.One;
        label.Text = "+" + points.ToString(CultureInfo.InvariantCulture);
        float y0;
        if (slot is not null)
        {
            // A pooled text may come back from a centred clear; a text at a cell has the template's size.
            label.FontSize = _floatingTextFontSize;
            var cell = slot.Node.Position;
            text.Position = new Vector3(cell.X, cell.Y, 10f);
            y0 = text.LocalPosition.Y;
            text.LocalPosition = text.LocalPosition with { Z = 0f };
        }
        else
        {
            label.FontSize = FloatingTextCentreFontSize;
            text.Position = FloatingTextCentre;
            y0 = text.LocalPosition.Y;
            text.LocalPosition = new Vector3(0f, y0, 0f);
        }

        var owner = Pool;
        text.MoveLocalYTo(y0 + FloatingTextRise, FloatingTextRiseSeconds);
        label.FadeTo(1f, FloatingTextFadeSeconds).OnDone(() =>
            label.FadeTo(0f, FloatingTextFadeSeconds).WithDelay(FloatingTextHoldSeconds).OnDone(() => NodePool.ReturnOrHide(owner, text)));
    }

    private void ShowScore(int value)
    {
        SetText(ScoreLabel, value);
        if (value > _shownBest)
        {
            ShowBest(Math.Min(value, HighScore));
        }
    }

    private void ShowBest(int value)
    {
        _shownBest = value;
        SetText(HighScoreLabel, value);
    }

    private static void SetText(UiLabel? label, int value)
    {
        if (label is not null)
        {
            label.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
