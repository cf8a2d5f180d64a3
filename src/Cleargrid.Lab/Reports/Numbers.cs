using System.Globalization;

namespace Cleargrid.Lab.Reports;

/// <summary>How the report writes its figures: the same digits on every machine, whatever its culture.</summary>
internal static class Numbers
{
    public static string Plain(double value, int decimals = 1) => value.ToString("N" + decimals, CultureInfo.InvariantCulture);

    public static string Share(double share) => (share * 100).ToString("0.0", CultureInfo.InvariantCulture) + "%";

    /// <summary>The change from <paramref name="baseline"/> to <paramref name="value"/>, with its relative size when the baseline is not 0.</summary>
    public static string Difference(double value, double baseline, int decimals = 1)
    {
        var change = value - baseline;
        var sign = change > 0 ? "+" : string.Empty;
        var text = sign + change.ToString("N" + decimals, CultureInfo.InvariantCulture);
        if (baseline != 0 && change != 0)
        {
            text += " (" + sign + (change / Math.Abs(baseline) * 100).ToString("0", CultureInfo.InvariantCulture) + "%)";
        }

        return text;
    }

    /// <summary>The change between two shares, in percentage points.</summary>
    public static string ShareDifference(double share, double baseline)
    {
        var points = (share - baseline) * 100;
        var sign = points > 0 ? "+" : string.Empty;
        return sign + points.ToString("0.0", CultureInfo.InvariantCulture) + " pt";
    }
}
