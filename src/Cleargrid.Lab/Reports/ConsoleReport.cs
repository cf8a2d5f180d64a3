/*
 * Turns a lab run into terminal output in two separate steps. WithProgress runs the games through
 * a delegate and hands back their result, drawing a live bar only where the terminal can redraw
 * one. Write then prints a finished LabReport from top to bottom: heading, summary, verdict
 * sentences, tiers, dealt shapes and, if there was one, the sweep. The table builders only read
 * the report and return Spectre tables, which Write prints. Spectre reads strings as markup, so
 * names and computed text are escaped before they reach it.
 */
using System.Globalization;
using Cleargrid.Lab.Figures;
using Cleargrid.Lab.Play;
using Cleargrid.Lab.Runs;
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
            console.MarkupLine(Markup.Escape(string.Create(CultureInfo.InvariantCulture,
                $"{label}: {quiet.Games.Count:N0} games in {quiet.Elapsed.TotalSeconds:N1} s, {quiet.GamesPerSecond:N0} games/s after the start")));
            return quiet;
        }

        // Shared between threads: the games' callbacks raise it with Interlocked, because several
        // may finish at once, and the drawing loop reads it with Volatile.
        var done = 0;
        LabResult? result = null;
        console.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new GamesPerSecondColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .Start(context =>
            {
                // A run of zero games still gets a maximum of 1, so that the bar has a length to
                // fill.
                var task = context.AddTask(Markup.Escape(label), maxValue: Math.Max(1, games));
                // The work runs on a pool thread, which leaves this one free to move the bar. The
                // callback's argument is ignored, since only the number of finished games matters
                // here.
                var running = Task.Run(() => work(_ => Interlocked.Increment(ref done)));
                // Waiting on the handle only tells whether the task has ended, within 100 ms
                // steps. Task.Wait would throw a failure here, wrapped in an AggregateException,
                // before the result is asked for below.
                while (!((IAsyncResult)running).AsyncWaitHandle.WaitOne(100))
                {
                    task.Value = Volatile.Read(ref done);
                }

                // A failed run ends the bar where it stopped and lets the error through.
                result = running.GetAwaiter().GetResult();
                // Games that finished after the last poll are not in the bar yet, so a successful
                // run sets it to full.
                task.Value = task.MaxValue;
                context.Refresh();
            });
        // Start returns only after its callback has ended, and a failed run has thrown by then, so
        // the result is set.
        return result!;
    }

    public static void Write(IAnsiConsole console, LabReport report)
    {
        ArgumentNullException.ThrowIfNull(console);
        ArgumentNullException.ThrowIfNull(report);
        // The baseline comes last, after the tables under test, and gets tier and dealing tables
        // like them.
        var shown = report.Tables.Concat(report.Baseline is null ? [] : [report.Baseline]).ToList();
        console.MarkupLine(Markup.Escape(Heading(report.Settings)));
        console.Write(Summary(report));
        foreach (var played in report.Tables.Where(t => t.Comparison is not null))
        {
            console.MarkupLine(Markup.Escape(Verdict("score", played.Name, played.Comparison!.Baseline, played.Comparison.Score, report.Settings.Games)));
            console.MarkupLine(Markup.Escape(Verdict("moves", played.Name, played.Comparison.Baseline, played.Comparison.Moves, report.Settings.Games)));
        }

        foreach (var played in shown)
        {
            console.Write(Tiers(played));
        }

        // The dealing tables depend on the terminal's width, so one played table may give several
        // of them, or none if no tier dealt a shape.
        foreach (var table in shown.SelectMany(p => Dealing(p.Figures, console.Profile.Width)))
        {
            console.Write(table);
        }

        if (report.Sweep is not null)
        {
            console.Write(Sweep(report));
        }
    }

    /// <summary>
    /// One sentence on a figure of a table against the baseline: the difference, its interval, p, the verdict at 95 %,
    /// and how many games a difference of that size needs to be seen.
    /// </summary>
    public static string Verdict(string figure, string table, string baseline, Comparison comparison, int games)
    {
        ArgumentNullException.ThrowIfNull(comparison);
        // The sentence is plain text without escaping; Write escapes it before printing. The
        // interval and the games needed are each left out when the comparison has none.
        var text = $"{figure}: {table} against {baseline}: {Signed(comparison.Difference)}";
        if (comparison.Ci95 is { } ci)
        {
            text += $" (95 %: {Signed(ci[0])} to {Signed(ci[1])})";
        }

        // P brings its own sign, so 0.03124 reads "p = 0.0312" and 0.00002 reads "p < 0.0001".
        text += $", p {P(comparison.P)}: {comparison.Verdict}";
        if (comparison.GamesNeeded is { } needed)
        {
            text += $"; a difference of this size needs about {needed.ToString("N0", CultureInfo.InvariantCulture)} games a table to be seen in {Comparison.Power * 100:0} % of runs ({games.ToString("N0", CultureInfo.InvariantCulture)} played)";
        }

        return text + ".";
    }

    private static Table Summary(LabReport report)
    {
        var shown = report.Tables.Concat(report.Baseline is null ? [] : [report.Baseline]).ToList();
        // A difference column makes sense only for exactly one table with a comparison. With two
        // or more tables it stays null, and the verdict sentences alone give the differences.
        var single = report.Tables.Count == 1 ? report.Tables[0].Comparison : null;
        var table = new Table().AddColumn("figure");
        foreach (var played in shown)
        {
            table.AddColumn(new TableColumn(Markup.Escape(played.Name)).RightAligned());
        }

        if (single is not null)
        {
            table.AddColumn(new TableColumn("difference").RightAligned());
        }

        // Adds one figure for every shown table, in the order of the columns. With share set, the
        // value is a fraction and is printed through the share formats, and decimals has no
        // effect.
        void Row(string name, Func<TableFigures, double> value, int decimals = 1, bool share = false, Func<TableComparison, Comparison>? compared = null)
        {
            var cells = new List<string> { name };
            cells.AddRange(shown.Select(p => share ? Numbers.Share(value(p.Figures)) : Numbers.Plain(value(p.Figures), decimals)));
            if (single is not null)
            {
                var own = value(report.Tables[0].Figures);
                // PlayedTable.Of makes a comparison only when it is given a baseline, so a
                // non-null single implies that the report has one.
                var other = value(report.Baseline!.Figures);
                cells.Add(compared is not null ? WithHalfWidth(compared(single).Difference, compared(single).Ci95, signed: true)
                    : share ? Numbers.ShareDifference(own, other) : Numbers.Difference(own, other, decimals));
            }

            table.AddRow([.. cells.Select(Markup.Escape)]);
        }

        // For figures that carry an interval. The difference comes from the seed-by-seed
        // comparison with an interval of its own, where Row subtracts two finished figures.
        void Mean(string name, Func<TableFigures, Spread> spread, Func<TableComparison, Comparison> compared)
        {
            var cells = new List<string> { name };
            cells.AddRange(shown.Select(p => WithHalfWidth(spread(p.Figures).Mean, spread(p.Figures).Ci95, signed: false)));
            if (single is not null)
            {
                cells.Add(WithHalfWidth(compared(single).Difference, compared(single).Ci95, signed: true));
            }

            table.AddRow([.. cells.Select(Markup.Escape)]);
        }

        var speed = new List<string> { "games/s" };
        speed.AddRange(shown.Select(p => Numbers.Plain(p.Result.GamesPerSecond, 0)));
        if (single is not null)
        {
            // Speed is not compared, but the empty cell keeps this row as long as the header.
            speed.Add(string.Empty);
        }

        table.AddRow([.. speed]);
        Mean("score mean ± 95 %", f => f.Score, c => c.Score);
        Row("score sd", f => f.Score.Sd);
        Row("score median", f => f.Score.Median);
        Row("score p10", f => f.Score.P10);
        Row("score p90", f => f.Score.P90);
        Row("score max", f => f.Score.Max, 0);
        Mean("moves mean ± 95 %", f => f.Moves, c => c.Moves);
        Row("moves sd", f => f.Moves.Sd);
        Row("moves median", f => f.Moves.Median);
        Row("moves p10", f => f.Moves.P10);
        Row("moves p90", f => f.Moves.P90);
        Row("clears per game", f => f.ClearsPerGame);
        Row("lines per clear", f => f.LinesPerClear, 2);
        // The first entry stands for clears of a single line, so what is left of 1 is the share
        // with more: 0.7 there gives a share of 0.3.
        Row("clears of 2+ lines", f => 1 - f.ClearsByLines[0], share: true);
        Row("longest combo, mean", f => f.LongestCombo.Mean, 2);
        Row("longest combo, max", f => f.LongestCombo.Max, 0);
        Row("ended: no move left", f => f.Ends[GameEnd.MovesOver], share: true);
        Row("ended: redraw bound", f => f.Ends[GameEnd.RedrawBound], share: true);
        Row($"stopped at {report.Settings.MaxMoves} moves", f => f.Ends[GameEnd.MoveLimit], share: true);
        return table;
    }

    private static Table Tiers(PlayedTable played)
    {
        var table = new Table().Title($"[bold]{Markup.Escape(played.Name)}: outcomes per tier[/]").AddColumn("tier");
        foreach (var heading in new[] { "from score", "reached", "ended in it", "end chance", "moves in it", "score in it" })
        {
            table.AddColumn(new TableColumn(heading).RightAligned());
        }

        foreach (var tier in played.Figures.Tiers)
        {
            // A tier that no game reached has no games to average, so its last three cells stay
            // blank instead of showing a figure.
            var reached = tier.Reached > 0;
            table.AddRow(
                tier.Tier.ToString(CultureInfo.InvariantCulture),
                tier.FromScore.ToString(CultureInfo.InvariantCulture),
                Numbers.Share(tier.Reached),
                Numbers.Share(tier.Ended),
                reached ? Numbers.Share(tier.EndChance) : string.Empty,
                reached ? Markup.Escape(WithHalfWidth(tier.Moves.Mean, tier.Moves.Ci95, signed: false)) : string.Empty,
                reached ? Markup.Escape(WithHalfWidth(tier.Score.Mean, tier.Score.Ci95, signed: false)) : string.Empty);
        }

        return table;
    }

    private static Table Sweep(LabReport report)
    {
        var sweep = report.Sweep!;
        var table = new Table().Title($"[bold]{Markup.Escape(report.Tables[0].Name)}: sweep of tier {sweep.Tier}'s {sweep.Shape} weight[/]")
            .AddColumn(new TableColumn("value").RightAligned()).AddColumn(new TableColumn("score mean ± 95 %").RightAligned())
            .AddColumn(new TableColumn("moves mean ± 95 %").RightAligned());
        // These two columns must match the two cells added below for a point with a comparison:
        // Spectre refuses a row with more cells than the table has columns.
        if (report.Baseline is not null)
        {
            table.AddColumn(new TableColumn($"score against {Markup.Escape(report.Baseline.Name)}").RightAligned()).AddColumn("verdict");
        }

        foreach (var point in report.SweepPoints)
        {
            var figures = point.Played.Figures;
            var cells = new List<string>
            {
                point.Value.ToString(CultureInfo.InvariantCulture),
                WithHalfWidth(figures.Score.Mean, figures.Score.Ci95, signed: false),
                WithHalfWidth(figures.Moves.Mean, figures.Moves.Ci95, signed: false),
            };
            if (point.Played.Comparison is { } comparison)
            {
                cells.Add(WithHalfWidth(comparison.Score.Difference, comparison.Score.Ci95, signed: true));
                cells.Add(comparison.Score.Verdict);
            }

            table.AddRow([.. cells.Select(Markup.Escape)]);
        }

        return table;
    }

    /// <summary>"mean ± half-width" of a 95 % interval; the mean alone without one.</summary>
    private static string WithHalfWidth(double mean, IReadOnlyList<double>? ci95, bool signed)
    {
        var text = signed ? Signed(mean) : Numbers.Plain(mean);
        // Half the distance between the bounds, so 90 to 110 gives ± 10. The mean is not used for
        // it, so the text describes the interval exactly only when it is centred on the mean.
        return ci95 is null ? text : $"{text} ± {Numbers.Plain((ci95[1] - ci95[0]) / 2)}";
    }

    /// <summary>
    /// Only values above zero get a plus; zero stays bare.
    /// </summary>
    private static string Signed(double value) => (value > 0 ? "+" : string.Empty) + Numbers.Plain(value);

    /// <summary>"= p" to four decimals, or "&lt; 0.0001" for what would print as 0.</summary>
    private static string P(double p) => p < 0.0001 ? "< 0.0001" : "= " + p.ToString("0.####", CultureInfo.InvariantCulture);

    /// <summary>
    /// Shapes dealt against their weights, "dealt% / weight%" per shape type and tier: the tiers that dealt any, as
    /// many to a table as the terminal is wide enough for.
    /// </summary>
    private static IEnumerable<Table> Dealing(TableFigures figures, int width)
    {
        var tiers = figures.Tiers.Where(d => d.Dealt > 0).ToList();
        // At a width of 80, (80 - 10) / 12 gives 5 tiers a table, so 7 tiers make tables of 5 and
        // 2. The minimum of 1 matters on narrow terminals: with 0 the loop below would never
        // advance.
        var perTable = Math.Max(1, (width - DealingShapeColumn) / DealingTierColumn);
        for (var first = 0; first < tiers.Count; first += perTable)
        {
            var chunk = tiers.Skip(first).Take(perTable).ToList();
            var table = new Table().Title($"[bold]{Markup.Escape(figures.Table)}: dealt % / weight %[/]").AddColumn("shape");
            foreach (var tier in chunk)
            {
                table.AddColumn(new TableColumn($"tier {tier.Tier}").RightAligned());
            }

            // The index is both the shape type's number and its place in the share lists, the same
            // order in which SceneDriver counts draws within a tier.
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

    /// <summary>
    /// Nine characters of "100 / 100", two of padding and one border.
    /// </summary>
    private const int DealingTierColumn = 12;

    /// <summary>
    /// Math.Round takes halves to the even number, so 0.125 prints 12 and 0.375 prints 38. Rounded
    /// cells of one tier need not add up to 100.
    /// </summary>
    private static string Percent(double share) => Math.Round(share * 100).ToString("0", CultureInfo.InvariantCulture);

    private static string Heading(LabSettings settings) =>
        $"{settings.Games.ToString("N0", CultureInfo.InvariantCulture)} games a table, seed {settings.Seed}, {settings.Bot.ToString().ToLowerInvariant()} bot, {settings.Jobs} jobs";

    /// <summary>Finished games per second of wall-clock time.</summary>
    private sealed class GamesPerSecondColumn : ProgressColumn
    {
        public override IRenderable Render(RenderOptions options, ProgressTask task, TimeSpan deltaTime)
        {
            // The elapsed time is null until the task starts; it then counts as zero, and the
            // check below shows a speed of 0 instead of dividing by it.
            var seconds = task.ElapsedTime?.TotalSeconds ?? 0;
            var speed = seconds > 0 ? task.Value / seconds : 0;
            return new Text($"{speed.ToString("N0", CultureInfo.InvariantCulture)} games/s");
        }
    }
}
