using Cleargrid.Engine.Graphics;

namespace Cleargrid.Art;

/// <summary>
/// A popup's card in one nine-slice picture: its shadow, a little wider and dropped below it, its edge, and its face
/// inset in the edge, each a rounded panel as <see cref="SpriteArt.Panel"/> draws one, laid over each other once here
/// instead of in every frame that shows the card. One pixel is one canvas unit, as a nine-slice border is drawn.
/// </summary>
public static class CardPainter
{
    /// <summary>How much wider the shadow is on each side, and how far below the card it falls.</summary>
    public const float ShadowSpread = 2f;

    public const float ShadowDrop = 18f;

    /// <summary>How far the face sits inside the edge.</summary>
    public const float EdgeWidth = 10f;

    /// <summary>The border of the picture: everything that is not one flat colour, the bottom's shadow and corner included.</summary>
    public const int Border = (int)ShadowDrop + (int)EdgeWidth + SpriteArt.PanelRadius + 2;

    /// <summary>The picture's side: the borders and a middle of two pixels, which stretches.</summary>
    public const int Size = (2 * Border) + 2;

    public static void Paint(Span<byte> pixels, int width, int height, Rgba shadow, Rgba edge, Rgba face)
    {
        // The card is the picture less the shadow's spread and drop, at the top of it; y grows downwards here.
        var cardWidth = width - (2f * ShadowSpread);
        var cardHeight = height - ShadowDrop;
        var centreX = width / 2f;
        var centreY = cardHeight / 2f;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var px = x + 0.5f - centreX;
                var py = y + 0.5f - centreY;
                var color = shadow.WithAlpha(shadow.A * PanelCoverage(px, py - ShadowDrop, cardWidth + (2f * ShadowSpread), cardHeight));
                color = PaintKit.Over(color, edge.WithAlpha(edge.A * PanelCoverage(px, py, cardWidth, cardHeight)));
                color = PaintKit.Over(color, face.WithAlpha(face.A * PanelCoverage(px, py, cardWidth - (2f * EdgeWidth), cardHeight - (2f * EdgeWidth))));
                PaintKit.Write(pixels, width, x, y, color);
            }
        }
    }

    // A panel of the given size, as the panel sprite drawn in nine slices shows it: one unit in from its bounds.
    private static float PanelCoverage(float px, float py, float width, float height) =>
        SpritePainter.Coverage(SpritePainter.RoundedRectDistance(px, py, (width / 2f) - 1f, (height / 2f) - 1f, SpriteArt.PanelRadius, out _, out _));
}
