using System.Numerics;
using Cleargrid.Desktop.CommandLine;
using Cleargrid.Desktop.Hosting;
using Cleargrid.Desktop.Rendering;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;
using Cleargrid.Engine.UI;
using Cleargrid.SceneBuilders;

namespace Cleargrid.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private static readonly Rgba Red = Rgba.FromHex("#E02020");
    private static readonly Rgba Blue = Rgba.FromHex("#2050E0");
    private static readonly Rgba Green = Rgba.FromHex("#20C040");

    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-window-").FullName;
    private readonly MemoryLog _log = new();

    public WindowTests() => WindowCollection.RequireDisplay();

    [Fact]
    public void The_window_draws_images_and_labels_where_the_scene_puts_them_inside_a_letterboxed_viewport()
    {
        var (runtime, _) = NewRuntime();
        runtime.Scenes.Register("Swatches", BuildSwatches);
        runtime.LoadScene("Swatches");
        using var window = new WindowHost(_log);
        window.Open(new WindowSize(800, 600), fullscreen: false, targetFrameRate: 60);
        var capture = Capture(window, runtime);

        // 800 × 600 keeps 9:16 with a 337.5-pixel-wide viewport in the middle and bars to each side.
        var viewport = runtime.Camera.Viewport;
        Assert.Equal(new Cleargrid.Engine.Input.Viewport(231.25f, 0f, 337.5f, 600f), viewport);
        AssertNear(window.Renderer.Bars, capture.At(100, 300));
        AssertNear(window.Renderer.Bars, capture.At(700, 300));
        AssertNear(window.Renderer.Background, capture.At(400, 590));

        AssertNear(Red, PixelAt(capture, runtime, new Vector2(-270f, 480f)));
        AssertNear(Blue, PixelAt(capture, runtime, new Vector2(270f, -480f)));

        // A group at half opacity blends green halfway into the background.
        AssertNear(Rgba.Lerp(window.Renderer.Background, Green, 0.5f), PixelAt(capture, runtime, new Vector2(-270f, -480f)), tolerance: 12);

        // The grey-out material value turns the red swatch grey.
        var grey = PixelAt(capture, runtime, new Vector2(270f, 480f));
        Assert.InRange(Math.Abs(grey.R - grey.G), 0, 6);
        Assert.InRange(Math.Abs(grey.G - grey.B), 0, 6);

        // The label leaves light pixels in its band and none outside it.
        Assert.True(CountLight(capture, runtime, new Vector2(0f, 0f), 300f, 60f) > 40);
        Assert.Equal(0, CountLight(capture, runtime, new Vector2(0f, -200f), 300f, 60f));
    }

    [Fact]
    public void Closing_the_window_runs_the_quit_handlers_and_saves_the_store()
    {
        var (runtime, store) = NewRuntime();
        Recorder? recorder = null;
        runtime.Scenes.Register("Closing", r =>
        {
            recorder = r.CreateNode("recorder").Add<Recorder>();
            r.CreateNode("closer").Add<CloseAfterFrames>();
        });
        runtime.LoadScene("Closing");
        store.SetInt("kept", 42);

        using var window = new WindowHost(_log);
        window.Open(new WindowSize(270, 480), fullscreen: false, targetFrameRate: 60);
        var exitCode = window.Run(new GameSession(runtime, store, player: null, frameLimit: null, dumpStatePath: null));

        Assert.Equal(0, exitCode);
        Assert.True(recorder!.Quit);
        Assert.Contains("\"kept\":42", File.ReadAllText(Path.Combine(_folder, "prefs.json")));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private (Runtime Runtime, FileKeyValueStore Store) NewRuntime()
    {
        var store = new FileKeyValueStore(_folder, _log);
        return (new Runtime(store, new SeededRandom(3), _log), store);
    }

    private static void BuildSwatches(Runtime runtime)
    {
        var canvas = SceneKit.Canvas(runtime);
        SceneKit.Image(canvas, "red", null, Red, new Vector2(-270f, 480f), new Vector2(300f, 300f));
        var greyed = SceneKit.Image(canvas, "greyed", null, Red, new Vector2(270f, 480f), new Vector2(300f, 300f));
        greyed.OwnMaterial().SetFloat("_GrayscaleAmount", 1f);
        SceneKit.Image(canvas, "blue", null, Blue, new Vector2(270f, -480f), new Vector2(300f, 300f));
        var faded = SceneKit.Image(canvas, "faded", null, Green, new Vector2(-270f, -480f), new Vector2(300f, 300f));
        faded.Node.Add<FadeGroup>().Alpha = 0.5f;
        SceneKit.Label(canvas, "label", "CLEARGRID", 100f, Rgba.White, Vector2.Zero, new Vector2(1000f, 120f));
    }

    private static ScreenCapture Capture(WindowHost window, Runtime runtime)
    {
        runtime.Renderer = window.Renderer;
        runtime.Step(1f / 60f);
        window.Renderer.CaptureNextFrame();
        runtime.Step(1f / 60f);
        return window.Renderer.LastCapture ?? throw new InvalidOperationException("no frame was captured");
    }

    private static (byte R, byte G, byte B, byte A) PixelAt(ScreenCapture capture, Runtime runtime, Vector2 canvas)
    {
        var screen = runtime.Camera.WorldToScreen(CanvasSpace.ToWorld(canvas));
        return capture.At((int)screen.X, (int)screen.Y);
    }

    private static int CountLight(ScreenCapture capture, Runtime runtime, Vector2 centre, float width, float height)
    {
        var min = runtime.Camera.WorldToScreen(CanvasSpace.ToWorld(centre + new Vector2(-width / 2f, height / 2f)));
        var max = runtime.Camera.WorldToScreen(CanvasSpace.ToWorld(centre + new Vector2(width / 2f, -height / 2f)));
        var count = 0;
        for (var y = (int)min.Y; y < (int)max.Y; y++)
        {
            for (var x = (int)min.X; x < (int)max.X; x++)
            {
                var (r, g, b, _) = capture.At(x, y);
                if (r > 200 && g > 200 && b > 200)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static void AssertNear(Rgba expected, (byte R, byte G, byte B, byte A) actual, int tolerance = 6)
    {
        var message = $"expected about {expected.RByte},{expected.GByte},{expected.BByte}, got {actual.R},{actual.G},{actual.B}";
        Assert.True(Math.Abs(expected.RByte - actual.R) <= tolerance, message);
        Assert.True(Math.Abs(expected.GByte - actual.G) <= tolerance, message);
        Assert.True(Math.Abs(expected.BByte - actual.B) <= tolerance, message);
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
            if (++_frames == 5)
            {
                X11CloseRequest.Send("Cleargrid");
            }
        }
    }
}
