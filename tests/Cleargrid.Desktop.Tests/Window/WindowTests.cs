/*
 * Runs a real window on an X display and checks it from outside: one test compares captured pixels
 * with the scene's colours, the other closes the window as a window manager would and checks what
 * the shutdown left behind. Each test makes its own WindowRig, registers and loads a scene, and
 * only then opens the window. Expected bar and background colours come from the renderer, so only
 * the swatch colours are fixed here.
 */
using System.Numerics;
using Cleargrid.Desktop.Hosting;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Input;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;

namespace Cleargrid.Desktop.Tests.Window;

/// <summary>
/// X11Desk picks the first top-level window whose title matches, so two open windows with one title
/// could be confused; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    private static readonly Rgba Red = Rgba.FromHex("#E02020");
    private static readonly Rgba Blue = Rgba.FromHex("#2050E0");
    private static readonly Rgba Green = Rgba.FromHex("#20C040");

    [Fact]
    public void The_window_draws_images_and_labels_where_the_scene_puts_them_inside_a_letterboxed_viewport()
    {
        using var rig = new WindowRig();
        var runtime = rig.Runtime;
        runtime.Scenes.Register("Swatches", BuildSwatches);
        runtime.LoadScene("Swatches");
        rig.Open(600, 800);
        rig.Step();
        var capture = rig.Capture();
        var renderer = rig.Window.Renderer;

        // 600 × 800 keeps 9:16 with a 450-pixel-wide viewport in the middle and bars to each side.
        Assert.Equal(new Viewport(75f, 0f, 450f, 800f), runtime.Camera.Viewport);
        WindowRig.AssertNear(renderer.Bars, capture.At(30, 400));
        WindowRig.AssertNear(renderer.Bars, capture.At(570, 400));
        WindowRig.AssertNear(renderer.Background, capture.At(300, 790));

        WindowRig.AssertNear(Red, WindowRig.PixelAt(capture, runtime, new Vector2(-270f, 480f)));
        WindowRig.AssertNear(Blue, WindowRig.PixelAt(capture, runtime, new Vector2(270f, -480f)));

        // A group at half opacity blends green halfway into the background.
        WindowRig.AssertNear(Rgba.Lerp(renderer.Background, Green, 0.5f), WindowRig.PixelAt(capture, runtime, new Vector2(-270f, -480f)), tolerance: 12);

        // The grey-out material value turns the red swatch grey.
        var grey = WindowRig.PixelAt(capture, runtime, new Vector2(270f, 480f));
        // Red starts with R = 224 and G = 32, a gap of 192, so this comparison shows the greying;
        // its G and B are equal from the start.
        Assert.InRange(Math.Abs(grey.R - grey.G), 0, 6);
        Assert.InRange(Math.Abs(grey.G - grey.B), 0, 6);

        // The label leaves light pixels in its band and none outside it.
        Assert.True(WindowRig.CountLight(capture, runtime, new Vector2(0f, 0f), new Vector2(300f, 60f)) > 40);
        // The second area lies 200 units off, more than the label's height of 120.
        Assert.Equal(0, WindowRig.CountLight(capture, runtime, new Vector2(0f, -200f), new Vector2(300f, 60f)));
    }

    [Fact]
    public void Closing_the_window_runs_the_quit_handlers_and_saves_the_store()
    {
        using var rig = new WindowRig();
        var runtime = rig.Runtime;
        Recorder? recorder = null;
        runtime.Scenes.Register("Closing", r =>
        {
            recorder = r.CreateNode("recorder").Add<Recorder>();
            r.CreateNode("closer").Add<CloseAfterFrames>();
        });
        runtime.LoadScene("Closing");
        rig.Store.SetInt("kept", 42);

        rig.Open(270, 480);
        // With no frame limit, the run relies on the close request from CloseAfterFrames to
        // return. The test never saves the store itself.
        var exitCode = rig.Window.Run(new GameSession(runtime, rig.Store, player: null, frameLimit: null, dumpStatePath: null));

        Assert.Equal(0, exitCode);
        Assert.True(recorder!.Quit);
        // Matches the raw text, so it also depends on the file having no space after the colon.
        Assert.Contains("\"kept\":42", File.ReadAllText(Path.Combine(rig.Folder, "prefs.json")));
    }

    private static void BuildSwatches(Runtime runtime)
    {
        var canvas = SceneKit.Canvas(runtime);
        SceneKit.Image(canvas, "red", null, Red, new Vector2(-270f, 480f), new Vector2(300f, 300f));
        var greyed = SceneKit.Image(canvas, "greyed", null, Red, new Vector2(270f, 480f), new Vector2(300f, 300f));
        // OwnMaterial gives this image its own copy, so the value does not reach a material that
        // others share.
        greyed.OwnMaterial().SetFloat("_GrayscaleAmount", 1f);
        SceneKit.Image(canvas, "blue", null, Blue, new Vector2(270f, -480f), new Vector2(300f, 300f));
        var faded = SceneKit.Image(canvas, "faded", null, Green, new Vector2(-270f, -480f), new Vector2(300f, 300f));
        faded.Node.Add<FadeGroup>().Alpha = 0.5f;
        SceneKit.Label(canvas, "label", "CLEARGRID", 100f, Rgba.White, Vector2.Zero, new Vector2(1000f, 120f));
    }

    private sealed class Recorder : Behavior
    {
        public bool Quit { get; private set; }

        protected override void OnQuit() => Quit = true;
    }

    /// <summary>Asks for the window to close the way a window manager does, a few frames in.</summary>
    private sealed class CloseAfterFrames : Behavior
    {
        private int _frames;

        protected override void OnFrame()
        {
            // Equality sends the request once, on the fifth frame, even if more frames run before
            // it arrives. The window must already be open, as Close throws when it finds no such
            // title.
            if (++_frames == 5)
            {
                X11Desk.Close("Cleargrid");
            }
        }
    }
}
