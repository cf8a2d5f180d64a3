/*
 * Builds animations by calling Create on the tween system of the target's own runtime. Each call
 * packs the end value into a Vector4 in the layout Tween.Apply unpacks, and pairs the target with
 * the channel that casts to its type. The owner passed along is the node itself, or the node an
 * element belongs to. No start value is given, so the Tween reads it from the target when it
 * starts.
 */
using System.Numerics;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;

namespace Cleargrid.Engine.Animation;

/// <summary>Animations of nodes and UI elements, as small fluent calls that return the animation.</summary>
public static class TweenShortcuts
{
    /// <summary>
    /// Drives the node's Position, whereas MoveLocalTo drives LocalPosition.
    /// </summary>
    public static Tween MoveTo(this Node node, Vector3 worldPosition, float duration) =>
        node.Runtime.Tweens.Create(TweenChannel.Position, node, node, new Vector4(worldPosition, 0f), duration);

    public static Tween MoveLocalTo(this Node node, Vector3 localPosition, float duration) =>
        node.Runtime.Tweens.Create(TweenChannel.LocalPosition, node, node, new Vector4(localPosition, 0f), duration);

    /// <summary>
    /// Writes x alone, so it can run beside MoveLocalYTo; MoveLocalTo writes all three components
    /// and would compete with it.
    /// </summary>
    public static Tween MoveLocalXTo(this Node node, float x, float duration) =>
        node.Runtime.Tweens.Create(TweenChannel.LocalX, node, node, new Vector4(x, 0f, 0f, 0f), duration);

    /// <summary>
    /// The y value goes in the first component, where Apply expects single numbers.
    /// </summary>
    public static Tween MoveLocalYTo(this Node node, float y, float duration) =>
        node.Runtime.Tweens.Create(TweenChannel.LocalY, node, node, new Vector4(y, 0f, 0f, 0f), duration);

    public static Tween ScaleTo(this Node node, Vector3 scale, float duration) =>
        node.Runtime.Tweens.Create(TweenChannel.Scale, node, node, new Vector4(scale, 0f), duration);

    /// <summary>Scales x, y and z alike.</summary>
    public static Tween ScaleTo(this Node node, float scale, float duration) => node.ScaleTo(new Vector3(scale), duration);

    /// <summary>Turns to <paramref name="degrees"/> about z, the long way round when the numbers say so.</summary>
    public static Tween RotateTo(this Node node, float degrees, float duration) =>
        node.Runtime.Tweens.Create(TweenChannel.Rotation, node, node, new Vector4(degrees, 0f, 0f, 0f), duration);

    public static Tween FadeTo(this UiImage image, float alpha, float duration) =>
        image.Runtime.Tweens.Create(TweenChannel.ImageAlpha, image, image.Node, new Vector4(alpha, 0f, 0f, 0f), duration);

    /// <summary>
    /// Animates all four components, alpha included.
    /// </summary>
    public static Tween ColorTo(this UiImage image, Rgba color, float duration) =>
        image.Runtime.Tweens.Create(TweenChannel.ImageColor, image, image.Node, Tween.ToVector(color), duration);

    public static Tween FadeTo(this UiLabel label, float alpha, float duration) =>
        label.Runtime.Tweens.Create(TweenChannel.LabelAlpha, label, label.Node, new Vector4(alpha, 0f, 0f, 0f), duration);

    public static Tween FadeTo(this SpriteView sprite, float alpha, float duration) =>
        sprite.Runtime.Tweens.Create(TweenChannel.SpriteAlpha, sprite, sprite.Node, new Vector4(alpha, 0f, 0f, 0f), duration);

    /// <summary>
    /// Changes the group's own Alpha only; the Tween does not touch other elements.
    /// </summary>
    public static Tween FadeTo(this FadeGroup group, float alpha, float duration) =>
        group.Runtime.Tweens.Create(TweenChannel.GroupAlpha, group, group.Node, new Vector4(alpha, 0f, 0f, 0f), duration);

    /// <summary>Animates a named float of the image's material (the material the image holds now; see <see cref="UiImage.OwnMaterial"/>).</summary>
    public static Tween MaterialTo(this UiImage image, string property, float value, float duration)
    {
        // Rejects a missing name at the call, before an animation is created that would use it in
        // later steps.
        ArgumentException.ThrowIfNullOrEmpty(property);
        // The material is looked up through the image at each step, so one assigned midway
        // receives the later values.
        return image.Runtime.Tweens.Create(TweenChannel.MaterialFloat, image, image.Node, new Vector4(value, 0f, 0f, 0f), duration, property);
    }
}
