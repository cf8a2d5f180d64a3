using System.Globalization;

namespace Cleargrid.Desktop.CommandLine;

public readonly record struct WindowSize(int Width, int Height)
{
    /// <summary>Larger than any screen, small enough that a typo like 19200 is caught before the window fails.</summary>
    public const int MaxSide = 16384;

    /// <summary>Reads "WxH" (e.g. "540x960"); on failure <paramref name="problem"/> says what is wrong.</summary>
    public static bool TryParse(string text, out WindowSize size, out string problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        size = default;
        var parts = text.Split('x', 'X');
        if (parts.Length != 2 || !TryParseSide(parts[0], out var width) || !TryParseSide(parts[1], out var height))
        {
            problem = "is not WIDTHxHEIGHT in whole pixels, e.g. 540x960";
            return false;
        }

        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide)
        {
            problem = $"has a side outside 1 to {MaxSide} pixels";
            return false;
        }

        size = new WindowSize(width, height);
        problem = string.Empty;
        return true;
    }

    public override string ToString() => $"{Width}x{Height}";

    private static bool TryParseSide(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
