using System.Globalization;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Input;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;
using Cleargrid.Platform;
using Cleargrid.Records;

namespace Cleargrid.Presentation;

/// <summary>
/// The statistics panel, opened by the control beside the settings: the figures of every ended game, the last
/// scores as a chart, the daily game with its streak and the copy of its result, and a reset that asks first.
/// While open it keeps every key from the game below.
/// </summary>
public sealed class StatsPanel : Behavior, IKeyTarget
{
    public StatsBook? book;

    public DailyBook? dailyBook;

    public FadeGroup? panel;

    /// <summary>The values of the six figures, in the order of <see cref="StatsPanelBuilder.Figures"/>.</summary>
    public List<UiLabel> figures = [];

    /// <summary>The chart's bars, oldest score first; a bar is hidden where there is no score yet.</summary>
    public List<UiRect> bars = [];

    public float chartHeight = 200f;

    public UiLabel? dailyLine;

    public Node? resetConfirm;

    /// <summary>Starts the daily game of the date given.</summary>
    public Action<DateOnly>? onDaily;

    /// <summary>The date of the daily game the scene plays; none for the running game.</summary>
    public DateOnly? playingDaily;

    /// <summary>Today, on the player's clock.</summary>
    public Func<DateOnly> today = static () => DateOnly.FromDateTime(DateTime.Now);

    public AudioPlayer? sound;

    public AudioClip? click;

    private readonly PanelFade _fade = new();

    public bool IsOpen => _fade.IsOpen(panel);

    public bool IsAskingReset => IsOpen && resetConfirm is { ActiveInTree: true };

    public void Open()
    {
        _fade.In(Panel);
        ShowResetConfirm(false);
        Refresh();
        Click();
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        Click();
        _fade.Out(Panel);
    }

    public void AskReset()
    {
        if (!IsOpen)
        {
            return;
        }

        ShowResetConfirm(true);
        Click();
    }

    public void CancelReset()
    {
        if (!IsAskingReset)
        {
            return;
        }

        ShowResetConfirm(false);
        Click();
    }

    public void ConfirmReset()
    {
        if (!IsAskingReset)
        {
            return;
        }

        book?.Reset();
        Log.Info("the statistics were reset");
        ShowResetConfirm(false);
        Refresh();
        Click();
    }

    public void PlayDaily()
    {
        if (!IsOpen || IsAskingReset || onDaily is null)
        {
            return;
        }

        Close();
        onDaily(today());
    }

    /// <summary>
    /// Puts the result of the daily game in play (else of the last date played) on the clipboard; with no result
    /// yet, says so in the log and copies nothing.
    /// </summary>
    public void CopyResult()
    {
        if (!IsOpen || IsAskingReset)
        {
            return;
        }

        Click();
        var date = playingDaily ?? dailyBook?.LastPlayed;
        if (date is not { } day || dailyBook?.BestOf(day) is not { } best)
        {
            Log.Info("no daily game has ended yet; nothing was copied");
            return;
        }

        if (Runtime.Services.TryGet<IClipboard>() is { } clipboard)
        {
            clipboard.SetText(DailyBook.ResultText(day, best));
        }
    }

    public bool OnKey(Key key)
    {
        if (!IsOpen)
        {
            return false;
        }

        if (IsAskingReset)
        {
            if (key == Key.Escape)
            {
                CancelReset();
            }
            else if (key is Key.Enter or Key.Space)
            {
                ConfirmReset();
            }
        }
        else if (key is Key.Escape or Key.Enter)
        {
            Close();
        }

        // Full screen is the window's own business; everything else stays out of the game while the panel is open.
        return key != Key.F11;
    }

    private void Refresh()
    {
        var stats = book?.Stats ?? new PlayerStats();
        long[] values = [stats.games, stats.AverageScore, stats.bestScore, stats.bestCombo, stats.linesCleared, stats.continuesUsed];
        for (var i = 0; i < figures.Count && i < values.Length; i++)
        {
            figures[i].Text = values[i].ToString("N0", CultureInfo.InvariantCulture);
        }

        var top = Math.Max(1, stats.recent.Count == 0 ? 1 : stats.recent.Max());
        for (var i = 0; i < bars.Count; i++)
        {
            // The newest score stands at the right end of the chart.
            var index = stats.recent.Count - bars.Count + i;
            var bar = bars[i];
            bar.Node.Active = index >= 0;
            if (index >= 0)
            {
                bar.Size = bar.Size with { Y = Math.Max(4f, chartHeight * stats.recent[index] / top) };
            }
        }

        if (dailyLine is not null)
        {
            dailyLine.Text = DailyText();
        }
    }

    private string DailyText()
    {
        var day = today();
        var streak = dailyBook?.Streak(day) ?? 0;
        var best = dailyBook?.BestOf(playingDaily ?? day);
        var bestText = best is { } b ? b.ToString("N0", CultureInfo.InvariantCulture) : "not yet";
        var streakText = streak == 1 ? "1 day" : $"{streak.ToString(CultureInfo.InvariantCulture)} days";

        // Short enough for the card at the line's size, also with a best in the thousands and a long streak.
        return $"Daily {DailyBook.DateText(playingDaily ?? day)}: {bestText}, streak {streakText}";
    }

    private void ShowResetConfirm(bool shown)
    {
        if (resetConfirm is not null)
        {
            resetConfirm.Active = shown;
        }
    }

    private FadeGroup Panel => panel ?? throw new InvalidOperationException($"{this} has no panel");

    private void Click() => sound?.PlayOneShot(click);
}
