using System.Numerics;
using Cleargrid.Engine.UI;

namespace Cleargrid.Tests.Game;

/// <summary>The tray under the pointer, driven by pointer events as the window sends them (canvas units).</summary>
public sealed class TrayInputTests
{
    [Theory]
    [InlineData(-530f, -880f, 0)]
    [InlineData(-190f, -520f, 0)]
    [InlineData(-170f, -880f, 1)]
    [InlineData(170f, -520f, 1)]
    [InlineData(190f, -700f, 2)]
    [InlineData(530f, -890f, 2)]
    public void A_press_anywhere_in_a_third_of_the_tray_picks_up_that_piece_and_brings_it_in_front(float x, float y, int expected)
    {
        using var game = new GameSceneFixture();
        game.Single(0);
        game.Single(1);
        game.Single(2);

        game.Runtime.Pointer.QueueDown(game.ScreenOfCanvas(new Vector2(x, y)));
        game.Step();

        Assert.Equal(new[] { 0, 1, 2 }.Select(i => i == expected), game.Tray.Select(p => p.isDown));
        var siblings = game.Tray[expected].Node.Parent!.Children;
        Assert.Same(game.Tray[expected].Node, siblings[^1]);

        // The tray is drawn after the board, so the held piece is above both.
        var canvas = game.Table.Node.Parent!.Parent!;
        Assert.True(canvas.Find("tray")!.SiblingIndex > game.Table.Node.Parent.SiblingIndex);
    }

    [Fact]
    public void The_pick_up_sound_plays_once_per_drag_and_a_refused_release_arms_it_again()
    {
        using var game = new GameSceneFixture();
        game.Big(0);
        game.Single(1);
        game.Single(2);
        var pickUp = game.Manager.block_select_2!.Name;
        var refused = game.Manager.hit_line2!.Name;

        Drag(game, from: new Vector2(-360f, -700f), to: new Vector2(-360f, -900f));
        Assert.Equal(1, game.CountPlayed(pickUp));
        Assert.Equal(1, game.CountPlayed(refused));
        Assert.False(game.Manager.isDrag);
        game.Wait(0.2);

        Drag(game, from: new Vector2(-360f, -700f), to: new Vector2(-300f, -850f));
        Assert.Equal(2, game.CountPlayed(pickUp));
        Assert.Equal(2, game.CountPlayed(refused));
    }

    [Fact]
    public void A_piece_dragged_over_the_board_and_released_there_is_placed_in_its_colour()
    {
        using var game = new GameSceneFixture();
        game.SetBoard("........", "........", "........", "........", "........", "........", "........", "........");
        game.Single(0, color: 5);
        game.Single(1);
        game.Single(2);
        var piece = game.Tray[0];

        game.Runtime.Pointer.QueueDown(game.ScreenOfCanvas(new Vector2(-360f, -700f)));
        game.Step(20);

        // Bring the pick point over cell (3, 2) by moving the pointer by what is left.
        var pick = piece.pickTransform!.Position;
        var target = game.CellWorld(3, 2);
        var pointer = game.Runtime.Pointer.WorldPosition + (target - new Vector2(pick.X, pick.Y));
        game.Runtime.Pointer.QueueMove(game.Screen(pointer));
        game.Step(2);
        Assert.True(game.Table.GetSlot(3, 2).IsHasBlur());
        game.Runtime.Pointer.QueueUp(game.Screen(pointer));
        game.Step();

        Assert.Equal("...5....", game.Rows()[2]);
        Assert.Null(piece.shape);
        Assert.Equal(1, game.Manager.Score);

        // The used piece stays where it was dropped, enlarged, until the refill, and takes no press meanwhile.
        Assert.False(piece.Node.Get<UiRect>()!.Enabled);
        game.Runtime.Pointer.QueueDown(game.Screen(new Vector2(piece.Node.Position.X, piece.Node.Position.Y)));
        game.Step();
        Assert.All(game.Tray, p => Assert.False(p.isDown));
    }

    [Fact]
    public void A_press_goes_to_the_piece_under_it_not_to_one_still_flying_home_or_one_just_used()
    {
        using var game = new GameSceneFixture();
        game.Single(0);
        game.Single(1);
        game.Single(2);

        // A refused drop: piece 0 flies home, still enlarged, while piece 1 is pressed.
        Drag(game, from: new Vector2(-360f, -700f), to: new Vector2(-360f, -900f));
        game.Runtime.Pointer.QueueDown(game.ScreenOfCanvas(new Vector2(0f, -700f)));
        game.Step();
        Assert.Equal([false, true, false], game.Tray.Select(p => p.isDown));
        game.Runtime.Pointer.QueueUp(game.ScreenOfCanvas(new Vector2(0f, -900f)));
        game.Step(12);

        // A press queued in the very frame of a drop does not pick up the piece just emptied.
        game.Runtime.Pointer.QueueDown(game.ScreenOfCanvas(new Vector2(360f, -700f)));
        game.Step(20);
        var piece = game.Tray[2];
        var pick = piece.pickTransform!.Position;
        var pointer = game.Runtime.Pointer.WorldPosition + (game.CellWorld(0, 0) - new Vector2(pick.X, pick.Y));
        game.Runtime.Pointer.QueueMove(game.Screen(pointer));
        game.Step(2);
        game.Runtime.Pointer.QueueUp(game.Screen(pointer));
        game.Runtime.Pointer.QueueDown(game.Screen(pointer));
        game.Step();
        Assert.Null(piece.shape);
        Assert.All(game.Tray, p => Assert.False(p.isDown));
    }

    /// <summary>Press at <paramref name="from"/>, move in steps to <paramref name="to"/> over several frames, release there.</summary>
    private static void Drag(GameSceneFixture game, Vector2 from, Vector2 to)
    {
        game.Runtime.Pointer.QueueDown(game.ScreenOfCanvas(from));
        game.Step();
        for (var i = 1; i <= 10; i++)
        {
            game.Runtime.Pointer.QueueMove(game.ScreenOfCanvas(Vector2.Lerp(from, to, i / 10f)));
            game.Step();
        }

        game.Runtime.Pointer.QueueUp(game.ScreenOfCanvas(to));
        game.Step();
    }
}
