using System.Numerics;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;

namespace Cleargrid.Pieces;

/// <summary>The scene content of one tray piece, in canvas units, so that the scenes and the tests share one layout.</summary>
public static class TrayPieceBuilder
{
    /// <summary>Side of one block image; at the held scale 1.5 it matches a 120-unit board cell.</summary>
    public const float BlockSize = 80f;

    public const int GridSize = 5;

    /// <summary>The scale of a piece resting in the tray.</summary>
    public const float TrayScale = 0.74f;

    /// <summary>The area that takes the piece's presses, as it covers the canvas at the tray scale: a third of the tray.</summary>
    public static readonly Vector2 PressArea = new(360f, 400f);

    /// <summary>The tray slots of the game scene, canvas units.</summary>
    public static IReadOnlyList<Vector2> TrayPositions { get; } = [new(-360f, -700f), new(0f, -700f), new(360f, -700f)];

    /// <summary>
    /// A piece under <paramref name="parent"/> (a canvas, or anything in canvas units) at
    /// <paramref name="canvasPosition"/>, at the tray scale, with its 25 block images hidden: row by row from the
    /// top left, x to the right and y downward, the grid centred on the piece.
    /// </summary>
    public static DragDetect Build(Node parent, string name, Vector2 canvasPosition, List<Sprite>? colorSprites = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var node = parent.CreateChild(name);
        node.LocalPosition = new Vector3(canvasPosition, 0f);

        // Position and scale come first: the piece records its home when it is enabled.
        var trayScale = new Vector3(TrayScale, TrayScale, 1f);
        node.LocalScale = trayScale;
        var rect = node.Add<UiRect>();
        rect.Size = PressArea / new Vector2(trayScale.X, trayScale.Y);
        rect.Pivot = new Vector2(0.5f);

        // An empty piece takes no presses; showing a shape turns its area on.
        rect.Enabled = false;

        var blocks = new List<UiImage>(GridSize * GridSize);
        for (var y = 0; y < GridSize; y++)
        {
            for (var x = 0; x < GridSize; x++)
            {
                var block = node.CreateChild($"block {x},{y}");
                block.LocalPosition = BlockPosition(x, y, Vector2.Zero);
                var blockRect = block.Add<UiRect>();
                blockRect.Size = new Vector2(BlockSize);
                blocks.Add(block.Add<UiImage>());
                block.Active = false;
            }
        }

        var piece = node.Add<DragDetect>();
        piece.defaultScale = trayScale;
        piece.listBlockCell = blocks;
        if (colorSprites is not null)
        {
            piece.SetListColorSprite(colorSprites);
        }

        return piece;
    }

    /// <summary>Where block (<paramref name="x"/>, <paramref name="y"/>) of the grid is drawn, the grid moved by <paramref name="cells"/> (x right, y down).</summary>
    public static Vector3 BlockPosition(int x, int y, Vector2 cells)
    {
        const float centre = (GridSize - 1) / 2f;
        return new Vector3((x - centre + cells.X) * BlockSize, (centre - y - cells.Y) * BlockSize, 0f);
    }
}
