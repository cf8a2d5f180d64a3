using ScottPlot;

namespace Cleargrid.Lab.Reports;

/// <summary>
/// The report's pictures: the score distribution (mean and median marked, the tiers' scores as thin lines), the
/// share of games that reach each score, the share that reach each tier, and the sweep's mean score against the
/// swept value. Every table played but the sweep's is drawn, each in its own colour, the baseline last.
/// </summary>
public static class ReportPlots
{
    public const string ScoresName = "score-distribution.png";

    public const string SurvivalName = "score-survival.png";

    public const string TiersName = "tier-reach.png";

    public const string SweepName = "sweep.png";

    public const int Width = 1000;

    public const int Height = 600;

    private const int ScoreBins = 30;

    private static readonly Color[] s_colors = [.. new[] { "#2F6FD6", "#2E9E5B", "#8E44AD", "#C0392B", "#16A0A0", "#7F8C8D" }.Select(Color.FromHex)];
    private static readonly Color s_baselineColor = Color.FromHex("#E08A2E");
    private static readonly Color s_tierColor = Color.FromHex("#B0B0B0");

    public static IEnumerable<string> Names => [ScoresName, SurvivalName, TiersName, SweepName];

    /// <summary>Writes the pictures into <paramref name="folder"/>; returns the names of those written.</summary>
    public static IReadOnlyList<string> Write(string folder, LabReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        var drawn = Drawn(report);
        var pictures = new List<(string Name, Func<Plot> Draw)>
        {
            (ScoresName, () => Scores(drawn, report.Tables[0])),
            (SurvivalName, () => Survival(drawn)),
            (TiersName, () => Tiers(drawn)),
        };
        if (report.Sweep is not null && report.SweepPoints.Count > 0)
        {
            pictures.Add((SweepName, () => Sweep(report)));
        }

        // Each picture is drawn and encoded on a core of its own; the first failure is the one reported.
        Task.WhenAll(pictures.Select(picture => Task.Run(() => picture.Draw().SavePng(Path.Combine(folder, picture.Name), Width, Height))))
            .GetAwaiter().GetResult();
        return [.. pictures.Select(picture => picture.Name)];
    }

    private static List<(PlayedTable Played, string Legend, Color Color)> Drawn(LabReport report)
    {
        var drawn = report.Tables.Select((t, i) => (t, t.Name, s_colors[i % s_colors.Length])).ToList();
        if (report.Baseline is { } baseline)
        {
            drawn.Add((baseline, baseline.Name + " (baseline)", s_baselineColor));
        }

        return drawn;
    }

    private static Plot Scores(List<(PlayedTable Played, string Legend, Color Color)> drawn, PlayedTable first)
    {
        var top = drawn.Max(d => d.Played.Figures.Score.Max);
        var binWidth = Math.Max(1, (int)Math.Ceiling((top + 1) / (double)ScoreBins));
        var plot = new Plot();

        // The first table's tier boundaries, behind the bars: where the dealing changes.
        var rows = first.Result.Table.Rows;
        for (var t = 0; t < rows.Count - 1 && rows[t].score <= top; t++)
        {
            var line = plot.Add.VerticalLine(rows[t].score, 1, s_tierColor, LinePattern.Dotted);
            line.LegendText = t == 0 ? $"tier scores ({first.Name})" : string.Empty;
        }

        for (var i = 0; i < drawn.Count; i++)
        {
            var (played, legend, color) = drawn[i];
            AddBars(plot, Bins(played, binWidth), 0, binWidth, i, drawn.Count, legend, color);
            var score = played.Figures.Score;
            plot.Add.VerticalLine(score.Mean, 2, color, LinePattern.Solid).LegendText = $"mean {Numbers.Plain(score.Mean)}";
            plot.Add.VerticalLine(score.Median, 2, color, LinePattern.Dashed).LegendText = $"median {Numbers.Plain(score.Median)}";
        }

        plot.Title("Score distribution");
        plot.XLabel("score");
        plot.YLabel("share of games (%)");
        plot.Axes.Margins(bottom: 0);
        plot.Axes.SetLimitsX(0, (ScoreBins + 1) * binWidth);
        plot.ShowLegend(Alignment.UpperRight);
        return plot;
    }

