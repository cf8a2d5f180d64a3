using System.Numerics;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Graphics;

namespace Cleargrid.Art;

/// <summary>The tutorial guide's pictures: the pointing hand and the press ring. One per run, in the engine's services.</summary>
public sealed class GuideArt
{
    public const int HandWidth = 128;

    public const int HandHeight = 160;

    public const int RingSize = 96;

    public GuideArt()
    {
        Hand = new Sprite("guide-hand", HandWidth, HandHeight, HandPainter.PaintHand);
        Ring = new Sprite("guide-ring", RingSize, RingSize, HandPainter.PaintRing);
    }

    public Sprite Hand { get; }

    public Sprite Ring { get; }

    /// <summary>Where the fingertip is, as a pivot of the hand's rectangle: (0, 0) bottom left, (1, 1) top right.</summary>
    public static Vector2 HandTipPivot { get; } = new(HandPainter.Tip.X / HandPainter.FrameWidth, 1f - (HandPainter.Tip.Y / HandPainter.FrameHeight));

    public IEnumerable<Sprite> All => [Hand, Ring];

    public static GuideArt For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.GetOrAdd(() => new GuideArt());
    }
}
