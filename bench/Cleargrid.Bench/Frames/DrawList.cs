/*
 * Turns the game's object tree into a flat list of tinted rectangles and labels, and carries it
 * between processes as JSON. FrameProbe calls Read after its last mark, GameRun writes the list,
 * and BareRun loads it and draws it in list order. Walk goes depth first, a node before its
 * children, passing the faded alpha down.
 */
using System.Numerics;
using System.Text.Json;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;
using Cleargrid.SceneBuilders;

namespace Cleargrid.Bench.Frames;

/// <summary>One thing the game drew in a frame, in window pixels: a sprite (or a plain quad when it has none) or a label.</summary>
internal sealed record DrawItem(string? Sprite, string? Text, float X, float Y, float Width, float Height, int Border, byte R, byte G, byte B, byte A);

/// <summary>
/// What a frame of the game shows, read from the object tree: every visible image and label once, with the
/// backdrop left out, since the bare loop paints one full-screen background in its place.
/// </summary>
internal static class DrawList
{
    public static List<DrawItem> Read(Runtime runtime)
    {
        var items = new List<DrawItem>();
        foreach (var root in runtime.Roots)
        {
            Walk(root, 1f, runtime.Camera, items);
        }

        return items;
    }

    public static void Write(string path, List<DrawItem> items) => File.WriteAllText(path, JsonSerializer.Serialize(items));

    /// <summary>
    /// The file holds JSON; a literal null in it gives an empty list.
    /// </summary>
    public static List<DrawItem> Load(string path) => JsonSerializer.Deserialize<List<DrawItem>>(File.ReadAllText(path)) ?? [];

    private static void Walk(Node node, float parentAlpha, Engine.Input.Camera camera, List<DrawItem> items)
    {
        // Returning here drops the whole subtree, not just this node.
        if (!node.Active || node.IsDestroyed || node.Name == GameScene.BackdropName)
        {
            return;
        }

        var alpha = parentAlpha;
        if (node.Get<FadeGroup>() is { Enabled: true } group)
        {
            // Fades multiply down the tree: a group at 0.5 inside another at 0.5 gives its images
            // 0.25.
            alpha *= group.Alpha;
        }

        if (alpha > 0f)
        {
            var matrix = node.WorldMatrix;
            // The length of each matrix row is the scale along that axis whatever the rotation;
            // the rotation itself is not kept.
            var scale = new Vector2(new Vector2(matrix.M11, matrix.M12).Length(), new Vector2(matrix.M21, matrix.M22).Length()) * camera.PixelsPerUnit;
            var screen = camera.WorldToScreen(matrix.Translation);
            var rect = node.Get<UiRect>();
            foreach (var behavior in node.Behaviors)
            {
                switch (behavior)
                {
                    // An image takes its size and pivot from the node's UiRect, so without an
                    // enabled one it is left out.
                    case UiImage { Enabled: true } image when rect is { Enabled: true }:
                        Add(items, image.Sprite, null, screen, rect.Size * scale, rect.Pivot, image.Color, alpha);
                        break;
                    case SpriteView { Enabled: true } view:
                        Add(items, view.Sprite, null, screen, view.Size * scale, new Vector2(0.5f), view.Color, alpha);
                        break;
                    case UiLabel { Enabled: true, Text.Length: > 0 } label:
                        // The width is 0 because it depends on the font; X then stays at the
                        // centre, and BareRun measures the text.
                        Add(items, null, label.Text, screen, new Vector2(0f, label.FontSize * scale.Y), new Vector2(0.5f), label.Color, alpha);
                        break;
                }
            }
        }

        foreach (var child in node.Children)
        {
            Walk(child, alpha, camera, items);
        }
    }

    private static void Add(List<DrawItem> items, Sprite? sprite, string? text, Vector2 screen, Vector2 size, Vector2 pivot, Rgba colour, float alpha)
    {
        var tint = colour.WithAlpha(colour.A * alpha);
        // Only the height is tested, since a label's width is 0 by design.
        if (tint.A <= 0f || size.Y < 0.01f)
        {
            return;
        }

        var left = screen.X - (pivot.X * size.X);
        // The pivot counts upwards but window pixels count downwards, hence 1 - pivot.Y. A pivot
        // of 0 at screen height 500 with a size of 100 puts the top at 400.
        var top = screen.Y - ((1f - pivot.Y) * size.Y);
        items.Add(new DrawItem(sprite?.Name, text, left, top, size.X, size.Y, sprite?.Border ?? 0, tint.RByte, tint.GByte, tint.BByte, tint.AByte));
    }
}
