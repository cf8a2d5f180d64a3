using System.Numerics;
using Cleargrid.Art;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;
using Cleargrid.Records;

namespace Cleargrid.Presentation;

/// <summary>
/// Lays out the statistics control beside the settings' and the panel it opens, in the settings panel's looks: the
/// figures, the chart of the last scores, the daily game's line and buttons, the reset with its question, and Close.
/// Build the panel's canvas after the scene's own, so it draws on top.
/// </summary>
public static class StatsPanelBuilder
{
    public const string OpenName = "stats";

    public const string CloseName = "stats-close";

    public const string ResetName = "stats-reset";

    public const string ResetYesName = "stats-reset-yes";

    public const string ResetNoName = "stats-reset-no";

    public const string ResetConfirmName = "stats-reset-confirm";

    public const string DailyName = "daily";

    public const string CopyName = "daily-copy";

    public const string PanelName = "stats-panel";

    public const string ResetQuestion = "Reset statistics?";

    /// <summary>Left of the settings control, across from the best score.</summary>
    public static readonly Vector2 OpenPosition = SettingsPanelBuilder.OpenPosition - new Vector2(130f, 0f);

    /// <summary>The captions of the figures, top to bottom.</summary>
    public static IReadOnlyList<string> Figures { get; } = ["Games played", "Average score", "Best score", "Longest combo", "Lines cleared", "Continues used"];

    private const float CardHeight = 1400f;

    private const float ChartWidth = 780f;

    private const float ChartHeight = 200f;

    private const float ChartBottom = -260f;

    private const float ButtonsApart = 205f;

    private static readonly Vector2 s_buttonSize = new(370f, 130f);

    private static readonly Rgba s_badge = Rgba.FromHex("#0B1736");

    /// <summary>
    /// Builds the control under <paramref name="header"/> and the panel on a canvas of its own, over
    /// <paramref name="book"/> and <paramref name="dailyBook"/>; <paramref name="onDaily"/> starts a date's daily game.
    /// </summary>
    public static StatsPanel Build(Node header, StatsBook book, DailyBook dailyBook, AudioPlayer sound, Action<DateOnly>? onDaily, DateOnly? playingDaily)
    {
        ArgumentNullException.ThrowIfNull(header);
        var runtime = header.Runtime;
        var art = SpriteArt.For(runtime);
        var overlay = SceneKit.Canvas(runtime, "stats");
        var root = overlay.CreateChild(PanelName);
        var stats = root.Add<StatsPanel>();
        stats.book = book;
        stats.dailyBook = dailyBook;
        stats.sound = sound;
        stats.click = SoundArt.For(runtime).ButtonClick;
        stats.onDaily = onDaily;
        stats.playingDaily = playingDaily;
        stats.chartHeight = ChartHeight;

        BuildOpenControl(header, art, stats.Open);

        var veil = PopupCard.Veil(root, "veil", art, blocksTouch: true);
        stats.panel = veil.Add<FadeGroup>();
        var card = PopupCard.Build(veil, art, CardHeight, "Statistics");
        for (var i = 0; i < Figures.Count; i++)
        {
            var y = 460f - (80f * i);
            SceneKit.Label(card, $"figure-{i}-caption", Figures[i], 52f, Palette.TextMuted, new Vector2(-130f, y), new Vector2(520f, 76f), TextAlign.Left);
            stats.figures.Add(SceneKit.Label(card, $"figure-{i}", "0", 52f, Palette.Text, new Vector2(270f, y), new Vector2(240f, 76f), TextAlign.Right));
        }

        SceneKit.Label(card, "chart-caption", $"Last {PlayerStats.RecentCount} scores", 44f, Palette.TextMuted, new Vector2(0f, ChartBottom + ChartHeight + 50f), new Vector2(780f, 64f));
        SceneKit.Image(card, "chart", art.Panel, Palette.Board.WithAlpha(0.8f), new Vector2(0f, ChartBottom + (ChartHeight / 2f)), new Vector2(ChartWidth + 30f, ChartHeight + 30f));
        var step = ChartWidth / PlayerStats.RecentCount;
        for (var i = 0; i < PlayerStats.RecentCount; i++)
        {
            var x = (-ChartWidth / 2f) + (step * (i + 0.5f));
            var bar = SceneKit.Image(card, $"bar-{i}", art.White, Palette.Accent, new Vector2(x, ChartBottom), new Vector2(step - 6f, ChartHeight)).Node.Get<UiRect>()!;
            bar.Pivot = new Vector2(0.5f, 0f);
            stats.bars.Add(bar);
        }

        stats.dailyLine = SceneKit.Label(card, "daily-line", "", 40f, Palette.Text, new Vector2(0f, -330f), new Vector2(820f, 70f));
        Button.Build(card, DailyName, "Daily", new Vector2(-ButtonsApart, -440f), s_buttonSize, art, ButtonLook.Primary, stats.PlayDaily);
        Button.Build(card, CopyName, "Copy result", new Vector2(ButtonsApart, -440f), s_buttonSize, art, PopupContinueBuilder.Secondary, stats.CopyResult);
        Button.Build(card, ResetName, "Reset", new Vector2(-ButtonsApart, -590f), s_buttonSize, art, PopupContinueBuilder.Secondary, stats.AskReset);
        Button.Build(card, CloseName, "Close", new Vector2(ButtonsApart, -590f), s_buttonSize, art, PopupContinueBuilder.Secondary, stats.Close);

        stats.resetConfirm = BuildResetConfirm(root, art, stats);
        return stats;
    }

    /// <summary>A badge like the settings' with three rising bars on it.</summary>
    private static void BuildOpenControl(Node header, SpriteArt art, Action open)
    {
        var control = SceneKit.Image(header, OpenName, art.Panel, s_badge.WithAlpha(0.85f), OpenPosition, new Vector2(112f, 112f));
        float[] heights = [28f, 48f, 68f];
        for (var i = 0; i < heights.Length; i++)
        {
            var bar = SceneKit.Image(control.Node, $"icon-bar-{i}", art.White, Palette.TextMuted, new Vector2(-24f + (24f * i), -34f), new Vector2(16f, heights[i])).Node.Get<UiRect>()!;
            bar.Pivot = new Vector2(0.5f, 0f);
        }

        control.Node.Add<Button>().OnClick = open;
    }

    /// <summary>The question over the panel: Yes (also Enter or Space) resets, No (also Esc) goes back.</summary>
    private static Node BuildResetConfirm(Node root, SpriteArt art, StatsPanel stats) =>
        PopupCard.Question(root, ResetConfirmName, art, ResetQuestion, ("The figures and the chart", "start again; daily bests stay."), (ResetYesName, stats.ConfirmReset), (ResetNoName, stats.CancelReset)).Veil;
}
