using Cleargrid.Engine.Graphics;

namespace Cleargrid.Art;

/// <summary>
/// The game's colours. Block colour i is the colour index i of the board and the tray. The block set
/// spreads lightness as well as hue, tuned with a perceptual distance under simulated protanopia and
/// deuteranopia, so no two blocks are confused by a colour-blind player.
/// </summary>
public static class Palette
{
    public static IReadOnlyList<Rgba> Blocks { get; } = Array.AsReadOnly(
    [
        Rgba.FromHex("#FF4210"), // red
        Rgba.FromHex("#FCA628"), // orange
        Rgba.FromHex("#FCE65D"), // yellow
        Rgba.FromHex("#199C64"), // green
        Rgba.FromHex("#66E3FE"), // sky
        Rgba.FromHex("#4964DB"), // blue
        Rgba.FromHex("#CB89FB"), // lilac
        Rgba.FromHex("#FC68AC"), // pink
    ]);

    /// <summary>Blocks shown without their colour (a lost game, a locked preview), and the base for tinting.</summary>
    public static Rgba NeutralBlock { get; } = Rgba.FromHex("#B4B4B4");

    public static Rgba Background { get; } = Rgba.FromHex("#0E1A33");

    /// <summary>The lower end of the background gradient.</summary>
    public static Rgba BackgroundDeep { get; } = Rgba.FromHex("#08112A");

    public static Rgba Board { get; } = Rgba.FromHex("#13244A");

    public static Rgba Cell { get; } = Rgba.FromHex("#1B3060");

    /// <summary>Shading of blocks and cells leans towards the background's navy rather than grey.</summary>
    public static Rgba Shadow { get; } = Rgba.FromHex("#060D20");

    public static Rgba Text { get; } = Rgba.FromHex("#F2F5FF");

    public static Rgba TextMuted { get; } = Rgba.FromHex("#93A4C8");

    /// <summary>Score highlights, the best-score crown, primary buttons.</summary>
    public static Rgba Accent { get; } = Rgba.FromHex("#FFC845");

    /// <summary>Veil behind pop-ups.</summary>
    public static Rgba Overlay { get; } = Rgba.FromHex("#050A18").WithAlpha(0.72f);

    public static Rgba Block(int colorIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(colorIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(colorIndex, Blocks.Count);
        return Blocks[colorIndex];
    }
}