    private static Plot Survival(List<(PlayedTable Played, string Legend, Color Color)> drawn)
    {
        var plot = new Plot();
        foreach (var (played, legend, color) in drawn)
        {
            var (xs, ys) = Reaching(played);
            var line = plot.Add.ScatterLine(xs, ys, color);
            line.ConnectStyle = ConnectStyle.StepHorizontal;
            line.LineWidth = 2;
            line.LegendText = legend;
        }

        plot.Title("Games that reach each score");
        plot.XLabel("score");
        plot.YLabel("share of games (%)");
        plot.Axes.SetLimitsY(0, 105);
        plot.ShowLegend(Alignment.UpperRight);
        return plot;
    }

    private static Plot Tiers(List<(PlayedTable Played, string Legend, Color Color)> drawn)
    {
        var plot = new Plot();
        for (var i = 0; i < drawn.Count; i++)
        {
            var (played, legend, color) = drawn[i];
            AddBars(plot, [.. played.Figures.Tiers.Select(t => t.Reached * 100)], -0.5, 1, i, drawn.Count, legend, color);
        }

        plot.Title("Games that reach each tier");
        plot.XLabel("tier");
        plot.YLabel("share of games (%)");
        plot.Axes.Margins(bottom: 0);
        plot.Axes.SetLimits(-0.6, drawn.Max(d => d.Played.Figures.Tiers.Count) - 0.4, 0, 105);
        plot.ShowLegend(Alignment.UpperRight);
        return plot;
    }

    private static Plot Sweep(LabReport report)
    {
        var sweep = report.Sweep!;
        var points = report.SweepPoints;
        double[] values = [.. points.Select(p => (double)p.Value)];
        double[] means = [.. points.Select(p => p.Played.Figures.Score.Mean)];
        double[] halves = [.. points.Select(p => p.Played.Figures.Score.HalfWidth)];
        var plot = new Plot();
        if (report.Baseline is { } baseline)
        {
            var line = plot.Add.HorizontalLine(baseline.Figures.Score.Mean, 2, s_baselineColor, LinePattern.Dashed);
            line.LegendText = $"{baseline.Name} (baseline) mean";
        }

        var bars = plot.Add.ErrorBar(values, means, halves);
        bars.Color = s_colors[0];
        bars.LineWidth = 2;
        var scatter = plot.Add.Scatter(values, means, s_colors[0]);
        scatter.LineWidth = 2;
        scatter.MarkerSize = 8;
        scatter.LegendText = "mean score, 95 % interval";
        plot.Title($"Mean score as tier {sweep.Tier}'s {sweep.Shape} weight goes from {sweep.From} to {sweep.To} ({report.Tables[0].Name})");
        plot.XLabel($"weight of {sweep.Shape} in tier {sweep.Tier}");
        plot.YLabel("mean score");
        plot.ShowLegend(Alignment.UpperRight);
        return plot;
    }

    /// <summary>The share of games (%) whose score is at least x, at every score some game ended with, from 0.</summary>
    private static (double[] X, double[] Y) Reaching(PlayedTable played)
    {
        var scores = played.Result.Games.Select(g => g.Score).Order().ToArray();
        var xs = new List<double> { 0 };
        var ys = new List<double> { 100 };
        for (var i = 0; i < scores.Length; i++)
        {
            if (i + 1 < scores.Length && scores[i + 1] == scores[i])
            {
                continue;
            }

            // Past the last game with this score, only the higher ones are left.
            xs.Add(scores[i] + 1);
            ys.Add(100.0 * (scores.Length - i - 1) / scores.Length);
        }

        return ([.. xs], [.. ys]);
    }

    /// <summary>Share of games (%) in each score bin of <paramref name="binWidth"/> points.</summary>
    private static double[] Bins(PlayedTable played, int binWidth)
    {
        var games = played.Result.Games;
        var bins = new double[ScoreBins + 1];
        foreach (var game in games)
        {
            bins[Math.Min(game.Score / binWidth, ScoreBins)] += 100.0 / Math.Max(1, games.Count);
        }

        return bins;
    }

    /// <summary>Bars for <paramref name="values"/>, bar i in the slot of <paramref name="step"/> that starts at <paramref name="first"/> + i steps; the series share each slot.</summary>
    private static void AddBars(Plot plot, double[] values, double first, double step, int index, int series, string legend, Color color)
    {
        var width = step / series;
        var bars = new List<Bar>(values.Length);
        for (var i = 0; i < values.Length; i++)
        {
            var left = first + (i * step);
            bars.Add(new Bar
            {
                Position = left + (width * (index + 0.5)),
                Value = values[i],
                Size = width * 0.9,
                FillColor = color,
                LineWidth = 0,
            });
        }

        var plotted = plot.Add.Bars(bars);
        plotted.LegendText = legend;
        plotted.Color = color;
    }
}
