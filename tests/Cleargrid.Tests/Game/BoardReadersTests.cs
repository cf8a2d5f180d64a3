using Cleargrid.Board;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Storage;

namespace Cleargrid.Tests.Game;

/// <summary>The state dump and the saved game read the same board: the blocks as placed, whatever a held piece previews.</summary>
public sealed class BoardReadersTests
{
    private const string Empty = "........";

    [Fact]
    public void A_held_piece_that_would_complete_a_row_leaves_the_dump_and_the_save_with_the_placed_colours()
    {
        using var game = new GameSceneFixture();
        game.SetBoard("1111111.", Empty, Empty, Empty, Empty, Empty, Empty, Empty);
        var held = game.Single(0, color: 5);

        // Held over the gap, the piece previews its row's clear: the row's blocks show the piece's colour.
        game.MoveOver(held, 7, 0);
        held.CheckShadow!.Invoke();
        game.Runtime.NotifyPause(true);

        var state = game.State();
        Assert.Equal(["1111111.", Empty, Empty, Empty, Empty, Empty, Empty, Empty], state.board);
        var saved = new FileKeyValueStore(game.Folder, new MemoryLog()).GetString(SavedGame.SlotsKey);
        Assert.True(SavedGame.TryReadSlots(saved, 64, 10, out var cells, out var problem), problem);
        Assert.All(cells.Take(7), cell => Assert.Equal((true, 1), (cell.isActive, cell.spriteID)));
        Assert.False(cells[7].isActive);
    }
}
