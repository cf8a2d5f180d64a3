/*
 * Checks the node tree that BoardBuilder lays out and the pictures that BoardArt and SpriteArt
 * supply for it. Each test has its own BoardFixture, whose scene is already loaded and stepped by
 * one frame, and Dispose releases it afterwards. Expected places are written in canvas units, with
 * 120 to a cell and y pointing up.
 */
using System.Numerics;
using Cleargrid.Art;
using Cleargrid.Board;
using Cleargrid.Engine.UI;

namespace Cleargrid.Tests.Board;

public sealed class BoardBuilderTests : IDisposable
{
    private readonly BoardFixture _game = new();

    public void Dispose() => _game.Dispose();

    private static Vector2 InCanvas(BoardFixture game, Vector3 world)
    {
        // WorldMatrix takes canvas units to world units, so its inverse brings a world position
        // back to layout numbers, whatever scale the canvas has.
        Matrix3x2.Invert(game.Canvas.WorldMatrix, out var toCanvas);
        return Vector2.Transform(new Vector2(world.X, world.Y), toCanvas);
    }

    [Fact]
    public void The_board_sits_at_the_centre_of_its_top_left_cell_with_its_64_cells_as_only_children()
    {
        var board = _game.Table.Node;
        var rect = board.Require<UiRect>();

        // The centres of the outer cells lie 3.5 cells, or 420 units, from the board's middle at
        // (0, 100): x = 0 - 420 and y = 100 + 420.
        Assert.True(Vector2.Distance(new Vector2(-420f, 520f), InCanvas(_game, board.Position)) < 1e-3f);
        Assert.Equal(new Vector2(960f), rect.Size);

        // The rectangle spans the 8 × 8 cells centred at (0, 100).
        Assert.Equal(new Vector2(-60f, -900f), rect.Min);
        // Coordinates are relative to the centre of the top left cell, so the rectangle reaches
        // half a cell (60) left and up, and 960 - 60 = 900 to the right and down.
        Assert.Equal(new Vector2(900f, 60f), rect.Max);

        Assert.Equal(64, board.Children.Count);
        for (var k = 0; k < 64; k++)
        {
            var cell = board.Children[k];
            Assert.NotNull(cell.Get<Slot>());
            // Children run row by row: k = 10 is column 2 of row 1, at (240, -120). Reordering
            // them would break this mapping.
            Assert.Equal(new Vector3(120f * (k % 8), -120f * (k / 8), 0f), cell.LocalPosition);
        }
    }

    [Fact]
    public void A_cell_draws_background_shadow_block_and_hint_in_that_order()
    {
        var slot = _game.Table.GetSlot(3, 3);
        var art = BoardArt.For(_game.Runtime);

        Assert.Equal(["cellBG", "blur", "block", "hint"], slot.Node.Children.Select(c => c.Name));
        Assert.Same(slot.cellBG, slot.Node.Children[0]);
        Assert.Same(art.CellBackground, slot.cellBG!.Get<UiImage>()!.Sprite);
        Assert.Same(art.HintMarker, slot.hint!.Get<UiImage>()!.Sprite);
        // A shadow reads as a preview, not as a placed block: see-through and smaller than the cell.
        Assert.True(slot.BlurImage.Alpha is > 0.4f and < 0.9f);
        Assert.True(slot.blur!.Require<UiRect>().Size.X < slot.block!.Require<UiRect>().Size.X);
        Assert.Equal(1f, slot.BlockImage.Alpha);
        Assert.False(slot.IsHasBlock() || slot.IsHasBlur() || slot.hint.Active);
        Assert.False(slot.BlockImage.BlocksTouch);
    }

    [Fact]
    public void The_board_offers_every_block_colour_of_the_palette()
    {
        var colours = _game.Table.listSpriteColor;
        var sprites = _game.Runtime.Services.Get<SpriteArt>();

        Assert.True(colours.Count >= 7);
        Assert.Equal(Palette.Blocks.Count, colours.Count);
        for (var i = 0; i < colours.Count; i++)
        {
            // Colours are picked by their index in this list, so the order must match the palette
            // as well as the contents.
            Assert.Same(sprites.Block(i), colours[i]);
        }

        // One set of pictures per run, however many boards.
        var second = BoardBuilder.Build(_game.Canvas, Vector2.Zero, "Second");
        // Comparing by reference shows that the second board reuses the sprite and does not paint
        // an equal one.
        Assert.Same(_game.Table.GetSlot(0, 0).cellBG!.Get<UiImage>()!.Sprite, second.Node.Children[0].Get<Slot>()!.cellBG!.Get<UiImage>()!.Sprite);
    }

    [Fact]
    public void The_hint_marker_is_a_bright_frame_that_lets_the_cell_show_through()
    {
        var marker = BoardArt.For(_game.Runtime).HintMarker;
        var pixels = marker.Pixels.ToArray();
        float Alpha(int x, int y) => pixels[(((y * marker.Width) + x) * 4) + 3] / 255f;
        var middle = marker.Width / 2;

        Assert.Equal(0f, Alpha(0, 0));
        Assert.True(Alpha(middle, 7) > 0.9f, "the frame's edge is solid");
        Assert.True(Alpha(middle, middle) is > 0.05f and < 0.3f, "the middle is a faint veil");
        // Rows 7, 20 and the middle are probed from the edge inwards, so alpha has to fall from
        // the solid frame through the glow to the veil.
        Assert.True(Alpha(middle, 20) > Alpha(middle, middle), "the glow fades inwards");
        // Offset 2 is the blue byte, which would be low in a yellow or gold frame.
        Assert.True(pixels[(((7 * marker.Width) + middle) * 4) + 2] > 230, "the frame is near white");
    }
}
