/*
 * Opens the statistics panel with real mouse clicks, presses the copy button and reads the
 * clipboard back through xclip. Clicks arrive as window events in later frames, so each action is
 * followed by WaitFor, which keeps stepping the window until the effect is seen. The same stepping
 * goes on while xclip runs, since the window itself must answer the request.
 */
using System.Diagnostics;
using Cleargrid.App.State;
using Cleargrid.Desktop.Hosting;
using Cleargrid.Engine.UI;
using Cleargrid.Platform;
using Cleargrid.Presentation;
using Cleargrid.Records;

namespace Cleargrid.Desktop.Tests.Window;

/// <summary>"Copy result" in a real window: another program on the display reads the line from the clipboard.</summary>
[Collection(WindowCollection.Name)]
public sealed class ClipboardTests
{
    private const string Title = "Cleargrid";

    /// <summary>
    /// Bounds each wait separately, not the whole test; a wait that runs out fails with the
    /// description of what was expected.
    /// </summary>
    private const int FrameLimit = 600;

    [Fact]
    public void Copy_result_is_read_back_from_the_clipboard_by_another_program()
    {
        using var rig = new WindowRig(wholeGame: true);
        rig.Store.SetString("tutorial", "done");
        // The score 1240 comes back as "1,240" in the copied line, so the expected text checks the
        // grouping and the date format too.
        rig.Runtime.Services.Get<DailyBook>().Record(new DateOnly(2026, 12, 25), 1240);
        rig.Open(540, 960);
        // Puts the real window clipboard in the game's services before the button is pressed. It
        // shares the rig's log, where the test later looks for the line that reports the copy.
        rig.Runtime.Services.Set<IClipboard>(new WindowClipboard(rig.Log));
        WaitFor(rig, () => State(rig) is { scene: "Game", panel: "none" }, "the game scene");
        X11Desk.Focus(Title);

        Click(rig, StatsPanelBuilder.OpenPosition);
        WaitFor(rig, () => State(rig).panel == "stats", "a click on the stats control opens the panel");
        var copy = rig.Runtime.FindFirst<StatsPanel>()!.Node.Find($"veil/card/{StatsPanelBuilder.CopyName}")!;
        // Assigned inside the wait's condition below, so after the wait it holds the position at
        // which the hit test last found a button.
        var centre = System.Numerics.Vector2.Zero;

        // The card pops in over a few frames: the button is clicked where it stays, once it takes presses there.
        WaitFor(rig, () => copy.Parent!.LocalScale == System.Numerics.Vector3.One && rig.Runtime.Pointer.HitTest(centre = new(copy.Position.X, copy.Position.Y)) is Button, "Copy result takes presses");
        var screen = rig.Runtime.Camera.WorldToScreen(centre);
        Xdotool.ClickAt(Title, screen.X, screen.Y);
        WaitFor(rig, () => rig.Log.Lines.Any(line => line.Contains("copied to the clipboard", StringComparison.Ordinal)), "the copy");

        Assert.Equal("Cleargrid daily 2026-12-25: 1,240", ReadClipboard(rig));
    }

    /// <summary>
    /// Runs xclip while the window goes on with its frames: the window owns the selection and answers xclip's
    /// request as it reads its events.
    /// </summary>
    private static string ReadClipboard(WindowRig rig)
    {
        var start = new ProcessStartInfo("xclip") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-o", "-selection", "clipboard" })
        {
            start.ArgumentList.Add(arg);
        }

        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("xclip did not start");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Assert.Fail("xclip is missing; ./test installs it (scripts/system-packages.sh)");
            // Assert.Fail has already thrown; this line shows the compiler that process is
            // assigned whenever the code after the catch is reached.
            throw;
        }

        using (process)
        {
            // Reading must not block: xclip gets its answer only while this thread steps the
            // window's frames, so a blocking read here would leave both waiting for each other.
            var output = process.StandardOutput.ReadToEndAsync();
            WaitFor(rig, () => process.HasExited, "xclip's answer");
            return output.GetAwaiter().GetResult();
        }
    }

    private static void Click(WindowRig rig, System.Numerics.Vector2 canvas)
    {
        // Canvas units become world units and then window pixels, because Xdotool clicks at a
        // place in the window.
        var screen = rig.Runtime.Camera.WorldToScreen(CanvasSpace.ToWorld(canvas));
        Xdotool.ClickAt(Title, screen.X, screen.Y);
    }

    private static GameState State(WindowRig rig) => StateDump.Capture(rig.Runtime);

    private static void WaitFor(WindowRig rig, Func<bool> condition, string what) =>
        Assert.True(rig.StepWithInputUntil(condition, FrameLimit), $"not seen within {FrameLimit} frames: {what}");
}
