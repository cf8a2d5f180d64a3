/*
 * Checks that a hit test through the running game's pointer finds a tray piece and the settings
 * button but nothing on an empty cell, and that the same piece is no longer found once the
 * settings panel is open.
 */
using System.Numerics;
using Cleargrid.Engine.UI;
using Cleargrid.Pieces;
using Cleargrid.Presentation;

namespace Cleargrid.Tests.Game;

/// <summary>What the window's cursor asks: is there something under the mouse that a press would reach.</summary>
public sealed class PointerTargetTests : IDisposable
{
    private readonly GameSceneFixture _game = new();

    [Fact]
    public void Controls_and_pieces_take_presses_the_empty_board_does_not_and_an_open_panel_covers_them()
    {
        var piece = _game.Single(0);
        var hit = _game.Runtime.Pointer.HitTest(PieceCentre(piece));
        Assert.Same(piece, hit);
        Assert.IsType<Button>(_game.Runtime.Pointer.HitTest(CanvasSpace.ToWorld(SettingsPanelBuilder.OpenPosition)));
        Assert.Null(_game.Runtime.Pointer.HitTest(_game.CellWorld(3, 3)));

        _game.Play("tap settings\nwait 0.3");
        Assert.Null(_game.Runtime.Pointer.HitTest(PieceCentre(piece)));
    }

    private static Vector2 PieceCentre(DragDetect piece)
    {
        // Aims at an active block, since the list may also hold inactive ones; First throws if the
        // piece has no active block.
        var block = piece.listBlockCell.First(b => b.Node.Active).Node.Position;
        return new Vector2(block.X, block.Y);
    }

    public void Dispose() => _game.Dispose();
}
