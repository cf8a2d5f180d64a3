using System.Numerics;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;

namespace Cleargrid.Engine.UI;

/// <summary>A sprite drawn in world space, centred on its node.</summary>
public sealed class SpriteView : Behavior
{
    public Sprite? Sprite { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Size in the node's local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
}
