/*
 * Plays the tray by keyboard: a digit picks up a piece, arrows move it over the board, Enter or
 * Space places it, and Escape or a right click puts it back. Press feeds the keys to the scene one
 * frame at a time, and the tests then read the board, the piece, the sounds or the held cell.
 * Movement home takes time, so its end is checked only after a wait.
 */
using Cleargrid.Engine.Input;
using Cleargrid.Pieces;

namespace Cleargrid.Tests.Game;

public sealed class TrayKeysTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own scene and
    /// Dispose ends it.
    /// </summary>
    private readonly GameSceneFixture _game = new();

    [Fact]
    public void A_key_picks_a_piece_up_over_the_first_free_fit_the_arrows_move_it_and_enter_places_it()
    {
        _game.SetBoard("11......", "1.......", "........", "........", "........", "........", "........", "........");
        _game.Piece(1, Shape.ShapeType.L0, "11", "01");
        var score = _game.Manager.Score;

        Press(Key.Digit2);
        Assert.True(_game.Tray[1].isKeyHeld);
        // The first two cells of the top row are taken, so the first fit has its corner at column
        // 2, row 0; the shape then covers (2, 0), (3, 0) and (3, 1).
        Assert.True(_game.Table.GetSlot(2, 0).IsHasBlur() && _game.Table.GetSlot(3, 1).IsHasBlur());
        Assert.Contains("block_select_2", _game.PlayedOnce());

        // Two steps down and two left lead from (2, 0) to (0, 2); the third Left meets the edge
        // and must change nothing.
        Press(Key.Down, Key.Down, Key.Left, Key.Left, Key.Left, Key.Enter);
        _game.Settle();

        Assert.Equal(["11......", "1.......", "22......", ".2......", "........", "........", "........", "........"], _game.Rows());
        Assert.Equal(score + 3, _game.Manager.Score);
        Assert.Null(_game.Tray[1].shape);
    }

    [Fact]
    public void A_refused_place_by_keys_sends_the_piece_home_with_the_refusal_sound()
    {
        // The two free cells are in opposite corners, so a piece two cells wide has no place
        // anywhere.
        _game.SetBoard("1111111.", "11111111", "11111111", "11111111", "11111111", "11111111", "11111111", "1111111.");
        _game.Piece(0, Shape.ShapeType.I0, "11");
        var before = _game.Rows();

        Press(Key.Digit1, Key.Space);
        _game.Wait(0.3);

        Assert.Equal(before, _game.Rows());
        Assert.Contains("hit_line2", _game.PlayedOnce());
        AssertNear(_game.Tray[0].firstPosition, _game.Tray[0].Node.Position);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Escape_or_a_right_click_puts_a_held_piece_back_without_a_sound_or_a_score(bool byPointer, bool rightClick)
    {
        var piece = _game.Tray[2];
        var score = _game.Manager.Score;
        if (byPointer)
        {
            _game.Runtime.Pointer.QueueDown(_game.Screen(new(piece.Node.Position.X, piece.Node.Position.Y)));
            _game.Step();
            Assert.True(piece.isDown);
        }
        else
        {
            // The extra step moves the piece on after the pick-up, so that putting it back has to
            // undo a move as well.
            Press(Key.Digit3, Key.Right);
        }

        // The pick-up has already made its sound; clearing the record here lets the check for
        // silence cover only the putting back.
        _game.Audio.Clear();
        if (rightClick)
        {
            _game.Runtime.Pointer.QueueSecondaryDown(default);
            _game.Step();
        }
        else
        {
            Press(Key.Escape);
        }

        _game.Wait(0.3);
        Assert.False(piece.isDown);
        AssertNear(piece.firstPosition, piece.Node.Position);
        AssertNear(piece.defaultScale, piece.Node.LocalScale);
        Assert.Equal(score, _game.Manager.Score);
        Assert.DoesNotContain(_game.Table.listSlots, slot => slot.IsHasBlur());
        Assert.Empty(_game.PlayedOnce());

        // The next pick-up sounds again.
        Press(Key.Digit3);
        // The record was empty just before, so this sound belongs to the new pick-up and shows
        // that the cancelled one armed it again.
        Assert.Contains("block_select_2", _game.PlayedOnce());
    }

    [Fact]
    public void A_piece_that_fits_nowhere_is_held_over_the_middle_and_the_arrows_keep_it_on_the_board()
    {
        _game.SetBoard("11111111", "11111111", "11111111", "11111111", "11111111", "11111111", "11111111", "11111111");
        _game.Piece(0, Shape.ShapeType.I0, "111");

        Press(Key.Digit1);
        // The middle is rounded down: (8 - 3) / 2 gives column 2 and (8 - 1) / 2 gives row 3.
        Assert.Equal((2, 3), Anchor());
        // One press more than needed each way: three Lefts from column 2 and four Ups from row 3
        // must stop at 0.
        Press(Key.Left, Key.Left, Key.Left, Key.Up, Key.Up, Key.Up, Key.Up);
        Assert.Equal((0, 0), Anchor());
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Positions and scales are floats at the end of a movement, so they are compared by distance
    /// and not for equality.
    /// </summary>
    private static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private (int, int) Anchor()
    {
        var at = _game.Runtime.FindFirst<Cleargrid.Game.TrayKeys>()!.HeldAt!;
        return (at.x, at.y);
    }

    /// <summary>
    /// Stepping after each key gives it a frame of its own, which keeps the order and makes a
    /// repeated key count as separate presses.
    /// </summary>
    private void Press(params Key[] keys)
    {
        foreach (var key in keys)
        {
            _game.Runtime.Keyboard.QueuePress(key);
            _game.Step();
        }
    }
}
