using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Graphics;

namespace Cleargrid.Art;

/// <summary>Every picture and sound of the run, so that a window can make them all before the first frame instead of mid-game.</summary>
public static class ArtCatalog
{
    public static IEnumerable<Sprite> Sprites(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var board = BoardArt.For(runtime);
        return board.Sprites.All
            .Append(board.HintMarker)
            .Concat(PraiseArt.For(runtime).Sprites)
            .Concat(EffectArt.For(runtime).All)
            .Concat(GuideArt.For(runtime).All)
            .Distinct();
    }

    public static IEnumerable<AudioClip> Clips(Runtime runtime) => SoundArt.For(runtime).All.Distinct();
}
