using Cleargrid.Engine.Graphics;

namespace Cleargrid.Art;

/// <summary>
/// The look of one praise word. Lengths are in glyph units (the capitals are <see cref="StrokeFont.CapHeight"/>
/// tall); <see cref="Scale"/> turns them into pixels.
/// </summary>
internal sealed record PraiseStyle(
    float Scale,
    Rgba Top,
    Rgba Middle,
    Rgba Bottom,
    Rgba Outline,
    Rgba Glow,
    float GlowWidth)
{
    /// <summary>Half the thickness of a letter's stroke.</summary>
    public float Stroke { get; init; } = 0.62f;

    /// <summary>The dark line hugging the letters.</summary>
    public float OutlineWidth { get; init; } = 0.3f;

    /// <summary>The light ring around the dark line, so the word stands out on the dark board as well as on light art.</summary>
    public float RimWidth { get; init; } = 0.26f;

    /// <summary>Letters between stroke centre lines; just above twice <see cref="Stroke"/>, so their outlines merge into one sticker.</summary>
    public float Gap { get; init; } = 1.55f;

    /// <summary>The slant: the top of a letter leans right by this much of its height.</summary>
    public float Slant { get; init; } = 0.14f;

    public float ShadowDrop { get; init; } = 0.32f;

    public Rgba Rim { get; init; } = Rgba.White;

    /// <summary>Empty space around everything that is painted, so the picture's border stays transparent.</summary>
    public float Padding => Stroke + OutlineWidth + RimWidth + GlowWidth + 0.45f;
}
