/*
 * Checks the life of a tray piece under the pointer: its home position, the lift when it is
 * pressed, following the pointer, and what happens on release. The tests queue pointer events on
 * the fixture and then step frames, since a queued event and the animations take effect only as
 * frames run. A press starts an animated lift that owns the position while isWaitMove is set;
 * after it, the piece moves by the pointer's movement. On release the OnUp callback decides
 * whether the piece returns home or stays. One canvas layout of 192 units per world unit underlies
 * the expected positions.
 */
using System.Numerics;
using Cleargrid.Engine.Input;
using Cleargrid.Pieces;
using Cleargrid.Shared;
using static Cleargrid.Pieces.Shape;

namespace Cleargrid.Tests.Pieces;

public sealed class TrayPieceDragTests
{
    /// <summary>
    /// Animated positions and the division by 192 are not exact in float, so positions are compared
    /// by distance. Scales are compared exactly, because a finished animation must land on its end
    /// value.
    /// </summary>
    private const float Tolerance = 1e-4f;

    private static readonly Vector3 HeldScale = new(1.5f, 1.5f, 1f);

    private static readonly Vector3 TrayScale = new(TrayPieceBuilder.TrayScale, TrayPieceBuilder.TrayScale, 1f);

    [Fact]
    public void The_home_position_is_the_world_position_in_the_tray_recorded_when_the_piece_is_enabled()
    {
        using var fixture = new PiecesFixture();
        var piece = fixture.Piece();

        Assert.True(piece.isInit);
        // The layout places the piece at y = -700 canvas units, which is about -3.646 in world
        // units.
        AssertNear(new Vector3(0f, -700f / 192f, 0f), piece.firstPosition);
    }

    [Fact]
    public void A_piece_enabled_later_records_where_it_stands_then_and_draws_before_that_leave_it_in_place()
    {
        using var fixture = new PiecesFixture();
        var tray = fixture.Canvas.CreateChild("tray");
        // The parent is inactive while the piece is built, so the piece is not yet enabled and has
        // no home to record.
        tray.Active = false;
        var piece = TrayPieceBuilder.Build(tray, "piece", new Vector2(360f, -700f), fixture.Colors);
        // A scale other than the tray scale makes it visible if a draw resets the piece before it
        // has a home.
        piece.Node.LocalScale = new Vector3(0.9f, 0.9f, 1f);

        PiecesFixture.Show(piece, ShapeType.O1);
        Assert.False(piece.isInit);
        Assert.Equal(new Vector3(0.9f, 0.9f, 1f), piece.Node.LocalScale);

        // Moved before it is first enabled, so home must be this position and not the one given to
        // the builder.
        piece.Node.LocalPosition = new Vector3(100f, -650f, 0f);
        tray.Active = true;

        Assert.True(piece.isInit);
        AssertNear(new Vector3(100f / 192f, -650f / 192f, 0f), piece.firstPosition);
        // Enabling the piece a second time must not record home again, or a piece moved away from
        // its place would take that spot as its home.
        piece.Node.LocalPosition = Vector3.Zero;
        tray.Active = false;
        tray.Active = true;
        AssertNear(new Vector3(100f / 192f, -650f / 192f, 0f), piece.firstPosition);
    }

    [Fact]
    public void A_draw_puts_a_moved_piece_back_home_at_the_tray_scale_at_once_even_while_it_is_still_animating()
    {
        using var fixture = new PiecesFixture();
        var piece = fixture.Piece();
        PiecesFixture.Show(piece, ShapeType.O0);
        fixture.Down(piece.Node.Position);
        // Three frames leave the lift unfinished, so its animations are still running when the
        // next shape is drawn.
        fixture.Step(3);
        piece.ClearBlock();

        PiecesFixture.Show(piece, ShapeType.I1);
        AssertNear(piece.firstPosition, piece.Node.Position);
        Assert.Equal(TrayScale, piece.Node.LocalScale);

        // Runs well past the length of the lift: an old animation that was not stopped would pull
        // the piece away from home again.
        fixture.Step(30);
        AssertNear(piece.firstPosition, piece.Node.Position);
        Assert.Equal(TrayScale, piece.Node.LocalScale);
    }

