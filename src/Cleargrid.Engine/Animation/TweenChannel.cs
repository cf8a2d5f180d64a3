/*
 * Selects the property that Tween.CaptureStart reads and Tween.Apply writes; new values need
 * handling in both.
 */
namespace Cleargrid.Engine.Animation;

/// <summary>The value an animation drives.</summary>
internal enum TweenChannel
{
    Position,
    LocalPosition,
    LocalX,
    LocalY,
    Scale,
    Rotation,
    ImageAlpha,
    LabelAlpha,
    SpriteAlpha,
    GroupAlpha,
    ImageColor,
    MaterialFloat,
    Number,
    Integer,
    Delay,
}
