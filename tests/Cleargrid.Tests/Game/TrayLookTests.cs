/*
 * Checks the geometry of pieces lying in the tray. Extent measures the rectangle around a piece's
 * active blocks in world units, and the tests compare it with the slot's position or with the
 * neighbouring piece. The first test also drops the piece, to tie its look in the tray to the
 * cells it fills.
 */
using System.Numerics;
using Cleargrid.Engine.UI;
using Cleargrid.Pieces;

namespace Cleargrid.Tests.Game;

/// <summary>How the game scene's tray shows its pieces: each centred in its slot, none reaching into the next one.</summary>
public sealed class TrayLookTests
{
    [Theory]
    [InlineData(Shape.ShapeType.O0, new[] { "1" })]
    [InlineData(Shape.ShapeType.O1, new[] { "11", "11" })]
    [InlineData(Shape.ShapeType.I0, new[] { "11" })]
    [InlineData(Shape.ShapeType.I0, new[] { "1", "1" })]
    [InlineData(Shape.ShapeType.I2, new[] { "1111" })]
    [InlineData(Shape.ShapeType.O2, new[] { "111", "111", "111" })]
    [InlineData(Shape.ShapeType.I3, new[] { "11111" })]
    [InlineData(Shape.ShapeType.L0, new[] { "111", "001" })]
    public void Every_shape_is_centred_on_its_slot_and_drops_where_its_pick_point_is_aimed(Shape.ShapeType type, string[] rows)
    {
        using var game = new GameSceneFixture();
        var piece = game.Piece(1, type, rows);

        var (min, max) = Extent(piece);
        var slot = piece.Node.Position;
        var middle = (min + max) / 2f;
        Assert.Equal(slot.X, middle.X, 4);
        Assert.Equal(slot.Y, middle.Y, 4);

        // The command names slot 1, then column 2 and row 2, where the shape's top left corner
        // must land.
        game.Play("drag 1 2 2");
        var board = game.Rows();
        for (var r = 0; r < rows.Length; r++)
        {
            for (var c = 0; c < rows[r].Length; c++)
            {
                // Gaps are compared too: for "111" over "001" the two cells under the left of the
                // bar must stay empty.
                Assert.Equal(rows[r][c] == '1', board[2 + r][2 + c] != '.');
            }
        }
    }

    [Fact]
    public void The_longest_pieces_in_neighbouring_slots_keep_apart()
    {
        using var game = new GameSceneFixture();
        for (var i = 0; i < 3; i++)
        {
            game.Piece(i, Shape.ShapeType.I3, "11111");
        }

        for (var i = 0; i < 2; i++)
        {
            // The comparison is strict, so pieces that merely touch fail as well.
            Assert.True(Extent(game.Tray[i]).Max.X < Extent(game.Tray[i + 1]).Min.X, $"pieces {i} and {i + 1} overlap");
        }
    }

    /// <summary>The world rectangle that the shown blocks of <paramref name="piece"/> cover.</summary>
    private static (Vector2 Min, Vector2 Max) Extent(DragDetect piece)
    {
        // Starting from the opposite extremes lets the first block set both corners; without an
        // active block they would come back reversed.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var block in piece.listBlockCell.Where(b => b.Node.Active))
        {
            var centre = block.Node.Position;
            // A block's size is in its own units, so the piece's world scale is applied first: a
            // size of 100 at scale 0.5 reaches 25 to each side of the centre.
            var half = block.Node.Require<UiRect>().Size * piece.Node.WorldScale / 2f;
            min = Vector2.Min(min, new Vector2(centre.X, centre.Y) - half);
            max = Vector2.Max(max, new Vector2(centre.X, centre.Y) + half);
        }

        return (min, max);
    }
}