    [Fact]
    public void Pointer_down_lifts_the_piece_by_1_2_and_grows_it_to_the_held_scale_and_calls_nothing()
    {
        using var fixture = new PiecesFixture();
        var piece = fixture.Piece();
        PiecesFixture.Show(piece, ShapeType.Z0);
        var ups = 0;
        piece.OnUp = () => ups++;
        fixture.Down(piece.Node.Position);

        fixture.Step();
        Assert.True(piece.isDown);
        Assert.True(piece.isWaitMove);
        // Thirty frames are half a second, longer than the 0.3 s of the lift. The pointer does not
        // move, so the end position is home plus the lift of 1.2 alone.
        fixture.Step(30);

        Assert.Equal(HeldScale, piece.Node.LocalScale);
        AssertNear(piece.firstPosition + new Vector3(0f, 1.2f, 0f), piece.Node.Position);
        Assert.Equal(0, ups);
    }

    [Fact]
    public void A_second_pointer_down_while_held_is_ignored()
    {
        using var fixture = new PiecesFixture();
        var piece = fixture.Piece();
        PiecesFixture.Show(piece, ShapeType.O2);
        fixture.Down(piece.Node.Position);
        fixture.Step(2);
        var lastPos = piece.lastPos;
        var playing = fixture.Runtime.Tweens.PlayingCount;
        // A point away from the first press, so that a second press, if it were accepted, would
        // change lastPos.
        var elsewhere = fixture.Screen(piece.Node.Position + new Vector3(1f, 1f, 0f));

        // Press is called directly, which puts the event on the held piece without going through
        // the pointer's hit test.
        piece.Press(new PointerEvent(PointerEventKind.Down, elsewhere, fixture.Runtime.Camera.ScreenToWorld(elsewhere)));

        Assert.Equal(lastPos, piece.lastPos);
        // An accepted press would also start a second set of animations and raise this count.
        Assert.Equal(playing, fixture.Runtime.Tweens.PlayingCount);
        Assert.True(piece.isWaitMove);
        fixture.Step(30);
        AssertNear(piece.firstPosition + new Vector3(0f, 1.2f, 0f), piece.Node.Position);
    }

    [Fact]
    public void A_pointer_up_on_a_piece_that_is_not_held_does_nothing()
    {
        using var fixture = new PiecesFixture();
        var piece = fixture.Piece();
        PiecesFixture.Show(piece, ShapeType.T1);
        var ups = 0;
        piece.OnUp = () => ups++;

        // The release reaches the piece without any press before it, so neither the callback nor
        // an animation may start.
        piece.Release(new PointerEvent(PointerEventKind.Up, fixture.Screen(piece.Node.Position), default));
        fixture.Step(10);

        Assert.Equal(0, ups);
        Assert.False(piece.isDown);
        AssertNear(piece.firstPosition, piece.Node.Position);
        Assert.Equal(TrayScale, piece.Node.LocalScale);
    }

