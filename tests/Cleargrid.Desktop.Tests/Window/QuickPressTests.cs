using Cleargrid.App.State;
using Cleargrid.Board;
using Cleargrid.Engine.UI;
using Cleargrid.Pieces;
using Cleargrid.Presentation;

namespace Cleargrid.Desktop.Tests.Window;

/// <summary>
/// Presses that begin and end between two frames, sent by xdotool while the window reads no events, so that each
/// press reaches the window library together with its release.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickPressTests
{
    private const string Title = "Cleargrid";

    // Frames, not time: a press reaches the game two or three frames after it is sent.
    private const int FrameLimit = 120;

    [Fact]
    public void A_quick_click_a_quick_right_click_and_quick_key_taps_each_act()
    {
        using var rig = new WindowRig(wholeGame: true);
        rig.Store.SetString("tutorial", "done");
        rig.Open(540, 960);
        WaitFor(rig, () => State(rig) is { scene: "Game", panel: "none" }, "the game scene", limit: 600);
        X11Desk.Focus(Title);
        var gear = rig.Runtime.Camera.WorldToScreen(CanvasSpace.ToWorld(SettingsPanelBuilder.OpenPosition));
        var board = rig.Runtime.Camera.WorldToScreen(CanvasSpace.ToWorld(BoardBuilder.DefaultCentre));

        Xdotool.ClickAt(Title, gear.X, gear.Y);
        WaitFor(rig, () => State(rig).panel == "settings", "a quick click on the gear opens the settings");
        Xdotool.Key("Return");
        WaitFor(rig, () => State(rig).panel == "none", "Enter closes the settings");

        // The panel fades out over a few frames, and takes presses until it is gone.
        WaitFor(rig, () => rig.Runtime.Pointer.HitTest(CanvasSpace.ToWorld(SettingsPanelBuilder.OpenPosition)) is Button, "the gear uncovered");
        Xdotool.ClickAt(Title, gear.X, gear.Y);
        WaitFor(rig, () => State(rig).panel == "settings", "a second quick click opens them again");
        Xdotool.Key("Escape");
        WaitFor(rig, () => State(rig).panel == "none", "Esc closes the settings");

        Xdotool.Key("2");
        WaitFor(rig, () => Held(rig) == 1, "2 picks up the middle piece");
        Xdotool.ClickAt(Title, board.X, board.Y, button: 3);
        WaitFor(rig, () => Held(rig) is null, "a quick right click puts it back");
        Xdotool.Key("2");
        WaitFor(rig, () => Held(rig) == 1, "2 picks it up again");
        Xdotool.Key("Return");
        WaitFor(rig, () => State(rig).tray![1] is null, "Enter places it");
        Assert.Null(Held(rig));
    }

    private static GameState State(WindowRig rig) => StateDump.Capture(rig.Runtime);

    /// <summary>The tray place (0 to 2, left to right) of the piece being held, or none.</summary>
    private static int? Held(WindowRig rig)
    {
        var pieces = rig.Runtime.FindAll<DragDetect>().OrderBy(p => p.firstPosition.X).ToList();
        var held = pieces.FindIndex(p => p.isDown);
        return held < 0 ? null : held;
    }

    private static void WaitFor(WindowRig rig, Func<bool> condition, string what, int limit = FrameLimit) =>
        Assert.True(rig.StepWithInputUntil(condition, limit), $"not seen within {limit} frames: {what}");
}
