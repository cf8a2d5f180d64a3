/*
 * Presses and releases are sent through the pointer of PresentationFixture, and its click counters
 * show whether a button fired. One test slides the release away from a button on the canvas; the
 * other taps the popup's new game button before and after the popup is shown.
 */
using System.Numerics;
using Cleargrid.Presentation;

namespace Cleargrid.Tests.Presentation;

public sealed class ButtonTests : IDisposable
{
    private readonly PresentationFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(100f, 1)]
    [InlineData(400f, 0)]
    public void A_click_is_a_release_over_the_button(float slideX, int clicks)
    {
        var at = _game.ScreenOf(PresentationFixture.BehindAt);
        var releaseAt = _game.ScreenOf(PresentationFixture.BehindAt + new Vector2(slideX, 0f));

        _game.Runtime.Pointer.QueueMove(at);
        _game.Runtime.Pointer.QueueDown(at);
        // Steps between press and release, so that the held state can be seen and a click on the
        // press alone would be caught.
        _game.Step();
        Assert.True(_game.Behind.IsHeld);
        Assert.Equal(0, _game.BehindClicks);
        _game.Runtime.Pointer.QueueMove(releaseAt);
        _game.Runtime.Pointer.QueueUp(releaseAt);
        // Ten frames give the button time to return to its normal scale.
        _game.Step(10);

        Assert.Equal(clicks, _game.BehindClicks);
        Assert.False(_game.Behind.IsHeld);
        Assert.Equal(Vector3.One, _game.Behind.Node.LocalScale);
    }

    [Fact]
    public void The_new_game_button_of_the_popup_calls_its_owner_back()
    {
        var button = PopupGameOverBuilder.NewGameButton(_game.Popup);
        Assert.Equal(PopupGameOverBuilder.NewGameName, button.Node.Name);

        // The button exists before the popup is shown, but a tap at its place must do nothing.
        _game.Tap(_game.ScreenOf(button.Node));
        Assert.Equal(0, _game.NewGameClicks);

        _game.Popup.Show(false, 5, "5", null, null);
        // Lets the fade-in finish, since the popup takes no touches before that.
        _game.Step(30);
        _game.Tap(_game.ScreenOf(button.Node));

        Assert.Equal(1, _game.NewGameClicks);
    }
}
