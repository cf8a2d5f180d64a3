/*
 * Follows one board cell through its states: shadow, clear preview, block and removed block. The
 * cell remembers its colour in the sprite of its shadow image, and several tests check that this
 * sprite outlives hiding or removal, since later calls take the colour back from it. The last two
 * tests build further boards and step the runtime once, because cells get their blocks and their
 * own materials only at start-up.
 */
using System.Numerics;
using Cleargrid.Board;
using Cleargrid.Engine.UI;

namespace Cleargrid.Tests.Board;

public sealed class SlotTests : IDisposable
{
    private readonly BoardFixture _game = new();

    public void Dispose() => _game.Dispose();

    private Slot Cell => _game.Table.GetSlot(2, 5);

    [Fact]
    public void A_shown_shadow_keeps_its_colour_until_it_is_hidden_first()
    {
        Cell.SetBlur(true, _game.Color(1));
        // The shadow is already visible, so this second colour is ignored; a caller that wants to
        // recolour must hide first.
        Cell.SetBlur(true, _game.Color(2));
        Assert.Same(_game.Color(1), Cell.BlurImage.Sprite);

        Cell.SetBlur(false, null);
        Assert.False(Cell.IsHasBlur());
        // Hiding switches the image off but leaves its sprite, so visibility has to be read from
        // IsHasBlur and not from the sprite.
        Assert.Same(_game.Color(1), Cell.BlurImage.Sprite);

        Cell.SetBlur(true, _game.Color(2));
        Assert.True(Cell.IsHasBlur());
        Assert.Same(_game.Color(2), Cell.BlurImage.Sprite);
    }

    [Fact]
    public void A_clear_preview_is_undone_from_the_colour_memory()
    {
        Cell.SetBlock(_game.Color(3));

        Cell.ReadyClear(true, _game.Color(6));
        Assert.Same(_game.Color(6), Cell.BlockImage.Sprite);
        // A null sprite keeps the preview colour that is already showing.
        Cell.ReadyClear(true, null);
        Assert.Same(_game.Color(6), Cell.BlockImage.Sprite);

        // The block image holds colour 6 by now, so colour 3 can only return from what SetBlock
        // stored elsewhere in the cell.
        Cell.ReadyClear(false, null);
        Assert.Same(_game.Color(3), Cell.BlockImage.Sprite);
        Assert.False(Cell.IsHasBlur());
    }

    [Fact]
    public void A_placement_takes_the_shadows_colour()
    {
        Cell.SetBlur(true, _game.Color(4));

        // Without an argument SetBlock reads the colour from the shadow image, so a shadow or an
        // earlier block must have left one there.
        Cell.SetBlock();

        Assert.True(Cell.IsHasBlock());
        Assert.False(Cell.IsHasBlur());
        Assert.Same(_game.Color(4), Cell.BlockImage.Sprite);
    }

    [Fact]
    public void A_removed_block_keeps_its_sprites_and_comes_back_in_the_old_colour()
    {
        Cell.SetBlock(_game.Color(5));

        Cell.RemoveBlock();
        Assert.False(Cell.IsHasBlock());
        Assert.Same(_game.Color(5), Cell.BlockImage.Sprite);
        // No shadow was ever shown here: SetBlock with a colour also writes the shadow image, and
        // that is what lets the next call restore colour 5.
        Assert.Same(_game.Color(5), Cell.BlurImage.Sprite);

        Cell.SetBlock();
        Assert.Same(_game.Color(5), Cell.BlockImage.Sprite);

        Cell.EffectRemoveBlock();
        Assert.False(Cell.IsHasBlock());
    }

    [Fact]
    public void A_board_laid_out_before_its_start_up_shows_its_blocks_once_it_has_its_cells()
    {
        var board = BoardBuilder.Build(_game.Canvas, new Vector2(0f, -200f), "Restored board");
        board.Blocks.Lay(["........", "..2.....", "....6...", "........", "........", "........", "........", "........"]);
        // Children run row by row, so index 10 is column 2 of row 1 (1 * 8 + 2), and index 20
        // below is column 4 of row 2.
        var early = board.Node.Children[10].Get<Slot>()!;
        Assert.False(early.IsHasBlock());

        _game.Step();

        Assert.True(early.IsHasBlock());
        Assert.Same(_game.Color(2), early.BlockImage.Sprite);
        Assert.Same(_game.Color(6), board.Node.Children[20].Get<Slot>()!.BlockImage.Sprite);
        Assert.Equal(["..2.....", "....6..."], board.DescribeRows()[1..3]);
    }

    [Fact]
    public void Each_cell_takes_its_own_copy_of_the_block_material_at_start_up()
    {
        var board = BoardBuilder.Build(_game.Canvas, Vector2.Zero, "Fresh board");
        // The lambda reads the materials afresh on each call, so the lists before and after the
        // step can be compared.
        var materials = () => board.Node.Children.Select(c => c.Get<Slot>()!.block!.Get<UiImage>()!.Material).ToList();
        var builders = materials();
        Assert.Single(builders.Distinct());

        _game.Step();

        var own = materials();
        // With a shared material, changing the greyscale value of one cell would change all 64.
        Assert.Equal(64, own.Distinct().Count());
        Assert.DoesNotContain(builders[0], own);
        Assert.All(own, m => Assert.Equal(0f, m!.GetFloat(Slot.GrayscaleProperty)));
    }
}
