/*
 * Drives a Drag in two ways: by pointer events queued through PiecesFixture and stepped frame by
 * frame, and by direct calls to its press and release methods. Both tests record its callbacks,
 * whose order, or absence, is the behaviour under test.
 */
using System.Numerics;
using Cleargrid.Engine.UI;
using Cleargrid.Pieces;

namespace Cleargrid.Tests.Pieces;

public sealed class DragTests
{
    [Fact]
    public void A_drag_grows_jumps_up_once_it_is_moved_follows_the_pointer_and_reports_in_order()
    {
        using var fixture = new PiecesFixture();
        var drag = Build(fixture);
        var calls = new List<string>();
        drag.startDragCallback = () => calls.Add("start");
        drag.stopDragCallback = () => calls.Add("stop");
        drag.OnCheckShadow = () => calls.Add("shadow");
        drag.OnTryPlace = () => calls.Add("place");
        var home = drag.Node.Position;

        fixture.Down(home);
        fixture.Step();
        // The press alone, before any move, brings the start and two shadow checks within one
        // frame.
        Assert.Equal(["start", "shadow", "shadow"], calls);
        fixture.Move(home + new Vector3(0.5f, -0.3f, 0f));
        fixture.Step();
        // The move does not take effect in its first frame; the jump is complete only after the
        // second step.
        Assert.True(drag.isWaitMove);
        fixture.Step();

        Assert.False(drag.isWaitMove);
        Assert.Equal(new Vector3(1.1f, 1.1f, 1f), drag.Node.LocalScale);
        // The piece rides 0.6 above the pointer: a move of -0.3 in y leaves it 0.3 above its home.
        Assert.True(Vector3.Distance(home + new Vector3(0.5f, -0.3f + 0.6f, 0f), drag.Node.Position) < 1e-4f);

        calls.Clear();
        fixture.Up(home);
        fixture.Step();
        Assert.Equal(["stop", "place"], calls);
    }

    [Fact]
    public void Switching_a_drag_off_ends_it_without_callbacks_and_keeps_it_from_starting()
    {
        using var fixture = new PiecesFixture();
        var drag = Build(fixture);
        var calls = 0;
        drag.startDragCallback = () => calls++;
        drag.stopDragCallback = () => calls++;
        drag.OnTryPlace = () => calls++;
        drag.SetMouseDown();
        // The press before the switch-off may call back, so counting starts again here.
        calls = 0;

        drag.SetIsEnable(false);
        drag.SetMouseUp();
        drag.SetMouseDown();

        Assert.False(drag.isDrag);
        Assert.Equal(0, calls);
    }

    private static Drag Build(PiecesFixture fixture)
    {
        var node = fixture.Canvas.CreateChild("drag");
        node.LocalPosition = new Vector3(0f, 300f, 0f);
        node.Add<UiRect>().Size = new Vector2(200f, 200f);
        return node.Add<Drag>();
    }
}
