using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Graphics;

namespace Cleargrid.Art;

/// <summary>Every picture and sound of the run, so that a window can make them ahead instead of mid-game.</summary>
public static class ArtCatalog
{
    /// <summary>
    /// The run's pictures; without <paramref name="marks"/> none of the blocks with their colour's mark, without
    /// <paramref name="guide"/> none of the lessons' guide.
    /// </summary>
    public static IEnumerable<Sprite> Sprites(Runtime runtime, bool marks = true, bool guide = true)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var board = BoardArt.For(runtime);
        return (marks ? board.Sprites.All : board.Sprites.Unmarked)
            .Append(board.HintMarker)
            .Concat(PraiseArt.For(runtime).Sprites)
            .Concat(EffectArt.For(runtime).All)
            .Concat(guide ? GuideArt.For(runtime).All : [])
            .Distinct();
    }

    public static IEnumerable<AudioClip> Clips(Runtime runtime) => SoundArt.For(runtime).All.Distinct();
}
