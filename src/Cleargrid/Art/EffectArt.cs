using Cleargrid.Engine.Core;
using Cleargrid.Engine.Graphics;

namespace Cleargrid.Art;

/// <summary>
/// Pictures of the effects and the result popup: the star, the ray burst behind it, the crown of the best
/// score and the shard that break effects throw. One per run, in the engine's services; each sprite paints
/// itself the first time a renderer asks for it.
/// </summary>
public sealed class EffectArt
{
    public const int StarSize = 128;

    public const int BurstSize = 256;

    public const int CrownWidth = 128;

    public const int CrownHeight = 104;

    public const int ShardSize = 48;

    public EffectArt()
    {
        Star = new Sprite("star", StarSize, StarSize, (pixels, w, h) => EmblemPainter.PaintStar(pixels, w, h, socket: false));
        StarSocket = new Sprite("star-socket", StarSize, StarSize, (pixels, w, h) => EmblemPainter.PaintStar(pixels, w, h, socket: true));
        StarBurst = new Sprite("star-burst", BurstSize, BurstSize, EmblemPainter.PaintBurst);
        Crown = new Sprite("crown", CrownWidth, CrownHeight, (pixels, w, h) => EmblemPainter.PaintCrown(pixels, w, h, Palette.Blocks[0], Palette.Blocks[4]));
        Shard = new Sprite("shard", ShardSize, ShardSize, EmblemPainter.PaintShard);
    }

    /// <summary>A gold five-pointed star, faceted.</summary>
    public Sprite Star { get; }

    /// <summary>The star's outline as a white hollow, to tint as the place of a star not yet won.</summary>
    public Sprite StarSocket { get; }

    /// <summary>White glow with rays, to tint.</summary>
    public Sprite StarBurst { get; }

    /// <summary>The gold crown of the best score, <see cref="CrownWidth"/> × <see cref="CrownHeight"/>.</summary>
    public Sprite Crown { get; }

    /// <summary>A white rounded splinter lit from the top left, to tint in a block's colour.</summary>
    public Sprite Shard { get; }

    public IEnumerable<Sprite> All => [Star, StarSocket, StarBurst, Crown, Shard];

    /// <summary>The run's effect art, made and kept in the services on first use.</summary>
    public static EffectArt For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.GetOrAdd(() => new EffectArt());
    }
}
