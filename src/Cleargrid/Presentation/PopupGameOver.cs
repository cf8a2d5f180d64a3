using System.Globalization;
using Cleargrid.Engine.Animation;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Sequences;
using Cleargrid.Engine.UI;

namespace Cleargrid.Presentation;

/// <summary>
/// The result popup of a finished game: it fades in, counts the final score up with a looping tick, shows the
/// stars and, for a new best score, says so and makes the crown swing and pulse. It has no way to close; it stays up until
/// the scene is left.
/// </summary>
public sealed class PopupGameOver : Behavior
{
    public const float FadeSeconds = 0.3f;

    public const float CountSeconds = 1f;

    public const float StarStepSeconds = 0.3f;

    /// <summary>The final score, counted up.</summary>
    public UiLabel? scoreGameOverTxt;

    /// <summary>The best score, exactly as the caller hands it in.</summary>
    public UiLabel? highScoreGameOverTxt;

    /// <summary>The star burst, shown first.</summary>
    public Node? effStar;

    /// <summary>The full stars, shown one star step after <see cref="effStar"/>.</summary>
    public Node? starfull;

    /// <summary>The crown, animated only for a new best score.</summary>
    public Node? crow;

    /// <summary>Says "New best!"; shown only when the game set a new best score.</summary>
    public Node? newBest;

    /// <summary>The panel whose opacity fades in; its node also carries the image that starts catching touches once it is in.</summary>
    public FadeGroup? gameOverPanel;

    /// <summary>Loops while the score counts up.</summary>
    public AudioClip? spin;

    /// <summary>The audio player on this node, fetched when first enabled.</summary>
    public AudioPlayer? aud;

    /// <summary>True once <see cref="Show"/> has made the panel visible.</summary>
    public bool IsShown => gameOverPanel is { } panel && panel.Node.ActiveInTree;

    /// <summary>
    /// Starts the whole sequence and returns at once: <paramref name="_OnShow"/> runs when the fade-in is done
    /// (while the score is still counting), <paramref name="_SoundPlay"/> when the full stars appear.
    /// </summary>
#pragma warning disable IDE1006 // The parameters keep their established names: callers may pass them by name.
    public void Show(bool isHighScore, int _score, string _highScore, Action? _OnShow, Action? _SoundPlay)
#pragma warning restore IDE1006
    {
        var panel = gameOverPanel ?? throw new InvalidOperationException($"{this} has no gameOverPanel to show");
        if (highScoreGameOverTxt is not null)
        {
            highScoreGameOverTxt.Text = _highScore ?? "";
        }

        if (newBest is not null)
        {
            // A score of 0 beside a best of 0 still counts as a best, but nothing is new to announce.
            newBest.Active = isHighScore && _score > 0;
        }

        panel.Alpha = 0f;
        panel.Node.Active = true;
        panel.FadeTo(1f, FadeSeconds).OnDone(() => CountUp(panel, isHighScore, _score, _OnShow, _SoundPlay));
    }

    /// <summary>The steps after the count-up: the burst, the full stars, and for a new best the crown's swing and pulse.</summary>
#pragma warning disable IDE1006 // The parameters keep their established names: callers may pass them by name.
    public IEnumerator<Wait> StarEffect(bool isHighScore, Action? _SoundPlay)
#pragma warning restore IDE1006
    {
        if (effStar is not null)
        {
            effStar.Active = true;
        }

        yield return Wait.Seconds(StarStepSeconds);
        if (starfull is not null)
        {
            starfull.Active = true;
        }

        _SoundPlay?.Invoke();
        yield return Wait.Seconds(StarStepSeconds);
        if (!isHighScore || crow is null)
        {
            yield break;
        }

        // An even number of reversing swings ends the crown where it started.
        crow.RotateTo(20f, 0.05f).WithLoops(10, LoopMode.Reverse);
        crow.ScaleTo(1.4f, 0.4f);
        crow.ScaleTo(1f, 0.5f).WithDelay(0.4);
    }

    protected override void OnActivated() => aud ??= Node.Get<AudioPlayer>();

    private void CountUp(FadeGroup panel, bool isHighScore, int score, Action? onShow, Action? soundPlay)
    {
        if (panel.Node.Get<UiImage>() is { } veil)
        {
            veil.BlocksTouch = true;
        }

        aud ??= Node.Get<AudioPlayer>();
        if (aud is not null)
        {
            aud.Stop();
            aud.Clip = spin;
            aud.Loop = true;
            aud.Play();
        }

        // The count stops one short and the end shows the exact score; a score of 0 would otherwise count to -1.
        var last = Math.Max(score - 1, 0);
        Runtime.Tweens.Integer(0, last, CountSeconds, ShowScore, this).OnDone(() =>
        {
            aud?.Stop();
            ShowScore(score);
            Run(StarEffect(isHighScore, soundPlay));
        });
        onShow?.Invoke();
    }

    private void ShowScore(int value)
    {
        if (scoreGameOverTxt is not null)
        {
            scoreGameOverTxt.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