    [Fact]
    public void The_pick_up_animations_are_completed_in_the_first_frame_that_starts_more_than_0_2_above_home()
    {
        using var fixture = new PiecesFixture();
        var piece = fixture.Piece();
        PiecesFixture.Show(piece, ShapeType.L0);
        fixture.Down(piece.Node.Position);
        var home = piece.firstPosition;

        var frames = 0;
        while (true)
        {
            // The height is read before the step, because the piece decides by where it stands
            // when the frame starts. The lift is therefore completed one frame after the piece has
            // passed 0.2, not in the frame that carries it past.
            var startY = piece.Node.Position.Y;
            fixture.Step();
            frames++;
            if (startY - home.Y > 0.2f)
            {
                break;
            }

            Assert.True(piece.isWaitMove);
            Assert.True(piece.Node.LocalScale.X < 1.5f);
            // Eighteen frames make up the 0.3 s of the lift. The bound also keeps the loop from
            // running forever if the piece does not rise.
            Assert.True(frames < 18, "the lift should pass 0.2 well within its 0.3 s");
        }

        Assert.False(piece.isWaitMove);
        Assert.Equal(HeldScale, piece.Node.LocalScale);
        // Completing the lift puts the piece at its full height of 1.2 at once, although it had
        // only just passed 0.2.
        AssertNear(home + new Vector3(0f, 1.2f, 0f), piece.Node.Position);
        Assert.False(fixture.Runtime.Tweens.IsAnimating(piece.Node));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pointer_that_moves_during_the_pick_up_moves_the_piece_by_all_of_it_once_the_lift_is_over_or_at_an_early_release(bool releaseAtOnce)
    {
        using var fixture = new PiecesFixture();
        var piece = fixture.Piece();
        PiecesFixture.Show(piece, ShapeType.L0);
        var ups = 0;
        piece.OnUp = () => ups++;
        var home = piece.firstPosition;
        // Together with the lift of 1.2 this must end at home + (0.4, 0.7, 0), in both cases.
        var moved = new Vector3(0.4f, -0.5f, 0f);
        fixture.Down(home);
        fixture.Move(home + moved);
        fixture.Step();

        // The lift owns the position for now; the movement waits for it.
        Assert.True(piece.isWaitMove);
        if (releaseAtOnce)
        {
            // A release with movement still waiting has to finish the lift and apply that movement
            // first, so that the piece is let go where the pointer has taken it.
            fixture.Up(home + moved);
            fixture.Step();
            Assert.Equal(1, ups);
        }
        else
        {
            // In these further frames the piece passes 0.2, which ends the lift and lets the
            // waiting movement through.
            fixture.Step(3);
        }

        Assert.False(piece.isWaitMove);
        Assert.Equal(HeldScale, piece.Node.LocalScale);
        AssertNear(home + new Vector3(0f, 1.2f, 0f) + moved, piece.Node.Position);
    }

    /// <summary>
    /// With no movement waiting there is nothing to apply, so an early release does not cut the
    /// lift short. No OnUp is set here, so nothing else moves the piece either.
    /// </summary>
    [Fact]
    public void A_press_let_go_during_the_pick_up_without_moving_leaves_the_lift_running()
    {
        using var fixture = new PiecesFixture();
        var piece = fixture.Piece();
        PiecesFixture.Show(piece, ShapeType.L0);
        var home = piece.firstPosition;
        fixture.Down(home);
        fixture.Step();
        fixture.Up(home);
        fixture.Step();

        Assert.True(piece.isWaitMove);
        Assert.True(piece.Node.Position.Y - home.Y < 0.2f);
    }

    [Fact]
    public void A_held_piece_moves_by_the_pointer_movement_keeping_its_offset_and_asks_for_a_preview_each_step()
    {
        using var fixture = new PiecesFixture();
        var piece = fixture.Piece();
        PiecesFixture.Show(piece, ShapeType.O1);
        var shadows = 0;
        piece.CheckShadow = () => shadows++;
        // The grip is off the centre of the piece. If the piece jumped to the pointer instead of
        // moving by its movement, the positions below would be off by this offset.
        var grip = piece.Node.Position + new Vector3(0.3f, -0.2f, 0f);
        fixture.Down(grip);
        fixture.Step(30);
        var before = piece.Node.Position;
        // Counting starts again here, so that requests made during the lift do not enter the
        // total.
        shadows = 0;

        fixture.Move(grip + new Vector3(-1f, 2f, 0f));
        fixture.Step();
        AssertNear(before + new Vector3(-1f, 2f, 0f), piece.Node.Position);
        fixture.Step(4);

        AssertNear(before + new Vector3(-1f, 2f, 0f), piece.Node.Position);
        Assert.Equal(0f, piece.deltaPos.Z);
        // One step with movement and four without make five requests: the preview is asked for in
        // each frame the piece is held, not only when it moves.
        Assert.Equal(5, shadows);
    }

    [Fact]
    public void While_the_effect_flag_is_set_the_piece_stays_still_and_then_takes_the_whole_pointer_movement_at_once()
    {
        using var fixture = new PiecesFixture();
        var piece = fixture.Piece();
        PiecesFixture.Show(piece, ShapeType.I2);
        var shadows = 0;
        piece.CheckShadow = () => shadows++;
        var grip = piece.Node.Position;
        fixture.Down(grip);
        fixture.Step(30);
        var before = piece.Node.Position;
        shadows = 0;

        Global.In(fixture.Runtime)!.waitForEffect = true;
        fixture.Move(grip + new Vector3(0.5f, 0.5f, 0f));
        fixture.Step(3);
        // The pointer ends 1.5 and 1 from the grip. The piece must later move by exactly that, not
        // by the sum of the two positions, which would be 2 and 1.5.
        fixture.Move(grip + new Vector3(1.5f, 1f, 0f));
        fixture.Step(3);
        AssertNear(before, piece.Node.Position);
        Assert.Equal(0, shadows);

        Global.In(fixture.Runtime)!.waitForEffect = false;
        fixture.Step();
        AssertNear(before + new Vector3(1.5f, 1f, 0f), piece.Node.Position);
        // The six frames held back are not made up for; the one step after the flag is cleared
        // asks once.
        Assert.Equal(1, shadows);
    }

    [Fact]
    public void Release_calls_the_one_OnUp_target_and_a_reset_piece_is_home_at_the_tray_scale_after_0_1_s()
    {
        using var fixture = new PiecesFixture();
        var piece = fixture.Piece();
        PiecesFixture.Show(piece, ShapeType.T0);
        var replaced = 0;
        piece.OnUp = () => replaced++;
        // The assignment replaces the earlier target, so the counter above must stay at 0 after
        // the release.
        piece.OnUp = piece.ResetDrag;
        var grip = piece.Node.Position;
        fixture.Down(grip);
        fixture.Step(30);
        fixture.Move(grip + new Vector3(1f, 2.5f, 0f));
        fixture.Step();
        fixture.Up(grip + new Vector3(1f, 2.5f, 0f));

        fixture.Step();
        Assert.False(piece.isDown);
        Assert.Equal(0, replaced);
        // The release frame only starts the return, so the piece is not yet at the tray scale.
        Assert.NotEqual(TrayScale, piece.Node.LocalScale);
        // Six frames at 60 per second are the 0.1 s of the return.
        fixture.Step(6);

        AssertNear(piece.firstPosition, piece.Node.Position);
        Assert.Equal(TrayScale, piece.Node.LocalScale);
    }

    [Fact]
    public void A_piece_released_while_its_pick_up_is_still_running_stays_home_after_the_return()
    {
        using var fixture = new PiecesFixture();
        var piece = fixture.Piece();
        PiecesFixture.Show(piece, ShapeType.T0);
        piece.OnUp = piece.ResetDrag;
        fixture.Down(piece.Node.Position);
        fixture.Step();
        fixture.Up(piece.Node.Position);
        fixture.Step();

        // By now the interrupted lift would also have ended. If the return had not stopped it, the
        // piece would finish above home or at the held scale.
        fixture.Step(30);

        AssertNear(piece.firstPosition, piece.Node.Position);
        Assert.Equal(TrayScale, piece.Node.LocalScale);
    }

    [Fact]
    public void A_cleared_piece_stays_where_it_was_dropped_at_the_held_scale()
    {
        using var fixture = new PiecesFixture();
        var piece = fixture.Piece();
        PiecesFixture.Show(piece, ShapeType.O1);
        // Clearing takes the place of the return here: it removes the shape but leaves the node's
        // position and scale alone. The next draw is what brings the piece home.
        piece.OnUp = piece.ClearBlock;
        var grip = piece.Node.Position;
        fixture.Down(grip);
        fixture.Step(30);
        fixture.Move(grip + new Vector3(0f, 4f, 0f));
        fixture.Step();
        var dropped = piece.Node.Position;
        fixture.Up(grip + new Vector3(0f, 4f, 0f));

        fixture.Step(10);

        Assert.Null(piece.shape);
        AssertNear(dropped, piece.Node.Position);
        Assert.Equal(HeldScale, piece.Node.LocalScale);
    }

    [Fact]
    public void The_tray_pieces_of_the_layout_each_take_the_presses_of_their_own_third()
    {
        using var fixture = new PiecesFixture();
        var pieces = TrayPieceBuilder.TrayPositions.Select((p, i) => TrayPieceBuilder.Build(fixture.Canvas, $"tray {i}", p, fixture.Colors)).ToList();
        // A piece without a shape takes no presses, so the hit test finds nothing until shapes are
        // shown.
        Assert.All(pieces, piece => Assert.Null(fixture.Runtime.Pointer.HitTest(new Vector2(piece.Node.Position.X, piece.Node.Position.Y))));
        pieces.ForEach(piece => PiecesFixture.Show(piece, Shape.ShapeType.O1));

        for (var i = 0; i < 3; i++)
        {
            var centre = TrayPieceBuilder.TrayPositions[i];
            // The area of each piece is 360 by 400 units, so its edges lie 180 and 200 from the
            // centre. The two corner points fall 10 units inside.
            foreach (var offset in new[] { Vector2.Zero, new Vector2(170f, 190f), new Vector2(-170f, -190f) })
            {
                var world = (centre + offset) / 192f;
                Assert.Same(pieces[i], fixture.Runtime.Pointer.HitTest(world));
            }
        }

        // A point 220 units above the centre is beyond the half height of 200, so no piece may
        // claim it.
        Assert.Null(fixture.Runtime.Pointer.HitTest(new Vector2(0f, -700f + 220f) / 192f));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }
}
