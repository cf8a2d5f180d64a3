using Cleargrid.Lab.Figures;
using Cleargrid.Lab.Runs;
using ScottPlot;

namespace Cleargrid.Lab.Reports;

/// <summary>The report's two pictures: the score distribution and the tier reach, the baseline's bars beside the table's.</summary>
public static class ReportPlots
{
    public const string ScoresName = "score-distribution.png";

    public const string TiersName = "tier-reach.png";

    public const int Width = 1000;

    public const int Height = 600;

    private const int ScoreBins = 30;

    private static readonly Color s_tableColor = Color.FromHex("#2F6FD6");
    private static readonly Color s_baselineColor = Color.FromHex("#E08A2E");

    public static void Write(string folder, TableFigures figures, LabResult result, TableFigures? baselineFigures, LabResult? baseline)
    {
        ArgumentNullException.ThrowIfNull(figures);
        ArgumentNullException.ThrowIfNull(result);
        Scores(result, baseline).SavePng(Path.Combine(folder, ScoresName), Width, Height);
        Tiers(figures, baselineFigures).SavePng(Path.Combine(folder, TiersName), Width, Height);
    }

    private static Plot Scores(LabResult result, LabResult? baseline)
    {
        var top = Math.Max(result.Games.Select(g => g.Score).DefaultIfEmpty(0).Max(), baseline?.Games.Select(g => g.Score).DefaultIfEmpty(0).Max() ?? 0);
        var binWidth = Math.Max(1, (int)Math.Ceiling((top + 1) / (double)ScoreBins));
        var plot = new Plot();
        var series = baseline is null ? 1 : 2;
        AddBars(plot, Bins(result, binWidth), 0, binWidth, 0, series, result.Table.Name, s_tableColor);
        if (baseline is not null)
        {
            AddBars(plot, Bins(baseline, binWidth), 0, binWidth, 1, series, baseline.Table.Name + " (baseline)", s_baselineColor);
        }

        plot.Title("Score distribution");
        plot.XLabel("score");
        plot.YLabel("share of games (%)");
        plot.Axes.Margins(bottom: 0);
        plot.ShowLegend(Alignment.UpperRight);
        return plot;
    }

    private static Plot Tiers(TableFigures figures, TableFigures? baseline)
    {
        var plot = new Plot();
        var series = baseline is null ? 1 : 2;
        AddBars(plot, [.. figures.TierReach.Select(s => s * 100)], -0.5, 1, 0, series, figures.Table, s_tableColor);
        if (baseline is not null)
        {
            AddBars(plot, [.. baseline.TierReach.Select(s => s * 100)], -0.5, 1, 1, series, baseline.Table + " (baseline)", s_baselineColor);
        }

        plot.Title("Games that reach each tier");
        plot.XLabel("tier");
        plot.YLabel("share of games (%)");
        plot.Axes.Margins(bottom: 0);
        plot.Axes.SetLimits(-0.6, Math.Max(figures.TierReach.Count, baseline?.TierReach.Count ?? 0) - 0.4, 0, 105);
        plot.ShowLegend(Alignment.UpperRight);
        return plot;
    }

    /// <summary>Share of games (%) in each score bin of <paramref name="binWidth"/> points.</summary>
    private static double[] Bins(LabResult result, int binWidth)
    {
        var bins = new double[ScoreBins + 1];
        foreach (var game in result.Games)
        {
            bins[Math.Min(game.Score / binWidth, ScoreBins)] += 100.0 / Math.Max(1, result.Games.Count);
        }

        return bins;
    }

    /// <summary>Bars for <paramref name="values"/>, bar i in the slot of <paramref name="step"/> that starts at <paramref name="first"/> + i steps; two series share each slot.</summary>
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
