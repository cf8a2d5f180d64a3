using System.Numerics;
using Cleargrid.Art;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;

namespace Cleargrid.Board;

/// <summary>
/// Lays out a board in canvas units: an area node at the board's centre holding a frame and the board node.
/// The board node sits at the centre of cell (0, 0), its rectangle 8 cells across and down; its only
/// children are the 64 cells, row by row from the top left, cell (x, y) at local (120 x, −120 y).
/// </summary>
public static class BoardBuilder
{
    public const float CellSize = 120f;

    public const int Columns = 8;

    public const int Rows = 8;

    public const float BoardSize = CellSize * Columns;

    /// <summary>The frame's margin around the cells.</summary>
    public const float FramePadding = 18f;

    public static readonly Vector2 DefaultCentre = new(0f, 100f);

    /// <summary>
    /// Builds a board under <paramref name="parent"/> (a canvas or a node in canvas units), centred at
    /// <paramref name="centre"/> (default (0, 100)), and returns its <see cref="Table"/>. The board node is named
    /// <paramref name="name"/>; cells may be given blocks at once with <see cref="Slot.SetBlock(Sprite)"/>.
    /// </summary>
    public static Table Build(Node parent, Vector2? centre = null, string name = "Board", BoardArt? art = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        art ??= BoardArt.For(parent.Runtime);

        var area = parent.CreateChild(name + " area");
        area.LocalPosition = new Vector3(centre ?? DefaultCentre, 0f);

        var frame = SceneKit.Element(area, "Frame", Vector2.Zero, new Vector2(BoardSize + (2f * FramePadding)));
        var frameImage = frame.Add<UiImage>();
        frameImage.Sprite = art.Sprites.Panel;
        frameImage.Color = Palette.Board;

        // The pivot is the centre of cell (0, 0), so a pick point over a cell's centre maps to that cell.
        var half = BoardSize / 2f;
        var board = SceneKit.Element(area, name, new Vector2(-half + (CellSize / 2f), half - (CellSize / 2f)), new Vector2(BoardSize), new Vector2(0.5f / Columns, 1f - (0.5f / Rows)));
        var table = board.Add<Table>();
        table.listSpriteColor = [.. art.BlockColors];

        var blockMaterial = new Material("block");
        blockMaterial.SetFloat(Slot.GrayscaleProperty, 0f);
        for (var y = 0; y < Rows; y++)
        {
            for (var x = 0; x < Columns; x++)
            {
                BuildCell(board, x, y, art, blockMaterial);
            }
        }

        return table;
    }

    private static void BuildCell(Node board, int x, int y, BoardArt art, Material blockMaterial)
    {
        var cell = SceneKit.Element(board, $"Slot {x},{y}", new Vector2(x * CellSize, -y * CellSize), new Vector2(CellSize));
        var slot = cell.Add<Slot>();

        // Drawing order: background, shadow, block, hint marker on top.
        var background = SceneKit.Element(cell, "cellBG", Vector2.Zero, new Vector2(CellSize));
        background.Add<UiImage>().Sprite = art.CellBackground;

        var blur = SceneKit.Element(cell, "blur", Vector2.Zero, new Vector2(CellSize * BoardArt.ShadowScale));
        blur.Add<UiImage>().Color = Rgba.White.WithAlpha(BoardArt.ShadowAlpha);
        blur.Active = false;

        var block = SceneKit.Element(cell, "block", Vector2.Zero, new Vector2(CellSize));
        block.Add<UiImage>().Material = blockMaterial;
        block.Active = false;

        var hint = SceneKit.Element(cell, "hint", Vector2.Zero, new Vector2(CellSize));
        var hintImage = hint.Add<UiImage>();
        hintImage.Sprite = art.HintMarker;
        hint.Add<HintPulse>();
        hint.Active = false;

        slot.cellBG = background;
        slot.blur = blur;
        slot.block = block;
        slot.hint = hint;
    }
}
