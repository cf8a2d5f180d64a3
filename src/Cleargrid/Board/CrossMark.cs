using System.Numerics;
using Cleargrid.Art;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;

namespace Cleargrid.Board;

/// <summary>
/// Gold tiles over the cells of the cross that a continue clears (column and row <see cref="Table.ExplosionLine"/>),
/// shown while the continue is on offer so that the player sees what it buys. They lie above the cells and
/// follow the board wherever the layout puts it.
/// </summary>
public sealed class CrossMark : Behavior
{
    public const string NodeName = "cross-mark";

    public static readonly Rgba Tint = Palette.Accent.WithAlpha(0.55f);

    // A little inside the cell, so that the marked cells still read as cells.
    private const float TileInset = 10f;

    public bool IsShown => Node.Active;

    /// <summary>Builds the hidden mark beside <paramref name="table"/>'s node, in the board's own units.</summary>
    public static CrossMark Build(Table table, SpriteArt art)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(art);
        var board = table.Node;
        var node = (board.Parent ?? throw new InvalidOperationException($"board '{board.Name}' needs its area to lay a mark beside it")).CreateChild(NodeName);
        node.LocalPosition = board.LocalPosition;
        node.Active = false;
        var cells = board.Children;
        foreach (var (x, y) in Cells(table.sizeX, table.sizeY))
        {
            var cell = cells[x + (y * table.sizeX)].LocalPosition;
            var tile = SceneKit.Image(node, $"mark {x},{y}", art.Panel, Tint, new Vector2(cell.X, cell.Y), new Vector2(BoardBuilder.CellSize - TileInset));
            tile.Node.Add<HintPulse>();
        }

        return node.Add<CrossMark>();
    }

    /// <summary>The cells of the cross, the column from the top, then the rest of the row from the left.</summary>
    public static IEnumerable<(int X, int Y)> Cells(int columns, int rows)
    {
        for (var y = 0; y < rows; y++)
        {
            yield return (Table.ExplosionLine, y);
        }

        for (var x = 0; x < columns; x++)
        {
            if (x != Table.ExplosionLine)
            {
                yield return (x, Table.ExplosionLine);
            }
        }
    }

    public void Show(bool shown) => Node.Active = shown;
}
