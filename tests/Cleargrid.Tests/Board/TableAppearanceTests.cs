using System.Numerics;
using Cleargrid.Board;
using Cleargrid.Shared;

namespace Cleargrid.Tests.Board;

public sealed class TableAppearanceTests : IDisposable
{
    private readonly BoardFixture _game = new(skipAppearance: false);

    public void Dispose() => _game.Dispose();

    /// <summary>Cell (x, y) belongs to the L-shaped band max(x, 7 − y), which starts 0.1 s after the one before.</summary>
    private static int Band(int x, int y) => Math.Max(x, 7 - y);

    [Fact]
    public void The_first_board_grows_in_from_the_bottom_left_in_L_shaped_bands()
    {
        var table = _game.Table;
        Assert.True(StaticGlobal.In(_game.Runtime)!.viewTweenBlock);
        Assert.All(table.listSlots, s => Assert.Equal(Vector3.Zero, s.Node.LocalScale));

        // 0.35 s in: bands 0 to 3 have started, bands 4 to 7 have not.
        _game.Step(21);
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                var scale = table.GetSlot(x, y).Node.LocalScale.X;
                Assert.True(Band(x, y) <= 3 ? scale > 0f : scale == 0f, $"cell ({x}, {y}) at scale {scale}");
            }
        }

        Assert.True(table.GetSlot(0, 7).Node.LocalScale.X > table.GetSlot(3, 7).Node.LocalScale.X);
        Assert.Equal(table.GetSlot(3, 7).Node.LocalScale.X, table.GetSlot(3, 4).Node.LocalScale.X, 5);

        // The last band starts at 0.7 s and ends at 1.2 s.
        _game.Step(52);
        Assert.All(table.listSlots, s => Assert.Equal(Vector3.One, s.Node.LocalScale));
    }

    [Fact]
    public void A_board_started_after_the_first_appears_at_full_size_at_once()
    {
        var second = BoardBuilder.Build(_game.Canvas, new Vector2(0f, -300f), "Second board");
        _game.Step();

        Assert.Equal(64, second.listSlots.Count);
        Assert.All(second.listSlots, s => Assert.Equal(Vector3.One, s.Node.LocalScale));
        Assert.DoesNotContain(second.listSlots, s => _game.Runtime.Tweens.IsAnimating(s.Node));

        // A new game clears the flag; the next board plays the animation again.
        StaticGlobal.In(_game.Runtime)!.viewTweenBlock = false;
        var third = BoardBuilder.Build(_game.Canvas, Vector2.Zero, "Third board");
        _game.Step();
        Assert.All(third.listSlots, s => Assert.Equal(Vector3.Zero, s.Node.LocalScale));
        Assert.True(StaticGlobal.In(_game.Runtime)!.viewTweenBlock);
    }
}
