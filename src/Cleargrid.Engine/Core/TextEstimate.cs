namespace Cleargrid.Engine.Core;

/// <summary>The width of a line of text where no font tells it: a headless run, a renderer without fonts.</summary>
public static class TextEstimate
{
    // About the advance of a digit in a bold sans-serif face, the usual text of a sized box.
    private const float AdvancePerEm = 0.62f;

    public static float Width(string text, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Length * AdvancePerEm * fontSize;
    }
}
