/*
 * Sends pointer presses through the engine and checks which element gets them, then checks the
 * conversion between screen and world that this rests on. Elements are placed in canvas units
 * under one scaled canvas node, and the helpers turn those units into screen points. A press or
 * release is only queued, so it takes a step for Button to record it. Elements created later lie
 * above earlier ones.
 */
using System.Numerics;
using Cleargrid.Engine.Input;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;

namespace Cleargrid.Engine.Tests.Input;

public sealed class PointerTests : IDisposable
{
    private readonly EngineFixture _engine = new();
    private readonly Node _canvas;

    public PointerTests()
    {
        _canvas = _engine.Runtime.CreateNode("canvas");
        // Must match the scale behind CanvasSpace.ToWorld, or the presses would miss the elements.
        _canvas.LocalScale = new Vector3(CanvasSpace.Scale, CanvasSpace.Scale, 1f);
    }

    [Fact]
    public void A_press_goes_to_the_topmost_element_and_its_release_follows_it_anywhere()
    {
        var below = Button("below", new Vector2(0, 0), new Vector2(400, 400));
        // Measured from their centres, this one spans x from 0 to 200 and the one below from -200
        // to 200, so they overlap at 150 but not at -150.
        var above = Button("above", new Vector2(100, 0), new Vector2(200, 200));

        PressAt(new Vector2(150, 0));
        // The point is outside both elements, yet the release must go to the one that took the
        // press.
        _engine.Runtime.Pointer.QueueUp(Screen(new Vector2(-500, 900)));
        _engine.Step();
        Assert.Equal(["down", "up"], above.Events);
        Assert.Empty(below.Events);

        PressAt(new Vector2(-150, 0));
        _engine.Step();
        Assert.Equal(["down"], below.Events);
    }

    [Fact]
    public void A_press_while_already_down_releases_the_lost_press_first()
    {
        var first = Button("first", new Vector2(-300, 0), new Vector2(200, 200));
        var second = Button("second", new Vector2(300, 0), new Vector2(200, 200));
        PressAt(new Vector2(-300, 0));
        // No release was queued in between, so the first button has to get its "up" here, or it
        // would stay pressed for good.
        PressAt(new Vector2(300, 0));
        Assert.Equal(["down", "up"], first.Events);
        Assert.Equal(["down"], second.Events);
    }

    [Fact]
    public void A_touch_blocking_image_above_swallows_the_press_and_a_non_blocking_group_lets_it_through()
    {
        var button = Button("button", Vector2.Zero, new Vector2(300, 300));
        var cover = Element("cover", Vector2.Zero, new Vector2(1080, 1920));
        // The cover has no press handler, yet blocking touch is enough to keep the press from the
        // button under it.
        cover.Add<UiImage>().BlocksTouch = true;
        var group = cover.Add<FadeGroup>();

        PressAt(Vector2.Zero);
        Release();
        Assert.Empty(button.Events);

        // With the group taking no input, the cover is passed over even though its image still
        // blocks touch.
        group.TakesInput = false;
        PressAt(Vector2.Zero);
        Assert.Equal(["down"], button.Events);
    }

    [Fact]
    public void A_press_on_a_child_without_a_handler_reaches_the_nearest_handler_above_it()
    {
        var button = Button("button", Vector2.Zero, new Vector2(300, 300));
        var icon = button.Node.CreateChild("icon");
        icon.Add<UiRect>().Size = new Vector2(100, 100);
        icon.Add<UiImage>().BlocksTouch = true;
        // Moves the icon well outside the button, whose edge is at 150, so the press can reach the
        // button only by way of its child.
        icon.LocalPosition = new Vector3(400, 0, 0);

        PressAt(new Vector2(400, 0));
        Assert.Equal(["down"], button.Events);
    }

    /// <summary>
    /// At 1920 by 1080 the view is 1080 * 9 / 16 = 607.5 wide, which leaves bars of 656.25. At 540
    /// by 1200 it is 960 high, with bars of 120.
    /// </summary>
    [Theory]
    [InlineData(1080f, 1920f, 0f, 0f, 1080f, 1920f)]
    [InlineData(1920f, 1080f, 656.25f, 0f, 607.5f, 1080f)]
    [InlineData(540f, 1200f, 0f, 120f, 540f, 960f)]
    public void The_viewport_keeps_nine_to_sixteen_with_bars(float w, float h, float x, float y, float vw, float vh)
    {
        Assert.Equal(new Viewport(x, y, vw, vh), Viewport.Letterbox(w, h, Camera.Aspect));
    }

    [Fact]
    public void Screen_points_convert_to_world_through_the_letterboxed_camera()
    {
        var camera = new Camera { Viewport = Viewport.Letterbox(1920f, 1080f, Camera.Aspect) };
        Assert.Equal(Vector2.Zero, camera.ScreenToWorld(new Vector2(960f, 540f)));
        var topRight = camera.ScreenToWorld(new Vector2(656.25f + 607.5f, 0f));
        Assert.Equal(Camera.ViewWidth / 2f, topRight.X, 4);
        Assert.Equal(Camera.ViewHeight / 2f, topRight.Y, 4);
        // This point lies in the left bar, outside the view, so the conversion must not clamp to
        // the viewport.
        Assert.Equal(new Vector2(400f, 300f), camera.WorldToScreen(camera.ScreenToWorld(new Vector2(400f, 300f))));
    }

    public void Dispose() => _engine.Dispose();

    private Node Element(string name, Vector2 position, Vector2 size)
    {
        var node = _canvas.CreateChild(name);
        node.LocalPosition = new Vector3(position, 0f);
        node.Add<UiRect>().Size = size;
        return node;
    }

    private Button Button(string name, Vector2 position, Vector2 size) => Element(name, position, size).Add<Button>();

    /// <summary>
    /// Goes from canvas units to world and then to screen, the reverse of the way a press is looked
    /// up.
    /// </summary>
    private Vector2 Screen(Vector2 canvas) => _engine.Runtime.Camera.WorldToScreen(CanvasSpace.ToWorld(canvas));

    private void PressAt(Vector2 canvas)
    {
        _engine.Runtime.Pointer.QueueDown(Screen(canvas));
        _engine.Step();
    }

    private void Release()
    {
        // Releases at the pointer's current place, so that no movement comes with it.
        _engine.Runtime.Pointer.QueueUp(_engine.Runtime.Pointer.ScreenPosition);
        _engine.Step();
    }
}
