/*
 * Builds user interface nodes in code: Canvas makes the scaled root, and Element, which Image and
 * Label both go through, hangs a sized rectangle under a given parent. Positions and sizes count
 * as canvas units only below such a root, since no other builder sets a scale.
 */
using System.Numerics;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;

namespace Cleargrid.Engine.UI;

/// <summary>Small builders for scene content in canvas units (1080 × 1920 reference, y up, origin at the centre).</summary>
public static class SceneKit
{
    /// <summary>The root of a scene's user interface, scaled so that its units are canvas units.</summary>
    public static Node Canvas(Runtime runtime, string name = "Canvas")
    {
        var canvas = runtime.CreateNode(name);
        // At 1/192 on x and y, a child 1080 units wide spans 5.625 world units; z stays unscaled.
        canvas.LocalScale = new Vector3(CanvasSpace.Scale, CanvasSpace.Scale, 1f);
        return canvas;
    }

    public static Node Element(Node parent, string name, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var node = parent.CreateChild(name);
        node.LocalPosition = new Vector3(position, 0f);
        var rect = node.Add<UiRect>();
        rect.Size = size;
        // With no pivot given, as from Image and Label, both parts become 0.5, the middle.
        rect.Pivot = pivot ?? new Vector2(0.5f);
        return node;
    }

    public static UiImage Image(Node parent, string name, Sprite? sprite, Rgba color, Vector2 position, Vector2 size)
    {
        var image = Element(parent, name, position, size).Add<UiImage>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    public static UiLabel Label(Node parent, string name, string text, float fontSize, Rgba color, Vector2 position, Vector2 size, TextAlign align = TextAlign.Center)
    {
        var label = Element(parent, name, position, size).Add<UiLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Align = align;
        return label;
    }
}
