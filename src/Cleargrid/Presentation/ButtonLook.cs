using Cleargrid.Art;
using Cleargrid.Engine.Graphics;

namespace Cleargrid.Presentation;

/// <summary>The colours and caption size of a <see cref="Button"/>.</summary>
public sealed record ButtonLook(Rgba Face, Rgba Shade, Rgba Text, float FontSize)
{
    /// <summary>The game's main action: warm yellow on the navy scenes.</summary>
    public static ButtonLook Primary { get; } = new(Palette.Accent, Rgba.FromHex("#C9891A"), Rgba.FromHex("#3A2300"), 62f);
}
