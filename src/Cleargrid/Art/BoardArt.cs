using Cleargrid.Engine.Core;
using Cleargrid.Engine.Graphics;

namespace Cleargrid.Art;

/// <summary>
/// The board's pictures: the game's shared sprites plus the hint marker. One per run, kept in the engine's
/// services, so that every board of the run draws from the same textures.
/// </summary>
public sealed class BoardArt
{
    /// <summary>
    /// A shadow is the piece's own block drawn a little smaller and a little see-through: its colour stays
    /// true (a fainter orange on navy would read as brown), while size and depth say "it lands here", not "placed".
    /// </summary>
    public const float ShadowAlpha = 0.72f;

    /// <summary>The shadow's size as a share of the cell.</summary>
    public const float ShadowScale = 0.84f;

    public BoardArt(SpriteArt art)
    {
        ArgumentNullException.ThrowIfNull(art);
        Sprites = art;
        HintMarker = new Sprite("hint-marker", SpriteArt.BlockSize, SpriteArt.BlockSize, (pixels, w, h) => HintPainter.PaintHintFrame(pixels, w, h, HintColor));
        var blocks = new List<Sprite>(Palette.Blocks.Count);
        for (var i = 0; i < Palette.Blocks.Count; i++)
        {
            blocks.Add(art.Block(i));
        }

        BlockColors = blocks.AsReadOnly();
    }

    /// <summary>Near-white: it stands out on the navy cells and is none of the block colours.</summary>
    public static Rgba HintColor { get; } = Palette.Text;

    public SpriteArt Sprites { get; }

    public Sprite HintMarker { get; }

    public Sprite CellBackground => Sprites.EmptyCell;

    /// <summary>The block sprites by colour index, the order of <see cref="Palette.Blocks"/>.</summary>
    public IReadOnlyList<Sprite> BlockColors { get; }

    /// <summary>The run's board art, made on first use from the run's <see cref="SpriteArt"/> (or a new one).</summary>
    public static BoardArt For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.GetOrAdd(() => new BoardArt(runtime.Services.GetOrAdd(() => new SpriteArt())));
    }
}
