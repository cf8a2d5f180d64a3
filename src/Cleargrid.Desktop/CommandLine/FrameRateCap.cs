using System.Globalization;

namespace Cleargrid.Desktop.CommandLine;

/// <summary>The most frames the window draws in a second; <see cref="Uncapped"/> draws as fast as it can, without vsync.</summary>
public readonly record struct FrameRateCap
{
    /// <summary>Above any screen's refresh, low enough that a typo like 6000 is caught.</summary>
    public const int MaxPerSecond = 1000;

    public const string UncappedText = "max";

    private FrameRateCap(int perSecond) => PerSecond = perSecond;

    public static FrameRateCap Uncapped => new(0);

    /// <summary>Frames a second; 0 when uncapped.</summary>
    public int PerSecond { get; }

    public bool IsUncapped => PerSecond == 0;

    public static FrameRateCap Of(int perSecond)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(perSecond, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(perSecond, MaxPerSecond);
        return new FrameRateCap(perSecond);
    }

    /// <summary>Reads a whole number of frames a second or "max"; on failure <paramref name="problem"/> says what is wrong.</summary>
    public static bool TryParse(string text, out FrameRateCap cap, out string problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        cap = default;
        problem = string.Empty;
        if (string.Equals(text, UncappedText, StringComparison.OrdinalIgnoreCase))
        {
            cap = Uncapped;
            return true;
        }

        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var perSecond) || perSecond is < 1 or > MaxPerSecond)
        {
            problem = $"is neither a whole number of frames a second from 1 to {MaxPerSecond} nor '{UncappedText}'";
            return false;
        }

        cap = new FrameRateCap(perSecond);
        return true;
    }

    public override string ToString() => IsUncapped ? UncappedText : PerSecond.ToString(CultureInfo.InvariantCulture);
}
