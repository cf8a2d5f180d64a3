using System.Globalization;
using Cleargrid.Lab.Figures;
using Cleargrid.Lab.Play;
using Cleargrid.Lab.Runs;
using Cleargrid.Lab.Tables;
using Cleargrid.Pieces;
using Spectre.Console;
using Spectre.Console.Rendering;

namespace Cleargrid.Lab.Reports;

/// <summary>The report on a terminal: a live progress bar while the games run, then the figures as tables.</summary>
public static class ConsoleReport
{
    /// <summary>Runs <paramref name="work"/> under a progress bar of <paramref name="games"/> games; the work reports each finished game.</summary>
    public static LabResult WithProgress(IAnsiConsole console, string label, int games, Func<Action<int>, LabResult> work)
    {
        ArgumentNullException.ThrowIfNull(console);
        ArgumentNullException.ThrowIfNull(work);
        if (!console.Profile.Capabilities.Interactive)
        {
            // A log or a pipe gets one line a table instead of a bar redrawn in place.
            var quiet = work(_ => { });
            console.MarkupLine(Markup.Escape($"{label}: {quiet.Games.Count:N0} games in {quiet.Elapsed.TotalSeconds:N1} s"));
            return quiet;
        }

        var done = 0;
        LabResult? result = null;
        console.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new GamesPerSecondColumn(), new ElapsedTimeColumn())
            .Start(context =>
            {
                var task = context.AddTask(Markup.Escape(label), maxValue: Math.Max(1, games));
                var running = Task.Run(() => work(_ => Interlocked.Increment(ref done)));
                while (!((IAsyncResult)running).AsyncWaitHandle.WaitOne(100))
                {
                    task.Value = Volatile.Read(ref done);
                }

                // A failed run ends the bar where it stopped and lets the error through.
                result = running.GetAwaiter().GetResult();
                task.Value = task.MaxValue;
                context.Refresh();
            });
        return result!;
    }

    public static void Write(IAnsiConsole console, TableFigures figures, LabResult result, TableFigures? baseline, LabResult? baselineResult)
    {
        ArgumentNullException.ThrowIfNull(console);
        ArgumentNullException.ThrowIfNull(figures);
        ArgumentNullException.ThrowIfNull(result);
        console.MarkupLine(Markup.Escape(Heading(result)));
        console.Write(Summary(figures, result, baseline, baselineResult));
        console.Write(TierReach(figures, result, baseline, baselineResult?.Table));
        foreach (var table in Dealing(figures, console.Profile.Width).Concat(baseline is null ? [] : Dealing(baseline, console.Profile.Width)))
        {
            console.Write(table);
        }

        if (baseline is not null)
        {
            console.MarkupLine(Markup.Escape(Verdict(figures, baseline)));
        }
    }

    /// <summary>One sentence on the mean score against the baseline's.</summary>
    public static string Verdict(TableFigures figures, TableFigures baseline)
    {
        ArgumentNullException.ThrowIfNull(figures);
        ArgumentNullException.ThrowIfNull(baseline);
        var text = $"Mean score {Numbers.Plain(figures.Score.Mean)} with {figures.Table} against {Numbers.Plain(baseline.Score.Mean)} with {baseline.Table}";
        if (baseline.Score.Mean <= 0 || figures.Score.Mean <= 0)
        {
            return text + ".";
        }

        var ratio = figures.Score.Mean / baseline.Score.Mean;
        return ratio >= 1
            ? $"{text}: {Numbers.Plain(ratio, 2)} times as high."
            : $"{text}: {Numbers.Share(ratio)} of the baseline's.";
    }

    private static Table Summary(TableFigures figures, LabResult result, TableFigures? baseline, LabResult? baselineResult)
    {
        var table = new Table().AddColumn("figure").AddColumn(new TableColumn(Markup.Escape(figures.Table)).RightAligned());
        if (baseline is not null)
        {
            table.AddColumn(new TableColumn(Markup.Escape(baseline.Table)).RightAligned()).AddColumn(new TableColumn("difference").RightAligned());
        }

        void Row(string name, Func<TableFigures, double> value, int decimals = 1, bool share = false)
        {
            var own = value(figures);
            var cells = new List<string> { name, share ? Numbers.Share(own) : Numbers.Plain(own, decimals) };
            if (baseline is not null)
            {
                var other = value(baseline);
                cells.Add(share ? Numbers.Share(other) : Numbers.Plain(other, decimals));
                cells.Add(share ? Numbers.ShareDifference(own, other) : Numbers.Difference(own, other, decimals));
            }

            table.AddRow([.. cells.Select(Markup.Escape)]);
        }

        var speed = new List<string> { "games/s", Numbers.Plain(result.GamesPerSecond, 0) };
        if (baselineResult is not null)
        {
            speed.Add(Numbers.Plain(baselineResult.GamesPerSecond, 0));
            speed.Add(string.Empty);
        }

        table.AddRow([.. speed]);
        Row("score mean", f => f.Score.Mean);
        Row("score median", f => f.Score.Median);
        Row("score p10", f => f.Score.P10);
        Row("score p90", f => f.Score.P90);
        Row("score max", f => f.Score.Max, 0);
        Row("moves per game", f => f.Moves.Mean);
        Row("clears per game", f => f.ClearsPerGame);
        Row("lines per clear", f => f.LinesPerClear, 2);
        Row("clears of 2+ lines", f => 1 - f.ClearsByLines[0], share: true);
        Row("longest combo, mean", f => f.LongestCombo.Mean, 2);
        Row("longest combo, max", f => f.LongestCombo.Max, 0);
        Row("ended: no move left", f => f.Ends[GameEnd.MovesOver], share: true);
        Row("ended: redraw bound", f => f.Ends[GameEnd.RedrawBound], share: true);
        Row($"stopped at {result.Settings.MaxMoves} moves", f => f.Ends[GameEnd.MoveLimit], share: true);
        return table;
    }

    private static Table TierReach(TableFigures figures, LabResult result, TableFigures? baseline, LabTable? baselineTable)
    {
        var table = new Table().Title("[bold]games that reach each tier[/]").AddColumn("tier").AddColumn(new TableColumn("from score").RightAligned())
            .AddColumn(new TableColumn(Markup.Escape(figures.Table)).RightAligned());
        if (baseline is not null)
        {
            table.AddColumn(new TableColumn(Markup.Escape(baseline.Table)).RightAligned()).AddColumn(new TableColumn("difference").RightAligned());
        }

        var tiers = Math.Max(figures.TierReach.Count, baseline?.TierReach.Count ?? 0);
        for (var t = 0; t < tiers; t++)
        {
            var from = FromScore(result.Table, t);
            if (baselineTable is not null && FromScore(baselineTable, t) is { Length: > 0 } theirs && theirs != from)
            {
                from = from.Length == 0 ? theirs : $"{from} / {theirs}";
            }

            var own = t < figures.TierReach.Count ? figures.TierReach[t] : 0;
            var cells = new List<string> { t.ToString(CultureInfo.InvariantCulture), from, t < figures.TierReach.Count ? Numbers.Share(own) : string.Empty };
            if (baseline is not null)
            {
                var other = t < baseline.TierReach.Count ? baseline.TierReach[t] : 0;
                cells.Add(t < baseline.TierReach.Count ? Numbers.Share(other) : string.Empty);
                cells.Add(Numbers.ShareDifference(own, other));
            }

            table.AddRow([.. cells]);
        }

        return table;
    }

    /// <summary>
    /// Shapes dealt against their weights, "dealt% / weight%" per shape type and tier: the tiers that dealt any, as
    /// many to a table as the terminal is wide enough for.
    /// </summary>
    private static IEnumerable<Table> Dealing(TableFigures figures, int width)
    {
        var tiers = figures.Dealing.Where(d => d.Dealt > 0).ToList();
        var perTable = Math.Max(1, (width - DealingShapeColumn) / DealingTierColumn);
        for (var first = 0; first < tiers.Count; first += perTable)
        {
            var chunk = tiers.Skip(first).Take(perTable).ToList();
            var table = new Table().Title($"[bold]{Markup.Escape(figures.Table)}: dealt % / weight %[/]").AddColumn("shape");
            foreach (var tier in chunk)
            {
                table.AddColumn(new TableColumn($"tier {tier.Tier}").RightAligned());
            }

            for (var k = 0; k < Shape.TypeCount; k++)
            {
                var cells = new List<string> { ((Shape.ShapeType)k).ToString() };
                cells.AddRange(chunk.Select(tier => $"{Percent(tier.DealtShares[k])} / {Percent(tier.WeightShares[k])}"));
                table.AddRow([.. cells]);
            }

            var totals = new List<string> { "dealt" };
            totals.AddRange(chunk.Select(t => t.Dealt.ToString("N0", CultureInfo.InvariantCulture)));
            table.AddRow([.. totals]);
            yield return table;
        }
    }

    /// <summary>Widths, with borders and padding, of the dealing tables' columns: "LB0" and "100 / 100".</summary>
    private const int DealingShapeColumn = 10;

    private const int DealingTierColumn = 12;

    /// <summary>The lowest score of tier <paramref name="tier"/>, where the table has that tier.</summary>
    private static string FromScore(LabTable table, int tier) =>
        tier == 0 ? "0" : tier < table.TierCount ? table.Rows[tier - 1].score.ToString(CultureInfo.InvariantCulture) : string.Empty;

    private static string Percent(double share) => Math.Round(share * 100).ToString("0", CultureInfo.InvariantCulture);

    private static string Heading(LabResult result) =>
        $"{result.Games.Count:N0} games, seed {result.Settings.Seed}, {result.Settings.Bot.ToString().ToLowerInvariant()} bot, {result.Settings.Jobs} jobs";

    /// <summary>Finished games per second of wall-clock time.</summary>
    private sealed class GamesPerSecondColumn : ProgressColumn
    {
        public override IRenderable Render(RenderOptions options, ProgressTask task, TimeSpan deltaTime)
        {
            var seconds = task.ElapsedTime?.TotalSeconds ?? 0;
            var speed = seconds > 0 ? task.Value / seconds : 0;
            return new Text($"{speed.ToString("N0", CultureInfo.InvariantCulture)} games/s");
        }
    }
}
